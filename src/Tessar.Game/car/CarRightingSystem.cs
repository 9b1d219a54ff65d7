using System.Globalization;
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>Sets a car that cannot go on back on the road. The car drives itself and has no way to right itself: lying
/// on its side or roof, or held up with no wheel on the ground, it would stay there and the run could never go on;
/// thrown round to face away from the road, it may stand at full lock with no drive. Once it has been so for
/// <see cref="RightingDelay"/> seconds of game time it is put back on the road where it is along the
/// way (on the line from the last point it passed to the one it drives to), upright, facing along the road, a little
/// above the surface so that it drops onto its wheels, at rest. Nothing is charged for it. A car far under the road
/// has fallen through it, which the driving system ends the run for; that one is left alone.</summary>
public class CarRightingSystem : GameSystem
{
    /// <summary>Seconds a car stays tipped, without a wheel on the ground or turned away from the road before it is
    /// set back: a bump, a jump, a short wheelie or a swerve is over well before.</summary>
    public const float RightingDelay = 3f;
    /// <summary>The car's wheels start this far above the road when it is set back.</summary>
    public const float DropHeight = 0.3f;
    /// <summary>A car this far under the road at its place is falling through it, not lying on it.</summary>
    public const float UnderRoadDepth = 5f;
    /// <summary>How far above and below the road line the surface is looked for.</summary>
    const float SurfaceReach = 3f;

    /// <summary>Seconds of game time the car has been unable to go on without a break.</summary>
    public float stuckFor;
    /// <summary>Times the car has been set back this run.</summary>
    public int rightings;

    // The road line the car is on: from the last point it passed (its start, at first) to its current target.
    Vector3 roadFrom;
    Vector3 targetAt;
    MovePointComponent? target;

    public override void OnInit()
    {
        stuckFor = 0f;
        rightings = 0;
        target = null;
        if (game.Car is { IsDestroyed: false } car)
        {
            roadFrom = car.Transform.Position;
            Follow(car);
        }
    }

    public override void OnUpdate()
    {
        var car = game.Car;
        if (car is null || car.IsDestroyed || car.Rigid is not { } body) return;
        Follow(car);
        if (body.IsKinematic || Bootstrap.In(Engine)?.currentState?.ID != GameStateID.Game)
        {
            stuckFor = 0f;
            return;
        }

        if (Stuck(car) is not { } why)
        {
            stuckFor = 0f;
            return;
        }
        stuckFor += Time.DeltaTime;
        if (stuckFor < RightingDelay || target is null) return;

        var spot = RoadSpot(body.Position, out var along);
        if (body.Position.Y < spot.Y - UnderRoadDepth) return;
        SetBack(car, body, spot, along, why);
    }

    /// <summary>Keeps the road line: when the target moves on, the point just left is where the line starts.</summary>
    void Follow(CarComponent car)
    {
        var point = car.CurPoint is { IsDestroyed: false } p ? p : null;
        if (point != target)
        {
            if (target is not null) roadFrom = targetAt;
            target = point;
        }
        if (point is not null) targetAt = point.Transform.Position;
    }

    /// <summary>Why the car cannot go on (tilted past <see cref="CarComponent.TippedAngle"/>, no wheel touching the
    /// ground, or turned away from the road), or null while it can.</summary>
    static string? Stuck(CarComponent car)
    {
        if (car.TippedOver()) return "lay tipped over";
        if (car.turnedAway) return "faced away from the road";
        var axles = car.truck?.Trucks;
        if (axles is null || axles.Count == 0) return null;
        for (int i = 0; i < axles.Count; i++)
        {
            if (axles[i].Wheel_L is { IsGrounded: true } || axles[i].Wheel_R is { IsGrounded: true }) return null;
        }
        return "had no wheel on the ground";
    }

    /// <summary>The road's surface nearest to <paramref name="at"/> on the line to the target, and the way along it.</summary>
    Vector3 RoadSpot(Vector3 at, out Vector3 along)
    {
        var line = targetAt - roadFrom;
        float lengthSquared = line.LengthSquared();
        Vector3 spot;
        if (lengthSquared > 1e-4f)
        {
            float t = Math.Clamp(Vector3.Dot(at - roadFrom, line) / lengthSquared, 0f, 1f);
            spot = roadFrom + line * t;
            along = line / MathF.Sqrt(lengthSquared);
        }
        else
        {
            spot = targetAt;
            along = Vector3.UnitZ;
        }
        // The points lie on the road's centre line; between them the road may curve away or rise, so its surface is
        // looked for straight down.
        if (Engine.Physics.Raycast(spot + Vector3.UnitY * SurfaceReach, -Vector3.UnitY, 2f * SurfaceReach,
                Layers.MaskOf(ContentNames.GroundLayer), out var hit))
            spot = hit.Point;
        return spot;
    }

    void SetBack(CarComponent car, Rigidbody body, Vector3 spot, Vector3 along, string why)
    {
        var rotation = Quat.LookRotation(along, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var position = spot + up * (DropHeight - LowestWheelBottom(car));
        float seconds = stuckFor;
        body.Rotation = rotation;
        body.Position = position;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.WakeUp();
        if (car.truck is { } truck)
        {
            truck.Steering = 0f;
            for (int i = 0; i < truck.Trucks.Count; i++)
            {
                // A wheel in the air has spun up under its motor all the while; on the road it would spin the car away.
                truck.Trucks[i].Wheel_L?.StopSpin();
                truck.Trucks[i].Wheel_R?.StopSpin();
            }
        }
        car.passedByHeading = false;
        car.turnedAway = false;
        stuckFor = 0f;
        rightings++;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"The car {why} for {seconds:F1} s in chunk {game.CarChunkIndex}; it is set back on its wheels at ({position.X:F1}, {spot.Y:F1}, {position.Z:F1})."));
    }

    /// <summary>How far below the car's origin, along its up axis, its lowest wheel reaches with the suspension let
    /// out (negative below).</summary>
    static float LowestWheelBottom(CarComponent car)
    {
        var axles = car.truck?.Trucks;
        var t = car.Transform;
        var toCar = Quaternion.Conjugate(t.Rotation);
        float lowest = 0f;
        bool any = false;
        for (int i = 0; axles is not null && i < axles.Count; i++)
        {
            for (int side = 0; side < 2; side++)
            {
                var wheel = side == 0 ? axles[i].Wheel_L : axles[i].Wheel_R;
                if (wheel is null) continue;
                var mount = Vector3.Transform(wheel.Transform.TransformPoint(wheel.Center) - t.Position, toCar);
                float bottom = mount.Y - wheel.SuspensionDistance - wheel.Radius;
                if (!any || bottom < lowest) lowest = bottom;
                any = true;
            }
        }
        return lowest;
    }
}
