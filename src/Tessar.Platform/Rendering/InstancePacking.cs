using System.Numerics;

namespace Tessar.Platform.Rendering;

/// <summary>Per-instance look carried in the unused last column of each instance's world matrix, so renderers of one
/// mesh share a single instanced draw whatever their colours. Each float carries two 12-bit channels (exact as
/// integers below 2^24); a channel stores value × 1024, so colours up to 4 (glow) survive.</summary>
internal static class InstancePacking
{
    public const int Unlit = 1;
    /// <summary>Fog fades the alpha instead of tinting toward the fog colour (shadows, particles).</summary>
    public const int FogFadesAlpha = 2;
    public const int NoFog = 4;
    /// <summary>Alpha fades from the middle of a unit quad to clear at its inscribed circle (blob shadows: a soft
    /// disc from two triangles).</summary>
    public const int RadialFade = 8;
    /// <summary>A unit quad drawn as a soft round sprite: its alpha is the sprite texture's, laid over the quad.</summary>
    public const int SoftSprite = 16;

    const float Scale = 1024f;
    const int MaxChannel = 4095;

    /// <summary>The matrix as the backend uploads it, byte for byte: our row-vector world matrix read by the GL as
    /// column-major is the column-vector matrix the shader wants, with the look in the last column's place of each row
    /// (M14, M24, M34, M44), which the shader reads as each column's last value and then resets to (0, 0, 0, 1).</summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Color color, Color emission, int flags)
    {
        var t = world;
        t.M14 = Pair(color.R, color.G);
        t.M24 = Pair(color.B, color.A);
        t.M34 = Pair(emission.R, emission.G);
        t.M44 = Quantise(emission.B) * 4096f + (flags & MaxChannel);
        return t;
    }

    /// <summary>What the shader decodes (tests check the round trip).</summary>
    public static void Unpack(in Matrix4x4 packed, out Matrix4x4 world, out Color color, out Color emission, out int flags)
    {
        Split(packed.M14, out float r, out float g);
        Split(packed.M24, out float b, out float a);
        Split(packed.M34, out float er, out float eg);
        float hi = MathF.Floor(packed.M44 / 4096f);
        float lo = packed.M44 - hi * 4096f;
        color = new Color(r, g, b, a);
        emission = new Color(er, eg, hi / Scale, 1f);
        flags = (int)lo;
        world = packed;
        world.M14 = 0; world.M24 = 0; world.M34 = 0; world.M44 = 1;
    }

    static float Pair(float hi, float lo) => Quantise(hi) * 4096f + Quantise(lo);

    static float Quantise(float c)
    {
        if (!(c > 0f)) return 0f;
        float q = MathF.Round(c * Scale);
        return q > MaxChannel ? MaxChannel : q;
    }

    static void Split(float v, out float hi, out float lo)
    {
        float h = MathF.Floor(v / 4096f);
        hi = h / Scale;
        lo = (v - h * 4096f) / Scale;
    }
}
