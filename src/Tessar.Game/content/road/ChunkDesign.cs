using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>A box collider of a chunk (a bridge deck, a wall, a floor slab), in the chunk's space.</summary>
public readonly record struct BoxSpec(Vector3 Centre, Vector3 Size, Quaternion Rotation)
{
    /// <summary>A box turned only about the vertical (degrees).</summary>
    public BoxSpec(Vector3 centre, Vector3 size, float yaw = 0f) : this(centre, size, Quat.Euler(0f, yaw, 0f)) { }
}

/// <summary>Everything a road chunk is made of, in the chunk's own space: the path and its ground, the waypoints
/// with their speed caps, the spawn points, the scenery and the extra colliders. The meshes are made once per
/// design and shared by every clone of the chunk.</summary>
public sealed class ChunkDesign
{
    readonly Lazy<Baked> baked;

    public ChunkDesign(string name, RoadPath path, Func<RoadPath, Terrain> terrain)
    {
        Name = name;
        Path = path;
        Terrain = terrain(path).Build();
        baked = new Lazy<Baked>(Bake);
        floor = new Lazy<List<BoxSpec>>(MakeFloor);
        names = new Lazy<Names>(() => new Names(Numbered("Slab", Floor.Count), Numbered("Wall", Boxes.Count),
            Numbered("Point", MovePoints.Count), Numbered("Enemies", EnemyPoints.Count), Numbered("Prop", PropPoints.Count)));
    }

    readonly Lazy<List<BoxSpec>> floor;
    readonly Lazy<Names> names;

    public string Name { get; }
    public RoadPath Path { get; }
    public Terrain Terrain { get; }
    /// <summary>A big chunk (a plaza): twice the enemies, never left empty.</summary>
    public bool Big { get; init; }
    /// <summary>Waypoints along the centre line: distance along the road and the speed cap toward it.</summary>
    public List<(float S, float MaxSpeed)> MovePoints { get; } = new();
    /// <summary>Enemy spawn points: distance along the road and offset to the right.</summary>
    public List<(float S, float Offset)> EnemyPoints { get; } = new();
    /// <summary>Prop spawn points: distance along the road and offset to the right.</summary>
    public List<(float S, float Offset)> PropPoints { get; } = new();
    /// <summary>Adds the chunk's scenery (in chunk space) to the scenery mesh.</summary>
    public Action<ChunkDesign, MeshBuilder>? Scenery { get; init; }
    /// <summary>Solid ground-tagged boxes: a bridge deck, walls, buildings.</summary>
    public List<BoxSpec> Boxes { get; } = new();
    /// <summary>Stretches of road without painted lines (over a river, across a plaza), as s ranges.</summary>
    public List<(float From, float To)> Unmarked { get; } = new();
    /// <summary>A water surface: its height and the s range it spans.</summary>
    public (float Height, float From, float To)? Water { get; init; }
    /// <summary>Height of the surface walkers and props stand on; defaults to the ground. A bridge raises it.</summary>
    public Func<float, float, float?>? Deck { get; init; }

    /// <summary>Thick boxes under the flat ground along the road, their tops flush with it. A triangle has no
    /// depth: a ragdoll part or prop piece flung hard enough passes through it between two physics steps, but not
    /// through two units of box.</summary>
    public IReadOnlyList<BoxSpec> Floor => floor.Value;

    const float FloorDepth = 2f;
    /// <summary>How far out from the road the ground is backed by boxes: where walkers stand and bodies land.</summary>
    const float FloorReach = 16f;
    static readonly float[] FloorHalfWidths = [30f, 24f, 20f, 14f, 10f, 7.5f, 6f, 4.5f];

    List<BoxSpec> MakeFloor()
    {
        var boxes = new List<BoxSpec>();
        const float segment = 10f;
        float length = Path.Length;
        var covered = new List<(float From, float To, float Half)>();
        // Long flat slabs under the road and the flat verges.
        for (float s0 = 0f; s0 < length - 0.01f; s0 += segment)
        {
            float s1 = MathF.Min(length, s0 + segment), mid = (s0 + s1) * 0.5f;
            foreach (float half in FloorHalfWidths)
            {
                if (!Flat(s0, s1, half)) continue;
                var centre = Path.Point(mid, 0f, -FloorDepth * 0.5f);
                boxes.Add(new BoxSpec(centre, new Vector3(half * 2f, FloorDepth, s1 - s0 + 0.6f), Path.Heading(mid)));
                covered.Add((s0, s1, half));
                break;
            }
        }
        // Beyond them, one box under each ground face near the road, its top on the face's plane: gentle faces
        // where it stays within a hand's breadth of the drawn ground, steep rock faces (canyon walls, river
        // banks) within half a unit, where a part resting on the box still looks to lie on the rock.
        foreach (var q in Terrain.Quads())
        {
            float outer = MathF.Max(MathF.Abs(q.OffsetFrom), MathF.Abs(q.OffsetTo));
            if (MathF.Min(MathF.Abs(q.OffsetFrom), MathF.Abs(q.OffsetTo)) > FloorReach) continue;
            if (Covered(covered, q.SFrom, q.STo, outer)) continue;
            var centre = (q.A + q.B + q.C + q.D) * 0.25f;
            var along = Vector3.Normalize((q.C + q.D) - (q.A + q.B));
            var across = Vector3.Normalize((q.B + q.C) - (q.A + q.D));
            var up = Vector3.Normalize(Vector3.Cross(along, across));
            bool gentle = up.Y >= 0.94f;
            float deviation = MathF.Max(MathF.Max(MathF.Abs(Vector3.Dot(q.A - centre, up)), MathF.Abs(Vector3.Dot(q.B - centre, up))),
                MathF.Max(MathF.Abs(Vector3.Dot(q.C - centre, up)), MathF.Abs(Vector3.Dot(q.D - centre, up))));
            if (deviation > (gentle ? 0.15f : 0.5f)) continue;
            float width = (Vector3.Distance(q.A, q.B) + Vector3.Distance(q.D, q.C)) * 0.5f;
            float len = (Vector3.Distance(q.A, q.D) + Vector3.Distance(q.B, q.C)) * 0.5f;
            boxes.Add(new BoxSpec(centre - up * (FloorDepth * 0.5f), new Vector3(width + 0.2f, FloorDepth, len + 0.3f), Quat.LookRotation(along, up)));
        }
        return boxes;
    }

    static bool Covered(List<(float From, float To, float Half)> slabs, float s0, float s1, float offset)
    {
        foreach (var (from, to, half) in slabs)
            if (s0 >= from - 0.01f && s1 <= to + 0.01f && offset <= half + 0.01f) return true;
        return false;
    }

    bool Flat(float s0, float s1, float half)
    {
        for (int i = 0; i <= 4; i++)
        {
            float s = s0 + (s1 - s0) * i / 4f;
            for (int j = -4; j <= 4; j++)
                if (MathF.Abs(Terrain.HeightAt(s, half * j / 4f)) > 0.03f) return false;
        }
        return true;
    }

    /// <summary>Makes the meshes and the floor now, so the first clone during a run does not stall a frame.</summary>
    public void Prepare()
    {
        _ = baked.Value;
        _ = floor.Value;
        _ = ChildNames;
    }

    /// <summary>The names of a placed chunk's numbered children, made once per design so that placing a chunk makes
    /// none. (The lists are filled before the first placement and never change after.)</summary>
    internal Names ChildNames => names.Value;

    internal sealed record Names(string[] Slabs, string[] Walls, string[] Points, string[] Enemies, string[] Props);

    static string[] Numbered(string prefix, int count)
    {
        var list = new string[count];
        for (int i = 0; i < count; i++) list[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return list;
    }

    /// <summary>Where the next chunk attaches, in chunk space.</summary>
    public Vector3 EndPosition => Path.Centre(Path.Length);
    public Quaternion EndRotation => Path.Rotation(Path.Length);

    /// <summary>Height at (s, offset) of whatever is walked on there.</summary>
    public float SurfaceHeight(float s, float offset) => Deck?.Invoke(s, offset) ?? Terrain.HeightAt(s, offset);

    /// <summary>The point walkers or props stand on at (s, offset).</summary>
    public Vector3 SurfacePoint(float s, float offset) => Path.Point(s, offset, SurfaceHeight(s, offset));

    internal Mesh GroundMesh => baked.Value.Ground;
    internal Mesh SceneryMesh => baked.Value.Scenery;
    /// <summary>What the chunk draws of its ground and scenery, tile by tile (see <see cref="ChunkDressing"/>).</summary>
    internal IReadOnlyList<DressingTile> DressingTiles => baked.Value.Tiles;
    internal Mesh? WaterMesh => baked.Value.Water;
    internal Vector3[] ColliderVertices => baked.Value.ColliderVertices;
    internal int[] ColliderIndices => baked.Value.ColliderIndices;

    sealed record Baked(Mesh Ground, Mesh Scenery, List<DressingTile> Tiles, Mesh? Water, Vector3[] ColliderVertices, int[] ColliderIndices);

    Baked Bake()
    {
        var b = new MeshBuilder();
        Terrain.AddTo(b);
        AddMarkings(b);
        // Shared by every clone of the chunk in every engine of the process: read-only.
        var ground = b.ToMesh(Name + " ground").MakeReadOnly();

        b.Clear();
        Scenery?.Invoke(this, b);
        var scenery = b.ToSolidMesh(Name + " scenery").MakeReadOnly();

        // The same scenery again, coarser, for the tiles' far meshes: the stamps draw the same random numbers
        // whatever the builder leaves out, so everything kept stands where it stands near.
        b.Clear();
        b.MinSolidSize = ChunkDressing.FarMinSolidSize;
        b.MaxRoundSides = ChunkDressing.FarMaxRoundSides;
        b.CoarseSolidSize = ChunkDressing.FarCoarseSolidSize;
        Scenery?.Invoke(this, b);
        var farScenery = b.ToSolidMesh(Name + " far scenery");
        b.MinSolidSize = b.CoarseSolidSize = 0f;
        b.MaxRoundSides = 0;

        Mesh? water = null;
        if (Water is { } w)
        {
            b.Clear();
            b.Color = Color.White;
            for (float s = w.From; s < w.To - 0.01f; s += 5f)
            {
                float s1 = MathF.Min(w.To, s + 5f);
                b.AddQuad(Path.Point(s, -60f, w.Height), Path.Point(s, 60f, w.Height), Path.Point(s1, 60f, w.Height),
                    Path.Point(s1, -60f, w.Height), Vector3.UnitY);
            }
            water = b.ToMesh(Name + " water").MakeReadOnly();
        }

        var (verts, idx) = Terrain.ColliderTriangles();
        var tiles = ChunkDressing.Build(Name + " dressing", Path, ground, scenery, farScenery, new GroundHeights(verts, idx));
        return new Baked(ground, scenery, tiles, water, verts, idx);
    }

    bool IsMarked(float s)
    {
        foreach (var (from, to) in Unmarked) if (s >= from && s <= to) return false;
        return true;
    }

    // Dashed centre line and solid edge lines, laid just above the road and following its bends.
    void AddMarkings(MeshBuilder b)
    {
        b.Color = Palette.Marking;
        float length = Path.Length;
        const float lift = 0.03f;
        for (float s = 3f; s + 3.5f < length; s += 9f)
        {
            if (!IsMarked(s) || !IsMarked(s + 3.5f)) continue;
            Strip(b, s, s + 3.5f, -0.14f, 0.14f, lift);
        }
        for (float s = 0f; s < length - 0.01f; s += 2.5f)
        {
            float s1 = MathF.Min(length, s + 2.5f);
            if (!IsMarked(s) || !IsMarked(s1)) continue;
            float half = Terrain.RoadHalfWidth(s) - 0.45f;
            float half1 = Terrain.RoadHalfWidth(s1) - 0.45f;
            b.AddQuad(Path.Point(s, -half - 0.12f, lift), Path.Point(s, -half + 0.12f, lift), Path.Point(s1, -half1 + 0.12f, lift),
                Path.Point(s1, -half1 - 0.12f, lift), Vector3.UnitY);
            b.AddQuad(Path.Point(s, half - 0.12f, lift), Path.Point(s, half + 0.12f, lift), Path.Point(s1, half1 + 0.12f, lift),
                Path.Point(s1, half1 - 0.12f, lift), Vector3.UnitY);
        }
    }

    void Strip(MeshBuilder b, float s0, float s1, float o0, float o1, float lift)
    {
        float mid = (s0 + s1) * 0.5f;
        b.AddQuad(Path.Point(s0, o0, lift), Path.Point(s0, o1, lift), Path.Point(mid, o1, lift), Path.Point(mid, o0, lift), Vector3.UnitY);
        b.AddQuad(Path.Point(mid, o0, lift), Path.Point(mid, o1, lift), Path.Point(s1, o1, lift), Path.Point(s1, o0, lift), Vector3.UnitY);
    }
}
