/*
 * Checks what follows a death: one count per victim, the body's fate, blasts and their chains, and
 * the boss's end. Tests either land a lethal bullet with `scene.Hit` or send the kill signal
 * through `Kill`, which needs no damage. Counting, pushes and removal from the run's list happen
 * within that call, while objects are destroyed in a later `Step`; this is why many tests assert
 * both before and after stepping. Blast tests place enemies by distance and by chunk, since both
 * decide who dies.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Combat;

public class KillTests
{
    /// <summary>
    /// Far above the road, so these bullets touch nothing but the collider given to `scene.Hit`.
    /// </summary>
    static readonly Vector3 Sky = new(0, 300, 0);

    /// <summary>
    /// Only pushes sent after this call are recorded, so it has to come before the kill. The list
    /// is filled live by the listener.
    /// </summary>
    static List<(Transform Hitter, float Force, BodyComponent Body)> RecordPushes(CombatScene scene)
    {
        var pushes = new List<(Transform, float, BodyComponent)>();
        scene.Engine.Signals.Get<SignalPushEnemy>().AddListener((h, f, b) => pushes.Add((h, f, b)));
        return pushes;
    }

    /// <summary>
    /// Skips bullets and health altogether: the enemy dies whatever health it has left.
    /// </summary>
    static void Kill(CombatScene scene, HealthComponent hp, Transform hitter, float force = 100f) =>
        scene.Engine.Signals.Get<SignalKillEnemy>().Dispatch(hp, hitter, force);

    /// <summary>
    /// No frame runs between the three kills, so the dead enemy still exists and can be hit again.
    /// Count and push must both stay at one, or a single enemy would pay several times.
    /// </summary>
    [Fact]
    public void AnEnemyCountsOnce_HoweverOftenItIsKilledInOneFrame()
    {
        using var scene = new CombatScene().Start();
        var hp = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 30), health: 5f);
        var pushes = RecordPushes(scene);
        var collider = CombatScene.ColliderOf(hp);
        // Two lethal bullets in one frame, then the car running over what is left.
        scene.Hit(scene.SpawnBullet(CombatTemplates.Tracer, Sky, Quaternion.Identity, 10f), collider);
        scene.Hit(scene.SpawnBullet(CombatTemplates.Tracer, Sky, Quaternion.Identity, 10f), collider);
        Kill(scene, hp, scene.Game.Car!.Transform, 75f);

        Assert.Equal(1, scene.Game.zombiesKilled);
        Assert.Single(pushes);
        scene.Step();
        Assert.True(hp.IsDestroyed);
        Assert.Equal(1, scene.Game.zombiesKilled);
    }

    [Fact]
    public void AnEnemyWithoutABody_StillCountsWhenKilled_AndIsRemoved()
    {
        using var scene = new CombatScene().Start();
        var hp = scene.AddEnemy(enemyType.fence, new Vector3(0, 0, 30));
        // Children are removed at once, not at the end of the frame, and the reference is cleared,
        // so the kill finds no body to throw. It is sent twice to show that the single count
        // doesn't depend on a body.
        foreach (var child in hp.Transform.Children.ToList()) scene.Engine.Scene.DestroyImmediate(child.GameObject);
        hp.body = null;
        Kill(scene, hp, scene.Game.Car!.Transform);
        Kill(scene, hp, scene.Game.Car!.Transform);
        Assert.Equal(1, scene.Game.zombiesKilled);
        scene.Step();
        Assert.True(hp.IsDestroyed);
    }

    [Fact]
    public void AKilledEnemy_LeavesTheRunsEnemyList_AndIsNoLongerTaggedAsAnEnemy()
    {
        using var scene = new CombatScene().Start();
        var carrier = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 30));
        var fence = scene.AddCarried(carrier, enemyType.fenceInHands, 50f);
        Assert.Equal(2, scene.Game.enemies.Count);

        // Tag and list change within the dispatch, before the objects are gone, so nothing later
        // in the same frame takes them for living enemies.
        Kill(scene, carrier, scene.Game.Car!.Transform);
        // The car's contact handler ignores what is not tagged as an enemy, so the dead pay nothing more; the
        // carried fence went with its carrier.
        Assert.NotEqual(CombatScene.EnemyTag, carrier.GameObject.Tag);
        Assert.Empty(scene.Game.enemies);
        scene.Step();
        Assert.True(fence.IsDestroyed);
    }

    [Fact]
    public void AKilledLightZombie_LiesAsARagdollWithTheDeadSkin_AndIsClearedAwayAfterTwentySeconds()
    {
        using var scene = new CombatScene().Start();
        var hp = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 30));
        var body = hp.body!;
        var skin = body.GetComponentInChildren<Tessar.Platform.Rendering.MeshRenderer>()!;
        Kill(scene, hp, scene.Game.Car!.Transform);
        // The skin changes at once; the animator is gone after the next frame, which leaves the
        // body to the ragdoll.
        Assert.Same(scene.Destroyer.lightMat, skin.SharedMaterial);
        scene.Step();
        Assert.Null(body.GetComponentInChildren<Tessar.Platform.Rendering.Animator>());
        // 60 times 19 is 1140 frames, or 19 seconds, and the body still lies there. The 70 frames
        // after that carry it past twenty seconds.
        scene.Step(60 * 19, 1f / 60f);
        Assert.False(body.IsDestroyed);
        scene.Step(70);
        Assert.True(body.IsDestroyed);
    }

    [Fact]
    public void AHardZombieKilledByABullet_CountsOnce_AndKillsWhatIsNearItInItsChunk()
    {
        using var scene = new CombatScene().Start();
        var hard = scene.AddEnemy(enemyType.hard, new Vector3(0, 0, 30), health: 1f);
        // 10 units away and in the same chunk, so it dies. `far` is 30 away, out of reach, and
        // `neighbourChunk` is only 5 away but belongs to another chunk.
        var close = scene.AddEnemy(enemyType.light, new Vector3(10, 0, 30), health: 7f);
        var far = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 60));
        var otherChunk = scene.Engine.Scene.Create("Chunk 2").AddComponent<ChunkComponent>();
        var neighbourChunk = scene.AddEnemy(enemyType.light, new Vector3(-5, 0, 30), chunk: otherChunk);
        var pushes = RecordPushes(scene);
        // Kept because the dying enemy's body, not the bullet, is the hitter passed on to its
        // victims.
        var body = hard.body!.Transform;

        scene.Hit(scene.SpawnBullet(CombatTemplates.Tracer, Sky, Quaternion.Identity, 10f), CombatScene.ColliderOf(hard));

        Assert.Equal(2, scene.Game.zombiesKilled);
        // Only the victim is pushed, with 200 instead of a bullet's 100. The hard one explodes and
        // its own body is destroyed with it.
        var push = Assert.Single(pushes);
        Assert.Same(close.body, push.Body);
        Assert.Equal(200f, push.Force);
        Assert.Same(body, push.Hitter);
        // The victim's number shows the health it had left.
        Assert.Contains(scene.Destroyer.floatingTexts, t => t.text!.Value == "-7");
        Assert.False(far.IsDestroyed);
        Assert.False(neighbourChunk.IsDestroyed);
        scene.Step();
        Assert.True(hard.IsDestroyed);
        Assert.True(body.GameObject.IsDestroyed);
        Assert.True(close.IsDestroyed);
        Assert.Equal(20f, far.health);
        Assert.Equal(20f, neighbourChunk.health);
    }

    /// <summary>
    /// The two distances lie half a unit either side of 25, so one row counts two kills and the
    /// other just the barrel.
    /// </summary>
    [Theory]
    [InlineData(24.5f, true)]
    [InlineData(25.5f, false)]
    public void ABarrelsBlastReachesTheConfiguredRadius(float distance, bool dies)
    {
        using var scene = new CombatScene().Start();
        var barrel = scene.AddEnemy(enemyType.barrel, new Vector3(0, 0, 30));
        var zombie = scene.AddEnemy(enemyType.medium, new Vector3(0, 0, 30 + distance));
        Kill(scene, barrel, scene.Game.Car!.Transform);
        Assert.Equal(dies ? 2 : 1, scene.Game.zombiesKilled);
        scene.Step();
        Assert.Equal(dies, zombie.IsDestroyed);
    }

    /// <summary>
    /// The enemies stand 20 units apart, within one blast's reach but not within that of the first:
    /// `a` sets off `b`, `b` sets off `c`, and `c` kills `d`. The last one is 30 beyond `d` and
    /// lives.
    /// </summary>
    [Fact]
    public void BarrelsSetEachOtherOff_AndEveryVictimOfTheChainCountsOnce()
    {
        using var scene = new CombatScene().Start();
        var a = scene.AddEnemy(enemyType.barrel, new Vector3(0, 0, 30));
        var b = scene.AddEnemy(enemyType.barrel, new Vector3(0, 0, 50));
        var c = scene.AddEnemy(enemyType.hard, new Vector3(0, 0, 70));
        var d = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 90));
        var safe = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 120));
        int explosions = scene.Engine.Audio.PlayCountOf(Tessar.Platform.Audio.SoundBank.Explosion);

        Kill(scene, a, scene.Game.Car!.Transform);
        Assert.Equal(4, scene.Game.zombiesKilled);
        // Three explosions for four dead: two barrels and the hard one blow up, the light one only
        // dies.
        Assert.Equal(explosions + 3, scene.Engine.Audio.PlayCountOf(Tessar.Platform.Audio.SoundBank.Explosion));
        scene.Step();
        Assert.True(a.IsDestroyed && b.IsDestroyed && c.IsDestroyed && d.IsDestroyed);
        Assert.False(safe.IsDestroyed);
        Assert.Equal([safe.enemy!], scene.Game.enemies);
    }

    [Fact]
    public void ABlastLeavesItsEffectAboveTheBody_InTheChunk()
    {
        using var scene = new CombatScene().Start();
        var barrel = scene.AddEnemy(enemyType.barrel, new Vector3(4, 0, 30));
        Kill(scene, barrel, scene.Game.Car!.Transform);
        // Found among the chunk's children rather than the scene's roots, 5 units above where the
        // barrel stood. After 120 frames it is switched off, not destroyed.
        var blast = scene.Chunk.Transform.Children.Single(t => t.Name == "Explosion");
        Assert.Equal(new Vector3(4, 5, 30), blast.Position);
        scene.Step(120);
        Assert.False(blast.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheBossShrinksAway_AndTheRunForgetsItThreeSecondsLater()
    {
        using var scene = new CombatScene().Start();
        var boss = scene.AddEnemy(enemyType.boss, new Vector3(0, 0, 40), health: 5f);
        // The run has to know its boss through these three fields, as the test later checks that
        // the two references are cleared.
        scene.Game.bossLevel = true;
        scene.Game.boss = boss.enemy;
        scene.Game.bossHealth = boss;
        var body = boss.body!;

        scene.Hit(scene.SpawnBullet(CombatTemplates.Tracer, Sky, Quaternion.Identity, 10f), CombatScene.ColliderOf(boss));
        Assert.Equal(1, scene.Game.zombiesKilled);
        // The boss's body and its explosion both stand at the scene's root, unlike an ordinary
        // enemy's, which stay in the chunk. The explosion is ten times the size and 10 units up.
        Assert.Null(body.Transform.Parent);
        var blast = scene.Engine.Scene.Roots.Single(r => r.Name == "Explosion");
        Assert.Equal(new Vector3(10), blast.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 10, 40), blast.Transform.Position);

        // After 40 frames the body has shrunk to nothing, yet the run still holds the boss.
        // Another 150 make 190 frames, just over three seconds at 60 a second, and both references
        // are null.
        scene.Step(40);
        Assert.Equal(Vector3.Zero, body.Transform.LocalScale);
        Assert.False(boss.IsDestroyed);
        Assert.NotNull(scene.Game.boss);
        scene.Step(150);
        Assert.Null(scene.Game.boss);
        Assert.Null(scene.Game.bossHealth);

        // Hitting what is left of it counts no second kill.
        scene.Hit(scene.SpawnBullet(CombatTemplates.Tracer, Sky, Quaternion.Identity, 10f), CombatScene.ColliderOf(boss));
        Assert.Equal(1, scene.Game.zombiesKilled);
    }

    [Fact]
    public void ACarriedFenceShrinksWithItsBody_AndTheBodyGoesAboveTheCarriersHands()
    {
        using var scene = new CombatScene().Start();
        var carrier = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 30));
        // With 1 health the fence dies from the bullet meant for its carrier, who survives.
        var fence = scene.AddCarried(carrier, enemyType.fenceInHands, 1f);
        var body = fence.body!.Transform;
        // The fence's body is moved to the carrier's parent, so it shrinks beside the carrier and
        // not in its hands.
        var pointOfCarrier = carrier.Transform.Parent;
        scene.Hit(scene.SpawnBullet(CombatTemplates.Tracer, Sky, Quaternion.Identity, 10f), CombatScene.ColliderOf(carrier));
        Assert.Same(pointOfCarrier, body.Parent);
        scene.Step(40);
        Assert.Equal(Vector3.Zero, body.LocalScale);
        Assert.False(carrier.IsDestroyed);
    }

    [Fact]
    public void ABlastThrowsTheLooseBodiesAroundIt()
    {
        using var scene = new CombatScene().Start();
        var barrel = scene.AddEnemy(enemyType.barrel, new Vector3(0, 0, 30));
        // One wreck is 6 units from the barrel along X and the other 60, so the near one must fly
        // towards positive X and upwards while the far one hardly moves.
        var crate = scene.Engine.Scene.Create("Wreck", new Vector3(6, 1, 30));
        crate.AddComponent<BoxCollider>();
        var rb = crate.AddComponent<Rigidbody>();
        var farCrate = scene.Engine.Scene.Create("Far Wreck", new Vector3(60, 1, 30));
        farCrate.AddComponent<BoxCollider>();
        var farRb = farCrate.AddComponent<Rigidbody>();
        // Runs the physics once with the wrecks in place before the blast. The step after the kill
        // lets the throw show in their velocities.
        scene.Step();
        Kill(scene, barrel, scene.Game.Car!.Transform);
        scene.Step();
        Assert.True(rb.Velocity.X > 1f);
        Assert.True(rb.Velocity.Y > 0f);
        Assert.True(farRb.Velocity.Length() < 1f);
    }

    [Fact]
    public void AChainOfBlastsBesideThePlayersCarThrowsTheWrecksButLeavesTheCarOnTheRoad()
    {
        using var scene = new CombatScene().Start();
        var car = scene.Game.Car!;
        car.Transform.Position = new Vector3(3, 1, 30);
        car.GameObject.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        var carBody = car.GameObject.AddComponent<Rigidbody>();
        // Ties the new body to the run's car, so that it counts as the player's and not as one
        // more loose wreck.
        car.Rigid = carBody;
        // All three stand within 3 units of each other, so killing the first sets off the rest and
        // the car, 3 units from the first, sits inside each blast.
        var barrels = new[]
        {
            scene.AddEnemy(enemyType.barrel, new Vector3(0, 0, 30)),
            scene.AddEnemy(enemyType.barrel, new Vector3(-2, 0, 32)),
            scene.AddEnemy(enemyType.barrel, new Vector3(-2, 0, 28)),
        };
        var crate = scene.Engine.Scene.Create("Wreck", new Vector3(6, 1, 36));
        crate.AddComponent<BoxCollider>();
        var crateBody = crate.AddComponent<Rigidbody>();
        scene.Step();
        // Read after the first step and compared as a difference, so motion the car already had is
        // not taken for a throw.
        var before = carBody.Velocity;

        Kill(scene, barrels[0], car.Transform);
        scene.Step();

        Assert.True(crateBody.Velocity.Length() > 1f);
        Assert.True((carBody.Velocity - before).Length() < 1f, $"the car was thrown at {carBody.Velocity}");
    }
}
