/*
 * Covers a cannon's shot from the reload timer to the bullet's return to the pool: volley timing,
 * spread, muzzle order, recoil, lasers, flight, hits and fallbacks, and last that steady fire
 * allocates nothing. Options in the CombatScene initialiser are fixed before Start; cannon, camera
 * and time settings are changed after it, then the pointer is pressed and frames are stepped.
 * Volleys are counted by the sounds played, while the bullets in flight are read from
 * scene.Game.bullets. A large WeaponRate, the seconds between volleys, keeps a second volley out
 * of tests that study one shot.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Audio;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Combat;

public class WeaponTests
{
    /// <summary>
    /// The gun sound plays once for a volley however many bullets it holds, so sounds count volleys
    /// where the length of the bullet list would not.
    /// </summary>
    static int Volleys(CombatScene scene, string sound = SoundBank.LightGun) => scene.Engine.Audio.PlayCountOf(sound);

    /// <summary>Frames (1-based) in which a volley left, over <paramref name="frames"/> frames of <paramref name="dt"/>.</summary>
    static List<int> FiringFrames(CombatScene scene, int frames, float dt)
    {
        var fired = new List<int>();
        for (int f = 1; f <= frames; f++)
        {
            // The count is compared around a single step, which ties each volley to the frame it
            // left in.
            int before = Volleys(scene);
            scene.Step(1, dt);
            if (Volleys(scene) > before) fired.Add(f);
        }
        return fired;
    }

    /// <summary>
    /// The timer starts ready, so frame 1 fires in each row. At full speed it then runs 0.5, 0.3,
    /// 0.1, -0.1 and fires in frame 4; with the interval halved it runs 0.25, 0.05, -0.15 and fires
    /// in frame 3. At time scale 0.4 a frame takes off only 0.08, so 0.5 lasts seven frames and the
    /// next volley leaves in frame 8.
    /// </summary>
    [Theory]
    // rate 0.5 at 0.2 s a frame: the timer is reset to 0.5 and must reach 0 or below, so every third frame
    [InlineData(true, false, false, 1f, new[] { 1, 4, 7 })]
    // slow-motion moments halve the interval...
    [InlineData(true, true, false, 1f, new[] { 1, 3, 5, 7, 9 })]
    [InlineData(true, false, true, 1f, new[] { 1, 3, 5, 7, 9 })]
    // ...unless the switch is off
    [InlineData(false, true, true, 1f, new[] { 1, 4, 7 })]
    // at half time scale and doubled reload the cannon keeps its pace per frame
    [InlineData(true, true, false, 0.5f, new[] { 1, 4, 7 })]
    // at half time scale alone it fires half as often per frame
    [InlineData(true, false, false, 0.4f, new[] { 1, 8 })]
    public void VolleysLeaveWhenTheReloadTimerRunsOut(bool switchOn, bool close, bool horde, float timeScale, int[] expected)
    {
        using var scene = new CombatScene { WeaponRate = 0.5f }.Start();
        scene.Config.slowMoFireRateIncrease = switchOn;
        scene.Game.closeTouched = close;
        scene.Game.hordeTouched = horde;
        scene.Engine.Time.TimeScale = timeScale;
        scene.Pointer.Press(new Vector2(270, 480));
        Assert.Equal(expected, FiringFrames(scene, 9, 0.2f));
    }

    [Fact]
    public void TheTimerRunsOnWhileTheFingerIsUp_SoThePressFiresAtOnce_AndBulletsFlyOnAfterTheRelease()
    {
        using var scene = new CombatScene { WeaponRate = 0.5f }.Start();
        // Nothing fires without a finger down, but the timer keeps falling below zero, which is
        // why the press below needs no wait.
        scene.Step(10);
        Assert.Equal(0, Volleys(scene));
        Assert.True(scene.Cannon0.reloadTimer < 0f);

        scene.Pointer.Press(new Vector2(270, 480));
        scene.Step();
        Assert.Equal(1, Volleys(scene));
        var bullet = Assert.Single(scene.Game.bullets);
        // The timer is set to the full interval rather than having it added to the negative
        // remainder, so time spent waiting does not buy extra volleys.
        Assert.Equal(0.5f, scene.Cannon0.reloadTimer, 3);

        scene.Pointer.Release();
        var before = bullet.Transform.Position;
        scene.Step();
        Assert.Equal(1, Volleys(scene));
        // Flight does not depend on the finger: the bullet moves on in the same frame that sees
        // the release.
        Assert.True(Vector3.Distance(before, bullet.Transform.Position) > 0.5f);
    }

    [Fact]
    public void ABulletDealsTheCannonsShareOfTheWeaponPower_AndFliesAtTheCannonsSpeed()
    {
        using var scene = new CombatScene { WeaponPower = 8f }.Start();
        scene.Cannon0.damageCoeff = 1.5f;
        scene.Pointer.Press(new Vector2(270, 480));
        scene.Step();
        var bullet = Assert.Single(scene.Game.bullets);
        // Weapon power times the cannon's coefficient: 8 * 1.5 = 12.
        Assert.Equal(12f, bullet.damage);
        Assert.Equal(scene.Config.bulletSpeed, bullet.speed);
    }

    [Fact]
    public void AVolleyOfThree_SpreadsEachBulletFurther_AndMovesTheMuzzleOnOnce()
    {
        using var scene = new CombatScene { Cannon = CombatScene.TwinCannonPath, WeaponRate = 10f }.Start();
        var cannon = scene.Cannon0;
        cannon.bulletsCount = 3;
        scene.Pointer.Press(new Vector2(270, 480));
        scene.Step();

        var bullets = scene.Game.bullets;
        Assert.Equal(3, bullets.Count);
        var muzzle = cannon.Pivots[0];
        var along = muzzle.EulerAngles;
        var spread = new List<Vector3>();
        foreach (var b in bullets)
        {
            Assert.Same(muzzle, b.muzzle);
            // The bullet's turn away from its muzzle, in degrees per axis. Angles that straddle
            // zero differ by almost a full turn, so the difference is wrapped before its length is
            // taken.
            spread.Add(Wrap(b.Transform.EulerAngles - along));
        }
        // The first bullet flies true and each later one strays a degree more: 0, 1, 2.
        Assert.True(spread[0].Length() < 1e-3f);
        Assert.Equal(1f, spread[1].Length(), 2);
        Assert.Equal(2f, spread[2].Length(), 2);
        // Each bullet draws its own direction.
        Assert.True(Vector3.Distance(Vector3.Normalize(spread[1]), Vector3.Normalize(spread[2])) > 1e-3f);
        // The muzzle index moves on after the whole volley, so all three bullets above share
        // muzzle 0 and the next volley would use muzzle 1.
        Assert.Equal(1, cannon.pivotNumber);
        Assert.Equal(1, Volleys(scene));
    }

    static Vector3 Wrap(Vector3 d) => new(W(d.X), W(d.Y), W(d.Z));
    /// <summary>
    /// Brings a difference of two angles into -180 to 180: 359 becomes -1, and -359 becomes 1. One
    /// correction is enough because two angles within a turn differ by less than 360.
    /// </summary>
    static float W(float a) => a > 180f ? a - 360f : a < -180f ? a + 360f : a;

    [Fact]
    public void ATwinCannonFiresFromEachMuzzleInTurn_KickingBackTheFiringBarrel()
    {
        // A volley every 0.02 s frame; the recoil takes two of them.
        using var scene = new CombatScene { Cannon = CombatScene.TwinCannonPath, WeaponRate = 0.02f }.Start();
        var cannon = scene.Cannon0;
        scene.Pointer.Press(new Vector2(270, 480));
        var order = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int before = scene.Game.bullets.Count;
            scene.Step(1, 0.02f);
            // New bullets join the end of the list, so the last one is this frame's shot; the
            // check on the count below confirms that exactly one was added.
            var fired = scene.Game.bullets[^1];
            Assert.Equal(before + 1, scene.Game.bullets.Count);
            int n = cannon.Pivots.IndexOf(fired.muzzle!);
            order.Add(n);
            // The barrel that fired is still on its way back; the other rests.
            Assert.True(cannon.Burrels[n].LocalPosition.Z < -0.05f);
            // With two barrels, 1 - n is the other one. It fired a frame earlier, and its
            // two-frame recoil has just ended.
            Assert.Equal(0f, cannon.Burrels[1 - n].LocalPosition.Z, 3);
        }
        Assert.Equal([0, 1, 0, 1], order);
    }

    [Fact]
    public void TheRecoilSettles_AndTheMuzzleFlashPlays()
    {
        using var scene = new CombatScene { WeaponRate = 10f }.Start();
        var cannon = scene.Cannon0;
        scene.Pointer.Press(new Vector2(270, 480));
        scene.Step();
        var flash = cannon.Pivots[0].GameObject.GetComponentInChildren<Tessar.Platform.Rendering.ParticleEffect>();
        Assert.NotNull(flash);
        Assert.True(flash!.ParticleCount > 0);
        // Half a second lets the barrel return. The interval of 10 s rules out another shot that
        // would kick it back again.
        scene.Step(30);
        Assert.Equal(Vector3.Zero, cannon.Burrels[0].LocalPosition);
    }

    [Theory]
    [InlineData(350f, 200f)]
    [InlineData(120f, 120f)]
    public void ALaserReachesTheAimDistance_ButNoFurtherThanTheLaserLimit(float aimDistance, float length)
    {
        using var scene = new CombatScene { Bullet = CombatTemplates.Laser, WeaponRate = 10f }.Start();
        // No camera: the aim stays where the test puts it.
        scene.Game.Cam = null;
        scene.Game.TargetingDistance = aimDistance;
        scene.Pointer.Press(new Vector2(270, 480));
        scene.Step();
        var laser = Assert.Single(scene.Game.bullets);
        // The beam is stretched along its forward axis only. Its box is as long and centred at
        // half that length, so it starts at the muzzle: an aim at 350 is cut to 200, and the box
        // runs from 0 to 200 around a centre of 100.
        Assert.Equal(new Vector3(1, 1, length), laser.Transform.GetChild(0).LocalScale);
        Assert.Equal(new Vector3(0.2f, 0.2f, length), laser.boxCollider!.Size);
        Assert.Equal(new Vector3(0, 0, length * 0.5f), laser.boxCollider.Center);
        Assert.Equal(1, Volleys(scene, SoundBank.Laser));
    }

    [Fact]
    public void ALaserRidesOnTheMuzzleOfTheCannonThatFiredIt_KeepingItsRotation()
    {
        using var scene = new CombatScene { Cannons = 2, Bullet = CombatTemplates.Laser, WeaponRate = 10f }.Start();
        scene.Game.Cam = null;
        scene.Game.TargetingPoint = new Vector3(0, 0, 60);
        scene.Game.TargetingDistance = 60f;
        scene.Pointer.Press(new Vector2(270, 480));
        scene.Step();
        Assert.Equal(2, scene.Game.bullets.Count);
        var second = scene.Game.cannons[1];
        // Found by its muzzle, so the test does not depend on the order in which the cannons fire.
        var laser = scene.Game.bullets.Single(b => b.muzzle == second.Pivots[0]);
        var rotation = laser.Transform.Rotation;

        // Moves only the second cannon's mounting point. The laser has to follow that muzzle and
        // end up well away from the first cannon's.
        scene.Game.Car!.cannonPoints[1].Position += new Vector3(0, 0, 3);
        scene.Step();
        // It follows the muzzle as the flight step finds it (the barrel's recoil moves on after that step).
        Assert.True(Vector3.Distance(second.Pivots[0].Position, laser.Transform.Position) < 0.1f);
        Assert.True(Vector3.Distance(scene.Game.cannons[0].Pivots[0].Position, laser.Transform.Position) > 2f);
        // The position follows the muzzle but the direction stays as fired, even though the cannon
        // turns to its aim again from the new place.
        Assert.Equal(rotation, laser.Transform.Rotation);
    }

    [Fact]
    public void ALaserFlashesForItsTemplatesLifetime_ThenGoesBackToThePool()
    {
        using var scene = new CombatScene { Bullet = CombatTemplates.Laser, WeaponRate = 100f }.Start();
        scene.Game.TargetingDistance = 50f;
        scene.Pointer.Press(new Vector2(270, 480));
        scene.Step();
        var laser = Assert.Single(scene.Game.bullets);
        // Ten frames, about 0.17 s, outlast the flash. The laser is then switched off but not
        // destroyed, which is how a pooled object waits for reuse.
        scene.Step(10);
        Assert.Empty(scene.Game.bullets);
        Assert.False(laser.GameObject.ActiveSelf);
        Assert.False(laser.IsDestroyed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void BulletsAdvanceOneStepAFrame_HoweverManyCannonsThereAre(int cannons)
    {
        using var scene = new CombatScene { Cannons = Math.Max(cannons, 1) }.Start();
        // The scene is built with at least one cannon, so the case of none is made by emptying the
        // list afterwards.
        if (cannons == 0) scene.Game.cannons.Clear();
        else while (scene.Game.cannons.Count > cannons) scene.Game.cannons.RemoveAt(scene.Game.cannons.Count - 1);
        var bullet = scene.SpawnBullet(CombatTemplates.Tracer, new Vector3(0, 80, 0), Quaternion.Identity, speed: 30f);
        scene.Step(6);
        // 30 units a second for 6 frames is 3 units. If each cannon advanced the bullets, three
        // cannons would carry it 9, and none would leave it hanging.
        Assert.Equal(30f * 6 * (1f / 60f), bullet.Transform.Position.Z, 3);
        Assert.Equal(80f, bullet.Transform.Position.Y, 3);
    }

    [Fact]
    public void ABulletGrowsFromNothingToItsMuzzlesScale_AndItsTriggerGrowsWithIt()
    {
        using var scene = new CombatScene { WeaponRate = 10f }.Start();
        scene.Pointer.Press(new Vector2(270, 480));
        scene.Step();
        var bullet = Assert.Single(scene.Game.bullets);
        // Still under half size after the frame it was fired in; eight frames later it must be
        // exactly full size and marked as grown.
        Assert.True(bullet.Transform.LocalScale.X < 0.5f);
        scene.Step(8);
        Assert.Equal(Vector3.One, bullet.Transform.LocalScale);
        Assert.True(bullet.grown);
    }

    [Fact]
    public void ABulletFiredAtTheGround_HitsIt_AndGoesBackToThePoolForTheNextVolley()
    {
        using var scene = new CombatScene { WeaponRate = 0.25f }.Start();
        scene.Pointer.Press(new Vector2(270, 480));
        scene.Step();
        var first = Assert.Single(scene.Game.bullets);
        // Muzzle to the aim point on the ground is some 25 units at 50 units a second.
        scene.Step(40);
        Assert.DoesNotContain(first, scene.Game.bullets);
        Assert.False(first.GameObject.ActiveSelf);
        // Taken once the first bullet has come back. From here the pool must serve each volley
        // from returned objects, so the count has to stand still.
        int created = scene.Pool.CreatedCount;
        scene.Step(60);
        // 101 frames are about 1.7 s, room for six or so volleys at 0.25 s; asking for five leaves
        // slack for frame rounding.
        Assert.True(Volleys(scene) >= 5);
        // Bullets and sparks are reused from here on.
        Assert.Equal(created, scene.Pool.CreatedCount);
    }

    /// <summary>
    /// At 3000 units a second a bullet covers 50 units in a frame, so it would jump from 0 to 50
    /// past a wall at 40 that is 0.1 thick. Testing only where it ends each frame would miss the
    /// wall; the path between has to be checked.
    /// </summary>
    [Theory]
    [InlineData(50f)]
    [InlineData(600f)]
    [InlineData(3000f)]
    public void AFastBulletNeverPassesThroughAThinTarget(float speed)
    {
        using var scene = new CombatScene().Start();
        var s = scene.Engine.Scene;
        var wall = s.Create("Sign", new Vector3(0, 100, 40));
        wall.Tag = CombatScene.GroundTag;
        wall.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.1f);
        var bullet = scene.SpawnBullet(CombatTemplates.Tracer, new Vector3(0, 100, 0), Quaternion.Identity, speed: speed);
        // The cap of 240 frames ends the loop if the bullet never goes away; the slowest one needs
        // about 48 to reach the wall.
        for (int i = 0; i < 240 && scene.Game.bullets.Contains(bullet); i++) scene.Step();
        Assert.DoesNotContain(bullet, scene.Game.bullets);
        // The spark sits under the wall, which shows that the bullet ended by hitting it and did
        // not merely run out of lifetime.
        Assert.Contains(wall.Transform.Children, c => c.Name == "HitSpark");
    }

    [Fact]
    public void ACannonWhoseMuzzleIsGone_FiresNothingAndKeepsItsMuzzle()
    {
        using var scene = new CombatScene { WeaponRate = 0.1f }.Start();
        var cannon = scene.Cannon0;
        // Destroyed at once, so the cannon already finds its muzzle gone in the first frame with
        // the finger down. It then plays no sound and does not move its muzzle index on.
        scene.Engine.Scene.DestroyImmediate(cannon.Pivots[0].GameObject);
        scene.Pointer.Press(new Vector2(270, 480));
        scene.Step(5);
        Assert.Empty(scene.Game.bullets);
        Assert.Equal(0, cannon.pivotNumber);
        Assert.Equal(0, Volleys(scene));
    }

    [Fact]
    public void ACannonAuthoredWithoutABullet_FiresTracers_AndSaysSoOnce()
    {
        using var scene = new CombatScene { WeaponRate = 0.1f }.Start();
        scene.Cannon0.BulletPrefab = null;
        // Opened before the first shot, so the error logged when the cannon falls back to tracers
        // is caught.
        using var log = new Framework.LogCapture();
        scene.Pointer.Press(new Vector2(270, 480));
        scene.Step(20);
        Assert.True(Volleys(scene) >= 2);
        Assert.All(scene.Game.bullets, b => Assert.Equal("Tracer", b.Name));
        // At least two volleys have left by now, so a single error means that it is logged once
        // and not with each volley.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ACannonTakesTheSuperWeaponsCoefficients()
    {
        using var scene = new CombatScene().Start();
        var c = scene.Cannon0;
        c.Super(new SuperWeapon { damageCoeff = 3, FireRateCoeff = 0.5f, BulletsCount = 4, ExplosionRadius = 7, bulletSpeed = 99 });
        // The five values differ from one another, so two coefficients copied into each other's
        // place would show up here.
        Assert.Equal((3f, 0.5f, 4, 7f, 99f), (c.damageCoeff, c.fireRateCoeff, c.bulletsCount, c.explosionRadius, c.bulletSpeed));
    }
}

/// <summary>
/// Measures firing, flight and pooling alone: the pools are first filled by a long run, then a
/// further stretch must neither create objects nor allocate memory.
/// </summary>
public class WeaponAllocationTests
{
    const string Dud = "Test/Dud";

    /// <summary>A tracer without a trigger: it meets nothing, so only firing, flight and pooling are measured (the
    /// physics world builds a body for every trigger that joins it, which is its own business).</summary>
    static GameObject BuildDud(Scene s)
    {
        var root = s.Create("Dud");
        var b = root.AddComponent<BulletComponent>();
        // With no trigger the dud cannot end by a hit, so its lifetime of half a second is what
        // sends it back to the pool.
        b.lifeTime = 0.5f;
        Tessar.Platform.Rendering.SceneRenderingExtensions.CreatePrimitive(s, Tessar.Platform.Rendering.PrimitiveType.Cube,
            "Streak", null, Vector3.Zero, new Vector3(0.1f, 0.1f, 1f), root.Transform);
        return root;
    }

    [Fact]
    public void OnceThePoolsAreWarm_FiringVolleysAndFlyingBulletsAllocateNothing()
    {
        using var scene = new CombatScene
        {
            Cannons = 2, Cannon = CombatScene.TwinCannonPath, Bullet = Dud, WeaponRate = 0.1f,
            ExtraScene = s => s.Engine.Templates.Register(Dud, BuildDud),
        };
        scene.Start();
        foreach (var c in scene.Game.cannons)
        {
            // Load needs the template that ExtraScene registers, so this has to come after Start.
            c.BulletPrefab = scene.Engine.Templates.Load(Dud);
            c.bulletsCount = 3;
        }
        // The camera looks at the sky, so the aim stays where it is put: up, away from everything.
        scene.Game.Cam!.Transform.LocalEulerAngles = new Vector3(-30, 0, 0);
        // Set after the camera is turned up: its ray then meets nothing, and the aim is not
        // overwritten in later frames.
        scene.Game.TargetingPoint = new Vector3(0, 200, 200);
        scene.Pointer.Press(new Vector2(270, 480));
        // Four seconds, eight bullet lifetimes. Two cannons firing 3 bullets each every 0.1 s keep
        // about 30 in the air, and the pool must have grown to that before counting starts.
        scene.Step(240);
        int created = scene.Pool.CreatedCount;
        int volleys = scene.Engine.Audio.PlayCount;

        long allocated = Allocations.Steady(() => scene.Step(80));

        // Zero bytes would prove nothing if the cannons had been silent, so the measured stretch
        // must also contain at least 20 shot sounds.
        Assert.True(scene.Engine.Audio.PlayCount - volleys >= 20);
        Assert.Equal(created, scene.Pool.CreatedCount);
        Assert.Equal(0, allocated);
    }
}
