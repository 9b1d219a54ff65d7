/*
 * Loads a scene with one object into a bare engine, runs ten frames, and checks the frame count
 * and the object.
 */
using Tessar.Platform;

namespace Tessar.Tests.Platform;

public class SmokeTests
{
    [Fact]
    public void EngineRunsFramesOnAnEmptyScene()
    {
        using var engine = new Engine();
        engine.AddScene(s => s.Create("Root"));
        engine.LoadSceneNow(0);
        for (int i = 0; i < 10; i++) engine.Frame(1f / 60f);
        Assert.Equal(10, engine.Time.FrameCount);
        Assert.NotNull(engine.Scene.Find("Root"));
    }
}
