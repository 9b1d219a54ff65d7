using System.Numerics;

namespace Tessar.Platform.Replay;

/// <summary>A 64-bit hash over the exact bits of what is added, in the order it is added: two states hash alike
/// only when every number in them is the same to the last bit. Not for security; for telling runs apart.</summary>
public struct StateHasher
{
    const ulong Prime1 = 0x9E3779B185EBCA87UL;
    const ulong Prime2 = 0xC2B2AE3D27D4EB4FUL;

    ulong state;
    bool started;

    public void Add(ulong value)
    {
        if (!started)
        {
            state = 0x27D4EB2F165667C5UL;
            started = true;
        }
        state ^= BitOperations.RotateLeft(value * Prime2, 31) * Prime1;
        state = BitOperations.RotateLeft(state, 27) * Prime1 + 0x85EBCA77C2B2AE63UL;
    }

    public void Add(long value) => Add(unchecked((ulong)value));
    public void Add(int value) => Add(unchecked((ulong)(uint)value));
    public void Add(bool value) => Add(value ? 1UL : 2UL);
    public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));
    public void Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value));

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    /// <summary>Adds the text's length and characters (null differs from empty).</summary>
    public void Add(string? text)
    {
        if (text is null)
        {
            Add(ulong.MaxValue);
            return;
        }
        Add(text.Length);
        for (int i = 0; i < text.Length; i++) Add((ulong)text[i]);
    }

    /// <summary>The hash of everything added so far.</summary>
    public readonly ulong Value
    {
        get
        {
            ulong h = started ? state : 0x27D4EB2F165667C5UL;
            h ^= h >> 33;
            h *= Prime2;
            h ^= h >> 29;
            h *= Prime1;
            h ^= h >> 32;
            return h;
        }
    }

    /// <summary>Sixteen lower-case hex digits.</summary>
    public static string Hex(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
