namespace Tessar.Platform.Rendering;

/// <summary>When to hand the GL what has been submitted so far. A software GL rasterises on worker threads but only
/// starts on a command stream once it is flushed; flushing every few thousand vertices lets it draw the first part
/// of the frame while the main thread still submits the rest, instead of all of it at the swap. Too often costs more
/// than it gains (each flush is a hand-over), too rarely leaves the workers idle; a hardware GL streams commands
/// anyway, so a few flushes a frame cost it next to nothing.</summary>
public sealed class FlushBudget
{
    /// <summary>Vertices between flushes by default: measured under the software GL, 2,000-8,000 all draw a fight
    /// equally fast, flushing after every draw is slower than never, and 16,000 gives back most of the gain in the
    /// garage.</summary>
    public const int DefaultVertices = 6000;

    long spent;

    /// <summary>Vertices submitted between flushes; 0 or less: never flush mid-frame.</summary>
    public int Vertices { get; set; } = DefaultVertices;

    /// <summary>Flushes counted since the frame began.</summary>
    public int Flushes { get; private set; }

    public void BeginFrame()
    {
        spent = 0;
        Flushes = 0;
    }

    /// <summary>Books a draw of <paramref name="vertices"/>; true when the budget is used up and the caller should
    /// flush now.</summary>
    public bool Spend(long vertices)
    {
        if (Vertices <= 0 || vertices <= 0) return false;
        spent += vertices;
        if (spent < Vertices) return false;
        spent = 0;
        Flushes++;
        return true;
    }

    /// <summary>At a point where the rest of the frame is a different kind of work (the UI after the scene): true
    /// when anything was submitted since the last flush.</summary>
    public bool FlushRest()
    {
        if (Vertices <= 0 || spent == 0) return false;
        spent = 0;
        Flushes++;
        return true;
    }
}
