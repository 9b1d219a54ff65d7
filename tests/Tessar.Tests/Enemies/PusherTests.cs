/*
 * Checks how a killed enemy's body is loosened and thrown, mostly by detaching a body by hand and
 * dispatching the push signal directly. Killed prepares the scene and the body, Push sends the
 * signal, and Loose and AssertVelocity read the result straight away, with no frame stepped in
 * between. Expected speeds are force divided by the part's mass, along the line from the hitter to
 * the part. The last test instead runs a templated walker into the car, so that the kill handler
 * itself leads to the push.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Tweens;

namespace Tessar.Tests.Enemies;

public class PusherTests
{
    static readonly Vector3 EnemyAt = new(0, 0, 30);

    /// <summary>
    /// The level is set before Start because Start saves the player record that the game then
    /// loads. The body is already detached from its enemy when returned, and the caller has to
    /// dispose the scene.
    /// </summary>
    static (EnemyScene Scene, EnemyComponent Enemy, BodyComponent Body) Killed(int level, Vector3? carAt = null)
    {
        var scene = new EnemyScene { CarAt = carAt ?? new Vector3(0, 0, -200) };
        scene.Player.Level = level;
        scene.Start();
        var enemy = scene.AddEnemy(EnemyAt);
        return (scene, enemy, EnemyScene.DetachBody(enemy));
    }

    static Transform Bullet(EnemyScene scene, Vector3 at) => scene.Engine.Scene.Create("Bullet", at).Transform;

    /// <summary>
    /// The signal is found through the hitter's own scene, so the hitter must belong to the engine
    /// under test.
    /// </summary>
    static void Push(Transform hitter, float force, BodyComponent body) =>
        hitter.GameObject.Scene.Engine.Signals.Get<SignalPushEnemy>().Dispatch(hitter, force, body);

    /// <summary>
    /// These indices rely on the order in which AddEnemy fills the list: head, leg, then the main
    /// part.
    /// </summary>
    static Rigidbody Head(BodyComponent b) => b.rigids[0];
    static Rigidbody Leg(BodyComponent b) => b.rigids[1];
    static Rigidbody Torso(BodyComponent b) => b.rigid!;

    static Vector3 Away(Vector3 from, Rigidbody rb) => Vector3.Normalize(rb.Transform.Position - from);

    /// <summary>
    /// A part counts as loose when it is not kinematic and none of its own colliders is disabled; a
    /// part without colliders passes on the first condition alone.
    /// </summary>
    static bool Loose(Rigidbody rb)
    {
        foreach (var c in rb.GameObject.GetComponents<Collider>()) if (!c.Enabled) return false;
        return !rb.IsKinematic;
    }

    static void AssertVelocity(Vector3 expected, Rigidbody rb)
    {
        Assert.True(Vector3.Distance(expected, rb.Velocity) < 1e-3f, $"{rb.Name}: expected {expected}, got {rb.Velocity}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void OnTheEarlyLevels_TheBodyFallsApart_AndABulletThrowsTheLastPartInReach(int level)
    {
        var (scene, _, body) = Killed(level);
        // A deconstructed tuple cannot be declared with using, so this alias takes over disposal
        // of the scene.
        using var _s = scene;
        var chunk = scene.Chunk(1).Transform;
        var hitter = Bullet(scene, EnemyAt + new Vector3(0, 1, -5));
        Push(hitter, 100f, body);

        foreach (var rb in body.rigids)
        {
            Assert.True(Loose(rb), rb.Name);
            // No loose part rides inside another body's hierarchy.
            Assert.True(rb == Torso(body) || rb.Transform.Parent == chunk, rb.Name);
        }
        AssertVelocity(Vector3.Zero, Head(body));
        AssertVelocity(Vector3.Zero, Leg(body));
        // Force 100 on a mass of 10 gives speed 10. The torso is last in the list, so it takes the
        // bullet while head and leg stay at rest.
        AssertVelocity(Away(hitter.Position, Torso(body)) * (100f / 10f), Torso(body));
    }

    [Fact]
    public void TheCarThrowsEveryPart_AndTheLastPartInReachTwice()
    {
        var (scene, _, body) = Killed(2, carAt: new Vector3(0, 0, 27));
        using var _s = scene;
        var car = scene.Car.Transform.Position;
        Push(scene.Car.Transform, 75f, body);

        AssertVelocity(Away(car, Head(body)) * (75f / 4f), Head(body));
        AssertVelocity(Away(car, Leg(body)) * (75f / 5f), Leg(body));
        // The torso is pushed once with the other parts and once more as the last in reach: 2 * 75
        // / 10 = 15. The head gets 75 / 4 = 18.75 and the leg 75 / 5 = 15.
        AssertVelocity(Away(car, Torso(body)) * (2f * 75f / 10f), Torso(body));
    }

    /// <summary>
    /// Level 6 is the first with this behaviour; the earlier cases stop at level 5, so the two
    /// tests pin both sides of the boundary.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(12)]
    public void FromLevelSix_OnlyTheMainBodyIsThrown_AndThePartsRideAlong(int level)
    {
        var (scene, _, body) = Killed(level);
        using var _s = scene;
        var hitter = Bullet(scene, EnemyAt + new Vector3(0, 1, -5));
        Push(hitter, 100f, body);

        Assert.True(Loose(Torso(body)));
        AssertVelocity(Away(hitter.Position, Torso(body)) * 10f, Torso(body));
        foreach (var part in new[] { Head(body), Leg(body) })
        {
            Assert.True(part.IsKinematic);
            Assert.False(part.GetComponent<Collider>()!.Enabled);
            Assert.True(part.Transform.IsChildOf(body.Transform));
        }
    }

    [Fact]
    public void AHitterFarAway_LoosensTheBodyButThrowsNothing()
    {
        var (scene, _, body) = Killed(1);
        using var _s = scene;
        // At 150 away no part is within reach, yet loosening does not depend on reach.
        Push(Bullet(scene, EnemyAt + new Vector3(0, 0, -150)), 100f, body);
        foreach (var rb in body.rigids)
        {
            Assert.True(Loose(rb));
            AssertVelocity(Vector3.Zero, rb);
        }
    }

    [Fact]
    public void ThrownPartsFallAndLieOnTheGround_ThenAreClearedAwayWithTheBodysTime()
    {
        var (scene, _, body) = Killed(0);
        using var _s = scene;
        Push(Bullet(scene, EnemyAt + new Vector3(0, 1, -5)), 100f, body);
        // Held as objects so that their destruction can still be checked at the end.
        var head = Head(body).GameObject;
        var leg = Leg(body).GameObject;
        scene.StepSeconds(3f);
        // Down on the ground (or on the torso lying there).
        Assert.InRange(head.Transform.Position.Y, 0.1f, 0.8f);
        Assert.InRange(leg.Transform.Position.Y, 0.1f, 0.8f);
        Assert.InRange(Torso(body).WorldCenterOfMass.Y, 0.1f, 0.4f);

        // Big frames: game time runs on quickly.
        scene.Step(64, 0.25f);
        Assert.False(head.IsDestroyed);
        // The 3 s and 64 frames of 0.25 s ask for 19 s of time with the parts still present. Eight
        // more frames bring that to 21 s, so the clearing has to fall between the two.
        scene.Step(8, 0.25f);
        Assert.True(head.IsDestroyed);
        Assert.True(leg.IsDestroyed);
        Assert.Equal(0, scene.Root.GetSystem<EnemyRigidPusherSystem>()!.LoosePartCount);
    }

    [Fact]
    public void ABodyThatIsShrinkingAway_TakesItsLooseParts_WithIt()
    {
        var (scene, _, body) = Killed(0);
        using var _s = scene;
        // The shrinking starts before the push, so the parts are split off a body whose scale is
        // already being animated. The 0.6 s stepped below outlast the 0.5 s tween.
        body.Transform.TweenScale(Vector3.Zero, 0.5f);
        Push(Bullet(scene, EnemyAt + new Vector3(0, 1, -5)), 100f, body);
        scene.StepSeconds(0.6f);
        Assert.Equal(Vector3.Zero, Head(body).Transform.LocalScale);
        Assert.Equal(Vector3.Zero, Leg(body).Transform.LocalScale);
    }

    [Fact]
    public void AWalkerRunOverByTheCar_DiesThroughTheKillHandler_AndTumblesApartOnTheGround()
    {
        var scene = new EnemyScene { CarAt = new Vector3(0, 0, 0) };
        // TargetDestroyerSystem is added to handle the kill signal, and the list must be set
        // before Start creates the systems.
        scene.Systems = [typeof(EnemiesSystem), typeof(EnemyRigidPusherSystem), typeof(TargetDestroyerSystem)];
        using var _s = scene;
        scene.Start();
        var library = new TemplateLibrary();
        EnemyTemplates.Register(library);
        var walker = scene.Engine.Scene.Instantiate(library.Load(EnemyTemplates.LightPath)!, scene.Chunk(1).Transform);
        walker.Transform.Position = new Vector3(0, 0, 10);
        walker.Tag = EnemyScene.EnemyTag;
        var enemy = walker.GetComponent<EnemyComponent>()!;
        // This repeats the registration AddEnemy does for its own enemies, since a templated
        // walker does not pass through it. The anger listener is not attached; the flag is set by
        // hand below.
        enemy.PreStart(5f, scene.Chunk(1), enemyType.light, scene.Car.Transform);
        enemy.health!.PreStart(3f, enemy);
        scene.Game.enemies.Add(enemy);
        scene.Game.dictTransformEnemy[walker.Transform] = enemy;
        scene.Game.dictColliderEnemy[enemy.controller!] = enemy;
        scene.Chunk(1).enemies.Add(enemy.health);
        // Colliders start disabled, so finding them enabled later shows that the kill switched
        // them on.
        foreach (var c in walker.Transform.GetChild(0).GameObject.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        var body = enemy.health.body!;
        enemy.angree = true;

        // The walker is 10 from the car at speed 5, so it arrives within 2 s, leaving time for the
        // kill and the throw.
        scene.StepSeconds(2.5f);
        // One damage signal is expected, and its amount equals the walker's starting health of 3.
        Assert.Equal([3f], scene.Damage);
        Assert.Equal(1, scene.Game.zombiesKilled);
        Assert.True(walker.IsDestroyed);
        foreach (var rb in body.rigids)
        {
            Assert.True(Loose(rb), rb.Name);
            // Climbs through all ancestors, because a rigidbody at any height above the part would
            // still carry it along.
            for (var p = rb.Transform.Parent; p is not null; p = p.Parent)
                Assert.True(p.GameObject.GetComponent<Rigidbody>() is null, $"{rb.Name} is still inside {p.Name}");
        }

        scene.StepSeconds(3f);
        foreach (var rb in body.rigids)
        {
            var at = rb.Transform.Position;
            // The car's trigger box is 4.4 long and centred on the origin, so its front is at z =
            // 2.2.
            Assert.InRange(at.Y, -0.1f, 2f);
            // Thrown away from the car, never through it.
            Assert.True(at.Z > 2f, $"{rb.Name} lies at {at}");
        }
    }
}
