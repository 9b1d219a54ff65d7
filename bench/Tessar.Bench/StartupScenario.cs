using System.Diagnostics;
using System.Globalization;
using Tessar.Platform.Hosting;

namespace Tessar.Bench;

/// <summary>Start-up of the real game, each run a process of its own: five headless runs (600 frames, ten seconds of
/// game), then five in a window (needs a display: run under xvfb-run; 600 frames). For each it takes the time from
/// starting the process to its first frame (the game's own figure, from the process's start; the bench's, from
/// launching it, beside it), the slowest frame of the ten seconds after and the time the game's thread spent compiling
/// code in those frames, and prints medians and spreads.
/// --runs N changes the five; --headless-only leaves the window out. The game started is the game's own build.</summary>
public sealed class StartupScenario : IScenario
{
    public string Name => "startup";

    sealed record RunFigures(double FirstFrameMs, double LaunchToFirstMs, double WorstFrameMs, string WorstFrame, double CompileMs);

    public int Run(string[] args)
    {
        int runs = 5;
        int at = Array.IndexOf(args, "--runs");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out runs) || runs < 1))
        {
            Console.Error.WriteLine("--runs must be a whole number of 1 or more");
            return 2;
        }
        bool window = !args.Contains("--headless-only");
        string game = ShippedGame();
        Console.WriteLine($"game: {game}");

        var fields = new Dictionary<string, object> { ["scenario"] = Name, ["runs"] = runs };
        Console.WriteLine($"{"run",-14} {"first frame ms",15} {"from launch ms",15} {"slowest frame ms",17} {"compiling ms",13}  slowest");
        if (!Measure(game, "headless", ["--headless", "--frames", "600"], runs, fields)) return 1;
        if (window && !Measure(game, "window", ["--frames", "600"], runs, fields)) return 1;
        FrameStats.PrintJson(fields);
        return 0;
    }

    static bool Measure(string game, string kind, string[] gameArgs, int runs, Dictionary<string, object> fields)
    {
        var all = new List<RunFigures>();
        for (int i = 0; i < runs; i++)
        {
            var figures = RunOnce(game, gameArgs);
            if (figures is null) return false;
            all.Add(figures);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{kind + " " + (i + 1),-14} {figures.FirstFrameMs,15:F0} {figures.LaunchToFirstMs,15:F0} {figures.WorstFrameMs,17:F1} {figures.CompileMs,13:F1}  {figures.WorstFrame}"));
        }
        var first = all.Select(f => f.FirstFrameMs).Order().ToArray();
        var launch = all.Select(f => f.LaunchToFirstMs).Order().ToArray();
        var worst = all.Select(f => f.WorstFrameMs).Order().ToArray();
        var compile = all.Select(f => f.CompileMs).Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kind}: first frame median {Median(first):F0} ms (spread {first[0]:F0}-{first[^1]:F0}), slowest early frame median {Median(worst):F1} ms (spread {worst[0]:F1}-{worst[^1]:F1}), compiling on the game's thread after the first frame median {Median(compile):F1} ms (spread {compile[0]:F1}-{compile[^1]:F1})"));
        fields[kind + "_first_frame_ms_median"] = Math.Round(Median(first), 1);
        fields[kind + "_first_frame_ms_min"] = Math.Round(first[0], 1);
        fields[kind + "_first_frame_ms_max"] = Math.Round(first[^1], 1);
        fields[kind + "_launch_to_first_frame_ms_median"] = Math.Round(Median(launch), 1);
        fields[kind + "_worst_frame_ms_median"] = Math.Round(Median(worst), 2);
        fields[kind + "_worst_frame_ms_max"] = Math.Round(worst[^1], 2);
        fields[kind + "_compile_after_first_ms_median"] = Math.Round(Median(compile), 2);
        fields[kind + "_compile_after_first_ms_max"] = Math.Round(compile[^1], 2);
        return true;
    }

    /// <summary>The game as its own build made it (with the code it compiles ahead), found from the bench's folder up
    /// to the repository; the copy of the game's assembly beside the bench has none of that and starts slower.</summary>
    static string ShippedGame()
    {
        string configuration = Path.GetFileName(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory))) ?? "Release";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Tessar", "bin", configuration, "net10.0", "Tessar.dll");
            if (File.Exists(candidate)) return candidate;
        }
        Console.WriteLine("the game's own build was not found; starting the copy beside the bench");
        return typeof(Tessar.App.GameLauncher).Assembly.Location;
    }

    static double Median(double[] sorted) =>
        sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;

    static RunFigures? RunOnce(string game, string[] gameArgs)
    {
        string data = Path.Combine(Path.GetTempPath(), "tessar-startup-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(game);
        foreach (var a in gameArgs) info.ArgumentList.Add(a);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data);
        double? first = null, launchToFirst = null, worst = null, compile = null;
        string worstFrame = "";
        var launched = Stopwatch.StartNew();
        try
        {
            using var process = Process.Start(info);
            if (process is null)
            {
                Console.Error.WriteLine("the game could not be started");
                return null;
            }
            // The game logs on its error stream.
            process.OutputDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            string? line;
            while ((line = process.StandardError.ReadLine()) is not null)
            {
                if (first is null && After(line, StartupWatch.FirstFramePrefix) is { } f)
                {
                    launchToFirst = launched.Elapsed.TotalMilliseconds;
                    first = Number(f);
                }
                else if (compile is null && After(line, StartupWatch.CompiledPrefix) is { } c)
                {
                    compile = Number(c);
                }
                else if (worst is null && After(line, StartupWatch.WorstFramePrefix) is { } w)
                {
                    worst = Number(w);
                    int open = w.IndexOf('(');
                    // "(frame N of M); where its time went." read as "frame N of M; where its time went".
                    string rest = open >= 0 ? w[(open + 1)..].TrimEnd('.') : "";
                    int close = rest.IndexOf(')', StringComparison.Ordinal);
                    worstFrame = close >= 0 ? rest.Remove(close, 1) : rest;
                }
            }
            process.WaitForExit();
            if (first is null || worst is null || launchToFirst is null || compile is null)
            {
                Console.Error.WriteLine($"the game (exit code {process.ExitCode}) did not report its first frame, its slowest frame and its compiling");
                return null;
            }
            return new RunFigures(first.Value, launchToFirst.Value, worst.Value, worstFrame, compile.Value);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    // The game's log lines may carry a prefix (a level tag, colours stripped): the figure follows the marker.
    static string? After(string line, string marker)
    {
        int i = line.IndexOf(marker, StringComparison.Ordinal);
        return i < 0 ? null : line[(i + marker.Length)..];
    }

    static double Number(string text)
    {
        int end = 0;
        while (end < text.Length && (char.IsDigit(text[end]) || text[end] == '.')) end++;
        return double.Parse(text.AsSpan(0, end), CultureInfo.InvariantCulture);
    }
}
