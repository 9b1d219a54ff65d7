/*
 * Checks what a bullet does on contact: whom it hurts, whether it is used up, and what the player
 * sees and feels. Most tests place a bullet with `SpawnBullet` and hand it a collider through
 * `scene.Hit` or `OnTriggerEnter`, so the result doesn't hang on aim or flight; one fires the
 * cannon for real. Health, lists and haptics are read right after the hit, while destruction and
 * the return to the pool are read after a `Step`. The expected numbers build on the scene's
 * default enemy health of 20.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Combat;

public class DamageTests
{
    /// <summary>
    /// High above the road, so a bullet placed here meets only the colliders a test hands to it.
    /// </summary>
    static readonly Vector3 Sky = new(0, 300, 0);

    /// <summary>
    /// Damage defaults to 10, which the expected health values below count on.
    /// </summary>
    static BulletComponent Tracer(CombatScene scene, Vector3? at = null, float damage = 10f) =>
        scene.SpawnBullet(CombatTemplates.Tracer, at ?? Sky, Quaternion.Identity, damage);

    static BulletComponent Shell(CombatScene scene, Vector3 at, float damage = 10f) =>
        scene.SpawnBullet(CombatTemplates.Shell, at, Quaternion.Identity, damage);

    /// <summary>
    /// Asks the pool, not the run's bullet list; the two are checked separately because a spent
    /// bullet leaves the list first.
    /// </summary>
    static bool Live(BulletComponent b) => CombatPool.IsLive(b.GameObject);

    /// <summary>
    /// Each row gives the health left after 10 damage: the enemy goes from 20 to 10 or the prop
    /// from 50 to 40, and whatever was not hit keeps its full value. The untagged post neither
    /// takes damage nor uses up the bullet.
    /// </summary>
    [Theory]
    [InlineData("ground", true, 20f, 50f)]
    [InlineData("enemy", true, 10f, 50f)]
    [InlineData("prop", true, 20f, 40f)]
    [InlineData("other", false, 20f, 50f)]
    public void WhatABulletDoes_IsDecidedByTheTagOfWhatItMet(string what, bool consumed, float enemyHealth, float propHealth)
    {
        using var scene = new CombatScene().Start();
        var enemy = scene.AddEnemy(enemyType.light, new Vector3(-10, 0, 30));
        var prop = scene.AddProp(new Vector3(10, 0, 30), 50f, 5f);
        var other = scene.Engine.Scene.Create("Fence Post", new Vector3(0, 0, 50)).AddComponent<BoxCollider>();
        var bullet = Tracer(scene);
        Collider target = what switch
        {
            "ground" => scene.Ground,
            "enemy" => CombatScene.ColliderOf(enemy),
            "prop" => prop.colliderr!,
            _ => other,
        };
        scene.Hit(bullet, target);

        // The list is already right when the hit returns; the pool is asked only after a frame has
        // run.
        Assert.Equal(!consumed, scene.Game.bullets.Contains(bullet));
        Assert.Equal(enemyHealth, enemy.health);
        Assert.Equal(propHealth, prop.health!.health);
        scene.Step();
        Assert.Equal(!consumed, Live(bullet));
    }

    /// <summary>
    /// The spark becomes a child of the ground at the bullet's position. After 40 frames it is
    /// switched off but not destroyed, so the reference can still be read.
    /// </summary>
    [Fact]
    public void AGroundHit_LeavesASparkOnTheGround()
    {
        using var scene = new CombatScene().Start();
        var bullet = Tracer(scene, new Vector3(3, 0.2f, 40));
        scene.Hit(bullet, scene.Ground);
        var spark = scene.Ground.Transform.Children.Single(c => c.Name == "HitSpark");
        Assert.True(Vector3.Distance(new Vector3(3, 0.2f, 40), spark.Position) < 1e-4f);
        scene.Step(40);
        Assert.False(spark.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACannonShootingAnEnemy_KillsIt_AndTheKillThrowsItsBodyFromTheBullet()
    {
        using var scene = new CombatScene { WeaponRate = 0.2f }.Start();
        var hp = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 30), health: 1f);
        // Root and body are fetched up front, because the kill destroys the one and detaches the
        // other.
        var root = hp.GameObject;
        var body = hp.body!;
        var pushes = new List<(Transform Hitter, float Force, BodyComponent Body)>();
        scene.Engine.Signals.Get<SignalPushEnemy>().AddListener((h, f, b) => pushes.Add((h, f, b)));

        scene.AimAt(new Vector3(0, 1, 30));
        scene.Pointer.Press(new Vector2(270, 480));
        // The bullet has to fly 30 units, so the loop waits for the kill and gives up after 120
        // frames.
        for (int i = 0; i < 120 && !root.IsDestroyed; i++) scene.Step();

        Assert.True(root.IsDestroyed);
        Assert.Equal(1, scene.Game.zombiesKilled);
        Assert.DoesNotContain(hp.enemy!, scene.Game.enemies);
        var push = Assert.Single(pushes);
        // A bullet's kill pushes with force 100, and the hitter passed along is the bullet itself,
        // which gives the throw its origin.
        Assert.Equal(100f, push.Force);
        Assert.Same(body, push.Body);
        Assert.NotNull(push.Hitter.GameObject.GetComponent<BulletComponent>());
        // The body now lies in the chunk (the spawn point's parent) and is cleared away later.
        Assert.Same(scene.Chunk.Transform, body.Transform.Parent);
        Assert.False(body.IsDestroyed);
        Assert.Null(body.GetComponentInChildren<Tessar.Platform.Rendering.Animator>());
    }

    [Fact]
    public void AHitTakesHealth_ShowsTheNumber_PulsesTheCrosshair_AndWakesTheWholeGroup()
    {
        using var scene = new CombatScene().Start();
        // The shared parent is what makes a group: `hit` and `mate` hang under this point, while
        // `stranger` gets another parent and stays calm, though it is only 5 units away.
        var point = scene.Engine.Scene.Create("Point", new Vector3(0, 0, 30), scene.Chunk.Transform).Transform;
        var hit = scene.AddEnemy(enemyType.light, Vector3.Zero, parent: point);
        var mate = scene.AddEnemy(enemyType.medium, Vector3.Zero, parent: point);
        var stranger = scene.AddEnemy(enemyType.light, new Vector3(5, 0, 30));

        scene.Hit(Tracer(scene, damage: 7f), CombatScene.ColliderOf(hit));
        // 20 less 7 leaves 13, and the floating number shows the damage dealt as "-7".
        Assert.Equal(13f, hit.health);
        Assert.Same(hit, scene.Game.TargetingHealth);
        Assert.True(hit.enemy!.angree);
        Assert.True(mate.enemy!.angree);
        Assert.False(stranger.enemy!.angree);
        var number = Assert.Single(scene.Destroyer.floatingTexts);
        Assert.Equal("-7", number.text!.Value);
        // The marker jumps to one and a half times its size within the hit itself and is back to
        // normal 20 frames later.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), scene.Marker.Transform.LocalScale);

        scene.Step(20);
        Assert.Equal(Vector3.One, scene.Marker.Transform.LocalScale);
    }

    [Fact]
    public void ACarriedBarrel_TakesTheHitsMeantForItsCarrier_AndItsBlastKillsTheCarrier()
    {
        using var scene = new CombatScene().Start();
        var carrier = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 30), health: 20f);
        var barrel = scene.AddCarried(carrier, enemyType.barrelInHands, 15f);

        // The bullet meets the carrier's collider, but the barrel pays: 15 less 10 leaves 5, and
        // the carrier keeps its 20.
        scene.Hit(Tracer(scene, damage: 10f), CombatScene.ColliderOf(carrier));
        Assert.Equal(20f, carrier.health);
        Assert.Equal(5f, barrel.health);
        Assert.Equal(0, scene.Game.zombiesKilled);

        // The second hit takes the barrel below zero. Its blast kills the carrier in the same
        // call, so both kills are counted before any frame runs, and the objects go with the next
        // step.
        scene.Hit(Tracer(scene, damage: 10f), CombatScene.ColliderOf(carrier));
        Assert.Equal(2, scene.Game.zombiesKilled);
        scene.Step();
        Assert.True(carrier.IsDestroyed);
        Assert.True(barrel.IsDestroyed);
        Assert.Empty(scene.Game.enemies);
    }

    [Fact]
    public void AnExplosiveShellOnTheGround_HitsEveryEnemyOfTheChunkWithinItsRadius()
    {
        using var scene = new CombatScene().Start();
        var near = scene.AddEnemy(enemyType.light, new Vector3(3, 0, 30));
        // Half a unit inside the radius and half a unit outside it, so the pair pins down the
        // blast's edge whatever the constant's value.
        var edge = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 30 + CombatTemplates.ShellBlastRadius - 0.5f));
        var far = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 30 + CombatTemplates.ShellBlastRadius + 0.5f));
        var shell = Shell(scene, new Vector3(0, 0, 30), damage: 6f);
        int medium = scene.Engine.Haptics.MediumCount;

        scene.Hit(shell, scene.Ground);
        Assert.Equal(14f, near.health);
        Assert.Equal(14f, edge.health);
        Assert.Equal(20f, far.health);
        // One pulse for the explosion, not one for each of the two enemies hurt.
        Assert.Equal(medium + 1, scene.Engine.Haptics.MediumCount);
        Assert.DoesNotContain(shell, scene.Game.bullets);
    }

    /// <summary>
    /// A shell is used up by hurting someone, not by exploding. With the only enemy 50 units away,
    /// the pulse and the explosion still come, the latter at the scene's root, but the shell stays
    /// live.
    /// </summary>
    [Fact]
    public void AnExplosiveShellThatCatchesNobody_ShowsItsBlastAndFliesOn()
    {
        using var scene = new CombatScene().Start();
        var far = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 80));
        var shell = Shell(scene, new Vector3(0, 0, 30));
        int medium = scene.Engine.Haptics.MediumCount;
        scene.Hit(shell, scene.Ground);
        Assert.Equal(20f, far.health);
        Assert.Equal(medium + 1, scene.Engine.Haptics.MediumCount);
        Assert.Contains(scene.Engine.Scene.Roots, r => r.Name == "Explosion" && r.ActiveSelf);
        scene.Step();
        Assert.True(Live(shell));
    }

    [Fact]
    public void AnExplosiveShellOnGroundOutsideEveryChunk_BlastsNobodyAndFliesOn()
    {
        using var scene = new CombatScene().Start();
        // This ground carries the right tag but has no chunk above it, so the blast has no list of
        // enemies to go through.
        var wild = scene.Engine.Scene.Create("Wasteland", new Vector3(0, -0.5f, 600));
        wild.Tag = CombatScene.GroundTag;
        var ground = wild.AddComponent<BoxCollider>();
        ground.Size = new Vector3(50, 1, 50);
        // Within the blast's radius, but the shell does not touch it.
        var bystander = scene.AddEnemy(enemyType.light, new Vector3(4, 0, 600));
        var shell = Shell(scene, new Vector3(0, 0, 600));
        // Opened after the setup, so that it catches errors from the hit and the following frame
        // only.
        using var log = new Framework.LogCapture();

        scene.Hit(shell, ground);
        scene.Step();
        Assert.Empty(log.Errors);
        Assert.Equal(20f, bystander.health);
        Assert.True(Live(shell));
        Assert.Contains(shell, scene.Game.bullets);
    }

    /// <summary>
    /// The enemy stands at the very spot where the shell is, so its untouched health shows that an
    /// untagged collider sets off no blast at all. The unchanged pulse count confirms it.
    /// </summary>
    [Fact]
    public void AnExplosiveShellOnSomethingUntagged_DoesNothing()
    {
        using var scene = new CombatScene().Start();
        var near = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 30));
        var post = scene.Engine.Scene.Create("Post", new Vector3(0, 0, 30)).AddComponent<BoxCollider>();
        var shell = Shell(scene, new Vector3(0, 0, 30));
        int pulses = scene.Engine.Haptics.TotalCount;
        scene.Hit(shell, post);
        Assert.Equal(20f, near.health);
        Assert.Equal(pulses, scene.Engine.Haptics.TotalCount);
        Assert.Contains(shell, scene.Game.bullets);
    }

    [Fact]
    public void AnExplosiveShellOnAnEnemy_BlastsThatEnemysChunkOnly()
    {
        using var scene = new CombatScene().Start();
        // The foreigner is as far from the target as the neighbour, 2 units, and differs only in
        // its chunk. It keeps 20 while the other two drop to 15, so membership decides, not
        // distance alone.
        var otherChunk = scene.Engine.Scene.Create("Chunk 2").AddComponent<ChunkComponent>();
        var target = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 30));
        var neighbour = scene.AddEnemy(enemyType.light, new Vector3(2, 0, 30));
        var foreigner = scene.AddEnemy(enemyType.light, new Vector3(-2, 0, 30), chunk: otherChunk);
        scene.Hit(Shell(scene, new Vector3(0, 1, 30), damage: 5f), CombatScene.ColliderOf(target));
        Assert.Equal(15f, target.health);
        Assert.Equal(15f, neighbour.health);
        Assert.Equal(20f, foreigner.health);
    }

    /// <summary>
    /// The boss loses 5 of its 20 when it is 3 units away and nothing at 30, so the radius still
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(3f, 15f)]
    [InlineData(30f, 20f)]
    public void OnABossLevel_AnExplosiveShellHitsOnlyTheBoss(float bossDistance, float bossHealth)
    {
        using var scene = new CombatScene().Start();
        var boss = scene.AddEnemy(enemyType.boss, new Vector3(bossDistance, 0, 30));
        // The flag and both boss references are set by hand, since adding an enemy of the boss
        // type is not relied on to do it.
        scene.Game.bossLevel = true;
        scene.Game.boss = boss.enemy;
        scene.Game.bossHealth = boss;
        var zombie = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 31));
        // Untagged, and yet the shell goes off here: on a boss level the tag of what it met
        // doesn't hold back the blast. The zombie one unit away stays at 20.
        var post = scene.Engine.Scene.Create("Post", new Vector3(0, 0, 30)).AddComponent<BoxCollider>();

        scene.Hit(Shell(scene, new Vector3(0, 0, 30), damage: 5f), post);
        Assert.Equal(bossHealth, boss.health);
        Assert.Equal(20f, zombie.health);
    }

    /// <summary>
    /// Both contacts come in one frame, before the bullet could be put away. The first spends it,
    /// so the second enemy keeps its 20; without that guard one bullet could hurt two.
    /// </summary>
    [Fact]
    public void ASingleUseBullet_MeetsNothingMoreOnceItIsSpent()
    {
        using var scene = new CombatScene().Start();
        var a = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 30));
        var b = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 31));
        var bullet = Tracer(scene, damage: 5f);
        bullet.OnTriggerEnter(CombatScene.ColliderOf(a));
        bullet.OnTriggerEnter(CombatScene.ColliderOf(b));
        Assert.Equal(15f, a.health);
        Assert.Equal(20f, b.health);
    }

    /// <summary>
    /// Unlike a tracer, the laser isn't spent by a contact: each enemy loses 4 of its 20, and even
    /// the ground leaves it in the run's list.
    /// </summary>
    [Fact]
    public void ALaserHurtsEverythingItCrosses_AndStaysForItsFlash()
    {
        using var scene = new CombatScene().Start();
        var a = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 30));
        var b = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 40));
        var laser = scene.SpawnBullet(CombatTemplates.Laser, Sky, Quaternion.Identity, 4f);
        laser.OnTriggerEnter(CombatScene.ColliderOf(a));
        laser.OnTriggerEnter(CombatScene.ColliderOf(b));
        laser.OnTriggerEnter(scene.Ground);
        Assert.Equal(16f, a.health);
        Assert.Equal(16f, b.health);
        Assert.Contains(laser, scene.Game.bullets);
    }
}
