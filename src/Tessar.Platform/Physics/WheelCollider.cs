using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tessar.Platform.Physics;

/// <summary>Grip of a tyre against slip: from no slip the grip rises to <see cref="ExtremumValue"/> at
/// <see cref="ExtremumSlip"/>, then eases to <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/> and stays
/// there. Values are multiples of the wheel's load, times <see cref="Stiffness"/>. Forward slip is the difference
/// between the tyre's surface speed and the ground speed over the larger of the two (0 rolling, 1 locked or
/// spinning freely); sideways slip is the slip angle in radians.</summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f);
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f);

    /// <summary>The grip (times load) at a slip; the sign of the slip is ignored.</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float es = MathF.Max(ExtremumSlip, 1e-4f);
        float value;
        if (slip <= es)
        {
            float t = slip / es;
            value = ExtremumValue * t * (2f - t);
        }
        else if (slip < AsymptoteSlip && AsymptoteSlip > es)
        {
            float t = (slip - es) / (AsymptoteSlip - es);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * t * t * (3f - 2f * t);
        }
        else
        {
            value = AsymptoteValue;
        }
        return MathF.Max(0f, value * Stiffness);
    }
}

/// <summary>Where a wheel touches the ground and how hard.</summary>
public readonly record struct WheelHit(Vector3 Point, Vector3 Normal, Vector3 ForwardDir, Vector3 SidewaysDir,
    float Force, float ForwardSlip, float SidewaysSlip, Collider Collider);

/// <summary>A wheel of the nearest rigid body above it: a ray-cast suspension with a spring and a damper, a tyre
/// with forward and sideways friction curves, driven by motor torque, slowed by brake torque and turned by the steer
/// angle. The suspension hangs from the object's position plus <see cref="Center"/>, along the object's down axis:
/// the wheel's centre is <see cref="SuspensionDistance"/> below at full extension. It rests at
/// <see cref="TargetPosition"/> of the travel (0 fully extended, 1 fully compressed) when carrying its share of the
/// body's weight. Forces act at the wheel's centre.</summary>
public sealed class WheelCollider : Component
{
    float radius = 0.5f;
    float suspensionDistance = 0.3f;
    float wheelMass = 20f;

    public float Radius
    {
        get => radius;
        set => radius = Collider.Positive(value, 0.01f);
    }

    public float SuspensionDistance
    {
        get => suspensionDistance;
        set => suspensionDistance = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
    }

    /// <summary>Spring stiffness in newtons per metre.</summary>
    public float Spring { get; set; } = 35000f;
    /// <summary>Damper in newton-seconds per metre.</summary>
    public float Damper { get; set; } = 4500f;
    /// <summary>Rest point of the suspension travel: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition { get; set; } = 0.5f;

    /// <summary>Mass of the wheel itself (its spin inertia).</summary>
    public float Mass
    {
        get => wheelMass;
        set => wheelMass = Collider.Positive(value, 0.01f);
    }

    public Vector3 Center { get; set; }
    /// <summary>Drive torque in newton-metres (negative drives backwards).</summary>
    public float MotorTorque { get; set; }
    /// <summary>Brake torque in newton-metres (0 or more).</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Steering in degrees about the suspension axis; positive turns right.</summary>
    public float SteerAngle { get; set; }
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    public bool IsGrounded { get; private set; }
    /// <summary>Spin in revolutions per minute (positive rolling forward).</summary>
    public float Rpm => angularVelocity * 60f / MathF.Tau;
    /// <summary>Surface speed of the tyre in metres per second.</summary>
    public float SpinSpeed => angularVelocity * radius;
    /// <summary>Ground speed along the wheel's heading at the last step, in metres per second.</summary>
    public float ForwardSpeed { get; private set; }
    /// <summary>Current distance from the mount down to the wheel's centre.</summary>
    public float SuspensionLength { get; private set; }
    /// <summary>The body weight this wheel carries at rest (the body's mass shared by its wheels).</summary>
    public float SprungMass { get; private set; }
    public Rigidbody? AttachedRigidbody => attached;

    internal bool registered;
    Rigidbody? attached;
    float angularVelocity;
    float spinAngle;
    WheelHit lastHit;
    internal Vector3 debugMount, debugEnd;
    // Every wheel works from the same pose and velocity, then all push at once: the order of the wheels never
    // steers the car.
    Vector3 pendingImpulse, pendingPoint;
    bool hasPendingImpulse;

    internal void ApplyPendingImpulse()
    {
        if (!hasPendingImpulse) return;
        hasPendingImpulse = false;
        attached?.body?.ApplyImpulse(J.V(pendingImpulse), J.V(pendingPoint));
    }

    /// <summary>World pose of the wheel's model: its centre on the suspension, turned by the steer angle and spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        position = t.TransformPoint(Center) - up * SuspensionLength;
        rotation = Quaternion.Normalize(t.Rotation * Quat.Euler(0f, SteerAngle, 0f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle));
    }

    /// <summary>Stops the wheel's spin at once (a car set back on the road starts with its wheels at rest).</summary>
    public void StopSpin() => angularVelocity = 0f;

    /// <summary>The ground contact of the last step; false when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = lastHit;
        return IsGrounded;
    }

    protected internal override void OnEnable()
    {
        SuspensionLength = suspensionDistance;
        Engine.Physics.AddWheel(this);
    }

    protected internal override void OnDisable()
    {
        Engine.Physics.RemoveWheel(this);
        IsGrounded = false;
    }

    protected internal override void OnDestroy() => Engine.Physics.RemoveWheel(this);

    internal Rigidbody? ResolveBody()
    {
        if (attached is null || !attached.IsSimulated || attached.IsDestroyed) attached = GameObject.GetComponentInParent<Rigidbody>();
        return attached is not null && attached.IsSimulated ? attached : null;
    }

    static Vector3 PointVelocity(RigidBody body, Vector3 point) =>
        J.V(body.Velocity) + Vector3.Cross(J.V(body.AngularVelocity), point - J.V(body.Position));

    static float InverseMassAlong(RigidBody body, Vector3 point, Vector3 dir)
    {
        ref var data = ref body.Data;
        var arm = Vector3.Cross(point - J.V(data.Position), dir);
        var turned = J.V(JVector.Transform(J.V(arm), data.InverseInertiaWorld));
        return data.InverseMassVector.X + Vector3.Dot(arm, turned);
    }

    internal void Simulate(PhysicsWorld physics, float dt)
    {
        var rb = attached;
        var body = rb?.body;
        if (rb is null || body is null)
        {
            IsGrounded = false;
            return;
        }

        // The true pose of the body (its transform may show an in-between pose while drawing).
        var q = J.Q(body.Orientation);
        var rbT = rb.Transform;
        var t = Transform;
        var toBody = Quaternion.Conjugate(rbT.Rotation);
        var localMount = Vector3.Transform(t.TransformPoint(Center) - rbT.Position, toBody);
        var localRot = toBody * t.Rotation;
        var origin = J.V(body.Position) - Vector3.Transform(rb.com, q);
        var mount = origin + Vector3.Transform(localMount, q);
        var wheelRot = q * localRot;
        var up = Vector3.Transform(Vector3.UnitY, wheelRot);
        float reach = suspensionDistance + radius;
        float inertia = 0.5f * wheelMass * radius * radius;
        bool dynamic = !rb.IsKinematic;

        debugMount = mount;
        bool grounded = physics.CastRay(mount, -up, reach, physics.GetLayerCollisionMask(GameObject.Layer & 31), false, rb, rbT, out var hit)
                        && Vector3.Dot(hit.Normal, up) > 0.05f;
        if (!grounded)
        {
            IsGrounded = false;
            SuspensionLength = suspensionDistance;
            debugEnd = mount - up * reach;
            SprungMass = 0f;
            // A wheel in the air spins up under its motor and is stopped by its brake.
            angularVelocity += MotorTorque / inertia * dt;
            ApplyBrake(inertia, dt);
            spinAngle = WrapAngle(spinAngle + angularVelocity * dt);
            ForwardSpeed = 0f;
            return;
        }

        IsGrounded = true;
        debugEnd = hit.Point;
        float length = Math.Clamp(hit.Distance - radius, 0f, suspensionDistance);
        SuspensionLength = length;
        var centre = mount - up * length;
        var n = hit.Normal;

        // Suspension: carry this wheel's share of the weight at the target, spring and damper around it.
        int wheelsOnBody = Math.Max(1, rb.wheelCount);
        SprungMass = rb.Mass / wheelsOnBody;
        float weightAlongAxis = MathF.Max(0f, Vector3.Dot(-physics.Gravity, up)) * SprungMass;
        float compression = suspensionDistance - length;
        float compressionSpeed = -Vector3.Dot(PointVelocity(body, mount), up);
        float load = weightAlongAxis + Spring * (compression - Math.Clamp(TargetPosition, 0f, 1f) * suspensionDistance)
                     + Damper * compressionSpeed;
        load = MathF.Max(0f, load);

        // Tyre frame on the ground plane.
        var steered = wheelRot * Quat.Euler(0f, SteerAngle, 0f);
        var fwd = Vector3.Transform(Vector3.UnitZ, steered);
        fwd -= n * Vector3.Dot(fwd, n);
        float fl = fwd.Length();
        fwd = fl > 1e-6f ? fwd / fl : Vector3.Transform(Vector3.UnitZ, steered);
        var side = Vector3.Normalize(Vector3.Cross(n, fwd));
        var v = PointVelocity(body, centre);
        float vLong = Vector3.Dot(v, fwd);
        float vLat = Vector3.Dot(v, side);
        ForwardSpeed = vLong;

        // Drive and brake act on the wheel's spin; the tyre then pulls spin and ground speed together, as far as grip allows.
        angularVelocity += MotorTorque / inertia * dt;
        bool locked = ApplyBrake(inertia, dt);
        float slipVelocity = angularVelocity * radius - vLong;
        float slipScale = MathF.Max(MathF.Max(MathF.Abs(vLong), MathF.Abs(angularVelocity * radius)), 0.5f);
        float forwardSlip = slipVelocity / slipScale;
        float maxLong = ForwardFriction.Evaluate(forwardSlip) * load;
        float bodyShareLong = dynamic ? InverseMassAlong(body, centre, fwd) * wheelsOnBody : 0f;
        float wheelTerm = locked ? 0f : radius * radius / inertia;
        float denomLong = dt * (wheelTerm + bodyShareLong);
        float longForce = denomLong > 0f ? slipVelocity / denomLong : 0f;
        longForce = Math.Clamp(longForce, -maxLong, maxLong);
        if (locked)
        {
            float hold = (BrakeTorque + MathF.Abs(MotorTorque)) / radius;
            longForce = Math.Clamp(longForce, -hold, hold);
        }
        else
        {
            angularVelocity -= longForce * radius * dt / inertia;
        }

        float sideSlip = MathF.Atan2(MathF.Abs(vLat), MathF.Max(MathF.Abs(vLong), 0.5f));
        float maxLat = SidewaysFriction.Evaluate(sideSlip) * load;
        float bodyShareLat = dynamic ? InverseMassAlong(body, centre, side) * wheelsOnBody : 0f;
        float latForce = bodyShareLat > 0f ? -vLat / (dt * bodyShareLat) : 0f;
        latForce = Math.Clamp(latForce, -maxLat, maxLat);

        if (dynamic)
        {
            pendingImpulse = (up * load + fwd * longForce + side * latForce) * dt;
            pendingPoint = centre;
            hasPendingImpulse = true;
        }
        else
        {
            angularVelocity = vLong / radius;
        }
        spinAngle = WrapAngle(spinAngle + angularVelocity * dt);
        lastHit = new WheelHit(hit.Point, n, fwd, side, load, forwardSlip, sideSlip, hit.Collider);
    }

    bool ApplyBrake(float inertia, float dt)
    {
        float brake = MathF.Max(0f, BrakeTorque);
        if (brake <= 0f) return false;
        float delta = brake / inertia * dt;
        if (MathF.Abs(angularVelocity) <= delta)
        {
            angularVelocity = 0f;
            return true;
        }
        angularVelocity -= MathF.Sign(angularVelocity) * delta;
        return false;
    }

    static float WrapAngle(float a)
    {
        a %= MathF.Tau;
        return a < 0f ? a + MathF.Tau : a;
    }
}
