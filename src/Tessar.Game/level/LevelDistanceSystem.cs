using System.Globalization;
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Tweens;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>Shows how far into the level the car is: the bar fills and the indicator slides from one end to the other
/// as the car enters chunk after chunk, reaching the far end at the last regular chunk. Hidden on boss levels.</summary>
public class LevelDistanceSystem : GameSystem
{
    /// <summary>The indicator's travel: from −HalfTravel at the start to +HalfTravel at the last regular chunk.</summary>
    public const float HalfTravel = 200f;

    /// <summary>Seconds each move of the indicator and the bar takes.</summary>
    public float timeToMoveIndicator = 5f;
    public LevelDistanceScreen? screen;

    public override void OnInit()
    {
        screen = Scene.FindObjectOfType<LevelDistanceScreen>(includeInactive: true);
        if (screen is null)
        {
            Log.Error($"The scene has no {nameof(LevelDistanceScreen)}; the level progress is not shown.");
            return;
        }
        // Hidden on boss levels, where the boss's health bar takes its place (the bar is authored shown).
        screen.GameObject.SetActive(game.boss is null);
        Signals.Get<SignalChunkDone>().AddListener(MoveIndicator);
        if (screen.LevelNumberText is not null)
            screen.LevelNumberText.Value = (player.Level + 1).ToString(CultureInfo.InvariantCulture);
        MoveIndicator(0);
    }

    /// <summary>Listener of <see cref="SignalChunkDone"/>: moves the indicator and the bar to the share of the level
    /// the car has reached with chunk <paramref name="index"/>.</summary>
    public void MoveIndicator(int index)
    {
        if (screen is null) return;
        // A level without regular chunks is finished as soon as it starts.
        float t = game.chunksCount > 0 ? Math.Clamp(index / (float)game.chunksCount, 0f, 1f) : 1f;
        var tweens = Engine.Tweens;
        var indicator = screen.LevelDistanceIndicator;
        if (indicator is not null)
        {
            // A move still running would fight the new one over the same value.
            tweens.Kill(indicator);
            tweens.To(indicator, GetAnchored, SetAnchored, new Vector2(t * (2f * HalfTravel) - HalfTravel, 0f), timeToMoveIndicator);
        }
        var bar = screen.LevelDistanceBar;
        if (bar is not null)
        {
            tweens.Kill(bar);
            bar.TweenFill(t, timeToMoveIndicator);
        }
    }

    static readonly Func<object, Vector2> GetAnchored = static o => ((RectTransform)o).AnchoredPosition;
    static readonly Action<object, Vector2> SetAnchored = static (o, v) => ((RectTransform)o).AnchoredPosition = v;
}
