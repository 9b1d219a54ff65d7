using System.Text.Json;
using Tessar.App;
using Tessar.Tests.Framework;
using Tessar.Tests.Storage;

namespace Tessar.Tests.App;

/// <summary>The launcher itself, headless, as the command line runs it.</summary>
public class LauncherTests
{
    [Fact]
    public void AnUnusableDataFolder_IsReportedOnce_AndTheGamePlaysOnWithoutSaving()
    {
        using var temp = new TempFolder();
        // A folder cannot be made under a file.
        string blocker = temp.File("a-file");
        File.WriteAllText(blocker, "");
        string report = temp.File("r.json");
        using var log = new LogCapture();
        {
            int code = GameLauncher.Run(new LaunchOptions
            {
                Headless = true,
                Frames = 30,
                DataDir = Path.Combine(blocker, "save"),
                Report = report,
            });
            Assert.Equal(0, code);
        }
        Assert.Single(log.Errors);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(30, json.RootElement.GetProperty("frames").GetInt32());
        // The launcher's line counts in the game's report.
        Assert.Equal(1, json.RootElement.GetProperty("errors").GetInt32());
        Assert.False(Directory.Exists(Path.Combine(blocker, "save")));
    }
}
