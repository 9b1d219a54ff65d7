using System.CommandLine;
using System.Globalization;

namespace Tessar.App;

/// <summary>Parses the command line into <see cref="LaunchOptions"/>. Errors come back as one line.</summary>
public static class CommandLineParser
{
    public enum Outcome { Run, Help, Error }

    public static Outcome Parse(string[] args, out LaunchOptions options, out string message)
    {
        options = new LaunchOptions();
        message = "";

        var headless = new Option<bool>("--headless") { Description = "Run without a window (tests, benchmarks, bots)." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames." };
        var seed = new Option<int>("--seed") { Description = "Seed for the game's random draws.", DefaultValueFactory = _ => 1 };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays: buys, boards, aims at the nearest enemy, claims." };
        var runs = new Option<int?>("--runs") { Description = "Stop after N results have been claimed." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save and the analytics log." };
        var size = new Option<string?>("--size") { Description = "Window or screen size as WxH (default 540x960)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of frame --at-frame to FILE, then exit." };
        var atFrame = new Option<int?>("--at-frame") { Description = "Frame of the screenshot (default 120)." };
        var resetSave = new Option<bool>("--reset-save") { Description = "Start from a fresh save." };
        var report = new Option<string?>("--report") { Description = "At exit, write a JSON summary of the run to FILE." };

        var root = new RootCommand("Tessar: drive, aim, upgrade.")
        {
            headless, frames, seed, autoplay, runs, dataDir, size, screenshot, atFrame, resetSave, report,
        };
        ParseResult result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            message = result.Errors[0].Message;
            return Outcome.Error;
        }
        if (args.Any(a => a is "-h" or "--help" or "-?" or "/?"))
        {
            result.Invoke();
            return Outcome.Help;
        }

        int width = 540, height = 960;
        string? sizeText = result.GetValue(size);
        if (sizeText is not null && !TryParseSize(sizeText, out width, out height))
        {
            message = $"--size must look like 540x960 (each side 64 to 8192), not '{sizeText}'";
            return Outcome.Error;
        }
        int? frameCount = result.GetValue(frames);
        if (frameCount is < 0) { message = "--frames must not be negative"; return Outcome.Error; }
        int? runCount = result.GetValue(runs);
        if (runCount is < 1) { message = "--runs must be at least 1"; return Outcome.Error; }
        int? shotFrame = result.GetValue(atFrame);
        if (shotFrame is < 1) { message = "--at-frame must be at least 1"; return Outcome.Error; }
        string? shot = result.GetValue(screenshot);
        if (shotFrame is not null && shot is null) { message = "--at-frame needs --screenshot FILE"; return Outcome.Error; }
        bool isHeadless = result.GetValue(headless);
        if (shot is not null && isHeadless) { message = "--screenshot needs a window; leave out --headless"; return Outcome.Error; }

        options = new LaunchOptions
        {
            Headless = isHeadless,
            Frames = frameCount,
            Seed = result.GetValue(seed),
            Autoplay = result.GetValue(autoplay),
            Runs = runCount,
            DataDir = result.GetValue(dataDir),
            Width = width,
            Height = height,
            Screenshot = shot,
            AtFrame = shotFrame ?? 120,
            ResetSave = result.GetValue(resetSave),
            Report = result.GetValue(report),
        };
        return Outcome.Run;
    }

    static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}
