/*
 * Drives a simulated finger over a started BaseScene and checks what the joystick makes of it: the
 * pad and handle widgets, the touched flag and the push vector in scene.Game.Joystick. Every
 * press, move or release is followed by a Step, because the tests read the outcome only after a
 * frame has run. The push is turned by the view's yaw, so tests that need exact axis values start
 * from Straight, while the others keep the default view and check that turn or only whether a push
 * exists.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar.Tests.Car;

public class JoystickTests
{
    /// <summary>
    /// Screen pixels, clear of the button at BaseScene.ButtonPixels, so a press here is not taken
    /// as a press on the UI.
    /// </summary>
    static readonly Vector2 Down = new(200, 400);

    /// <summary>The base with the view turned straight up the screen, so pushes come out unturned.</summary>
    static BaseScene Straight()
    {
        var scene = new BaseScene().Start();
        scene.Camera.CamSet(0f);
        // A frame has to run after CamSet so that the later presses are read against the new yaw.
        scene.Step();
        return scene;
    }

    [Fact]
    public void TheJoystickStartsHiddenWithItsHandleOnThePadAndCatchesNothing()
    {
        using var scene = new BaseScene().Start();
        Assert.Equal(2f, scene.Joystick.screenScaler);
        Assert.False(scene.Pad.GameObject.ActiveSelf);
        Assert.Same(scene.Pad.Transform, scene.Handle.Transform.Parent);
        Assert.Equal(Vector2.Zero, scene.Pad.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), scene.Handle.AnchorMax);
        Assert.False(scene.Pad.GetComponent<Image>()!.RaycastTarget);
        Assert.False(scene.Handle.GetComponent<Image>()!.RaycastTarget);
    }

    /// <summary>
    /// The dead zone ends at 25 pixels of drag length, and 25 itself already counts as a push. A
    /// drag of (18, 18) is 25.46 pixels long, so it passes and is normalised to 0.7071 on each
    /// axis. Screen Y becomes ground Z.
    /// </summary>
    [Theory]
    [InlineData(24f, 0f, 0f, 0f)]
    [InlineData(25f, 0f, 1f, 0f)]
    [InlineData(0f, -30f, 0f, -1f)]
    [InlineData(17f, 17f, 0f, 0f)]          // 24.04 pixels: still inside the dead zone
    [InlineData(18f, 18f, 0.70710677f, 0.70710677f)]
    [InlineData(-300f, 0f, -1f, 0f)]        // far drags give the same unit push
    public void ADragBeyondTheDeadZoneGivesAUnitPushOnTheGround(float dx, float dy, float x, float z)
    {
        using var scene = Straight();
        scene.Finger.Press(Down);
        scene.Step();
        Assert.True(scene.Joystick.touched);
        Assert.True(scene.Pad.GameObject.ActiveSelf);
        // The pad opens under the finger, in canvas units: (200, 400) pixels times the scaler of 2
        // is (400, 800).
        Assert.Equal(Down * 2f, scene.Pad.AnchoredPosition);

        scene.Finger.MoveTo(Down + new Vector2(dx, dy));
        scene.Step();

        var push = scene.Game.Joystick;
        Assert.Equal(x, push.X, 4);
        Assert.Equal(0f, push.Y);
        Assert.Equal(z, push.Z, 4);
        // Outside the dead zone the handle sits at the full offset in the drag direction.
        Assert.Equal(new Vector2(x, z) * scene.Joystick.handleMaxOffset, scene.Handle.AnchoredPosition);
    }

    [Fact]
    public void ReleasingIdlesTheJoystick()
    {
        using var scene = new BaseScene().Start();
        scene.Finger.Press(Down);
        scene.Step();
        scene.Finger.MoveTo(Down + new Vector2(0, 80));
        scene.Step();
        // The view keeps its default yaw here, so the push is not axis-aligned and only its
        // presence is checked.
        Assert.NotEqual(Vector3.Zero, scene.Game.Joystick);
        scene.Finger.Release();
        scene.Step();
        Assert.False(scene.Joystick.touched);
        Assert.Equal(Vector3.Zero, scene.Game.Joystick);
        Assert.False(scene.Pad.GameObject.ActiveSelf);
    }

    [Fact]
    public void APressThatStartsOnTheUiLeavesTheJoystickIdleUntilThePressAfter()
    {
        using var scene = Straight();
        scene.Finger.Press(BaseScene.ButtonPixels);
        scene.Step();
        Assert.True(scene.Engine.Ui.IsPointerOverUI);
        // The finger leaves the button while still held. Where the press began decides, so
        // dragging clear of the UI must not wake the joystick on any of the three frames.
        scene.Finger.MoveTo(BaseScene.ButtonPixels + new Vector2(-200, 300));
        scene.Step(3);
        Assert.False(scene.Joystick.touched);
        Assert.Equal(Vector3.Zero, scene.Game.Joystick);
        Assert.False(scene.Pad.GameObject.ActiveSelf);

        // The release needs its own frame, or the next press would not be seen as a new one.
        scene.Finger.Release();
        scene.Step();
        scene.Finger.Press(Down);
        scene.Step();
        scene.Finger.MoveTo(Down + new Vector2(0, 60));
        scene.Step();
        Assert.Equal(new Vector3(0, 0, 1), scene.Game.Joystick);
    }

    [Fact]
    public void WithTheCheckOffAPressOnTheUiWorksTheJoystickToo()
    {
        using var scene = new BaseScene().Start();
        scene.Joystick.pointerOverUICheck = false;
        Assert.False(scene.Joystick.PointerOverUI());
        scene.Finger.Press(BaseScene.ButtonPixels);
        scene.Step();
        Assert.True(scene.Joystick.touched);
    }

    [Fact]
    public void ThePushIsTurnedToTheViewsYaw()
    {
        using var scene = new BaseScene().Start();
        // The shop camera's default view: yaw -22 degrees.
        Assert.Equal(-22f, scene.Joystick.cameraYAngle);
        scene.Finger.Press(Down);
        scene.Step();
        scene.Finger.MoveTo(Down + new Vector2(0, 40));
        scene.Step();
        var push = scene.Game.Joystick;
        // A drag straight up is (0, 1) before turning, so a yaw of -22 degrees gives (sin, cos),
        // about (-0.375, 0.927).
        Assert.Equal(MathF.Sin(-22f * Quat.Deg2Rad), push.X, 4);
        Assert.Equal(MathF.Cos(-22f * Quat.Deg2Rad), push.Z, 4);
    }
}
