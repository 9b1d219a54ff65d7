/*
 * Checks how a CharacterController moves through a physics scene: walking, sliding, falling,
 * climbing, stepping up, and meeting other bodies. Each test builds its scene in the callback
 * given to PhysicsScene, which also hands the controller out through a captured local, then moves
 * it and reads its transform and contact state. Most go through Walk, which has to supply the
 * falling itself. Expected positions follow from speed times time and the geometry, with small
 * margins for the contact gap.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// Metres per second, both for walking and for falling.
    /// </summary>
    const float Speed = 5f;

    static CharacterController Walker(Scene s, string name, Vector3 feet)
    {
        var go = s.Create(name, feet);
        var cc = go.AddComponent<CharacterController>();
        // Lifts the capsule's middle one metre above the transform, so the transform's position
        // marks the feet and a Y near 0 means standing on ground at 0.
        cc.Center = new Vector3(0, 1, 0);
        return cc;
    }

    /// <summary>Walks like the game's characters: falls at walking speed while not grounded, else moves along
    /// <paramref name="direction"/>.</summary>
    static void Walk(PhysicsScene s, CharacterController cc, Vector3 direction, float seconds)
    {
        int frames = (int)MathF.Round(seconds / PhysicsScene.Dt);
        for (int i = 0; i < frames; i++)
        {
            // Falling is a plain move at constant speed, without acceleration. It comes before the
            // walking move, so a walker in the air still makes its full way forward.
            if (!cc.IsGrounded) cc.Move(new Vector3(0, -Speed * PhysicsScene.Dt, 0));
            // The direction is not normalised here, so callers pass unit vectors to keep the
            // distance at Speed times seconds.
            cc.Move(direction * Speed * PhysicsScene.Dt);
            s.Step();
        }
    }

    [Fact]
    public void AControllerWalksOnFlatGroundAndStaysGrounded()
    {
        CharacterController cc = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            cc = Walker(scene, "Walker", new Vector3(0, 0.5f, 0));
        });
        Walk(s, cc, Vector3.UnitZ, 2f);
        var p = cc.Transform.Position;
        // 2 s at 5 m/s is 10 m; the short drop from 0.5 costs no forward way.
        Assert.InRange(p.Z, 9.5f, 10.5f);
        Assert.InRange(p.Y, 0f, 0.05f);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void AControllerSlidesAlongAWallItWalksInto()
    {
        CharacterController cc = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            var wall = scene.Create("Wall", new Vector3(2, 1.5f, 0));
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 3, 100);
            cc = Walker(scene, "Walker", Vector3.Zero);
        });
        // Diagonally into the wall: the part along the wall carries on.
        Walk(s, cc, Vector3.Normalize(new Vector3(1, 0, 1)), 2f);
        var p = cc.Transform.Position;
        Assert.InRange(p.X, 0.9f, 1.0f); // wall face at 1.5, radius 0.5
        Assert.InRange(p.Z, 5f, 7.5f);   // 7.07 along z if unhindered, a little less while still closing in
        Assert.True(cc.IsGrounded);
        // Tests the one bit, since other contact flags may be set along with it.
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void IsGroundedIsFalseInTheAirTrueOnLandingAndFalseAgainOffAnEdge()
    {
        CharacterController cc = null!;
        using var s = new PhysicsScene(scene =>
        {
            var ledge = scene.Create("Ledge", new Vector3(0, -0.5f, 0));
            ledge.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4); // top at 0, edges at x and z = ±2
            // One second of falling covers at most 5 m, so a floor 10 m down cannot ground the
            // walker again before the last checks.
            PhysicsScene.Ground(scene, top: -10f);
            cc = Walker(scene, "Walker", new Vector3(0, 3, 0));
        });
        cc.Move(new Vector3(0, -0.1f, 0));
        Assert.False(cc.IsGrounded);
        // The frame limit makes a missed landing fail the check below instead of looping for ever.
        for (int i = 0; i < 60 && !cc.IsGrounded; i++)
        {
            cc.Move(new Vector3(0, -Speed * PhysicsScene.Dt, 0));
            s.Step();
        }
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0f, 0.05f);

        Walk(s, cc, Vector3.UnitX, 1f); // 5 m: well past the edge
        Assert.True(cc.Transform.Position.X > 2.4f);
        Assert.False(cc.IsGrounded);
        Assert.True(cc.Transform.Position.Y < -0.5f);
    }

    static void Ramp(Scene s, float degrees)
    {
        // A long plank tilted about X, rising toward +Z, its lower end buried at the origin.
        var ramp = s.Create("Ramp");
        ramp.AddComponent<BoxCollider>().Size = new Vector3(6, 0.2f, 40);
        // The angle is negative because a positive turn about X would lower the +Z end.
        var rot = Quat.Euler(-degrees, 0, 0);
        ramp.Transform.Rotation = rot;
        // The offset from the plank's centre to its lower top edge is cancelled out, so the
        // walking surface starts at ground level at z = 4 whatever the angle.
        ramp.Transform.Position = new Vector3(0, 0, 4) + Vector3.Transform(new Vector3(0, -0.1f, 20), rot);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(35f, true)]
    [InlineData(60f, false)]
    public void AControllerClimbsSlopesUpToItsLimit(float degrees, bool climbs)
    {
        CharacterController cc = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            Ramp(scene, degrees);
            cc = Walker(scene, "Walker", Vector3.Zero);
            cc.SlopeLimit = 45f;
        });
        // 15 m of walking, 11 of them past the foot of the ramp: at 20 degrees that is a rise of
        // nearly 4 m, well over the 2 asked for.
        Walk(s, cc, Vector3.UnitZ, 3f);
        float y = cc.Transform.Position.Y;
        if (climbs) Assert.True(y > 2f, $"height {y}");
        else
        {
            Assert.True(y < 0.5f, $"height {y}");
            Assert.True(cc.Transform.Position.Z < 5f, $"z {cc.Transform.Position.Z}"); // held at the foot of the ramp
        }
    }

    /// <summary>
    /// The two ledges lie on either side of the 0.3 step offset set below.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void AControllerStepsUpLedgesNoHigherThanItsStepOffset(float ledge, bool climbs)
    {
        CharacterController cc = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            // Centred at half its height, the step has its top at exactly the ledge height; 4 m
            // deep around z = 6, it reaches from z = 4 to 8.
            var step = scene.Create("Step", new Vector3(0, ledge / 2, 6));
            step.AddComponent<BoxCollider>().Size = new Vector3(10, ledge, 4);
            cc = Walker(scene, "Walker", Vector3.Zero);
            cc.StepOffset = 0.3f;
        });
        Walk(s, cc, Vector3.UnitZ, 1.6f); // 8 m: onto the middle of the step if it can
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.Y, ledge - 0.01f, ledge + 0.05f);
            Assert.True(p.Z > 5f);
            Assert.True(cc.IsGrounded);
        }
        else
        {
            Assert.InRange(p.Y, 0f, 0.05f);
            // The capsule's radius of 0.5 keeps its centre near 3.5.
            Assert.InRange(p.Z, 3f, 3.6f); // stopped at the face at z = 4
        }
    }

    [Fact]
    public void ControllersDoNotPushEachOther()
    {
        CharacterController a = null!, b = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            a = Walker(scene, "A", Vector3.Zero);
            b = Walker(scene, "B", new Vector3(0, 0, 2));
        });
        s.Step();
        // Read after one step, so the exact comparison covers only what the other walker's passing
        // does.
        var before = b.Transform.Position;
        Walk(s, a, Vector3.UnitZ, 1f);
        Assert.Equal(before, b.Transform.Position);
        // Shows that A went straight through B: had B blocked it, two radii of 0.5 would have held
        // it near z = 1.
        Assert.True(a.Transform.Position.Z > 4.5f);
    }

    [Fact]
    public void ADynamicBodyRestsOnTopOfAController()
    {
        CharacterController cc = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            cc = Walker(scene, "Walker", Vector3.Zero);
            PhysicsScene.Box(scene, "Crate", new Vector3(0, 3, 0), new Vector3(0.5f));
        });
        s.StepSeconds(2);
        // The capsule's top is at 2 and the crate is half a metre high, so its centre rests near
        // 2.25; on the ground it would be near 0.25.
        Assert.InRange(s.Find("Crate").Transform.Position.Y, 2.1f, 2.4f);
        // Exact equality: the controller makes no move of its own, and the crate's weight must not
        // shift it either.
        Assert.Equal(Vector3.Zero, cc.Transform.Position);
    }

    [Fact]
    public void ADisabledControllerMovesFreely()
    {
        CharacterController cc = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            cc = Walker(scene, "Walker", Vector3.Zero);
        });
        cc.Enabled = false;
        // Straight down through the ground: with the controller disabled the move is added to the
        // position whole, with no collision to stop it at 0.
        cc.Move(new Vector3(0, -3, 0));
        Assert.Equal(new Vector3(0, -3, 0), cc.Transform.Position);
    }
}
