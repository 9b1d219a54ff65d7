/*
 * Checks two pieces of pixel work on plain byte arrays, with no window: the round soft sprite that
 * fades from its middle to its edge, and the widening of a glyph's alpha into the rim of its
 * outline.
 */
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;

namespace Tessar.Tests.Rendering;

public class SpriteAndOutlineTests
{
    [Fact]
    public void TheSoftSpriteIsOpaqueInTheMiddle_ClearAtItsCircle_AndFadesSmoothlyOutward()
    {
        const int n = 64;
        var px = SoftSprite.Pixels(n);
        // Four bytes to a pixel, row by row, with alpha as the fourth.
        byte A(int x, int y) => px[(y * n + x) * 4 + 3];
        Assert.True(A(31, 31) > 245 && A(32, 32) > 245, "the middle is opaque");
        foreach (var (x, y) in new[] { (0, 0), (63, 0), (0, 63), (63, 63), (0, 32), (32, 0), (63, 32), (32, 63) })
            Assert.True(A(x, y) < 8, $"({x}, {y}) at the edge is clear");
        // From the middle out along a row the alpha never grows, and it has no hard step.
        for (int x = 33; x < n; x++)
        {
            Assert.True(A(x, 32) <= A(x - 1, 32), $"alpha grows at {x}");
            Assert.True(A(x - 1, 32) - A(x, 32) < 24, $"a hard step at {x}");
        }
        // Round: the same at the same distance in any direction, and white everywhere.
        Assert.Equal(A(40, 32), A(32, 40));
        // The centre lies between texels 31 and 32, so (40, 32) mirrors to (63 - 40, 63 - 32) =
        // (23, 31).
        Assert.Equal(A(40, 32), A(23, 31));
        for (int i = 0; i < n * n; i++) Assert.Equal(255, px[i * 4]);
    }

    [Theory]
    // radius, texel offset from the dot (dx, dy), covered?
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 1, 0, false)]
    [InlineData(1, 1, 0, true)]
    [InlineData(1, 1, 1, true)]
    [InlineData(1, 2, 0, false)]
    [InlineData(2, 2, 0, true)]
    [InlineData(2, 2, 2, false)]
    [InlineData(3, 3, 0, true)]
    [InlineData(3, 2, 2, true)]
    [InlineData(3, 3, 3, false)]
    public void AnOutlineGrowsAGlyphByItsRadiusAsADisc(int radius, int dx, int dy, bool covered)
    {
        const int w = 11, h = 11;
        var alpha = new byte[w * h];
        // A single dot in the middle of the grid, far enough from the edges for the largest
        // radius.
        alpha[5 * w + 5] = 200;
        var rim = new byte[w * h];
        GlyphOutline.Dilate(alpha, w, h, radius, rim);
        Assert.Equal(covered ? 200 : 0, rim[(5 + dy) * w + 5 + dx]);
        Assert.Equal(covered ? 200 : 0, rim[(5 - dy) * w + 5 - dx]);
    }

    [Fact]
    public void AnOutlineAtTheAtlasEdgeStaysInside_AndKeepsTheStrongestCoverage()
    {
        var alpha = new byte[] { 255, 0, 0, 0, 0, 0, 0, 0, 90 };
        var rim = new byte[9];
        GlyphOutline.Dilate(alpha, 3, 3, 1, rim);
        // Both corners reach the middle texel, where 255 wins over 90. The two other corners are
        // two texels from either and stay 0.
        Assert.Equal(new byte[] { 255, 255, 0, 255, 255, 90, 0, 90, 90 }, rim);
    }
}
