using System.Globalization;
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar.Tests.Content;

/// <summary>A chunk draws its ground and scenery in tiles, less the scenery's faces the ground buries.</summary>
public class ChunkDressingTests
{
    public static TheoryData<int> Numbers => new(Chunks.Numbers);

    /// <summary>A face by its corners, normal and colour, rounded (a mesh normalises its normals again).</summary>
    readonly record struct Face(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal, Color Colour);

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    static List<Face> Faces(Mesh m)
    {
        var list = new List<Face>(m.TriangleCount);
        var v = m.Vertices;
        var idx = m.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            list.Add(new Face(Round(v[idx[t]]), Round(v[idx[t + 1]]), Round(v[idx[t + 2]]), Round(m.Normals[idx[t]]), m.Colors[idx[t]]));
        return list;
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void TheDrawnDressingIsTheGroundAndTheSceneryLessOnlyFacesUnderTheGround(int number)
    {
        var design = Chunks.Design(number)!;
        var drawn = design.DressingTiles.SelectMany(t => Faces(t.Near)).GroupBy(f => f).ToDictionary(g => g.Key, g => g.Count());
        var ground = Faces(design.GroundMesh);
        var scenery = Faces(design.SceneryMesh);

        // Every ground face is drawn, and nothing is drawn that the two did not have.
        foreach (var f in ground) Assert.True(Take(drawn, f), $"{design.Name}: a ground face is missing");
        var left = new List<Face>();
        foreach (var f in scenery) if (!Take(drawn, f)) left.Add(f);
        Assert.DoesNotContain(drawn, kv => kv.Value > 0);
        Assert.NotEmpty(left);
        Assert.True(left.Count < scenery.Count / 4, $"{design.Name}: {left.Count} of {scenery.Count} scenery faces left out");

        // What was left out lies under the ground: every corner and the middle, against every ground triangle.
        var gv = design.ColliderVertices;
        var gi = design.ColliderIndices;
        foreach (var f in left)
            foreach (var p in new[] { f.A, f.B, f.C, (f.A + f.B + f.C) / 3f })
            {
                float? below = null;
                for (int t = 0; t < gi.Length; t += 3)
                    if (HeightOver(gv[gi[t]], gv[gi[t + 1]], gv[gi[t + 2]], p) is { } y) below = MathF.Max(below ?? y, y);
                Assert.True(below is { } g && p.Y < g, $"{design.Name}: a face left out at {p} is not under the ground ({below})");
            }

        // The top of the scenery still shows, and the drawn tiles span the ground.
        var all = Union(design.DressingTiles.Select(t => t.Near.Bounds));
        Assert.Equal(MathF.Max(design.SceneryMesh.Bounds.Max.Y, design.GroundMesh.Bounds.Max.Y), all.Max.Y, 3);
        Assert.True(Contains(all, design.GroundMesh.Bounds), $"{design.Name}: the dressing is smaller than its ground");
    }

    static Bounds Union(IEnumerable<Bounds> boxes)
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var b in boxes)
        {
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>The chase camera looks steeply down at a few tens of metres of road, a small part of a chunk. All
    /// along the chunk, the tiles it draws hold a small share of the dressing's vertices (one mesh for the chunk drew
    /// them all), while the road ahead of the car is always drawn.</summary>
    [Theory]
    [MemberData(nameof(Numbers))]
    public void TheChaseCameraDrawsOnlyTheTilesAroundItsPatchOfRoad(int number)
    {
        using var cs = new ContentScene();
        cs.Engine.ScreenWidth = 540;
        cs.Engine.ScreenHeight = 960;
        var design = Chunks.Design(number)!;
        cs.Place(design.Name, Vector3.Zero, Quaternion.Identity);
        var chase = new GameCamera();
        var cam = cs.Scene.Create("Camera").AddComponent<Camera>();
        cam.FieldOfView = GameScene.FieldOfView;
        var tiles = design.DressingTiles.ToDictionary(t => t.Near);
        int all = tiles.Keys.Sum(m => m.VertexCount);
        var q = new RenderQueue();
        var shares = new List<float>();
        for (float s = 0f; s <= design.Path.Length; s += 5f)
        {
            var rig = design.Path.Rotation(s);
            cam.Transform.Position = design.Path.Centre(s) + Vector3.Transform(chase.CamPos, rig);
            cam.Transform.Rotation = rig * Quat.Euler(chase.CamRot.X, chase.CamRot.Y, chase.CamRot.Z);
            q.Build(cs.Engine, cam);
            var drawn = q.Batches.Where(b => b.Count > 0 && tiles.ContainsKey(b.Mesh)).Select(b => b.Mesh).ToList();
            shares.Add(drawn.Sum(m => m.VertexCount) / (float)all);
            // The road a few metres ahead of the car, in the upper middle of the view, lies in a drawn tile.
            var ahead = design.Path.Centre(MathF.Min(design.Path.Length, s + 8f));
            Assert.Contains(drawn, m => m.Bounds.Contains(ahead));
        }
        Assert.True(shares.Average() < 0.5f && shares.Max() < 0.8f, $"{design.Name}: {shares.Average():P0} of the vertices drawn on average, {shares.Max():P0} at most");
    }

    /// <summary>The far meshes keep the big silhouettes, so the switch shows no gap or jump in the skyline: the
    /// chunk's far tiles fill the box its near ones fill, but for what is smaller than the far scenery's smallest
    /// solid. Leaving out the small solids and rounding coarser makes the far tiles much lighter.</summary>
    [Theory]
    [MemberData(nameof(Numbers))]
    public void EveryTileHasAFarMeshWithItsSilhouetteAndWellUnderItsVertices(int number)
    {
        var design = Chunks.Design(number)!;
        int near = 0, far = 0;
        foreach (var t in design.DressingTiles)
        {
            Assert.NotNull(t.Far);
            Assert.True(t.Far.VertexCount <= t.Near.VertexCount, $"{t.Near.Name}: far {t.Far.VertexCount}, near {t.Near.VertexCount}");
            near += t.Near.VertexCount;
            far += t.Far.VertexCount;
        }
        var nearBox = Union(design.DressingTiles.Select(t => t.Near.Bounds));
        var farBox = Union(design.DressingTiles.Select(t => t.Far.Bounds));
        AssertNear(nearBox.Min, farBox.Min, design.Name);
        AssertNear(nearBox.Max, farBox.Max, design.Name);
        Assert.True(far <= near * 0.9f, $"{design.Name}: the far tiles have {far} vertices against {near} near");
    }

    static void AssertNear(Vector3 expected, Vector3 actual, string what)
    {
        var d = Vector3.Abs(expected - actual);
        Assert.True(MathF.Max(d.X, MathF.Max(d.Y, d.Z)) <= ChunkDressing.FarMinSolidSize, $"{what}: far bounds corner {actual}, near {expected}");
    }

    /// <summary>The height of triangle a-b-c over (or under) p seen from above, or null when p is beside it.</summary>
    static float? HeightOver(Vector3 a, Vector3 b, Vector3 c, Vector3 p)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ac = new Vector2(c.X - a.X, c.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float d = ab.X * ac.Y - ab.Y * ac.X;
        if (MathF.Abs(d) < 1e-9f) return null;
        float u = (ap.X * ac.Y - ap.Y * ac.X) / d;
        float v = (ab.X * ap.Y - ab.Y * ap.X) / d;
        if (u < -1e-5f || v < -1e-5f || u + v > 1f + 1e-5f) return null;
        return a.Y + (b.Y - a.Y) * u + (c.Y - a.Y) * v;
    }

    static bool Take(Dictionary<Face, int> faces, Face f)
    {
        if (!faces.TryGetValue(f, out int n) || n == 0) return false;
        faces[f] = n - 1;
        return true;
    }

    static bool Contains(Bounds outer, Bounds inner) =>
        outer.Min.X <= inner.Min.X && outer.Min.Y <= inner.Min.Y && outer.Min.Z <= inner.Min.Z
        && outer.Max.X >= inner.Max.X && outer.Max.Y >= inner.Max.Y && outer.Max.Z >= inner.Max.Z;

    [Theory]
    [MemberData(nameof(Numbers))]
    public void APlacedChunkDrawsItsDressingTileByTileWithOneMaterial(int number)
    {
        using var cs = new ContentScene();
        var design = Chunks.Design(number)!;
        var go = cs.Place(design.Name, Vector3.Zero, Quaternion.Identity);
        var renderers = go.GetComponentsInChildren<MeshRenderer>();
        var solid = renderers.Where(r => r.Mesh != design.WaterMesh).ToList();
        Assert.Equal(design.DressingTiles.Select(t => (t.Near, t.Far)), solid.Select(r => (r.Mesh!, r.FarMesh!)));
        foreach (var r in solid)
        {
            Assert.Same(Palette.VertexLit, r.SharedMaterial);
            Assert.Equal(ContentNames.GroundTag, r.GameObject.Tag);
            Assert.Equal(ChunkDressing.FarDistance, r.FarDistance);
        }
    }

    /// <summary>What placing each chunk allocated when its ground and scenery were two renderers (a little more than now).</summary>
    public static TheoryData<int, long> Budgets => new()
    {
        { 1, 47_656 }, { 2, 105_240 }, { 3, 89_160 }, { 5, 124_688 }, { 6, 44_096 }, { 7, 74_472 },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void PlacingAChunkAllocatesNoMoreThanItsBudget(int number, long budget)
    {
        using var cs = new ContentScene();
        var template = cs.Engine.Templates.Load("Level_" + number.ToString(CultureInfo.InvariantCulture))!;
        // The first placement builds what later ones share.
        cs.Scene.Destroy(cs.Scene.Instantiate(template));
        cs.Step();
        long least = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var go = cs.Scene.Instantiate(template);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            cs.Scene.Destroy(go);
            cs.Step();
        }
        Assert.True(least <= budget, $"placing Level_{number} allocated {least} bytes (budget {budget})");
    }
}
