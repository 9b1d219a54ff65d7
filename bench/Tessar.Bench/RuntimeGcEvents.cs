using System.Diagnostics.Tracing;
using System.Globalization;

namespace Tessar.Bench;

/// <summary>The runtime's GC events, read in the process: each collection's start (generation, reason, kind) and,
/// while <see cref="Counting"/>, the large objects the runtime samples (about one per 100 KB allocated).</summary>
public sealed class RuntimeGcEvents : EventListener
{
    public readonly List<(long Index, int Generation, string Reason, string Kind)> Started = new();
    public readonly Dictionary<string, (int Samples, long Bytes)> Large = new();
    public volatile bool Counting;
    readonly Lock gate = new();

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        var source = eventSource;
        // GC events (keyword 1), at the verbose level that carries the allocation samples.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        var e = eventData;
        if (e.Payload is null) return;
        lock (gate)
        {
            if (e.EventName is "GCStart_V2" && Field(e, "Count") is { } count)
                Started.Add((Convert.ToInt64(count, CultureInfo.InvariantCulture), Convert.ToInt32(Field(e, "Depth"), CultureInfo.InvariantCulture),
                    ReasonName(Convert.ToInt32(Field(e, "Reason"), CultureInfo.InvariantCulture)), KindName(Convert.ToInt32(Field(e, "Type"), CultureInfo.InvariantCulture))));
            else if (Counting && e.EventName is { } name && name.StartsWith("GCAllocationTick", StringComparison.Ordinal)
                     && Convert.ToInt32(Field(e, "AllocationKind"), CultureInfo.InvariantCulture) == 1)
            {
                string type = Field(e, "TypeName") as string ?? "?";
                long bytes = Field(e, "AllocationAmount64") is { } a ? Convert.ToInt64(a, CultureInfo.InvariantCulture) : 0;
                Large.TryGetValue(type, out var v);
                Large[type] = (v.Samples + 1, v.Bytes + bytes);
            }
        }
    }

    /// <summary>The collections started so far, once the one numbered <paramref name="last"/> has been seen (the
    /// runtime hands its events to a listener a little late) or two seconds have passed.</summary>
    public List<(long Index, int Generation, string Reason, string Kind)> WaitFor(long last)
    {
        for (int wait = 0; wait < 20; wait++)
        {
            lock (gate)
                if (Started.Count == 0 || Started[^1].Index >= last || last <= 0) return new(Started);
            Task.Delay(100).Wait();
        }
        lock (gate) return new(Started);
    }

    public static string Describe((long Index, int Generation, string Reason, string Kind) s) =>
        s.Reason is null ? "(no event seen)" : $"gen {s.Generation}, {s.Kind}, for {s.Reason}";

    /// <summary>Prints the large objects sampled while counting, the most bytes first.</summary>
    public void PrintLarge(int most = 12)
    {
        var ci = CultureInfo.InvariantCulture;
        lock (gate)
        {
            Console.WriteLine(string.Create(ci, $"  large objects sampled (about one per 100 KB allocated): {Large.Values.Sum(v => v.Samples)}"));
            foreach (var (type, v) in Large.OrderByDescending(kv => kv.Value.Bytes).ThenBy(kv => kv.Key, StringComparer.Ordinal).Take(most))
                Console.WriteLine(string.Create(ci, $"    {type}: {v.Samples} sample(s), {v.Bytes / 1024.0:F0} KB"));
        }
    }

    static object? Field(EventWrittenEventArgs e, string name)
    {
        int i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i >= 0 && i < e.Payload!.Count ? e.Payload[i] : null;
    }

    static string ReasonName(int reason) => reason switch
    {
        0 => "small objects",
        1 => "induced",
        2 => "low memory",
        4 => "large objects",
        5 => "out of small-object space",
        6 => "out of large-object space",
        7 => "induced, not forced",
        _ => "reason " + reason.ToString(CultureInfo.InvariantCulture),
    };

    static string KindName(int kind) => kind switch
    {
        0 => "blocking",
        1 => "background",
        2 => "foreground",
        _ => "kind " + kind.ToString(CultureInfo.InvariantCulture),
    };
}
