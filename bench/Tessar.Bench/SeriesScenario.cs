using System.Diagnostics;
using System.Globalization;
using Tessar.Platform;
using Tessar.Platform.Storage;

namespace Tessar.Bench;

/// <summary>A long series of bot runs in one process, as `--autoplay --runs N` plays it, with the store in a folder of
/// its own: resident memory and the managed heap after a full collection, sampled in the garage after chosen runs,
/// so that anything that piles up from run to run shows. Options: --seed N (default 7), --runs N (default 100).</summary>
public sealed class SeriesScenario : IScenario
{
    public string Name => "series";

    static readonly int[] SampleAt = [1, 10, 25, 50, 75, 100, 150, 200, 300, 500];

    public int Run(string[] args)
    {
        int seed = Option(args, "--seed", 7);
        int runs = Option(args, "--runs", 100);
        Log.Echo = false;
        Tessar.App.GameLauncher.WarmUp();
        string folder = Path.Combine(Path.GetTempPath(), "tessar-series-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var samples = new List<(int Run, long Resident, long Heap, int Level)>();
        try
        {
            using var engine = new Engine();
            engine.Store = KeyValueStore.InFolder(folder);
            var session = new GameSession(engine, seed, autoplay: true);
            session.Install();
            var bot = new Tessar.App.AutoplayBot(engine);
            bot.Tick();
            int sampled = 0, inGarage = 0;
            long frames = 0;
            while (sampled < SampleAt.Length && SampleAt[sampled] <= runs)
            {
                engine.Frame(Tessar.App.GameLauncher.HeadlessDelta);
                bot.Tick();
                frames++;
                var root = Bootstrap.In(engine);
                inGarage = root?.currentState?.ID == GameStateID.Shop ? inGarage + 1 : 0;
                // Sampled in the garage a second after the claimed run's reload: the garage holds the same whatever the
                // level, while a road's walkers, drums and ragdolls grow with it, so only what piles up shows.
                if (session.RunsClaimed >= SampleAt[sampled] && inGarage == 60)
                {
                    samples.Add(Sample(session.RunsClaimed, root?.PlayerData?.Level ?? -1));
                    // Long series: each sample shows as it is taken.
                    Console.Error.WriteLine(Row(samples[^1]));
                    sampled++;
                }
                // A bot that stopped winning or losing would never end the series.
                if (frames > 60L * 60 * 30 * (runs + 1)) break;
            }

            Console.WriteLine($"{"run",6} {"resident MB",12} {"heap MB",9} {"level",6}");
            foreach (var s in samples) Console.WriteLine(Row(s));
            var fields = new Dictionary<string, object>
            {
                ["scenario"] = Name,
                ["seed"] = seed,
                ["runs"] = session.RunsClaimed,
                ["frames"] = frames,
                ["errors"] = engine.Log.ErrorCount,
                ["level"] = Bootstrap.In(engine)?.PlayerData?.Level ?? -1,
                ["samples"] = samples.Select(s => new Dictionary<string, object>
                {
                    ["run"] = s.Run, ["resident_mb"] = Math.Round(s.Resident / 1048576.0, 1), ["heap_mb"] = Math.Round(s.Heap / 1048576.0, 2),
                }).ToList(),
            };
            var at10 = samples.FirstOrDefault(s => s.Run == 10);
            var last = samples[^1];
            if (at10.Run == 10 && last.Run > 10)
            {
                fields["resident_growth"] = Math.Round((double)last.Resident / at10.Resident - 1, 4);
                fields["heap_growth"] = Math.Round((double)last.Heap / at10.Heap - 1, 4);
            }
            FrameStats.PrintJson(fields);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            Log.Echo = true;
        }
        return 0;
    }

    static string Row((int Run, long Resident, long Heap, int Level) s) =>
        string.Create(CultureInfo.InvariantCulture, $"{s.Run,6} {s.Resident / 1048576.0,12:F1} {s.Heap / 1048576.0,9:F2} {s.Level,6}");

    static (int, long, long, int) Sample(int run, int level)
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return (run, self.WorkingSet64, heap, level);
    }

    static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
