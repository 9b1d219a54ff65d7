using System.Numerics;
using Tessar.Platform;

namespace Tessar.Tests.Car;

/// <summary>The steering step and the driving step's torque rule, on a car parked on a long road: each case sets the
/// car's speed and target, runs one step and reads the commands.</summary>
public class SteeringTests
{
    static (CarScene Scene, CarComponent Car) ParkedCar()
    {
        var scene = new CarScene().Start();
        scene.AddChunk(CarScene.Straight(0, 20, 25), CarScene.Caps(20, 20), nearStart: true);
        var car = scene.SpawnOnRoad();
        scene.StepSeconds(1);
        car.truck!.Brake = 0f;
        return (scene, car);
    }

    /// <summary>A move point <paramref name="distance"/> away at <paramref name="angle"/> degrees right of the heading,
    /// level with the car.</summary>
    static MovePointComponent PointAt(CarScene scene, CarComponent car, float angle, float distance, float cap)
    {
        var heading = car.Transform.Rotation * Quat.Euler(0, angle, 0);
        var at = car.Transform.Position + Vector3.Transform(new Vector3(0, 0, distance), heading);
        var go = scene.Engine.Scene.Create("Target", at);
        var point = go.AddComponent<MovePointComponent>();
        point.maxSpeed = cap;
        car.CurPoint = point;
        return point;
    }

    static void SetSpeed(CarComponent car, float speed) => car.Rigid!.Velocity = car.Transform.Forward * speed;

    [Theory]
    [InlineData(20f, 10f, 1f, false)]     // below the cap: drive
    [InlineData(20f, 30f, 0f, false)]     // above the cap: coast
    [InlineData(20f, 40f, 0f, false)]     // exactly twice the cap still coasts
    [InlineData(20f, 41f, 0f, true)]      // above twice the cap: brake
    [InlineData(50f, 25f, 0f, false)]     // the car's top speed (20) caps a generous point
    [InlineData(50f, 41f, 0f, true)]
    [InlineData(0f, 0.1f, 0f, true)]      // cap 0: any motion brakes
    [InlineData(0f, 0f, 1f, false)]       // the literal rule at a dead stop
    public void TheSpeedCapDrivesCoastsOrBrakes(float cap, float speed, float moving, bool braking)
    {
        var (scene, car) = ParkedCar();
        using var _ = scene;
        PointAt(scene, car, 0f, 50f, cap);
        car.truck!.Steering = 0f;
        SetSpeed(car, speed);

        Assert.False(car.Upd());

        Assert.Equal(speed, car.speed, 3);
        Assert.Equal(MathF.Min(cap, car.maxSpeed), car.currentMaxSpeed);
        Assert.Equal(moving, car.truck.Moving, 3);
        Assert.Equal(braking ? car.truck.Torque : 0f, car.truck.Brake);
    }

    [Theory]
    [InlineData(45f, 0.5f)]
    [InlineData(-45f, -0.5f)]
    [InlineData(60f, 2f / 3f)]
    public void SteeringEasesTowardTheTurnTheTargetNeeds(float angle, float goal)
    {
        var (scene, car) = ParkedCar();
        using var _ = scene;
        PointAt(scene, car, angle, 40f, 20f);
        car.truck!.Steering = 0f;
        SetSpeed(car, 5f);

        Assert.False(car.Upd());

        float rate = scene.Engine.Time.DeltaTime * car.maxSpeed / 3f;
        Assert.Equal(goal * rate, car.truck.Steering, 2);
        // The sharper the turn, the less it pulls.
        Assert.Equal(1f - MathF.Abs(car.truck.Steering), car.truck.Moving, 4);
    }

    [Theory]
    [InlineData(0f, 10.2f, false)]
    [InlineData(0f, 9.8f, true)]      // within reach
    [InlineData(68f, 30f, false)]
    [InlineData(72f, 30f, true)]      // beside the car: passed although far away
    [InlineData(150f, 60f, true)]     // behind
    [InlineData(-72f, 30f, true)]
    public void APointIsReachedWithinTenUnitsOrWhenItLiesMoreThanSeventyDegreesOff(float angle, float distance, bool reached)
    {
        var (scene, car) = ParkedCar();
        using var _ = scene;
        PointAt(scene, car, angle, distance, 20f);
        car.truck!.Moving = 0.25f;
        Assert.Equal(reached, car.Upd());
        // A reached point leaves the commands to the next step.
        if (reached) Assert.Equal(0.25f, car.truck.Moving);
    }

    [Fact]
    public void TheHeadingErrorIsTheAngleBetweenTheRotations()
    {
        Assert.Equal(0f, CarComponent.HeadingError(Quaternion.Identity, Quaternion.Identity));
        Assert.Equal(70f, CarComponent.HeadingError(Quat.Euler(0, 70, 0), Quaternion.Identity), 2);
        Assert.Equal(90f, CarComponent.HeadingError(Quat.Euler(0, -30, 0), Quat.Euler(0, 60, 0)), 2);
        // q and -q are the same rotation.
        Assert.Equal(0f, CarComponent.HeadingError(Quat.Euler(0, 40, 0), -Quat.Euler(0, 40, 0)), 2);
    }

    [Fact]
    public void ACarThatHasNotBeenSetUpDoesNotSteer()
    {
        var (scene, car) = ParkedCar();
        using var _ = scene;
        PointAt(scene, car, 0f, 5f, 20f);
        car.started = false;
        Assert.False(car.Upd());
    }

    [Theory]
    [InlineData(14.9f, CarMoveSystem.LowGearTorque)]
    [InlineData(15f, CarMoveSystem.HighGearTorque)]
    [InlineData(0f, CarMoveSystem.LowGearTorque)]
    [InlineData(38f, CarMoveSystem.HighGearTorque)]
    public void TheDriveTorqueDropsAtFifteen(float lastSpeed, float torque)
    {
        var (scene, car) = ParkedCar();
        using var _ = scene;
        car.speed = lastSpeed;
        scene.Mover.OnUpdate();
        Assert.Equal(torque, car.truck!.Torque);
    }

    [Fact]
    public void WindAndTrailFollowTheSpeedUncapped()
    {
        var (scene, car) = ParkedCar();
        using var _ = scene;
        foreach (var (speed, wind, alpha) in new[] { (0f, 0f, 0f), (10f, 10f, 0.25f), (20f, 20f, 0.5f), (30f, 30f, 0.75f) })
        {
            SetSpeed(car, speed);
            car.VFX();
            Assert.Equal(wind, car.Wind!.EmissionRate, 3);
            Assert.Equal(alpha, car.Trail!.StartColor.A, 3);
            Assert.Equal(alpha, car.TrailColor.A, 3);
            // Only the alpha changes.
            Assert.Equal(car.Trail.StartColor with { A = 0 }, car.TrailColor with { A = 0 });
        }
    }
}
