/*
 * Feeds argument arrays to CommandLineParser.Parse and checks the outcome, the message and the
 * LaunchOptions it hands back. The refusal tests cover malformed values, values out of range and
 * options that do not go together; the rest cover accepted edges, defaults and full reads. Only
 * the parser runs here: no game is started and the named paths need not exist.
 */
using Tessar.App;

namespace Tessar.Tests.App;

public class CommandLineTests
{
    /// <summary>
    /// The replay rows pair --replay with options that would set up a session of their own, such as
    /// a seed, a size or the bot. Even "--seed 1" is refused, so giving the option is what counts,
    /// not its value. RecordAndReplay_AreRead shows what may go along: --headless, --report and
    /// --frames.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "lots")]
    [InlineData("--size", "540")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "540x99999")]
    [InlineData("--runs", "0")]
    [InlineData("--at-frame", "10")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--msaa", "2")]
    [InlineData("--msaa", "-4")]
    [InlineData("--msaa", "many")]
    [InlineData("--replay", "r.rep", "--seed", "5")]
    [InlineData("--replay", "r.rep", "--seed", "1")]
    [InlineData("--replay", "r.rep", "--autoplay")]
    [InlineData("--replay", "r.rep", "--runs", "2")]
    [InlineData("--replay", "r.rep", "--size", "720x1280")]
    [InlineData("--replay", "r.rep", "--reset-save")]
    [InlineData("--replay", "r.rep", "--record", "again.rep")]
    [InlineData("--replay", "")]
    [InlineData("--record", "")]
    public void BadOptions_AreOneLineErrors(params string[] args)
    {
        Assert.Equal(CommandLineParser.Outcome.Error, CommandLineParser.Parse(args, out _, out string message));
        Assert.False(string.IsNullOrWhiteSpace(message));
        // A launch error must fit on one line, so the message may not hold a line break.
        Assert.DoesNotContain('\n', message);
    }

    /// <summary>
    /// Some rows need a second option to reach the check they are after: "--at-frame 0" comes with
    /// --screenshot, since --at-frame alone is already an error. The row with --frames 60 gives no
    /// --at-frame, so the default frame 120 is the one found too late.
    /// </summary>
    [Theory]
    [InlineData("--frames must be a whole number from 0 to 2147483647, not 'lots'", "--frames", "lots")]
    [InlineData("--frames must be a whole number from 0 to 2147483647, not '-4'", "--frames", "-4")]
    [InlineData("--frames must be a whole number from 0 to 2147483647, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--frames must be a whole number from 0 to 2147483647, not '1.5'", "--frames", "1.5")]
    [InlineData("--runs must be a whole number from 1 to 2147483647, not '0'", "--runs", "0")]
    [InlineData("--at-frame must be a whole number from 1 to 2147483647, not '0'", "--at-frame", "0", "--screenshot", "s.png")]
    [InlineData("--seed must be a whole number from -2147483648 to 2147483647, not 'seven'", "--seed", "seven")]
    [InlineData("--data-dir needs a path, not an empty one", "--data-dir", "")]
    [InlineData("--data-dir needs a path, not an empty one", "--data-dir", "   ")]
    [InlineData("--data-dir needs a path, not '--reset-save', which looks like an option", "--data-dir", "--reset-save")]
    [InlineData("--report needs a path, not an empty one", "--report", "")]
    [InlineData("--report needs a path, not '-x', which looks like an option", "--report", "-x")]
    [InlineData("--screenshot needs a path, not an empty one", "--screenshot", "")]
    [InlineData("--data-dir 'a?b' is not a usable path", "--data-dir", "a\0b")]
    [InlineData("the screenshot's frame 500 comes after the last frame (--frames 100)", "--screenshot", "s.png", "--at-frame", "500", "--frames", "100")]
    [InlineData("the screenshot's frame 120 comes after the last frame (--frames 60)", "--screenshot", "s.png", "--frames", "60")]
    [InlineData("--sample-memory needs --headless and --runs N", "--sample-memory", "--runs", "3")]
    [InlineData("--sample-memory needs --headless and --runs N", "--sample-memory", "--headless", "--frames", "600")]
    public void BadValues_AreRefusedBeforeTheGameStarts_WithAPlainLine(string expected, params string[] args)
    {
        args = args.Select(a => a.Replace("\\0", "\0")).ToArray();
        Assert.Equal(CommandLineParser.Outcome.Error, CommandLineParser.Parse(args, out _, out string message));
        // Only the start is compared, so a message may go on after the expected text. In the row
        // whose path holds a NUL character, the message shows '?' in its place.
        Assert.StartsWith(expected, message);
        Assert.DoesNotContain('\n', message);
    }

    /// <summary>
    /// "-5" starts with a dash yet is a valid seed, while a path starting with a dash needs a
    /// prefix such as "./". A screenshot at frame 100 of 100 still falls within the run; frame 500
    /// of 100 does not.
    /// </summary>
    [Theory]
    [InlineData("--seed", "-5")]
    [InlineData("--data-dir", "./--odd")]
    [InlineData("--frames", "0")]
    [InlineData("--screenshot", "s.png", "--at-frame", "100", "--frames", "100")]
    public void ValuesAtTheEdges_AreAccepted(params string[] args) =>
        Assert.Equal(CommandLineParser.Outcome.Run, CommandLineParser.Parse(args, out _, out _));

    [Fact]
    public void GoodOptions_AreAllRead()
    {
        string[] args = ["--headless", "--frames", "600", "--seed", "7", "--autoplay", "--runs", "2", "--data-dir", "d",
            "--size", "720x1280", "--reset-save", "--report", "r.json"];
        Assert.Equal(CommandLineParser.Outcome.Run, CommandLineParser.Parse(args, out var o, out _));
        // Comparing the whole options object also catches a field that changed without being asked
        // for. SizeGiven has no option of its own: --size sets it along with the width and height.
        Assert.Equal(new LaunchOptions
        {
            Headless = true, Frames = 600, Seed = 7, Autoplay = true, Runs = 2, DataDir = "d",
            Width = 720, Height = 1280, SizeGiven = true, ResetSave = true, Report = "r.json",
        }, o);
    }

    [Fact]
    public void RecordAndReplay_AreRead()
    {
        Assert.Equal(CommandLineParser.Outcome.Run, CommandLineParser.Parse(["--headless", "--autoplay", "--runs", "3", "--seed", "5", "--record", "r.rep"], out var recording, out _));
        // The casts give the null and the number the same types as the properties, so that both
        // tuples have one type for Assert.Equal.
        Assert.Equal(("r.rep", (string?)null, 5), (recording.Record, recording.Replay, recording.Seed));
        Assert.Equal(CommandLineParser.Outcome.Run, CommandLineParser.Parse(["--replay", "r.rep", "--headless", "--report", "p.json", "--frames", "90"], out var replay, out _));
        Assert.Equal(("r.rep", (string?)null, "p.json", (int?)90), (replay.Replay, replay.Record, replay.Report, replay.Frames));
    }

    [Fact]
    public void Screenshot_DefaultsToFrame120()
    {
        Assert.Equal(CommandLineParser.Outcome.Run, CommandLineParser.Parse(["--screenshot", "s.png"], out var o, out _));
        Assert.Equal(("s.png", 120), (o.Screenshot, o.AtFrame));
    }

    /// <summary>
    /// With no --msaa the value stays null, which is different from 0: zero samples is a choice,
    /// null leaves the choice to the stored setting.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--msaa", "0" }, 0)]
    [InlineData(new[] { "--msaa", "4" }, 4)]
    public void AntiAliasing_IsReadAsItsSamples_OrLeftToTheRememberedSetting(string[] args, int? expected)
    {
        Assert.Equal(CommandLineParser.Outcome.Run, CommandLineParser.Parse(args, out var o, out _));
        Assert.Equal(expected, o.Msaa);
    }
}
