using Tessar.App;

namespace Tessar.Tests.App;

public class CommandLineTests
{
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
    public void BadOptions_AreOneLineErrors(params string[] args)
    {
        Assert.Equal(CommandLineParser.Outcome.Error, CommandLineParser.Parse(args, out _, out string message));
        Assert.False(string.IsNullOrWhiteSpace(message));
        Assert.DoesNotContain('\n', message);
    }

    [Fact]
    public void GoodOptions_AreAllRead()
    {
        string[] args = ["--headless", "--frames", "600", "--seed", "7", "--autoplay", "--runs", "2", "--data-dir", "d",
            "--size", "720x1280", "--reset-save", "--report", "r.json"];
        Assert.Equal(CommandLineParser.Outcome.Run, CommandLineParser.Parse(args, out var o, out _));
        Assert.Equal(new LaunchOptions
        {
            Headless = true, Frames = 600, Seed = 7, Autoplay = true, Runs = 2, DataDir = "d",
            Width = 720, Height = 1280, ResetSave = true, Report = "r.json",
        }, o);
    }

    [Fact]
    public void Screenshot_DefaultsToFrame120()
    {
        Assert.Equal(CommandLineParser.Outcome.Run, CommandLineParser.Parse(["--screenshot", "s.png"], out var o, out _));
        Assert.Equal(("s.png", 120), (o.Screenshot, o.AtFrame));
    }
}
