using System.Text.Json;
using Tessar.App;
using Tessar.Platform.Storage;
using Tessar.Tests.Framework;
using Tessar.Tests.Storage;

namespace Tessar.Tests.App;

/// <summary>A series with no frame ceiling still ends when it stops getting on.</summary>
public class StallTests
{
    [Fact]
    public void ASeriesThatStandsStillInTheGarage_EndsWithAnErrorInTheReport_AndExitCode1()
    {
        using var temp = new TempFolder();
        // A player back from a run starts in the garage; nobody walks the character, so no run ever starts.
        var store = KeyValueStore.InFolder(temp.Path);
        SaveExtension.Save(store, new PlayerData { FirstLaunched = true, Money = 50 }, PlayerDataInstaller.saveKey);
        Assert.True(store.Save());
        string report = temp.File("r.json");
        using var log = new LogCapture();
        int code = GameLauncher.Run(new LaunchOptions { Headless = true, Runs = 1, DataDir = temp.Path, Report = report });
        Assert.Equal(1, code);
        Assert.Single(log.Errors);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var r = json.RootElement;
        Assert.Contains("no progress", r.GetProperty("error").GetString());
        Assert.Equal("Shop", r.GetProperty("state").GetString());
        Assert.Equal(0, r.GetProperty("runs").GetInt32());
        // Five minutes of game time at 60 frames a second after the last change, and not much more.
        int frames = r.GetProperty("frames").GetInt32();
        Assert.InRange(frames, (int)(GameLauncher.StallSeconds * 60), (int)(GameLauncher.StallSeconds * 60) + 600);
    }

    [Fact]
    public void ACarHeldStillOnTheRoad_IsAStall_AndItsLineSaysWhereTheCarStood()
    {
        using var game = new ShippedGame(3);
        game.Step(5);
        game.EndFirstRunLesson();
        // Held where it stands, its walkers gone: nothing on this road can move on or end the run.
        var car = game.Run.Car!;
        car.Rigid!.IsKinematic = true;
        foreach (var e in game.Run.enemies.ToList())
            if (e is { IsDestroyed: false }) game.Engine.Scene.DestroyImmediate(e.GameObject);
        var watch = new StallWatch(game.Session, 5f);
        Assert.True(game.StepUntil(() => watch.Stalled(game.Engine), 60 * 8));
        Assert.Equal(GameStateID.Game, game.State);
        string line = watch.Describe(game.Engine);
        var at = car.Transform.Position;
        Assert.Contains(FormattableString.Invariant($"in Game on level 1 after 0 runs; the car at ({at.X:F1}, {at.Y:F1}, {at.Z:F1}) going 0.00 m/s, its up 1.00"), line);
        Assert.Contains(", 0 live enemies within 40 m; chunk ", line);
        Assert.EndsWith("time scale 1.00, paused: None", line);
    }
}
