namespace Tessar.Platform.UI;

/// <summary>Bakes a text outline into a glyph atlas: each texel takes the strongest coverage within a disc around it,
/// so a glyph drawn from the grown copy is the glyph plus a rim, and an outlined line is one pass of quads instead of
/// eight shifted copies of the text.</summary>
public static class GlyphOutline
{
    /// <summary>Grows the coverage in <paramref name="alpha"/> (rows of <paramref name="width"/>) by
    /// <paramref name="radius"/> texels into <paramref name="into"/>.</summary>
    public static void Dilate(ReadOnlySpan<byte> alpha, int width, int height, int radius, Span<byte> into)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        if (alpha.Length < width * height || into.Length < width * height)
            throw new ArgumentException("the buffers are smaller than width x height");
        float reach = (radius + 0.5f) * (radius + 0.5f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int best = 0;
                for (int dy = -radius; dy <= radius && best < 255; dy++)
                {
                    int sy = y + dy;
                    if (sy < 0 || sy >= height) continue;
                    int row = sy * width;
                    for (int dx = -radius; dx <= radius; dx++)
                    {
                        int sx = x + dx;
                        if (sx < 0 || sx >= width || dx * dx + dy * dy > reach) continue;
                        int a = alpha[row + sx];
                        if (a > best) best = a;
                    }
                }
                into[y * width + x] = (byte)best;
            }
    }
}
