using System.Numerics;

namespace Tessar.Platform.Rendering;

/// <summary>Lines collected during a frame and drawn on top of the scene by the window backend while enabled
/// (F3). Producers check <see cref="Enabled"/> first so nothing is collected when it is off.</summary>
public sealed class DebugDraw
{
    readonly List<(Vector3 A, Vector3 B, Color C)> lines = new();

    public bool Enabled { get; set; }
    public IReadOnlyList<(Vector3 A, Vector3 B, Color C)> Lines => lines;

    public void Line(Vector3 a, Vector3 b, Color c)
    {
        if (Enabled) lines.Add((a, b, c));
    }

    /// <summary>An oriented box: world matrix of the box centre, full size.</summary>
    public void WireBox(Matrix4x4 world, Vector3 size, Color c)
    {
        if (!Enabled) return;
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = Vector3.Transform(new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), world);
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) lines.Add((p[i], p[i | bit], c));
    }

    public void WireSphere(Vector3 centre, float radius, Color c, int segments = 16)
    {
        if (!Enabled) return;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int i = 0; i < segments; i++)
            {
                float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
                lines.Add((centre + Circle(axis, a0) * radius, centre + Circle(axis, a1) * radius, c));
            }
        }
    }

    static Vector3 Circle(int axis, float a) => axis switch
    {
        0 => new Vector3(0, MathF.Cos(a), MathF.Sin(a)),
        1 => new Vector3(MathF.Cos(a), 0, MathF.Sin(a)),
        _ => new Vector3(MathF.Cos(a), MathF.Sin(a), 0),
    };

    /// <summary>Called by the engine after drawing.</summary>
    internal void Clear() => lines.Clear();
}
