using System.Numerics;

namespace Tessar.Platform.Tweens;

/// <summary>Interpolation for one value type, resolved at compile time so tweens never box.</summary>
internal interface IValueOps<T>
{
    static abstract T Lerp(T a, T b, float t);
    static abstract T Add(T a, T b);
}

internal struct FloatOps : IValueOps<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Add(float a, float b) => a + b;
}

/// <summary>Whole numbers: the eased value rounded half away from zero.</summary>
internal struct IntOps : IValueOps<int>
{
    public static int Lerp(int a, int b, float t)
    {
        double v = Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
        return v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;
    }

    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}

internal struct Vector2Ops : IValueOps<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal struct Vector3Ops : IValueOps<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

/// <summary>Rotations: spherical blend; relative means "turn further by".</summary>
internal struct QuaternionOps : IValueOps<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    public static Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
}

internal struct ColorOps : IValueOps<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public static Color Add(Color a, Color b) => a + b;
}

/// <summary>A tween of one value between its value at start-up and an end, read and written either through plain
/// delegates or through static delegates taking the target (no closure per tween).</summary>
internal class ValueTween<T, TOps> : TweenCore where TOps : IValueOps<T>
{
    internal Func<T>? getter;
    internal Action<T>? setter;
    internal Func<object, T>? targetGetter;
    internal Action<object, T>? targetSetter;
    internal T start = default!, end = default!, endParam = default!;

    protected T Read() => targetGetter is not null ? targetGetter(target!) : getter!();

    protected void Write(T value)
    {
        if (targetSetter is not null) targetSetter(target!, value);
        else setter!(value);
    }

    protected override void Startup()
    {
        start = Read();
        end = relative ? TOps.Add(start, endParam) : endParam;
    }

    protected override void Render(float p, int loop) => Write(TOps.Lerp(start, end, EaseAt(p)));

    internal override void Reset()
    {
        base.Reset();
        getter = null;
        setter = null;
        targetGetter = null;
        targetSetter = null;
        start = end = endParam = default!;
    }
}

/// <summary>A rotation tween through Euler angles in degrees, written as a quaternion.</summary>
internal sealed class EulerTween : ValueTween<Vector3, Vector3Ops>
{
    internal RotateMode mode;

    protected override void Startup()
    {
        start = Read();
        if (relative)
        {
            end = start + endParam;
            return;
        }
        end = endParam;
        if (mode == RotateMode.Fast)
            end = new Vector3(Shortest(start.X, end.X), Shortest(start.Y, end.Y), Shortest(start.Z, end.Z));
    }

    static float Shortest(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return from + d;
    }

    internal override void Reset()
    {
        base.Reset();
        mode = RotateMode.Fast;
    }
}
