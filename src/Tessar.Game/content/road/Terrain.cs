using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>One row of ground across the road: twelve points from far left to far right (offset, height and how
/// rough the ground may get there). Point 5 is the road's left edge and point 6 its right edge.</summary>
public sealed class CrossSection
{
    public const int Points = 12;
    public const int RoadLeft = 5;
    public const int RoadRight = 6;

    public CrossSection(float[] offsets, float[] heights, float[] roughness)
    {
        if (offsets.Length != Points || heights.Length != Points || roughness.Length != Points)
            throw new ArgumentException($"A cross-section has {Points} points.");
        Offsets = offsets;
        Heights = heights;
        Roughness = roughness;
    }

    public float[] Offsets { get; }
    public float[] Heights { get; }
    public float[] Roughness { get; }

    /// <summary>The road every chunk starts and ends with, so any two chunks meet cleanly: an 11-unit road with
    /// gravel shoulders, flat sand out to 10 units either side (where walkers stand), gentle rises beyond and dunes
    /// at the far edges.</summary>
    public static readonly CrossSection Standard = new(
        [-60f, -36f, -20f, -10f, -6f, -4.5f, 4.5f, 6f, 10f, 20f, 36f, 60f],
        [8f, 2.5f, 0.35f, 0f, 0f, 0f, 0f, 0f, 0f, 0.35f, 2.5f, 8f],
        [2.5f, 1.2f, 0.12f, 0f, 0f, 0f, 0f, 0f, 0f, 0.12f, 1.2f, 2.5f]);
}

/// <summary>The ground of one chunk: a grid of rows across the road path, blending from the standard cross-section
/// at both ends to the chunk's own in the middle, with an optional dip (a river) and rough far ground. It gives the
/// drawn mesh (flat-shaded, steep faces in rock colours), the collider's triangles and the height anywhere.</summary>
public sealed class Terrain
{
    readonly RoadPath path;
    float[] rows = [];
    Vector3[] grid = [];
    float[] gridOffsets = [];

    public Terrain(RoadPath path) { this.path = path; }

    public RoadPath Path => path;
    /// <summary>The chunk's own cross-section (null: the standard one all along).</summary>
    public CrossSection? Middle { get; init; }
    /// <summary>How much of <see cref="Middle"/> applies at s (0 at the ends, 1 in the middle).</summary>
    public Func<float, float>? Blend { get; init; }
    /// <summary>Extra height at (s, offset), e.g. a river bed below the road.</summary>
    public Func<float, float, float>? Dip { get; init; }
    /// <summary>Spacing of the rows; finer rows follow bends more smoothly.</summary>
    public float RowStep { get; init; } = 5f;
    /// <summary>Rows that must exist (the edges of a river bank).</summary>
    public float[] ExtraRows { get; init; } = [];
    /// <summary>Overrides the colour of a band at (s, band index, offset of its middle); null keeps the default.</summary>
    public Func<float, int, float, Color?>? Surface { get; init; }
    public int Seed { get; init; }

    public int RowCount => rows.Length;

    /// <summary>Computes the grid; call once before anything else.</summary>
    public Terrain Build()
    {
        var list = new List<float>();
        float length = path.Length;
        for (float s = 0f; s < length - 0.01f; s += RowStep) list.Add(s);
        list.Add(length);
        foreach (var e in ExtraRows) if (e > 0f && e < length) list.Add(e);
        list.Sort();
        var clean = new List<float>();
        foreach (var s in list) if (clean.Count == 0 || s - clean[^1] > 0.3f) clean.Add(s);
        if (clean[^1] < length) clean[^1] = length;
        rows = clean.ToArray();

        int n = CrossSection.Points;
        grid = new Vector3[rows.Length * n];
        gridOffsets = new float[rows.Length * n];
        var std = CrossSection.Standard;
        for (int r = 0; r < rows.Length; r++)
        {
            float s = rows[r];
            float w = Middle is null || Blend is null ? 0f : Math.Clamp(Blend(s), 0f, 1f);
            var mid = Middle ?? std;
            // Rough ground fades in away from the ends, so both ends match the standard exactly.
            float endFade = SmoothStep(0f, 12f, MathF.Min(s, length - s));
            for (int c = 0; c < n; c++)
            {
                float o = Lerp(std.Offsets[c], mid.Offsets[c], w);
                float h = Lerp(std.Heights[c], mid.Heights[c], w);
                float rough = Lerp(std.Roughness[c], mid.Roughness[c], w) * endFade;
                h += (Hash(r, c, Seed) - 0.5f) * 2f * rough;
                if (Dip is not null) h += Dip(s, o);
                gridOffsets[r * n + c] = o;
                grid[r * n + c] = path.Point(s, o, h);
            }
        }
        return this;
    }

    /// <summary>Offset of the road's right edge at s (the road is symmetric about the centre line).</summary>
    public float RoadHalfWidth(float s)
    {
        LocateRow(s, out int r, out float t);
        int n = CrossSection.Points;
        return Lerp(gridOffsets[r * n + CrossSection.RoadRight], gridOffsets[(r + 1) * n + CrossSection.RoadRight], t);
    }

    /// <summary>Ground height at (s, offset), read from the grid.</summary>
    public float HeightAt(float s, float offset)
    {
        LocateRow(s, out int r, out float t);
        return Lerp(RowHeight(r, offset), RowHeight(r + 1, offset), t);
    }

    /// <summary>A point on the ground beside the road.</summary>
    public Vector3 GroundPoint(float s, float offset) => path.Point(s, offset, HeightAt(s, offset));

    float RowHeight(int r, float offset)
    {
        int n = CrossSection.Points;
        int b = r * n;
        if (offset <= gridOffsets[b]) return grid[b].Y;
        for (int c = 0; c + 1 < n; c++)
        {
            float o0 = gridOffsets[b + c], o1 = gridOffsets[b + c + 1];
            if (offset <= o1)
            {
                float t = o1 - o0 > 1e-4f ? (offset - o0) / (o1 - o0) : 0f;
                return Lerp(grid[b + c].Y, grid[b + c + 1].Y, t);
            }
        }
        return grid[b + n - 1].Y;
    }

    void LocateRow(float s, out int r, out float t)
    {
        s = Math.Clamp(s, 0f, path.Length);
        r = 0;
        while (r + 2 < rows.Length && rows[r + 1] <= s) r++;
        float span = rows[r + 1] - rows[r];
        t = span > 1e-4f ? Math.Clamp((s - rows[r]) / span, 0f, 1f) : 0f;
    }

    /// <summary>Default colour of band c (between points c and c + 1): dunes, sand, verge, gravel, road.</summary>
    static Color BandColour(int band) => band switch
    {
        0 or 10 => Palette.Dune,
        1 or 9 => Palette.Sand,
        2 or 3 or 7 or 8 => Palette.Verge,
        4 or 6 => Palette.Gravel,
        _ => Palette.Asphalt,
    };

    /// <summary>Adds the ground's faces to <paramref name="b"/>.</summary>
    public void AddTo(MeshBuilder b)
    {
        int n = CrossSection.Points;
        for (int r = 0; r + 1 < rows.Length; r++)
        {
            for (int c = 0; c + 1 < n; c++)
            {
                var p0 = grid[r * n + c];
                var p1 = grid[r * n + c + 1];
                var p2 = grid[(r + 1) * n + c + 1];
                var p3 = grid[(r + 1) * n + c];
                var normal = Vector3.Cross(p2 - p0, p1 - p3);
                if (normal.Y < 0) normal = -normal;
                normal = Vector3.Normalize(normal);
                float sMid = (rows[r] + rows[r + 1]) * 0.5f;
                float oMid = (gridOffsets[r * n + c] + gridOffsets[r * n + c + 1]) * 0.5f;
                float yMid = (p0.Y + p1.Y + p2.Y + p3.Y) * 0.25f;
                Color colour;
                if (normal.Y < 0.72f) colour = Hash(r, c, Seed + 7) < 0.5f ? Palette.Rock : Palette.RockDark;
                else if (yMid < -2.5f) colour = Palette.Mud;
                else colour = Surface?.Invoke(sMid, c, oMid) ?? BandColour(c);
                // A little variation per face gives the flat shading some grain.
                float k = 0.95f + 0.1f * Hash(r, c, Seed + 3);
                if (c == CrossSection.RoadLeft) k = 0.985f + 0.03f * Hash(r, c, Seed + 3);
                b.Color = Palette.Shade(colour, k);
                b.AddQuad(p0, p1, p2, p3, Vector3.UnitY);
            }
        }
    }

    /// <summary>One face of the grid: its corners (around it, starting at the near left) and where it lies.</summary>
    public readonly record struct Quad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, float SFrom, float STo, float OffsetFrom, float OffsetTo, int Band);

    /// <summary>Every face of the grid, row by row.</summary>
    public IEnumerable<Quad> Quads()
    {
        int n = CrossSection.Points;
        for (int r = 0; r + 1 < rows.Length; r++)
            for (int c = 0; c + 1 < n; c++)
                yield return new Quad(grid[r * n + c], grid[r * n + c + 1], grid[(r + 1) * n + c + 1], grid[(r + 1) * n + c],
                    rows[r], rows[r + 1], MathF.Min(gridOffsets[r * n + c], gridOffsets[(r + 1) * n + c]),
                    MathF.Max(gridOffsets[r * n + c + 1], gridOffsets[(r + 1) * n + c + 1]), c);
    }

    /// <summary>The collider's triangles (the same grid, without markings or colours).</summary>
    public (Vector3[] Vertices, int[] Indices) ColliderTriangles()
    {
        int n = CrossSection.Points;
        var idx = new List<int>();
        for (int r = 0; r + 1 < rows.Length; r++)
        {
            for (int c = 0; c + 1 < n; c++)
            {
                int a = r * n + c, bb = r * n + c + 1, cc = (r + 1) * n + c + 1, d = (r + 1) * n + c;
                AddUp(idx, a, bb, cc);
                AddUp(idx, a, cc, d);
            }
        }
        return ((Vector3[])grid.Clone(), idx.ToArray());
    }

    void AddUp(List<int> idx, int a, int b, int c)
    {
        var n = Vector3.Cross(grid[b] - grid[a], grid[c] - grid[a]);
        if (n.Y < 0) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A repeatable number in [0, 1) for a grid cell.</summary>
    public static float Hash(int a, int b, int seed)
    {
        unchecked
        {
            uint h = (uint)a * 73856093u ^ (uint)b * 19349663u ^ (uint)seed * 83492791u;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
