namespace Tessar.Tests;

/// <summary>Counts what steady-state frames allocate on the test thread. A window is measured again (up to three
/// times) when it is not clean, and the smallest count is returned: a one-off allocation by the runtime must not fail
/// a test, while anything that allocates every frame shows in every window.</summary>
public static class Allocations
{
    public static long Steady(Action frames, int tries = 3) => Steady(frames, static () => 0L, tries);

    /// <summary>As above, leaving out what <paramref name="excluded"/> counts (a running total of bytes that are not
    /// ours, such as the physics library's own).</summary>
    public static long Steady(Action frames, Func<long> excluded, int tries = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < tries && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long excludedBefore = excluded();
            frames();
            long theirs = excluded() - excludedBefore;
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before - theirs);
        }
        return least;
    }
}
