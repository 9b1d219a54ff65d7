using System.Runtime.CompilerServices;
using Tessar.App;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Meta;

/// <summary>Once a run is claimed and the garage stands, nothing of the finished run is reachable: neither a walker
/// shot in it nor the physics library's world it ran in (with the pools its busiest moment grew). A long series of
/// bot runs would otherwise hold more after every run. Within a run, a walker shot and gone is let go too: a dense
/// level kills thousands.</summary>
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
        var watched = new List<EnemyComponent>();
        for (int frame = 0; frame < 60 * 60 * 8 && inGarage < 60; frame++)
        {
            if (walker is null) Watch(game, watched);
            game.Step();
            bot.Tick();
            if (walker is null && KilledOf(watched) is { } killed)
            {
                walker = new WeakReference(killed.GameObject);
                physics = new WeakReference(game.Engine.Physics.LibraryWorld);
            }
            watched.Clear();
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

    // The run's enemies before a frame; a kill removes the enemy from the run's lookups when it goes.
    static void Watch(ShippedGame game, List<EnemyComponent> watched)
    {
        watched.Clear();
        if (Bootstrap.In(game.Engine)?.GameData is { } run) watched.AddRange(run.dictTransformEnemy.Values);
    }

    static EnemyComponent? KilledOf(List<EnemyComponent> watched)
    {
        foreach (var enemy in watched)
            if (enemy.type == enemyType.light && enemy.health is { health: <= 0f, body: not null }) return enemy;
        return null;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static (WeakReference Root, float KilledAt) FifthKill(ShippedGame game, AutoplayBot bot)
    {
        // Past the first run's lesson, which keeps an eye on the first walker.
        int kills = 0;
        var watched = new List<EnemyComponent>();
        for (int frame = 0; frame < 60 * 60 * 4; frame++)
        {
            Watch(game, watched);
            game.Step();
            bot.Tick();
            if (KilledOf(watched) is { } killed && ++kills == 5)
                return (new WeakReference(killed.GameObject), game.Engine.Time.TimeSinceStart);
        }
        throw new InvalidOperationException("the bot killed no walker");
    }

    [Fact]
    public void AWalkerShot_IsLetGo_WhileTheRunGoesOn()
    {
        using var game = new ShippedGame(seed: 3, autoplay: true);
        var bot = new AutoplayBot(game.Engine);
        bot.Tick();
        var (root, killedAt) = FifthKill(game, bot);
        Assert.True(game.StepUntil(() =>
        {
            bot.Tick();
            return game.Engine.Time.TimeSinceStart > killedAt + TargetDestroyerSystem.BodyLifetime + 1f;
        }, 60 * 60 * 2), "game time stood still");
        Assert.Equal(GameStateID.Game, game.State);
        for (int i = 0; i < 2; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }

        Assert.False(root.IsAlive, "the walker is still held by the run");
    }
}
