/*
 * Plays the balance series from the command line and writes down what they came to. Main parses
 * the options, lets a Lab run the series under a token that Ctrl+C or SIGTERM cancels, and makes
 * one report of the outcome. The files, the plots and the terminal summary are all drawn from that
 * report. The exit code tells a script how it went: 0 clean, 1 for failed series or logged errors,
 * 2 for bad arguments, 130 for an early stop.
 */
using System.Runtime.InteropServices;

namespace Tessar.Balance;

/// <summary>Set-up, the series, the files and plots, and a summary on the terminal.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        switch (LabOptions.Parse(args, out var options, out string message))
        {
            case LabOptions.Outcome.Help: return 0;
            case LabOptions.Outcome.Error:
                Console.Error.WriteLine($"balance: {message} (see --help)");
                return 2;
        }
        using var stop = new CancellationTokenSource();
        // Ctrl+C (or a polite kill) stops the workers; what they have played is still written.
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process at once, before the partial report
            // could be written.
            e.Cancel = true;
            stop.Cancel();
        };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Cancel();
        });

        Directory.CreateDirectory(options.Out);
        Console.Error.WriteLine($"balance: {options.Series} series x {options.Runs} runs, {options.Jobs} workers at once, " +
                                $"tuning: {(options.TuningFile is { } file ? Path.GetFileName(file) : "the shipped tuning")}{(options.Tuning.Count > 0 ? $" ({options.Tuning.Count} overrides)" : "")}");
        var lab = new Lab(options);
        var (results, machine, stopped) = await lab.RunAsync(stop.Token);
        var report = lab.Report(results, machine, stopped);
        BalanceFiles.Write(options.Out, report);
        List<string> plots;
        // The data files are already on disk here, so a failure to draw, a native library that
        // won't load included, costs only the plots and leaves the exit code alone.
        try
        {
            plots = Plots.WriteAll(options.Out, report, options.Label, options.CompareReport, options.CompareLabel);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or TypeInitializationException or DllNotFoundException)
        {
            Console.Error.WriteLine($"balance: the plots could not be drawn: {e.Message}");
            plots = [];
        }
        Console.Write(SummaryText.Of(report, options));
        Console.WriteLine($"wrote balance.json, balance.csv, {BalanceFiles.MachineFile}{(plots.Count > 0 ? ", " + string.Join(", ", plots) : "")} into {options.Out}");
        // Tested first, so a stopped lab returns 130 even when its report also lists failures.
        if (stopped) return 130;
        return report.Failures.Count > 0 || report.Errors > 0 ? 1 : 0;
    }
}
