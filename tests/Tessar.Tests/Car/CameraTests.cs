/*
 * Checks the two cameras that move a shared rig: the driving camera in a CarScene and the shop
 * camera in a BaseScene. In both, the rig (Game.CameraPoint) follows its subject while the camera
 * hangs below it as a child. A SignalShowObject draws the rig to another object for a given time,
 * after which it returns. Because the movement is smoothed, the tests run for some seconds and
 * compare within tolerances instead of expecting exact positions.
 */
using System.Numerics;
using Tessar.Platform;

namespace Tessar.Tests.Car;

public class CameraTests
{
    /// <summary>
    /// Turns a heading of 0 to 360 degrees into a signed one, so a left turn compares as negative:
    /// 338 becomes -22, while 180 stays 180.
    /// </summary>
    static float Yaw(Quaternion q)
    {
        float y = Quat.ToEuler(q).Y;
        return y > 180f ? y - 360f : y;
    }

    /// <summary>
    /// The road chunk is added before Drive, so the car has ground under it when driving starts.
    /// </summary>
    static CarScene Driving(out CarComponent car)
    {
        var scene = new CarScene().Start();
        scene.AddChunk(CarScene.Straight(0, 40, 20), CarScene.Caps(40, 15), nearStart: true);
        car = scene.Drive();
        return scene;
    }

    [Fact]
    public void TheDrivingCameraFollowsTheCarAndSettlesUnderItsRig()
    {
        using var scene = Driving(out var car);
        var rig = scene.Game.CameraPoint!;
        Assert.Equal(GameCamera.RigName, rig.Name);
        var cam = scene.Game.Cam!.Transform;
        // Pushes the camera well off its place, so the checks below prove that it settles there by
        // itself.
        cam.LocalPosition = new Vector3(0, 30, -30);
        scene.StepSeconds(8);
        // Measured from rig to car, so a positive Z means the car is ahead along the road.
        var lag = car.Transform.Position - rig.Position;
        Assert.True(lag.Length() < 5f, $"the rig lags {lag}");
        Assert.True(lag.Z > 0f, "the rig runs behind the car");
        var camera = scene.Root.GetSystem<GameCamera>()!;
        // CamPos and CamRot are local to the rig, hence the comparison with the camera's local
        // position and angles.
        Assert.True(Vector3.Distance(camera.CamPos, cam.LocalPosition) < 0.01f);
        Assert.True(Vector3.Distance(camera.CamRot, cam.LocalEulerAngles) < 0.01f);
        Assert.Equal(0f, Quat.ToEuler(rig.Rotation).Z, 3);
        Assert.Equal(GameCamera.LookerName, scene.Root.GetSystem<GameCamera>()!.looker!.Name);
    }

    [Fact]
    public void AShownObjectHoldsTheRigForItsTimeThenTheRigFollowsAgain()
    {
        using var scene = Driving(out var car);
        scene.StepSeconds(1);
        var rig = scene.Game.CameraPoint!;
        var shown = scene.Engine.Scene.Create("Sign", new Vector3(60, 0, 20)).Transform;
        var rotation = rig.Rotation;

        scene.Engine.Signals.Get<SignalShowObject>().Dispatch(shown, 2.5f);
        // Stops 0.1 s before the hold ends, so the rig is still drawn to the sign. It only has to
        // pass X = 20 on the way to 60.
        scene.StepSeconds(2.4f);
        Assert.True(rig.Position.X > 20f, $"the rig did not drift to the object: {rig.Position}");
        // While an object is shown the rig moves but does not turn.
        Assert.Equal(rotation, rig.Rotation);

        // Covers the last 0.1 s of the hold and leaves the rest for the way back to the car.
        scene.StepSeconds(6f);
        Assert.Null(scene.Root.GetSystem<GameCamera>()!.ShowObj);
        Assert.True(MathF.Abs(rig.Position.X - car.Transform.Position.X) < 3f, $"the rig did not come back: {rig.Position}");
    }

    [Fact]
    public void WhileTheBossLivesTheRigTurnsTowardIt()
    {
        using var scene = Driving(out _);
        var boss = scene.Engine.Scene.Create("Boss", new Vector3(-200, 0, 60)).AddComponent<HealthComponent>();
        scene.Game.bossHealth = boss;
        scene.StepSeconds(6);
        // Seen from the origin the boss lies at atan2(-200, 60), about -73 degrees, so a rig that
        // turns toward it passes -30 with room to spare.
        Assert.True(Yaw(scene.Game.CameraPoint!.Rotation) < -30f, $"yaw {Yaw(scene.Game.CameraPoint!.Rotation)}");
        // Clearing bossHealth is what ends the turn here; the boss object itself stays in the
        // scene.
        scene.Game.bossHealth = null;
        scene.StepSeconds(8);
        Assert.True(MathF.Abs(Yaw(scene.Game.CameraPoint!.Rotation)) < 10f, "the rig did not turn back to the road");
    }

    [Fact]
    public void TheBaseViewLooksAlongMinusItsValueAndFollowsTheCharacter()
    {
        using var scene = new BaseScene().Start();
        var rig = scene.Game.CameraPoint!;
        Assert.Equal(-22f, Yaw(rig.Rotation), 2);
        Assert.Equal(-22f, scene.Joystick.cameraYAngle);
        scene.Character.Transform.Position = new Vector3(10, 0, 5);
        scene.StepSeconds(4);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 5), rig.Position) < 0.2f, $"rig at {rig.Position}");
        // CamSet takes the angle with the opposite sign, and the rig and the joystick both show
        // the new one after a single step, without easing.
        scene.Camera.CamSet(40f);
        scene.Step();
        Assert.Equal(-40f, Yaw(rig.Rotation), 2);
        Assert.Equal(-40f, scene.Joystick.cameraYAngle);
    }

    [Fact]
    public void DuringAnInstallTheViewCirclesTheCarAtNinetyDegreesASecond()
    {
        using var scene = new BaseScene().Start();
        var car = scene.Engine.Scene.Create("Car", new Vector3(5, 0, 5)).AddComponent<CarComponent>();
        scene.Game.Car = car;
        // The circling needs both the car and this flag; the step after it lets the camera take up
        // the new mode before the first angle is read.
        scene.Game.DeviceSetup = true;
        scene.Step();
        var rig = scene.Game.CameraPoint!;
        float before = Quat.ToEuler(rig.Rotation).Y;
        scene.StepSeconds(0.5f);
        float after = Quat.ToEuler(rig.Rotation).Y;
        // Half a second at 90 degrees a second is 45. Adding 360 before the remainder handles a
        // turn past north: from 350 to 35 is -315, which becomes 45.
        Assert.Equal(45f, (after - before + 360f) % 360f, 0);
        scene.StepSeconds(4f);
        Assert.True(Vector3.Distance(car.Transform.Position, rig.Position) < 0.5f);
    }

    [Fact]
    public void TheShopCameraShowsObjectsForAWhileToo()
    {
        using var scene = new BaseScene().Start();
        var rig = scene.Game.CameraPoint!;
        var zone = scene.Engine.Scene.Create("Zone", new Vector3(0, 0, 40)).Transform;
        scene.Engine.Signals.Get<SignalShowObject>().Dispatch(zone, 2f);
        scene.StepSeconds(1.9f);
        Assert.True(rig.Position.Z > 30f, $"rig at {rig.Position}");
        scene.StepSeconds(3f);
        // The character has stayed at the origin, so coming back means a Z near 0.
        Assert.True(rig.Position.Z < 2f, $"rig at {rig.Position}");
    }
}
