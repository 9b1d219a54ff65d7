using Tessar.Tests.Storage;

namespace Tessar.Tests.App;

/// <summary>The built game in separate processes: the same seed and the bot play the same series to the last bit.</summary>
public class SameSeedTests
{
    [Fact]
    public async Task TwoProcesses_WithTheSameSeed_OnDifferentCoreCounts_PlayTheSameThreeRuns_ThroughTheGarageAndABossLevel()
    {
        using var temp = new TempFolder();
        string[] Args(string name) =>
            ["--headless", "--autoplay", "--runs", "3", "--seed", "5", "--data-dir", temp.File(name), "--report", temp.File(name + ".json")];
        var first = Task.Run(() => GameProcess.Run(TimeSpan.FromMinutes(8), Args("a")));
        // The second believes it has two cores: nothing the game or the physics library splits by core count may
        // change the game.
        var twoCores = new Dictionary<string, string> { ["DOTNET_PROCESSOR_COUNT"] = "2" };
        var second = Task.Run(() => GameProcess.Run(TimeSpan.FromMinutes(8), twoCores, Args("b")));
        Assert.Equal(0, (await first).ExitCode);
        Assert.Equal(0, (await second).ExitCode);

        var a = GameProcess.ReadReport(temp.File("a.json"));
        var b = GameProcess.ReadReport(temp.File("b.json"));
        // The series is what the test says it is: three runs, a garage visit between them, a boss level among them.
        Assert.Equal("3", a["runs"]);
        Assert.Equal("0", a["errors"]);
        Assert.True(int.Parse(a["garageVisits"]) >= 2, $"garage visits: {a["garageVisits"]}");
        Assert.True(int.Parse(a["bossLevels"]) >= 1, $"boss levels: {a["bossLevels"]}");
        Assert.Matches("^\"[0-9a-f]{16}\"$", a["stateHash"]);
        // Every field: frames, seconds, level, money, kills, distance, the state hash and the versions.
        Assert.Equal(a, b);
    }
}
