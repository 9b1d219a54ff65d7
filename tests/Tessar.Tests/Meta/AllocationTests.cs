/*
 * Holds the result screen and a bot-driven run to zero allocations per frame, by first stepping
 * each past its start-up work and then measuring batches of 60 frames with Allocations.Steady.
 */
using System.Numerics;
using Tessar.App;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Meta;

public class AllocationTests
{
    [Fact]
    public void TheSettledResultScreenAllocatesNothingPerFrame()
    {
        using var rig = new ResultRig();
        rig.EndRun(victory: true);
        // The claim count is still running 5.8 s after a run ends, so measuring waits until it is
        // over.
        rig.Wait(7);
        Assert.Equal(0, Allocations.Steady(() => rig.Engine.Step(60)));
    }

    [Fact]
    public void ADriveWithTheBotAimingAllocatesNothingPerFrame()
    {
        using var engine = TestScene.Load(s =>
        {
            TestScene.AddRoot(s, GameStateID.Game);
            Tessar.Platform.UI.UiFactory.CreateCanvas(s, "UI").GameObject.AddComponent<UIManager>();
            TestScene.AddState(s, GameStateID.Game, typeof(TouchpadCrosshair));
            var cam = s.Create("Camera", new Vector3(0, 12, -14));
            cam.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
            cam.AddComponent<Tessar.Platform.Rendering.Camera>();
            s.Create("Car").AddComponent<CarComponent>();
            for (int i = 0; i < 20; i++) AutoplayAimChoiceTests.Enemy(s, "E" + i, new Vector3(i - 10, 0, 15 + i));
        });
        var bot = new AutoplayBot(engine);
        // These frames let the bot take over the input, press and pick a target, so one-time
        // allocations stay out of the measurement.
        for (int i = 0; i < 30; i++) { engine.Step(); bot.Tick(); }
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 60; i++) { engine.Step(); bot.Tick(); }
        }));
        // A bot that had stopped aiming could pass for free; the held finger shows it was working.
        Assert.True(bot.Pointer.Held);
    }
}
