using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>The centre line of a chunk's road in the chunk's own space: it starts at the origin heading +Z and is
/// made of straights and bends (a bend turns the heading evenly over its length; positive degrees turn right).
/// Distances along the line are "s"; a point beside the line is (s, offset), offset positive to the right.</summary>
public sealed class RoadPath
{
    /// <summary>Spacing of the stored samples.</summary>
    public const float Step = 0.5f;

    readonly List<Vector3> points = new() { Vector3.Zero };
    readonly List<float> headings = new() { 0f };

    public float Length => (points.Count - 1) * Step;
    /// <summary>Heading at the far end, in degrees (0 = +Z).</summary>
    public float EndHeading => headings[^1];

    public RoadPath Straight(float length) => Add(length, 0f);

    public RoadPath Bend(float length, float degrees) => Add(length, degrees);

    RoadPath Add(float length, float turn)
    {
        int n = Math.Max(1, (int)MathF.Round(length / Step));
        float dh = turn / n;
        var p = points[^1];
        float h = headings[^1];
        for (int i = 0; i < n; i++)
        {
            p += Direction(h + dh * 0.5f) * Step;
            h += dh;
            points.Add(p);
            headings.Add(h);
        }
        return this;
    }

    public static Vector3 Direction(float headingDegrees)
    {
        float r = headingDegrees * Quat.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>Heading in degrees at <paramref name="s"/> (clamped to the path).</summary>
    public float Heading(float s)
    {
        Locate(s, out int i, out float t);
        return headings[i] + (headings[i + 1] - headings[i]) * t;
    }

    /// <summary>The centre line at <paramref name="s"/>, on the ground plane.</summary>
    public Vector3 Centre(float s)
    {
        Locate(s, out int i, out float t);
        return Vector3.Lerp(points[i], points[i + 1], t);
    }

    public Vector3 Forward(float s) => Direction(Heading(s));

    /// <summary>Unit vector to the right of the road at <paramref name="s"/>.</summary>
    public Vector3 Right(float s) => Direction(Heading(s) + 90f);

    /// <summary>The point beside the line: <paramref name="offset"/> to the right, <paramref name="height"/> up.</summary>
    public Vector3 Point(float s, float offset, float height = 0f) => Centre(s) + Right(s) * offset + new Vector3(0, height, 0);

    /// <summary>The road's turn at <paramref name="s"/> as a rotation (forward along the road).</summary>
    public Quaternion Rotation(float s) => Quat.Euler(0f, Heading(s), 0f);

    void Locate(float s, out int i, out float t)
    {
        float u = Math.Clamp(s, 0f, Length) / Step;
        i = Math.Min((int)u, points.Count - 2);
        if (i < 0) { i = 0; t = 0f; return; }
        t = u - i;
    }
}
