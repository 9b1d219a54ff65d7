namespace Tessar.Platform.Rendering;

/// <summary>The particles' round sprite, made at start instead of read from a file: white, opaque in the middle and
/// fading smoothly to clear at the edge of its inscribed circle, so billboards read as puffs and glows, not squares.</summary>
public static class SoftSprite
{
    public const int DefaultSize = 64;

    /// <summary>RGBA bytes, rows from the top, <paramref name="size"/> pixels square.</summary>
    public static byte[] Pixels(int size = DefaultSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 2);
        var rgba = new byte[size * size * 4];
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(Alpha((x + 0.5f - half) / half, (y + 0.5f - half) / half) * 255f);
            }
        return rgba;
    }

    /// <summary>The sprite's opacity at a point of its square (-1 to 1 on each axis): (1 - r²)², zero from r = 1 out.</summary>
    public static float Alpha(float x, float y)
    {
        float r2 = x * x + y * y;
        if (r2 >= 1f) return 0f;
        float k = 1f - r2;
        return k * k;
    }
}
