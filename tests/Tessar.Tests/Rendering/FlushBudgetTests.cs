using Tessar.Platform.Rendering;

namespace Tessar.Tests.Rendering;

public class FlushBudgetTests
{
    [Theory]
    // budget, vertices of each draw, whether the GL has caught up at each draw ("y"/"n"), "F" where a flush follows
    // the draw and "." where none, whether the rest is flushed before the UI (the GL caught up by then)
    [InlineData(6000, new long[] { 2000, 2000, 1999, 1, 5000, 900 }, "yyyyyy", "...F..", true)]
    [InlineData(6000, new long[] { 6000, 6000 }, "yy", "FF", false)]
    [InlineData(6000, new long[] { 50_000, 10 }, "yy", "F.", true)]
    [InlineData(6000, new long[] { 0, 0 }, "yy", "..", false)]
    [InlineData(0, new long[] { 50_000, 50_000 }, "yy", "..", false)]
    [InlineData(-1, new long[] { 50_000 }, "y", ".", false)]
    [InlineData(1, new long[] { 3, 1 }, "yy", "FF", false)]
    // The GL still behind when the budget is spent: the flush waits, and what was spent carries on until it has caught up.
    [InlineData(6000, new long[] { 6000, 100, 100, 5000, 1000 }, "nnyyy", "..F.F", false)]
    [InlineData(6000, new long[] { 7000, 7000, 7000 }, "nnn", "...", true)]
    public void TheBudgetFlushesOnceItsVerticesAreSpentAndTheGlHasCaughtUp_AndOnceMoreForWhatIsLeftBeforeTheUi(
        int budget, long[] draws, string caughtUp, string expected, bool rest)
    {
        var flush = new FlushBudget { Vertices = budget };
        int flushed = 0;
        void Flushed() => flushed++;
        // A frame that ended without its last flush (none asked for) leaves nothing to the next one.
        flush.BeginFrame();
        foreach (var v in draws) flush.Spend(v, () => false, Flushed);
        flushed = 0;
        flush.BeginFrame();
        var seen = string.Concat(draws.Select((v, i) => flush.Spend(v, () => caughtUp[i] == 'y', Flushed) ? "F" : "."));
        Assert.Equal(expected, seen);
        Assert.Equal(rest, flush.FlushRest(() => true, Flushed));
        Assert.False(flush.FlushRest(() => true, Flushed), "nothing submitted since the last flush");
        int flushes = expected.Count(c => c == 'F') + (rest ? 1 : 0);
        Assert.Equal(flushes, flush.Flushes);
        Assert.Equal(flushes, flushed);
    }
}
