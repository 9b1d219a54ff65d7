using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessar.Balance;

/// <summary>One claimed run as a worker's report lists it.</summary>
public sealed record RunRecord(int Run, int Level, int LevelAfter, bool Won, bool Boss, int Kills, int MoneyAtStart, int MoneyEarned,
    double Seconds, double HealthLeft, int Upgrades, int Car)
{
    /// <summary>Money held once the result was claimed, before the next garage visit spends any.</summary>
    [JsonIgnore] public int MoneyHeld => MoneyAtStart + MoneyEarned;
    /// <summary>The level the player stands at after the run, counted from 1.</summary>
    [JsonIgnore] public int LevelReached => LevelAfter + 1;
}

/// <summary>What one series (one seed, one worker process) came to.</summary>
public sealed record SeriesResult
{
    public int Seed { get; init; }
    public List<RunRecord> Runs { get; init; } = [];
    /// <summary>Error lines the game logged.</summary>
    public int Errors { get; init; }
    /// <summary>Why the worker did not finish its runs (a crash, a hang, a stop), or null.</summary>
    public string? Failure { get; init; }
}

/// <summary>A worker's memory in the garage after one of its runs, after a full collection.</summary>
public sealed record MemorySample(int Run, double ResidentMB, double HeapMB = 0);

/// <summary>How a worker process fared on this machine: nothing here is a result of the game, so two identical
/// commands differ only here.</summary>
public sealed record WorkerMachine
{
    public int Seed { get; init; }
    public double WallSeconds { get; init; }
    public List<MemorySample> Memory { get; init; } = [];
    /// <summary>Resident memory growth from run 10 to run 100 (or the last run), as a share of run 10's; null for a
    /// series shorter than 11 runs.</summary>
    public double? GrowthFromRun10 { get; init; }
    public int? GrowthToRun { get; init; }
    /// <summary>The same growth between medians: of runs 6 to 15, and of the last ten runs up to 100. One sample swings
    /// by a fifth with the garbage collector's timing; the medians show the trend.</summary>
    public double? GrowthOfMedians { get; init; }
}

public sealed record MachineSection
{
    public int Jobs { get; init; }
    public double WallSeconds { get; init; }
    public List<WorkerMachine> Workers { get; init; } = [];
}

/// <summary>Mean, standard deviation and extremes of a set of numbers.</summary>
public sealed record Spread(double Mean, double Sd, double Min, double Max)
{
    public static Spread Of(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return new Spread(0, 0, 0, 0);
        double mean = 0;
        foreach (double v in values) mean += v;
        mean /= values.Count;
        double square = 0, min = double.PositiveInfinity, max = double.NegativeInfinity;
        foreach (double v in values)
        {
            square += (v - mean) * (v - mean);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        double sd = values.Count > 1 ? Math.Sqrt(square / (values.Count - 1)) : 0;
        return new Spread(Round(mean), Round(sd), Round(min), Round(max));
    }

    static double Round(double v) => Math.Round(v, 3);
}

/// <summary>Every attempt at one level over all series.</summary>
public sealed record LevelRow
{
    /// <summary>Counted from 1, as the game names its levels.</summary>
    public int Level { get; init; }
    public bool Boss { get; init; }
    public int Attempts { get; init; }
    public int Wins { get; init; }
    public double WinRate { get; init; }
    public required Spread Kills { get; init; }
    public required Spread MoneyEarned { get; init; }
    /// <summary>Mean money a won (lost) attempt paid; null when there was none.</summary>
    public double? EarnedWhenWon { get; init; }
    public double? EarnedWhenLost { get; init; }
    public required Spread Seconds { get; init; }
    public required Spread HealthLeft { get; init; }
    public required Spread MoneyAtStart { get; init; }
    public required Spread Upgrades { get; init; }
}

/// <summary>The whole of balance.json.</summary>
public sealed record BalanceReport
{
    public int Series { get; init; }
    public int RunsPerSeries { get; init; }
    public string? TuningFile { get; init; }
    public Dictionary<string, object> Tuning { get; init; } = [];
    /// <summary>True when the lab was stopped before every series had finished.</summary>
    public bool Partial { get; init; }
    public int Errors { get; init; }
    public List<string> Failures { get; init; } = [];
    public List<LevelRow> Levels { get; init; } = [];
    /// <summary>Per run index, the median over the series that played it.</summary>
    public List<double> MedianLevelReached { get; init; } = [];
    public List<double> MedianMoneyHeld { get; init; } = [];
    public List<SeriesResult> SeriesResults { get; init; } = [];
    /// <summary>Whether the workers' memory stayed within its limit (the readings are in machine.json).</summary>
    public MemoryVerdict? Memory { get; init; }
    /// <summary>SHA-256 of everything above but the memory verdict (how the machine fared, not what the game played):
    /// the same command gives the same digest.</summary>
    public string ResultsDigest { get; init; } = "";
    /// <summary>How the workers fared on this machine (wall times, resident memory): written apart, to machine.json,
    /// so that balance.json holds only what the game played and the same command gives the same file.</summary>
    [JsonIgnore] public MachineSection? Machine { get; init; }

    public static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };
}
