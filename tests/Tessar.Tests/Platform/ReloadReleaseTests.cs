using System.Collections;
using System.Runtime.CompilerServices;
using Tessar.Platform;

namespace Tessar.Tests.Platform;

/// <summary>After a reload nothing engine-wide holds on to the old scene: a long series of runs would otherwise keep
/// one old scene after another in memory.</summary>
public class ReloadReleaseTests
{
    sealed class Marker : Component;

    static IEnumerator WaitThen(GameObject target, List<string> done)
    {
        yield return Wait.Seconds(3f);
        done.Add(target.Name);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference LoadOldScene(Engine engine, List<string> done)
    {
        engine.LoadSceneNow(0);
        var old = engine.Scene.Create("Old");
        var marker = old.AddComponent<Marker>();
        // An unowned routine (as a timed destruction starts) and an engine-wide single copy, both of the old scene.
        engine.Routines.Start(WaitThen(old, done));
        engine.Singles.Set(marker);
        engine.Step();
        return new WeakReference(old);
    }

    [Fact]
    public void AReload_EndsUnownedRoutines_AndForgetsSingleCopiesFromTheOldScene_SoTheOldSceneCanGo()
    {
        var done = new List<string>();
        using var engine = new Engine();
        engine.AddScene(s => s.Create("Fresh"));
        var old = LoadOldScene(engine, done);
        var keeper = engine.Scene.Create("Keeper").AddComponent<Marker>();
        engine.Scene.KeepOnReload(keeper.GameObject);
        bool kept = false;
        keeper.StartRoutine(Flag(() => kept = true));

        engine.LoadSceneNow(0);
        engine.Step(400);

        Assert.Empty(done);
        Assert.Null(engine.Singles.Get<Marker>());
        Assert.True(kept, "a routine owned by a surviving object runs on");
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.IsAlive, "the old scene's object is still held");
    }

    static IEnumerator Flag(Action set)
    {
        yield return Wait.Seconds(2f);
        set();
    }
}
