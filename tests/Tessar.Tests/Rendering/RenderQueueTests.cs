/*
 * Exercises RenderQueue.Build, which turns an engine's scene and a camera into batches of
 * instances per mesh and pass. A test makes its scene through the Scene helper, builds a queue one
 * or more times, and then reads the batches or the counters of what was drawn, culled, too tiny,
 * fogged or shadowed. Unless a test moves it, the camera stands at (0, 5, -10) looking at (0, 0,
 * 10), so its sight line sinks 5 units over 20. World positions and colours are read back by
 * unpacking instances, since the batches hold them packed.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar.Tests.Rendering;

public class RenderQueueTests
{
    /// <summary>
    /// The camera reaches the caller through a captured local: TestKit.Engine loads the scene
    /// before it returns, so the callback has run and cam is set by the time the pair is made. The
    /// caller owns the engine and disposes it, which is what the "using var owner" lines are for.
    /// </summary>
    static (Engine Engine, Camera Camera) Scene(Action<Scene> build)
    {
        Camera cam = null!;
        var engine = TestKit.Engine(s =>
        {
            cam = TestKit.AddCamera(s, new Vector3(0, 5, -10), new Vector3(0, 0, 10));
            build(s);
        });
        return (engine, cam);
    }

    /// <summary>
    /// Adds up the instances of the matching batches, so a mesh split over two batches gives the
    /// same number as one batch, and a mesh with none gives 0. A test that cares how many batches
    /// there are has to look at q.Batches itself.
    /// </summary>
    static int Count(RenderQueue q, Mesh mesh, RenderPass pass) =>
        q.Batches.Where(b => b.Mesh == mesh && b.Pass == pass).Sum(b => b.Count);

    [Fact]
    public void RenderersOfOneMeshShareOneBatchWhateverTheirColours()
    {
        var (engine, cam) = Scene(s =>
        {
            var shared = new Material("Box");
            for (int i = 0; i < 100; i++)
            {
                // Ten columns (x from -5 to 4) by ten rows (z from 5 to 14, by integer division).
                // The expected count is the full 100, so the whole grid has to stay in the
                // camera's view.
                var go = s.CreatePrimitive(PrimitiveType.Cube, "Box", shared, new Vector3(i % 10 - 5, 0, 5 + i / 10));
                go.GetComponent<MeshRenderer>()!.Material.Color = Color.FromHsv(i / 100f, 1, 1);
            }
            s.CreatePrimitive(PrimitiveType.Sphere, "Ball", shared, new Vector3(0, 0, 5));
        });
        using var owner = engine;
        var q = new RenderQueue();
        q.Build(engine, cam);
        Assert.Equal(100, Count(q, Primitives.Cube, RenderPass.Opaque));
        Assert.Equal(1, Count(q, Primitives.Sphere, RenderPass.Opaque));
        // Empty batches are left out of the count. The two that remain are the hundred cubes and
        // the one ball, so neither the hundred hues nor the material both shapes were made with
        // changes the split by mesh.
        Assert.Equal(2, q.Batches.Count(b => b.Count > 0));
    }

    [Fact]
    public void HiddenInactiveDisabledAndDestroyedRenderersAreNotDrawn()
    {
        GameObject inactive = null!, hidden = null!, disabled = null!, destroyed = null!, parentOff = null!;
        var (engine, cam) = Scene(s =>
        {
            var m = new Material("M");
            s.CreatePrimitive(PrimitiveType.Cube, "Shown", m, new Vector3(0, 0, 5));
            inactive = s.CreatePrimitive(PrimitiveType.Cube, "Inactive", m, new Vector3(1, 0, 5));
            hidden = s.CreatePrimitive(PrimitiveType.Cube, "Hidden", m, new Vector3(2, 0, 5));
            disabled = s.CreatePrimitive(PrimitiveType.Cube, "Disabled", m, new Vector3(3, 0, 5));
            destroyed = s.CreatePrimitive(PrimitiveType.Cube, "Destroyed", m, new Vector3(4, 0, 5));
            parentOff = s.Create("Folder");
            s.CreatePrimitive(PrimitiveType.Cube, "Child", m, new Vector3(-1, 0, 5), parent: parentOff.Transform);
        });
        using var owner = engine;
        inactive.SetActive(false);
        hidden.GetComponent<MeshRenderer>()!.Visible = false;
        disabled.GetComponent<MeshRenderer>()!.Enabled = false;
        engine.Scene.Destroy(destroyed);
        parentOff.SetActive(false);
        // One frame runs between these changes and the build. The folder switched on again further
        // down gets no such frame: its child has to show in the very next build.
        TestKit.Step(engine);

        var q = new RenderQueue();
        q.Build(engine, cam);
        // Six cubes were made and five are ruled out, each for a different reason, the last only
        // because its parent is off.
        Assert.Equal(1, Count(q, Primitives.Cube, RenderPass.Opaque));

        parentOff.SetActive(true);
        q.Build(engine, cam);
        // The child was not switched off itself, so turning its folder back on is enough to bring
        // it back beside "Shown".
        Assert.Equal(2, Count(q, Primitives.Cube, RenderPass.Opaque));
    }

    [Theory]
    [InlineData(0f, 0f, 20f, true)]     // ahead
    [InlineData(0f, 0f, -30f, false)]   // behind the camera
    [InlineData(200f, 0f, 20f, false)]  // far off to the side
    [InlineData(0f, 0f, 2000f, false)]  // beyond the far clip
    [InlineData(7f, 0f, 10f, true)]     // centre just outside, box partly in view
    // A long flat slab (a stretch of road with its verges) has a bounding sphere far bigger than itself: it is culled
    // by its box, and drawn whenever a corner of the box is in view.
    [InlineData(0f, -60f, 20f, false, 100f, 0.2f)]  // below the view: the sphere reaches into it, the slab does not
    [InlineData(0f, 40f, 20f, false, 100f, 0.2f)]   // above it
    [InlineData(55f, 0f, 20f, true, 100f, 0.2f)]    // off to the side, one end poking into the view
    [InlineData(0f, -2f, 20f, true, 100f, 0.2f)]    // under the camera's sight line, in plain view
    public void RenderersOutsideTheViewAreCulled(float x, float y, float z, bool drawn, float width = 2f, float height = 2f)
    {
        // The optional width and height turn the 2-unit box into a slab. At 100 by 0.2 its
        // bounding sphere has a radius of about 50, so centred at y = -60 the sphere reaches up to
        // about -10 while the slab itself ends at -59.9. Centred at x = 55, the slab's near end
        // lies at x = 5.
        var (engine, cam) = Scene(s => s.CreatePrimitive(PrimitiveType.Cube, "Box", null, new Vector3(x, y, z), new Vector3(width, height, 2f)));
        using var owner = engine;
        var q = new RenderQueue();
        q.Build(engine, cam);
        Assert.Equal(drawn ? 1 : 0, q.DrawnRenderers);
        // The single renderer has to land in exactly one of the two counters, so a box dropped for
        // another reason, such as being too small, would fail here.
        Assert.Equal(drawn ? 0 : 1, q.CulledRenderers);
    }

    [Theory]
    // Size of the box, how far ahead, orthographic, and whether it is drawn (a 960-pixel-high view).
    [InlineData(1f, 60f, false, true)]       // tens of pixels across
    [InlineData(0.05f, 10f, false, true)]    // a small part close by: several pixels
    [InlineData(0.05f, 60f, false, false)]   // the same far off: under a pixel and a half
    [InlineData(0.01f, 1f, false, true)]     // a tiny one right in front of the camera
    [InlineData(0.005f, 30f, true, false)]   // orthographic: size on screen does not shrink with distance...
    [InlineData(0.05f, 30f, true, true)]     // ...so a bigger one shows however far
    public void RenderersSmallerThanAPixelAndAHalfOnScreenAreLeftOut(float size, float ahead, bool orthographic, bool drawn)
    {
        // Puts the box on the sight line, "ahead" units from the camera, so it is in the middle of
        // the view and only its size on screen decides. For 10 units the unit direction (0,
        // -0.243, 0.970) gives about (0, 2.57, -0.30). It casts a shadow so that the last check
        // has something to find missing.
        var (engine, cam) = Scene(s => s.CreatePrimitive(PrimitiveType.Cube, "Box", null, new Vector3(0, 5, -10) + Vector3.Normalize(new Vector3(0, -5, 20)) * ahead,
            new Vector3(size, size, size), castsShadow: true));
        using var owner = engine;
        // The cases' sizes in pixels depend on the view's height, so it is set here rather than
        // left to the helper's default.
        engine.ScreenWidth = 540;
        engine.ScreenHeight = 960;
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 5f;
        var q = new RenderQueue();
        q.Build(engine, cam);
        Assert.Equal(drawn ? 1 : 0, q.DrawnRenderers);
        Assert.Equal(drawn ? 0 : 1, q.TinyRenderers);
        // A box left out for its size must not leave a shadow behind on the ground.
        if (!drawn) Assert.Equal(0, q.Shadows);
    }

    [Fact]
    public void TheCullingMaskLeavesOutLayersTheCameraDoesNotDraw()
    {
        var (engine, cam) = Scene(s =>
        {
            s.CreatePrimitive(PrimitiveType.Cube, "Default", null, new Vector3(0, 0, 5));
            s.CreatePrimitive(PrimitiveType.Cube, "Layer5", null, new Vector3(1, 0, 5)).Layer = 5;
        });
        using var owner = engine;
        // Clears bit 5 and keeps the other 31, so just the cube moved to layer 5 drops out.
        cam.CullingMask = ~(1 << 5);
        var q = new RenderQueue();
        q.Build(engine, cam);
        Assert.Equal(1, q.DrawnRenderers);
    }

    [Fact]
    public void SeeThroughRenderersDrawAfterSolidOnesFarthestFirst()
    {
        var glass = new Material("Glass", Color.White.WithAlpha(0.5f));
        var (engine, cam) = Scene(s =>
        {
            s.CreatePrimitive(PrimitiveType.Cube, "Solid", new Material("Solid"), new Vector3(0, 0, 5));
            // Made in the order near, far, mid, which is sorted in neither direction, so the
            // expected order can come only from the queue's own sorting.
            s.CreatePrimitive(PrimitiveType.Cube, "Near", glass, new Vector3(0, 0, 3));
            s.CreatePrimitive(PrimitiveType.Cube, "Far", glass, new Vector3(0, 0, 30));
            s.CreatePrimitive(PrimitiveType.Cube, "Mid", glass, new Vector3(0, 0, 12));
        });
        using var owner = engine;
        var q = new RenderQueue();
        q.Build(engine, cam);
        var passes = q.Batches.Where(b => b.Count > 0).Select(b => b.Pass).ToList();
        Assert.Equal(new[] { RenderPass.Opaque, RenderPass.Transparent }, passes);
        // Single also demands that the three glass cubes share one batch. Their drawing order is
        // then the order of the instances inside it, which is what is read next.
        var glassBatch = q.Batches.Single(b => b.Pass == RenderPass.Transparent);
        var z = Enumerable.Range(0, glassBatch.Count).Select(i =>
        {
            InstancePacking.Unpack(glassBatch.Instances[i], out var w, out _, out _, out _);
            return w.Translation.Z;
        }).ToList();
        Assert.Equal(new[] { 30f, 12f, 3f }, z);
    }

    [Fact]
    public void SolidBatchesDrawNearestFirst_AndTheirInstancesNearToFar()
    {
        var solid = new Material("Solid");
        var (engine, cam) = Scene(s =>
        {
            // Made far first, so drawing them in the order they were made would be back to front.
            s.CreatePrimitive(PrimitiveType.Cube, "Far box", solid, new Vector3(0, 0, 40));
            s.CreatePrimitive(PrimitiveType.Cube, "Mid box", solid, new Vector3(1, 0, 12));
            s.CreatePrimitive(PrimitiveType.Sphere, "Far ball", solid, new Vector3(0, 0, 30));
            s.CreatePrimitive(PrimitiveType.Cube, "Near box", solid, new Vector3(-1, 0, 4));
            s.CreatePrimitive(PrimitiveType.Cylinder, "Near post", solid, new Vector3(0, 0, 2));
        });
        using var owner = engine;
        var q = new RenderQueue();
        // The second round builds into the same queue again, so the order must also hold when its
        // batches have already been used.
        for (int frame = 0; frame < 2; frame++)
        {
            q.Build(engine, cam);
            var drawn = q.Batches.Where(b => b.Count > 0).ToList();
            // Nearest instances decide: the post at 2, the cubes at 4, the ball at 30.
            Assert.Equal(new[] { Primitives.Cylinder, Primitives.Cube, Primitives.Sphere }, drawn.Select(b => b.Mesh));
            var boxes = drawn[1];
            var z = Enumerable.Range(0, boxes.Count).Select(i =>
            {
                InstancePacking.Unpack(boxes.Instances[i], out var w, out _, out _, out _);
                return w.Translation.Z;
            });
            Assert.Equal(new[] { 4f, 12f, 40f }, z);
        }
    }

    [Fact]
    public void BlobShadowsFadeAsTheirObjectRisesAndVanishHighUp()
    {
        MeshRenderer box = null!;
        var (engine, cam) = Scene(s => box = s.CreatePrimitive(PrimitiveType.Cube, "Box", null, new Vector3(0, 0.5f, 8), castsShadow: true).GetComponent<MeshRenderer>()!);
        using var owner = engine;
        var q = new RenderQueue();
        // Rebuilds the queue and returns the alpha of the blob shadow, or 0 when no shadow batch
        // holds an instance. On the way it checks that the blob lies 0.03 above the ground at 0
        // however high the box is, so a test of fading cannot pass with a shadow that rises along
        // with its object.
        float Alpha()
        {
            q.Build(engine, cam);
            var b = q.Batches.SingleOrDefault(b => b.Pass == RenderPass.Shadow && b.Count > 0);
            if (b is null) return 0f;
            InstancePacking.Unpack(b.Instances[0], out var w, out var c, out _, out _);
            Assert.Equal(0.03f, w.Translation.Y, 1e-4f);
            return c.A;
        }

        // The cube is one unit high, so centred at 0.5 it rests on the ground and its shadow
        // should have the full strength of the settings.
        float onGround = Alpha();
        box.Transform.Position = new Vector3(0, 4.5f, 8);
        float raised = Alpha();
        box.Transform.Position = new Vector3(0, 20f, 8);
        float high = Alpha();

        Assert.Equal(engine.RenderSettings.ShadowStrength, onGround, 0.01f);
        Assert.True(raised > 0 && raised < onGround);
        Assert.Equal(0f, high);
        // Back at the height that gave full strength before, so the missing shadow can only be due
        // to the switched-off flag.
        box.CastsShadow = false;
        box.Transform.Position = new Vector3(0, 0.5f, 8);
        Assert.Equal(0f, Alpha());
    }

    [Fact]
    public void AGroundProbePutsShadowsOnTheGroundItFinds()
    {
        var (engine, cam) = Scene(s => s.CreatePrimitive(PrimitiveType.Cube, "Box", null, new Vector3(0, 3.5f, 8), castsShadow: true));
        using var owner = engine;
        // The probe reports a floor at 3, exactly under the box whose centre is at 3.5. The shadow
        // is then expected at 3 plus the 0.03 lift.
        engine.RenderSettings.ShadowGround = (Vector3 from, out float y) => { y = 3f; return true; };
        var q = new RenderQueue();
        q.Build(engine, cam);
        var b = q.Batches.Single(b => b.Pass == RenderPass.Shadow);
        InstancePacking.Unpack(b.Instances[0], out var w, out _, out _, out _);
        Assert.Equal(3.03f, w.Translation.Y, 1e-4f);

        // A probe that returns false means there is no ground to shade, whatever it put in y. The
        // box has not moved, so the queue must ask the new probe rather than keep the height found
        // by the old one.
        engine.RenderSettings.ShadowGround = (Vector3 from, out float y) => { y = 0; return false; };
        q.Build(engine, cam);
        Assert.Equal(0, q.Shadows);
    }

    [Fact]
    public void BuildingTheQueueAllocatesNothingOnceWarm()
    {
        var (engine, cam) = Scene(s =>
        {
            var m = new Material("M");
            for (int i = 0; i < 500; i++)
            {
                // Covers several paths at once: four shapes in turn, a shadow for every third
                // object, and below them a see-through cube and a particle effect for the other
                // passes.
                var go = s.CreatePrimitive((PrimitiveType)(i % 4), "P", m, new Vector3(i % 20 - 10, 0, 5 + i / 20), castsShadow: i % 3 == 0);
                go.GetComponent<MeshRenderer>()!.Material.Color = Color.FromHsv(i / 500f, 1, 1);
            }
            s.CreatePrimitive(PrimitiveType.Cube, "Glass", new Material("G", Color.White.WithAlpha(0.4f)), new Vector3(0, 0, 6));
            var fx = s.Create("Fx", new Vector3(0, 1, 6)).AddComponent<ParticleEffect>();
            fx.EmissionRate = 100;
        });
        using var owner = engine;
        // Warm up past the particles' first lifetime so the pools and batches have reached their size.
        var q = new RenderQueue();
        // 150 frames of 1/60 second are 2.5 seconds of game time.
        for (int i = 0; i < 150; i++) { TestKit.Step(engine); q.Build(engine, cam); }
        long allocated = 0;
        for (int i = 0; i < 20; i++)
        {
            TestKit.Step(engine);
            // Only Build is measured. The step before it stays outside, but it moves the particles
            // on, so the measured builds work on changing contents.
            allocated += Allocations.Steady(() => q.Build(engine, cam));
        }
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 20 frames");
    }

    [Fact]
    public void TheDemoSceneRunsHeadlessFrameAfterFrameWithoutAllocating()
    {
        using var engine = TestKit.Engine(Tessar.Platform.Hosting.DemoScene.Build);
        var pointer = new VirtualPointer();
        engine.Input.Source = pointer;
        // Rests the pointer on the demo's button so that the measured frames include the work of
        // finding UI under the pointer; the last check makes sure it really was there.
        pointer.MoveTo(new Vector2(270, 150));
        TestKit.Step(engine, 120);
        Assert.Equal(0, Allocations.Steady(() => TestKit.Step(engine, 60)));
        Assert.True(engine.Ui.IsPointerOverUI, "the pointer rests on the demo's button");
    }

    [Theory]
    // how far ahead, how big, receives fog, additive, background is the fog's colour, drawn?
    [InlineData(100f, 1f, true, false, true, true)]
    [InlineData(300f, 1f, true, false, true, false)]
    [InlineData(300f, 1f, false, false, true, true)]
    [InlineData(300f, 1f, true, true, true, true)]
    [InlineData(300f, 250f, true, false, true, true)]
    [InlineData(300f, 1f, true, false, false, true)]
    public void ASurfaceWhollyInTheFog_IsLeftOut_OnlyWhereItWouldVanishIntoTheBackground(float ahead, float size, bool fogged, bool additive, bool hazeBackground, bool drawn)
    {
        var (engine, cam) = Scene(s =>
        {
            var rs = s.Engine.RenderSettings;
            rs.FogEnabled = true;
            rs.FogStartDistance = 30f;
            rs.FogDensity = 0.014f;
            var m = new Material("Far") { ReceivesFog = fogged, Blend = additive ? BlendMode.Additive : BlendMode.Opaque };
            // The camera is at z = -10, so a box at 300 is 310 units away, beyond the fog's reach
            // of some 208. With a size of 250 its near face comes to z = 175, only 185 units away,
            // so part of it still shows and it has to be drawn.
            s.CreatePrimitive(PrimitiveType.Cube, "Far", m, new Vector3(0, 5, ahead), new Vector3(size, size, size));
        });
        using var owner = engine;
        // Keeps the far clip well beyond the boxes, so that one left out at 300 is left out
        // because of the fog.
        cam.FarClip = 2000f;
        // The other background differs from the fog's colour, so a fully fogged box would stand
        // out against it as a silhouette and must be drawn.
        cam.BackgroundColor = hazeBackground ? engine.RenderSettings.FogColor : new Color(0.1f, 0.2f, 0.6f);
        // The fog is within a colour step of full some 208 units out.
        Assert.InRange(RenderQueue.FogOutDistance(engine.RenderSettings), 200f, 215f);
        var q = new RenderQueue();
        q.Build(engine, cam);
        var pass = additive ? RenderPass.Additive : RenderPass.Opaque;
        Assert.Equal(drawn ? 1 : 0, Count(q, Primitives.Cube, pass));
        // Names the reason as well: a box dropped by culling or for its size would leave this
        // counter at 0.
        Assert.Equal(drawn ? 0 : 1, q.FoggedRenderers);
    }

    [Fact]
    public void AShadowsGroundIsLookedUpAgainOnlyWhenItsObjectMoves_OrAfterAFewFrames()
    {
        GameObject box = null!;
        int probes = 0;
        var (engine, cam) = Scene(s =>
        {
            // Counts its calls and gives the ground a step: height 0 up to x = 2, and 0.5 beyond.
            // The count shows when the queue asks, the height shows whether it uses the answer.
            s.Engine.RenderSettings.ShadowGround = (Vector3 from, out float y) => { probes++; y = from.X > 2f ? 0.5f : 0f; return true; };
            box = s.CreatePrimitive(PrimitiveType.Cube, "Box", new Material("Box"), new Vector3(0, 1, 5), castsShadow: true);
        });
        using var owner = engine;
        var q = new RenderQueue();
        for (int i = 0; i < 10; i++) q.Build(engine, cam);
        // Ten builds of a still box ask once; the nine after the first reuse the height found.
        Assert.Equal(1, probes);
        Assert.Equal(1, q.Shadows);
        // A shift of 0.05 is small enough to keep using the known ground, so the count stays at 1.
        box.Transform.Position = new Vector3(0.05f, 1, 5);
        q.Build(engine, cam);
        Assert.Equal(1, probes);
        // Moved onto the raised ground: looked up at once, and the shadow sits on it.
        box.Transform.Position = new Vector3(3f, 1, 5);
        q.Build(engine, cam);
        Assert.Equal(2, probes);
        var shadow = q.Batches.Single(b => b.Pass == RenderPass.Shadow);
        InstancePacking.Unpack(shadow.Instances[0], out var world, out _, out _, out _);
        // M42 is the vertical part of the matrix's translation: the raised ground at 0.5 plus the
        // lift of 0.03.
        Assert.Equal(0.53f, world.M42, 3);
        for (int i = 0; i < 30; i++) q.Build(engine, cam);
        // The box stood still for these 30 builds, yet one more lookup was made and only one: a
        // known height is refreshed after a while, so ground that changes under a still object is
        // noticed.
        Assert.Equal(3, probes);
    }
    // The camera stands at (0, 5, -10) looking down the road at (0, 0, 10); the ground lies at 0.
    [Theory]
    [InlineData(0f, 0.5f, 8f, 8f, true, true)]      // in view: looked up and drawn
    [InlineData(0f, 1f, -40f, 8f, false, false)]    // behind the camera, and so is its shadow
    [InlineData(300f, 1f, 20f, 8f, false, false)]   // far off to the side
    [InlineData(0f, 20f, 10f, 30f, true, true)]     // above the view: its shadow is on the ground in view
    [InlineData(0f, 40f, 10f, 8f, false, false)]    // above the view, its shadow faded out long before the ground
    [InlineData(0f, 20f, 10f, 8f, true, false)]     // above the view; ground it could shade is in view, it is too high
    public void AShadowCasterOutOfView_HasItsGroundLookedUpOnlyWhereItsShadowCouldShow(float x, float y, float z, float fadeHeight, bool probed, bool drawn)
    {
        int probes = 0;
        var (engine, cam) = Scene(s =>
        {
            s.Engine.RenderSettings.ShadowGround = (Vector3 from, out float ground) => { probes++; ground = 0f; return true; };
            // The fade height bounds how far below its object a shadow can still show. A box at 20
            // with a fade height of 30 can shade the ground at 0. A box at 40 with 8 reaches down
            // only to about 32, still above the view, so asking for its ground would be wasted.
            s.Engine.RenderSettings.ShadowFadeHeight = fadeHeight;
            s.CreatePrimitive(PrimitiveType.Cube, "Box", new Material("Box"), new Vector3(x, y, z), castsShadow: true);
        });
        using var owner = engine;
        var q = new RenderQueue();
        q.Build(engine, cam);
        // Probing and drawing are checked apart, because the last case needs the lookup to learn
        // that the ground is too far down for a shadow.
        Assert.Equal(probed, probes > 0);
        Assert.Equal(drawn ? 1 : 0, q.Shadows);
    }
}
