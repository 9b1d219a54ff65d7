namespace Tessar.Platform.Rendering;

/// <summary>When to hand the GL what has been submitted so far. A software GL rasterises on worker threads but only
/// starts on a stretch of commands once it is flushed; flushing every few thousand vertices lets it draw the first
/// part of the frame while the main thread still submits the rest, instead of all of it at the swap. Each flush
/// starts a new stretch that the workers take up in turn, so flushing while they are still behind with the last one
/// only makes the main thread wait for them: a flush that falls due then is put off, and what is spent carries on,
/// until they have caught up. A hardware GL streams commands anyway, so a few flushes a frame cost it next to
/// nothing.</summary>
public sealed class FlushBudget
{
    /// <summary>Vertices between flushes by default: none. The window hands each frame to the GL whole as soon as it
    /// is submitted and runs the next update while the GL draws it, so flushing mid-frame only splits the frame into
    /// more stretches whose rasterising competes with the submitting thread: alternated in one run on a loaded
    /// machine, no flush drew a fight frame in 0.90 of the time of one every 6,000 vertices (the budget chosen, on an
    /// idle machine, before frames overlapped), and submitted it 2 ms sooner.</summary>
    public const int DefaultVertices = 0;

    long spent;

    /// <summary>Vertices submitted between flushes; 0 or less: never flush mid-frame.</summary>
    public int Vertices { get; set; } = DefaultVertices;

    /// <summary>Flushes made since the frame began.</summary>
    public int Flushes { get; private set; }

    /// <summary>Flushes that fell due while the GL was still behind with the last one, and were put off.</summary>
    public int PutOff { get; private set; }

    public void BeginFrame()
    {
        spent = 0;
        Flushes = 0;
        PutOff = 0;
    }

    /// <summary>Books a draw of <paramref name="vertices"/> and flushes through <paramref name="flush"/> once the budget
    /// is spent and <paramref name="caughtUp"/> says the GL has done the last stretch. True when it flushed.</summary>
    public bool Spend(long vertices, Func<bool> caughtUp, Action flush)
    {
        if (Vertices <= 0 || vertices <= 0) return false;
        spent += vertices;
        return spent >= Vertices && Hand(caughtUp, flush);
    }

    /// <summary>At a point where the rest of the frame is a different kind of work (the UI after the scene): flushes
    /// what was submitted since the last flush, if anything and if the GL has caught up. True when it flushed.</summary>
    public bool FlushRest(Func<bool> caughtUp, Action flush) => Vertices > 0 && spent > 0 && Hand(caughtUp, flush);

    bool Hand(Func<bool> caughtUp, Action flush)
    {
        if (!caughtUp())
        {
            PutOff++;
            return false;
        }
        flush();
        spent = 0;
        Flushes++;
        return true;
    }
}
