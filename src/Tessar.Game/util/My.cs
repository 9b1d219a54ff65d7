using System.Globalization;
using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>The game's shared helpers: random draws, hierarchy searches, a parabolic arc, colour blends, counters
/// and clock texts. Random draws take the generator to draw from (the engine's, in the game), so a seeded run
/// repeats exactly and two engines never share one.</summary>
public static partial class My
{
    // 2^24 + 1 equally spaced values from 0 to 1, both ends included.
    const int UnitSteps = 1 << 24;

    /// <summary>Does nothing: the game's development messages stay silent.</summary>
    public static void Log(object message) { }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public static float Value01(this Random random) => random.Next(0, UnitSteps + 1) / (float)UnitSteps;

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public static float Range(this Random random, float min, float max) => min + (max - min) * random.Value01();

    /// <summary>True with probability <paramref name="Percentage"/>: a draw in [0, 1] strictly below it.</summary>
    public static bool Rand(this Random random, float Percentage) => random.Value01() < Percentage;

    /// <summary>A uniform integer in [min, max); min when the range is empty.</summary>
    public static int Randm(this Random random, int min, int max) => max > min ? random.Next(min, max) : min;

    /// <summary>A uniform integer in [0, max).</summary>
    public static int Randm(this Random random, int max) => random.Randm(0, max);

    /// <summary>A uniform float in [0, max].</summary>
    public static float Randm(this Random random, float max) => random.Range(0f, max);

    /// <summary>A direction from a uniform point of the cube [−1, 1]³ (biased toward the corners); zero in the
    /// one-in-many case that the point is the centre.</summary>
    public static Vector3 RandomVector3(this Random random)
    {
        float x = random.Range(-1f, 1f), y = random.Range(-1f, 1f), z = random.Range(-1f, 1f);
        return MathExtentions.SafeNormalize(new Vector3(x, y, z));
    }

    /// <summary>Each component uniform in its own closed range, drawn x, y, z.</summary>
    public static Vector3 RandomVector3(this Random random, float XMin, float XMax, float YMin, float YMax, float ZMin, float ZMax)
    {
        float x = random.Range(XMin, XMax), y = random.Range(YMin, YMax), z = random.Range(ZMin, ZMax);
        return new Vector3(x, y, z);
    }

    /// <summary>Distance on the ground plane (both y set to 0).</summary>
    public static float DistanceXZ(Vector3 pos, Vector3 point)
    {
        float dx = pos.X - point.X, dz = pos.Z - point.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>A cyclic counter over 0..clamp: target + 1 while target &lt; clamp, else 0.</summary>
    public static int PlusClamp(int target, int clamp) => target < clamp ? target + 1 : 0;

    /// <summary>Breadth-first search of <paramref name="Parent"/>'s hierarchy, Parent itself first.</summary>
    public static Transform? FindChildByName(Transform Parent, string Name)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(Parent);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.Name == Name) return t;
            for (int i = 0; i < t.ChildCount; i++) queue.Enqueue(t.GetChild(i));
        }
        return null;
    }

    /// <summary>Every descendant of <paramref name="obj"/> (itself excluded) with this tag, a node before its
    /// children, children in order.</summary>
    public static List<Transform> FindChildrenByTag(Transform obj, string Name)
    {
        var found = new List<Transform>();
        FindChildrenByTag(obj, Name, found);
        return found;
    }

    /// <summary>The same search, adding to <paramref name="found"/>.</summary>
    public static void FindChildrenByTag(Transform obj, string Name, List<Transform> found)
    {
        for (int i = 0; i < obj.ChildCount; i++) CollectTagged(obj.GetChild(i), Name, found);
    }

    static void CollectTagged(Transform t, string tag, List<Transform> found)
    {
        if (t.GameObject.Tag == tag) found.Add(t);
        for (int i = 0; i < t.ChildCount; i++) CollectTagged(t.GetChild(i), tag, found);
    }

    /// <summary>One step of a number display counting toward <paramref name="count"/>: the lerp from the shown
    /// value, rounded half to even, and at least one unit toward the goal (never past it). Text that holds no
    /// integer counts as 0.</summary>
    public static string ScoreLerp(string shown, float count, float t)
    {
        int a = int.TryParse(shown, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
        return ScoreStep(a, count, t).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"mm:ss", or "mm:ss:f" with hundredths when <paramref name="msecs"/> is set (no leading zero).</summary>
    public static string TimeMinSec(float Timer, bool msecs)
    {
        float rest = Timer % 60f;
        int s = (int)rest;
        int m = (int)((Timer - rest) / 60f);
        float f = Timer % 1f;
        var inv = CultureInfo.InvariantCulture;
        string text = (m <= 9 ? "0" : "") + m.ToString(inv) + ":" + (s <= 9 ? "0" : "") + s.ToString(inv);
        if (msecs) text += ":" + (f * 100f).ToString("F0", inv);
        return text;
    }

    /// <summary>The arc from start to end: the straight line at clamped t, plus width, height and depth offsets
    /// that peak halfway and vanish at both ends.</summary>
    public static Vector3 Parabola(Vector3 start, Vector3 end, float width, float height, float depth, float t)
    {
        float c = Math.Clamp(t, 0f, 1f);
        return start + (end - start) * c + new Vector3(Arc(width, t), Arc(height, t), Arc(depth, t));
    }

    static float Arc(float k, float t) => 4f * k * t - 4f * k * t * t;

    /// <summary>Every channel, alpha included, divided by the largest of r, g and b. Black has no brightest
    /// channel and comes back unchanged.</summary>
    public static Color MaxColor(Color color)
    {
        float max = MathF.Max(color.R, MathF.Max(color.G, color.B));
        if (!(max > 0f)) return color;
        return color * (1f / max);
    }
}
