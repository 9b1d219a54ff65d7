/*
 * Condenses the runs of all series into the figures a balance report shows. Levels pools the runs
 * by the level they were played on, while MedianPerRun lines the series up by run index and takes
 * the middle value at each. Digest works on a report that is otherwise complete, so it has to come
 * last. Nothing here changes its input.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tessar.Balance;

/// <summary>Turns the series' runs into the per-level table, the per-run medians and balance.json's digest.</summary>
public static class Summary
{
    public static List<LevelRow> Levels(IReadOnlyList<SeriesResult> series)
    {
        // Sorted by key, so the rows come out in ascending level order whichever series reached a
        // level first.
        var byLevel = new SortedDictionary<int, List<RunRecord>>();
        foreach (var s in series)
        {
            foreach (var run in s.Runs)
            {
                if (!byLevel.TryGetValue(run.Level, out var list)) byLevel[run.Level] = list = [];
                list.Add(run);
            }
        }
        var rows = new List<LevelRow>();
        foreach (var (level, runs) in byLevel)
        {
            // A level gets its list only together with a first run, so runs.Count is at least 1
            // and the win rate never divides by zero.
            int wins = runs.Count(r => r.Won);
            var won = runs.Where(r => r.Won).Select(r => (double)r.MoneyEarned).ToList();
            var lost = runs.Where(r => !r.Won).Select(r => (double)r.MoneyEarned).ToList();
            rows.Add(new LevelRow
            {
                Level = level + 1,
                Boss = runs.Any(r => r.Boss),
                Attempts = runs.Count,
                Wins = wins,
                WinRate = Math.Round((double)wins / runs.Count, 4),
                Kills = Spread.Of(runs.Select(r => (double)r.Kills).ToList()),
                MoneyEarned = Spread.Of(runs.Select(r => (double)r.MoneyEarned).ToList()),
                EarnedWhenWon = won.Count > 0 ? Math.Round(won.Average(), 1) : null,
                EarnedWhenLost = lost.Count > 0 ? Math.Round(lost.Average(), 1) : null,
                Seconds = Spread.Of(runs.Select(r => r.Seconds).ToList()),
                HealthLeft = Spread.Of(runs.Select(r => r.HealthLeft).ToList()),
                MoneyAtStart = Spread.Of(runs.Select(r => (double)r.MoneyAtStart).ToList()),
                Upgrades = Spread.Of(runs.Select(r => (double)r.Upgrades).ToList()),
            });
        }
        return rows;
    }

    /// <summary>For each run index, the median of <paramref name="value"/> over the series that played that run.</summary>
    public static List<double> MedianPerRun(IReadOnlyList<SeriesResult> series, Func<RunRecord, double> value)
    {
        int longest = series.Count == 0 ? 0 : series.Max(s => s.Runs.Count);
        var medians = new List<double>(longest);
        for (int i = 0; i < longest; i++)
        {
            // A series that ended early drops out of the later indexes, so those medians rest on
            // fewer series; the longest series still gives at least one value.
            var values = series.Where(s => s.Runs.Count > i).Select(s => value(s.Runs[i])).Order().ToList();
            int n = values.Count;
            // Of 3, 5, 8 the median is values[1] = 5; of 3, 5, 8, 10 it is (values[1] + values[2])
            // / 2 = 6.5.
            medians.Add(n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2);
        }
        return medians;
    }

    /// <summary>SHA-256 over the report without its machine section, memory verdict and digest.</summary>
    public static string Digest(BalanceReport report)
    {
        // The copy leaves the caller's report as it was. The hash covers the serialized text, so a
        // new property, another property order or other JSON options change the digest even when
        // the runs are the same.
        string text = JsonSerializer.Serialize(report with { Machine = null, Memory = null, ResultsDigest = "" }, BalanceReport.Json);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }
}
