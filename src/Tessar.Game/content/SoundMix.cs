using Tessar.Platform;
using Tessar.Platform.Audio;

namespace Tessar;

/// <summary>The game's mix: how loud each cue plays, in [0, 1] before the master level. The guns fire many times a
/// second, so they sit under the one-off cues; the engine's loop sits under everything.</summary>
public static class SoundMix
{
    public const float Shot = 0.45f;
    public const float UiClick = 0.55f;
    public const float FillTick = 0.35f;
    public const float Purchase = 0.8f;
    public const float EngineHum = 0.22f;
    /// <summary>A walker's groan right beside the car; farther ones are quieter.</summary>
    public const float ZombieGroan = 0.55f;
    public const float CarHit = 0.85f;

    /// <summary>The sounds the engine plays by itself: the click of every button.</summary>
    public static void Apply(Engine engine)
    {
        engine.Ui.ClickSound = engine.Audio.Bank.Get(SoundBank.UiClick);
        engine.Ui.ClickVolume = UiClick;
    }
}
