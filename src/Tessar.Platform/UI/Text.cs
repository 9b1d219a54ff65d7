using System.Numerics;

namespace Tessar.Platform.UI;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A label: text in a TrueType font, sized in canvas units and drawn crisply at the screen's pixel size,
/// aligned in its rectangle, optionally word-wrapped, with an optional outline and drop shadow for readability over
/// the 3D scene. The backend keeps the laid-out text and redoes it only when the text, size or width changes.
/// Texts do not catch the pointer unless <see cref="Graphic.RaycastTarget"/> is set (floating numbers must not block
/// aiming); a label on a button still passes presses to it when set.</summary>
public sealed class Text : Graphic
{
    // The characters live in a buffer the label keeps; the string is made only when someone asks for it, so a label
    // written from a number (the money, the speed) changes every frame without making garbage.
    char[] chars = [];
    int length;
    string? value = "";

    /// <summary>The text; null counts as empty. "\n" starts a new line.</summary>
    public string Value
    {
        get => value ??= new string(chars, 0, length);
        set
        {
            value ??= "";
            if (Chars.SequenceEqual(value.AsSpan())) return;
            Store(value.AsSpan());
            this.value = value;
        }
    }

    /// <summary>The text's characters, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => chars.AsSpan(0, length);

    /// <summary>Bumped whenever the text changes (the backend's layout cache watches it).</summary>
    public int Version { get; private set; }

    /// <summary>Font size in canvas units (the line's em height).</summary>
    public float FontSize { get; set; } = 48f;
    /// <summary>How many times its size the label may be drawn at most (a pop that grows it for a moment): a run
    /// makes the font sizes between ready while it loads, so that the pop loads none mid-run.</summary>
    public float GrowsTo { get; set; } = 1f;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    /// <summary>Breaks lines between words to fit the rectangle's width (a single long word still overflows).</summary>
    public bool WordWrap { get; set; } = true;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.85f);
    /// <summary>Outline width in canvas units.</summary>
    public float OutlineWidth { get; set; } = 3f;

    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>Shadow offset in canvas units (x right, y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(3f, -3f);

    /// <summary>Writes characters (e.g. a number formatted into a stack buffer) into the label's own buffer: no
    /// string is made, and nothing at all happens when they equal the current text.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        Store(text);
        value = null;
    }

    void Store(ReadOnlySpan<char> text)
    {
        if (text.Length > chars.Length) chars = new char[Math.Max(text.Length, Math.Max(16, chars.Length * 2))];
        text.CopyTo(chars);
        length = text.Length;
        Version++;
    }

    /// <summary>Shows a whole number; no string is made.</summary>
    public void SetNumber(long number)
    {
        Span<char> buf = stackalloc char[24];
        if (number.TryFormat(buf, out int n, default, System.Globalization.CultureInfo.InvariantCulture)) SetText(buf[..n]);
    }

    /// <summary>Backend-owned layout cache.</summary>
    internal object? RenderCache { get; set; }

    public Text() { RaycastTarget = false; }
}

/// <summary>Widths of characters in a font at a pixel size (the backend's font; a fixed-width stand-in in tests).</summary>
public interface IFontMetrics
{
    /// <summary>Advance of one character at <paramref name="sizePixels"/>.</summary>
    float Advance(int codepoint, float sizePixels);
}

/// <summary>One laid-out line: a slice of the text and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Breaks text into lines: at "\n", and between words when a line would pass the wrap width.</summary>
public static class TextLayout
{
    public static void Layout(ReadOnlySpan<char> text, float sizePixels, float wrapWidth, IFontMetrics metrics, List<TextLine> lines)
    {
        lines.Clear();
        int lineStart = 0;
        float lineWidth = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                lines.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                lineStart = i + 1;
                lineWidth = 0f;
                lastSpace = -1;
                continue;
            }
            if (ch == '\r') continue;
            float adv = metrics.Advance(ch, sizePixels);
            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = lineWidth;
            }
            else if (lineWidth + adv > wrapWidth && lastSpace > lineStart)
            {
                // Break at the last space: the word moves to the next line.
                lines.Add(new TextLine(lineStart, lastSpace - lineStart, widthAtSpace));
                float moved = 0f;
                for (int k = lastSpace + 1; k < i; k++) moved += metrics.Advance(text[k], sizePixels);
                lineStart = lastSpace + 1;
                lineWidth = moved;
                lastSpace = -1;
            }
            lineWidth += adv;
        }
        lines.Add(new TextLine(lineStart, text.Length - lineStart, lineWidth));
    }
}
