using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>One tile of a chunk's drawn dressing: its mesh, and the simpler one drawn from afar.</summary>
internal sealed record DressingTile(Mesh Near, Mesh Far);

/// <summary>A chunk's static dressing as it is drawn: its ground and its scenery share one vertex-coloured material,
/// so they go into the same meshes, and the scenery's faces that lie wholly under the ground (the feet of posts and
/// walls, the buried half of a boulder) are left out. The chase camera looks steeply down at a patch of road a few
/// tens of metres long, a small part of a chunk, so the dressing is cut into tiles (stretches of road, and bands
/// across it) that are culled one by one: a few more draws, far fewer vertices. Each tile also has a far mesh, made
/// from the scenery built coarser, for the wide views of a boss fight. Built once per design, when it is baked;
/// every clone of the chunk shares the tiles.</summary>
internal static class ChunkDressing
{
    /// <summary>Scenery this far under the ground, or more, is hidden by it.</summary>
    const float Buried = 0.02f;

    /// <summary>Length of a tile along the road.</summary>
    public const float TileLength = 25f;

    /// <summary>Where the bands across the road meet (offsets; the road and its shoulders are the middle band).</summary>
    static readonly float[] BandEdges = [-22f, 22f];

    /// <summary>How far from the camera a tile draws its far mesh: out where the haze has begun to thin the colours.</summary>
    public const float FarDistance = 80f;

    /// <summary>The far scenery leaves out solids smaller than this, and rounds the small ones (under
    /// <see cref="FarCoarseSolidSize"/>) with this many sides at most: a butte or a big boulder keeps its outline.</summary>
    public const float FarMinSolidSize = 0.6f;
    public const int FarMaxRoundSides = 5;
    public const float FarCoarseSolidSize = 2.5f;

    public static List<DressingTile> Build(string name, RoadPath path, Mesh ground, Mesh scenery, Mesh farScenery, GroundHeights heights)
    {
        var locator = new TileLocator(path);
        var near = new Dictionary<int, Merged>();
        var far = new Dictionary<int, Merged>();
        Add(ground, near, locator, heights: null);
        Add(ground, far, locator, heights: null);
        Add(scenery, near, locator, heights);
        Add(farScenery, far, locator, heights);

        var keys = new List<int>(near.Keys);
        keys.Sort();
        var tiles = new List<DressingTile>(keys.Count);
        foreach (int key in keys)
        {
            string tile = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} {key / BandCount}.{key % BandCount}");
            var nearMesh = near[key].ToMesh(tile).MakeReadOnly();
            var farMesh = far.TryGetValue(key, out var f) ? f.ToMesh(tile + " far").MakeReadOnly() : nearMesh;
            tiles.Add(new DressingTile(nearMesh, farMesh));
        }
        return tiles;
    }

    static int BandCount => BandEdges.Length + 1;

    static void Add(Mesh mesh, Dictionary<int, Merged> tiles, TileLocator locator, GroundHeights? heights)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
            if (heights is not null && heights.Buries(v[i0], v[i1], v[i2], Buried)) continue;
            int key = locator.TileOf((v[i0] + v[i1] + v[i2]) / 3f);
            if (!tiles.TryGetValue(key, out var merged)) tiles[key] = merged = new Merged();
            merged.Add(mesh, v, n, c, i0, i1, i2);
        }
    }

    /// <summary>Which tile a point of the chunk falls in, by its distance along the road and its offset from it.</summary>
    sealed class TileLocator(RoadPath path)
    {
        readonly RoadPath path = path;
        readonly Vector3[] centres = Sample(path);

        static Vector3[] Sample(RoadPath path)
        {
            int n = (int)MathF.Ceiling(path.Length) + 1;
            var points = new Vector3[n];
            for (int i = 0; i < n; i++) points[i] = path.Centre(MathF.Min(i, path.Length));
            return points;
        }

        public int TileOf(Vector3 p)
        {
            var flat = new Vector3(p.X, 0f, p.Z);
            int best = 0;
            float bestDistance = float.PositiveInfinity;
            for (int i = 0; i < centres.Length; i++)
            {
                float d = Vector3.DistanceSquared(flat, centres[i]);
                if (d < bestDistance) { bestDistance = d; best = i; }
            }
            float s = MathF.Min(best, path.Length);
            float offset = Vector3.Dot(flat - path.Centre(s), path.Right(s));
            int stretch = Math.Clamp((int)(s / TileLength), 0, Math.Max(0, (int)MathF.Ceiling(path.Length / TileLength) - 1));
            int band = 0;
            while (band < BandEdges.Length && offset >= BandEdges[band]) band++;
            return stretch * BandCount + band;
        }
    }

    /// <summary>The triangles kept, with each source vertex copied once.</summary>
    sealed class Merged
    {
        readonly List<Vector3> vertices = new();
        readonly List<Vector3> normals = new();
        readonly List<Color> colors = new();
        readonly List<int> indices = new();
        readonly Dictionary<(Mesh Mesh, int Vertex), int> copied = new();

        public void Add(Mesh mesh, ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> n, ReadOnlySpan<Color> c, int i0, int i1, int i2)
        {
            indices.Add(Copy(mesh, v, n, c, i0));
            indices.Add(Copy(mesh, v, n, c, i1));
            indices.Add(Copy(mesh, v, n, c, i2));
        }

        int Copy(Mesh mesh, ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> n, ReadOnlySpan<Color> c, int i)
        {
            if (copied.TryGetValue((mesh, i), out int at)) return at;
            at = vertices.Count;
            vertices.Add(v[i]);
            normals.Add(n[i]);
            colors.Add(c[i]);
            copied[(mesh, i)] = at;
            return at;
        }

        public Mesh ToMesh(string name) => MeshBuilder.Create(name, vertices, indices, colors, normals);
    }
}
