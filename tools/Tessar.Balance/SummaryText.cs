/*
 * Lays a finished report out as plain text for the terminal and returns it as one string. The
 * level table and the series lines are always built; the memory and timing lines need the report's
 * machine section. Pm and Opt turn figures into short strings first, and the table then pads those
 * to its columns.
 */
using System.Globalization;
using System.Text;

namespace Tessar.Balance;

/// <summary>The terminal's summary: the level table, each series' end, the workers' memory, the digest.</summary>
public static class SummaryText
{
    public static string Of(BalanceReport report, LabOptions options)
    {
        var t = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        // These widths must match those of the rows below, or the headings drift off their
        // columns.
        t.AppendLine(c, $"{"level",5} {"boss",4} {"tries",5} {"win",5} {"kills",11} {"earned",13} {"won pays",8} {"lost pays",9} {"seconds",11} {"health",6} {"held",8} {"upgr",5}");
        foreach (var l in report.Levels)
        {
            t.AppendLine(c, $"{l.Level,5} {(l.Boss ? "B" : ""),4} {l.Attempts,5} {l.WinRate,5:P0} {Pm(l.Kills, "F0"),11} {Pm(l.MoneyEarned, "F0"),13} " +
                            $"{Opt(l.EarnedWhenWon),8} {Opt(l.EarnedWhenLost),9} {Pm(l.Seconds, "F0"),11} {l.HealthLeft.Mean,6:F2} {l.MoneyAtStart.Mean,8:F0} {l.Upgrades.Mean,5:F1}");
        }
        foreach (var s in report.SeriesResults)
        {
            // The last run tells where the series ended; one without runs still stands at level 1.
            int level = s.Runs.Count > 0 ? s.Runs[^1].LevelReached : 1;
            t.AppendLine(c, $"series {s.Seed}: {s.Runs.Count} runs, ends at level {level}, {s.Errors} errors{(s.Failure is null ? "" : ", " + s.Failure)}");
        }
        if (report.Machine is { } m)
        {
            // A series too short for a growth figure gets no line here, though its time still
            // counts in the sum below.
            foreach (var w in m.Workers.Where(w => w.GrowthFromRun10 is not null))
            {
                // The two format sections give growth an explicit sign: 0.052 prints as +5.2%,
                // -0.013 as -1.3%.
                string medians = w.GrowthOfMedians is { } g ? $" (medians of runs 6-15 and of the last ten: {g:+0.0%;-0.0%})" : "";
                t.AppendLine(c, $"worker {w.Seed}: resident memory {w.Memory.Find(x => x.Run >= 10)?.ResidentMB:F0} MB at run {w.Memory.Find(x => x.Run >= 10)?.Run}, {w.GrowthFromRun10:+0.0%;-0.0%} by run {w.GrowthToRun}{medians}");
            }
            if (report.Memory is { } verdict)
                t.AppendLine(c, $"memory: {verdict.Verdict} (growth limit {verdict.Limit:0%} from run 10){(verdict.SeriesOver.Count > 0 ? ", over: series " + string.Join(", ", verdict.SeriesOver) : "")}");
            t.AppendLine(c, $"{report.Series} series x {report.RunsPerSeries} runs with {m.Jobs} workers in {m.WallSeconds:F1} s; sum of the workers' own times {m.Workers.Sum(w => w.WallSeconds):F1} s");
        }
        // The digest must be filled in by now: the range takes the first 16 of its 64 hex
        // characters and throws on a shorter string.
        t.AppendLine(c, $"errors {report.Errors}, failed series {report.Failures.Count}{(report.Partial ? ", stopped early (partial)" : "")}; results digest {report.ResultsDigest[..16]}");
        return t.ToString();
    }

    /// <summary>
    /// Mean and deviation in one cell: 12.4 and 3.6 with F0 give 12±4.
    /// </summary>
    static string Pm(Spread s, string format) =>
        s.Mean.ToString(format, CultureInfo.InvariantCulture) + "±" + s.Sd.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// A dash marks a level with no such attempt, which a printed 0 would pass off as attempts that
    /// paid nothing.
    /// </summary>
    static string Opt(double? v) => v is { } x ? x.ToString("F0", CultureInfo.InvariantCulture) : "-";
}
