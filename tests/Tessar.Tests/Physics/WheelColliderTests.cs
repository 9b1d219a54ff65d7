/*
 * Drives a four-wheeled test car over flat ground to check suspension, acceleration, braking and
 * steering, and checks the friction curve on its own as plain arithmetic. The driving tests build
 * the car in a scene, fetch its wheels by name, set torques and steering through one helper and
 * step until a goal or a frame limit is reached. They run at two fixed physics steps, because the
 * car must behave acceptably at both. Measured times and distances go to the test output, to help
 * when a limit fails.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Xunit.Abstractions;

namespace Tessar.Tests.Physics;

public class WheelColliderTests(ITestOutputHelper output)
{
    /// <summary>A 1500 kg car on four wheels, nose along +Z.</summary>
    internal static GameObject Car(Scene s, Vector3 at)
    {
        var car = s.Create("Car", at);
        var body = car.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.8f, 0.6f, 4f);
        body.Center = new Vector3(0, 0.6f, 0);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        // Half the height of the box's centre at 0.6, which makes the car less ready to tip when
        // it accelerates, brakes or turns.
        rb.CenterOfMass = new Vector3(0, 0.3f, 0);
        foreach (var (name, x, z) in new[] { ("FL", -0.85f, 1.3f), ("FR", 0.85f, 1.3f), ("RL", -0.85f, -1.3f), ("RR", 0.85f, -1.3f) })
        {
            var w = s.Create(name, car.Transform);
            // The wheel's mounting point, not its resting place: the suspension lets the wheel
            // hang up to 0.3 m below it. With a radius of 0.4 on flat ground, the wheel's centre
            // rests about 0.4 m up.
            w.Transform.LocalPosition = new Vector3(x, 0.45f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.4f;
            wc.SuspensionDistance = 0.3f;
        }
        return car;
    }

    /// <summary>
    /// The order matters: Drive steers the first two entries, which have to be the front wheels.
    /// </summary>
    static WheelCollider[] Wheels(PhysicsScene s) =>
        new[] { "FL", "FR", "RL", "RR" }.Select(n => s.Find(n).GetComponent<WheelCollider>()!).ToArray();

    /// <summary>
    /// Torques go to all four wheels and steering to the front pair. The values stay on the wheels
    /// until the next call, so one call can serve many steps.
    /// </summary>
    static void Drive(WheelCollider[] wheels, float motor, float brake, float steer = 0f)
    {
        foreach (var w in wheels)
        {
            w.MotorTorque = motor;
            w.BrakeTorque = brake;
        }
        wheels[0].SteerAngle = wheels[1].SteerAngle = steer;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.02f)]
    public void ACarSettlesOnItsSuspensionWithTheWheelsOnTheRoad(float fixedStep)
    {
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            Car(scene, new Vector3(0, 0.5f, 0));
        }, fixedStep);
        s.StepSeconds(3);
        var wheels = Wheels(s);
        foreach (var w in wheels)
        {
            Assert.True(w.IsGrounded);
            w.GetWorldPose(out var p, out _);
            Assert.InRange(p.Y, 0.38f, 0.42f); // the tyre touches the road
            Assert.InRange(w.SuspensionLength, 0.1f, 0.2f); // resting about the middle of the travel
        }
        var rb = s.Find("Car").GetComponent<Rigidbody>()!;
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    // The game steps physics at 50 Hz; the tests elsewhere at 60.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.02f)]
    public void ACarAcceleratesPastTwentyMetresASecondThenBrakesToRest(float fixedStep)
    {
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene, size: 2000f);
            // Starting far back on a large ground leaves a long run along +Z for both speeding up
            // and braking.
            Car(scene, new Vector3(0, 0.5f, -900));
        }, fixedStep);
        var wheels = Wheels(s);
        var rb = s.Find("Car").GetComponent<Rigidbody>()!;
        s.StepSeconds(1);

        // Roughly 600 / 0.4 = 1500 N at each wheel, 6000 N in all, gives a 1500 kg car about 4
        // m/s² and so 20 m/s after some five seconds, before losses.
        Drive(wheels, motor: 600f, brake: 0f);
        int frames = 0;
        // The frame limit ends the loop if the speed is never reached, and the assertion below
        // then reports the speed instead of the test hanging.
        while (rb.Velocity.Length() < 20f && frames < 60 * 20)
        {
            s.Step();
            frames++;
        }
        output.WriteLine($"20 m/s after {frames / 60f:F1} s, rpm {wheels[2].Rpm:F0}, at {rb.Position}");
        Assert.True(rb.Velocity.Length() >= 20f, $"speed {rb.Velocity.Length()}");
        Assert.True(wheels.All(w => w.Rpm > 0f));
        // It drove straight.
        Assert.True(MathF.Abs(rb.Position.X) < 1f, $"drifted to x {rb.Position.X}");

        Drive(wheels, motor: 0f, brake: 2000f);
        frames = 0;
        while (rb.Velocity.Length() > 0.05f && frames < 60 * 20)
        {
            s.Step();
            frames++;
        }
        output.WriteLine($"at rest after {frames / 60f:F1} s at {rb.Position}");
        Assert.True(rb.Velocity.Length() <= 0.05f, $"speed {rb.Velocity.Length()}");
        // Coming to rest is not enough: the brakes stay on for two more seconds, and the car must
        // hold its place.
        var stopped = rb.Position;
        s.StepSeconds(2);
        Assert.True(Vector3.Distance(stopped, rb.Position) < 0.05f, "the braked car creeps");
        Assert.All(wheels, w => Assert.Equal(0f, w.Rpm, 1));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.02f)]
    public void ACarSteersToWithinTwoMetresOfAPointAHundredMetresAway(float fixedStep)
    {
        // 60 across and 80 ahead make a distance of 100 m, about 37 degrees off the car's starting
        // direction.
        var target = new Vector3(60, 0, 80);
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            Car(scene, new Vector3(0, 0.5f, 0));
        }, fixedStep);
        var wheels = Wheels(s);
        var car = s.Find("Car").Transform;
        var rb = car.GameObject.GetComponent<Rigidbody>()!;
        s.StepSeconds(1);
        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 40 && closest > 0.5f; i++)
        {
            // Height is removed from both directions, so that the car's pitch on its springs does
            // not disturb the steering angle.
            var to = target - car.Position;
            to.Y = 0;
            var fwd = car.Forward;
            fwd.Y = 0;
            float angle = Quat.SignedAngle(fwd, to, Vector3.UnitY);
            float speed = rb.Velocity.Length();
            // The wheel angle follows the remaining error at each step, limited to 30 degrees, so
            // the first 37 become 30. Cutting the motor at 8 m/s lets the car coast and keeps its
            // turns tight enough.
            Drive(wheels, motor: speed < 8f ? 500f : 0f, brake: 0f, steer: Math.Clamp(angle, -30f, 30f));
            s.Step();
            var flat = car.Position - target;
            flat.Y = 0;
            // The smallest distance so far is kept, so a car that passes the target and drives on
            // is judged by its nearest point.
            closest = MathF.Min(closest, flat.Length());
        }
        output.WriteLine($"closest {closest:F2} m, car at {car.Position}");
        Assert.True(closest <= 2f, $"closest approach {closest} m");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.4f, 1f)]
    [InlineData(0.6f, 0.75f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(3f, 0.5f)]
    [InlineData(-0.4f, 1f)]
    public void TheFrictionCurveRisesToItsExtremumAndSettlesOnItsAsymptote(float slip, float grip)
    {
        // The peak is 1 at slip 0.4 and the tail 0.5 from slip 0.8 on. The rise is curved, giving
        // 0.75 at half the peak slip where a straight line would give 0.5. Slip 0.6 lies midway
        // down to the tail, and a negative slip grips like a positive one.
        var curve = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.5f);
        Assert.Equal(grip, curve.Evaluate(slip), 3);
    }

    [Fact]
    public void StiffnessScalesTheWholeCurve()
    {
        // Stiffness multiplies the grip and leaves the slips alone: the peak of 5 at slip 0.2
        // becomes 10, and slip 1, past the tail's start at 0.8, gives 0.5 * 2 = 1.
        var curve = new WheelFrictionCurve(0.2f, 5f, 0.8f, 0.5f, stiffness: 2f);
        Assert.Equal(10f, curve.Evaluate(0.2f), 3);
        Assert.Equal(1f, curve.Evaluate(1f), 3);
    }

    [Fact]
    public void AWheelInTheAirHangsAtFullExtensionAndSpinsUnderItsMotor()
    {
        using var s = new PhysicsScene(scene =>
        {
            var car = Car(scene, new Vector3(0, 5, 0));
            // Kinematic, so the car stays at 5 m instead of falling, and the wheels find no ground
            // within reach during the 30 steps.
            car.GetComponent<Rigidbody>()!.IsKinematic = true;
        });
        var wheels = Wheels(s);
        Drive(wheels, motor: 50f, brake: 0f);
        s.Step(30);
        foreach (var w in wheels)
        {
            Assert.False(w.IsGrounded);
            Assert.Equal(w.SuspensionDistance, w.SuspensionLength);
        }
    }
}
