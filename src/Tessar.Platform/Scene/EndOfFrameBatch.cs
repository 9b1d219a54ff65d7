namespace Tessar.Platform;

/// <summary>Items gathered during a frame and handled together once it ends, in the order they came: one queued call
/// a frame however many items there are, so queuing one allocates nothing (a closure per item was garbage on every
/// kill). An item added while the batch is being handled waits for the next end of frame.</summary>
public sealed class EndOfFrameBatch<T>(Action<T> handle)
{
    readonly List<T> pending = new();
    readonly List<T> handling = new();
    Action? run;
    bool queued;

    /// <summary>Makes room for <paramref name="count"/> items, so a busy frame does not grow the lists.</summary>
    public void EnsureCapacity(int count)
    {
        pending.EnsureCapacity(count);
        handling.EnsureCapacity(count);
    }

    public void Add(Engine engine, T item)
    {
        pending.Add(item);
        if (queued) return;
        queued = true;
        engine.EndOfFrame(run ??= Run);
    }

    void Run()
    {
        queued = false;
        handling.Clear();
        handling.AddRange(pending);
        pending.Clear();
        for (int i = 0; i < handling.Count; i++) handle(handling[i]);
        handling.Clear();
    }
}
