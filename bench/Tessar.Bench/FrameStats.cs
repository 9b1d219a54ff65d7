using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tessar.Bench;

/// <summary>Times repeated work and counts the bytes it allocates; prints a table row set and a JSON line.</summary>
public sealed class FrameStats
{
    readonly List<double> ms;
    long bytes;
    int measured;

    /// <summary>Runs <paramref name="frames"/> calls of <paramref name="work"/> after <paramref name="warmup"/> unmeasured ones.</summary>
    FrameStats(int capacity) { ms = new List<double>(capacity); }

    public static FrameStats Measure(int warmup, int frames, Action work)
    {
        var stats = new FrameStats(frames);
        for (int i = 0; i < warmup; i++) work();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            work();
            sw.Stop();
            stats.ms.Add(sw.Elapsed.TotalMilliseconds);
        }
        stats.bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        stats.measured = frames;
        return stats;
    }

    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);
    public double Mean => ms.Count == 0 ? 0 : ms.Average();
    public double BytesPerFrame => measured == 0 ? 0 : (double)bytes / measured;

    public double Percentile(double p)
    {
        if (ms.Count == 0) return 0;
        var sorted = ms.OrderBy(x => x).ToArray();
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public static void PrintTable(IEnumerable<(string Name, FrameStats Stats)> rows)
    {
        Console.WriteLine($"{"measure",-28} {"median ms",10} {"p99 ms",10} {"mean ms",10} {"bytes/frame",12}");
        foreach (var (name, s) in rows)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-28} {s.Median,10:F3} {s.P99,10:F3} {s.Mean,10:F3} {s.BytesPerFrame,12:F1}"));
    }

    public static void PrintJson(Dictionary<string, object> fields) =>
        Console.WriteLine(JsonSerializer.Serialize(fields));
}
