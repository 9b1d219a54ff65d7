/*
 * Checks how a rigid body answers to what a game does to it: forces, drag, mass changes, moves by
 * transform or by physics, and switching between kinematic, dynamic and disabled. Each test builds
 * a scene, steps it with PhysicsScene and compares the body or its transform with a value worked
 * out by hand. Gravity is turned off where it would blur that value. Some checks read velocity
 * right after a call with no step between, so they also require impulses to act at once. Contact
 * events are gathered by EventRecorder and ContactProbe and read after stepping.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void AKinematicBodyTurnedDynamicKeepsItsPoseAndFalls()
    {
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            PhysicsScene.Box(scene, "Part", new Vector3(3, 5, 2), new Vector3(1, 0.5f, 2), kinematic: true);
        });
        var go = s.Find("Part");
        var rb = go.GetComponent<Rigidbody>()!;
        go.Transform.Rotation = Quat.Euler(0, 30, 20);
        s.StepSeconds(1);
        // Kinematic: gravity does not move it, and the game's transform writes stick.
        Assert.Equal(new Vector3(3, 5, 2), go.Transform.Position);

        // Moved and switched to dynamic with no step between, so the body must take over the
        // transform's newest pose and not the one from the last step.
        go.Transform.Position = new Vector3(4, 6, 1);
        var rot = go.Transform.Rotation;
        rb.IsKinematic = false;
        Assert.Equal(new Vector3(4, 6, 1), go.Transform.Position);
        Assert.Equal(rot, go.Transform.Rotation);
        s.Step();
        var p = go.Transform.Position;
        // One step from rest drops a body only a few millimetres. A larger change would mean that
        // the switch itself moved it or gave it speed.
        Assert.InRange(p.Y, 5.99f, 6f);
        Assert.Equal(4f, p.X, 3);
        Assert.Equal(1f, p.Z, 3);
        Assert.True(Quat.Angle(rot, go.Transform.Rotation) < 0.5f);
        s.StepSeconds(0.5f);
        Assert.True(go.Transform.Position.Y < 5f);
        Assert.True(rb.Velocity.Y < -3f);
    }

    /// <summary>
    /// The push falls off in a straight line to zero at the radius of 10: 80 m/s at 2 m, 50 at 5 m
    /// and 20 at 8 m for bodies of 1 kg.
    /// </summary>
    [Fact]
    public void AnExplosionPushesNearBodiesHarderAndLeavesBodiesOutsideItsRadiusAlone()
    {
        using var s = new PhysicsScene(scene =>
        {
            foreach (var (name, x) in new[] { ("Near", 2f), ("Mid", 5f), ("Far", 8f) })
                PhysicsScene.Box(scene, name, new Vector3(x, 0, 0), new Vector3(0.5f)).GetComponent<Rigidbody>()!.UseGravity = false;
            // Stands on the Z axis, 12 m out, so the boxes flung along X do not run into it during
            // the later steps.
            PhysicsScene.Box(scene, "Outside", new Vector3(0, 0, 12), new Vector3(0.5f)).GetComponent<Rigidbody>()!.UseGravity = false;
        });
        s.Step();
        foreach (var name in new[] { "Near", "Mid", "Far", "Outside" })
            s.Find(name).GetComponent<Rigidbody>()!.AddExplosionForce(100f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        float Speed(string n) => s.Find(n).GetComponent<Rigidbody>()!.Velocity.X;
        Assert.True(Speed("Near") > Speed("Mid"));
        Assert.True(Speed("Mid") > Speed("Far"));
        Assert.True(Speed("Far") > 0f);
        Assert.Equal(80f, Speed("Near"), 2); // 100 × (1 − 2/10) on a 1 kg body
        // Exactly zero, not merely small: beyond the radius no force may be applied at all.
        Assert.Equal(Vector3.Zero, s.Find("Outside").GetComponent<Rigidbody>()!.Velocity);
        s.Step(10);
        Assert.Equal(new Vector3(0, 0, 12), s.Find("Outside").Transform.Position);
    }

    /// <summary>
    /// The modifier of 3 lowers the point the push comes from by 3 m. Falloff scales X and Y alike,
    /// so their equality holds whatever the strength at that distance.
    /// </summary>
    [Fact]
    public void AnExplosionForceLiftsWithItsUpwardsModifier()
    {
        using var s = new PhysicsScene(scene =>
            PhysicsScene.Box(scene, "Crate", new Vector3(3, 0, 0), new Vector3(0.5f)).GetComponent<Rigidbody>()!.UseGravity = false);
        s.Step();
        var rb = s.Find("Crate").GetComponent<Rigidbody>()!;
        rb.AddExplosionForce(50f, Vector3.Zero, 10f, 3f, ForceMode.VelocityChange);
        Assert.True(rb.Velocity.Y > 0f);
        Assert.Equal(rb.Velocity.X, rb.Velocity.Y, 3); // from (0, -3, 0) to (3, 0, 0): 45 degrees up
    }

    /// <summary>
    /// Drag works as a decay rate per second: at 1 the speed after 60 steps is near 10 × e^-1 =
    /// 3.68, which rounds to 3.7. Taking off drag × dt in each step would give 3.65 and round to
    /// 3.6. The rows with 45 and 100 show that heavy drag brings the body to rest and does not
    /// throw it backwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 3.7f)]
    [InlineData(45f, 0f)]
    [InlineData(100f, 0f)]
    public void DragSlowsABodyPerSecond(float drag, float expectedAfterOneSecond)
    {
        using var s = new PhysicsScene(scene =>
        {
            var rb = PhysicsScene.Box(scene, "Puck", Vector3.Zero, new Vector3(0.5f)).GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Drag = drag;
            rb.Velocity = new Vector3(10, 0, 0);
        });
        s.Step(60);
        float v = s.Find("Puck").GetComponent<Rigidbody>()!.Velocity.X;
        Assert.Equal(expectedAfterOneSecond, v, 1);
    }

    [Fact]
    public void AngularDragSlowsSpinTheSameWay()
    {
        using var s = new PhysicsScene(scene =>
        {
            var rb = PhysicsScene.Box(scene, "Top", Vector3.Zero, new Vector3(0.5f)).GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.AngularDrag = 45f;
            rb.AngularVelocity = new Vector3(0, 10, 0);
        });
        s.Step(60);
        Assert.True(s.Find("Top").GetComponent<Rigidbody>()!.AngularVelocity.Length() < 0.01f);
    }

    /// <summary>
    /// The refusal reports itself in the log, so the echo is off just around the bad assignment.
    /// The earlier value of 2 must survive, rather than being clamped to 0.
    /// </summary>
    [Fact]
    public void ANegativeDragIsRefusedAndTheOldValueKept()
    {
        using var s = new PhysicsScene(scene => PhysicsScene.Box(scene, "Puck", Vector3.Zero, Vector3.One));
        var rb = s.Find("Puck").GetComponent<Rigidbody>()!;
        rb.Drag = 2f;
        Log.Echo = false;
        rb.Drag = -1f;
        Log.Echo = true;
        Assert.Equal(2f, rb.Drag);
    }

    /// <summary>
    /// The centre of mass is moved 1.5 m along the plank, so pushing at the plank's middle is no
    /// longer pushing at its centre of mass.
    /// </summary>
    [Fact]
    public void AForceThroughTheCentreOfMassPushesWithoutTurning()
    {
        using var s = new PhysicsScene(scene =>
        {
            var go = PhysicsScene.Box(scene, "Plank", Vector3.Zero, new Vector3(4, 0.2f, 0.2f), mass: 2f);
            var rb = go.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.CenterOfMass = new Vector3(1.5f, 0, 0);
        });
        s.Step();
        var rb = s.Find("Plank").GetComponent<Rigidbody>()!;
        Assert.Equal(new Vector3(1.5f, 0, 0), rb.WorldCenterOfMass, new Vector3Comparer(1e-4f));
        rb.AddForceAtPosition(new Vector3(0, 0, 10), rb.WorldCenterOfMass, ForceMode.Impulse);
        // An impulse of 10 on 2 kg gives 5 m/s.
        Assert.Equal(5f, rb.Velocity.Z, 3);
        Assert.True(rb.AngularVelocity.Length() < 1e-4f);
        // The same push at the origin acts 1.5 m from the centre of mass and has a turning effect
        // of 15 about Y. Only the size is checked, not the direction.
        rb.AddForceAtPosition(new Vector3(0, 0, 10), Vector3.Zero, ForceMode.Impulse);
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 0.1f);
    }

    /// <summary>
    /// Weighs each collider by its volume, those of child objects included: (1 × −2 + 3 × 2) / 4 =
    /// 1, where a plain average of the two centres would give 0.
    /// </summary>
    [Fact]
    public void TheCentreOfMassDefaultsToTheMiddleOfTheColliders()
    {
        using var s = new PhysicsScene(scene =>
        {
            var go = scene.Create("Dumbbell");
            var left = go.AddComponent<BoxCollider>();
            left.Center = new Vector3(-2, 0, 0);
            var child = scene.Create("Right", go.Transform);
            child.Transform.LocalPosition = new Vector3(2, 0, 0);
            child.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 3); // three times the volume
            go.AddComponent<Rigidbody>().UseGravity = false;
        });
        s.Step();
        Assert.Equal(new Vector3(1, 0, 0), s.Find("Dumbbell").GetComponent<Rigidbody>()!.CenterOfMass, new Vector3Comparer(1e-4f));
    }

    /// <summary>
    /// The pusher's front face starts at z = 0.5 and the crate's near face at 1.5, so the first
    /// metre closes the gap and the other two push.
    /// </summary>
    [Fact]
    public void AKinematicBodyMovedByPhysicsPushesADynamicOne()
    {
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            PhysicsScene.Box(scene, "Pusher", new Vector3(0, 0.5f, 0), Vector3.One, kinematic: true);
            PhysicsScene.Box(scene, "Crate", new Vector3(0, 0.5f, 2), Vector3.One);
        });
        s.StepSeconds(0.5f);
        var pusher = s.Find("Pusher").GetComponent<Rigidbody>()!;
        for (int i = 0; i < 60; i++)
        {
            // Asked for anew before each step, 3 m/s × 1/60 s = 0.05 m at a time. Position must
            // have reached the last target by then, or the sum would fall short of 3 m.
            pusher.MovePosition(pusher.Position + new Vector3(0, 0, 3f * PhysicsScene.Dt));
            s.Step();
        }
        Assert.Equal(3f, pusher.Position.Z, 3);
        // With the pusher's face at 3.5, a crate in touch with it has its centre at 4. The limit
        // of 3.8 allows for some overlap between the two.
        Assert.True(s.Find("Crate").Transform.Position.Z > 3.8f);
    }

    /// <summary>
    /// A dynamic body reaches the whole 90 degrees in a single step and does not turn towards it
    /// over several.
    /// </summary>
    [Fact]
    public void MoveRotationTurnsADynamicBodyAtTheNextStep()
    {
        using var s = new PhysicsScene(scene =>
            PhysicsScene.Box(scene, "Car", Vector3.Zero, Vector3.One).GetComponent<Rigidbody>()!.UseGravity = false);
        var rb = s.Find("Car").GetComponent<Rigidbody>()!;
        var target = Quat.Euler(0, 90, 0);
        rb.MoveRotation(target);
        s.Step();
        Assert.True(Quat.Angle(target, rb.Rotation) < 0.01f);
    }

    /// <summary>
    /// The crate has come to rest before it is moved. The write to its transform must win over the
    /// simulated pose, and one step later it has only begun to fall.
    /// </summary>
    [Fact]
    public void TheGameMovingABodysTransformTeleportsTheBody()
    {
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            PhysicsScene.Box(scene, "Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        });
        s.StepSeconds(1);
        s.Find("Crate").Transform.Position = new Vector3(20, 10, 0);
        s.Step();
        var p = s.Find("Crate").Transform.Position;
        Assert.Equal(20f, p.X, 2);
        Assert.InRange(p.Y, 9.9f, 10f);
    }

    /// <summary>
    /// Impulses divide by the mass at the time of the call: 8 / 4 adds 2 m/s, then 8 / 8 adds 1.
    /// VelocityChange ignores the mass and adds its full 1, which makes 4.
    /// </summary>
    [Fact]
    public void ChangingTheMassChangesTheKickOfAnImpulse()
    {
        using var s = new PhysicsScene(scene =>
            PhysicsScene.Box(scene, "Crate", Vector3.Zero, Vector3.One, mass: 4f).GetComponent<Rigidbody>()!.UseGravity = false);
        var rb = s.Find("Crate").GetComponent<Rigidbody>()!;
        rb.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        Assert.Equal(2f, rb.Velocity.X, 3);
        rb.Mass = 8f;
        rb.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        Assert.Equal(3f, rb.Velocity.X, 3);
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(4f, rb.Velocity.X, 3);
    }

    [Fact]
    public void AContinuousForceAcceleratesOverTheStep()
    {
        using var s = new PhysicsScene(scene =>
            PhysicsScene.Box(scene, "Crate", Vector3.Zero, Vector3.One, mass: 2f).GetComponent<Rigidbody>()!.UseGravity = false);
        var rb = s.Find("Crate").GetComponent<Rigidbody>()!;
        for (int i = 0; i < 60; i++)
        {
            // Without a mode the force acts over one step and adds 4 / 2 × 1/60 = 0.033 m/s, so it
            // has to be given again before each step.
            rb.AddForce(new Vector3(4, 0, 0)); // 2 m/s² for one second
            s.Step();
        }
        Assert.Equal(2f, rb.Velocity.X, 2);
    }

    /// <summary>
    /// Both objects carry a recorder that writes to the same log, yet only the crate's line may
    /// appear: the ground has no body and hears nothing.
    /// </summary>
    [Fact]
    public void ADynamicBodyHearsItsContactsBeginAndEndWithTheOtherObject()
    {
        var log = new List<string>();
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene).AddComponent<EventRecorder>().Log = log;
            PhysicsScene.Box(scene, "Crate", new Vector3(0, 2, 0), Vector3.One).AddComponent<EventRecorder>().Log = log;
        });
        s.StepSeconds(1.5f);
        Assert.Equal(["Crate: contact Ground"], log);
        log.Clear();
        var rb = s.Find("Crate").GetComponent<Rigidbody>()!;
        // Lifted far enough that the crate cannot land again within the three steps, so the log
        // can hold only the end of the contact.
        rb.Position = new Vector3(0, 30, 0);
        s.Step(3);
        Assert.Equal(["Crate: contact end Ground"], log);
    }

    /// <summary>
    /// The normal points from the other object towards the body that hears the event, so it points
    /// up for a crate on the ground. The point lies near the ground's top face at y = 0.
    /// </summary>
    [Fact]
    public void ContactsCarryAPointAndANormalTowardTheBody()
    {
        Contact? seen = null;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            PhysicsScene.Box(scene, "Crate", new Vector3(0, 2, 0), Vector3.One).AddComponent<ContactProbe>().Seen = c => seen = c;
        });
        s.StepSeconds(1.5f);
        Assert.NotNull(seen);
        Assert.Equal("Ground", seen.Value.OtherObject.Name);
        // OtherBody is null for a collider without a rigid body, so handlers have to check it
        // before use. OtherObject is set either way.
        Assert.Null(seen.Value.OtherBody);
        Assert.True(seen.Value.Normal.Y > 0.9f);
        Assert.InRange(seen.Value.Point.Y, -0.1f, 0.1f);
    }

    /// <summary>
    /// Passes each contact that begins to a callback, so a test can look at the whole Contact and
    /// not just at a name in a log.
    /// </summary>
    sealed class ContactProbe : Component, IContactHandler
    {
        public Action<Contact>? Seen { get; set; }
        public void OnContactEnter(Contact contact) => Seen?.Invoke(contact);
        public void OnContactExit(Contact contact) { }
    }

    /// <summary>
    /// The cabin has a collider but no body of its own, so it must belong to the car's body, fall
    /// with it and be found by rays where the car came to rest.
    /// </summary>
    [Fact]
    public void ACompoundBodyFallsAsOneAndItsChildCollidersFollow()
    {
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            var car = PhysicsScene.Box(scene, "Car", new Vector3(0, 3, 0), new Vector3(2, 0.5f, 4), mass: 100f);
            var cabin = scene.Create("Cabin", car.Transform);
            cabin.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
            cabin.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 2f);
        });
        s.StepSeconds(2);
        var car = s.Find("Car").Transform;
        Assert.InRange(car.Position.Y, 0.2f, 0.3f);
        Assert.True(s.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Cabin", hit.Collider.Name);
        // The cabin's centre sits 0.75 above the car's and it is 1 high, so its roof is 1.25 above
        // the car's centre. At rest that centre is at 0.25, and the ray travels 8.5 m.
        Assert.Equal(10f - (car.Position.Y + 1.25f), hit.Distance, 2);
    }

    /// <summary>
    /// Only the pair of layers 12 and 13 is ignored. The crate, on neither layer, shows that the
    /// ground still holds others up.
    /// </summary>
    [Fact]
    public void IgnoringTheGroundsLayerLetsABodyFallThrough()
    {
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene).Layer = 12;
            PhysicsScene.Box(scene, "Ghost", new Vector3(0, 2, 0), Vector3.One).Layer = 13;
            PhysicsScene.Box(scene, "Crate", new Vector3(5, 2, 0), Vector3.One);
        });
        s.Physics.IgnoreLayerCollision(12, 13);
        // Asked with the layers swapped, since the setting belongs to the pair and not to an
        // order.
        Assert.True(s.Physics.GetIgnoreLayerCollision(13, 12));
        s.StepSeconds(2);
        Assert.True(s.Find("Ghost").Transform.Position.Y < -5f);
        Assert.InRange(s.Find("Crate").Transform.Position.Y, 0.45f, 0.55f);
        s.Physics.IgnoreLayerCollision(12, 13, false);
    }

    /// <summary>
    /// Disabling the body after a single step stops the fall near y = 5, and the collider stays in
    /// the world, where a ray still finds it under its own name.
    /// </summary>
    [Fact]
    public void ADisabledBodyLeavesItsCollidersBehindAsStaticOnes()
    {
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            PhysicsScene.Box(scene, "Crate", new Vector3(0, 5, 0), Vector3.One);
        });
        s.Step();
        s.Find("Crate").GetComponent<Rigidbody>()!.Enabled = false;
        s.StepSeconds(1);
        Assert.Equal(5f, s.Find("Crate").Transform.Position.Y, 2);
        Assert.True(s.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Crate", hit.Collider.Name);
    }

    /// <summary>
    /// Switches one body off and on five times, moving its object while it is out. Each return must
    /// reuse the same library body, or the count would grow with every round. The two cases bring
    /// it back as a dynamic or as a kinematic body.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodySwitchedOffAndOnAgainComesBackWhereItsObjectIs_AndTheWorldKeepsOneLibraryBodyForIt(bool kinematicWhileOff)
    {
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            PhysicsScene.Box(scene, "Crate", new Vector3(0, 5, 0), Vector3.One, kinematic: true);
        });
        s.Step();
        var crate = s.Find("Crate");
        var rb = crate.GetComponent<Rigidbody>()!;
        int libraryBodies = -1;
        var libraryBody = rb.body;
        for (int i = 0; i < 5; i++)
        {
            rb.Enabled = false;
            s.Step();
            // Moved by the game while out, as a walker carries its switched-off parts along.
            crate.Transform.Position = new Vector3(i, 5, 0);
            rb.IsKinematic = kinematicWhileOff;
            rb.Enabled = true;
            s.Step();
            // Kinematic again before the next round, so that gravity does not carry the crate away
            // between rounds.
            rb.IsKinematic = true;
            // The first time out, the collider (left behind as a static one) gets a body of its own, kept too.
            if (i == 0) libraryBodies = s.Physics.LibraryBodyCount;
            Assert.Equal(libraryBodies, s.Physics.LibraryBodyCount);
            Assert.Same(libraryBody, rb.body);
        }
        Assert.Equal(new Vector3(4, 5, 0), rb.Position);
        // Back in, with its shape: it falls and lands on the ground.
        rb.IsKinematic = false;
        // Landing proves that the returned body still has its collision shape and mass. X staying
        // at 4 shows that it fell from its last place, not from an older one.
        s.StepSeconds(2);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(4f, crate.Transform.Position.X, 2);
        Assert.True(s.Physics.Raycast(new Vector3(4, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Crate", hit.Collider.Name);

        // Destroyed while out, it leaves nothing behind: neither its kept body nor its collider's.
        rb.Enabled = false;
        s.Step();
        s.Scene.Destroy(crate);
        s.Step();
        Assert.Equal(libraryBodies - 2, s.Physics.LibraryBodyCount);
    }

    /// <summary>
    /// Builds and steps the same scene twice in separate engines and compares all 30 positions
    /// without a tolerance, so any dependence on chance or on state kept between engines would
    /// show.
    /// </summary>
    [Fact]
    public void SteppingTheSameSceneTwiceEndsInTheSamePoses()
    {
        static Vector3[] Run()
        {
            using var s = new PhysicsScene(scene =>
            {
                PhysicsScene.Ground(scene);
                for (int i = 0; i < 30; i++)
                    PhysicsScene.Box(scene, $"B{i}", new Vector3(i % 3 * 0.7f, 1 + i * 0.9f, i % 2 * 0.4f), new Vector3(0.8f));
            });
            s.StepSeconds(4);
            var poses = new Vector3[30];
            for (int i = 0; i < 30; i++) poses[i] = s.Find($"B{i}").Transform.Position;
            return poses;
        }
        Assert.Equal(Run(), Run());
    }
}
