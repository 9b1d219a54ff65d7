using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tessar.Bench;

/// <summary>Times repeated work and counts the bytes each call allocates; prints a table row set and a JSON line.
/// Bytes are kept per frame, not only summed: a rare frame that builds a lot (a chunk of road placed) and a small
/// allocation every frame give the same mean, so the median, the share of frames that allocate at all and the
/// largest frame are reported beside it.</summary>
public sealed class FrameStats
{
    readonly List<double> ms;
    readonly List<long> frameBytes;
    /// <summary>Per frame: whether the frame's marker moved (for the drive, whether it took a physics step).</summary>
    readonly List<bool> marked;
    /// <summary>Per frame: how many collections (of any generation) ran during it, and its index in the run.</summary>
    readonly List<int> collections;
    readonly List<int> index;
    long bytes;
    int measured;

    FrameStats(int capacity)
    {
        ms = new List<double>(capacity);
        frameBytes = new List<long>(capacity);
        marked = new List<bool>(capacity);
        collections = new List<int>(capacity);
        index = new List<int>(capacity);
    }

    /// <summary>Runs <paramref name="frames"/> calls of <paramref name="work"/> after <paramref name="warmup"/> unmeasured ones.
    /// A frame is marked when <paramref name="marker"/> reads differently after it than before (a step counter, say),
    /// so that two kinds of frames can be told apart with <see cref="Where"/>.</summary>
    public static FrameStats Measure(int warmup, int frames, Action work, Func<long>? marker = null)
    {
        var stats = new FrameStats(frames);
        for (int i = 0; i < warmup; i++) work();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            long mark = marker?.Invoke() ?? 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            int gcBefore = GC.CollectionCount(0);
            sw.Restart();
            work();
            sw.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            stats.marked.Add(marker is not null && marker() != mark);
            stats.ms.Add(sw.Elapsed.TotalMilliseconds);
            stats.frameBytes.Add(after - before);
            stats.collections.Add(GC.CollectionCount(0) - gcBefore);
            stats.index.Add(i);
            stats.bytes += after - before;
        }
        stats.measured = frames;
        return stats;
    }

    /// <summary>The frames that were marked (or were not), as stats of their own.</summary>
    public FrameStats Where(bool wasMarked) => Pick(i => marked[i] == wasMarked);

    /// <summary>The frames whose index in the run <paramref name="pick"/> chooses, as stats of their own.</summary>
    public FrameStats WhereIndex(Func<int, bool> pick) => Pick(i => pick(index[i]));

    /// <summary>The frames at the positions <paramref name="atPosition"/> chooses, as stats of their own.</summary>
    FrameStats Pick(Func<int, bool> atPosition)
    {
        var part = new FrameStats(ms.Count);
        for (int i = 0; i < ms.Count; i++)
        {
            if (!atPosition(i)) continue;
            part.ms.Add(ms[i]);
            part.frameBytes.Add(frameBytes[i]);
            part.marked.Add(marked[i]);
            part.collections.Add(collections[i]);
            part.index.Add(index[i]);
            part.bytes += frameBytes[i];
            part.measured++;
        }
        return part;
    }

    /// <summary>How many frames were measured.</summary>
    public int Count => measured;

    public double Median => Percentile(ms, 0.5);
    public double P99 => Percentile(ms, 0.99);
    public double Mean => ms.Count == 0 ? 0 : ms.Average();
    /// <summary>The longest frame: a hitch the player would feel.</summary>
    public double Max => ms.Count == 0 ? 0 : ms.Max();
    /// <summary>The longest of the frames that allocated at least <paramref name="bytes"/> (0 if none did).</summary>
    public double MaxWhereBytesAtLeast(long bytes)
    {
        double worst = 0;
        for (int i = 0; i < ms.Count; i++)
            if (frameBytes[i] >= bytes) worst = Math.Max(worst, ms[i]);
        return worst;
    }
    /// <summary>Mean bytes per frame over the measured frames.</summary>
    public double BytesPerFrame => measured == 0 ? 0 : (double)bytes / measured;
    public double BytesMedian => Percentile(frameBytes, 0.5);
    public double BytesP99 => Percentile(frameBytes, 0.99);
    public long BytesMax => frameBytes.Count == 0 ? 0 : frameBytes.Max();
    /// <summary>Frames that allocated anything.</summary>
    public int AllocatingFrames => frameBytes.Count(b => b > 0);
    public double AllocatingShare => measured == 0 ? 0 : (double)AllocatingFrames / measured;
    /// <summary>Frames that allocated at least <paramref name="bytes"/>.</summary>
    public int FramesAtLeast(long bytes) => frameBytes.Count(b => b >= bytes);
    /// <summary>Mean bytes per frame leaving out the frames that allocated at least <paramref name="bytes"/>.</summary>
    public double BytesPerFrameBelow(long bytes)
    {
        long sum = 0;
        int n = 0;
        foreach (var b in frameBytes)
        {
            if (b >= bytes) continue;
            sum += b;
            n++;
        }
        return n == 0 ? 0 : (double)sum / n;
    }

    public double Percentile(double p) => Percentile(ms, p);

    /// <summary>Mean frame time per stretch of <paramref name="frames"/> frames, marked and unmarked apart.</summary>
    public void PrintTimeline(int frames)
    {
        for (int start = 0; start < ms.Count; start += frames)
        {
            double a = 0, b = 0; int na = 0, nb = 0;
            for (int i = start; i < Math.Min(ms.Count, start + frames); i++)
                if (marked[i]) { a += ms[i]; na++; } else { b += ms[i]; nb++; }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {start,5}: marked {a / Math.Max(1, na),6:F3}  other {b / Math.Max(1, nb),6:F3}"));
        }
    }

    /// <summary>The <paramref name="count"/> slowest frames, slowest first, with what else is known of each: they are
    /// what the p99 is made of, and a collection or a big allocation in them says why.</summary>
    public void PrintSlowest(int count, string markedAs)
    {
        Console.WriteLine($"slowest {count} frames (frame, ms, bytes, collections, {markedAs}):");
        var order = Enumerable.Range(0, ms.Count).OrderByDescending(i => ms[i]).ThenBy(i => i).Take(count);
        foreach (int i in order)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  #{index[i],-5} {ms[i],7:F3} ms {frameBytes[i],9} B  gc {collections[i]}  {(marked[i] ? markedAs : "")}"));
    }

    internal static double Percentile<T>(List<T> values, double p) where T : struct, IConvertible
    {
        if (values.Count == 0) return 0;
        var sorted = values.Select(v => v.ToDouble(CultureInfo.InvariantCulture)).OrderBy(x => x).ToArray();
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public static void PrintTable(IEnumerable<(string Name, FrameStats Stats)> rows)
    {
        Console.WriteLine($"{"measure",-28} {"median ms",10} {"p99 ms",10} {"mean ms",10} {"bytes/frame",12} {"median B",10} {"alloc frames",13} {"max B",10}");
        foreach (var (name, s) in rows)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-28} {s.Median,10:F3} {s.P99,10:F3} {s.Mean,10:F3} {s.BytesPerFrame,12:F1} {s.BytesMedian,10:F0} {s.AllocatingShare,12:P1} {s.BytesMax,10}"));
    }

    /// <summary>The allocation fields every scenario reports, to add to its JSON line.</summary>
    public void AddBytes(Dictionary<string, object> fields, string prefix = "")
    {
        fields[prefix + "bytes_per_frame"] = Math.Round(BytesPerFrame, 1);
        fields[prefix + "bytes_median"] = BytesMedian;
        fields[prefix + "bytes_p99"] = BytesP99;
        fields[prefix + "bytes_max"] = BytesMax;
        fields[prefix + "alloc_frames_share"] = Math.Round(AllocatingShare, 4);
    }

    public static void PrintJson(Dictionary<string, object> fields) =>
        Console.WriteLine(JsonSerializer.Serialize(fields));
}
