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
        public const int StartMs = 400;
        public static int ReloadAtFrame;

        protected internal override void Start() => Task.Delay(StartMs).Wait();

        protected internal override void Update()
        {
            if (Engine.Time.FrameCount != ReloadAtFrame) return;
            ReloadAtFrame = -1;
            Engine.LoadScene(0);
        }
    }

    // Both frame orders: run while the GL draws the frame before, an update reads the frame time the update before
    // it read, so the start-up's long frame would reach one update more.
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void NoFrameAfterALoadOrAReload_IsGivenTheTimeItsStartTook(bool updateWhileDrawing)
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
            MaxFrames = 8,
            Msaa = false,
            TargetFps = 0,
            UpdateWhileDrawing = updateWhileDrawing,
            BeforeFrame = (_, dt) =>
            {
                deltas.Add(dt);
                return dt;
            },
        });
        Assert.Equal(WindowHost.ExitOk, code);
        Assert.Equal(8, deltas.Count);
        // The frames right after each start hold to one display frame; the others take what a tiny window's frame
        // takes, far below the start's length whatever the machine's load.
        Assert.True(deltas[1] <= WindowHost.SettlingDelta, $"the frame after the start was given {deltas[1] * 1000:F0} ms");
        for (int frame = 0; frame < deltas.Count; frame++)
            Assert.True(deltas[frame] < SlowStart.StartMs / 2000f, $"update {frame} was given {deltas[frame] * 1000:F0} ms of a {SlowStart.StartMs} ms start");
    }
}
