/*
 * Checks the two singleton bases through each engine's Singles. A persistent singleton keeps its
 * first copy across scene loads, while a plain one gives way to the newest copy.
 */
using Tessar.Platform;

namespace Tessar.Tests.Framework;

public class SingletonTests
{
    public sealed class Keeper : DontDestroySingleton<Keeper> { }
    public sealed class Single : Singleton<Single> { }

    [Fact]
    public void APersistentSingleton_SurvivesReloads_AndLaterCopiesRemoveThemselvesSilently()
    {
        using var capture = new LogCapture();
        var engine = new Engine();
        using var _ = engine;
        TestScene.Load(s =>
        {
            var parent = s.Create("Parent");
            s.Create("Keeper", parent.Transform).AddComponent<Keeper>();
        }, engine);
        var first = engine.Singles.Get<Keeper>()!;
        // Created under Parent but now without one: it has detached itself, so it does not go away
        // with Parent on a reload.
        Assert.Null(first.Transform.Parent);

        // Loading builds the scene again and with it a second Keeper, which must remove itself
        // without an error.
        engine.LoadSceneNow(0);
        Assert.Same(first, engine.Singles.Get<Keeper>());
        Assert.False(first.IsDestroyed);
        Assert.Single(engine.Scene.FindObjectsOfType<Keeper>());
        Assert.Empty(capture.Errors);
    }

    [Fact]
    public void ASingletonCreatedLater_ReplacesTheExistingOne_AndQuitClearsIt()
    {
        using var capture = new LogCapture();
        var engine = TestScene.Load(s => s.Create("A").AddComponent<Single>());
        var later = engine.Scene.Create("B").AddComponent<Single>();
        Assert.Same(later, engine.Singles.Get<Single>());
        // The older object is removed, and unlike with Keeper this is reported as one error.
        Assert.Null(engine.Scene.Find("A"));
        Assert.Single(capture.Errors);

        // Disposed by hand, as the check after it needs the engine already shut down.
        engine.Dispose();
        Assert.Null(engine.Singles.Get<Single>());
    }

    [Fact]
    public void TwoEngines_EachKeepTheirOwnCopy()
    {
        using var a = TestScene.Load(s => s.Create("A").AddComponent<Single>());
        using var b = TestScene.Load(s => s.Create("B").AddComponent<Single>());
        Assert.Equal("A", a.Singles.Get<Single>()!.Name);
        Assert.Equal("B", b.Singles.Get<Single>()!.Name);
        // Creating B in another engine must not remove A.
        Assert.NotNull(a.Scene.Find("A"));
    }
}
