namespace Tessar.Balance;

/// <summary>balance.json's word on the workers' memory: the rule, the limit, which series broke it, and the file that
/// holds the readings. The readings themselves differ from machine to machine and from one command to the next; the
/// word does not while every series stays within the limit, so the same command still writes the same balance.json.</summary>
public sealed record MemoryVerdict
{
    /// <summary>Growth allowed from run 10 to run 100, as a share of run 10's reading.</summary>
    public const double GrowthLimit = 0.10;
    public const string Within = "within the limit";
    public const string Over = "over the limit";
    public const string NotMeasured = "not measured";

    public string Measure { get; init; } =
        "each worker's resident memory, read in the garage after a full collection, from run 10 to run 100 (or the last run)";
    public double Limit { get; init; } = GrowthLimit;
    public string Verdict { get; init; } = NotMeasured;
    public List<int> SeriesOver { get; init; } = [];
    /// <summary>Series with no reading at run 10 or none after it: too short, or ended early.</summary>
    public List<int> SeriesNotMeasured { get; init; } = [];
    public string Readings { get; init; } = BalanceFiles.MachineFile;

    public static MemoryVerdict Of(MachineSection machine)
    {
        var over = machine.Workers.Where(w => w.GrowthFromRun10 >= GrowthLimit).Select(w => w.Seed).Order().ToList();
        var unmeasured = machine.Workers.Where(w => w.GrowthFromRun10 is null).Select(w => w.Seed).Order().ToList();
        string verdict = over.Count > 0 ? Over : unmeasured.Count > 0 || machine.Workers.Count == 0 ? NotMeasured : Within;
        return new MemoryVerdict { Verdict = verdict, SeriesOver = over, SeriesNotMeasured = unmeasured };
    }
}
