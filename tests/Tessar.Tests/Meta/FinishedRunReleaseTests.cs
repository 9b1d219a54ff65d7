using System.Runtime.CompilerServices;
using Tessar.App;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Meta;

/// <summary>Once a run is claimed and the garage stands, nothing of the finished run is reachable: neither a walker
/// shot in it nor the physics library's world it ran in (with the pools its busiest moment grew). A long series of
/// bot runs would otherwise hold more after every run.</summary>
public class FinishedRunReleaseTests
{
    sealed record RunLeftovers(WeakReference Walker, WeakReference Physics, int WorldsRenewed);

    [MethodImpl(MethodImplOptions.NoInlining)]
    static RunLeftovers PlayOneRun(ShippedGame game)
    {
        WeakReference? walker = null, physics = null;
        var bot = new AutoplayBot(game.Engine);
        bot.Tick();
        int inGarage = 0;
        for (int frame = 0; frame < 60 * 60 * 8 && inGarage < 60; frame++)
        {
            game.Step();
            bot.Tick();
            if (walker is null && Bootstrap.In(game.Engine)?.GameData is { } run)
                foreach (var enemy in run.dictTransformEnemy.Values)
                    if (enemy.health is { health: <= 0f })
                    {
                        walker = new WeakReference(enemy.GameObject);
                        physics = new WeakReference(game.Engine.Physics.LibraryWorld);
                        break;
                    }
            inGarage = game.Session.RunsClaimed >= 1 && game.State == GameStateID.Shop ? inGarage + 1 : 0;
        }
        Assert.True(inGarage == 60, "the bot did not get back to the garage");
        Assert.True(walker is not null && physics is not null, "the bot killed no walker");
        Assert.NotSame(physics.Target, game.Engine.Physics.LibraryWorld);
        return new RunLeftovers(walker, physics, game.Engine.Physics.WorldsRenewed);
    }

    [Fact]
    public void AfterTheClaim_AKilledWalkerAndTheRunsPhysicsWorld_AreLetGo()
    {
        using var game = new ShippedGame(seed: 3, autoplay: true);
        var left = PlayOneRun(game);
        for (int i = 0; i < 2; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }

        Assert.False(left.Walker.IsAlive, "a walker killed in the finished run is still held");
        Assert.False(left.Physics.IsAlive, "the finished run's physics world is still held");
        // The garage plays on in the world that replaced it.
        game.Step(120);
        Assert.Equal(GameStateID.Shop, game.State);
        Assert.Equal(left.WorldsRenewed, game.Engine.Physics.WorldsRenewed);
    }
}
