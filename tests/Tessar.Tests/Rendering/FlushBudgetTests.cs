using Tessar.Platform.Rendering;

namespace Tessar.Tests.Rendering;

public class FlushBudgetTests
{
    [Theory]
    // budget, vertices of each draw, "F" where a flush follows the draw and "." where none, flush before the UI?
    [InlineData(6000, new long[] { 2000, 2000, 1999, 1, 5000, 900 }, "...F..", true)]
    [InlineData(6000, new long[] { 6000, 6000 }, "FF", false)]
    [InlineData(6000, new long[] { 50_000, 10 }, "F.", true)]
    [InlineData(6000, new long[] { 0, 0 }, "..", false)]
    [InlineData(0, new long[] { 50_000, 50_000 }, "..", false)]
    [InlineData(-1, new long[] { 50_000 }, ".", false)]
    [InlineData(1, new long[] { 3, 1 }, "FF", false)]
    public void TheBudgetFlushesOnceItsVerticesAreSpent_AndOnceMoreForWhatIsLeftBeforeTheUi(int budget, long[] draws, string expected, bool rest)
    {
        var flush = new FlushBudget { Vertices = budget };
        // A frame that ended without its last flush (none asked for) leaves nothing to the next one.
        flush.BeginFrame();
        foreach (var v in draws) flush.Spend(v);
        flush.BeginFrame();
        var seen = string.Concat(draws.Select(v => flush.Spend(v) ? "F" : "."));
        Assert.Equal(expected, seen);
        Assert.Equal(rest, flush.FlushRest());
        Assert.False(flush.FlushRest(), "nothing submitted since the last flush");
        Assert.Equal(expected.Count(c => c == 'F') + (rest ? 1 : 0), flush.Flushes);
    }
}
