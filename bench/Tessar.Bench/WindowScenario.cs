/*
 * Runs up to four windows one after another in one process and turns their frame timings into a
 * console report and one set of JSON fields. Run reads the options into an Aids, then calls
 * Measure once per window with a Phase to fill. Measure gives the window host two callbacks: one
 * sets up the next frame's measuring aids, the other stores the finished frame's timing in the
 * Phase. The lists of a Phase share one index per kept frame, and the arm comparison and the
 * slowest-frame listing rely on that. Printing waits until the last window has finished, because
 * the ratios need the first floor's figures.
 */
using System.Globalization;
using Tessar.Platform;
using Tessar.Platform.Hosting;
using Tessar.Platform.Rendering;

namespace Tessar.Bench;

/// <summary>The game in a real window (run it under a virtual display), against the floor of an empty window. In one
/// process: first the floor, an empty 540x960 resizable window with 4x anti-aliasing (the flags the game shipped with
/// when this bench was made; the floor keeps them whatever the game now uses, so ratios stay comparable), then the
/// real game in its own window flags on a fixed 1/60 s step: the garage, then the level-21 fight with the bot aiming.
/// Each frame is split into game code, render-queue and UI list build, draw submission and the buffer swap.</summary>
public sealed class WindowScenario : IScenario
{
    public string Name => "window";

    /// <summary>
    /// Frames asked for after the warm-up, which comes on top: the fight's window runs 240 + 1800 =
    /// 2040 frames. At the fixed step of 1/60 s its 1800 frames are 30 seconds of game.
    /// </summary>
    const int FloorFrames = 600, GarageFrames = 600, FightFrames = 1800;
    /// <summary>
    /// Frames numbered up to and including these are run but not stored, so first-use costs such as
    /// compiling and loading weigh less on the figures.
    /// </summary>
    const int FloorWarmup = 60, GarageWarmup = 60, FightWarmup = 240;
    const int Width = 540, Height = 960;

    /// <summary>Per-frame samples of one phase, in lists made big enough for all its frames up front: grown
    /// mid-phase, the larger ones would go to the large-object heap and start full collections in the frames measured.</summary>
    sealed class Phase(string name, int frames)
    {
        /// <summary>
        /// The lists below are filled together, one entry per kept frame, so index i means the same
        /// frame in all of them. ByMesh is the exception: it holds totals, filled by the batch hook
        /// that Aids.Apply sets.
        /// </summary>
        public readonly string Name = name;
        public readonly List<double> Frame = new(frames), Game = new(frames), Build = new(frames), Submit = new(frames), Swap = new(frames);
        public readonly List<int> Draws = new(frames), Instances = new(frames), Particles = new(frames), Uploads = new(frames), FontLoads = new(frames), Flushes = new(frames), FlushesPutOff = new(frames);
        public readonly List<long> Vertices = new(frames), Triangles = new(frames);
        public readonly List<PassTimes> Passes = new(frames);
        public readonly List<WindowFrameTiming> All = new(frames);
        /// <summary>With <c>--ab</c>: the arm each frame ran in (0: A, 1: B, -1: the first frame of a block, in neither).</summary>
        public readonly List<int> Arm = new(frames);
        /// <summary>Per frame: collections (every generation's counts in gen 0), the pause they took, chunks placed, and the
        /// time the game's thread spent compiling code.</summary>
        public readonly List<(int Gen0, int Gen1, int Gen2, double PauseMs, int Chunks, double CompileMs)> Extra = new(frames);
        /// <summary>Per mesh and pass: vertices drawn over the phase, and the frames it was drawn in.</summary>
        public readonly Dictionary<(string Mesh, RenderPass Pass), (long Vertices, long Instances, int Frames, int MeshVertices)> ByMesh = new();

        /// <summary>
        /// Stores one frame in every per-frame list except Arm, which Measure adds straight after
        /// this call. A new list has to be filled here too, or its indexes no longer match the
        /// others.
        /// </summary>
        public void Add(in WindowFrameTiming t, (int, int, int, double, int, double) extra)
        {
            Extra.Add(extra);
            var r = t.Render;
            All.Add(t);
            Vertices.Add(r.Vertices);
            Triangles.Add(r.Triangles);
            Uploads.Add(r.Uploads);
            FontLoads.Add(r.FontLoads);
            Flushes.Add(r.Flushes);
            FlushesPutOff.Add(r.FlushesPutOff);
            Passes.Add(r.Passes);
            Frame.Add(t.FrameMs);
            Build.Add(r.BuildMs);
            Submit.Add(r.SubmitMs);
            // Game code is not timed by itself: it is what remains of the time before the swap
            // once build and submit are taken off. With 9.0 ms before the swap, 1.5 ms of build
            // and 3.0 ms of submit it is 4.5 ms; a remainder below zero is stored as 0.
            Game.Add(Math.Max(0, t.BeforeSwapMs - r.BuildMs - r.SubmitMs));
            Swap.Add(t.SwapMs);
            Draws.Add(r.DrawCalls);
            Instances.Add(r.Instances);
            Particles.Add(r.Particles);
        }
    }

    /// <summary>What the game's phases leave out or measure apart (measuring aids, never the shipped look).</summary>
    sealed class Aids
    {
        public bool FinishEachPass;
        public int FlushVertices = FlushBudget.DefaultVertices;
        /// <summary>
        /// Read from a fresh WindowOptions, so without --frame-order the game's phases follow
        /// whatever the host's default is.
        /// </summary>
        public bool UpdateWhileDrawing = new WindowOptions().UpdateWhileDrawing;
        /// <summary>With <c>--ab</c>: what arm B changes (arm A is the run's own settings), and the frames per block.</summary>
        public string? AbWhat;
        /// <summary>
        /// Read only when AbWhat starts with "flush:". A failed parse in TryAb leaves 0 here, but
        /// AbWhat then stays unset and the value is not used.
        /// </summary>
        public int AbFlushVertices;
        /// <summary>With <c>--ab leave:...</c>: what arm B leaves out besides what the run leaves out.</summary>
        public Aids? AbLeave;
        /// <summary>The phases to run ("garage", "fight"; null: both).</summary>
        public string? Only;
        /// <summary>
        /// Frames 0-19 are arm A, 20-39 arm B, 40-59 arm A again. Short turns spread slow drift of
        /// the machine over both arms; the first frame of each block counts for neither, so a full
        /// block gives 19 samples.
        /// </summary>
        public const int AbBlock = 20;

        public bool Alternating => AbWhat is not null;

        /// <summary>The arm frame <paramref name="frame"/> runs in: blocks of <see cref="AbBlock"/> frames in turn.</summary>
        public static int ArmOf(int frame) => (frame / AbBlock) % 2;

        /// <summary>
        /// Reads the value of --ab and sets AbWhat only when the whole value is understood. On
        /// false the caller does not step over the value, and the option is reported as unknown.
        /// </summary>
        public bool TryAb(string what)
        {
            if (what is "order" or "flush-ungated" or "attributes-per-draw" or "near") { AbWhat = what; return true; }
            if (what.StartsWith("leave:", StringComparison.Ordinal))
            {
                // Arm B's items go into an Aids of their own, so they stay apart from what --leave
                // set for the whole run. "leave:ui,mesh:tree" gives one with LeaveUi true and
                // "tree" in LeaveMeshes. An empty list is refused, since splitting it gives one
                // empty item that TryLeave turns down.
                var leave = new Aids();
                if (!what[6..].Split(',').All(leave.TryLeave)) return false;
                AbLeave = leave;
                AbWhat = what;
                return true;
            }
            // NumberStyles.None takes digits only, so "flush:-5" and "flush: 5" are refused while
            // "flush:0" is accepted.
            if (what.StartsWith("flush:", StringComparison.Ordinal) && int.TryParse(what.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out AbFlushVertices))
            {
                AbWhat = what;
                return true;
            }
            return false;
        }
        public bool LeaveUi;
        public readonly HashSet<RenderPass> LeavePasses = new();
        public readonly List<string> LeaveMeshes = new();

        /// <summary>
        /// Measure calls this twice: at the first frame without counting, then at the last warm-up
        /// frame with it. The mesh totals therefore leave the warm-up out.
        /// </summary>
        public void Apply(RaylibRenderBackend backend, Phase phase, bool counting)
        {
            backend.FinishEachPass = FinishEachPass;
            backend.Flush.Vertices = FlushVertices;
            ApplyLeaves(backend);
            if (counting) backend.OnBatch = (mesh, pass, n) =>
            {
                var key = (mesh.Name, pass);
                // A missing key leaves v all zeros, so a first batch needs no case of its own. A
                // batch of 12 instances of a 500-vertex mesh adds 6000 vertices and 12 instances;
                // the cast to long comes before the multiplication, so a large batch can't
                // overflow an int.
                phase.ByMesh.TryGetValue(key, out var v);
                phase.ByMesh[key] = (v.Vertices + (long)mesh.VertexCount * n, v.Instances + n, v.Frames + 1, mesh.VertexCount);
            };
        }

        /// <summary>
        /// Made once on first use and then kept, because a leave comparison calls ApplyLeaves every
        /// frame: new delegates each time would add garbage to the frames being measured.
        /// </summary>
        Func<Mesh, RenderPass, bool>? leaves, leavesWithB;

        /// <summary>Leaves out what the run leaves out, and in arm B of <c>--ab leave:...</c> that too.</summary>
        public void ApplyLeaves(RaylibRenderBackend backend, bool armB = false)
        {
            // Null in arm A, and also in arm B when --ab is not a leave comparison. The patterns
            // below are false for null, so only the run's own settings count then.
            var extra = armB ? AbLeave : null;
            backend.LeaveOutUi = LeaveUi || extra is { LeaveUi: true };
            bool any = LeavePasses.Count > 0 || LeaveMeshes.Count > 0 || extra is { LeavePasses.Count: > 0 } or { LeaveMeshes.Count: > 0 };
            leaves ??= Leaves;
            leavesWithB ??= (m, p) => Leaves(m, p) || (AbLeave?.Leaves(m, p) ?? false);
            // With no pass or mesh to leave out the filter is null and the backend has no delegate
            // to ask. Otherwise the choice is between the run's own filter and the one that also
            // asks arm B's; arm B can only leave out more than arm A, never less.
            backend.LeaveOut = !any ? null : extra is null ? leaves : leavesWithB;
        }

        /// <summary>
        /// True when the pass is listed or the mesh's name contains one of the listed parts, in any
        /// letter case. One match is enough, so "shadow,mesh:tree" drops all shadows and also the
        /// trees in every pass.
        /// </summary>
        bool Leaves(Mesh mesh, RenderPass pass)
        {
            if (LeavePasses.Contains(pass)) return true;
            for (int i = 0; i < LeaveMeshes.Count; i++)
                if (mesh.Name.Contains(LeaveMeshes[i], StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }

        /// <summary>Reads one <c>--leave</c> item: a pass, "ui", or "mesh:PART" (meshes whose name holds PART).</summary>
        public bool TryLeave(string item)
        {
            // "mesh:" with nothing after it is not taken here, since an empty part is contained in
            // every name and would leave out all meshes. It falls through to the pass names and is
            // refused.
            if (item.StartsWith("mesh:", StringComparison.Ordinal) && item.Length > 5) { LeaveMeshes.Add(item[5..]); return true; }
            if (item == "ui") { LeaveUi = true; return true; }
            if (Enum.TryParse<RenderPass>(item, ignoreCase: true, out var pass)) { LeavePasses.Add(pass); return true; }
            return false;
        }
    }

    /// <summary>
    /// Returns 2 for an option it can't read, the host's exit code when the first floor window
    /// fails, and 0 once the results are printed. The order of the windows matters: the first floor
    /// shows whether a window can be opened at all, and the second has to come after the game.
    /// </summary>
    public int Run(string[] args)
    {
        bool? msaa = null;
        string? shots = null;
        var aids = new Aids();
        // An option that takes a value moves i past it only when the value is valid. A missing or
        // bad value therefore ends in the last branch, which names the option itself. Aids may be
        // half filled by then, but the method returns before using it.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--msaa" && i + 1 < args.Length && args[i + 1] is "0" or "4") msaa = args[++i] == "4";
            else if (args[i] == "--shots" && i + 1 < args.Length) shots = args[++i];
            else if (args[i] == "--finish-passes") aids.FinishEachPass = true;
            else if (args[i] == "--ab" && i + 1 < args.Length && aids.TryAb(args[i + 1])) i++;
            else if (args[i] == "--frame-order" && i + 1 < args.Length && args[i + 1] is "overlap" or "sequential") aids.UpdateWhileDrawing = args[++i] == "overlap";
            else if (args[i] == "--flush-vertices" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int every)) { aids.FlushVertices = every; i++; }
            else if (args[i] == "--leave" && i + 1 < args.Length && args[i + 1].Split(',').All(aids.TryLeave)) i++;
            else if (args[i] == "--only" && i + 1 < args.Length && args[i + 1] is "garage" or "fight") aids.Only = args[++i];
            else
            {
                Console.Error.WriteLine($"window: unknown option '{args[i]}' (--msaa 0|4 overrides the game's anti-aliasing; --shots DIR writes PNGs of fixed fight frames; "
                    + "--finish-passes waits for the GL after each pass to time it; --flush-vertices N hands the draws to the GL every N vertices (0: only at the swap); "
                    + "--frame-order overlap|sequential runs each update while the frame before is drawn, or after its swap; "
                    + "--only garage|fight runs one of the two; "
                    + "--ab order|flush:N|flush-ungated|attributes-per-draw|near|leave:ITEMS alternates the other frame order, that flush budget, flushes made even while the GL is behind, instance attributes pointed again at every draw, near meshes at every distance, with the run's own in blocks of 20 frames and compares them; "
                    + "--leave opaque,shadow,transparent,additive,ui,mesh:NAME leaves those out of the game's frames)");
                return 2;
            }
        }
        // Without --msaa the game's own default decides. This setting is for the garage and fight
        // only; both floor windows pass true.
        bool gameMsaa = msaa ?? Tessar.App.AntiAliasingSetting.Default == 4;
        // Kept off while windows are measured, and turned on again before the error message below
        // or before the results are printed.
        Log.Echo = false;
        Tessar.App.GameLauncher.WarmUp();

        var floor = new Phase("floor (empty window, 4x AA)", FloorFrames);
        using (var empty = new Engine())
        {
            // No aids are passed, so the floor ignores every option that changes the game's
            // drawing or frame order.
            int code = Measure(empty, floor, msaa: true, FloorWarmup, FloorFrames, onFrame: null);
            if (code != 0)
            {
                Log.Echo = true;
                Console.Error.WriteLine(code == WindowHost.ExitNoDisplay
                    ? "window: no display; run it under xvfb-run"
                    : $"window: the window could not be run (exit code {code})");
                return code;
            }
        }

        // Made even when --only leaves the garage out. The phase then stays empty: printing checks
        // for that, while the JSON still gets its fields, with zeros.
        var garage = new Phase("garage", GarageFrames);
        if (aids.Only is null or "garage")
        {
            using var engine = new Engine();
            // Back from a run: the garage, standing still.
            DenseFight.Install(engine, garage: true);
            // The screenshot frame is named as skipped only when --shots is given; otherwise it is
            // measured like any other.
            Measure(engine, garage, gameMsaa, GarageWarmup, GarageFrames, onFrame: (frame, backend) =>
            {
                if (shots is not null && frame == GarageShotFrame)
                    backend.SaveScreenshot(Path.Combine(shots, string.Create(CultureInfo.InvariantCulture, $"garage-{frame:D4}.png")));
            }, aids, skip: shots is null ? null : [GarageShotFrame]);
        }

        var fight = new Phase("fight (level 21, bot aiming)", FightFrames);
        int killed = 0;
        // What starts the fight's collections, and what it puts on the large-object heap.
        using var gcEvents = new RuntimeGcEvents();
        // Gen 0 count at the end of the fight's warm-up. It is the lower bound for picking the
        // fight's own collections out of the event list further down.
        long fightCollections = 0;
        int fontsBefore = 0, fontsAfter = 0;
        if (aids.Only is null or "fight")
        {
            using var engine = new Engine();
            DenseFight.Install(engine);
            var afterFrame = DenseFight.StartBot(engine);
            Measure(engine, fight, gameMsaa, FightWarmup, FightFrames, onFrame: (frame, backend) =>
            {
                // The bot's step runs on every frame, warm-up included, so the fight is already
                // under way when the samples begin.
                afterFrame();
                // Keeps the last count seen when there is no game data to ask.
                killed = Bootstrap.In(engine)?.GameData?.zombiesKilled ?? killed;
                // Runs once, on the last warm-up frame, and sets the starting points for
                // collections and fonts. What the warm-up loaded or collected is thus not charged
                // to the fight.
                if (frame == FightWarmup)
                {
                    gcEvents.Counting = true;
                    fightCollections = GC.CollectionCount(0);
                    fontsBefore = backend.Fonts.Loads;
                }
                // Overwritten every frame, so the last frame's value stays. The total is read here
                // because the backend is at hand only inside this callback.
                fontsAfter = backend.Fonts.Loads;
                // The same moments every run (fixed step, fixed seed), to look at before and after a change.
                if (shots is not null && Array.IndexOf(ShotFrames, frame) >= 0)
                    backend.SaveScreenshot(Path.Combine(shots, string.Create(CultureInfo.InvariantCulture, $"fight-{frame:D4}.png")));
            }, aids, skip: shots is null ? null : ShotFrames);
        }
        // Switched off before the second floor window, so nothing from that window is added to the
        // fight's counts.
        gcEvents.Counting = false;
        var fightStarted = gcEvents.WaitFor(GC.CollectionCount(0));
        // The floor once more: how far the machine's load drifted while the game ran.
        var floorAfter = new Phase("floor again (load drift)", FloorFrames);
        // Uses the same settings as the first floor, so a difference between the two medians
        // points to the machine and not to the options.
        using (var empty = new Engine()) Measure(empty, floorAfter, msaa: true, FloorWarmup, FloorFrames, onFrame: null);
        Log.Echo = true;

        // Also the divisor for every phase's slowest frame: the floor's own maximum is a single
        // frame and would swing from run to run.
        double floorMedian = Stat(floor.Frame, 0.5);
        Print(floor, floor, floorMedian);
        // A phase left out by --only prints nothing.
        if (garage.Frame.Count > 0) Print(garage, floor, floorMedian);
        if (fight.Frame.Count > 0)
        {
            Print(fight, floor, floorMedian);
            PrintDetail(fight, meshes: 16, slowest: 6);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  font sizes and outlined copies made in the fight (ahead or in place): {fontsAfter - fontsBefore}"));
            Console.WriteLine("  collections:");
            // Keeps the collections whose index falls in the fight's kept frames. With 12
            // collections before them and 5 during them, indexes 13 to 17 are listed.
            foreach (var c in fightStarted.Where(c => c.Index > fightCollections && c.Index <= fightCollections + fight.Extra.Sum(e => e.Gen0)))
                Console.WriteLine("    " + RuntimeGcEvents.Describe(c));
            gcEvents.PrintLarge();
        }
        if (aids.Alternating)
        {
            if (garage.Frame.Count > 0) PrintAb(garage, aids.AbWhat!);
            if (fight.Frame.Count > 0) PrintAb(fight, aids.AbWhat!);
        }
        Print(floorAfter, floor, floorMedian);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game anti-aliasing: {(gameMsaa ? "4x" : "off")}; walkers killed in the fight: {killed}"));

        var fields = new Dictionary<string, object>
        {
            ["scenario"] = Name,
            ["game_msaa"] = gameMsaa ? 4 : 0,
            ["flush_vertices"] = aids.FlushVertices,
            ["frame_order"] = aids.UpdateWhileDrawing ? "overlap" : "sequential",
            ["fight_zombies_killed"] = killed,
        };
        // The key becomes the prefix of every field name, as in "floor_ms_median". All three calls
        // are made whatever --only says, so the set of fields does not depend on it.
        AddFields(fields, "floor", floor, floor, floorMedian);
        AddFields(fields, "garage", garage, floor, floorMedian);
        AddFields(fields, "fight", fight, floor, floorMedian);
        fields["fight_fonts_made"] = fontsAfter - fontsBefore;
        if (aids.Alternating)
        {
            fields["ab"] = aids.AbWhat!;
            AddAbFields(fields, "garage", garage);
            AddAbFields(fields, "fight", fight);
        }
        fields["floor_again_ms_median"] = Math.Round(Stat(floorAfter.Frame, 0.5), 4);
        fields["floor_again_ms_mean"] = Math.Round(Mean(floorAfter.Frame), 4);
        FrameStats.PrintJson(fields);
        return 0;
    }

    /// <summary>The garage frame and the fight frames (counted from the window's first) that <c>--shots</c> writes.</summary>
    const int GarageShotFrame = 300;
    /// <summary>
    /// Each lies after the fight's 240 warm-up frames and within its 2040 in all. A number beyond
    /// that limit would never come up and would write no picture.
    /// </summary>
    static readonly int[] ShotFrames = [400, 700, 1000, 1300, 1600, 1900];

    /// <summary>Arm B of <c>--ab near</c>: every renderer keeps its near mesh at any distance (a far distance turned
    /// negative switches its far mesh off; arm A turns it back).</summary>
    static void DrawNearOnly(Engine engine, bool near)
    {
        // Inactive renderers are included so that objects switched on later in the block are set
        // as well. Only the sign changes, so the distance survives: 30 becomes -30 and then 30
        // again, and repeating a call does no harm.
        foreach (var r in engine.Scene.FindObjectsOfType<MeshRenderer>(includeInactive: true))
            if (r.FarMesh is not null) r.FarDistance = near ? -MathF.Abs(r.FarDistance) : MathF.Abs(r.FarDistance);
    }

    /// <summary>
    /// Runs one window for warmup + frames frames, fills the phase through the callbacks and
    /// returns the host's exit code. Without aids, as for the floor, the backend keeps its own
    /// settings. Frames listed in skip are run but not stored.
    /// </summary>
    static int Measure(Engine engine, Phase phase, bool msaa, int warmup, int frames, Action<int, RaylibRenderBackend>? onFrame, Aids? aids = null, int[]? skip = null)
    {
        bool applied = false;
        // The host gives running totals, so each frame's share is the difference from the reading
        // before. These variables are captured by the callback below and hold that last reading.
        var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds);
        int chunksBefore = 0;
        // Counts only the compiling done on the calling thread; what the runtime compiles on
        // background threads is not in it.
        double compileBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        var options = new WindowOptions
        {
            Width = Width,
            Height = Height,
            Resizable = true,
            Msaa = msaa,
            TargetFps = 0,
            FixedDeltaTime = 1f / 60f,
            MaxFrames = warmup + frames,
            // The floor keeps the frame order it was first measured with.
            UpdateWhileDrawing = aids?.UpdateWhileDrawing ?? false,
            UpdateWhileDrawingAt = aids is { AbWhat: "order" } ab ? f => Aids.ArmOf(f) == 0 ? ab.UpdateWhileDrawing : !ab.UpdateWhileDrawing : null,
            OnFrame = (_, frame, backend) =>
            {
                // The settings can only be applied from inside a frame, because that is where the
                // backend is first handed over. The flag keeps this to one call.
                if (aids is not null && !applied) { aids.Apply(backend, phase, counting: false); applied = true; }
                // Has to come before the arm settings below, since it puts arm A's values back. In
                // the garage, frame 60 is followed by frame 61 of arm B (61 / 20 = 3, an odd
                // block), so the lines below must set B again after this one.
                if (aids is not null && frame == warmup) aids.Apply(backend, phase, counting: true);
                // The budget set now is the next frame's.
                if (aids is { AbWhat: not null } && aids.AbWhat.StartsWith("flush:", StringComparison.Ordinal))
                    backend.Flush.Vertices = Aids.ArmOf(frame + 1) == 0 ? aids.FlushVertices : aids.AbFlushVertices;
                if (aids is { AbWhat: "flush-ungated" }) backend.FlushWhenBehind = Aids.ArmOf(frame + 1) == 1;
                // True in arm A and false in arm B, the other way round from the line above: here
                // arm B is the one that gives something up.
                if (aids is { AbWhat: "attributes-per-draw" }) backend.KeepInstanceAttributes = Aids.ArmOf(frame + 1) == 0;
                if (aids is { AbLeave: not null }) aids.ApplyLeaves(backend, armB: Aids.ArmOf(frame + 1) == 1);
                // Acts only where the arm changes, for example at frame 19 for frame 20, because
                // it walks every renderer in the scene. Doing that each frame would show up in the
                // timings.
                if (aids is { AbWhat: "near" } && Aids.ArmOf(frame + 1) != Aids.ArmOf(frame)) DrawNearOnly(engine, Aids.ArmOf(frame + 1) == 1);
                onFrame?.Invoke(frame, backend);
            },
            // A frame that writes a screenshot is not a frame the game would have: it stays out of the figures.
            OnFrameShown = t =>
            {
                // A gen 0 count also includes the collections of higher generations. One full
                // collection therefore adds 1 to all three numbers.
                var gc = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds);
                int chunks = Bootstrap.In(engine)?.GameData?.chunkIndex ?? 0;
                double compile = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
                var extra = (gc.Item1 - gcBefore.Item1, gc.Item2 - gcBefore.Item2, gc.Item3 - gcBefore.Item3, gc.Item4 - gcBefore.Item4, chunks - chunksBefore, compile - compileBefore);
                gcBefore = gc;
                compileBefore = compile;
                chunksBefore = chunks;
                // Must stay below the updates of the earlier readings. Returning sooner would
                // charge everything spent in the warm-up, or in writing a screenshot, to the next
                // stored frame.
                if (t.Frame <= warmup || (skip is not null && Array.IndexOf(skip, t.Frame) >= 0)) return;
                // Directly followed by the arm, so both lists stay the same length. Frame 40 is
                // stored with -1 and frames 41 to 59 with 0.
                phase.Add(t, extra);
                // The first frame of a block still carries the order or budget of the block before.
                phase.Arm.Add(aids is { Alternating: true } && t.Frame % Aids.AbBlock != 0 ? Aids.ArmOf(t.Frame) : -1);
            },
        };
        return WindowHost.Run(engine, options);
    }

    /// <summary>
    /// The second argument is a fraction: 0.5 gives the median and 0.99 the p99.
    /// </summary>
    static double Stat(List<double> v, double p) => FrameStats.Percentile(v, p);
    /// <summary>
    /// Average throws on an empty list, and a phase left out by --only has nothing but empty lists;
    /// the check gives 0 instead.
    /// </summary>
    static double Mean(List<double> v) => v.Count == 0 ? 0 : v.Average();
    static double Mean(List<int> v) => v.Count == 0 ? 0 : v.Average();
    static double Mean(List<long> v) => v.Count == 0 ? 0 : v.Average();
    /// <summary>
    /// Gives 0 when the divisor is practically zero, as with an arm that has no frames, so that no
    /// infinity or NaN reaches the output.
    /// </summary>
    static double Ratio(double a, double b) => b > 1e-9 ? a / b : 0;

    /// <summary>
    /// Prints one phase with its ratios to the first floor. The median, mean and p99 are each
    /// divided by the floor's same figure, but the maximum by the floor's median.
    /// </summary>
    static void Print(Phase p, Phase floor, double floorMedian)
    {
        var ci = CultureInfo.InvariantCulture;
        double median = Stat(p.Frame, 0.5), mean = Mean(p.Frame), p99 = Stat(p.Frame, 0.99), max = p.Frame.Count == 0 ? 0 : p.Frame.Max();
        Console.WriteLine(p.Name + string.Create(ci, $" ({p.Frame.Count} frames)"));
        Console.WriteLine(string.Create(ci,
            $"  frame ms   median {median,7:F2}  mean {mean,7:F2}  p99 {p99,7:F2}  max {max,7:F2}"));
        Console.WriteLine(string.Create(ci,
            $"  x floor    median {Ratio(median, Stat(floor.Frame, 0.5)),7:F2}  mean {Ratio(mean, Mean(floor.Frame)),7:F2}  p99 {Ratio(p99, Stat(floor.Frame, 0.99)),7:F2}  max {Ratio(max, floorMedian),7:F2} (of the floor's median)"));
        Console.WriteLine(string.Create(ci,
            $"  mean ms    game {Mean(p.Game),6:F2}  build {Mean(p.Build),6:F2}  submit {Mean(p.Submit),6:F2} (p99 {Stat(p.Submit, 0.99),5:F2})  swap {Mean(p.Swap),6:F2}"));
        Console.WriteLine(string.Create(ci,
            $"  per frame  draw calls {Mean(p.Draws),7:F1} (max {(p.Draws.Count == 0 ? 0 : p.Draws.Max())})  instances {Mean(p.Instances),8:F1} (max {(p.Instances.Count == 0 ? 0 : p.Instances.Max())})  particles {Mean(p.Particles),7:F1} (max {(p.Particles.Count == 0 ? 0 : p.Particles.Max())})"));
        Console.WriteLine(string.Create(ci,
            $"  per frame  vertices {Mean(p.Vertices),9:F0} (max {(p.Vertices.Count == 0 ? 0 : p.Vertices.Max())})  triangles {Mean(p.Triangles),9:F0}  mesh uploads {p.Uploads.Sum()} in {p.Uploads.Count(u => u > 0)} frames  font loads {p.FontLoads.Sum()} in {p.FontLoads.Count(u => u > 0)} frames  flushes {Mean(p.Flushes),4:F1} (put off {Mean(p.FlushesPutOff),4:F1})  preloads {p.All.Sum(t => t.Render.Preloads)}"));
        Console.WriteLine(string.Create(ci,
            $"  collections gen0 {p.Extra.Sum(e => e.Gen0)}  gen1 {p.Extra.Sum(e => e.Gen1)}  gen2 {p.Extra.Sum(e => e.Gen2)}  paused {p.Extra.Sum(e => e.PauseMs):F1} ms (most in a frame {(p.Extra.Count == 0 ? 0 : p.Extra.Max(e => e.PauseMs)):F1})  chunks placed {p.Extra.Sum(e => e.Chunks)}  compiling {p.Extra.Sum(e => e.CompileMs):F1} ms (most in a frame {(p.Extra.Count == 0 ? 0 : p.Extra.Max(e => e.CompileMs)):F1})"));
        Console.WriteLine(string.Create(ci,
            $"  pass ms    opaque {MeanOf(p, x => x.Opaque),6:F2}  shadows {MeanOf(p, x => x.Shadow),6:F2}  see-through {MeanOf(p, x => x.Transparent),6:F2}  additive {MeanOf(p, x => x.Additive),6:F2}  ui {MeanOf(p, x => x.Ui),6:F2}"));
    }

    /// <summary>One arm's frames of a phase picked out of a per-frame list.</summary>
    static List<double> ArmFrames(Phase p, List<double> values, int arm)
    {
        // The values must be one of this phase's per-frame lists, since Arm is read at the same
        // index. Entries marked -1 match neither 0 nor 1 and drop out.
        var picked = new List<double>();
        for (int i = 0; i < values.Count; i++)
            if (p.Arm[i] == arm) picked.Add(values[i]);
        return picked;
    }

    static void PrintAb(Phase p, string what)
    {
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine($"{p.Name}, arm B = {what} against arm A, alternated every {Aids.AbBlock} frames:");
        for (int arm = 0; arm < 2; arm++)
        {
            var frame = ArmFrames(p, p.Frame, arm);
            Console.WriteLine(string.Create(ci,
                $"  {(arm == 0 ? 'A' : 'B')} ({frame.Count} frames)  mean {Mean(frame),6:F2}  p99 {Stat(frame, 0.99),6:F2}  max {(frame.Count == 0 ? 0 : frame.Max()),6:F2}  game {Mean(ArmFrames(p, p.Game, arm)),5:F2}  submit {Mean(ArmFrames(p, p.Submit, arm)),5:F2}  swap {Mean(ArmFrames(p, p.Swap, arm)),5:F2}"));
        }
        // Only whole-frame times go into the ratios. A mean of 8.0 ms in arm A and 7.2 ms in arm B
        // prints as 0.900: below 1 means B was faster.
        var a = ArmFrames(p, p.Frame, 0);
        var b = ArmFrames(p, p.Frame, 1);
        Console.WriteLine(string.Create(ci, $"  B / A      mean {Ratio(Mean(b), Mean(a)),6:F3}  p99 {Ratio(Stat(b, 0.99), Stat(a, 0.99)),6:F3}"));
    }

    static void AddAbFields(Dictionary<string, object> f, string key, Phase p)
    {
        static double R(double v) => Math.Round(v, 4);
        var a = ArmFrames(p, p.Frame, 0);
        var b = ArmFrames(p, p.Frame, 1);
        f[key + "_ab_a_ms_mean"] = R(Mean(a));
        f[key + "_ab_b_ms_mean"] = R(Mean(b));
        f[key + "_ab_mean_ratio"] = R(Ratio(Mean(b), Mean(a)));
        f[key + "_ab_p99_ratio"] = R(Ratio(Stat(b, 0.99), Stat(a, 0.99)));
        f[key + "_ab_a_swap_ms"] = R(Mean(ArmFrames(p, p.Swap, 0)));
        f[key + "_ab_b_swap_ms"] = R(Mean(ArmFrames(p, p.Swap, 1)));
    }

    /// <summary>
    /// Averages one pass's time over the phase's frames, with pick choosing the pass; 0 when no
    /// frames were stored.
    /// </summary>
    static double MeanOf(Phase p, Func<PassTimes, double> pick) => p.Passes.Count == 0 ? 0 : p.Passes.Average(pick);

    /// <summary>The meshes that cost the most vertices a frame, and the slowest frames with where their time went.</summary>
    static void PrintDetail(Phase p, int meshes, int slowest)
    {
        var ci = CultureInfo.InvariantCulture;
        // At least 1, like the total below, so an empty phase divides by 1 and not by zero.
        int frames = Math.Max(1, p.Frame.Count);
        long total = Math.Max(1, p.ByMesh.Values.Sum(v => v.Vertices));
        Console.WriteLine($"  meshes by vertices a frame ({p.ByMesh.Count} mesh/pass pairs):");
        // Ties are ordered by mesh name to keep the list steady between runs. A 400-vertex mesh
        // drawn 6000 times over 600 frames shows 10.0 instances and 4000 vertices a frame.
        foreach (var (key, v) in p.ByMesh.OrderByDescending(kv => kv.Value.Vertices).ThenBy(kv => kv.Key.Mesh, StringComparer.Ordinal).Take(meshes))
            Console.WriteLine(string.Create(ci,
                $"    {key.Mesh,-34} {key.Pass,-11} {v.MeshVertices,6} verts x {(double)v.Instances / frames,7:F1} = {(double)v.Vertices / frames,8:F0} a frame ({100.0 * v.Vertices / total,4:F1} %)"));
        Console.WriteLine("  slowest frames:");
        // Sorts indexes and not the timings themselves, because the same index is needed to find
        // the frame's entry in Extra.
        foreach (int i in Enumerable.Range(0, p.All.Count).OrderByDescending(i => p.All[i].FrameMs).Take(slowest))
        {
            var t = p.All[i];
            var r = t.Render;
            var e = p.Extra[i];
            // A gen 0 count of zero means no collection of any generation, since higher ones are
            // counted in it too.
            string gc = e.Gen0 == 0 ? "" : string.Create(ci, $"  gc {e.Gen0}/{e.Gen1}/{e.Gen2} {e.PauseMs:F1} ms");
            // Below 0.05 ms the figure would print as 0.0, so it is left off.
            if (e.CompileMs >= 0.05) gc += string.Create(ci, $"  compiling {e.CompileMs:F1} ms");
            Console.WriteLine(string.Create(ci,
                $"    #{t.Frame,-5} {t.FrameMs,7:F2} ms  game {Math.Max(0, t.BeforeSwapMs - r.BuildMs - r.SubmitMs),6:F2}  build {r.BuildMs,5:F2}  submit {r.SubmitMs,6:F2}  swap {t.SwapMs,6:F2}  uploads {r.Uploads}  fonts {r.FontLoads}  instances {r.Instances}  particles {r.Particles}{(e.Chunks > 0 ? "  chunk placed" : "")}{gc}"));
        }
    }

    /// <summary>
    /// Adds one phase's figures under the given prefix, rounded to four decimals where they are
    /// averages or times. It mirrors most of what Print shows, so a figure added to one usually
    /// belongs in the other.
    /// </summary>
    static void AddFields(Dictionary<string, object> f, string key, Phase p, Phase floor, double floorMedian)
    {
        static double R(double v) => Math.Round(v, 4);
        double median = Stat(p.Frame, 0.5), mean = Mean(p.Frame), p99 = Stat(p.Frame, 0.99), max = p.Frame.Count == 0 ? 0 : p.Frame.Max();
        f[key + "_ms_median"] = R(median);
        f[key + "_ms_mean"] = R(mean);
        f[key + "_ms_p99"] = R(p99);
        f[key + "_ms_max"] = R(max);
        // Compares references: the floor gets no ratios, as against itself the median, mean and
        // p99 would only ever give 1.
        if (p != floor)
        {
            f[key + "_median_ratio"] = R(Ratio(median, Stat(floor.Frame, 0.5)));
            f[key + "_mean_ratio"] = R(Ratio(mean, Mean(floor.Frame)));
            f[key + "_p99_ratio"] = R(Ratio(p99, Stat(floor.Frame, 0.99)));
            f[key + "_max_ratio"] = R(Ratio(max, floorMedian));
        }
        f[key + "_game_ms"] = R(Mean(p.Game));
        f[key + "_build_ms"] = R(Mean(p.Build));
        f[key + "_submit_ms"] = R(Mean(p.Submit));
        f[key + "_submit_ms_p99"] = R(Stat(p.Submit, 0.99));
        f[key + "_swap_ms"] = R(Mean(p.Swap));
        f[key + "_draw_calls"] = R(Mean(p.Draws));
        f[key + "_instances"] = R(Mean(p.Instances));
        f[key + "_instances_max"] = p.Instances.Count == 0 ? 0 : p.Instances.Max();
        f[key + "_particles_max"] = p.Particles.Count == 0 ? 0 : p.Particles.Max();
        f[key + "_vertices"] = R(Mean(p.Vertices));
        f[key + "_triangles"] = R(Mean(p.Triangles));
        f[key + "_uploads"] = p.Uploads.Sum();
        f[key + "_font_loads"] = p.FontLoads.Sum();
        f[key + "_flushes"] = R(Mean(p.Flushes));
        f[key + "_flushes_put_off"] = R(Mean(p.FlushesPutOff));
        f[key + "_preloads"] = p.All.Sum(t => t.Render.Preloads);
        f[key + "_collections"] = p.Extra.Sum(e => e.Gen0);
        f[key + "_gen2_collections"] = p.Extra.Sum(e => e.Gen2);
        f[key + "_gc_pause_ms"] = R(p.Extra.Sum(e => e.PauseMs));
        f[key + "_gc_pause_ms_max"] = R(p.Extra.Count == 0 ? 0 : p.Extra.Max(e => e.PauseMs));
        f[key + "_compile_ms"] = R(p.Extra.Sum(e => e.CompileMs));
        f[key + "_compile_ms_max"] = R(p.Extra.Count == 0 ? 0 : p.Extra.Max(e => e.CompileMs));
        f[key + "_opaque_ms"] = R(MeanOf(p, x => x.Opaque));
        f[key + "_shadow_ms"] = R(MeanOf(p, x => x.Shadow));
        f[key + "_transparent_ms"] = R(MeanOf(p, x => x.Transparent));
        f[key + "_additive_ms"] = R(MeanOf(p, x => x.Additive));
        f[key + "_ui_ms"] = R(MeanOf(p, x => x.Ui));
    }
}
