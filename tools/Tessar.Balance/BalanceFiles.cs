/*
 * Saves a balance report as JSON and CSV, with the machine's readings in a separate file, and
 * loads an earlier JSON report for comparison. Write sends each text through WriteAtomically, so a
 * target is replaced only once its new content is complete. Read turns the expected file and
 * format errors into a message for the caller, and uses the same serializer options as Write so
 * that the two agree on the format.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tessar.Balance;

/// <summary>balance.json and balance.csv in the output folder (what the game played), machine.json beside them (how
/// the workers fared on this machine), and reading an earlier balance.json to compare.</summary>
public static class BalanceFiles
{
    /// <summary>
    /// MemoryVerdict also writes this name into balance.json as the place of the readings.
    /// </summary>
    public const string MachineFile = "machine.json";

    public static void Write(string folder, BalanceReport report)
    {
        Directory.CreateDirectory(folder);
        WriteAtomically(Path.Combine(folder, "balance.json"), JsonSerializer.Serialize(report, BalanceReport.Json) + "\n");
        WriteAtomically(Path.Combine(folder, "balance.csv"), Csv(report.Levels));
        if (report.Machine is { } machine)
            WriteAtomically(Path.Combine(folder, MachineFile), JsonSerializer.Serialize(machine, BalanceReport.Json) + "\n");
    }

    static void WriteAtomically(string path, string text)
    {
        // The temporary file lies beside its target, so the move stays on one volume and is a
        // rename, not a copy. If writing fails, the old target is still whole.
        string temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }

    public static string Csv(IReadOnlyList<LevelRow> levels)
    {
        var csv = new StringBuilder();
        csv.AppendLine("level,boss,attempts,wins,win_rate,kills_mean,kills_sd,money_earned_mean,money_earned_sd,earned_when_won,earned_when_lost," +
                       "seconds_mean,seconds_sd,health_left_mean,health_left_sd,money_at_start_mean,money_at_start_sd,upgrades_mean,upgrades_sd");
        foreach (var l in levels)
        {
            // The order must match the header line above, column for column.
            object?[] cells =
            [
                l.Level, l.Boss ? 1 : 0, l.Attempts, l.Wins, l.WinRate, l.Kills.Mean, l.Kills.Sd, l.MoneyEarned.Mean, l.MoneyEarned.Sd,
                l.EarnedWhenWon, l.EarnedWhenLost, l.Seconds.Mean, l.Seconds.Sd, l.HealthLeft.Mean, l.HealthLeft.Sd,
                l.MoneyAtStart.Mean, l.MoneyAtStart.Sd, l.Upgrades.Mean, l.Upgrades.Sd,
            ];
            // The invariant culture keeps the decimal point a point, since a decimal comma would
            // split a cell in two. A missing value becomes an empty cell.
            csv.AppendLine(string.Join(',', cells.Select(c => c is null ? "" : Convert.ToString(c, CultureInfo.InvariantCulture))));
        }
        return csv.ToString();
    }

    /// <summary>An earlier balance.json, or null with one line saying why not.</summary>
    public static BalanceReport? Read(string path, out string problem)
    {
        problem = "";
        try
        {
            // A file holding only the JSON word null parses without error but yields null, which
            // is why that case has its own message.
            var report = JsonSerializer.Deserialize<BalanceReport>(File.ReadAllText(path), BalanceReport.Json);
            if (report is not null) return report;
            problem = $"{path} holds no balance report";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            // Exception texts can span lines; they are joined to keep the promise of one line.
            problem = $"{path} cannot be read: {e.Message.ReplaceLineEndings(" ")}";
        }
        return null;
    }
}
