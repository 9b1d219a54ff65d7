/*
 * Draws real frames in a window and checks the pixels, the render statistics and the font cache,
 * then tests the window host's own behaviour around displays, input and exit codes. A window test
 * builds an engine, loads its scene and passes it to WindowHost.Run, whose OnFrame callback gets
 * the engine, the frame number counted from 1 and the backend. Captures and statistics have to be
 * taken inside that callback, while the window is open; the assertions mostly follow once Run has
 * returned its exit code. The skip attributes keep window tests from running where no display
 * answers.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Hosting;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;

namespace Tessar.Tests.Rendering;

/// <summary>A test that needs a window: skipped with a message where no display answers (run under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// The display is probed when the attribute is constructed. Skip stays null if one answers, and
    /// the test then runs as an ordinary fact; otherwise the probe's reason becomes part of the
    /// skip message.
    /// </summary>
    public WindowFactAttribute()
    {
        if (!DisplayProbe.IsAvailable(out string reason)) Skip = $"needs a window: {reason}";
    }
}

/// <summary>A window test with cases: skipped with a message where no display answers (run under xvfb-run).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// The same probe for tests with cases. Skip belongs to the whole theory, so without a display
    /// all its cases are skipped together.
    /// </summary>
    public WindowTheoryAttribute()
    {
        if (!DisplayProbe.IsAvailable(out string reason)) Skip = $"needs a window: {reason}";
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class and WindowHostTests,
/// which names the same collection, do not open windows at the same time.
/// </summary>
[Collection(OneWindow.Name)]
public class WindowTests
{
    /// <summary>
    /// Differs clearly from the colours of the things drawn in front of it, so a sample that misses
    /// its object cannot pass for a hit.
    /// </summary>
    static readonly Color Background = new(0.1f, 0.2f, 0.6f);

    /// <summary>Runs the scene in a window for a few frames and captures the last one.</summary>
    static (ScreenCapture Shot, T Seen) RunAndCapture<T>(Action<Scene> build, Func<Engine, T> look, int frames = 3, int width = 540, int height = 960)
    {
        using var engine = new Engine();
        engine.AddScene(s => build(s));
        engine.LoadSceneNow(0);
        ScreenCapture? shot = null;
        T seen = default!;
        // Run returns only when the window has closed, so shot and seen, which the callback fills,
        // are complete by the lines below. Multisampling is off, which leaves no blended samples
        // along the edges of objects.
        int code = WindowHost.Run(engine, new WindowOptions
        {
            Width = width,
            Height = height,
            MaxFrames = frames,
            Msaa = false,
            FixedDeltaTime = 1f / 60f,
            OnFrame = (e, f, backend) =>
            {
                // Frames count from 1, so this one is the last. The look function runs right after
                // the capture and before the engine is disposed, so the positions it works out
                // belong to the very picture that was taken.
                if (f != frames) return;
                shot = backend.CaptureScreen();
                seen = look(e);
            },
        });
        Assert.Equal(WindowHost.ExitOk, code);
        // A run could end well without ever reaching the wanted frame; this catches that before
        // the caller reads the shot.
        Assert.NotNull(shot);
        return (shot!, seen);
    }

    /// <summary>
    /// Unlit, so the colour on screen is the material's own whatever the light does. Fog would
    /// still tint it, which is why callers that compare marker colours switch it off.
    /// </summary>
    static void Marker(Scene s, string name, Vector3 at, Color color) =>
        s.CreatePrimitive(PrimitiveType.Cube, name, new Material(name, color) { Unlit = true }, at, new Vector3(0.5f, 0.5f, 0.5f));

    /// <summary>
    /// The orthographic size has no effect in a perspective view, so it can be set for both.
    /// </summary>
    static Camera AddCamera(Scene s, Vector3 at, Vector3 lookAt, bool ortho)
    {
        var cam = TestKit.AddCamera(s, at, lookAt, ortho);
        cam.BackgroundColor = Background;
        cam.OrthographicSize = 4f;
        return cam;
    }

    static void AssertColour(Color expected, Color actual, string what)
    {
        // Adds up the differences of the three channels, so 0.08 is the allowance for all of them
        // together, about 20 steps out of 255. Alpha is not compared.
        float d = MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B);
        Assert.True(d < 0.08f, $"{what}: expected {expected}, got {actual}");
    }

    public static TheoryData<bool> Projections => new() { false, true };

    /// <summary>Runs an empty scene in a small window for <paramref name="frames"/> frames and hands the fonts of the
    /// last one to <paramref name="look"/>.</summary>
    static int WithFonts(int frames, Action<RaylibFonts> look)
    {
        // Returns the host's exit code rather than checking it, so the caller can do that before
        // it judges what its callback recorded. The callback sees the fonts on the last frame
        // only; assertions on its findings belong after the return.
        using var engine = new Engine();
        engine.AddScene(_ => { });
        engine.LoadSceneNow(0);
        return WindowHost.Run(engine, new WindowOptions
        {
            Width = 320,
            Height = 320,
            MaxFrames = frames,
            Msaa = false,
            FixedDeltaTime = 1f / 60f,
            OnFrame = (_, frame, backend) => { if (frame == frames) look(backend.Fonts); },
        });
    }

    [WindowFact]
    public void ATextSizeLoadedWhenTheFontCacheIsFull_StaysLoadedForItsOwnDraw()
    {
        var held = new List<bool>();
        int loaded = 0;
        int code = WithFonts(1, fonts =>
        {
            // Sizes a few percent apart share a loaded size; over forty in a row, and from the cache's limit on every
            // new one evicts an older one.
            for (int px = 10; px < 200; px += 4)
            {
                fonts.Get(px, out _);
                held.Add(fonts.Holds(px));
            }
            loaded = fonts.LoadedSizes;
        });
        Assert.Equal(WindowHost.ExitOk, code);
        if (held.Count == 0) return;
        Assert.All(held, Assert.True);
        // The upper end is the cache's limit: 24 sizes may stay loaded out of all those asked for.
        Assert.InRange(loaded, 1, 24);
    }

    [WindowFact]
    public void ATextSizeNotLoadedYet_DrawsWithTheNearestLoadedSize_WhileItsOwnIsMadeAhead()
    {
        var seen = new List<string>();
        // The first frame loads every size it draws in place; from the second on, new sizes are made ahead.
        int code = WithFonts(2, fonts =>
        {
            // Without a font path there are no sizes to load. The list then stays empty and the
            // test ends early after checking the exit code.
            if (fonts.Path is null) return;
            var first = fonts.Resolve(20, out _);
            fonts.Outlined(first, 2);
            // Taken after the first font is in, so the differences reported below cover only the
            // two sizes asked for next.
            int loads = fonts.Loads;
            foreach (int px in new[] { 40, 12 })
            {
                var stand = fonts.ResolveForDrawing(px, out float scale);
                seen.Add($"{px} px drawn at {stand.Size} x {scale:F2}, loads +{fonts.Loads - loads}, baking {fonts.SizesBaking}");
            }
            // After this call both sizes have to be usable: loads have gone up by 2 and none is
            // still being made.
            fonts.FinishBaking();
            foreach (int px in new[] { 40, 12 })
            {
                var own = fonts.ResolveForDrawing(px, out _);
                // A texture id of 0 means no texture in OpenGL, so this tells whether the rim of 2
                // texels exists for this size.
                seen.Add($"{px} px drawn at {own.Size}, rim 2 ready {own.Outlined[2].Id != 0}");
            }
            seen.Add($"loads +{fonts.Loads - loads}, baking {fonts.SizesBaking}");
        });
        Assert.Equal(WindowHost.ExitOk, code);
        if (seen.Count == 0) return;
        // A size is loaded at the step it falls into, which need not be the size asked for, so the
        // expected lines take the step from the same function the fonts use.
        int step40 = RaylibFonts.SizeStep(40), step12 = RaylibFonts.SizeStep(12);
        Assert.Equal(new[]
        {
            // Nothing loads on this frame: the 20 px font stands in, scaled, while both sizes are made on another thread.
            "40 px drawn at 20 x 2.00, loads +0, baking 1",
            "12 px drawn at 20 x 0.60, loads +0, baking 2",
            // Then each draws with its own size, whose outlined copy for the rim already in use came with it.
            $"40 px drawn at {step40}, rim 2 ready True",
            $"12 px drawn at {step12}, rim 2 ready True",
            "loads +2, baking 0",
        }, seen);
    }

    /// <summary>Switches its label on at the third update, then pops it from half again its size back to its own over
    /// the next ten.</summary>
    sealed class PopLater : Component
    {
        public Text? Label;
        public int Updates;

        /// <summary>
        /// The third update gives pop = 0 and a scale of 1.5, the eighth 0.5 and 1.25, the
        /// thirteenth 1 and the label's own size. The clamp holds it there afterwards.
        /// </summary>
        protected internal override void Update()
        {
            Updates++;
            if (Label is null || Updates < 3) return;
            Label.GameObject.SetActive(true);
            float pop = Math.Clamp((Updates - 3) / 10f, 0f, 1f);
            Label.GetComponent<RectTransform>()!.Scale = new Vector2(1.5f + (1f - 1.5f) * pop);
        }
    }

    [WindowFact]
    public void AnOutlinedLabelThatPopsLater_HasEverySizeAndRimItIsDrawnAtReadyFromTheLoad_AndMakesNoneMidRun()
    {
        // Switched off while the run loads, then shown popping from 1.5x to 1x: every size step it passes through,
        // with the rim its outline needs there, is made while loading, so no frame of the pop makes one.
        const int frames = 16;
        // The pop is over at the thirteenth update, so the 16 frames see it from beginning to end.
        var seen = new List<string>();
        // The value -1 means the first frame measured nothing, which happens when there is no font
        // path; the test then stops after the exit code.
        int loadsAtStart = -1, loadsAfter = -1, inPlaceAtStart = -1, inPlaceAfter = -1;
        Canvas? canvas = null;
        using var engine = new Engine();
        engine.AddScene(s =>
        {
            canvas = UiFactory.CreateCanvas(s);
            // A first label showing from the start, so that later sizes are made ahead rather than in place.
            UiFactory.CreateText(canvas.Transform, "Title", "TITLE", 40, Color.White, new Vector2(540, 1700), new Vector2(600, 100));
            var label = UiFactory.CreateText(canvas.Transform, "Number", "-30", 64, Color.White, new Vector2(540, 960), new Vector2(320, 110));
            label.Outline = true;
            label.OutlineWidth = 4f;
            // Announces the largest scale the label will be drawn at. It has to match the 1.5 that
            // PopLater starts from, as the sizes checked below run up to that factor.
            label.GrowsTo = 1.5f;
            label.GameObject.SetActive(false);
            // The component sits on an object of its own, not on the label's, which starts
            // switched off.
            s.Create("Pop").AddComponent<PopLater>().Label = label;
        });
        engine.LoadSceneNow(0);
        int code = WindowHost.Run(engine, new WindowOptions
        {
            MaxFrames = frames,
            Msaa = false,
            FixedDeltaTime = 1f / 60f,
            OnFrame = (e, f, backend) =>
            {
                var fonts = backend.Fonts;
                if (fonts.Path is null) return;
                // The first frame comes before the third update that shows the label, so whatever
                // is found ready here was made while it was still hidden.
                if (f == 1)
                {
                    // What a run's loading does once the window draws.
                    ScenePreload.Preload(e);
                    fonts.FinishBaking();
                    loadsAtStart = fonts.Loads;
                    inPlaceAtStart = fonts.LoadsInPlace;
                    // Turns canvas units into screen pixels. At a factor of 0.5, for example, the
                    // 64-unit label would pass through the sizes from 32 up to 48 pixels.
                    float ppu = canvas!.ScaleFactor;
                    for (int px = (int)MathF.Round(64 * ppu); px <= (int)MathF.Ceiling(64 * 1.5f * ppu); px++)
                    {
                        // Drawn with the size step at or above it, whose texels the rim is counted in.
                        int rim = Math.Clamp((int)MathF.Round(4f * RaylibFonts.SizeStep(px) / 64f), 1, RaylibFonts.MaxOutlineTexels);
                        // The outline is 4 units wide at a font size of 64 and shrinks or grows
                        // with the loaded size: a step of 32 needs a rim of 2 texels, a step of 48
                        // one of 3, and never less than 1.
                        seen.Add($"{px} px loaded {fonts.Holds(px)}, rim {rim} ready {fonts.HoldsOutlined(px, rim)}");
                    }
                }
                if (f == frames)
                {
                    loadsAfter = fonts.Loads;
                    inPlaceAfter = fonts.LoadsInPlace;
                }
            },
        });
        Assert.Equal(WindowHost.ExitOk, code);
        if (loadsAtStart < 0) return;
        Assert.NotEmpty(seen);
        // A size or rim that is not ready puts "False" into its line, and the failure message then
        // shows which one it was.
        Assert.All(seen, line => Assert.DoesNotContain("False", line));
        // Neither count may change between the first frame and the last. The total would reveal a
        // size made ahead during the pop, the second one a size loaded in place in the middle of a
        // frame.
        Assert.Equal(loadsAtStart, loadsAfter);
        Assert.Equal(inPlaceAtStart, inPlaceAfter);
    }

    [WindowFact]
    public void MarkersAppearAtThePixelsWorldToScreenPointGives()
    {
        // Both projections are tried because a world point reaches its pixel by a different
        // calculation in each.
        foreach (bool ortho in new[] { false, true })
        {
            var markers = new (string Name, Vector3 At, Color Color)[]
            {
                ("Right", new Vector3(2.5f, 1f, 5f), new Color(1, 0, 0)),
                ("Left", new Vector3(-2.5f, 1.5f, 7f), new Color(0, 1, 0)),
                ("Low", new Vector3(0.5f, -1.2f, 3f), new Color(1, 1, 0)),
            };
            var (shot, points) = RunAndCapture(s =>
            {
                s.Engine.RenderSettings.FogEnabled = false;
                // The tag is how RenderSettings.MainCamera finds this camera; the callback below
                // relies on it for its screen points.
                AddCamera(s, new Vector3(1, 4, -8), new Vector3(0, 0.5f, 6), ortho).GameObject.Tag = Camera.MainCameraTag;
                foreach (var m in markers) Marker(s, m.Name, m.At, m.Color);
            }, e => markers.Select(m => e.RenderSettings.MainCamera!.WorldToScreenPoint(m.At)).ToArray());

            for (int i = 0; i < markers.Length; i++)
                AssertColour(markers[i].Color, shot.AtScreenPoint(new Vector2(points[i].X, points[i].Y)), $"{markers[i].Name} marker ({(ortho ? "orthographic" : "perspective")})");
            // The colour checks trust WorldToScreenPoint. If drawing and function were mirrored
            // alike they would still agree, so left and right are checked on their own.
            Assert.True(points[0].X > shot.Width / 2f, "the marker on the right is drawn on the right");
            Assert.True(points[1].X < shot.Width / 2f, "the marker on the left is drawn on the left");
            // The indexer counts pixels from the top left, whereas AtScreenPoint counts from the
            // bottom left. This sample is in the top left corner, away from the markers.
            AssertColour(Background, shot[2, 2], "background");
        }
    }

    [WindowFact]
    public void EachBatchDrawsItsOwnInstancesFromTheFramesSharedInstanceBuffer()
    {
        // Three meshes, two or three places each: every batch reads its own stretch of the
        // one instance buffer, so each colour must land where its own object stands, frame after frame.
        var things = new (PrimitiveType Shape, Vector3 At, Color Color)[]
        {
            (PrimitiveType.Cube, new Vector3(-2.5f, 2f, 6f), new Color(1, 0, 0)),
            (PrimitiveType.Cube, new Vector3(2.5f, -2f, 6f), new Color(1, 1, 0)),
            (PrimitiveType.Sphere, new Vector3(-2.5f, -2f, 6f), new Color(0, 1, 0)),
            (PrimitiveType.Sphere, new Vector3(0f, 0f, 6f), new Color(1, 0, 1)),
            (PrimitiveType.Sphere, new Vector3(2.5f, 2f, 6f), new Color(0, 1, 1)),
            (PrimitiveType.Cylinder, new Vector3(0f, 2.5f, 6f), new Color(1, 1, 1)),
            (PrimitiveType.Cylinder, new Vector3(0f, -2.5f, 6f), new Color(1, 0.5f, 0)),
        };
        // Seven instances in three meshes share the buffer. Four frames are drawn and the last is
        // captured, so the buffer has been filled several times by then.
        var (shot, points) = RunAndCapture(s =>
        {
            s.Engine.RenderSettings.FogEnabled = false;
            AddCamera(s, new Vector3(0, 0, -4), new Vector3(0, 0, 6), ortho: false).GameObject.Tag = Camera.MainCameraTag;
            foreach (var t in things)
                s.CreatePrimitive(t.Shape, t.Shape + " " + t.Color, new Material("M", t.Color) { Unlit = true }, t.At, new Vector3(1.2f, 1.2f, 1.2f));
        }, e => things.Select(t => e.RenderSettings.MainCamera!.WorldToScreenPoint(t.At)).ToArray(), frames: 4);
        // A batch that read from the wrong place in the buffer would draw its mesh with another's
        // position or colour, and at least one of these samples would miss.
        for (int i = 0; i < things.Length; i++)
            AssertColour(things[i].Color, shot.AtScreenPoint(new Vector2(points[i].X, points[i].Y)), $"{things[i].Shape} at {things[i].At}");
        AssertColour(Background, shot[2, 2], "background");
    }

    /// <summary>Moves every thing it is given to the mirror place across x at its fourth update, and switches the
    /// crowd on then.</summary>
    sealed class MirrorOnce : Component
    {
        public readonly List<GameObject> Things = new();
        public GameObject? Crowd;
        int updates;

        protected internal override void Update()
        {
            // Counts first and compares afterwards, so the move happens in the fourth update and
            // in no other.
            if (++updates != 4) return;
            // Only x changes sign. None of the things stands at x = 0, so all of them really move.
            foreach (var t in Things) t.Transform.Position = t.Transform.Position with { X = -t.Transform.Position.X };
            Crowd?.SetActive(true);
        }
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThingsThatMoveWhileTheInstanceBufferIsMadeBigger_DrawWhereTheyAreNow_WhetherMeshesKeepTheirInstanceAttributesOrNot(bool keep)
    {
        // Seven things of three meshes draw a few frames from a small instance buffer; then, in one frame, they all
        // move and a crowd of 1,156 more instances of the same cube comes on, so the buffer is made anew and bigger.
        // A vertex array still pointing at the old buffer would draw its mesh where the things stood before.
        var things = new (PrimitiveType Shape, Vector3 At, Color Color)[]
        {
            (PrimitiveType.Cube, new Vector3(-2.5f, 2f, 6f), new Color(1, 0, 0)),
            (PrimitiveType.Cube, new Vector3(2.5f, -2f, 6f), new Color(1, 1, 0)),
            (PrimitiveType.Sphere, new Vector3(-2.5f, -2f, 6f), new Color(0, 1, 0)),
            (PrimitiveType.Sphere, new Vector3(-1f, 0f, 6f), new Color(1, 0, 1)),
            (PrimitiveType.Sphere, new Vector3(2.5f, 2f, 6f), new Color(0, 1, 1)),
            (PrimitiveType.Cylinder, new Vector3(-1f, 2.5f, 6f), new Color(1, 1, 1)),
            (PrimitiveType.Cylinder, new Vector3(1f, -2.5f, 6f), new Color(1, 0.5f, 0)),
        };
        // The change comes with the fourth update, so there are frames drawn from the small buffer
        // before it and from the bigger one after it.
        const int frames = 7;
        bool kept = false;
        int instances = 0;
        using var engine = new Engine();
        engine.AddScene(s =>
        {
            s.Engine.RenderSettings.FogEnabled = false;
            AddCamera(s, new Vector3(0, 0, -4), new Vector3(0, 0, 6), ortho: false).GameObject.Tag = Camera.MainCameraTag;
            var mirror = s.Create("Mirror").AddComponent<MirrorOnce>();
            foreach (var t in things)
                mirror.Things.Add(s.CreatePrimitive(t.Shape, t.Shape + " " + t.Color, new Material("M", t.Color) { Unlit = true }, t.At, new Vector3(1.2f, 1.2f, 1.2f)));
            var crowd = s.Create("Crowd");
            // The crowd has the background's colour, is unlit and stands at z = 12, behind the
            // things at 6. It fills the instance buffer without being seen, so the picture shows
            // only where the things are.
            var hidden = new Material("Crowd", Background) { Unlit = true };
            for (int i = 0; i < 34 * 34; i++)
                s.CreatePrimitive(PrimitiveType.Cube, "Crowd " + i, hidden, new Vector3(-4.6f + (i % 34) * 0.28f, -4.6f + (i / 34) * 0.28f, 12f), new Vector3(0.15f, 0.15f, 0.15f), crowd.Transform);
            // Switched off once its members exist, so the first frames draw without them and the
            // buffer starts out small.
            crowd.SetActive(false);
            mirror.Crowd = crowd;
        });
        engine.LoadSceneNow(0);
        ScreenCapture? shot = null;
        Vector3[] points = [];
        int code = WindowHost.Run(engine, new WindowOptions
        {
            MaxFrames = frames,
            Msaa = false,
            FixedDeltaTime = 1f / 60f,
            OnFrame = (e, f, backend) =>
            {
                // Set again in each callback, so it is in force from early on and well before the
                // buffer grows.
                backend.KeepInstanceAttributes = keep;
                if (f != frames) return;
                // Read back rather than taken for granted, because the assertion below has to know
                // which of the two ways was really in use.
                kept = backend.KeepInstanceAttributes;
                instances = backend.LastStats.Instances;
                shot = backend.CaptureScreen();
                // The expected places come from the starting table with x mirrored and not from
                // the objects, so a thing that failed to move is caught too.
                points = things.Select(t => e.RenderSettings.MainCamera!.WorldToScreenPoint(t.At with { X = -t.At.X })).ToArray();
            },
        });
        Assert.Equal(WindowHost.ExitOk, code);
        // The window tests' GL (a software one) can draw from a given instance, so both ways are really taken.
        Assert.Equal(keep, kept);
        // The crowd has 34 * 34 = 1,156 members and the things add 7. A count above 1,024 can be
        // reached only with the crowd drawn.
        Assert.True(instances > 1024, $"the crowd is drawn: {instances} instances");
        for (int i = 0; i < things.Length; i++)
            AssertColour(things[i].Color, shot!.AtScreenPoint(new Vector2(points[i].X, points[i].Y)), $"{things[i].Shape} moved from {things[i].At}");
        AssertColour(Background, shot![2, 2], "background");
    }

    [WindowFact]
    public void HandingTheDrawsToTheGlMidFrame_DrawsTheSamePicture_AndFlushesAsTheBudgetSays()
    {
        // Many small draws of several meshes and passes, with the UI on top: flushing between any two of them must
        // leave every GL state as it was, so the picture is the one drawn with no flush at all.
        (ScreenCapture Shot, RenderStats Stats) Draw(int budget, bool whenBehind)
        {
            using var engine = new Engine();
            engine.AddScene(s =>
            {
                s.Engine.RenderSettings.FogEnabled = false;
                AddCamera(s, new Vector3(0, 0, -4), new Vector3(0, 0, 6), ortho: false).GameObject.Tag = Camera.MainCameraTag;
                var shapes = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder };
                for (int i = 0; i < 12; i++)
                {
                    // Four columns at x = -3, -1, 1 and 3 in three rows at y = -2.5, 0 and 2.5.
                    // None hides another.
                    var at = new Vector3(-3f + (i % 4) * 2f, -2.5f + (i / 4) * 2.5f, 6f);
                    // The cubes, where i % 3 is 0, get an alpha of 0.5 and the spheres and
                    // cylinders stay solid. This makes three batches in two passes.
                    var material = new Material("M" + i, new Color((i % 3) / 2f, (i % 4) / 3f, 1f - (i % 2), i % 3 == 0 ? 0.5f : 1f));
                    s.CreatePrimitive(shapes[i % 3], "Thing " + i, material, at, new Vector3(1.2f, 1.2f, 1.2f));
                }
                var canvas = UiFactory.CreateCanvas(s);
                UiFactory.CreateImage(canvas.Transform, "Panel", new Color(1, 0.5f, 0), new Vector2(100, 1400), new Vector2(400, 200), anchor: Vector2.Zero);
                UiFactory.CreateText(canvas.Transform, "Label", "FLUSH", 120, Color.White, new Vector2(100, 600), new Vector2(880, 200), anchor: Vector2.Zero);
            });
            engine.LoadSceneNow(0);
            ScreenCapture? shot = null;
            RenderStats stats = default;
            int code = WindowHost.Run(engine, new WindowOptions
            {
                MaxFrames = 4,
                Msaa = false,
                FixedDeltaTime = 1f / 60f,
                OnFrame = (_, f, backend) =>
                {
                    // Set from the callback, so the first frame still runs with the backend's own
                    // values and the captured fourth one with these.
                    backend.Flush.Vertices = budget;
                    backend.FlushWhenBehind = whenBehind;
                    if (f == 4) { shot = backend.CaptureScreen(); stats = backend.LastStats; }
                },
            });
            Assert.Equal(WindowHost.ExitOk, code);
            return (shot!, stats);
        }

        // Three runs of the same scene: no flushing, a flush whenever a single vertex has been
        // drawn, and the same budget but with a flush put off while the GL is still behind.
        var (none, noneStats) = Draw(0, whenBehind: false);
        var (every, everyStats) = Draw(1, whenBehind: true);
        var (fenced, fencedStats) = Draw(1, whenBehind: false);
        Assert.Equal(0, noneStats.Flushes);
        // One vertex of budget: a flush after every scene draw (all but the UI's two runs, its panel and its text),
        // none left over for before the UI.
        Assert.Equal(noneStats.DrawCalls, everyStats.DrawCalls);
        // Three scene batches plus the panel and the text make five calls. With fewer there would
        // be too little to flush between.
        Assert.True(everyStats.DrawCalls >= 5, $"three meshes and two passes: {everyStats}");
        Assert.Equal(everyStats.DrawCalls - 2, everyStats.Flushes);
        // Waiting for the GL to catch up puts some of them off; every draw still either flushes or waits.
        Assert.InRange(fencedStats.Flushes + fencedStats.FlushesPutOff, everyStats.Flushes, everyStats.Flushes + 1);
        int differing = 0;
        // Compares every third pixel in both directions, and exactly: the flushes must not change
        // a colour even slightly.
        for (int y = 0; y < none.Height; y += 3)
            for (int x = 0; x < none.Width; x += 3)
                if (none[x, y] != every[x, y] || none[x, y] != fenced[x, y]) differing++;
        Assert.Equal(0, differing);
    }

    /// <summary>Steps one place to the right each update, and counts its updates.</summary>
    sealed class Stepper : Component
    {
        public int Updates;

        /// <summary>
        /// Gives the place from the number of updates alone, so a test can tell where the cube
        /// belongs on any frame. Neighbouring places are 0.5 apart and the cube is 0.4 wide, so the
        /// middle of one place is not covered by a cube standing at the next.
        /// </summary>
        public static Vector3 At(int updates) => new(-3f + 0.5f * updates, 0f, 6f);

        protected internal override void Update()
        {
            Updates++;
            Transform.Position = At(Updates);
        }
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryFrameShowsTheStateItsOwnUpdateLeft_WhetherTheNextUpdateRunsBeforeTheSwapOrAfter(bool updateWhileDrawing)
    {
        const int Frames = 9;
        using var engine = new Engine();
        Stepper stepper = null!;
        engine.AddScene(s =>
        {
            s.Engine.RenderSettings.FogEnabled = false;
            AddCamera(s, new Vector3(0, 0, -4), new Vector3(0, 0, 6), ortho: false).GameObject.Tag = Camera.MainCameraTag;
            var cube = s.CreatePrimitive(PrimitiveType.Cube, "Stepper", new Material("Red", new Color(1, 0, 0)) { Unlit = true }, Stepper.At(0), new Vector3(0.4f, 0.4f, 0.4f));
            stepper = cube.AddComponent<Stepper>();
        });
        engine.LoadSceneNow(0);
        var seen = new List<string>();
        // The process id and the case's flag keep the file names apart when runs overlap.
        string path = Path.Combine(Path.GetTempPath(), $"tessar-order-{Environment.ProcessId}-{updateWhileDrawing}.png");
        // There is no MaxFrames here: the run ends after the screenshot's frame. The picture
        // itself is not looked at, so the file is simply deleted afterwards.
        int code = WindowHost.Run(engine, new WindowOptions
        {
            Msaa = false,
            FixedDeltaTime = 1f / 60f,
            UpdateWhileDrawing = updateWhileDrawing,
            ScreenshotPath = path,
            ScreenshotFrame = Frames,
            OnFrame = (e, f, backend) =>
            {
                var shot = backend.CaptureScreen();
                var cam = e.RenderSettings.MainCamera!;
                // Frame f has to show the state after f updates. The places one update later and
                // one earlier are sampled too, so a picture that runs ahead or lags behind is told
                // apart from the right one.
                var here = cam.WorldToScreenPoint(Stepper.At(f));
                var next = cam.WorldToScreenPoint(Stepper.At(f + 1));
                var before = cam.WorldToScreenPoint(Stepper.At(f - 1));
                bool drawnHere = shot.AtScreenPoint(new Vector2(here.X, here.Y)).R > 0.9f;
                bool drawnAside = shot.AtScreenPoint(new Vector2(next.X, next.Y)).R > 0.9f || shot.AtScreenPoint(new Vector2(before.X, before.Y)).R > 0.9f;
                // The update count is part of the line, so the callback must also come before the
                // next update has run, in both modes.
                seen.Add($"frame {f}: {stepper.Updates} updates, drawn {(drawnHere && !drawnAside ? "where they left it" : "elsewhere")}");
            },
        });
        File.Delete(path);
        Assert.Equal(WindowHost.ExitOk, code);
        Assert.Equal(Enumerable.Range(1, Frames).Select(f => $"frame {f}: {f} updates, drawn where they left it"), seen);
        // The window stops after the screenshot's frame without updating a frame it will never show.
        Assert.Equal(Frames, stepper.Updates);
    }

    [WindowFact]
    public void TheFaceTurnedToTheLightIsTheBrightOne()
    {
        var (shot, p) = RunAndCapture(s =>
        {
            s.Engine.RenderSettings.FogEnabled = false;
            s.Engine.RenderSettings.LightDirection = new Vector3(-1, 0, 0); // shining from +X toward -X
            // From this corner the camera sees the face toward +X, which the light meets head on,
            // and the one toward -Z, which is turned away from it.
            AddCamera(s, new Vector3(3, 1.2f, -3), Vector3.Zero, false).GameObject.Tag = Camera.MainCameraTag;
            s.CreatePrimitive(PrimitiveType.Cube, "Box", new Material("White"), Vector3.Zero, new Vector3(2, 2, 2));
        }, e =>
        {
            var cam = e.RenderSettings.MainCamera!;
            // The cube is 2 units wide, so its faces lie 1 unit from the middle and these points
            // are the centres of three of them.
            return (Lit: cam.WorldToScreenPoint(new Vector3(1, 0, 0)), Unlit: cam.WorldToScreenPoint(new Vector3(0, 0, -1)), Top: cam.WorldToScreenPoint(new Vector3(0, 1, 0)));
        });
        var lit = shot.AtScreenPoint(new Vector2(p.Lit.X, p.Lit.Y));
        var unlit = shot.AtScreenPoint(new Vector2(p.Unlit.X, p.Unlit.Y));
        // Guards the samples themselves: if the view were mirrored, the two faces would be swapped
        // and the brightness compared the wrong way round.
        Assert.True(p.Lit.X > p.Unlit.X, "the +X face is on the right");
        Assert.True(lit.R > unlit.R + 0.3f, $"lit {lit} should be much brighter than unlit {unlit}");
        // Keeps the comparison above from being met by a shaded face that is simply black.
        Assert.True(unlit.R > 0.2f, "ambient light still shows the shaded face");
    }

    [WindowFact]
    public void UiImagesAndTextsDrawOnTopOfTheSceneWhereTheirRectanglesAre()
    {
        var (shot, _) = RunAndCapture(s =>
        {
            AddCamera(s, new Vector3(0, 0, -5), Vector3.Zero, false);
            // The wall fills the view with grey, so the samples beside the panel show scene
            // pixels, and the panel has to be drawn over the 3D picture.
            s.CreatePrimitive(PrimitiveType.Cube, "Wall", new Material("Wall", new Color(0.5f, 0.5f, 0.5f)) { Unlit = true }, Vector3.Zero, new Vector3(20, 20, 1));
            var canvas = UiFactory.CreateCanvas(s);
            // Canvas (100..500, 1400..1600) → pixels x 50..250, y from top 160..260.
            UiFactory.CreateImage(canvas.Transform, "Panel", new Color(1, 0.5f, 0), new Vector2(100, 1400), new Vector2(400, 200), anchor: Vector2.Zero);
            var half = UiFactory.CreateImage(canvas.Transform, "Gauge", new Color(0, 1, 0), new Vector2(600, 1400), new Vector2(400, 200), anchor: Vector2.Zero);
            // The gauge covers pixels x 300..500 and is filled from the left up to 400. The
            // samples at 330 and 450 fall on either side of that limit.
            half.Filled(FillMethod.Horizontal, FillOrigin.Left, 0.5f);
            UiFactory.CreateText(canvas.Transform, "Label", "HELLO", 120, Color.White, new Vector2(100, 600), new Vector2(880, 200), anchor: Vector2.Zero);
        }, e => 0);

        var wall = new Color(0.5f, 0.5f, 0.5f);
        AssertColour(new Color(1, 0.5f, 0), shot[150, 210], "panel centre");
        AssertColour(wall, shot[40, 210], "left of the panel");
        AssertColour(new Color(0, 1, 0), shot[330, 210], "filled half of the gauge");
        AssertColour(wall, shot[450, 210], "empty half of the gauge");
        int white = 0;
        // Canvas (100..980, 600..800) → pixels x 50..490, rows from the top 560..660.
        for (int y = 560; y < 660; y += 2)
            for (int x = 50; x < 490; x += 2)
                if (shot[x, y].R > 0.9f && shot[x, y].G > 0.9f && shot[x, y].B > 0.9f) white++;
        // 50 rows of 220 samples are looked at, so 300 is a small share: enough to show that
        // letters are there without tying the test to their exact shapes.
        Assert.True(white > 300, $"the label's letters should show ({white} white samples)");
    }

    [WindowFact]
    public void AScreenOfOutlinedShadowedLabelsAndPanels_DrawsInOneCallPerTexture_WithItsRimsShowing()
    {
        RenderStats stats = default;
        ScreenCapture? shot = null;
        using var engine = new Engine();
        engine.AddScene(s =>
        {
            AddCamera(s, new Vector3(0, 0, -5), Vector3.Zero, false);
            s.CreatePrimitive(PrimitiveType.Cube, "Wall", new Material("Wall", new Color(0.5f, 0.5f, 0.5f)) { Unlit = true }, Vector3.Zero, new Vector3(20, 20, 1));
            var canvas = UiFactory.CreateCanvas(s);
            for (int i = 0; i < 6; i++)
                UiFactory.CreateImage(canvas.Transform, "Panel " + i, new Color(0.2f, 0.2f, 0.2f), new Vector2(40 + i * 160, 1700), new Vector2(140, 140), Sprite.RoundedRect(30), Vector2.Zero);
            for (int i = 0; i < 12; i++)
            {
                var label = UiFactory.CreateText(canvas.Transform, "Label " + i, "WAVE " + i, 80, Color.White, new Vector2(540, 200 + i * 110), new Vector2(900, 100), anchor: new Vector2(0, 0));
                // Outline and shadow would be extra passes over the same letters if they were
                // drawn apart. All the labels have both, so the limit on draw calls below covers
                // them.
                label.Outline = true;
                label.OutlineWidth = 5f;
                label.OutlineColor = new Color(1f, 0f, 0f);
                label.Shadow = true;
            }
        });
        engine.LoadSceneNow(0);
        int code = WindowHost.Run(engine, new WindowOptions
        {
            MaxFrames = 3,
            Msaa = false,
            FixedDeltaTime = 1f / 60f,
            OnFrame = (_, f, backend) =>
            {
                if (f != 3) return;
                // The statistics and the picture are taken in the same callback, so the count of
                // calls belongs to the frame whose rims are checked.
                stats = backend.LastStats;
                shot = backend.CaptureScreen();
            },
        });
        Assert.Equal(WindowHost.ExitOk, code);
        Assert.NotNull(shot);
        // The wall, the panels (one run on the white texture), the labels (one run on their size's outlined atlas).
        Assert.Equal(12, stats.Texts);
        // Twelve labels and six panels add at most two calls to the wall's one. A label that broke
        // the run, for instance by changing texture, would push the number past 3.
        Assert.InRange(stats.DrawCalls, 2, 3);
        int white = 0, red = 0;
        for (int y = 300; y < 940; y += 2)
            for (int x = 20; x < 520; x += 2)
            {
                // Samples are sorted into near white for the letters and near red for their rims.
                // Blended pixels between the two, the wall and the panels count as neither.
                var c = shot![x, y];
                if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) white++;
                else if (c.R > 0.8f && c.G < 0.25f && c.B < 0.25f) red++;
            }
        Assert.True(white > 400, $"the letters should show ({white} white samples)");
        Assert.True(red > 200, $"the letters' red rims should show ({red} red samples)");
    }

    [WindowFact]
    public void AUiThatChangesBetweenFrames_ShowsEachChangeWhereverInItsListItFalls()
    {
        // Three panels in a row: one changing in the middle of the list, at its start, one going away and coming back,
        // with a label's text growing and shrinking; every frame must show the UI as it stands, nothing of the one before.
        var red = new Color(1, 0, 0);
        var green = new Color(0, 1, 0);
        var blue = new Color(0, 0, 1);
        var white = Color.White;
        // An entry gives the frame on which its state is checked, the change that leads to it and
        // the colours expected, where null means the panel is gone and the wall shows. The changes
        // build on one another, so their order matters.
        var steps = new (int Frame, Action<Image[], Text> Change, Color?[] Expected)[]
        {
            (2, (_, _) => { }, [red, red, red]),
            (4, (p, _) => p[1].Color = green, [red, green, red]),
            (6, (p, t) => { p[2].GameObject.SetActive(false); p[0].Color = blue; t.Value = "A MUCH LONGER LINE"; }, [blue, green, null]),
            (8, (p, t) => { p[2].Color = white; p[2].GameObject.SetActive(true); t.Value = "X"; }, [blue, green, white]),
        };
        var backdrop = new Color(0.5f, 0.5f, 0.5f);
        Image[] panels = [];
        Text label = null!;
        using var engine = new Engine();
        engine.AddScene(s =>
        {
            AddCamera(s, new Vector3(0, 0, -5), Vector3.Zero, false);
            s.CreatePrimitive(PrimitiveType.Cube, "Wall", new Material("Wall", backdrop) { Unlit = true }, Vector3.Zero, new Vector3(20, 20, 1));
            var canvas = UiFactory.CreateCanvas(s);
            panels = Enumerable.Range(0, 3).Select(i =>
                UiFactory.CreateImage(canvas.Transform, "Panel " + i, red, new Vector2(60 + i * 340, 1400), new Vector2(280, 200), anchor: Vector2.Zero)).ToArray();
            label = UiFactory.CreateText(canvas.Transform, "Label", "X", 80, Color.White, new Vector2(100, 600), new Vector2(880, 200), anchor: Vector2.Zero);
        });
        engine.LoadSceneNow(0);
        var seen = new List<string>();
        var letters = new Dictionary<int, int>();
        int code = WindowHost.Run(engine, new WindowOptions
        {
            MaxFrames = steps[^1].Frame,
            Msaa = false,
            FixedDeltaTime = 1f / 60f,
            OnFrame = (_, f, backend) =>
            {
                // A change made now is drawn two frames on, where it is checked.
                int at = Array.FindIndex(steps, st => st.Frame == f);
                if (at >= 0)
                {
                    var shot = backend.CaptureScreen();
                    for (int i = 0; i < 3; i++)
                    {
                        // Canvas x 60 + i * 340 .. +280, y 1400..1600 -> pixels from the top 160..260.
                        var c = shot[(60 + i * 340 + 140) / 2, 210];
                        var expected = steps[at].Expected[i] ?? backdrop;
                        float d = MathF.Abs(expected.R - c.R) + MathF.Abs(expected.G - c.G) + MathF.Abs(expected.B - c.B);
                        // Mismatches are collected rather than thrown from the callback, so the
                        // run finishes and all of them are reported together. The allowance is the
                        // same as in AssertColour.
                        if (d > 0.08f) seen.Add($"frame {f}: panel {i} is {c}, not {expected}");
                    }
                    // The label's rectangle: canvas (100..980, 600..800) -> pixels x 50..490, rows 560..660.
                    int lit = 0;
                    for (int y = 560; y < 660; y += 2)
                        for (int x = 50; x < 490; x += 2)
                            if (shot[x, y].R > 0.9f && shot[x, y].G > 0.9f && shot[x, y].B > 0.9f) lit++;
                    letters[f] = lit;
                }
                // Runs after the check, so the picture just judged is not affected. At frame 4,
                // for instance, the green panel is checked first and then the change for frame 6
                // is made. The first entry's change does nothing and is not needed.
                if (at + 1 < steps.Length && steps[at + 1].Frame == f + 2) steps[at + 1].Change(panels, label);
            },
        });
        Assert.Equal(WindowHost.ExitOk, code);
        Assert.Empty(seen);
        // The long line must leave more than three times the lit samples of the single "X".
        // Leftover letters would raise the second count, and a label that vanished would make it
        // 0.
        Assert.True(letters[6] > 3 * letters[8] && letters[8] > 0, $"the long line, then one letter in its place: {string.Join(", ", letters)}");
    }

    [WindowFact]
    public void TheDemoSceneRendersAndTheScreenshotIsWritten()
    {
        string path = Path.Combine(Path.GetTempPath(), $"tessar-demo-{Environment.ProcessId}.png");
        // Removes a file left by an earlier run, which could otherwise pass for this one's
        // screenshot. Deleting a file that does not exist is no error.
        File.Delete(path);
        using var engine = new Engine();
        engine.AddScene(DemoScene.Build);
        engine.LoadSceneNow(0);
        ScreenCapture? shot = null;
        RenderStats stats = default;
        // The -1 stays in place if frame 89 is not reached, and then the check for zero bytes
        // fails instead of passing unmeasured.
        long allocStart = 0, allocated = -1;
        int code = WindowHost.Run(engine, new WindowOptions
        {
            ScreenshotPath = path,
            ScreenshotFrame = 90,
            FixedDeltaTime = 1f / 60f,
            TargetFps = 0,
            OnFrame = (e, f, b) =>
            {
                // Captured long before the measuring begins at frame 60, because taking a picture
                // allocates.
                if (f == 10) { shot = b.CaptureScreen(); stats = b.LastStats; }
                // Warm by frame 60; from then on a frame of the whole demo (3D, shadows, particles, texts) allocates nothing.
                if (f == 60) allocStart = GC.GetAllocatedBytesForCurrentThread();
                // Ends one frame before the screenshot is written, so that work is not counted.
                // The counter covers just the thread that runs the callback, over the 29 frames
                // from 61 to 89.
                if (f == 89) allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            },
        });
        Assert.Equal(0, allocated);
        Assert.Equal(WindowHost.ExitOk, code);
        Assert.True(File.Exists(path) && new FileInfo(path).Length > 10_000, "screenshot written");
        File.Delete(path);
        Assert.NotNull(shot);
        AssertColour(DemoScene.Sky, shot![5, 5], "sky at the top");
        // The button spans canvas y 220..370 at the bottom centre: pixel (270, 147) from the bottom-left.
        AssertColour(new Color(0.95f, 0.55f, 0.1f), shot.AtScreenPoint(new Vector2(270, 130)), "the button");
        // Over a hundred instances in fewer than twenty calls is possible only if objects share
        // draws.
        Assert.True(stats.Instances > 100 && stats.DrawCalls < 20, $"batched: {stats}");
        Assert.True(stats.Shadows > 10 && stats.Texts >= 3);
    }
}

/// <summary>
/// Tests of the host around the drawing: taking turns for the window, doing without a display, and
/// translating mouse and keys. It shares its collection with WindowTests so that their windows do
/// not overlap.
/// </summary>
[Collection(OneWindow.Name)]
public class WindowHostTests
{
    // A window opens right after the probe, and each closes before the next opens. A display server left without
    // clients resets and refuses connections for a moment; the windowing library does not survive a refusal.
    [WindowFact]
    public void TheDisplayAnswersEveryTimeWhenProbedAgainAndAgain()
    {
        // Many probes in quick succession, because a display that refuses only for a moment would
        // slip past a single one.
        for (int i = 0; i < 300; i++)
            Assert.True(DisplayProbe.IsAvailable(out string reason), $"probe {i + 1}: {reason}");
    }

    [WindowFact]
    public void TwoEnginesAskingForAWindowAtOnce_TakeTurnsInsteadOfCrashingTheProcess()
    {
        static int Show(int frames)
        {
            using var engine = new Engine();
            engine.AddScene(s => s.Create("Root"));
            engine.LoadSceneNow(0);
            return WindowHost.Run(engine, new WindowOptions { Width = 160, Height = 240, MaxFrames = frames, Msaa = false });
        }
        // Both tasks may ask for a window at the same time. The host has to make one wait for the
        // other, and both must still end with the normal exit code.
        var first = Task.Run(() => Show(20));
        var second = Task.Run(() => Show(20));
        // The time limit turns a wait that would not end into a failed test: WaitAll returns false
        // when it runs out.
        Assert.True(Task.WaitAll([first, second], TimeSpan.FromMinutes(2)), "a window never closed");
        Assert.Equal(WindowHost.ExitOk, first.Result);
        Assert.Equal(WindowHost.ExitOk, second.Result);
    }

    /// <summary>
    /// An ordinary fact that needs no display, as the probe passed to Run says no before a window
    /// is opened.
    /// </summary>
    [Fact]
    public void WithoutADisplayTheHostLogsOneLineAndReturnsAnExitCode()
    {
        using var engine = new Engine();
        engine.AddScene(s => s.Create("Root"));
        engine.LoadSceneNow(0);
        var lines = new List<string>();
        void Capture(LogLevel level, string text) { if (level == LogLevel.Error) lines.Add(text); }
        // The log is shared by the whole process, so the handler and the echo are put back in the
        // finally block even if Run throws.
        Log.LineWritten += Capture;
        Log.Echo = false;
        int code;
        try
        {
            code = WindowHost.Run(engine, new WindowOptions(), (out string reason) => { reason = "no display (test)"; return false; });
        }
        finally
        {
            Log.Echo = true;
            Log.LineWritten -= Capture;
        }
        Assert.Equal(WindowHost.ExitNoDisplay, code);
        // Compares the whole list, so a second error line would fail as well. The probe's reason
        // appears word for word inside the message.
        Assert.Equal(["Cannot open the game window: no display (test)."], lines);
        // The engine is left usable: it has a backend that draws nothing, and its scene is still
        // loaded.
        Assert.IsType<NullRenderBackend>(engine.Renderer);
        Assert.NotNull(engine.Scene.Find("Root"));
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "wayland-0", false)]
    [InlineData(":12345", null, false)]
    public void TheDisplayProbeSaysNoWhenThereIsNoDisplayToReach(string? display, string? wayland, bool expected)
    {
        // The lookup of environment variables is passed in, so the result does not depend on the
        // machine's own settings. The second case shows that a Wayland name alone is not enough.
        bool ok = DisplayProbe.IsAvailable(name => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null, out string reason);
        Assert.Equal(expected, ok);
        Assert.StartsWith("no ", reason);
    }

    [Theory]
    [InlineData(10f, 20f, 960, 10f, 940f)]
    [InlineData(0f, 0f, 960, 0f, 960f)]
    [InlineData(539f, 959f, 960, 539f, 1f)]
    public void MousePixelsFromTheTopLeftBecomePointerPixelsFromTheBottomLeft(float x, float y, int height, float ex, float ey)
    {
        // Only y changes, to height - y: 960 - 20 = 940. The top edge, y = 0, becomes 960 and the
        // lowest row, 959, becomes 1.
        Assert.Equal(new Vector2(ex, ey), RaylibInput.ToBottomLeft(new Vector2(x, y), height));
    }

    /// <summary>
    /// Picks keys from the ends of the letter and digit ranges and two function keys, where a
    /// mapping that is off by one would show, plus None, which must map to the library's null key.
    /// </summary>
    [Theory]
    [InlineData(Key.A, Raylib_cs.KeyboardKey.A)]
    [InlineData(Key.Z, Raylib_cs.KeyboardKey.Z)]
    [InlineData(Key.Alpha0, Raylib_cs.KeyboardKey.Zero)]
    [InlineData(Key.Alpha9, Raylib_cs.KeyboardKey.Nine)]
    [InlineData(Key.F3, Raylib_cs.KeyboardKey.F3)]
    [InlineData(Key.F12, Raylib_cs.KeyboardKey.F12)]
    [InlineData(Key.Escape, Raylib_cs.KeyboardKey.Escape)]
    [InlineData(Key.None, Raylib_cs.KeyboardKey.Null)]
    public void OurKeysMapToTheWindowsKeys(Key key, Raylib_cs.KeyboardKey expected) => Assert.Equal(expected, RaylibInput.ToRaylib(key));
}
