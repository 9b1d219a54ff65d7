/*
 * Holds axis-aligned boxes as centre and half extents; growing or transforming one returns a new
 * value.
 */
using System.Numerics;

namespace Tessar.Platform.Rendering;

/// <summary>An axis-aligned box: centre and half extents.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2f;

    /// <summary>
    /// Needs min &lt;= max on each axis: a swapped pair gives a negative extent, and Contains then
    /// rejects every point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    /// <summary>
    /// The centre moves too: X from -1 to 1 with p.X = 3 becomes centre 1, extent 2.
    /// </summary>
    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>The axis-aligned box around this box after a transform (row-vector matrices, as System.Numerics).</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Absolute values stop terms cancelling: unit extents turned 45 degrees about Y reach
        // 0.707 + 0.707 = 1.414 on X and Z.
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext);
    }
}
