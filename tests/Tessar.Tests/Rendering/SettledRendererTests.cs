using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar.Tests.Rendering;

/// <summary>Renderers that stand still are kept aside in cells of the ground and culled a cell at a time; what the
/// queue draws must be what it would draw if it looked at every renderer, however they settled.</summary>
public class SettledRendererTests
{
    const int Settle = SettledRenderers.StillBuildsToSettle + 5;

    // Boxes over a wide stretch of ground, some of them under folders, some big, some on another layer.
    static void Field(Scene s)
    {
        var m = new Material("Box");
        var folder = s.Create("Folder", new Vector3(3, 0, 7));
        for (int i = 0; i < 240; i++)
        {
            var at = new Vector3(i % 20 * 9f - 90f, i % 3 * 4f - 2f, i / 20 * 13f - 60f);
            var go = s.CreatePrimitive(PrimitiveType.Cube, "Box " + i, m, at, i % 17 == 0 ? new Vector3(30f, 0.3f, 5f) : null,
                parent: i % 4 == 0 ? folder.Transform : null);
            if (i % 11 == 0) go.Layer = 5;
        }
    }

    static Camera Camera(Scene s) => TestKit.AddCamera(s, new Vector3(0, 5, -10), new Vector3(0, 0, 10));

    static List<Vector3> Drawn(RenderQueue q) =>
        q.Batches.Where(b => b.Pass == RenderPass.Opaque).SelectMany(b => b.Instances.Take(b.Count))
            .Select(p => { InstancePacking.Unpack(p, out var w, out _, out _, out _); return w.Translation; })
            .OrderBy(v => v.X).ThenBy(v => v.Y).ThenBy(v => v.Z).ToList();

    [Theory]
    // Where the camera goes once the field has settled, and where it looks.
    [InlineData(0f, 5f, -10f, 0f, 0f, 10f)]
    [InlineData(60f, 8f, 30f, 80f, 0f, 90f)]
    [InlineData(-40f, 30f, 0f, -40f, 0f, 1f)]
    [InlineData(0f, 5f, 120f, 0f, 0f, -50f)]
    public void AfterTheStillRenderersSettle_TheQueueDrawsWhatAFreshLookAtEveryRendererDraws(float x, float y, float z, float lx, float ly, float lz)
    {
        Camera cam = null!;
        using var settled = TestKit.Engine(s => { Field(s); cam = Camera(s); });
        cam.CullingMask = ~(1 << 5);
        var q = new RenderQueue();
        for (int i = 0; i < Settle; i++) q.Build(settled, cam);
        Assert.True(settled.RenderSettings.Registry.Renderers.Cells.Sum(c => c.Count) > 200, "the still field settled");
        cam.Transform.Position = new Vector3(x, y, z);
        cam.Transform.LookAt(new Vector3(lx, ly, lz));
        q.Build(settled, cam);

        Camera freshCam = null!;
        using var fresh = TestKit.Engine(s => { Field(s); freshCam = Camera(s); });
        freshCam.CullingMask = ~(1 << 5);
        freshCam.Transform.Position = new Vector3(x, y, z);
        freshCam.Transform.LookAt(new Vector3(lx, ly, lz));
        var fq = new RenderQueue();
        fq.Build(fresh, freshCam);

        Assert.InRange(fq.DrawnRenderers, 5, 200);
        Assert.Equal(Drawn(fq), Drawn(q));
        Assert.Equal(fq.DrawnRenderers, q.DrawnRenderers);
        // The cells switched off (as the bench compares): each settled renderer culled on its own, the same picture.
        settled.RenderSettings.Registry.Renderers.CullByCells = false;
        q.Build(settled, cam);
        Assert.Equal(Drawn(fq), Drawn(q));
    }

    public enum Change { MovesItself, ItsFolderMoves, MeshReplaced, StartsCastingAShadow }

    [Theory]
    [InlineData(Change.MovesItself)]
    [InlineData(Change.ItsFolderMoves)]
    [InlineData(Change.MeshReplaced)]
    [InlineData(Change.StartsCastingAShadow)]
    public void ASettledRendererOutOfView_ShowsTheFirstFrameAChangeBringsItIntoView_AndSettlesAgainAfter(Change change)
    {
        GameObject folder = null!, box = null!;
        Camera cam = null!;
        // Behind the camera; the one to cast a shadow hangs above the view over ground in view.
        var start = change == Change.StartsCastingAShadow ? new Vector3(0, 20, 10) : new Vector3(0, 0, -40);
        using var engine = TestKit.Engine(s =>
        {
            s.Engine.RenderSettings.ShadowGround = (Vector3 from, out float ground) => { ground = 0f; return true; };
            s.Engine.RenderSettings.ShadowFadeHeight = 30f;
            cam = Camera(s);
            folder = s.Create("Folder");
            box = s.CreatePrimitive(PrimitiveType.Cube, "Box", new Material("Box"), start, parent: folder.Transform);
        });
        var r = box.GetComponent<MeshRenderer>()!;
        var q = new RenderQueue();
        for (int i = 0; i < Settle; i++) q.Build(engine, cam);
        Assert.NotNull(r.cell);
        Assert.Equal((0, 0), (q.DrawnRenderers, q.Shadows));

        switch (change)
        {
            case Change.MovesItself: box.Transform.Position = new Vector3(0, 0, 20); break;
            case Change.ItsFolderMoves: folder.Transform.Position = new Vector3(0, 0, 60); break;
            // A long slab reaching from behind the camera into the view.
            case Change.MeshReplaced: r.Mesh = Slab(); break;
            case Change.StartsCastingAShadow: r.CastsShadow = true; break;
        }
        q.Build(engine, cam);
        var expected = change == Change.StartsCastingAShadow ? (0, 1) : (1, 0);
        Assert.Equal(expected, (q.DrawnRenderers, q.Shadows));
        Assert.Null(r.cell);

        if (change == Change.StartsCastingAShadow) return; // its shadow was the change to see
        for (int i = 0; i < Settle; i++) q.Build(engine, cam);
        Assert.NotNull(r.cell);
        Assert.Equal(1, q.DrawnRenderers);
        // Back out of view, and settled again there.
        box.Transform.Position = new Vector3(0, 0, -80);
        for (int i = 0; i < Settle; i++) q.Build(engine, cam);
        Assert.NotNull(r.cell);
        Assert.Equal(0, q.DrawnRenderers);
    }

    static Mesh Slab()
    {
        var box = Primitives.Cube;
        var stretched = new Vector3[box.VertexCount];
        for (int i = 0; i < stretched.Length; i++) stretched[i] = box.Vertices[i] * new Vector3(1f, 1f, 140f);
        return Mesh.Create("Slab", stretched, box.Indices).MakeReadOnly();
    }

    [Fact]
    public void ASettledRendererSwitchedOffOrDestroyed_IsNoLongerDrawn_AndOneSwitchedBackOnIs()
    {
        GameObject a = null!, b = null!;
        Camera cam = null!;
        using var engine = TestKit.Engine(s =>
        {
            cam = Camera(s);
            a = s.CreatePrimitive(PrimitiveType.Cube, "A", null, new Vector3(-1, 0, 10));
            b = s.CreatePrimitive(PrimitiveType.Cube, "B", null, new Vector3(1, 0, 10));
        });
        var q = new RenderQueue();
        for (int i = 0; i < Settle; i++) q.Build(engine, cam);
        Assert.Equal(2, q.DrawnRenderers);
        a.SetActive(false);
        engine.Scene.Destroy(b);
        TestKit.Step(engine);
        q.Build(engine, cam);
        Assert.Equal(0, q.DrawnRenderers);
        var settled = engine.RenderSettings.Registry.Renderers;
        Assert.Empty(settled.Cells);
        a.SetActive(true);
        q.Build(engine, cam);
        Assert.Equal(1, q.DrawnRenderers);
    }

    // The camera stands at (0, 5, -10) looking down the road at (0, 0, 10); the probed ground lies at 0.
    [Theory]
    [InlineData(0f, 20f, 10f, 30f, 30f, 1)]     // above the view, its shadow on the ground in view
    [InlineData(0f, 1f, -40f, 8f, 8f, 0)]       // behind the camera, and so is its shadow
    [InlineData(0f, 40f, 10f, 8f, 60f, 1)]      // faded out before the ground, until the shadows reach farther down
    [InlineData(0f, 20f, 10f, 30f, 8f, 0)]      // the other way round
    public void ASettledShadowCasterOutOfView_CastsTheShadowALookAtEveryRendererWould(float x, float y, float z, float fadeWhileSettling, float fadeAfter, int shadows)
    {
        Camera cam = null!;
        GameObject box = null!;
        using var engine = TestKit.Engine(s =>
        {
            s.Engine.RenderSettings.ShadowGround = (Vector3 from, out float ground) => { ground = 0f; return true; };
            s.Engine.RenderSettings.ShadowFadeHeight = fadeWhileSettling;
            cam = Camera(s);
            box = s.CreatePrimitive(PrimitiveType.Cube, "Box", new Material("Box"), new Vector3(x, y, z), castsShadow: true);
        });
        var q = new RenderQueue();
        for (int i = 0; i < Settle; i++) q.Build(engine, cam);
        Assert.NotNull(box.GetComponent<MeshRenderer>()!.cell);
        engine.RenderSettings.ShadowFadeHeight = fadeAfter;
        q.Build(engine, cam);
        Assert.Equal((0, shadows), (q.DrawnRenderers, q.Shadows));
    }
}
