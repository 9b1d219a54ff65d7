/*
 * Checks that compiling methods ahead of use runs no static initialiser, and that a physics
 * warm-up scene plays without logging an error. Two probe classes put their names in one static
 * queue when they initialise, so an empty queue after compiling shows that neither has run. Since
 * a class initialises once per process, that check works only before something else reads the
 * probes.
 */
using System.Collections.Concurrent;
using Tessar.Platform;
using Tessar.Platform.Hosting;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Platform;

/// <summary>Records which static initialisers have run.</summary>
static class WarmupProbe
{
    public static readonly ConcurrentQueue<string> Ran = new();
    public static int Mark(string name)
    {
        Ran.Enqueue(name);
        return 1;
    }
}

static class WithStaticConstructor
{
    public static readonly int Value;
    static WithStaticConstructor() => Value = WarmupProbe.Mark(nameof(WithStaticConstructor));
}

/// <summary>
/// With no static constructor, the runtime may initialise this class before its first read, for
/// instance while compiling a method that reads it.
/// </summary>
static class WithFieldInitialiser
{
    public static readonly int Value = WarmupProbe.Mark(nameof(WithFieldInitialiser));
}

static class WarmupProbeUser
{
    public static int Read() => WithStaticConstructor.Value + WithFieldInitialiser.Value;
}

public class CodeWarmupTests
{
    [Fact]
    public void CompilingAhead_RunsNoStaticInitialiser_AndSkipsNothingOfTheGame()
    {
        // Compiling runs no code: static initialisers must still run on the game's thread, in the game's order.
        var own = CodeWarmup.CompileAll([typeof(CodeWarmupTests).Assembly]);
        Assert.True(own.Compiled > 1000, $"{own.Compiled} methods compiled");
        Assert.Empty(WarmupProbe.Ran);
        // Each probe gives 1, and the left operand is read first, which sets the order expected in
        // the queue.
        Assert.Equal(2, WarmupProbeUser.Read());
        Assert.Equal([nameof(WithStaticConstructor), nameof(WithFieldInitialiser)], WarmupProbe.Ran.ToArray());

        var game = CodeWarmup.CompileAll(Tessar.App.GameLauncher.GameAssemblies);
        Assert.True(game.Compiled > 3000, $"{game.Compiled} methods compiled");
        Assert.Equal(0, game.Skipped);
    }
}

public class PhysicsWarmupTests
{
    [Fact]
    public void TheWarmUpScenePlaysWithoutAnError_AndLeavesTheLogAsItWas()
    {
        int errors = Log.Counting.ErrorCount;
        using var log = new LogCapture();
        bool echo = Log.Echo;
        double ms = PhysicsWarmup.Run();
        Assert.True(ms > 0);
        Assert.Equal(errors, Log.Counting.ErrorCount);
        Assert.Empty(log.Errors);
        Assert.Equal(echo, Log.Echo);
    }
}
