/*
 * Tests the balance lab from worker processes to written files. Some tests feed hand-made run
 * records to the summary, plot, memory and file code and check exact figures. Others let the lab
 * start a shell script in place of the game, which parses the lab's arguments, writes its report
 * and then finishes, crashes or sleeps according to its seed. Results then go through the lab's
 * report into balance.json, balance.csv and machine.json, inside a temporary folder that must
 * outlive the lab using it. A last class runs the lab with its default worker, twice at once, and
 * compares the output.
 */
using System.Text.Json;
using Tessar.Balance;
using Tessar.Tests.Storage;

namespace Tessar.Tests.Balance;

/// <summary>The balance lab's own work: the per-level table, the medians, and workers that crash, hang or are
/// stopped. The workers here are small scripts that behave by seed, so each case is quick and certain.</summary>
public class LabTests
{
    /// <summary>
    /// Builds a record whose other figures follow from the arguments: a win moves on one level and
    /// leaves health 1, a loss stays on the level with health 0, and the starting money is 100
    /// times the run number. Levels count from 0 here, while the level table counts from 1.
    /// </summary>
    static RunRecord Run(int run, int level, bool won, int earned, bool boss = false, int kills = 10, double seconds = 40) =>
        new(run, level, won ? level + 1 : level, won, boss, kills, 100 * run, earned, seconds, won ? 1 : 0, run, 0);

    [Fact]
    public void TheLevelTable_CountsAttemptsAndWins_AndSeparatesWhatWonAndLostRunsPaid()
    {
        var series = new List<SeriesResult>
        {
            new() { Seed = 1, Runs = [Run(1, 0, true, 700), Run(2, 1, true, 800), Run(3, 2, false, 2000, boss: true)] },
            new() { Seed = 2, Runs = [Run(1, 0, true, 720), Run(2, 1, false, 300), Run(3, 1, true, 900), Run(4, 2, true, 3000, boss: true)] },
        };
        // Runs are grouped by the level they were played on, across both series. Level 2 has three
        // attempts and two wins, so its rate is 2/3, rounded to 0.6667. Its wins paid 800 and 900,
        // mean 850, and its one loss paid 300.
        var levels = Summary.Levels(series);
        Assert.Equal([1, 2, 3], levels.Select(l => l.Level));
        Assert.Equal([2, 3, 2], levels.Select(l => l.Attempts));
        Assert.Equal([1.0, 0.6667, 0.5], levels.Select(l => l.WinRate));
        Assert.Equal([false, false, true], levels.Select(l => l.Boss));
        Assert.Equal((850.0, 300.0), (levels[1].EarnedWhenWon!.Value, levels[1].EarnedWhenLost!.Value));
        // Level 1 was not lost in either series, so the mean for lost runs is null and not 0,
        // which would read as a loss that paid nothing.
        Assert.Null(levels[0].EarnedWhenLost);
        // Mean, deviation, smallest and largest of 700 and 720. The deviation is the sample one,
        // dividing by n - 1: the square root of (100 + 100) / 1 is 14.142, where dividing by n
        // would give 10.
        Assert.Equal(new Spread(710, 14.142, 700, 720), levels[0].MoneyEarned);
    }

    [Fact]
    public void TheMedianPerRun_TakesOnlyTheSeriesThatPlayedThatRun()
    {
        var series = new List<SeriesResult>
        {
            new() { Seed = 1, Runs = [Run(1, 0, true, 1), Run(2, 1, true, 1), Run(3, 2, true, 1)] },
            new() { Seed = 2, Runs = [Run(1, 0, false, 1), Run(2, 0, true, 1)] },
            new() { Seed = 3, Runs = [Run(1, 0, true, 1)] },
        };
        // LevelReached counts from 1, so a win on level 0 reaches 2. Run 1 gives 2, 1 and 2,
        // median 2. Run 2 has two series with 3 and 2, so the middle pair is averaged to 2.5. Run
        // 3 was played by one series, which reached 4. A series that ended early must not count as
        // 0.
        Assert.Equal([2.0, 2.5, 4.0], Summary.MedianPerRun(series, r => r.LevelReached));
    }

    /// <summary>A stand-in for the game: by seed it plays its runs properly (1), crashes after one run (2), hangs
    /// after one run (3), or plays one run and then waits to be stopped (4).</summary>
    const string FakeGame = """
        seed=0; report=""; runs=1
        while [ $# -gt 0 ]; do
          case "$1" in --seed) seed=$2; shift;; --report) report=$2; shift;; --runs) runs=$2; shift;; esac; shift
        done
        entry() { echo "{\"run\":$1,\"level\":$(($1-1)),\"levelAfter\":$1,\"won\":true,\"boss\":false,\"kills\":5,\"moneyAtStart\":0,\"moneyEarned\":100,\"seconds\":30,\"healthLeft\":1,\"upgrades\":0,\"car\":0}"; }
        write() { list=""; i=1; while [ $i -le $1 ]; do [ -n "$list" ] && list="$list,"; list="$list$(entry $i)"; i=$((i+1)); done
                  echo "{\"errors\":0,\"runList\":[$list]}" > "$report.tmp"; mv "$report.tmp" "$report"; }
        claim() { echo "Run $1 claimed: level $1 won" >&2; write $1; }
        case $seed in
          1) i=1; while [ $i -le $runs ]; do claim $i; i=$((i+1)); done ;;
          2) claim 1; echo "Unhandled exception: boom" >&2; exit 3 ;;
          3) claim 1; sleep 60 ;;
          *) claim 1; sleep 60 ;;
        esac
        """;

    /// <summary>
    /// Sets up a lab whose worker is the script above, run by the shell. Jobs equals the number of
    /// series, so the workers run side by side and a sleeping one doesn't hold back the rest. Line
    /// endings are forced to a bare newline because the shell would take a carriage return as part
    /// of a command. The script lives in the caller's temporary folder, which has to stay until the
    /// lab has finished.
    /// </summary>
    static LabOptions Options(TempFolder temp, int series, int runs, double hang = 60)
    {
        string script = temp.File("fake-game.sh");
        File.WriteAllText(script, FakeGame.ReplaceLineEndings("\n"));
        return new LabOptions { Series = series, Runs = runs, Jobs = series, Out = temp.File("out"), HangSeconds = hang, Executable = ("/bin/sh", [script]) };
    }

    [Fact]
    public async Task AWorkerThatCrashesOrHangs_IsReported_AndTheOthersGoOn()
    {
        // There is no /bin/sh to run the script on Windows, so the test returns early there and
        // counts as passed.
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        // The hang limit leaves a loaded machine's slow process starts well inside it: only seed 3 may reach it.
        var options = Options(temp, series: 3, runs: 3, hang: 5);
        var lab = new Lab(options);
        var (results, machine, stopped) = await lab.RunAsync(CancellationToken.None);
        Assert.False(stopped);
        // Results come back in seed order, whichever worker ended first, and the indexes below
        // rely on it: results[0] is seed 1.
        Assert.Equal([1, 2, 3], results.Select(r => r.Seed));
        Assert.Null(results[0].Failure);
        Assert.Equal(3, results[0].Runs.Count);
        // The failure text joins the exit code, the last run claimed and what the worker wrote to
        // its error output, here the line with "boom".
        Assert.Contains("exited with code 3 after run 1", results[1].Failure);
        Assert.Contains("boom", results[1].Failure);
        Assert.StartsWith("hung: no run claimed", results[2].Failure);
        // What the broken workers played before they broke still counts.
        Assert.Single(results[1].Runs);
        Assert.Single(results[2].Runs);
        var report = lab.Report(results, machine, stopped);
        Assert.Equal(2, report.Failures.Count);
        // Three runs from seed 1 and one each from seeds 2 and 3 make five attempts, so failed
        // series still feed the level table.
        Assert.Equal(5, report.Levels.Sum(l => l.Attempts));
    }

    [Fact]
    public async Task AWorkerThatUsesNoProcessor_IsStuck_LongBeforeItsRunIsOverdue()
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        // The hang limit stays at 60 s, as long as the script sleeps, so the idle limit of 1.5 s
        // is what has to catch seed 3. A sleeping shell uses no processor time, which is how it
        // differs from a game that is merely slow.
        var options = Options(temp, series: 3, runs: 2) with { IdleSeconds = 1.5 };
        var (results, _, _) = await new Lab(options).RunAsync(CancellationToken.None);
        Assert.StartsWith("hung: idle for 2 s after run 1", results[2].Failure);
    }

    [Fact]
    public async Task AStop_LeavesThePartialResultsWritten()
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        // Seed 1 plays its five runs at once, seed 2 crashes after one, seeds 3 and 4 play one and wait to be stopped.
        var options = Options(temp, series: 4, runs: 5);
        using var stop = new CancellationTokenSource();
        var waiting = new Lab(options);
        // The clock starts before the workers do, so the two seconds must cover starting four
        // shells and writing their first reports. They must also end well before the 60 s sleep
        // does, or seeds 3 and 4 would exit by themselves and not be stopped.
        stop.CancelAfter(TimeSpan.FromSeconds(2));
        // Cancelling the token doesn't surface as an exception: the lab still returns what it has
        // gathered and sets the stopped flag, which the report turns into "partial" in the JSON.
        var (results, machine, stopped) = await waiting.RunAsync(stop.Token);
        Assert.True(stopped);
        var report = waiting.Report(results, machine, stopped);
        BalanceFiles.Write(options.Out, report);
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(options.Out, "balance.json")));
        Assert.True(json.RootElement.GetProperty("partial").GetBoolean());
        // Seed 1 finished its five runs; the others each left their first.
        Assert.Equal([5, 1, 1, 1], results.Select(r => r.Runs.Count));
        Assert.Null(results[0].Failure);
        // Seed 2 is passed over because it crashed by itself before the stop, so its failure has
        // another text.
        Assert.All(results.Skip(2), r => Assert.StartsWith("stopped after run 1", r.Failure));
        Assert.Contains("level,boss,attempts", File.ReadAllText(Path.Combine(options.Out, "balance.csv")));
    }

    [Fact]
    public void TheDigest_IgnoresTheMachine_ButNotTheResults()
    {
        // Three reports: b differs from a in the machine section alone, and c in a single coin
        // earned, 701 for 700. The digest must be blind to the first change and see the second, so
        // that equal digests mean equal play, whatever machine it ran on.
        var a = new BalanceReport { Series = 1, RunsPerSeries = 1, SeriesResults = [new() { Seed = 1, Runs = [Run(1, 0, true, 700)] }] };
        var b = a with { Machine = new MachineSection { Jobs = 3, WallSeconds = 9 } };
        var c = a with { SeriesResults = [new() { Seed = 1, Runs = [Run(1, 0, true, 701)] }] };
        Assert.Equal(Summary.Digest(a), Summary.Digest(b));
        Assert.NotEqual(Summary.Digest(a), Summary.Digest(c));
    }

    [Fact]
    public void ABalanceReport_ReadsBackForComparing()
    {
        using var temp = new TempFolder();
        var series = new List<SeriesResult> { new() { Seed = 1, Runs = [Run(1, 0, true, 700), Run(2, 1, false, 300)] } };
        var report = new BalanceReport
        {
            Series = 1, RunsPerSeries = 2, Tuning = new() { ["carMaxSpeed"] = 25f }, Levels = Summary.Levels(series),
            MedianLevelReached = Summary.MedianPerRun(series, r => r.LevelReached), SeriesResults = series,
        };
        BalanceFiles.Write(temp.Path, report);
        // A readable file gives a report and an empty problem; an unreadable one gives null and a
        // problem on one line, as the end of this test shows with broken JSON.
        var back = BalanceFiles.Read(Path.Combine(temp.Path, "balance.json"), out string problem);
        Assert.NotNull(back);
        Assert.Equal("", problem);
        Assert.Equal(report.Levels, back!.Levels);
        Assert.Equal(report.SeriesResults[0].Runs, back.SeriesResults[0].Runs);
        // Tuning values are held as plain objects, so after reading they are JsonElements and not
        // the float that was written. Code that uses a report read from disk has to convert them.
        Assert.Equal(25f, ((JsonElement)back.Tuning["carMaxSpeed"]).GetSingle());
        File.WriteAllText(temp.File("bad.json"), "{ nope");
        Assert.Null(BalanceFiles.Read(temp.File("bad.json"), out problem));
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void ThePlots_AreDrawn_AndStateTheTuningTheyWerePlayedWith()
    {
        using var temp = new TempFolder();
        var series = new List<SeriesResult>
        {
            new() { Seed = 1, Runs = [Run(1, 0, true, 700), Run(2, 1, true, 800), Run(3, 2, false, 2000, boss: true)] },
            new() { Seed = 2, Runs = [Run(1, 0, true, 720), Run(2, 1, false, 300)] },
        };
        var report = new BalanceReport
        {
            Series = 2, RunsPerSeries = 3, Tuning = new() { ["upgradeCosts.weapon.CostStart"] = 77f, ["twoChunks"] = true },
            Levels = Summary.Levels(series), MedianLevelReached = Summary.MedianPerRun(series, r => r.LevelReached),
            MedianMoneyHeld = Summary.MedianPerRun(series, r => r.MoneyHeld), SeriesResults = series,
            Machine = new MachineSection { Jobs = 2, Workers = [new WorkerMachine { Seed = 1, Memory = [new(1, 100), new(2, 101)] }] },
        };
        // The caption is the label followed by the tuned values in the order they were added, with
        // 77f shown as 77 and true in lower case. With no tuned values it says that the shipped
        // tuning was played.
        string caption = Plots.Caption(report, "cheap guns");
        Assert.Equal("cheap guns: upgradeCosts.weapon.CostStart = 77, twoChunks = true", caption);
        Assert.Equal("shipped: the shipped tuning", Plots.Caption(new BalanceReport(), "shipped"));
        // The report is compared with a copy of itself that has no tuning, so the plots are drawn
        // with a second curve. The names come back in a fixed order, which the next check relies
        // on.
        var written = Plots.WriteAll(temp.Path, report, "cheap guns", report with { Tuning = [] }, "shipped");
        Assert.Equal(["level_reached.png", "money.png", "win_rate.png", "time_per_level.png", "memory.png"], written);
        foreach (string name in written)
        {
            var bytes = File.ReadAllBytes(temp.File(name));
            Assert.True(bytes.Length > 10_000, name);
            // The first byte of the PNG signature, which shows that the file really is an image of
            // that format.
            Assert.Equal((byte)0x89, bytes[0]);
        }
    }

    /// <summary>
    /// The first string is a piece of the expected message and the rest are the command line. The
    /// last case gives a word where a number is wanted, and the message must still name the option.
    /// </summary>
    [Theory]
    [InlineData("--series must be 1 to 10000", "--series", "0")]
    [InlineData("--runs must be 1 to 100000", "--runs", "-3")]
    [InlineData("--jobs must be 1 to 1024", "--jobs", "0")]
    [InlineData("--hang-seconds must be at least 5", "--hang-seconds", "1")]
    [InlineData("\"nope\" is not a value that can be tuned", "--tuning", "BAD")]
    [InlineData("cannot be read", "--compare", "MISSING")]
    [InlineData("--series", "--series", "many")]
    public void BadLabOptions_AreOneLine(string expected, params string[] args)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("bad.json"), "{ \"nope\": 1 }");
        // Attribute arguments must be constants, but the temporary folder's path is known only at
        // run time, so BAD and MISSING stand for paths filled in here. BAD exists and names an
        // unknown value; MISSING is not created.
        args = args.Select(a => a switch { "BAD" => temp.File("bad.json"), "MISSING" => temp.File("missing.json"), _ => a }).ToArray();
        Assert.Equal(LabOptions.Outcome.Error, LabOptions.Parse(args, out _, out string message));
        Assert.Contains(expected, message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', message);
    }

    [Theory]
    // --label, --tuning, --compare-label, the compared report's tuning file ("none": no --compare) -> the two names
    [InlineData(null, null, null, "none", "current", "other")]
    [InlineData(null, null, null, null, "current", "other")]           // both played the tuning their build shipped
    [InlineData(null, "dir/cheap.json", null, null, "cheap", "other")]
    [InlineData(null, null, null, "old.json", "current", "old")]
    [InlineData(null, "a/tune.json", null, "tune.json", "tune (current)", "tune (other)")]  // one file, edited between
    [InlineData("new", "a/tune.json", null, "tune.json", "new", "tune")]
    [InlineData(null, "a/tune.json", "before", "tune.json", "tune", "before")]
    [InlineData("x", null, "x", null, "x", "x")]                       // names given are kept as given
    public void EachCurve_IsNamedByWhatItIs(string? label, string? tuning, string? compareLabel, string? otherTuning, string mine, string theirs)
    {
        // "none" means that there is no report to compare with, while null means a report that was
        // played without a tuning file. The two must be kept apart, although both give "other" in
        // the cases above.
        var other = otherTuning == "none" ? null : new BalanceReport { TuningFile = otherTuning };
        // A given label wins; otherwise the tuning file's name is used without folder and
        // extension, so dir/cheap.json gives "cheap". The suffixes are added when both names come
        // from files and are equal. With a label of "before" on one side, the other stays plain
        // "tune".
        Assert.Equal((mine, theirs), LabOptions.CurveLabels(label, tuning, compareLabel, other));
    }

    [Fact]
    public void LabOptions_AreRead_WithTheTuningCheckedAsTheGameChecksIt()
    {
        using var temp = new TempFolder();
        string file = temp.File("cheap.json");
        File.WriteAllText(file, "{ \"upgradeCosts.weapon.CostStart\": 77 }");
        Assert.Equal(LabOptions.Outcome.Run, LabOptions.Parse(["--series", "3", "--runs", "4", "--jobs", "2", "--tuning", file, "--out", temp.Path], out var o, out _));
        // No label was given, so it is taken from the file name, "cheap". The tuning path is
        // stored as a full path, and one tuned value was read.
        Assert.Equal((3, 4, 2, "cheap", Path.GetFullPath(file), 1), (o.Series, o.Runs, o.Jobs, o.Label, o.TuningFile, o.Tuning.Count));
    }

    [Fact]
    public void MemoryGrowth_IsTakenFromRun10_AndBetweenMedians()
    {
        // Flat at 100 with a collection spike at run 10 and one at the end: the medians see no growth.
        var samples = Enumerable.Range(1, 40).Select(r => new MemorySample(r, r is 10 or 40 ? 130 : 100)).ToList();
        var m = Worker.WithGrowth(new WorkerMachine { Seed = 1, Memory = samples });
        // The plain growth compares run 10 with the last run, both at the spike of 130, so it is
        // 0. With 40 samples the last run is the end point.
        Assert.Equal((0.0, 40, 0.0), (m.GrowthFromRun10!.Value, m.GrowthToRun!.Value, m.GrowthOfMedians!.Value));
        var rising = Enumerable.Range(1, 120).Select(r => new MemorySample(r, 100 + r)).ToList();
        m = Worker.WithGrowth(new WorkerMachine { Seed = 1, Memory = rising });
        Assert.Equal(100, m.GrowthToRun);
        // There are 120 samples, but the end point stops at run 100. Run 10 reads 110 and run 100
        // reads 200, so growth is 90 / 110, or 0.8182 after rounding to four places.
        Assert.Equal(Math.Round(90.0 / 110, 4), m.GrowthFromRun10);
        // The medians lie at runs 10.5 and 95.5, which read 110.5 and 195.5. The second is what
        // runs 91 to 100 give.
        Assert.Equal(Math.Round((195.5 - 110.5) / 110.5, 4), m.GrowthOfMedians);
        // Nine samples don't reach run 10, so there is nothing to measure from and the growth is
        // null, not 0.
        Assert.Null(Worker.WithGrowth(new WorkerMachine { Memory = samples.Take(9).ToList() }).GrowthFromRun10);
    }
    /// <summary>A worker's readings after runs 1 to <paramref name="runs"/>: 100 MB at run 10 and <paramref name="growth"/>
    /// more by the last run, with a wobble of up to 3 MB that differs by <paramref name="wobble"/>.</summary>
    static WorkerMachine Readings(int seed, int runs, double growth, int wobble = 0, int? missing = null) => Worker.WithGrowth(new WorkerMachine
    {
        Seed = seed,
        Memory = Enumerable.Range(1, runs).Where(r => r != missing)
            .Select(r => new MemorySample(r, r is 10 or 100 ? 100 * (1 + (r == 10 ? 0 : growth)) : 99 + (r * 7 + wobble) % 4, 12)).ToList(),
    });

    [Theory]
    // growth of each worker, in percent ("-": a series of 9 runs, "m": no reading at run 10), then the verdict and the series over
    [InlineData("2,-1,5", "within the limit", "")]
    [InlineData("2,m,5", "within the limit", "")]    // run 11 stands in for a run 10 whose garage was left at once
    [InlineData("2,10,15", "over the limit", "2,3")]
    [InlineData("-,30", "over the limit", "2")]
    [InlineData("2,-", "not measured", "")]
    [InlineData("", "not measured", "")]
    public void TheMemoryVerdict_HoldsTheWorkersToTenPercentFromRun10(string growths, string verdict, string over)
    {
        // An empty string leaves no workers at all, since empty entries are dropped. Seeds follow
        // the position, from 1, and are what the list of series over the limit names. For "m", run
        // 11 reads 99 + 77 % 4 = 100, so growth to the 103 at run 100 is still 3 percent.
        var workers = growths.Split(',', StringSplitOptions.RemoveEmptyEntries).Select((g, i) => g switch
        {
            "-" => Readings(i + 1, 9, 0),
            "m" => Readings(i + 1, 100, 0.03, missing: 10),
            _ => Readings(i + 1, 100, double.Parse(g, System.Globalization.CultureInfo.InvariantCulture) / 100),
        }).ToList();
        // One worker over the limit decides the verdict, even beside one that couldn't be
        // measured. With none over, a single unmeasured worker makes the whole "not measured".
        // Growth of 10 percent already counts as over, as series 2 shows in "2,10,15", and
        // shrinking memory is within the limit.
        var v = MemoryVerdict.Of(new MachineSection { Workers = workers });
        Assert.Equal((verdict, over), (v.Verdict, string.Join(',', v.SeriesOver)));
        Assert.Equal(0.10, v.Limit);
        Assert.Equal(BalanceFiles.MachineFile, v.Readings);
    }

    [Fact]
    public void BalanceJson_HoldsTheMemoryVerdict_AndIsTheSameWhateverTheReadingsWithinTheLimit()
    {
        using var temp = new TempFolder();
        var results = new List<SeriesResult>
        {
            new() { Seed = 1, Runs = Enumerable.Range(1, 100).Select(r => Run(r, r - 1, true, 700 + r)).ToList() },
            new() { Seed = 2, Runs = Enumerable.Range(1, 100).Select(r => Run(r, r - 1, true, 650 + r)).ToList() },
        };
        // This lab starts no workers; it is used just to turn hand-made results and readings into
        // a report.
        var lab = new Lab(new LabOptions { Series = 2, Runs = 100, Jobs = 2, Out = temp.Path });
        // Writes one report to a folder of its own and returns the text of its balance.json. The
        // results are the same on each call, so a difference between the texts can come from the
        // machine section alone.
        string Written(string name, params WorkerMachine[] workers)
        {
            string folder = temp.File(name);
            BalanceFiles.Write(folder, lab.Report(results, new MachineSection { Jobs = 2, WallSeconds = workers.Length * 11.5, Workers = [.. workers] }, false));
            return File.ReadAllText(Path.Combine(folder, "balance.json"));
        }
        string first = Written("a", Readings(1, 100, 0.02), Readings(2, 100, -0.04));
        string second = Written("b", Readings(1, 100, 0.07, wobble: 1), Readings(2, 100, 0.001, wobble: 2));
        string grown = Written("c", Readings(1, 100, 0.02), Readings(2, 100, 0.12));
        // The growths and the wobble differ, yet the files must match to the character. That holds
        // as long as balance.json carries the verdict and limit but no reading; a growth figure
        // added to it would break this.
        Assert.Equal(first, second);
        using var json = JsonDocument.Parse(first);
        var memory = json.RootElement.GetProperty("memory");
        Assert.Equal(("within the limit", 0.1, "machine.json"),
            (memory.GetProperty("verdict").GetString(), memory.GetProperty("limit").GetDouble(), memory.GetProperty("readings").GetString()));
        // Over the limit, balance.json says so and names the series; what the game played is still the same.
        using var over = JsonDocument.Parse(grown);
        Assert.Equal("over the limit", over.RootElement.GetProperty("memory").GetProperty("verdict").GetString());
        Assert.Equal([2], over.RootElement.GetProperty("memory").GetProperty("seriesOver").EnumerateArray().Select(e => e.GetInt32()));
        // The digest leaves the memory verdict out, so two builds that play alike still match when
        // one of them uses more memory.
        Assert.Equal(json.RootElement.GetProperty("resultsDigest").GetString(), over.RootElement.GetProperty("resultsDigest").GetString());
        // The readings themselves are in machine.json.
        using var machine = JsonDocument.Parse(File.ReadAllText(Path.Combine(temp.File("b"), BalanceFiles.MachineFile)));
        Assert.Equal(100, machine.RootElement.GetProperty("workers")[0].GetProperty("memory").GetArrayLength());
    }

    [Theory]
    // a short series (levels 1 to 3, runs 1 to 3) is where an automatic axis ticks at 1.5 and 2.5
    [InlineData("level_reached.png", "bottom,left")]
    [InlineData("money.png", "bottom")]
    [InlineData("win_rate.png", "bottom")]
    [InlineData("time_per_level.png", "bottom")]
    [InlineData("memory.png", "bottom")]
    public void LevelAndRunAxes_TickOnlyAtWholeNumbers(string name, string axes)
    {
        var series = new List<SeriesResult>
        {
            new() { Seed = 1, Runs = [Run(1, 0, true, 700), Run(2, 1, true, 800), Run(3, 2, false, 900, boss: true)] },
            new() { Seed = 2, Runs = [Run(1, 0, true, 720), Run(2, 1, false, 300)] },
        };
        var report = new BalanceReport
        {
            Series = 2, RunsPerSeries = 3, Levels = Summary.Levels(series), MedianLevelReached = Summary.MedianPerRun(series, r => r.LevelReached),
            MedianMoneyHeld = Summary.MedianPerRun(series, r => r.MoneyHeld), SeriesResults = series,
            Machine = new MachineSection { Workers = [new WorkerMachine { Seed = 1, Memory = [new(1, 100), new(2, 101), new(3, 103)] }] },
        };
        // Built without a report to compare with, so the plot has one set of curves. Single also
        // fails if a plot name is missing or appears twice.
        var plot = Plots.Build(report, "shipped", null, null).Single(p => p.Name == name).Plot;
        // Ticks are placed when the plot is drawn.
        plot.GetImage(1000, 620);
        foreach (string side in axes.Split(','))
        {
            // The cast gives the two branches a common type, as the left and bottom axes are
            // declared with different ones.
            var axis = side == "left" ? (ScottPlot.IAxis)plot.Axes.Left : plot.Axes.Bottom;
            var ticks = axis.TickGenerator.Ticks.Where(t => t.IsMajor).Select(t => t.Position).ToList();
            // Assert.All passes on an empty list, so without this an axis that lost its ticks
            // would go unnoticed.
            Assert.True(ticks.Count >= 2, $"{name} {side}: {ticks.Count} ticks");
            Assert.All(ticks, t => Assert.True(Math.Abs(t - Math.Round(t)) < 1e-9, $"{name} {side} ticks at {t}"));
        }
    }
}

/// <summary>The lab with the real game as its worker: the same command twice writes the same balance.json (the
/// machine's figures go to machine.json).</summary>
public class LabRepeatTests
{
    [Fact]
    public async Task TheSameCommandTwice_WritesTheSameBalanceJson()
    {
        using var temp = new TempFolder();
        // The two commands run at once: each lab's workers are games of their own, so neither sees the other.
        var files = await Task.WhenAll(Enumerable.Range(0, 2).Select(i => Task.Run(async () =>
        {
            // Each lab needs its own output folder, as both write files of the same names.
            // Executable is left unset, so the lab starts its default worker.
            var options = new LabOptions { Series = 2, Runs = 1, Jobs = 2, Out = temp.File("out" + i) };
            var lab = new Lab(options);
            var (results, machine, stopped) = await lab.RunAsync(CancellationToken.None);
            Assert.False(stopped);
            // Two labs that failed in the same way could also write equal files, so failures are
            // ruled out before the comparison.
            Assert.All(results, r => Assert.Null(r.Failure));
            BalanceFiles.Write(options.Out, lab.Report(results, machine, stopped));
            Assert.True(File.Exists(Path.Combine(options.Out, BalanceFiles.MachineFile)));
            return File.ReadAllText(Path.Combine(options.Out, "balance.json"));
        })));
        Assert.Equal(files[0], files[1]);
        // Wall time and memory readings vary from one run to the next, so their fields must stay
        // out of this file. The check for moneyEarned shows that the file does hold played runs,
        // without which two empty reports would pass.
        Assert.DoesNotContain("wallSeconds", files[0], StringComparison.Ordinal);
        Assert.DoesNotContain("residentMB", files[0], StringComparison.Ordinal);
        Assert.Contains("\"moneyEarned\"", files[0], StringComparison.Ordinal);
    }
}
