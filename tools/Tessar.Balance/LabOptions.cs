/*
 * Turns the command line into a checked, immutable set of options for the lab. Parse reads the
 * arguments, checks the ranges, loads the tuning and the report to compare, and only then builds
 * the record, so Run is returned only when those inputs could be read. CurveLabels settles the two
 * names used in the plots from the given labels and file names.
 */
using System.CommandLine;

namespace Tessar.Balance;

/// <summary>What the lab's command line asked for.</summary>
public sealed record LabOptions
{
    /// <summary>
    /// The defaults here are repeated in Parse's option factories; a change to one has to be made
    /// in the other as well.
    /// </summary>
    public int Series { get; init; } = 8;
    public int Runs { get; init; } = 30;
    /// <summary>
    /// The path is what the workers receive, while the loaded Tuning supplies the overrides listed
    /// in the report, so both must describe the same file.
    /// </summary>
    public string? TuningFile { get; init; }
    public Tuning Tuning { get; init; } = Tuning.None;
    public int Jobs { get; init; } = Environment.ProcessorCount;
    public string Out { get; init; } = Path.Combine("out", "balance");
    /// <summary>
    /// The path as it was typed; CompareReport is the content read from it, and both are null when
    /// nothing is compared.
    /// </summary>
    public string? Compare { get; init; }
    public BalanceReport? CompareReport { get; init; }
    public double HangSeconds { get; init; } = 900;
    /// <summary>A worker that uses no processor for this long is stuck (see <see cref="Worker.IdleSeconds"/>).</summary>
    public double IdleSeconds { get; init; } = 60;
    /// <summary>This tuning's name in the plots, and the compared report's.</summary>
    public string Label { get; init; } = Current;
    public string CompareLabel { get; init; } = OtherName;

    public const string Current = "current", OtherName = "other";
    /// <summary>The worker program and the arguments before the game's own; null for the game built beside the lab.</summary>
    public (string File, string[] Prefix)? Executable { get; init; }

    public enum Outcome { Run, Help, Error }

    public static Outcome Parse(string[] args, out LabOptions options, out string message)
    {
        // On Help and Error the caller gets these defaults, not a half-filled record.
        options = new LabOptions();
        message = "";
        var series = new Option<int>("--series") { Description = "Series to play (seeds 1..M).", DefaultValueFactory = _ => 8 };
        var runs = new Option<int>("--runs") { Description = "Bot runs per series.", DefaultValueFactory = _ => 30 };
        var tuning = new Option<string?>("--tuning") { Description = "JSON file of values that override the shipped tuning." };
        var jobs = new Option<int>("--jobs") { Description = "Worker processes at once (default: one per core).", DefaultValueFactory = _ => Environment.ProcessorCount };
        var output = new Option<string>("--out") { Description = "Folder for balance.json, balance.csv and the plots.", DefaultValueFactory = _ => Path.Combine("out", "balance") };
        var compare = new Option<string?>("--compare") { Description = "An earlier balance.json to draw on the same axes." };
        var hang = new Option<double>("--hang-seconds") { Description = "A worker that claims no run for this long (real seconds) is stopped; one that uses no processor for a minute is stopped sooner.", DefaultValueFactory = _ => 900 };
        var label = new Option<string?>("--label") { Description = "Name of this tuning in the plots (default: the tuning file's name, or 'current')." };
        var compareLabel = new Option<string?>("--compare-label") { Description = "Name of the compared tuning in the plots (default: its tuning file's name, or 'other')." };
        var root = new RootCommand("Tessar balance lab: many bot series in worker processes, tables and plots.")
        {
            series, runs, tuning, jobs, output, compare, hang, label, compareLabel,
        };
        var result = root.Parse(args);
        // Only the first parse error is reported. This check comes before help, so a faulty
        // command line gives Error even if it also asks for help.
        if (result.Errors.Count > 0)
        {
            message = result.Errors[0].Message;
            return Outcome.Error;
        }
        if (args.Any(a => a is "-h" or "--help" or "-?"))
        {
            // Invoking the parsed root command prints the built-in help text.
            result.Invoke();
            return Outcome.Help;
        }
        int m = result.GetValue(series), n = result.GetValue(runs), j = result.GetValue(jobs);
        double h = result.GetValue(hang);
        if (m is < 1 or > 10000) { message = "--series must be 1 to 10000"; return Outcome.Error; }
        if (n is < 1 or > 100000) { message = "--runs must be 1 to 100000"; return Outcome.Error; }
        if (j is < 1 or > 1024) { message = "--jobs must be 1 to 1024"; return Outcome.Error; }
        // Written as "not at least 5" because every comparison with NaN is false, so a plain "h <
        // 5" would let NaN through. Infinity passes the first half and is caught by the second.
        if (!(h >= 5) || !double.IsFinite(h)) { message = "--hang-seconds must be at least 5"; return Outcome.Error; }
        string? tuningPath = result.GetValue(tuning);
        var loaded = Tuning.None;
        if (tuningPath is not null)
        {
            // A failed load has already put its reason into message, so nothing is added here.
            if (!App.TuningOption.TryLoad(tuningPath, out loaded, out message)) return Outcome.Error;
            // Made absolute so that the path still works in a process with another working
            // directory.
            tuningPath = Path.GetFullPath(tuningPath);
        }
        string? comparePath = result.GetValue(compare);
        BalanceReport? other = null;
        // Reading happens only when a path was given, and a null result means the file could not
        // be used; problem then says why.
        if (comparePath is not null && (other = BalanceFiles.Read(comparePath, out string problem)) is null)
        {
            message = "--compare " + problem;
            return Outcome.Error;
        }
        // Needs both files loaded first, since a missing label falls back to a tuning file's name.
        var (thisLabel, otherLabel) = CurveLabels(result.GetValue(label), tuningPath, result.GetValue(compareLabel), other);
        options = new LabOptions
        {
            Series = m,
            Runs = n,
            TuningFile = tuningPath,
            Tuning = loaded,
            Jobs = j,
            Out = Path.GetFullPath(result.GetValue(output) ?? Path.Combine("out", "balance")),
            Compare = comparePath,
            CompareReport = other,
            HangSeconds = h,
            Label = thisLabel,
            CompareLabel = otherLabel,
        };
        return Outcome.Run;
    }

    /// <summary>What each curve is called: the name given, else its tuning file's name, else "current" for this run
    /// and "other" for the compared one. Two curves never share a name they were not given: the same file name on
    /// both sides (one file, edited between the runs) is told apart as current and other.</summary>
    public static (string This, string Other) CurveLabels(string? label, string? tuningFile, string? compareLabel, BalanceReport? other)
    {
        string mine = label ?? (tuningFile is null ? Current : Path.GetFileNameWithoutExtension(tuningFile));
        string theirs = compareLabel ?? (other?.TuningFile is { } file ? Path.GetFileNameWithoutExtension(file) : OtherName);
        // Without a second report there is nothing to tell apart, and different names need no
        // suffix.
        if (other is null || mine != theirs) return (mine, theirs);
        // Only names that were not given get a suffix. Two reports from fast.json become "fast
        // (current)" and "fast (other)"; with the label "fast" given for this run, only the other
        // changes. Two equal labels that were both given stay equal.
        return (label is null ? $"{mine} ({Current})" : mine, compareLabel is null ? $"{theirs} ({OtherName})" : theirs);
    }
}
