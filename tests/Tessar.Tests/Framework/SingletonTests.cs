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
        var first = Keeper.Instance!;
        Assert.Null(first.Transform.Parent);

        engine.LoadSceneNow(0);
        Assert.Same(first, Keeper.Instance);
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
        Assert.Same(later, Single.Instance);
        Assert.Null(engine.Scene.Find("A"));
        Assert.Single(capture.Errors);

        engine.Dispose();
        Assert.Null(Single.Instance);
    }
}
