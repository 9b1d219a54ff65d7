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

static class WithFieldInitialiser
{
    public static readonly int Value = WarmupProbe.Mark(nameof(WithFieldInitialiser));
}

static class WarmupProbeUser
{
    public static int Read() => WithStaticConstructor.Value + WithFieldInitialiser.Value;
}

readonly record struct WarmupKey(int A, float B);

static class GenericWithInitialiser<T>
{
    public static readonly int Value = WarmupProbe.Mark("GenericWithInitialiser");
    public static int Count(List<T> items) => items.Count + Value;
}

static class GenericWarmupUser
{
    public static int Use()
    {
        var keys = new List<WarmupKey> { new(1, 2f) };
        var byKey = new Dictionary<(WarmupKey, int), string> { [(keys[0], 3)] = "x" };
        return GenericWithInitialiser<WarmupKey>.Count(keys) + byKey.Count;
    }
}

public class CodeWarmupTests
{
    [Fact]
    public void CompilingAhead_RunsNoStaticInitialiser_AndSkipsNothingOfTheGame()
    {
        // Compiling runs no code: static initialisers must still run on the game's thread, in the game's order.
        var own = CodeWarmup.CompileAll([typeof(CodeWarmupTests).Assembly]);
        var ownGenerics = CodeWarmup.CompileInstantiations([typeof(CodeWarmupTests).Assembly]);
        Assert.True(own.Compiled > 1000, $"{own.Compiled} methods compiled");
        Assert.True(ownGenerics.Compiled > 100, $"{ownGenerics.Compiled} generic instantiations compiled");
        Assert.Empty(WarmupProbe.Ran);
        Assert.Equal(2, WarmupProbeUser.Read());
        Assert.Equal(3, GenericWarmupUser.Use());
        Assert.Equal([nameof(WithStaticConstructor), nameof(WithFieldInitialiser), "GenericWithInitialiser"], WarmupProbe.Ran.ToArray());

        var game = CodeWarmup.CompileAll(Tessar.App.GameLauncher.GameAssemblies);
        Assert.True(game.Compiled > 3000, $"{game.Compiled} methods compiled");
        Assert.Equal(0, game.Skipped);
        var gameGenerics = CodeWarmup.CompileInstantiations(Tessar.App.GameLauncher.GameAssemblies);
        Assert.True(gameGenerics.Compiled > 3000, $"{gameGenerics.Compiled} generic instantiations compiled");
        Assert.Equal(0, gameGenerics.Skipped);
    }

    // The closed generic methods a fight first meets mid-run, each of which once stalled its frame while it compiled.
    [Theory]
    [InlineData("List`1[Tessar.Tests.Platform.WarmupKey]", "Add", "test")]
    [InlineData("List`1[Tessar.Tests.Platform.WarmupKey]", "AddWithResize", "test")] // called by Add, not by our code
    [InlineData("Dictionary`2[System.ValueTuple`2[Tessar.Tests.Platform.WarmupKey,System.Int32],System.String]", "TryInsert", "test")] // called by the indexer
    [InlineData("ValueTuple`2[Tessar.Tests.Platform.WarmupKey,System.Int32]", "Equals", "test")] // only called through the comparer
    [InlineData("Jitter2.Collision.NarrowPhase", "MprEpa", "game")] // a walker's first overlap with the car
    [InlineData("ValueTween`2[Tessar.Platform.Color,Tessar.Platform.Tweens.ColorOps]", "Startup", "game")] // a pool's item, started through its base
    public void TheSearch_FindsClosedGenericMethods_TheCodeReaches(string type, string method, string code)
    {
        var assemblies = code == "game" ? Tessar.App.GameLauncher.GameAssemblies : [typeof(CodeWarmupTests).Assembly];
        var found = GenericInstantiations.Find(assemblies);
        Assert.Contains(found, m => m.Name == method && m.DeclaringType!.ToString().Contains(type, StringComparison.Ordinal) &&
                                    !m.ContainsGenericParameters);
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
