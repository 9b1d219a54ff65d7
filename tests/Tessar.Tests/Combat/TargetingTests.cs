/*
 * Checks the path from finger to aim: pointer strokes move the marker on the canvas, the camera
 * ray under the marker sets the targeted collider, point, distance and health on scene.Game, and
 * the cannons turn to that point. Input and aim change only when a frame is stepped, so the tests
 * set the pointer, call Step, then read the result. A press needs a step of its own before a move,
 * since that frame only records where the finger landed.
 */
using System.Numerics;

namespace Tessar.Tests.Combat;

public class TargetingTests
{
    /// <summary>
    /// In canvas units, half of 1080 by 1920. Pointer positions are in screen pixels, where the
    /// same spot is (270, 480).
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void TheMarkerStartsAtTheCanvasCentre_AndIsBoundedByTheCanvasAboveItsLowerThird()
    {
        using var scene = new CombatScene().Start();
        var t = scene.Targeting;
        Assert.Equal(1080f, t.maxX);
        // A third of the canvas height, 1920 / 3, keeps the marker out of the lower third.
        Assert.Equal(640f, t.minY);
        Assert.Equal(1920f, t.maxY);
        Assert.Equal(Centre, scene.Marker.AnchoredPosition);
    }

    [Fact]
    public void ThePressAddsNoMovement_ThenTheMarkerFollowsTheFingersMovementNotItsPosition()
    {
        using var scene = new CombatScene().Start();
        scene.Pointer.Press(new Vector2(100, 100));
        scene.Step();
        Assert.True(scene.Game.fingerTouched);
        Assert.Equal(Centre, scene.Marker.AnchoredPosition);

        scene.Pointer.MoveTo(new Vector2(110, 105));
        scene.Step();
        // One pixel of finger travel moves the marker 4 canvas units, so (10, 5) becomes (40, 20).
        // Going back 5 pixels below takes 20 off again.
        Assert.Equal(Centre + new Vector2(40, 20), scene.Marker.AnchoredPosition);

        scene.Pointer.MoveTo(new Vector2(105, 105));
        scene.Step();
        Assert.Equal(Centre + new Vector2(20, 20), scene.Marker.AnchoredPosition);
    }

    [Fact]
    public void AfterARelease_TheMarkerStays_AndTheNextPressStartsFromWhereTheFingerLandsAgain()
    {
        using var scene = new CombatScene().Start();
        scene.Pointer.Press(new Vector2(100, 100));
        scene.Step();
        scene.Pointer.MoveTo(new Vector2(110, 100));
        scene.Step();
        scene.Pointer.Release();
        scene.Step();
        Assert.False(scene.Game.fingerTouched);
        var left = scene.Marker.AnchoredPosition;

        // With the finger up, pointer movement must not reach the marker, nor be saved up for the
        // next press.
        scene.Pointer.MoveTo(new Vector2(400, 700));
        scene.Step();
        Assert.Equal(left, scene.Marker.AnchoredPosition);

        // Lifting the finger and putting it down elsewhere is no stroke.
        scene.Pointer.Press(new Vector2(20, 30));
        scene.Step();
        Assert.Equal(left, scene.Marker.AnchoredPosition);
        scene.Pointer.MoveTo(new Vector2(21, 30));
        scene.Step();
        Assert.Equal(left + new Vector2(4, 0), scene.Marker.AnchoredPosition);
    }

    /// <summary>
    /// A stroke of 500 pixels is worth 2000 canvas units, more than the whole canvas, so each row
    /// overshoots its bound from the centre and must be clamped, on both axes at once in the last
    /// row.
    /// </summary>
    [Theory]
    [InlineData(-500, 0, 0, 960)]         // past the left edge
    [InlineData(500, 0, 1080, 960)]       // past the right edge
    [InlineData(0, -500, 540, 640)]       // down into the lower third
    [InlineData(0, 500, 540, 1920)]       // past the top
    [InlineData(-500, -500, 0, 640)]
    public void DraggingPastABound_PinsTheMarkerThere(float dx, float dy, float x, float y)
    {
        using var scene = new CombatScene().Start();
        var start = new Vector2(270, 480);
        scene.Pointer.Press(start);
        scene.Step();
        scene.Pointer.MoveTo(start + new Vector2(dx, dy));
        scene.Step();
        Assert.Equal(new Vector2(x, y), scene.Marker.AnchoredPosition);
    }

    [Theory]
    [InlineData(1f, 40f)]
    [InlineData(0.5f, 20f)]
    [InlineData(0.25f, 10f)]
    public void InSlowMotion_TheSameStrokeMovesTheMarkerLess(float timeScale, float moved)
    {
        using var scene = new CombatScene().Start();
        scene.Pointer.Press(new Vector2(100, 100));
        scene.Step();
        // Set after the press has been taken in, so only the stroke is scaled: 10 pixels * 4 * 0.5
        // gives 20 units.
        scene.Engine.Time.TimeScale = timeScale;
        scene.Pointer.MoveTo(new Vector2(110, 100));
        scene.Step();
        Assert.Equal(Centre.X + moved, scene.Marker.AnchoredPosition.X, 3);
    }

    [Fact]
    public void TheRayUnderTheMarker_SetsTheAimOnTheGround_WithNoHealth()
    {
        using var scene = new CombatScene().Start();
        var g = scene.Game;
        // No step is needed here: Start already leaves a valid aim behind.
        Assert.Same(scene.Ground, g.targeted);
        Assert.Null(g.TargetingHealth);
        Assert.Equal(0f, g.TargetingPoint.Y, 3);
        var cam = g.Cam!.Transform.Position;
        Assert.Equal(Vector3.Distance(cam, g.TargetingPoint), g.TargetingDistance, 2);
        // The crosshair's screen point is what the camera sees at the aim point.
        var sp = g.Cam.WorldToScreenPoint(g.TargetingPoint);
        Assert.Equal(270f, sp.X, 1);
        Assert.Equal(480f, sp.Y, 1);
    }

    [Fact]
    public void AMarkerOverAnEnemy_TargetsItsHealth()
    {
        using var scene = new CombatScene().Start();
        var hp = scene.AddEnemy(enemyType.light, new Vector3(0, 0, 30));
        scene.AimAt(new Vector3(0, 1, 30));
        scene.Step();
        Assert.Same(hp, scene.Game.TargetingHealth);
        Assert.Same(CombatScene.ColliderOf(hp), scene.Game.targeted);
    }

    [Fact]
    public void ARayIntoTheSky_KeepsTheLastAim()
    {
        using var scene = new CombatScene().Start();
        var g = scene.Game;
        var point = g.TargetingPoint;
        var distance = g.TargetingDistance;
        var target = g.targeted;
        // Pitched up 40 degrees, the ray meets nothing. Point, distance and target must then all
        // keep their old values together, so the cannons still have somewhere to aim.
        g.Cam!.Transform.LocalEulerAngles = new Vector3(-40, 0, 0);
        scene.Step();
        Assert.Equal(point, g.TargetingPoint);
        Assert.Equal(distance, g.TargetingDistance);
        Assert.Same(target, g.targeted);
    }

    [Fact]
    public void TheCannonsTurnToTheAimPoint_YawingOnTheMountAndPitchingOnTheBase()
    {
        using var scene = new CombatScene { Cannons = 2 }.Start();
        scene.AimAt(new Vector3(20, 0, 40));
        scene.Step();
        var aim = scene.Game.TargetingPoint;
        // Makes sure the aim is well off to the side, as a target straight ahead would need hardly
        // any yaw.
        Assert.True(aim.X > 5f);
        foreach (var cannon in scene.Game.cannons)
        {
            var yaw = cannon.Transform.LocalEulerAngles;
            Assert.Equal(0f, yaw.X, 3);
            Assert.Equal(0f, yaw.Z, 3);
            var pitch = cannon.PivotBase!.LocalEulerAngles;
            Assert.Equal(0f, pitch.Y, 3);
            Assert.Equal(0f, pitch.Z, 3);
            var toAim = Vector3.Normalize(aim - cannon.PivotBase.Position);
            // The base inherits the mount's yaw and adds its own pitch, so its forward shows both
            // turns combined. A dot product above 0.9999 means less than one degree off.
            Assert.True(Vector3.Dot(cannon.PivotBase.Forward, toAim) > 0.9999f);
        }
    }
}
