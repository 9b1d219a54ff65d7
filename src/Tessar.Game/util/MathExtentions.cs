using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>Direction and range maths on transforms.</summary>
public static class MathExtentions
{
    /// <summary>(value − min) / (max − min), not clamped.</summary>
    public static float GetPercentOfValueInRange(float value, float min, float max) => (value - min) / (max - min);

    public static Vector3 GetDirection(this Transform from, Transform to) => to.Position - from.Position;

    /// <summary>The direction, normalised; zero when the two positions coincide.</summary>
    public static Vector3 GetDirectionNormalized(this Transform from, Transform to) =>
        SafeNormalize(GetDirection(from, to));

    public static Vector3 GetDirectionIgnoreY(this Transform from, Transform to)
    {
        var d = GetDirection(from, to);
        return new Vector3(d.X, 0f, d.Z);
    }

    public static Vector3 GetDirectionNormalizedIgnoreY(this Transform from, Transform to) =>
        SafeNormalize(GetDirectionIgnoreY(from, to));

    /// <summary>Normalises; a zero-length vector stays zero instead of turning into NaN.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f && float.IsFinite(len) ? v / len : Vector3.Zero;
    }
}
