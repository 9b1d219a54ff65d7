using System.Numerics;

namespace Tessar;

/// <summary>The height of a chunk's ground anywhere over it, from the ground's own triangles (the same the collider
/// uses), found through a coarse grid of cells over X and Z.</summary>
internal sealed class GroundHeights
{
    const float Cell = 4f;
    readonly Vector3[] vertices;
    readonly int[] indices;
    readonly Dictionary<(int X, int Z), List<int>> cells = new();
    readonly HashSet<int> near = new();

    public GroundHeights(Vector3[] vertices, int[] indices)
    {
        this.vertices = vertices;
        this.indices = indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = vertices[indices[t]]; var b = vertices[indices[t + 1]]; var c = vertices[indices[t + 2]];
            int x0 = CellOf(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = CellOf(MathF.Max(a.X, MathF.Max(b.X, c.X)));
            int z0 = CellOf(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))), z1 = CellOf(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue((x, z), out var list)) cells[(x, z)] = list = new List<int>();
                    list.Add(t);
                }
        }
    }

    static int CellOf(float v) => (int)MathF.Floor(v / Cell);

    /// <summary>The ground's height at (x, z); false where no ground triangle lies over or under the point. Where
    /// triangles meet, the highest is taken.</summary>
    public bool TryHeight(float x, float z, out float height)
    {
        height = float.NegativeInfinity;
        if (!cells.TryGetValue((CellOf(x), CellOf(z)), out var list)) return false;
        bool found = false;
        for (int i = 0; i < list.Count; i++)
        {
            int t = list[i];
            var a = vertices[indices[t]]; var b = vertices[indices[t + 1]]; var c = vertices[indices[t + 2]];
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-9f) continue;
            float wa = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float wb = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float wc = 1f - wa - wb;
            const float Edge = -1e-4f;
            if (wa < Edge || wb < Edge || wc < Edge) continue;
            height = MathF.Max(height, wa * a.Y + wb * b.Y + wc * c.Y);
            found = true;
        }
        return found;
    }

    /// <summary>True when the whole triangle lies at least <paramref name="margin"/> under the ground. Both are flat
    /// between their corners, so the triangle rises highest above the ground at one of its corners, where one of
    /// its edges crosses a ground edge, or over a ground corner: those are the points checked. A triangle reaching
    /// past the ground is never buried.</summary>
    public bool Buries(Vector3 a, Vector3 b, Vector3 c, float margin)
    {
        if (!Under(a, margin) || !Under(b, margin) || !Under(c, margin)) return false;
        near.Clear();
        int x0 = CellOf(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = CellOf(MathF.Max(a.X, MathF.Max(b.X, c.X)));
        int z0 = CellOf(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))), z1 = CellOf(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (cells.TryGetValue((x, z), out var list))
                    for (int i = 0; i < list.Count; i++) near.Add(list[i]);
        foreach (int t in near)
        {
            for (int e = 0; e < 3; e++)
            {
                var u = vertices[indices[t + e]];
                var w = vertices[indices[t + (e + 1) % 3]];
                if (!EdgeUnder(a, b, u, w, margin) || !EdgeUnder(b, c, u, w, margin) || !EdgeUnder(c, a, u, w, margin)) return false;
                if (OverCorner(a, b, c, u, out float y) && y > u.Y - margin) return false;
            }
        }
        return true;
    }

    bool Under(Vector3 p, float margin) => TryHeight(p.X, p.Z, out float y) && p.Y <= y - margin;

    /// <summary>False when edge p-q crosses ground edge u-w (seen from above) with p-q less than the margin under it there.</summary>
    static bool EdgeUnder(Vector3 p, Vector3 q, Vector3 u, Vector3 w, float margin)
    {
        float rx = q.X - p.X, rz = q.Z - p.Z, sx = w.X - u.X, sz = w.Z - u.Z;
        float den = rx * sz - rz * sx;
        if (MathF.Abs(den) < 1e-9f) return true;
        float t = ((u.X - p.X) * sz - (u.Z - p.Z) * sx) / den;
        float k = ((u.X - p.X) * rz - (u.Z - p.Z) * rx) / den;
        if (t < 0f || t > 1f || k < 0f || k > 1f) return true;
        return p.Y + (q.Y - p.Y) * t <= u.Y + (w.Y - u.Y) * k - margin;
    }

    /// <summary>True when corner <paramref name="u"/> lies over or under the triangle (seen from above); then
    /// <paramref name="y"/> is the triangle's height there.</summary>
    static bool OverCorner(Vector3 a, Vector3 b, Vector3 c, Vector3 u, out float y)
    {
        y = 0f;
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        // A wall seen edge-on covers no ground corner its edges would not have met.
        if (MathF.Abs(d) < 1e-9f) return false;
        float wa = ((b.Z - c.Z) * (u.X - c.X) + (c.X - b.X) * (u.Z - c.Z)) / d;
        float wb = ((c.Z - a.Z) * (u.X - c.X) + (a.X - c.X) * (u.Z - c.Z)) / d;
        float wc = 1f - wa - wb;
        if (wa < 0f || wb < 0f || wc < 0f) return false;
        y = wa * a.Y + wb * b.Y + wc * c.Y;
        return true;
    }
}
