using Tessar.Platform;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Combat;

/// <summary>A killed walker's thrown body lies on the road for its lifetime in game seconds, then is cleared away; a
/// kill starts no routine of its own for that.</summary>
public class ThrownBodyTests
{
    [Fact]
    public void AThrownBody_IsClearedAwayAfterItsLifetime_AndAKillStartsNoRoutine()
    {
        using var game = new ShippedGame(3, new PlayerData { Level = 21 });
        game.Step(5);
        game.EndFirstRunLesson();
        game.Step(5);
        var destroyer = game.System<TargetDestroyerSystem>();
        var enemy = game.Run.enemies.First(e => e is { IsDestroyed: false, type: enemyType.light, health.body: not null });
        var body = enemy.health!.body!.GameObject;
        int routines = game.Engine.Routines.Count;
        int waiting = destroyer.ThrownBodyCount;

        destroyer.KillEnemy(enemy.health!, game.Run.Car!.Transform, 10f);
        Assert.Equal(routines, game.Engine.Routines.Count);
        Assert.Equal(waiting + 1, destroyer.ThrownBodyCount);
        // Out of its chunk, so only its own lifetime can clear it away.
        body.Transform.SetParent(null, true);

        var clock = game.Engine.Time;
        float killedAt = clock.TimeSinceStart;
        Assert.True(game.StepUntil(() => clock.TimeSinceStart >= killedAt + TargetDestroyerSystem.BodyLifetime - 0.25f, 20000));
        Assert.True(GameObject.Exists(body) && body.ActiveInHierarchy, "the body went before its lifetime");
        // Cleared away is gone from play: destroyed, or back in its walker's stock (switched off).
        Assert.True(game.StepUntil(() => !GameObject.Exists(body) || !body.ActiveInHierarchy, 60), "the body outlived its lifetime");
        Assert.True(clock.TimeSinceStart >= killedAt + TargetDestroyerSystem.BodyLifetime);
    }
}
