using Tessar.App;
using Tessar.Platform;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Loot;

/// <summary>The run's super weapon badge in the shipped game.</summary>
public class SuperWeaponHudTests
{
    [Fact]
    public void TheBadgeShowsWhileTheSuperCannonIsOn_AndItsBarDrainsWithTheTimeLeft()
    {
        using var game = new ShippedGame(seed: 3);
        var engine = game.Engine;
        game.Step();
        // Time must run at its normal pace: no first-run pause, no slow motion from walkers.
        game.EndFirstRunLesson();
        game.Step(30);

        var root = game.Root;
        Assert.Equal(GameStateID.Game, root.currentState!.ID);
        var hud = root.GetSystem<SuperWeaponHudSystem>()!;
        var loot = root.GetSystem<LootBoxSystem>()!;
        float total = root.config.superWeaponTime;
        Assert.False(hud.Badge!.ActiveSelf);

        loot.CheatSuperWeapon(0);
        Step(engine, LootBoxSystem.FlightTime * 0.5f);
        Assert.False(hud.Badge.ActiveSelf);   // the ball is still on its way
        Step(engine, LootBoxSystem.FlightTime * 0.5f + 0.1f);
        Assert.True(hud.Badge.ActiveSelf);
        Assert.InRange(hud.Fill!.FillAmount, 0.95f, 1f);

        Step(engine, total * 0.5f);
        Assert.InRange(hud.Fill.FillAmount, 0.4f, 0.6f);
        Step(engine, total * 0.5f + 0.2f);
        Assert.False(hud.Badge.ActiveSelf);
        Assert.Equal(0f, loot.SuperTimeLeft);
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of game time have passed.</summary>
    static void Step(Engine engine, float seconds)
    {
        float until = engine.Time.TimeSinceStart + seconds;
        while (engine.Time.TimeSinceStart < until) engine.Frame(GameLauncher.HeadlessDelta);
    }
}
