/*
 * Feeds StartupWatch a handful of frames by hand, with a warm-up task that is already finished,
 * finishes late or has failed, and checks the lines that reach the log. Each test hands its whole
 * scenario to Lines, which listens to the static Log while it runs and returns every line as
 * "Level: text". The assertions then pick lines by prefix and ending, because the measured times
 * differ from run to run.
 */
using Tessar.Platform;
using Tessar.Platform.Hosting;

namespace Tessar.Tests.App;

/// <summary>The start-up figures each run logs: its first frame once, its slowest early frame once, and the
/// background warm-up's own line (or its failure, as one error) on the main thread.</summary>
public class StartupWatchTests
{
    static List<string> Lines(Action run)
    {
        var lines = new List<string>();
        void Heard(LogLevel level, string line) => lines.Add(level + ": " + line);
        // Echo and LineWritten are static, so the finally restores both even when the scenario
        // throws; a handler left behind would go on filling this list.
        bool echo = Log.Echo;
        Log.Echo = false;
        Log.LineWritten += Heard;
        try { run(); }
        finally
        {
            Log.LineWritten -= Heard;
            Log.Echo = echo;
        }
        return lines;
    }

    [Fact]
    public void ARunLogsItsFirstFrameAndItsSlowestFrameOnceEach_AndTheWarmUpsLine()
    {
        var lines = Lines(() =>
        {
            var watch = new StartupWatch(Task.FromResult("warmed"));
            for (int i = 0; i < 5; i++) watch.FrameDone();
            watch.Finish();
            // A second Finish must add nothing: each Assert.Single below fails on a repeated line.
            watch.Finish();
        });
        Assert.Single(lines, l => l.StartsWith("Info: " + StartupWatch.FirstFramePrefix, StringComparison.Ordinal) && l.EndsWith(" ms.", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("Info: " + StartupWatch.WorstFramePrefix, StringComparison.Ordinal) && l.Contains("of 5)", StringComparison.Ordinal));
        Assert.Single(lines, l => l == "Info: warmed");
        // Five frames give 4 here, one fewer than the "of 5" in the slowest-frame line.
        Assert.Single(lines, l => l.StartsWith("Info: " + StartupWatch.CompiledPrefix, StringComparison.Ordinal) && l.EndsWith(" in 4 frames).", StringComparison.Ordinal));
    }

    [Fact]
    public void ARunShorterThanTheWarmUp_WaitsForIt_ButTheWaitIsNoFrame()
    {
        var warming = new TaskCompletionSource<string>();
        var lines = Lines(() =>
        {
            var watch = new StartupWatch(warming.Task);
            for (int i = 0; i < 3; i++) watch.FrameDone();
            _ = Task.Run(async () =>
            {
                await Task.Delay(50);
                warming.SetResult("warmed late");
            });
            // Finish has to block until the task completes, or "warmed late" would miss the list.
            watch.Finish();
        });
        Assert.Single(lines, l => l.StartsWith("Info: " + StartupWatch.WorstFramePrefix, StringComparison.Ordinal) && l.Contains("of 3)", StringComparison.Ordinal));
        Assert.Single(lines, l => l == "Info: warmed late");
    }

    [Fact]
    public void AFailedWarmUpIsOneErrorLine_AndARunOfOneFrameHasNoSlowestFrame()
    {
        var lines = Lines(() =>
        {
            var watch = new StartupWatch(Task.FromException<string>(new InvalidOperationException("no memory left")));
            watch.FrameDone();
            watch.Finish();
        });
        Assert.Single(lines, l => l.StartsWith("Error: The warm-up failed: no memory left", StringComparison.Ordinal));
        // The only frame is the first frame, so none is left to rank.
        Assert.DoesNotContain(lines, l => l.Contains(StartupWatch.WorstFramePrefix, StringComparison.Ordinal));
    }
}
