using Tessar.Tests.Framework;

namespace Tessar.Tests.Combat;

/// <summary>The shipped game at a dense level: once its pools are warm, a walker's death (its ragdoll switched on and
/// thrown, its body cleared away later) builds no new physics shapes and allocates nothing.</summary>
public class KillAllocationTests
{
    // A live, unkilled walker of the kind, among the ones the road has placed.
    static HealthComponent? LiveWalker(ShippedGame game, enemyType kind)
    {
        var enemies = game.Run.enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.IsDestroyed || e.type != kind || e.health is not { } hp || hp.IsDestroyed || !(hp.health > 0f)) continue;
            if (e.GameObject.Tag != game.Session.Config.EnemyTag) continue;
            return hp;
        }
        return null;
    }

    [Theory]
    [InlineData(enemyType.light)]
    [InlineData(enemyType.medium)]
    public void OnADenseLevel_OnceWarm_AWalkerKilledAllocatesNothing(enemyType kind)
    {
        using var game = new DenseFightGame();
        game.Step(3);
        game.EndFirstRunLesson();
        var kill = game.Engine.Signals.Get<SignalKillEnemy>();
        var car = game.Run.Car!.Transform;
        void KillOne()
        {
            var hp = LiveWalker(game, kind);
            Assert.NotNull(hp);
            kill.Dispatch(hp, car, 60f);
            game.Step(2);
        }
        // Until the stock of walkers is full again, the frames build walkers; a few kills warm what kills use.
        var stock = game.System<EnemiesSpawnerSystem>().Stock;
        Assert.True(game.StepUntil(() => stock.ShortCount == 0, 2000), "the stock never filled");
        for (int i = 0; i < 6; i++) KillOne();

        long bytes = Allocations.Steady(KillOne, () => game.Engine.Physics.LibraryBytesAllocated, tries: 4);
        Assert.Equal(0, bytes);
    }
}
