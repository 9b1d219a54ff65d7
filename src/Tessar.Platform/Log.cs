using System.Text.RegularExpressions;

namespace Tessar.Platform;

/// <summary>The game's log: information and error lines. Colour tags such as &lt;color=orange&gt; become terminal
/// colours when the output is a terminal and are stripped otherwise.</summary>
public static partial class Log
{
    static readonly object Gate = new();
    static readonly bool ColourTerminal =
        !Console.IsErrorRedirected && Environment.GetEnvironmentVariable("NO_COLOR") is null;

    // Where lines are shown (the echo switch and the listeners) belongs to the flow of work that runs a game (its
    // thread and the tasks it starts), so games and tests running side by side never see each other's lines. What
    // is counted belongs to an engine: a line written while an engine works (its frame, a scene load, or any code
    // holding its log) counts in that engine's log; a line with no engine at work counts in the flow's own.
    sealed class Book
    {
        public bool Quiet;
        public Action<LogLevel, string>? LineWritten;
        public readonly EngineLog Loose = new();
    }

    static readonly AsyncLocal<Book> current = new();
    static Book Current => current.Value ??= new Book();

    // The engine this thread works for right now. Per thread rather than per flow: setting it every frame must not
    // allocate, and an engine's frame runs on one thread from start to end.
    [ThreadStatic] static EngineLog? working;

    internal static EngineLog? Enter(EngineLog log)
    {
        var before = working;
        working = log;
        return before;
    }

    internal static void Leave(EngineLog? before) => working = before;

    /// <summary>The log that counts a line written now: the working engine's, or this flow's own.</summary>
    public static EngineLog Counting => working ?? Current.Loose;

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

    /// <summary>An error line, counted in <see cref="Counting"/>.</summary>
    public static void Error(string message) => Counting.Error(message);

    internal static void Write(LogLevel level, string message)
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
