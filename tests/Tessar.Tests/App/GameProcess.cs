using System.Diagnostics;
using System.Text.Json;

namespace Tessar.Tests.App;

/// <summary>The built game run as its own process, as a player or CI runs it: exit code and the lines it wrote.</summary>
public static class GameProcess
{
    public readonly record struct Outcome(int ExitCode, string[] ErrorLines, string Output);

    /// <summary>Runs the game with <paramref name="args"/> and waits for it (at most <paramref name="timeout"/>).</summary>
    public static Outcome Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>As <see cref="Run(TimeSpan, string[])"/>, with environment variables set for the game's process only.</summary>
    public static Outcome Run(TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Tessar.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Plain lines, no terminal colours.
        start.Environment["NO_COLOR"] = "1";
        if (environment is not null)
            foreach (var (name, value) in environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeout}: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        var lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new Outcome(process.ExitCode, lines, stdout.Result);
    }

    /// <summary>A report file's fields as text, for comparing two reports field by field.</summary>
    public static SortedDictionary<string, string> ReadReport(string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        var fields = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in json.RootElement.EnumerateObject()) fields[p.Name] = p.Value.GetRawText();
        return fields;
    }
}
