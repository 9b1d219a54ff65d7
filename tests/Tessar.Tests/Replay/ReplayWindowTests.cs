using Tessar.App;
using Tessar.Platform.Replay;
using Tessar.Tests.App;
using Tessar.Tests.Rendering;
using Tessar.Tests.Storage;

namespace Tessar.Tests.Replay;

// Its game opens a window on the same display: a window over another one spoils that one's pixels.
// The window is the child process's own, not this process's, so this test runs beside the one-window collection.
public class ReplayWindowTests
{
    [WindowFact]
    public void AWindowRun_RecordedWithItsMeasuredFrameTimes_PlaysAgainHeadless_ToTheSameState()
    {
        using var temp = new TempFolder();
        string replay = temp.File("window.rep");
        // The built game in its own window and process, as a player starts it; the bot's finger stands in for the
        // mouse: both reach the game through the input the window polls.
        var recorded = GameProcess.Run(TimeSpan.FromMinutes(4), "--autoplay", "--frames", "240", "--seed", "4",
            "--data-dir", temp.File("data"), "--record", replay, "--report", temp.File("window.json"));
        Assert.True(recorded.ExitCode == 0, string.Join('\n', recorded.ErrorLines));
        var replayed = GameProcess.Run(TimeSpan.FromMinutes(4), "--headless", "--replay", replay, "--report", temp.File("again.json"));
        Assert.True(replayed.ExitCode == 0, string.Join('\n', replayed.ErrorLines));
        Assert.Equal(GameProcess.ReadReport(temp.File("window.json")), GameProcess.ReadReport(temp.File("again.json")));

        // The window ran on its own clock: the steps are the measured ones, not the fixed headless step.
        Assert.True(ReplayTape.TryRead(File.ReadAllBytes(replay), GameVersion.Current, out var tape, out string error), error);
        Assert.Equal(240, tape!.FrameCount);
        Assert.True(tape.Frames.Select(f => f.Delta).Distinct().Count() > 1, "every frame took exactly the same time");
        Assert.Contains(tape.Frames, f => f.PointerHeld);
    }
}
