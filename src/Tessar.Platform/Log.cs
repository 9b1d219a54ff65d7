using System.Text.RegularExpressions;

namespace Tessar.Platform;

/// <summary>The game's log: information and error lines. Colour tags such as &lt;color=orange&gt; become terminal
/// colours when the output is a terminal and are stripped otherwise.</summary>
public static partial class Log
{
    static readonly object Gate = new();
    static readonly bool ColourTerminal =
        !Console.IsErrorRedirected && Environment.GetEnvironmentVariable("NO_COLOR") is null;

    // The counts, the echo switch and the listeners belong to the flow of work that runs a game (its thread and the
    // tasks it starts), so games and tests running side by side in one process never see each other's lines.
    sealed class Book
    {
        public int ErrorCount;
        public bool Quiet;
        public Action<LogLevel, string>? LineWritten;
    }

    static readonly AsyncLocal<Book> current = new();
    static Book Current => current.Value ??= new Book();

    /// <summary>Error lines written since start (or since <see cref="ResetCounters"/>) in this flow of work.</summary>
    public static int ErrorCount => Volatile.Read(ref Current.ErrorCount);

    /// <summary>When false, lines are counted but not written (tests keep their output quiet).</summary>
    public static bool Echo
    {
        get => !Current.Quiet;
        set => Current.Quiet = !value;
    }

    /// <summary>Extra listener for every line (level, plain text); tests capture lines through it.</summary>
    public static event Action<LogLevel, string>? LineWritten
    {
        add => Current.LineWritten += value;
        remove => Current.LineWritten -= value;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Error(string message)
    {
        Interlocked.Increment(ref Current.ErrorCount);
        Write(LogLevel.Error, message);
    }

    public static void ResetCounters() => Interlocked.Exchange(ref Current.ErrorCount, 0);

    static void Write(LogLevel level, string message)
    {
        string plain = StripTags(message);
        var book = Current;
        book.LineWritten?.Invoke(level, plain);
        if (book.Quiet) return;
        lock (Gate)
        {
            string prefix = level == LogLevel.Error ? "error: " : "";
            if (ColourTerminal)
            {
                string body = ToAnsi(message);
                Console.Error.WriteLine(level == LogLevel.Error ? $"\u001b[31m{prefix}\u001b[0m{body}" : body);
            }
            else
            {
                Console.Error.WriteLine(prefix + plain);
            }
        }
    }

    [GeneratedRegex(@"</?color(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex ColourTag();

    /// <summary>The message without colour tags.</summary>
    public static string StripTags(string message) =>
        message.Contains('<') ? ColourTag().Replace(message, "") : message;

    static string ToAnsi(string message)
    {
        if (!message.Contains('<')) return message;
        return ColourTag().Replace(message, m =>
        {
            if (m.Value.StartsWith("</", StringComparison.Ordinal)) return "\u001b[0m";
            string name = m.Groups[1].Value.TrimStart('=').Trim('"').ToLowerInvariant();
            return "\u001b[" + AnsiCode(name) + "m";
        });
    }

    static string AnsiCode(string name) => name switch
    {
        "red" => "31",
        "green" => "32",
        "yellow" or "orange" => "33",
        "blue" => "34",
        "magenta" or "purple" => "35",
        "cyan" => "36",
        "white" => "37",
        _ => "1",
    };
}

public enum LogLevel { Info, Error }
