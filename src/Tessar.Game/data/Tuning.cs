using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tessar;

/// <summary>A checked set of overrides for the configuration, read from a tuning file: one JSON object whose names
/// are <see cref="TuningKnobs"/> names, e.g. <c>{ "enemyHealthcoeff": 0.4, "upgradeCosts.weapon.CostStart": 80 }</c>.
/// Nothing is read into arbitrary types: each name must be a known knob, each value of the knob's kind and inside its
/// range, or the whole file is refused with one line naming the first bad entry.</summary>
public sealed partial class Tuning
{
    readonly List<(TuningKnob Knob, double Value)> overrides;

    Tuning(List<(TuningKnob, double)> overrides) => this.overrides = overrides;

    /// <summary>No overrides.</summary>
    public static Tuning None { get; } = new([]);

    public int Count => overrides.Count;

    /// <summary>The overrides in the file's order, as the report lists them.</summary>
    public IEnumerable<KeyValuePair<string, object>> Overrides
    {
        get
        {
            foreach (var (knob, value) in overrides) yield return new(knob.Name, knob.Boxed(value));
        }
    }

    /// <summary>Sets every override in <paramref name="config"/>.</summary>
    public void ApplyTo(GameConfig config)
    {
        foreach (var (knob, value) in overrides) knob.Write(config, value);
    }

    /// <summary>Reads a tuning file's text against the knobs of <paramref name="reference"/> (a configuration built as
    /// the game builds its own). On failure <paramref name="error"/> is one line and nothing is returned.</summary>
    public static bool TryParse(string json, GameConfig reference, out Tuning tuning, out string error)
    {
        tuning = None;
        error = "";
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // JSON has no NaN or infinity; a designer who writes one gets told which value it was.
            var named = NonFiniteLiteral().Match(json);
            error = named.Success
                ? $"\"{named.Groups[1].Value}\" must be a finite number, not {named.Groups[2].Value}"
                : "is not JSON: " + OneLine(e.Message);
            return false;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "must hold one JSON object of names and values, not " + Describe(root.ValueKind);
                return false;
            }
            var knobs = TuningKnobs.Of(reference);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var list = new List<(TuningKnob, double)>();
            foreach (var property in root.EnumerateObject())
            {
                string name = property.Name;
                if (!knobs.TryGetValue(name, out var knob))
                {
                    error = $"\"{name}\" is not a value that can be tuned";
                    return false;
                }
                if (!seen.Add(name))
                {
                    error = $"\"{name}\" is given twice";
                    return false;
                }
                if (!TryValue(knob, property.Value, out double value, out string problem))
                {
                    error = $"\"{name}\" {problem}";
                    return false;
                }
                list.Add((knob, value));
            }
            tuning = new Tuning(list);
            return true;
        }
    }

    static bool TryValue(TuningKnob knob, JsonElement element, out double value, out string problem)
    {
        value = 0;
        problem = "";
        if (knob.Kind == TuningKind.Bool)
        {
            if (element.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = element.ValueKind == JsonValueKind.True ? 1 : 0;
                return true;
            }
            problem = "must be true or false, not " + Describe(element.ValueKind);
            return false;
        }
        if (element.ValueKind == JsonValueKind.String && IsNamedNonFinite(element.GetString()))
        {
            problem = "must be a finite number, not " + element.GetString();
            return false;
        }
        if (element.ValueKind != JsonValueKind.Number)
        {
            problem = "must be a number, not " + Describe(element.ValueKind);
            return false;
        }
        // A number too large for the game's single precision is infinite there.
        if (!element.TryGetDouble(out value) || !double.IsFinite(value) || !float.IsFinite((float)value))
        {
            problem = "must be a finite number, not " + element.GetRawText();
            return false;
        }
        if (knob.Kind == TuningKind.Int && value != Math.Floor(value))
        {
            problem = "must be a whole number, not " + element.GetRawText();
            return false;
        }
        if (value < knob.Min || value > knob.Max)
        {
            problem = $"is {element.GetRawText()}, outside its range {Number(knob.Min)} to {Number(knob.Max)}";
            return false;
        }
        return true;
    }

    static bool IsNamedNonFinite(string? text) =>
        text is not null && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && !double.IsFinite(d);

    static string Number(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    [GeneratedRegex("\"([^\"]+)\"\\s*:\\s*([-+]?(?:NaN|Infinity))\\b")]
    private static partial Regex NonFiniteLiteral();

    static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
