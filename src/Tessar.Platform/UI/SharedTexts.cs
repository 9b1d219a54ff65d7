namespace Tessar.Platform.UI;

/// <summary>Counting labels (the speed, money, damage numbers) go back and forth over the same few texts: each short
/// text is made once and then shared, so a label that changes every frame makes no garbage once its texts have been
/// seen. One table per engine; it is capped, and past the cap a text is simply made.</summary>
public sealed class SharedTexts
{
    const int Cap = 4096;
    const int MaxLength = 24;
    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup;

    public SharedTexts() => lookup = texts.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Texts in the table.</summary>
    public int Count => texts.Count;

    /// <summary>The shared string equal to <paramref name="chars"/>, made and kept the first time.</summary>
    public string Share(ReadOnlySpan<char> chars)
    {
        if (chars.Length > MaxLength) return new string(chars);
        if (lookup.TryGetValue(chars, out var known)) return known;
        var made = new string(chars);
        if (texts.Count < Cap) texts.Add(made, made);
        return made;
    }
}
