using Tessar.Platform;
using Tessar.Platform.Hosting;
using Tessar.Tests.Rendering;

namespace Tessar.Tests.Platform;

/// <summary>A scene's loading is no game time: the window's frames right after a load do not hand the game the long
/// frame its building and starting took (which would run the physics' whole catch-up at once).</summary>
[Collection(OneWindow.Name)]
public class WindowSettlingTests
{
    /// <summary>Stands for a scene whose start-up takes long (the game's set-up), and asks for one reload.</summary>
    sealed class SlowStart : Component
    {
        public static int ReloadAtFrame;

        protected internal override void Start() => Task.Delay(150).Wait();

        protected internal override void Update()
        {
            if (Engine.Time.FrameCount != ReloadAtFrame) return;
            ReloadAtFrame = -1;
            Engine.LoadScene(0);
        }
    }

    [WindowFact]
    public void TheFramesAfterALoad_AndAfterAReload_AreGivenAtMostOneDisplayFrame()
    {
        using var engine = new Engine();
        engine.AddScene(s => s.Create("slow").AddComponent<SlowStart>());
        engine.LoadSceneNow(0);
        SlowStart.ReloadAtFrame = 3;
        var deltas = new List<float>();
        int code = WindowHost.Run(engine, new WindowOptions
        {
            Width = 160,
            Height = 160,
            MaxFrames = 6,
            Msaa = false,
            TargetFps = 0,
            BeforeFrame = (_, dt) =>
            {
                deltas.Add(dt);
                return dt;
            },
        });
        Assert.Equal(WindowHost.ExitOk, code);
        Assert.Equal(6, deltas.Count);
        // Frames 2 and 5 follow a start that took 150 ms, 4 the reload's building (frames 3 and 6 are as slow as the
        // frames before them were).
        foreach (int frame in new[] { 1, 2, 4, 5 })
            Assert.True(deltas[frame - 1] <= WindowHost.SettlingDelta, $"frame {frame} was given {deltas[frame - 1] * 1000:F0} ms");
    }
}
