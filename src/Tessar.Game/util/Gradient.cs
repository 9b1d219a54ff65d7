/*
 * Turns a position in [0, 1] into a colour by looking up colour and alpha separately in two key
 * arrays. SetKeys replaces both arrays, sorted and never empty; the lookups rely on that, since
 * they read the first key unchecked and stop at the first key not before the position. Evaluate
 * clamps the position and joins both results.
 */
using Tessar.Platform;

namespace Tessar;

/// <summary>A colour gradient: colour keys and alpha keys on [0, 1], blended linearly between neighbours.</summary>
public sealed class Gradient
{
    public readonly record struct ColorKey(Color Color, float Time);
    public readonly record struct AlphaKey(float Alpha, float Time);

    ColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    AlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public IReadOnlyList<ColorKey> ColorKeys => colorKeys;
    public IReadOnlyList<AlphaKey> AlphaKeys => alphaKeys;

    /// <summary>Replaces the keys; each list is sorted by time. An empty list means white, or fully opaque.</summary>
    public void SetKeys(ColorKey[] colors, AlphaKey[] alphas)
    {
        // The sort is stable, so keys sharing a time keep their given order and form a hard step:
        // the first shows at that time, the last just after it.
        colorKeys = colors.Length > 0 ? colors.OrderBy(static k => k.Time).ToArray() : [new(Color.White, 0f)];
        alphaKeys = alphas.Length > 0 ? alphas.OrderBy(static k => k.Time).ToArray() : [new(1f, 0f)];
    }

    public Color Evaluate(float time)
    {
        time = Math.Clamp(time, 0f, 1f);
        var c = EvaluateColor(time);
        // The A of a colour key is dropped here.
        return c with { A = EvaluateAlpha(time) };
    }

    Color EvaluateColor(float t)
    {
        var keys = colorKeys;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return Color.Lerp(a.Color, b.Color, span > 0f ? (t - a.Time) / span : 1f);
        }
        return keys[^1].Color;
    }

    float EvaluateAlpha(float t)
    {
        var keys = alphaKeys;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            // With alpha 1 at 0.5 and 0 at 1, t = 0.75 gives k = 0.25 / 0.5 = 0.5.
            float k = span > 0f ? (t - a.Time) / span : 1f;
            return a.Alpha + (b.Alpha - a.Alpha) * k;
        }
        // Past the last key its alpha holds; a single key also ends here.
        return keys[^1].Alpha;
    }
}
