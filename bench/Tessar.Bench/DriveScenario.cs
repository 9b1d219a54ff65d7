using Tessar.Platform;

namespace Tessar.Bench;

/// <summary>The real game headless on a dense level (level 21: 45 walkers a chunk, carried drums, barrels), the car
/// driving and the bot aiming the guns at the nearest walker, stepped 1,800 frames after a warm-up. The player's car is armoured far beyond what
/// the garage sells, so the whole measured stretch is the fight: with the shipped armour the walkers wreck it within
/// ten seconds and the rest would be the result screen.</summary>
public sealed class DriveScenario : IScenario
{
    public string Name => "drive";

    /// <summary>A frame that allocates this much has built something big: a chunk of road and its walkers.</summary>
    public const long BigFrameBytes = 64 * 1024;

    static bool CellsOn(int frame) => (frame / 20 & 1) == 0;

    static string? AbArm(string[] args)
    {
        int i = Array.IndexOf(args, "--ab");
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public int Run(string[] args)
    {
        Log.Echo = false;
        // As the game does at start.
        Tessar.App.GameLauncher.WarmUp();
        // The render queue and the UI's draw list are built every frame as in the window, without GL calls.
        using var engine = new Engine { Renderer = new Tessar.Platform.Rendering.RecordingRenderBackend() };
        var session = DenseFight.Install(engine);
        // The bot holds the finger down and keeps the crosshair on the nearest live walker, as a player would.
        var afterFrame = DenseFight.StartBot(engine);
        // --ab cells: 20-frame blocks in turn with the render queue's ground cells on and off (every renderer culled on
        // its own), in one run, so that a loaded machine weighs on both alike. Drawing does not change the game.
        bool abCells = AbArm(args) == "cells";
        var cells = engine.RenderSettings.Registry.Renderers;
        int frame = -240;
        void Step()
        {
            if (abCells) cells.CullByCells = CellsOn(frame);
            frame++;
            engine.Frame(1f / 60f);
            afterFrame();
        }

        var stats = FrameStats.Measure(warmup: 240, frames: 1800, Step, () => engine.Physics.StepCount);
        var run = Bootstrap.In(engine)?.GameData;
        // The physics runs at fewer steps a second than the frames: a frame with a step and one without are two
        // different loads, and the median of the mixture falls between them.
        var stepped = stats.Where(true);
        var plain = stats.Where(false);
        FrameStats.PrintTable([("drive (dense level)", stats), ("  frames with a physics step", stepped), ("  frames without", plain)]);
        FrameStats? on = null, off = null;
        if (abCells)
        {
            on = stats.WhereIndex(CellsOn);
            off = stats.WhereIndex(i => !CellsOn(i));
            FrameStats.PrintTable([("  ground cells on", on), ("    with a step", on.Where(true)), ("    without", on.Where(false)),
                ("  ground cells off", off), ("    with a step", off.Where(true)), ("    without", off.Where(false))]);
        }
        if (args.Contains("--slowest")) stats.PrintSlowest(stats.Count / 100, "physics step");
        if (args.Contains("--timeline")) stats.PrintTimeline(60);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{stats.FramesAtLeast(BigFrameBytes)} frames built a chunk of road or more (>= {BigFrameBytes / 1024} KB); " +
            $"the other frames allocated {stats.BytesPerFrameBelow(BigFrameBytes):F1} bytes on average"));
        var fields = new Dictionary<string, object>
        {
            ["scenario"] = Name,
            ["frames"] = 1800,
            ["state"] = Bootstrap.In(engine)?.currentState?.ID.ToString() ?? "none",
            ["enemies"] = run?.enemies.Count ?? 0,
            ["bodies"] = engine.Physics.BodyCount,
            ["colliders"] = engine.Physics.ColliderCount,
            ["zombiesKilled"] = run?.zombiesKilled ?? 0,
            ["chunks_placed"] = run?.chunkIndex ?? 0,
            ["bullets_live"] = run?.bullets.Count ?? 0,
            // What the game did: a change that only makes it faster leaves this alone.
            ["state_hash"] = session.StateHash().ToString("x16", System.Globalization.CultureInfo.InvariantCulture),
            ["ms_median"] = Math.Round(stats.Median, 4),
            ["ms_mean"] = Math.Round(stats.Mean, 4),
            ["ms_p99"] = Math.Round(stats.P99, 4),
            ["step_frames"] = stepped.Count,
            ["step_ms_median"] = Math.Round(stepped.Median, 4),
            ["step_ms_mean"] = Math.Round(stepped.Mean, 4),
            ["nostep_ms_median"] = Math.Round(plain.Median, 4),
            ["nostep_ms_mean"] = Math.Round(plain.Mean, 4),
            ["ms_max"] = Math.Round(stats.Max, 4),
            ["ms_max_chunk_frames"] = Math.Round(stats.MaxWhereBytesAtLeast(BigFrameBytes), 4),
        };
        if (on is not null && off is not null)
        {
            fields["ab"] = "cells";
            fields["ab_on_ms_mean"] = Math.Round(on.Mean, 4);
            fields["ab_off_ms_mean"] = Math.Round(off.Mean, 4);
            fields["ab_mean_ratio"] = Math.Round(on.Mean / off.Mean, 4);
            fields["ab_nostep_mean_ratio"] = Math.Round(on.Where(false).Mean / off.Where(false).Mean, 4);
            fields["ab_step_mean_ratio"] = Math.Round(on.Where(true).Mean / off.Where(true).Mean, 4);
            fields["ab_p99_ratio"] = Math.Round(on.P99 / off.P99, 4);
        }
        stats.AddBytes(fields);
        fields["big_frames"] = stats.FramesAtLeast(BigFrameBytes);
        fields["bytes_per_frame_other"] = Math.Round(stats.BytesPerFrameBelow(BigFrameBytes), 1);
        FrameStats.PrintJson(fields);
        Log.Echo = true;
        return 0;
    }
}
