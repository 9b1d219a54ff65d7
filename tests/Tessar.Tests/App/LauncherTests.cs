using System.Text.Json;
using Tessar.App;
using Tessar.Platform;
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
        int errors = Log.ErrorCount;
        bool echo = Log.Echo;
        Log.Echo = false;
        try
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
        finally
        {
            Log.Echo = echo;
        }
        Assert.Equal(1, Log.ErrorCount - errors);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(30, json.RootElement.GetProperty("frames").GetInt32());
        Assert.False(Directory.Exists(Path.Combine(blocker, "save")));
    }
}
