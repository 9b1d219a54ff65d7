/*
 * Plays the shipped game from a fixed seed until its own spawner has produced walkers, then
 * inspects their ragdolls and movement. One test reads the physics state of living walkers,
 * dispatches a kill for the first and compares the thrown body with the rest. The other compares
 * positions frame by frame with the physics step counter. Both end the first-run lesson before
 * waiting for walkers.
 */
using System.Numerics;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Enemies;

/// <summary>The shipped game on the road: a living walker costs the physics its controller only, moves at the physics'
/// pace, and its ragdoll's bodies come into the world when a kill throws them.</summary>
public class LivingWalkersTests
{
    /// <summary>
    /// Builds a fresh list on each call, so it can be polled while waiting, and a stored result
    /// keeps its members when the game later removes one. Bosses, destroyed enemies and those
    /// without a body are left out.
    /// </summary>
    static List<EnemyComponent> Walkers(ShippedGame game) =>
        game.Run.enemies.Where(e => e is { IsDestroyed: false, type: enemyType.light or enemyType.medium or enemyType.hard }
            && e.health is { body: not null }).ToList();

    [Theory]
    [InlineData(3, true)]
    [InlineData(8, false)]
    public void LivingWalkersHaveNoBodiesInTheWorld_AndAKillThrowsWhatTheLevelThrows(int level, bool fallsApart)
    {
        using var game = new ShippedGame(seed: 5, record: new PlayerData { Level = level });
        game.Step();
        game.EndFirstRunLesson();
        Assert.True(game.StepUntil(() => Walkers(game).Count >= 3, 900), "no walkers were spawned");

        var walkers = Walkers(game);
        foreach (var w in walkers)
        {
            Assert.True(w.controller!.IsRegistered, $"{w.Name}'s controller is out of the world");
            foreach (var rb in w.health!.body!.rigids)
            {
                Assert.True(rb.IsKinematic, $"{w.Name}/{rb.Name} is not kinematic");
                Assert.False(rb.IsSimulated, $"{w.Name}/{rb.Name} is in the world while its walker lives");
            }
        }
        int partCount = walkers.Sum(w => w.health!.body!.rigids.Count);
        // The count covers the whole physics world, so staying below the walkers' own part total
        // means that some of those parts, at least, are out of it.
        Assert.True(game.Engine.Physics.BodyCount < partCount, $"{game.Engine.Physics.BodyCount} bodies for {walkers.Count} walkers");

        var victim = walkers[0];
        // The body and torso are taken before the kill, while they can still be reached through
        // the living walker.
        var body = victim.health!.body!;
        var main = body.rigid!;
        var stoodAt = main.Transform.Position;
        // The shot starts 3 behind the torso, slightly above and to one side, so the throw has a
        // definite direction.
        var shot = game.Engine.Scene.Create("Shot", stoodAt + new Vector3(0.3f, 1f, -3f)).Transform;
        game.Engine.Signals.Get<SignalKillEnemy>().Dispatch(victim.health, shot, TargetDestroyerSystem.BulletForce);
        game.Step(20);

        Assert.True(main.IsSimulated && !main.IsKinematic, "the torso was not let loose");
        Assert.True(Vector3.Distance(stoodAt, main.Transform.Position) > 0.3f, $"the torso still lies at {main.Transform.Position}");
        foreach (var rb in body.rigids)
        {
            if (rb == main) continue;
            // At level 3 the limbs are simulated and no longer under the torso; at level 8 they
            // stay kinematic children of it.
            Assert.Equal(fallsApart, rb.IsSimulated);
            Assert.Equal(!fallsApart, rb.IsKinematic);
            // Riding along, a part stays inside the thrown torso.
            Assert.Equal(!fallsApart, rb.Transform.IsChildOf(main.Transform));
        }
        // The others still stand as they were.
        foreach (var w in walkers.Skip(1).Where(w => !w.IsDestroyed))
            Assert.All(w.health!.body!.rigids, rb => Assert.False(rb.IsSimulated));
    }

    [Fact]
    public void AngryWalkersMoveAtThePhysicsSteps_NotInTheFramesBetween()
    {
        using var game = new ShippedGame(seed: 5, record: new PlayerData { Level = 8 });
        game.Step();
        game.EndFirstRunLesson();
        Assert.True(game.StepUntil(() => Walkers(game).Count(w => w.angree) >= 2, 1800), "no walker got angry");
        var runners = Walkers(game).Where(w => w.angree).ToList();
        var physics = game.Engine.Physics;
        int movedBetween = 0, movedAtSteps = 0;
        for (int i = 0; i < 60; i++)
        {
            // Read before the frame and compared after it, the counter tells whether that frame
            // included a physics step.
            int steps = physics.StepCount;
            // The zero for a destroyed walker is only a placeholder that keeps the indices
            // aligned; the loop below skips that walker.
            var before = runners.Select(w => w.IsDestroyed ? Vector3.Zero : w.Transform.Position).ToList();
            game.Step();
            bool stepped = physics.StepCount != steps;
            for (int k = 0; k < runners.Count; k++)
            {
                if (runners[k].IsDestroyed || runners[k].health is not { health: > 0f }) continue;
                if (runners[k].Transform.Position == before[k]) continue;
                if (stepped) movedAtSteps++;
                else movedBetween++;
            }
        }
        // Without this minimum the test would also pass if no walker had moved at all.
        Assert.True(movedAtSteps > 20, $"the walkers moved {movedAtSteps} times at the physics steps");
        Assert.Equal(0, movedBetween);
    }
}
