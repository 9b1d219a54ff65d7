using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Tweens;

namespace Tessar;

// The helpers that run on the tween engine.
public static partial class My
{
    /// <summary>Moves <paramref name="obj"/> in local space from where it is to <paramref name="point"/> along
    /// <see cref="Parabola"/> over <paramref name="time"/> seconds of game time. Any running tween of the object
    /// is killed first (not completed). On completion <paramref name="onComplete"/> runs first, then the local
    /// position is set from the final progress once more.</summary>
    public static Tween ParaMoveLocal(Transform obj, Vector3 point, float time, Action? onComplete = null,
        float width = 0f, float height = 0f, float depth = 0f)
    {
        var tweens = obj.GameObject.Scene.Engine.Tweens;
        tweens.Kill(obj);
        var start = obj.LocalPosition;
        float p = 0f;
        return tweens.Float(0f, 1f, time, v =>
            {
                p = v;
                obj.LocalPosition = Parabola(start, point, width, height, depth, p);
            })
            .SetTarget(obj)
            .OnComplete(() =>
            {
                onComplete?.Invoke();
                obj.LocalPosition = Parabola(start, point, width, height, depth, p);
            });
    }

    /// <summary>An eased blend brought to full brightness: percent 0 gives the target colour, 1 the start colour.</summary>
    public static Color ColorLerp(Color startColor, Color targetColor, float percent, Ease ease)
    {
        float e = Easing.Evaluate(ease, percent);
        var mix = startColor * e * 0.5f + targetColor * (1f - e) * 0.5f;
        return MaxColor(mix);
    }
}
