using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tessar.Balance;

/// <summary>One series played by one worker: the game's own executable, headless, the bot playing, its report kept
/// current after every claimed run. The worker's log tells when a run is claimed. The game reads its own memory in
/// the garage after each run, after a full collection (a reading from outside, at the claim, held that run's garbage),
/// and its report lists the readings. A worker is stopped and reported as hung when it claims no run for <see cref="HangSeconds"/>, or when it
/// has used next to no processor time for <see cref="IdleSeconds"/> (stuck, not merely slow on a busy machine).</summary>
public sealed partial class Worker
{
    /// <summary>Frames allowed per run: ten simulated minutes, far beyond any level.</summary>
    const int FramesPerRun = 60 * 60 * 10;
    const int TailLines = 8;

    readonly int runs;
    readonly string? tuningPath;
    readonly string folder;
    readonly Queue<string> tail = new();
    long lastProgress;
    int runsClaimed;

    readonly (string File, string[] Prefix) executable;

    public Worker(int seed, int runs, string? tuningPath, string workFolder, double hangSeconds, (string File, string[] Prefix)? executable = null)
    {
        this.executable = executable ?? GameExecutable.Find();
        Seed = seed;
        this.runs = runs;
        this.tuningPath = tuningPath;
        HangSeconds = hangSeconds;
        folder = Path.Combine(workFolder, "series-" + seed.ToString(CultureInfo.InvariantCulture));
    }

    public int Seed { get; }
    public double HangSeconds { get; }
    /// <summary>A worker that plays uses a core; one that has used less than a tenth of a second of it in this long is
    /// waiting on nothing that will come.</summary>
    public double IdleSeconds { get; init; } = 60;
    /// <summary>Runs claimed so far (read by the progress bar from another thread).</summary>
    public int RunsClaimed => Volatile.Read(ref runsClaimed);
    public bool Finished { get; private set; }
    string ReportPath => Path.Combine(folder, "report.json");

    [GeneratedRegex(@"^Run (\d+) claimed")]
    private static partial Regex ClaimLine();

    /// <summary>Plays the series to its end (or its failure, or <paramref name="stop"/>).</summary>
    public async Task<(SeriesResult Result, WorkerMachine Machine)> RunAsync(CancellationToken stop)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        string? failure = null;
        using var process = new Process { StartInfo = StartInfo() };
        process.ErrorDataReceived += (_, e) => OnLine(process, e.Data);
        process.OutputDataReceived += (_, e) => OnLine(process, e.Data);
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Finished = true;
            return (new SeriesResult { Seed = Seed, Failure = "the game could not be started: " + e.Message }, new WorkerMachine { Seed = Seed });
        }
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        Volatile.Write(ref lastProgress, Stopwatch.GetTimestamp());
        var exited = process.WaitForExitAsync(CancellationToken.None);
        long idleSince = Stopwatch.GetTimestamp();
        var cpuThen = TimeSpan.Zero;
        while (!exited.IsCompleted)
        {
            await Task.WhenAny(exited, Task.Delay(500, CancellationToken.None));
            if (exited.IsCompleted) break;
            if (stop.IsCancellationRequested)
            {
                failure = $"stopped after run {RunsClaimed}";
                Kill(process);
                break;
            }
            if (Stopwatch.GetElapsedTime(Volatile.Read(ref lastProgress)).TotalSeconds > HangSeconds)
            {
                failure = $"hung: no run claimed for {HangSeconds:F0} s after run {RunsClaimed}; stopped";
                Kill(process);
                break;
            }
            var cpu = ProcessorTime(process);
            if (cpu is null || cpu.Value - cpuThen > TimeSpan.FromSeconds(0.1))
            {
                cpuThen = cpu ?? cpuThen;
                idleSince = Stopwatch.GetTimestamp();
            }
            else if (Stopwatch.GetElapsedTime(idleSince).TotalSeconds > IdleSeconds)
            {
                failure = $"hung: idle for {IdleSeconds:F0} s after run {RunsClaimed}; stopped";
                Kill(process);
                break;
            }
        }
        await exited;
        // The last lines may still be on their way.
        process.WaitForExit();
        // Ctrl+C on a terminal reaches the workers too; one that ended on it was stopped, not broken.
        if (failure is null && process.ExitCode != 0 && stop.IsCancellationRequested) failure = $"stopped after run {RunsClaimed}";
        if (failure is null && process.ExitCode != 0)
            failure = $"exited with code {process.ExitCode} after run {RunsClaimed}: {LastLines()}";

        var (records, errors, memory, problem) = ReadReport();
        if (failure is null && problem is not null) failure = problem;
        if (failure is null && records.Count < runs) failure = $"ended after {records.Count} of {runs} runs: {LastLines()}";
        Finished = true;
        var result = new SeriesResult { Seed = Seed, Runs = records, Errors = errors, Failure = failure };
        var machine = new WorkerMachine { Seed = Seed, WallSeconds = Math.Round(clock.Elapsed.TotalSeconds, 1), Memory = memory };
        return (result, WithGrowth(machine));
    }

    ProcessStartInfo StartInfo()
    {
        var (file, prefix) = executable;
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (string a in prefix) info.ArgumentList.Add(a);
        string[] args =
        [
            "--headless", "--autoplay",
            "--runs", runs.ToString(CultureInfo.InvariantCulture),
            "--seed", Seed.ToString(CultureInfo.InvariantCulture),
            "--frames", ((long)runs * FramesPerRun).ToString(CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(folder, "save"),
            "--report", ReportPath,
            "--sample-memory",
        ];
        foreach (string a in args) info.ArgumentList.Add(a);
        if (tuningPath is not null)
        {
            info.ArgumentList.Add("--tuning");
            info.ArgumentList.Add(tuningPath);
        }
        info.Environment["NO_COLOR"] = "1";
        return info;
    }

    void OnLine(Process process, string? line)
    {
        if (line is null) return;
        lock (tail)
        {
            tail.Enqueue(line);
            while (tail.Count > TailLines) tail.Dequeue();
        }
        var match = ClaimLine().Match(line);
        if (!match.Success || !int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int run)) return;
        Volatile.Write(ref lastProgress, Stopwatch.GetTimestamp());
        Volatile.Write(ref runsClaimed, run);
    }

    static TimeSpan? ProcessorTime(Process process)
    {
        try
        {
            process.Refresh();
            return process.TotalProcessorTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    string LastLines()
    {
        lock (tail) return tail.Count == 0 ? "(no output)" : string.Join(" | ", tail);
    }

    /// <summary>The runs the report lists, its error count, its memory readings, and what was wrong with it (or null).</summary>
    (List<RunRecord> Runs, int Errors, List<MemorySample> Memory, string? Problem) ReadReport()
    {
        if (!File.Exists(ReportPath)) return ([], 0, [], "wrote no report");
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(ReportPath));
            var root = json.RootElement;
            int errors = root.GetProperty("errors").GetInt32();
            var list = new List<RunRecord>();
            foreach (var r in root.GetProperty("runList").EnumerateArray())
            {
                list.Add(new RunRecord(
                    r.GetProperty("run").GetInt32(), r.GetProperty("level").GetInt32(), r.GetProperty("levelAfter").GetInt32(),
                    r.GetProperty("won").GetBoolean(), r.GetProperty("boss").GetBoolean(), r.GetProperty("kills").GetInt32(),
                    r.GetProperty("moneyAtStart").GetInt32(), r.GetProperty("moneyEarned").GetInt32(), r.GetProperty("seconds").GetDouble(),
                    r.GetProperty("healthLeft").GetDouble(), r.GetProperty("upgrades").GetInt32(), r.GetProperty("car").GetInt32()));
            }
            var memory = new List<MemorySample>();
            if (root.TryGetProperty("memory", out var readings))
            {
                foreach (var m in readings.EnumerateArray())
                    memory.Add(new MemorySample(m.GetProperty("run").GetInt32(), m.GetProperty("residentMB").GetDouble(), m.GetProperty("heapMB").GetDouble()));
            }
            return (list, errors, memory, null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException)
        {
            return ([], 0, [], "wrote a report that cannot be read: " + e.Message);
        }
    }

    /// <summary>The memory growth figures of a worker's samples (see <see cref="WorkerMachine"/>).</summary>
    public static WorkerMachine WithGrowth(WorkerMachine machine)
    {
        // A garage left within a second gives its run no reading: the next few runs stand in for run 10.
        var from = machine.Memory.Find(m => m.Run is >= 10 and <= 15);
        var to = machine.Memory.FindLast(m => m.Run <= 100 && m.Run > from?.Run);
        if (from is null || to is null || from.ResidentMB <= 0) return machine;
        machine = machine with { GrowthFromRun10 = Math.Round((to.ResidentMB - from.ResidentMB) / from.ResidentMB, 4), GrowthToRun = to.Run };
        var early = machine.Memory.Where(m => m.Run is >= 6 and <= 15).Select(m => m.ResidentMB).ToList();
        var late = machine.Memory.Where(m => m.Run is > 15 and <= 100).Select(m => m.ResidentMB).TakeLast(10).ToList();
        if (early.Count < 5 || late.Count < 5) return machine;
        double a = Median(early), b = Median(late);
        return machine with { GrowthOfMedians = Math.Round((b - a) / a, 4) };
    }

    static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}

/// <summary>Where the game's executable is: built beside the lab, as its project reference puts it.</summary>
public static class GameExecutable
{
    public static (string File, string[] Prefix) Find()
    {
        string dir = AppContext.BaseDirectory;
        string host = Path.Combine(dir, OperatingSystem.IsWindows() ? "Tessar.exe" : "Tessar");
        if (File.Exists(host)) return (host, []);
        return ("dotnet", [Path.Combine(dir, "Tessar.dll")]);
    }
}
