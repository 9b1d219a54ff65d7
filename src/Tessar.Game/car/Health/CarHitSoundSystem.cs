using Tessar.Platform.Audio;

namespace Tessar;

/// <summary>A blow on the car's armour is heard: every hit that deals damage plays the clang, a big one a little
/// lower and louder. Hits landing in the same instant (a horde at once) sound once.</summary>
public class CarHitSoundSystem : GameSystem
{
    /// <summary>Seconds (real time: slow motion must not swallow hits) within which further hits add no sound.</summary>
    public const float Gap = 0.08f;

    Action<float>? listener;
    float lastAt = float.NegativeInfinity;

    public override void OnInit()
    {
        listener ??= Hit;
        Signals.Get<SignalPlayerDamage>().AddListener(listener);
    }

    void Hit(float damage)
    {
        if (!float.IsFinite(damage) || damage <= 0f) return;
        float now = Time.UnscaledTimeSinceStart;
        if (now - lastAt < Gap) return;
        lastAt = now;
        // A hit of a tenth of the car's health or more counts as big.
        float share = CarHealthRules.TryMaxHealth(player, out float max) && max > 0f ? Math.Clamp(damage / max * 10f, 0f, 1f) : 0.5f;
        Engine.Audio.PlayOneShot(SoundBank.CarHit, SoundMix.CarHit * (0.75f + 0.25f * share), 1.1f - 0.2f * share);
    }

    protected override void OnDestroy()
    {
        if (listener is not null) Signals.Get<SignalPlayerDamage>().RemoveListener(listener);
        base.OnDestroy();
    }
}
