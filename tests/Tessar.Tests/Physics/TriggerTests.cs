/*
 * Checks which enter and exit events a trigger volume raises, for whom and in what order, as
 * colliders are moved, resized, switched off or destroyed. A test builds a small scene, steps it
 * so the starting overlaps are settled, changes something by hand and steps again, since events
 * are raised during a step and not by the change itself. Recorders on the objects write lines such
 * as "Z1: enter M1" into one list, which the test compares and clears between stages. The second
 * class does the same for volumes that leave the world and return, and also watches allocations
 * and the number of bodies held by the physics library.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Recorders on different objects share this list, so it shows the order between objects as
    /// well as within one. xUnit makes a new instance for each test case, so it starts empty.
    /// </summary>
    readonly List<string> log = new();

    // A static collider (no body) that the test moves by writing its transform, like the game moves its props.
    GameObject Mover(Scene s, string name, Vector3 at, float size = 0.5f)
    {
        var go = s.Create(name, at);
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        go.AddComponent<EventRecorder>().Log = log;
        return go;
    }

    /// <summary>
    /// A trigger cube centred on the given point: the default size of 2 reaches 1 m from the centre
    /// along each axis.
    /// </summary>
    GameObject Zone(Scene s, string name, Vector3 at, float size = 2f)
    {
        var go = PhysicsScene.TriggerBox(s, name, at, new Vector3(size));
        go.AddComponent<EventRecorder>().Log = log;
        return go;
    }

    [Fact]
    public void EventsOfOneStepComeExitsFirstThenEntersInRegistrationOrder()
    {
        using var s = new PhysicsScene(scene =>
        {
            Zone(scene, "Z1", Vector3.Zero);
            Zone(scene, "Z2", new Vector3(10, 0, 0));
            Mover(scene, "M1", new Vector3(0, 20, 0));
            Mover(scene, "M2", new Vector3(0, 30, 0));
        });
        s.Step();
        Assert.Empty(log);

        // Both movers arrive in Z1 in the same step: the zone's object hears first, then the mover's.
        s.Find("M2").Transform.Position = new Vector3(0.3f, 0, 0);
        // M2 is moved before M1, yet M1's lines are expected first: the order follows how the
        // objects were created, not the order in which their transforms were written.
        s.Find("M1").Transform.Position = new Vector3(-0.3f, 0, 0);
        s.Step();
        Assert.Equal(["Z1: enter M1", "M1: enter Z1", "Z1: enter M2", "M2: enter Z1"], log);
        log.Clear();

        // M1 jumps from Z1 into Z2: its exit comes before its enter.
        s.Find("M1").Transform.Position = new Vector3(10, 0, 0);
        // Z1 ends at x = 1 and Z2 starts at x = 9, so the jump to 10 leaves one and enters the
        // other within a single step. M2 stays in Z1 and must add no line.
        s.Step();
        Assert.Equal(["Z1: exit M1", "M1: exit Z1", "Z2: enter M1", "M1: enter Z2"], log);
        log.Clear();

        // Staying inside raises nothing more.
        s.Step(5);
        Assert.Empty(log);
    }

    [Fact]
    public void AVolumeCreatedOnTopOfSomethingRaisesEnter()
    {
        using var s = new PhysicsScene(scene => Mover(scene, "Crate", Vector3.Zero));
        s.Step(3);
        // The zone spans x from -0.5 to 1.5 and the crate from -0.25 to 0.25. Neither moves
        // afterwards, so the enter has to come from adding the zone to a world that is already
        // running.
        s.Scene.Build(() => Zone(s.Scene, "Zone", new Vector3(0.5f, 0, 0)));
        s.Step();
        Assert.Equal(["Zone: enter Crate", "Crate: enter Zone"], log);
    }

    [Fact]
    public void AVolumeBuiltWithTheSceneRaisesEnterOnTheFirstStep()
    {
        using var s = new PhysicsScene(scene =>
        {
            // The crate is created before the zone here, yet the zone's line is expected first:
            // within a pair the trigger's side hears first, whichever object is older.
            Mover(scene, "Crate", Vector3.Zero);
            Zone(scene, "Zone", Vector3.Zero);
        });
        s.Step();
        Assert.Equal(["Zone: enter Crate", "Crate: enter Zone"], log);
    }

    public enum Removal { DisableCollider, DeactivateObject, DestroyObject, DestroyImmediately }

    /// <summary>
    /// Four ways of taking a volume out of the world have to end alike: no exit for the crate that
    /// was inside, neither at the removal nor when the crate leaves later.
    /// </summary>
    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyImmediately)]
    public void ARemovedVolumeRaisesNothingMore(Removal removal)
    {
        using var s = new PhysicsScene(scene =>
        {
            Zone(scene, "Zone", Vector3.Zero);
            Mover(scene, "Crate", Vector3.Zero);
        });
        s.Step();
        // One enter for each side. This proves the overlap existed, as otherwise the silence
        // checked at the end would mean nothing.
        Assert.Equal(2, log.Count);
        log.Clear();

        var zone = s.Find("Zone");
        switch (removal)
        {
            case Removal.DisableCollider: zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DeactivateObject: zone.SetActive(false); break;
            case Removal.DestroyObject: s.Scene.Destroy(zone); break;
            case Removal.DestroyImmediately: s.Scene.DestroyImmediate(zone); break;
        }
        // This step gives the removal its chance to raise an exit before the crate moves. The log
        // is read only after both, so a line from either would fail the test.
        s.Step();
        s.Find("Crate").Transform.Position = new Vector3(50, 0, 0);
        s.Step(3);
        Assert.Empty(log);
    }

    [Fact]
    public void AVolumeSwitchedOnAgainStartsAfresh()
    {
        using var s = new PhysicsScene(scene =>
        {
            Zone(scene, "Zone", Vector3.Zero);
            Mover(scene, "Crate", Vector3.Zero);
        });
        s.Step();
        var box = s.Find("Zone").GetComponent<BoxCollider>()!;
        box.Enabled = false;
        // The step with the box disabled makes the world drop the overlap. Enabling it again must
        // then raise a new enter although the crate has not moved.
        s.Step();
        log.Clear();
        box.Enabled = true;
        s.Step();
        Assert.Equal(["Zone: enter Crate", "Crate: enter Zone"], log);
    }

    /// <summary>
    /// Disables its own object's box from inside the enter callback, so the world changes while the
    /// events of that step are still being handed out.
    /// </summary>
    sealed class SwitchOffOnEnter : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => GetComponent<BoxCollider>()!.Enabled = false;
        public void OnTriggerExit(Collider other) { }
    }

    [Fact]
    public void AVolumeSwitchedOffByItsOwnHandlerSilencesTheRestOfTheStep()
    {
        using var s = new PhysicsScene(scene =>
        {
            // Zone has already attached the recorder when this handler is added, and the zone's
            // line for A is expected in the log despite the switch-off.
            Zone(scene, "Zone", Vector3.Zero).AddComponent<SwitchOffOnEnter>();
            // A and B both lie inside the zone from the start, so two pairs are due in the same
            // step. A is created first and its pair comes first.
            Mover(scene, "A", new Vector3(-0.4f, 0, 0));
            Mover(scene, "B", new Vector3(0.4f, 0, 0));
        });
        s.Step();
        // The zone heard A and switched itself off: A's own handler and everything about B stay silent.
        Assert.Equal(["Zone: enter A"], log);
    }

    /// <summary>
    /// The bullet is placed so that it is clear of the wall at the end of each step, and only a
    /// sweep between its old and new positions can find the hit.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(20f)]
    [InlineData(60f)]
    public void AFastSmallVolumeNeverTunnelsThroughATarget(float metresPerStep)
    {
        using var s = new PhysicsScene(scene =>
        {
            // The wall fills z from 10.2 to 10.4 and the bullet's radius is 0.05. At 5 m a step
            // the bullet stops at 7.5 and then 12.5, at 20 it stops at 10 and then 30, and at 60
            // it goes from 0 to 30.
            var wall = scene.Create("Wall", new Vector3(0, 0, 10.3f));
            wall.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.2f);
            wall.AddComponent<EventRecorder>().Log = log;
            var bullet = scene.Create("Bullet", Vector3.Zero);
            var sphere = bullet.AddComponent<SphereCollider>();
            sphere.Radius = 0.05f;
            sphere.IsTrigger = true;
            bullet.AddComponent<EventRecorder>().Log = log;
        });
        s.Step();
        var bullet = s.Find("Bullet").Transform;
        for (int i = 0; i < 8; i++)
        {
            // The half step at the start shifts the stopping points, so that they fall on either
            // side of the wall.
            bullet.Position += new Vector3(0, 0, metresPerStep * (i == 0 ? 0.5f : 1f));
            s.Step();
        }
        Assert.Contains("Bullet: enter Wall", log);
        Assert.Contains("Wall: enter Bullet", log);
        // The later steps carry the bullet further away and must not report the same crossing
        // again.
        Assert.Equal(1, log.Count(l => l == "Bullet: enter Wall"));
    }

    [Fact]
    public void TwoTriggersMeetingHearEachOtherOnce()
    {
        using var s = new PhysicsScene(scene =>
        {
            var toucher = scene.Create("Toucher", new Vector3(-30, 0, 0));
            var sphere = toucher.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 5f;
            toucher.AddComponent<EventRecorder>().Log = log;
            Zone(scene, "Enemy", Vector3.Zero, 1f);
        });
        s.Step();
        Assert.Empty(log);
        // The sphere of radius 5 now reaches x = 0, while the enemy's cube starts at x = -0.5, so
        // they overlap by half a metre. Although both are triggers, the pair is reported once to
        // each side, not once for each trigger.
        s.Find("Toucher").Transform.Position = new Vector3(-5, 0, 0);
        s.Step();
        Assert.Equal(["Toucher: enter Enemy", "Enemy: enter Toucher"], log);
    }

    [Fact]
    public void ARadiusChangedAtRunTimeReachesFurther()
    {
        using var s = new PhysicsScene(scene =>
        {
            var toucher = scene.Create("Toucher", Vector3.Zero);
            var sphere = toucher.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 1f;
            toucher.AddComponent<EventRecorder>().Log = log;
            Mover(scene, "Far", new Vector3(0, 0, 50));
        });
        s.Step(2);
        Assert.Empty(log);
        // Nothing moves here: the radius alone grows past the target 50 m away, so a change of
        // shape has to be enough to have the overlaps looked at again.
        s.Find("Toucher").GetComponent<SphereCollider>()!.Radius = 100f;
        s.Step();
        Assert.Equal(["Toucher: enter Far", "Far: enter Toucher"], log);
    }

    [Fact]
    public void ABoxResizedAndRecentredAtRunTimeCoversItsNewVolume()
    {
        using var s = new PhysicsScene(scene =>
        {
            Zone(scene, "Laser", Vector3.Zero, 0.2f);
            Mover(scene, "Target", new Vector3(0, 0, 30));
        });
        s.Step(2);
        Assert.Empty(log);
        var box = s.Find("Laser").GetComponent<BoxCollider>()!;
        // Size and centre must both take effect. Together they cover z from 0 to 40 and so the
        // target at 30; the new size alone would end at 20, and the new centre alone would leave a
        // 0.2 m cube around 20.
        box.Size = new Vector3(0.2f, 0.2f, 40f);
        box.Center = new Vector3(0, 0, 20f);
        s.Step();
        Assert.Equal(["Laser: enter Target", "Target: enter Laser"], log);
    }

    [Fact]
    public void ATriggerOnABodyIgnoresTheBodysOwnColliders()
    {
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene, top: -0.6f);
            var car = PhysicsScene.Box(scene, "Car", Vector3.Zero, new Vector3(2, 1, 4), mass: 1000);
            // The toucher is a child of the car and has no body of its own, so its trigger belongs
            // to the car's body. It encloses the car's box completely, which would raise an enter
            // if the body's own colliders counted.
            var toucher = scene.Create("Toucher", car.Transform);
            var box = toucher.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3, 2, 5);
            toucher.AddComponent<EventRecorder>().Log = log;
            Mover(scene, "Zombie", new Vector3(0, 0, 40));
        });
        s.Step(3);
        Assert.DoesNotContain(log, l => l.Contains("Car"));
        // The trigger reaches 1 m below the car's centre and the ground's top is at -0.6, so
        // colliders outside the body are still met.
        Assert.Contains("Toucher: enter Ground", log);
        log.Clear();
        // Placed relative to where the car is now, since it has been falling or settling. At 2 m
        // ahead the zombie is within the trigger's half length of 2.5.
        s.Find("Zombie").Transform.Position = s.Find("Car").Transform.Position + new Vector3(0, 0, 2);
        s.Step();
        Assert.Equal(["Toucher: enter Zombie", "Zombie: enter Toucher"], log);
    }

    [Fact]
    public void LayersThatIgnoreEachOtherRaiseNoTriggerEvents()
    {
        using var s = new PhysicsScene(scene =>
        {
            Zone(scene, "Zone", Vector3.Zero).Layer = 8;
            Mover(scene, "Ghost", new Vector3(0, 10, 0)).Layer = 9;
            Mover(scene, "Crate", new Vector3(0, 20, 0));
        });
        s.Physics.IgnoreLayerCollision(8, 9);
        s.Step();
        s.Find("Ghost").Transform.Position = Vector3.Zero;
        // Ghost and crate end at the same spot in the same step, so the layer is the one thing
        // that can explain why only the crate is heard.
        s.Find("Crate").Transform.Position = Vector3.Zero;
        s.Step();
        Assert.Equal(["Zone: enter Crate", "Crate: enter Zone"], log);
        s.Physics.IgnoreLayerCollision(8, 9, false);
    }

    [Fact]
    public void AWalkingCharacterEntersAndLeavesAZone()
    {
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            var player = scene.Create("Player", new Vector3(-5, 0, 0));
            var cc = player.AddComponent<CharacterController>();
            cc.Center = new Vector3(0, 1, 0);
            player.AddComponent<EventRecorder>().Log = log;
            Zone(scene, "Shop", new Vector3(0, 0.5f, 0), 2f);
        });
        var controller = s.Find("Player").GetComponent<CharacterController>()!;
        for (int i = 0; i < 60; i++)
        {
            // The small downward part keeps the character pressed to the ground while it walks
            // along +X, through the zone that spans x from -1 to 1 and out on the far side.
            controller.Move(new Vector3(10f * PhysicsScene.Dt, -0.1f, 0));
            s.Step();
        }
        // The zone also reaches below the ground's surface and records the ground, so only the
        // lines that name the player are compared.
        Assert.Equal(["Shop: enter Player", "Player: enter Shop", "Shop: exit Player", "Player: exit Shop"],
            log.Where(l => l.Contains("Player")));
    }
}

/// <summary>Pooled volumes (bullets, effects) leave the world and come back every shot, often at another size.</summary>
public class PooledVolumeTests
{
    readonly List<string> log = new();

    public enum Kind { Box, Sphere, Capsule }

    static Collider AddVolume(GameObject go, Kind kind, float size)
    {
        Collider c = kind switch
        {
            Kind.Box => go.AddComponent<BoxCollider>(),
            Kind.Sphere => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        c.IsTrigger = true;
        Resize(c, size);
        return c;
    }

    /// <summary>
    /// Size is the full width for each kind: 10 gives a box 10 wide, a sphere of radius 5, or a
    /// capsule of radius 5 and height 20.
    /// </summary>
    static void Resize(Collider c, float size)
    {
        switch (c)
        {
            case BoxCollider b: b.Size = new Vector3(size); break;
            case SphereCollider s: s.Radius = size * 0.5f; break;
            case CapsuleCollider k: k.Radius = size * 0.5f; k.Height = size * 2f; break;
        }
    }

    // Counts without making strings, so that counting is not what allocates.
    sealed class EnterCounter : Component, ITriggerHandler
    {
        public int Enters;
        public void OnTriggerEnter(Collider other) => Enters++;
        public void OnTriggerExit(Collider other) { }
    }

    /// <summary>
    /// At size 10 the volume reaches 5 m and covers the crate at 3.5; at size 1 it reaches 0.5 m
    /// sideways and misses it. The crate has no recorder, so only the volume's lines appear.
    /// </summary>
    PhysicsScene Build(Kind kind)
    {
        return new PhysicsScene(scene =>
        {
            var volume = scene.Create("Volume", Vector3.Zero);
            AddVolume(volume, kind, 10f);
            volume.AddComponent<EventRecorder>().Log = log;
            volume.AddComponent<EnterCounter>();
            var crate = scene.Create("Crate", new Vector3(3.5f, 0, 0));
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        });
    }

    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.Capsule)]
    public void AVolumeTakenOutResizedAndPutBackMeetsWhatItsNewSizeCovers(Kind kind)
    {
        using var s = Build(kind);
        var volume = s.Find("Volume");
        var c = volume.GetComponent<Collider>()!;
        s.Step();
        Assert.Equal(["Volume: enter Crate"], log);

        // Shrunk while out: the crate 3.5 away is outside it now.
        volume.SetActive(false);
        Resize(c, 1f);
        s.Step();
        log.Clear();
        volume.SetActive(true);
        s.Step(2);
        Assert.Empty(log);
        // The direct overlap query must agree with the events, so that neither works from the old
        // size.
        Assert.False(s.Physics.AreOverlapping(c, s.Find("Crate").GetComponent<Collider>()!));

        // Grown again while out, and put back somewhere else: it meets the crate where it comes back, with no sweep
        // from where it was.
        volume.SetActive(false);
        Resize(c, 10f);
        volume.Transform.Position = new Vector3(0, 0, 40);
        s.Step();
        volume.SetActive(true);
        s.Step();
        Assert.Empty(log);
        volume.SetActive(false);
        volume.Transform.Position = Vector3.Zero;
        s.Step();
        volume.SetActive(true);
        s.Step();
        Assert.Equal(["Volume: enter Crate"], log);
    }

    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.Capsule)]
    public void AVolumeComingAndGoingEveryFewFramesAllocatesNothingOnceWarm(Kind kind)
    {
        using var s = Build(kind);
        var volume = s.Find("Volume");
        var c = volume.GetComponent<Collider>()!;
        // Recording makes strings, which would show up in the measurement, so the counter takes
        // over from here.
        volume.GetComponent<EventRecorder>()!.Log = null;
        var counter = volume.GetComponent<EnterCounter>()!;
        void Cycle(int times)
        {
            for (int i = 0; i < times; i++)
            {
                volume.SetActive(false);
                s.Step();
                // As a bullet does: back small, then grown to its full size a few frames later.
                Resize(c, 0.01f);
                volume.SetActive(true);
                s.Step(2);
                // Shrunk, the volume is far too small to reach the crate, so growing it is what
                // raises the enter, once in each cycle.
                Resize(c, 10f);
                s.Step();
            }
        }
        // Warm-up, so that what is allocated on first use is in place before the measuring starts.
        Cycle(10);
        int bodies = s.Physics.LibraryBodyCount;
        int before = counter.Enters;

        long allocated = Allocations.Steady(() => Cycle(20));

        Assert.Equal(0, allocated);
        Assert.True(counter.Enters - before >= 20, $"the volume met the crate {counter.Enters - before} times in 20 comebacks or more");
        // An unchanged count shows that a comeback leaves no extra body behind in the library.
        Assert.Equal(bodies, s.Physics.LibraryBodyCount);
    }

    [Fact]
    public void AVolumeDestroyedWhileOutLeavesNothingBehindInTheWorld()
    {
        using var s = Build(Kind.Box);
        s.Step();
        int with = s.Physics.LibraryBodyCount;
        var volume = s.Find("Volume");
        volume.SetActive(false);
        s.Step();
        // A volume that is switched off keeps its library body for the next comeback; only
        // destroying its object gives the body up, even while it is out of the world.
        Assert.Equal(with, s.Physics.LibraryBodyCount);
        s.Scene.Destroy(volume);
        s.Step();
        Assert.Equal(with - 1, s.Physics.LibraryBodyCount);
    }
}
