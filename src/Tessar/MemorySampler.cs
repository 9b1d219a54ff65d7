using System.Diagnostics;
using System.Globalization;
using Tessar.Platform;

namespace Tessar.App;

/// <summary>The process's memory once after a claimed run: resident set and managed heap, in megabytes.</summary>
public readonly record struct MemoryReading(int Run, double ResidentMB, double HeapMB)
{
    public Dictionary<string, object> ToReport() => new(StringComparer.Ordinal)
    {
        ["run"] = Run,
        ["residentMB"] = ResidentMB,
        ["heapMB"] = HeapMB,
    };
}

/// <summary>Reads the process's memory once after each claimed run (<c>--sample-memory</c>), in the garage a second
/// after the claim reloaded the scene, after full compacting collections. The garage holds the same whatever the
/// level, and the run just played has been collected, so only what piles up from run to run shows; a reading taken at
/// the claim itself still held that run's garbage and swung by a fifth. Headless series only: such a collection
/// stalls a frame. Collecting changes nothing the game plays.</summary>
public sealed class MemorySampler(Engine engine, GameSession session)
{
    /// <summary>Frames in the garage before the reading: the reload and the garage's first second are settled.</summary>
    public const int GarageFrames = 60;

    /// <summary>Frames a series that has claimed its last run may go on for that run's reading.</summary>
    public const int LastReadingFrames = 20 * GarageFrames;

    readonly List<MemoryReading> readings = [];
    int framesInGarage;

    public IReadOnlyList<MemoryReading> Readings => readings;

    /// <summary>The run of the last reading (0 before the first).</summary>
    public int LastRun => readings.Count == 0 ? 0 : readings[^1].Run;

    /// <summary>Whether a reading is due: a run claimed since the last one, and the garage shown for
    /// <see cref="GarageFrames"/> frames in a row since. A garage left sooner gives that run no reading.</summary>
    public static bool Due(int runsClaimed, int lastRun, int framesInGarage) => runsClaimed > lastRun && framesInGarage == GarageFrames;

    /// <summary>Reads the frame just played; the reading it took, if one was due.</summary>
    public MemoryReading? Observe()
    {
        var root = Bootstrap.In(engine);
        bool inGarage = root is { Started: true } && root.currentState?.ID == GameStateID.Shop;
        framesInGarage = inGarage ? framesInGarage + 1 : 0;
        if (!Due(session.RunsClaimed, LastRun, framesInGarage)) return null;
        var reading = Read(session.RunsClaimed);
        readings.Add(reading);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Memory after run {reading.Run}: resident {reading.ResidentMB:F1} MB, heap {reading.HeapMB:F2} MB"));
        return reading;
    }

    static MemoryReading Read(int run)
    {
        // Finalisers can free more; a second pass takes what they let go. The last pass also hands every free page
        // back to the system: the collector otherwise keeps freed regions for a while, and the resident set swung
        // by a fifth with how much it happened to keep.
        for (int i = 0; i < 2; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        long heap = GC.GetTotalMemory(forceFullCollection: false);
        using var self = Process.GetCurrentProcess();
        return new MemoryReading(run, Math.Round(self.WorkingSet64 / 1048576.0, 1), Math.Round(heap / 1048576.0, 2));
    }

    public List<Dictionary<string, object>> ToReport() => readings.ConvertAll(r => r.ToReport());
}
