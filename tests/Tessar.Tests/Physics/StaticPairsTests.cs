using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Physics;

/// <summary>The broadphase keeps no pair of two static shapes (the ground and the capsules of walkers moved by hand
/// over it): whatever order a body, the ground and a walker come and go and change in, a body that can move still
/// meets them.</summary>
public class StaticPairsTests
{
    public enum Story
    {
        /// <summary>Dropped onto the ground.</summary>
        Dropped,
        /// <summary>Held resting on the ground as kinematic, then let go.</summary>
        KinematicLetGo,
        /// <summary>Its object switched off while resting, then on again.</summary>
        SwitchedOffAndOn,
        /// <summary>The ground switched on under it while it was held.</summary>
        GroundSwitchedOnUnderIt,
        /// <summary>A walker's capsule moved by hand to stand inside its box's reach while the box waited kinematic.</summary>
        WalkerBesideItThenLetGo,
    }

    [Theory]
    [InlineData(Story.Dropped)]
    [InlineData(Story.KinematicLetGo)]
    [InlineData(Story.SwitchedOffAndOn)]
    [InlineData(Story.GroundSwitchedOnUnderIt)]
    [InlineData(Story.WalkerBesideItThenLetGo)]
    public void ABodyRestsOnTheGround_WhateverOrderItAndTheGroundCameIn(Story story)
    {
        bool held = story is not Story.Dropped and not Story.SwitchedOffAndOn;
        GameObject ground = null!;
        using var s = new PhysicsScene(scene =>
        {
            ground = PhysicsScene.Ground(scene);
            if (story == Story.GroundSwitchedOnUnderIt) ground.SetActive(false);
            PhysicsScene.Box(scene, "Crate", new Vector3(0, story == Story.Dropped ? 3f : 0.5f, 0), Vector3.One, kinematic: held);
            var walker = scene.Create("Walker", new Vector3(6, 1.01f, 0));
            walker.AddComponent<CharacterController>();
        });
        var crate = s.Find("Crate");
        var rb = crate.GetComponent<Rigidbody>()!;
        s.Step(10);
        switch (story)
        {
            case Story.SwitchedOffAndOn:
                s.StepSeconds(1f);
                crate.SetActive(false);
                s.Step(5);
                crate.SetActive(true);
                break;
            case Story.GroundSwitchedOnUnderIt:
                ground.SetActive(true);
                s.Step(5);
                break;
            case Story.WalkerBesideItThenLetGo:
                var cc = s.Find("Walker").GetComponent<CharacterController>()!;
                for (int i = 0; i < 30; i++)
                {
                    cc.Move(new Vector3(-0.15f, -0.05f, 0f));
                    s.Step();
                }
                Assert.InRange(cc.Transform.Position.X, 0.9f, 2f);
                break;
        }
        rb.IsKinematic = false;
        s.StepSeconds(2f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
        Assert.True(rb.Velocity.Length() < 0.1f, $"still moving at {rb.Velocity}");
    }
}
