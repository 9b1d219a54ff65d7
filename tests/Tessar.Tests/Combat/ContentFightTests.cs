/*
 * Plays short fights in a `CombatScene` filled with the game's own cannon, enemy and prop
 * templates, so that content and combat rules are checked together. `Start` registers the
 * templates and arms the cannons, `Spawn` enters an enemy in the run's lookups, and `FireUntil`
 * holds the trigger until the target falls or the frames run out. Each test owns its scene and
 * disposes it, and reads the outcome from destroyed flags, the kill count or the player's money.
 */
using System.Numerics;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Combat;

/// <summary>The fight against the game's own walkers, drums and props, fired at by the game's own cannons.</summary>
public class ContentFightTests
{
    /// <summary>
    /// The cannons get their bullet after the scene has started, because the loop needs both the
    /// filled cannon list and the templates that `ExtraScene` registers.
    /// </summary>
    static CombatScene Start(int cannonLevel, string bullet)
    {
        var scene = new CombatScene
        {
            Cannon = CarContent.CannonPath(cannonLevel),
            Bullet = bullet,
            WeaponRate = 0.15f,
            ExtraScene = s =>
            {
                CarContent.Register(s.Engine.Templates);
                EnemyTemplates.Register(s.Engine.Templates);
                PropTemplates.Register(s.Engine.Templates);
            },
        }.Start();
        foreach (var c in scene.Game.cannons) c.BulletPrefab = scene.Engine.Templates.Load(bullet);
        return scene;
    }

    /// <summary>An enemy from the game's template, set up and registered as the spawner does it.</summary>
    static HealthComponent Spawn(CombatScene scene, string path, enemyType type, Vector3 at, float health)
    {
        // The enemy hangs under a point of its own inside the chunk. `PreStart` comes first, then
        // the enemy is entered in the run's list, both dictionaries and the chunk's list: bullets
        // find it by collider, blasts by chunk.
        var s = scene.Engine.Scene;
        var point = s.Create("Point " + path, at, scene.Chunk.Transform);
        var go = s.Instantiate(s.Engine.Templates.Load(path)!, point.Transform);
        var enemy = go.GetComponent<EnemyComponent>()!;
        enemy.PreStart(0f, scene.Chunk, type, scene.Game.Car!.Transform);
        enemy.health!.PreStart(health, enemy);
        scene.Game.enemies.Add(enemy);
        scene.Game.dictColliderEnemy[go.GetComponent<Collider>()!] = enemy;
        scene.Game.dictTransformEnemy[go.Transform] = enemy;
        // The first child's colliders are switched off, inactive ones included, which leaves the
        // root's collider, the one entered in the dictionary, to take the hits.
        foreach (var c in go.Transform.GetChild(0).GameObject.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        scene.Chunk.enemies.Add(enemy.health);
        return enemy.health;
    }

    /// <summary>
    /// The press is held, not released, and running out of frames raises nothing, so the caller
    /// must assert the result itself.
    /// </summary>
    static void FireUntil(CombatScene scene, Func<bool> done, int frames = 400)
    {
        scene.Pointer.Press(new Vector2(270, 480));
        for (int i = 0; i < frames && !done(); i++) scene.Step();
    }

    [Fact]
    public void TheLightGunShootsAWalkerDown_AndItsBodyIsLeftLying()
    {
        using var scene = Start(0, CombatTemplates.Tracer);
        var walker = Spawn(scene, EnemyTemplates.LightPath, enemyType.light, new Vector3(0, 0, 30), 35f);
        // Fetched before the shooting, since the walker is destroyed by the time its body is
        // checked.
        var body = walker.body!;
        scene.AimAt(new Vector3(0, 1, 30));
        FireUntil(scene, () => walker.IsDestroyed);
        Assert.True(walker.IsDestroyed);
        Assert.Equal(1, scene.Game.zombiesKilled);
        Assert.False(body.IsDestroyed);
        Assert.Same(scene.Chunk.Transform, body.Transform.Parent);
    }

    [Fact]
    public void AShotDrumBlowsUpTheWalkersAroundIt()
    {
        using var scene = Start(2, CombatTemplates.Tracer);
        var drum = Spawn(scene, EnemyTemplates.BarrelPath, enemyType.barrel, new Vector3(0, 0, 30), 5f);
        // About 8.9 units from the drum, while the hard one stands 40 away. The 500 health shows
        // that the blast kills outright: the drum and this walker make the two kills.
        var near = Spawn(scene, EnemyTemplates.MediumPath, enemyType.medium, new Vector3(8, 0, 34), 500f);
        var far = Spawn(scene, EnemyTemplates.HardPath, enemyType.hard, new Vector3(0, 0, 70), 500f);
        scene.AimAt(new Vector3(0, 0.6f, 30));
        FireUntil(scene, () => drum.IsDestroyed);
        Assert.True(drum.IsDestroyed);
        Assert.True(near.IsDestroyed);
        Assert.False(far.IsDestroyed);
        Assert.Equal(2, scene.Game.zombiesKilled);
    }

    [Fact]
    public void TheLaserBreaksACrate_AndTheCratePays()
    {
        using var scene = Start(5, CombatTemplates.Laser);
        var s = scene.Engine.Scene;
        var point = s.Create("Prop Point", new Vector3(0, 0, 25), scene.Chunk.Transform);
        var crate = s.Instantiate(s.Engine.Templates.Load(PropTemplates.CratePath)!, point.Transform).GetComponent<DestructibleComponent>()!;
        // A cost of 12.5 is chosen to show that the player receives 12, without the half.
        crate.data = new Destructible { health = 30, cost = 12.5f };
        crate.health!.health = 30f;
        // A hit finds the crate through this dictionary, so a prop made by hand has to be entered
        // here.
        scene.Game.dictColliderDestr[crate.colliderr!] = crate;
        scene.AimAt(new Vector3(0, 0.5f, 25));
        FireUntil(scene, () => crate.IsDestroyed);
        Assert.True(crate.IsDestroyed);
        Assert.Equal(12f, scene.Player.Money);
    }
}
