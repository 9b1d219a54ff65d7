using System.Globalization;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

// The helpers that work on UI labels and images.
public static partial class My
{
    /// <summary>Fades every image and label in <paramref name="target"/>'s active hierarchy to clear over
    /// <paramref name="time"/> seconds of game time; each keeps its colour.</summary>
    public static void Fade(Transform target, float time)
    {
        var engine = target.GameObject.Scene.Engine;
        var found = engine.Scratch.Get<Graphic>();
        target.GameObject.GetComponentsInChildren(found);
        var tweens = engine.Tweens;
        for (int i = 0; i < found.Count; i++) tweens.Alpha(found[i], 0f, time);
        found.Clear();
    }

    /// <summary>One step of a label counting toward <paramref name="count"/> (see <see cref="ScoreLerp(string, float, float)"/>),
    /// written into the label. A label that already shows its goal is left as it is, so a settled counter makes no
    /// new text.</summary>
    public static string ScoreLerp(Text txt, float count, float t)
    {
        CountLabel(txt, count, t);
        return txt.Value;
    }

    /// <summary><see cref="ScoreLerp(Text, float, float)"/> for a label counted every frame: the step is written into
    /// the label's characters and no string is made.</summary>
    public static void CountLabel(Text txt, float count, float t)
    {
        var shown = txt.Chars;
        int a = int.TryParse(shown, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
        int b = ScoreStep(a, count, t);
        if (b != a || shown.Length == 0) txt.SetNumber(b);
    }

    /// <summary>The shown number after one counting step: the lerp toward the goal rounded half to even, and at least
    /// one unit toward it, but never past it. A goal with a fraction (money is a float) is approached to within a
    /// unit; stepping over it would make the label flicker between the two neighbours for ever.</summary>
    static int ScoreStep(int a, float count, float t)
    {
        float lerped = a + (count - a) * Math.Clamp(float.IsNaN(t) ? 0f : t, 0f, 1f);
        int b = (int)MathF.Round(lerped, MidpointRounding.ToEven);
        if (b != a || count == b) return b;
        if (count > b && b + 1 <= count) return b + 1;
        if (count < b && b - 1 >= count) return b - 1;
        return b;
    }

    /// <summary><see cref="TimeMinSec(float, bool)"/> written into <paramref name="destination"/> (12 characters are
    /// always enough for a clock under a thousand minutes); returns how many were written, 0 if they do not fit.</summary>
    public static int TimeMinSec(float Timer, bool msecs, Span<char> destination)
    {
        var inv = CultureInfo.InvariantCulture;
        float rest = Timer % 60f;
        int s = (int)rest;
        int m = (int)((Timer - rest) / 60f);
        int n = 0;
        if (!Put(destination, ref n, m) || !Put1(destination, ref n, ':') || !Put(destination, ref n, s)) return 0;
        if (!msecs) return n;
        float f = Timer % 1f;
        if (!Put1(destination, ref n, ':')) return 0;
        if (!(f * 100f).TryFormat(destination[n..], out int written, "F0", inv)) return 0;
        return n + written;

        static bool Put(Span<char> d, ref int at, int value)
        {
            if (value <= 9)
            {
                if (at >= d.Length) return false;
                d[at++] = '0';
            }
            if (!value.TryFormat(d[at..], out int w, default, CultureInfo.InvariantCulture)) return false;
            at += w;
            return true;
        }

        static bool Put1(Span<char> d, ref int at, char c)
        {
            if (at >= d.Length) return false;
            d[at++] = c;
            return true;
        }
    }
}
