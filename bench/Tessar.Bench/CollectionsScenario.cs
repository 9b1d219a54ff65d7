using System.Diagnostics;
using System.Globalization;
using Tessar.Platform;

namespace Tessar.Bench;

/// <summary>The garbage collections of the level-21 fight (headless, as the drive bench plays it, 1,800 frames after
/// the same warm-up): each collection with the frame it fell in, its generation, why the runtime started it, whether
/// it ran beside the game (background) or stopped it, and its pause; then what went to the large-object heap (the
/// runtime samples an allocation about every 100 KB, with its type). A fight frame that collects stalls; a
/// collection started for large objects is a full one.</summary>
public sealed class CollectionsScenario : IScenario
{
    public string Name => "collections";

    const int Warmup = 240, Frames = 1800;

    public int Run(string[] args)
    {
        Log.Echo = false;
        Tessar.App.GameLauncher.WarmUp();
        using var events = new RuntimeGcEvents();
        using var engine = new Engine { Renderer = new Tessar.Platform.Rendering.RecordingRenderBackend() };
        DenseFight.Install(engine);
        var afterFrame = DenseFight.StartBot(engine);
        // Per measured frame: the collection count after it, its pause so far, and its length.
        var counts = new List<(int Collections, double PauseMs, double Ms, int Chunks)>();
        for (int f = 0; f < Warmup + Frames; f++)
        {
            if (f == Warmup) events.Counting = true;
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(1f / 60f);
            afterFrame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (f >= Warmup)
                counts.Add((GC.CollectionCount(0), GC.GetTotalPauseDuration().TotalMilliseconds, ms, Bootstrap.In(engine)?.GameData?.chunkIndex ?? 0));
        }
        events.Counting = false;
        int before = counts.Count > 0 ? counts[0].Collections : 0;
        // The dispatch of runtime events to a listener lags a little behind.
        var started = events.WaitFor(counts[^1].Collections);

        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci, $"collections in {Frames} fight frames (headless, level 21): {counts[^1].Collections - before}"));
        int blocking = 0, full = 0;
        double pauseTotal = 0, pauseMax = 0;
        for (int i = 1; i < counts.Count; i++)
        {
            if (counts[i].Collections == counts[i - 1].Collections) continue;
            double pause = counts[i].PauseMs - counts[i - 1].PauseMs;
            pauseTotal += pause;
            pauseMax = Math.Max(pauseMax, pause);
            for (long n = counts[i - 1].Collections + 1; n <= counts[i].Collections; n++)
            {
                var s = started.FirstOrDefault(x => x.Index == n);
                string what = RuntimeGcEvents.Describe(s);
                if (s.Kind == "blocking") blocking++;
                if (s.Generation == 2) full++;
                Console.WriteLine(string.Create(ci,
                    $"  frame {Warmup + i + 1,5}: {what}; frame {counts[i].Ms:F2} ms, paused {pause:F2} ms{(counts[i].Chunks != counts[i - 1].Chunks ? ", chunk placed" : "")}"));
            }
        }
        events.PrintLarge();
        FrameStats.PrintJson(new Dictionary<string, object>
        {
            ["scenario"] = Name,
            ["collections"] = counts[^1].Collections - before,
            ["full_collections"] = full,
            ["blocking_collections"] = blocking,
            ["pause_ms_total"] = Math.Round(pauseTotal, 3),
            ["pause_ms_max"] = Math.Round(pauseMax, 3),
            ["large_samples"] = events.Large.Values.Sum(v => v.Samples),
        });
        return 0;
    }
}
