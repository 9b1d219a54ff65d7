using System.CommandLine;
using System.Globalization;

namespace Tessar.App;

/// <summary>Options whose values are checked while the command line is parsed, each failure one plain line: build
/// every option that takes a number or a path here, so that none reaches the game unchecked.</summary>
public static class OptionChecks
{
    /// <summary>A whole-number option; anything else, or a number outside <paramref name="min"/>..<paramref name="max"/>,
    /// is refused with "NAME must be a whole number from MIN to MAX".</summary>
    public static Option<int?> WholeNumber(string name, int min, int max, string description) => new(name)
    {
        Description = description,
        CustomParser = result =>
        {
            string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
                return value;
            result.AddError($"{name} must be a whole number from {min.ToString(CultureInfo.InvariantCulture)} to " +
                            $"{max.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
            return null;
        },
    };

    /// <summary>A file or folder option; an empty or blank value, one that looks like an option (the option's own
    /// value was left out), or one that is no usable path is refused.</summary>
    public static Option<string?> PathValue(string name, string description) => new(name)
    {
        Description = description,
        CustomParser = result =>
        {
            string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            string? problem = PathProblem(text);
            if (problem is null) return text;
            result.AddError($"{name} {problem}");
            return null;
        },
    };

    /// <summary>Why <paramref name="text"/> cannot be used as a path, or null when it can.</summary>
    public static string? PathProblem(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "needs a path, not an empty one";
        if (text.StartsWith('-')) return $"needs a path, not '{text}', which looks like an option (write ./{text} for such a name)";
        if (text.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0) return $"'{Printable(text)}' is not a usable path";
        try
        {
            Path.GetFullPath(text);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{Printable(text)}' is not a usable path ({e.Message})";
        }
    }

    // A control character in a message would break its one line.
    static string Printable(string text) => string.Concat(text.Select(c => char.IsControl(c) ? '?' : c));
}
