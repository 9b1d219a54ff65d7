using System.Diagnostics;
using System.Runtime;

// The host measures real time: how long the process took to show its first frame, and its slowest early frame.
#pragma warning disable RS0030

namespace Tessar.Platform.Hosting;

/// <summary>Start-up figures of one process: the time from the process's start to the end of its first frame, and
/// the slowest frame of the first ten seconds after that (a frame that stalled compiling code would show there). Each
/// is logged once as an information line, which the start-up bench reads.</summary>
public sealed class StartupWatch(Task<string>? background = null)
{
    /// <summary>How long after the first frame the watch keeps the slowest frame.</summary>
    public const double WatchSeconds = 10.0;
    public const string FirstFramePrefix = "First frame after ";
    public const string WorstFramePrefix = "Slowest frame of the first 10 s: ";
    /// <summary>The time the game's own thread spent compiling code in the watched frames after the first (a frame
    /// that waits for the compiler stalls).</summary>
    public const string CompiledPrefix = "Compiling on the game's thread after the first frame: ";

    readonly long processStart = ProcessStartTimestamp();
    long firstFrameEnd;
    long lastFrameEnd;
    double worstMs;
    int worstFrame;
    int frames;
    bool reported;
    // What the slowest frame did: its window timing (none headless) and the collections and pause it took.
    WindowFrameTiming? worstTiming;
    int worstCollections;
    double worstPauseMs;
    int collectionsBefore;
    double pauseBeforeMs;
    // Code compiled on this (the main) thread: in the slowest frame, and in all frames after the first.
    int worstCompiled;
    double worstCompileMs;
    long compiledBefore;
    double compileBeforeMs;
    long compiledAfterFirst;
    double compileAfterFirstMs;

    /// <summary>Call after every window frame: the slowest one is described by where its time went.</summary>
    public void FrameDone(in WindowFrameTiming timing) => FrameDone((WindowFrameTiming?)timing);

    /// <summary>Call after every frame.</summary>
    public void FrameDone() => FrameDone(null);

    void FrameDone(WindowFrameTiming? timing)
    {
        ReportWarmup();
        if (reported) return;
        long now = Stopwatch.GetTimestamp();
        int collections = GC.CollectionCount(0);
        double pauseMs = GC.GetTotalPauseDuration().TotalMilliseconds;
        int frameCollections = collections - collectionsBefore;
        double framePauseMs = pauseMs - pauseBeforeMs;
        collectionsBefore = collections;
        pauseBeforeMs = pauseMs;
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
        double compileMs = JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        int frameCompiled = (int)(compiled - compiledBefore);
        double frameCompileMs = compileMs - compileBeforeMs;
        compiledBefore = compiled;
        compileBeforeMs = compileMs;
        frames++;
        if (frames > 1)
        {
            compiledAfterFirst += frameCompiled;
            compileAfterFirstMs += frameCompileMs;
        }
        if (frames == 1)
        {
            firstFrameEnd = lastFrameEnd = now;
            Log.Info(FormattableString.Invariant($"{FirstFramePrefix}{Ms(processStart, now):F0} ms."));
            return;
        }
        double ms = Ms(lastFrameEnd, now);
        lastFrameEnd = now;
        if (ms > worstMs)
        {
            worstMs = ms;
            worstFrame = frames;
            worstTiming = timing;
            worstCollections = frameCollections;
            worstPauseMs = framePauseMs;
            worstCompiled = frameCompiled;
            worstCompileMs = frameCompileMs;
        }
        if (Ms(firstFrameEnd, now) >= WatchSeconds * 1000.0) Report();
    }

    // The background warm-up's own line, on the main thread once it is done.
    void ReportWarmup()
    {
        if (background is not { IsCompleted: true } done) return;
        background = null;
        if (done.IsCompletedSuccessfully) Log.Info(done.Result);
        else Log.Error($"The warm-up failed: {done.Exception?.GetBaseException().Message}; code compiles as it is first met.");
    }

    /// <summary>Logs the slowest frame so far if the ten seconds were not reached (a short run).</summary>
    public void Finish()
    {
        if (background is { } pending)
        {
            // A run shorter than the warm-up waits for it: its threads must not outlive the engine's tear-down. The
            // wait is no frame of the game's.
            try { pending.Wait(); }
            catch (AggregateException) { }
            ReportWarmup();
        }
        if (!reported && frames > 1) Report();
    }

    void Report()
    {
        reported = true;
        Log.Info(FormattableString.Invariant($"{WorstFramePrefix}{worstMs:F1} ms (frame {worstFrame} of {frames}){Split()}."));
        Log.Info(FormattableString.Invariant($"{CompiledPrefix}{compileAfterFirstMs:F1} ms ({compiledAfterFirst} method(s) in {frames - 1} frames)."));
    }

    // Where the slowest frame's time went; a collection counts every generation's (a gen-2 one counts in gen 0 too).
    string Split()
    {
        string gc = worstCollections == 0 ? "no collection" : FormattableString.Invariant($"{worstCollections} collection(s), {worstPauseMs:F1} ms paused");
        gc += worstCompiled == 0 ? ", nothing compiled" : FormattableString.Invariant($", {worstCompiled} method(s) compiled in {worstCompileMs:F1} ms");
        if (worstTiming is not { } t) return "; " + gc;
        var r = t.Render;
        double game = Math.Max(0, t.BeforeSwapMs - r.BuildMs - r.SubmitMs);
        return FormattableString.Invariant(
            $"; game {game:F1}, build {r.BuildMs:F1}, submit {r.SubmitMs:F1}, swap {t.SwapMs:F1} ms; {r.Uploads} upload(s), {r.Preloads} preload(s), {r.FontLoads} font load(s), {gc}");
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    // The process's start on the stopwatch's clock: now, less the time the process has been running.
    static long ProcessStartTimestamp()
    {
        long now = Stopwatch.GetTimestamp();
        try
        {
            using var self = Process.GetCurrentProcess();
            var running = DateTime.Now - self.StartTime;
            return now - (long)(running.TotalSeconds * Stopwatch.Frequency);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return now;
        }
    }
}
