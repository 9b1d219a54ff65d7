using System.Diagnostics;

namespace Tessar.Balance;

/// <summary>One line on the terminal, redrawn in place: runs done of all, workers busy, series failed, time gone.
/// When the output is not a terminal it prints a line per finished series instead.</summary>
public sealed class ProgressBar(int total)
{
    const int Cells = 30;
    readonly bool terminal = !Console.IsErrorRedirected;
    readonly Stopwatch clock = Stopwatch.StartNew();
    int lastLength;

    public void Draw(int done, int busy, int failed)
    {
        if (!terminal) return;
        int filled = total == 0 ? Cells : Math.Clamp(done * Cells / total, 0, Cells);
        string line = $"[{new string('#', filled)}{new string('.', Cells - filled)}] {done}/{total} runs  {busy} workers busy  {failed} failed  {Elapsed()}";
        Console.Error.Write("\r" + line + new string(' ', Math.Max(0, lastLength - line.Length)));
        lastLength = line.Length;
    }

    public void SeriesDone(int seed, int runs, string? failure)
    {
        if (terminal) return;
        Console.Error.WriteLine($"series {seed}: {runs} runs{(failure is null ? "" : ", " + failure)}  ({Elapsed()})");
    }

    public void End()
    {
        if (terminal) Console.Error.WriteLine();
    }

    string Elapsed() => clock.Elapsed.ToString(@"m\:ss", System.Globalization.CultureInfo.InvariantCulture);
}
