/*
 * Runs one worker per seed, a limited number at a time, while a polling loop draws the progress,
 * and then turns the outcomes into a report. RunAsync comes first and yields the results, the
 * machine readings and whether a stop was asked for; Report takes these three and adds the
 * summaries. The workers' tasks and the drawing loop share the Worker objects and two counters,
 * which are changed with Interlocked and read with Volatile.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tessar.Balance;

/// <summary>Plays the series in worker processes, at most <see cref="LabOptions.Jobs"/> at once, and gathers what
/// they report. A worker that crashes or hangs is reported and the rest go on; a stop keeps what was played.</summary>
public sealed class Lab(LabOptions options)
{
    public async Task<(List<SeriesResult> Results, MachineSection Machine, bool Stopped)> RunAsync(CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        string work = Path.Combine(options.Out, "work");
        Directory.CreateDirectory(work);
        // Seeds run from 1 to Series. ToList matters: the tasks and the progress sum below must
        // see the same Worker objects, and a lazy query would create new ones on each pass.
        var workers = Enumerable.Range(1, options.Series)
            .Select(seed => new Worker(seed, options.Runs, options.TuningFile, work, options.HangSeconds, options.Executable) { IdleSeconds = options.IdleSeconds }).ToList();
        var bar = new ProgressBar(options.Series * options.Runs);
        using var gate = new SemaphoreSlim(options.Jobs);
        int busy = 0, failed = 0;
        // The closing ToList starts every task at once; the semaphore then lets only Jobs of them
        // go on.
        var tasks = workers.Select(async worker =>
        {
            // The wait ignores the stop on purpose: a cancelled wait would throw, whereas this way
            // each seed still returns an entry.
            await gate.WaitAsync(CancellationToken.None);
            try
            {
                // A worker whose turn comes after the stop is never launched and returns a failed,
                // empty result, while those already running get the token themselves.
                if (stop.IsCancellationRequested)
                    return (new SeriesResult { Seed = worker.Seed, Failure = "not started: stopped" }, new WorkerMachine { Seed = worker.Seed });
                Interlocked.Increment(ref busy);
                var outcome = await worker.RunAsync(stop);
                if (outcome.Result.Failure is not null) Interlocked.Increment(ref failed);
                bar.SeriesDone(worker.Seed, outcome.Result.Runs.Count, outcome.Result.Failure);
                return outcome;
            }
            finally
            {
                Interlocked.Decrement(ref busy);
                gate.Release();
            }
        }).ToList();
        var all = Task.WhenAll(tasks);
        while (!all.IsCompleted)
        {
            // A failed series counts as played: the bar is about what is left to wait for.
            int done = workers.Sum(w => w.Finished ? options.Runs : Math.Min(w.RunsClaimed, options.Runs));
            bar.Draw(done, Volatile.Read(ref busy), Volatile.Read(ref failed));
            // Wakes at the end of the last worker or after a quarter of a second, whichever is
            // first, so the bar stays fresh without spinning.
            await Task.WhenAny(all, Task.Delay(250, CancellationToken.None));
        }
        // The loop can end before it has drawn the last state, so the full bar is drawn once more.
        bar.Draw(options.Series * options.Runs, 0, Volatile.Read(ref failed));
        bar.End();
        var outcomes = await all;
        // Sorted by seed, so the order in which workers finish has no effect on the output.
        var results = outcomes.Select(o => o.Item1).OrderBy(r => r.Seed).ToList();
        var machine = new MachineSection
        {
            Jobs = options.Jobs,
            WallSeconds = Math.Round(clock.Elapsed.TotalSeconds, 1),
            Workers = outcomes.Select(o => o.Item2).OrderBy(w => w.Seed).ToList(),
        };
        return (results, machine, stop.IsCancellationRequested);
    }

    /// <summary>balance.json's content for what was played.</summary>
    public BalanceReport Report(List<SeriesResult> results, MachineSection machine, bool stopped)
    {
        var tuning = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (name, value) in options.Tuning.Overrides) tuning[name] = value;
        var failures = results.Where(r => r.Failure is not null).Select(r => $"series {r.Seed.ToString(CultureInfo.InvariantCulture)}: {r.Failure}").ToList();
        // Only the file name of the tuning is kept, so the folder it lay in does not alter
        // balance.json.
        var report = new BalanceReport
        {
            Series = options.Series,
            RunsPerSeries = options.Runs,
            TuningFile = options.TuningFile is null ? null : Path.GetFileName(options.TuningFile),
            Tuning = tuning,
            Partial = stopped,
            Errors = results.Sum(r => r.Errors),
            Failures = failures,
            Levels = Summary.Levels(results),
            MedianLevelReached = Summary.MedianPerRun(results, r => r.LevelReached),
            MedianMoneyHeld = Summary.MedianPerRun(results, r => r.MoneyHeld),
            SeriesResults = results,
        };
        // The digest is taken before the memory verdict and machine readings are attached, so what
        // varies with the machine is not in the report it is computed from.
        return report with { ResultsDigest = Summary.Digest(report), Memory = MemoryVerdict.Of(machine), Machine = machine };
    }
}
