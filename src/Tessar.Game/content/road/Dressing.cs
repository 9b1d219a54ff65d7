using System.Numerics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>Places scenery stamps on a chunk's ground by road coordinates (distance along, offset to the right),
/// keeping clear of the road and of the spawn points so neither the path nor the targets get hidden.</summary>
public sealed class Dressing
{
    readonly ChunkDesign design;
    readonly MeshBuilder b;
    readonly Random rng;

    public Dressing(ChunkDesign design, MeshBuilder builder, int seed)
    {
        this.design = design;
        b = builder;
        rng = new Random(seed);
    }

    public MeshBuilder Builder => b;
    public ChunkDesign Design => design;
    public Random Rng => rng;

    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);
    public int Next(int max) => rng.Next(max);

    /// <summary>A pose standing on the ground at (s, offset), turned <paramref name="yaw"/> from the road's heading.</summary>
    public Matrix4x4 On(float s, float offset, float yaw = 0f, float scale = 1f, float sink = 0.05f)
    {
        var p = design.SurfacePoint(s, offset) - new Vector3(0, sink, 0);
        return Stamps.Pose(p, design.Path.Heading(s) + yaw, scale);
    }

    /// <summary>True when (s, offset) is at least <paramref name="clearance"/> from every spawn point and waypoint.</summary>
    public bool Clear(float s, float offset, float clearance)
    {
        var p = design.Path.Point(s, offset);
        foreach (var (es, eo) in design.EnemyPoints)
            if (Vector3.Distance(p, design.Path.Point(es, eo)) < clearance + 2.5f) return false;
        foreach (var (ps, po) in design.PropPoints)
            if (Vector3.Distance(p, design.Path.Point(ps, po)) < clearance + 1.5f) return false;
        return MathF.Abs(offset) > design.Terrain.RoadHalfWidth(s) + 1.5f + clearance * 0.5f;
    }

    /// <summary>Stamps <paramref name="count"/> things at random clear spots with s in [s0, s1] and |offset| in
    /// [oMin, oMax] (either side unless <paramref name="side"/> is -1 or +1).</summary>
    public void Scatter(int count, float s0, float s1, float oMin, float oMax, float clearance, Action<Matrix4x4, int> stamp, int side = 0)
    {
        int placed = 0;
        for (int tries = 0; placed < count && tries < count * 12; tries++)
        {
            float s = Range(s0, s1);
            float o = Range(oMin, oMax) * (side != 0 ? side : rng.Next(2) == 0 ? -1 : 1);
            if (!Clear(s, o, clearance)) continue;
            stamp(On(s, o, Range(0, 360)), rng.Next());
            placed++;
        }
    }

    public void Rocks(int count, float s0, float s1, float oMin, float oMax, float minSize, float maxSize, int side = 0) =>
        Scatter(count, s0, s1, oMin, oMax, maxSize * 0.6f, (m, seed) => Stamps.Rock(b, m, Range(minSize, maxSize), seed), side);

    public void Bushes(int count, float s0, float s1, float oMin, float oMax, int side = 0) =>
        Scatter(count, s0, s1, oMin, oMax, 0.8f, (m, seed) => Stamps.Bush(b, m, seed), side);

    /// <summary>Telegraph poles every <paramref name="spacing"/> at one offset, with two sagging wires between.</summary>
    public void PoleLine(float s0, float s1, float offset, float spacing)
    {
        Vector3? last = null;
        for (float s = s0; s <= s1 + 0.01f; s += spacing)
        {
            var m = On(s, offset, 0f, 1f, 0.1f);
            Stamps.TelegraphPole(b, m, Range(-3f, 3f));
            var top = Vector3.Transform(new Vector3(0, 6.75f, 0), m);
            if (last is { } l)
            {
                var arm = design.Path.Right(s) * 0.8f;
                for (int w = -1; w <= 1; w += 2)
                {
                    var a = l + arm * w;
                    var c = top + arm * w;
                    var mid = (a + c) * 0.5f - new Vector3(0, 0.6f, 0);
                    Stamps.Wire(b, a, mid, 0.05f, Palette.Soot);
                    Stamps.Wire(b, mid, c, 0.05f, Palette.Soot);
                }
            }
            last = top;
        }
    }

    /// <summary>A ranch fence along the road at one offset.</summary>
    public void FenceLine(float s0, float s1, float offset, int seed)
    {
        for (float s = s0; s < s1 - 0.01f; s += 12f)
        {
            float e = MathF.Min(s1, s + 12f);
            Stamps.RanchFence(b, design.SurfacePoint(s, offset), design.SurfacePoint(e, offset), seed + (int)s);
        }
    }
}
