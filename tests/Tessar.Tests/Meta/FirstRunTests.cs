using Tessar.App;
using Tessar.Platform;
using Tessar.Tests.Framework;
using static Tessar.Tests.Meta.FirstRun;

namespace Tessar.Tests.Meta;

/// <summary>The shipped game from a fresh save, headless: the first run stops time in front of the first walker and
/// shows the hint until that walker is dead.</summary>
static class FirstRun
{
    public const int Limit = 60 * 60 * 3;

    public static string State(Engine engine) => Bootstrap.In(engine)?.currentState?.ID.ToString() ?? "none";

    public static TapToStartSystem Freeze(Engine engine) => engine.Scene.FindObjectOfType<TapToStartSystem>(includeInactive: true)!;
}

// Each case plays a whole first run, so each is a class of its own: xunit runs classes side by side.
public class FirstRunTests
{
    [Fact]
    public void WithNobodyShooting_TimeFreezesAtTheFirstWalker_WithTheHintUp_AndTheRunStillEnds()
    {
        using var game = new ShippedGame(seed: 1);
        var engine = game.Engine;
        var tap = Freeze(engine);
        Assert.NotNull(tap.Pic);
        bool froze = false, hintSeen = false;
        int frames = 0;
        for (; frames < Limit && State(engine) != "Result"; frames++)
        {
            engine.Frame(GameLauncher.HeadlessDelta);
            if (engine.Time.TimeScale == TapToStartSystem.FreezeScale && engine.Time.FixedDeltaTime == TapToStartSystem.FreezeStep)
            {
                froze = true;
                hintSeen |= tap.Pic!.ActiveInHierarchy;
            }
        }
        Assert.True(froze, "time never froze in front of the first walker");
        Assert.True(hintSeen, "the hint was never on screen while time stood still");
        Assert.Equal("Result", State(engine));
        // The hint went with the drive's screen: it is not over the result.
        Assert.False(tap.Pic!.ActiveInHierarchy);
    }
}

public class FirstRunFreezeReleaseTests
{
    [Fact]
    public void TheBotsFirstKill_ReleasesTheFreeze_AndTimeIsBackToNormalWithinASecondAndAHalf()
    {
        using var game = new ShippedGame(seed: 3);
        var engine = game.Engine;
        var bot = new AutoplayBot(engine);
        var tap = Freeze(engine);
        bot.Tick();
        int frames = 0;
        while (frames++ < Limit && !tap.killed && State(engine) != "Result")
        {
            engine.Frame(GameLauncher.HeadlessDelta);
            bot.Tick();
        }
        Assert.True(tap.killed, "the first walker was never killed");
        Assert.False(tap.Pic!.ActiveSelf);

        // Nobody near any more: the release tween and the other rules bring time back up.
        float highest = 0f;
        for (int i = 0; i < 90; i++)
        {
            engine.Frame(GameLauncher.HeadlessDelta);
            bot.Tick();
            highest = MathF.Max(highest, engine.Time.TimeScale);
        }
        Assert.True(highest > 0.3f, $"time stayed at {highest}");
        Assert.NotEqual(TapToStartSystem.FreezeStep, engine.Time.FixedDeltaTime);
    }
}

public class FirstRunFinishTests
{
    [Fact]
    public void AfterTheWin_TheCarBrakesToAStopInTheFinishBase_InsteadOfDrivingOnIntoItsWall()
    {
        using var game = new ShippedGame(seed: 3);
        var engine = game.Engine;
        var bot = new AutoplayBot(engine);
        bot.Tick();
        int frames = 0;
        while (frames++ < Limit && State(engine) != "Result")
        {
            engine.Frame(GameLauncher.HeadlessDelta);
            bot.Tick();
        }
        Assert.Equal("Result", State(engine));
        var car = TestScene.RootOf(engine).GameData!.Car!;
        float atWin = car.Rigid!.Velocity.Length();
        Assert.True(atWin > 5f, "the car was expected to win while still driving into the base");

        // Braking from the first second on, not coasting at full speed until something stops it.
        for (int i = 0; i < 60; i++) engine.Frame(GameLauncher.HeadlessDelta);
        Assert.InRange(car.Rigid.Velocity.Length(), 0f, atWin * 0.8f);
        for (int i = 0; i < 60 * 3; i++) engine.Frame(GameLauncher.HeadlessDelta);
        Assert.InRange(car.Rigid.Velocity.Length(), 0f, 0.3f);
        var parked = car.Transform.Position;
        for (int i = 0; i < 60; i++) engine.Frame(GameLauncher.HeadlessDelta);
        Assert.InRange(System.Numerics.Vector3.Distance(parked, car.Transform.Position), 0f, 0.05f);
    }
}
