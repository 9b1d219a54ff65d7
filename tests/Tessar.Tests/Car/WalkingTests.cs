/*
 * Walks the on-foot character around a base by feeding a simulated finger into the running scene
 * and reading back its position, rotation and run animation flag. Each test builds its scene
 * through Base, then presses and drags from Down, so the stick's push is the offset from that
 * point. Time passes only through Step and StepSeconds, so a finger change shows its effect after
 * the next step.
 */
using System.Numerics;
using Tessar.Platform;

namespace Tessar.Tests.Car;

public class WalkingTests
{
    static readonly Vector2 Down = new(200, 400);

    static BaseScene Base(float height = 0f)
    {
        var scene = new BaseScene { CharacterHeight = height }.Start();
        // The expected directions depend on this camera setting: with it, a push to the right of
        // the screen walks along +X and turns the character to 90 degrees.
        scene.Camera.CamSet(0f);
        scene.Step();
        return scene;
    }

    [Fact]
    public void PushingTheStickWalksAndTurnsTheCharacterAndRunsItsAnimation()
    {
        using var scene = Base();
        var anim = scene.Character.Anim!;
        scene.Finger.Press(Down);
        scene.Step();
        Assert.True(scene.Game.fingerTouched);
        Assert.False(anim.GetBool(PlayerControl.RunParameter));
        scene.Finger.MoveTo(Down + new Vector2(60, 0));
        scene.StepSeconds(1f);
        var at = scene.Character.Transform.Position;
        Assert.InRange(at.X, 5f, 6.5f);
        Assert.True(MathF.Abs(at.Z) < 0.1f);
        Assert.True(anim.GetBool(PlayerControl.RunParameter));
        Assert.Equal(90f, Quat.ToEuler(scene.Character.Transform.Rotation).Y, 1);
        Assert.Equal(Vector3.Zero, anim.Transform.LocalPosition);

        scene.Finger.Release();
        scene.Step();
        Assert.False(scene.Game.fingerTouched);
        Assert.False(anim.GetBool(PlayerControl.RunParameter));
        var stopped = scene.Character.Transform.Position;
        scene.StepSeconds(0.5f);
        Assert.Equal(stopped, scene.Character.Transform.Position);
    }

    [Fact]
    public void InstallingADeviceHoldsTheCharacterStill()
    {
        using var scene = Base();
        scene.Game.DeviceSetup = true;
        scene.Finger.Press(Down);
        scene.Step();
        scene.Finger.MoveTo(Down + new Vector2(0, 80));
        scene.StepSeconds(1f);
        Assert.True(scene.Character.Transform.Position.LengthSquared() < 0.01f);
        // The finger is still down here, so the cleared touch and run flags come from ControlOff
        // itself, not from a release.
        scene.Root.GetSystem<PlayerControl>()!.ControlOff();
        Assert.False(scene.Game.fingerTouched);
        Assert.False(scene.Character.Anim!.GetBool(PlayerControl.RunParameter));
    }

    [Fact]
    public void OffTheGroundTheCharacterFallsAtWalkingSpeed()
    {
        using var scene = Base(height: 3f);
        float start = scene.Character.Transform.Position.Y;
        scene.StepSeconds(0.25f);
        float fallen = start - scene.Character.Transform.Position.Y;
        // Falling at a steady 5 to 7 units per second covers this range in 0.25 s; free fall from
        // rest would cover only about 0.3.
        Assert.InRange(fallen, 1.2f, 1.7f);
        scene.StepSeconds(1f);
        Assert.True(scene.Character.Char!.IsGrounded);
        Assert.True(scene.Character.Transform.Position.Y < 0.1f);
    }
}
