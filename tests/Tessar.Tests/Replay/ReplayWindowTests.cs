using Tessar.App;
using Tessar.Platform;
using Tessar.Platform.Replay;
using Tessar.Tests.App;
using Tessar.Tests.Rendering;
using Tessar.Tests.Storage;

namespace Tessar.Tests.Replay;

[Collection(OneWindow.Name)]
public class ReplayWindowTests
{
    [WindowFact]
    public void AWindowRun_RecordedWithItsMeasuredFrameTimes_PlaysAgainHeadless_ToTheSameState()
    {
        using var temp = new TempFolder();
        string replay = temp.File("window.rep");
        bool echo = Log.Echo;
        Log.Echo = false;
        int recorded, replayed;
        try
        {
            // The bot's finger stands in for the mouse: both reach the game through the input the window polls.
            recorded = GameLauncher.Run(new LaunchOptions
            {
                Autoplay = true, Frames = 480, Seed = 4, DataDir = temp.File("data"), Record = replay, Report = temp.File("window.json"),
            });
            replayed = GameLauncher.Run(new LaunchOptions { Headless = true, Replay = replay, Report = temp.File("again.json") });
        }
        finally
        {
            Log.Echo = echo;
        }
        Assert.Equal(0, recorded);
        Assert.Equal(0, replayed);
        Assert.Equal(GameProcess.ReadReport(temp.File("window.json")), GameProcess.ReadReport(temp.File("again.json")));

        // The window ran on its own clock: the steps are the measured ones, not the fixed headless step.
        Assert.True(ReplayTape.TryRead(File.ReadAllBytes(replay), GameVersion.Current, out var tape, out string error), error);
        Assert.Equal(480, tape!.FrameCount);
        Assert.True(tape.Frames.Select(f => f.Delta).Distinct().Count() > 1, "every frame took exactly the same time");
        Assert.Contains(tape.Frames, f => f.PointerHeld);
    }
}
