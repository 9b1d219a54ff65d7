/*
 * Tests MemorySampler twice: in this process, frame by frame beside a bot-played game, and through
 * the built game's --sample-memory option. The first test steps the game, lets the bot act, then
 * asks the sampler for a reading, and afterwards plays the same seed without a sampler to compare
 * state hashes. The second reads the readings back from the report and the error stream.
 */
using Tessar.App;
using Tessar.Tests.Framework;
using Tessar.Tests.Storage;

namespace Tessar.Tests.App;

/// <summary>The series' memory readings: taken in the garage a second after each claimed run, after full
/// collections, without changing what the game plays; and the last run of a series is read like the others.</summary>
public class MemorySamplerTests
{
    /// <summary>
    /// What the test itself saw at a reading, kept apart from the sampler's own figures so that the
    /// two can be compared.
    /// </summary>
    sealed record Seen(int Run, GameStateID? State, int GarageFrames, int FullCollections);

    [Fact]
    public void EachClaimedRun_IsReadInTheGarage_ASecondAfterTheClaim_AfterFullCollections_AndThePlayIsUnchanged()
    {
        const int Runs = 2;
        using var sampled = new ShippedGame(seed: 4, autoplay: true);
        var bot = new AutoplayBot(sampled.Engine);
        var sampler = new MemorySampler(sampled.Engine, sampled.Session);
        var seen = new List<Seen>();
        int garageFrames = 0, frames = 0;
        bot.Tick();
        // The cap of 36,000 frames ends a series that never gets its readings; the check of the
        // run numbers below then fails instead of the test hanging.
        while (sampler.LastRun < Runs && frames < 60 * 60 * 10)
        {
            sampled.Step();
            bot.Tick();
            frames++;
            // Counts frames in a row: any frame outside the Shop state sets it back to 0.
            garageFrames = sampled.State == GameStateID.Shop ? garageFrames + 1 : 0;
            // Taken right before Observe, so that the difference counts the generation 2
            // collections made during the call.
            int collections = GC.CollectionCount(2);
            if (sampler.Observe() is { } reading)
            {
                seen.Add(new Seen(reading.Run, sampled.State, garageFrames, GC.CollectionCount(2) - collections));
                Assert.Equal(sampled.Session.RunsClaimed, reading.Run);
                Assert.True(reading.ResidentMB > reading.HeapMB && reading.HeapMB > 0, $"{reading}");
            }
        }
        Assert.Equal(Enumerable.Range(1, Runs), seen.Select(s => s.Run));
        Assert.All(seen, s => Assert.Equal((GameStateID.Shop, MemorySampler.GarageFrames), (s.State, s.GarageFrames)));
        Assert.All(seen, s => Assert.True(s.FullCollections >= 3, $"run {s.Run}: {s.FullCollections} full collections"));
        Assert.Equal(seen.Select(s => s.Run), sampler.Readings.Select(r => r.Run));

        // The same seed played the same frames without readings ends in the same state.
        using var plain = new ShippedGame(seed: 4, autoplay: true);
        var plainBot = new AutoplayBot(plain.Engine);
        plainBot.Tick();
        // The bot must tick once before the first step and once after each, as above, or the two
        // games would part for reasons other than the sampler.
        for (int i = 0; i < frames; i++)
        {
            plain.Step();
            plainBot.Tick();
        }
        Assert.Equal(sampled.Session.StateHash(), plain.Session.StateHash());
    }

    [Fact]
    public void ASeriesWithMemoryReadings_ReadsItsLastRunToo_AndListsTheReadingsInItsReport()
    {
        using var temp = new TempFolder();
        string report = temp.File("report.json");
        var outcome = GameProcess.Run(TimeSpan.FromMinutes(3), "--headless", "--autoplay", "--runs", "1", "--seed", "3", "--sample-memory",
            "--data-dir", temp.File("save"), "--report", report);
        Assert.Equal(0, outcome.ExitCode);
        var fields = GameProcess.ReadReport(report);
        Assert.Equal("1", fields["runs"]);
        // ReadReport keeps each field as raw JSON text, so the list has to be parsed again.
        using var memory = System.Text.Json.JsonDocument.Parse(fields["memory"]);
        var readings = memory.RootElement.EnumerateArray().ToList();
        Assert.Single(readings);
        Assert.Equal(1, readings[0].GetProperty("run").GetInt32());
        Assert.True(readings[0].GetProperty("residentMB").GetDouble() > readings[0].GetProperty("heapMB").GetDouble());
        Assert.Contains(outcome.ErrorLines, l => l.StartsWith("Memory after run 1: resident ", StringComparison.Ordinal));
    }
}
