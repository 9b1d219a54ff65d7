using System.Numerics;
using Jitter2.Dynamics;

namespace Tessar.Platform.Physics;

/// <summary>How a force is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next physics step (mass matters).</summary>
    Force,
    /// <summary>Metres per second squared over the next physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant kick in newton-seconds (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>A rigid body: dynamic (moved by the simulation) or kinematic (moved by the game, pushes dynamic bodies,
/// is never pushed). The colliders on its object and below it, down to the next body, make its shape. Its object's
/// transform follows the body after every physics step; the game may also move the transform directly, and the
/// body follows at the next step. Drags are per second: each step velocity is divided by (1 + drag × step), so any
/// value from 0 up is allowed (100 all but stops a body within a second).</summary>
public sealed partial class Rigidbody : Component, IReusable
{
    float mass = 1f;
    bool isKinematic;
    bool useGravity = true;
    float drag;
    float angularDrag = 0.05f;
    Vector3 centerOfMass;
    bool centerOfMassSet;
    Vector3 storedVelocity, storedAngularVelocity;

    // ---- world bookkeeping (owned by PhysicsWorld) ----
    internal PhysicsWorld? world;
    internal RigidBody? body;
    /// <summary>The library body kept while this component is off, for when it comes back (see PhysicsWorld.RemoveBody).</summary>
    internal RigidBody? spareBody;
    internal int slot = -1;
    internal bool dirty;
    internal readonly List<Collider> colliders = new();
    /// <summary>The centre of mass in use, local to the object (authored or computed from the colliders).</summary>
    internal Vector3 com;
    internal Vector3 lastPosition;
    internal Quaternion lastRotation = Quaternion.Identity;
    internal Vector3 force, torque;
    internal bool hasMoveTarget;
    internal Vector3 movePosition;
    internal Quaternion moveRotation;
    internal bool movePositionSet, moveRotationSet;
    internal float dampingStep = -1f;
    internal Vector3 prevPosition, currPosition;
    internal Quaternion prevRotation = Quaternion.Identity, currRotation = Quaternion.Identity;
    internal int wheelCount;
    /// <summary>The simulated pose last copied to the transform, so unchanged (sleeping) bodies are skipped.</summary>
    internal Jitter2.LinearMath.JVector writtenBodyPosition;
    internal Jitter2.LinearMath.JQuaternion writtenBodyOrientation;

    internal bool IsSimulated => body is not null;

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Error($"{this}: mass {value} is not positive; keeping {mass}.");
                return;
            }
            mass = value;
            if (body is not null) PhysicsWorld.ApplyMass(body, mass);
        }
    }

    /// <summary>Kinematic bodies are moved by the game only. Switching keeps the pose; a body made dynamic starts
    /// from rest (or from the velocity of its last physics move).</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            world?.OnMotionTypeChanged(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null) body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag per second (0 or more).</summary>
    public float Drag
    {
        get => drag;
        set { drag = NonNegative(value, drag, "drag"); dampingStep = -1f; }
    }

    /// <summary>Angular drag per second (0 or more).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = NonNegative(value, angularDrag, "angular drag"); dampingStep = -1f; }
    }

    /// <summary>The centre of mass in the object's local space (rotation and position, not scale). Until set it is
    /// the volume-weighted centre of the body's colliders.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMassSet ? centerOfMass : com;
        set
        {
            centerOfMass = value;
            centerOfMassSet = true;
            world?.MarkBodyDirty(this);
        }
    }

    internal bool CenterOfMassAuthored => centerOfMassSet;
    internal Vector3 AuthoredCenterOfMass => centerOfMass;

    /// <summary>Goes back to the centre computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        world?.MarkBodyDirty(this);
    }

    public Vector3 WorldCenterOfMass => body is not null ? J.V(body.Position) : Transform.TransformPoint(CenterOfMass);

    public Vector3 Velocity
    {
        get => body is not null ? J.V(body.Velocity) : storedVelocity;
        set
        {
            if (!Finite(value, "velocity")) return;
            storedVelocity = value;
            if (body is not null && !isKinematic) body.Velocity = J.V(value);
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => body is not null ? J.V(body.AngularVelocity) : storedAngularVelocity;
        set
        {
            if (!Finite(value, "angular velocity")) return;
            storedAngularVelocity = value;
            if (body is not null && !isKinematic) body.AngularVelocity = J.V(value);
        }
    }

    /// <summary>Smooths the drawn pose between physics steps when the game draws in a window.</summary>
    public bool Interpolate { get; set; } = true;

    /// <summary>The body's position: its object's world position as the simulation has it (while drawing in a window
    /// the transform may show a pose between two steps). Setting it teleports the body at once.</summary>
    public Vector3 Position
    {
        get
        {
            if (body is null || world is null) return Transform.Position;
            world.PickUpTransform(this);
            return world.TruePosition(this);
        }
        set
        {
            if (!Finite(value, "position")) return;
            if (world is not null) world.Teleport(this, value, Rotation);
            else Transform.Position = value;
        }
    }

    /// <summary>The body's rotation as the simulation has it. Setting it teleports the body at once.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (body is null || world is null) return Transform.Rotation;
            world.PickUpTransform(this);
            return J.Q(body.Orientation);
        }
        set
        {
            var q = Quaternion.Normalize(value);
            if (world is not null) world.Teleport(this, Position, q);
            else Transform.Rotation = q;
        }
    }

    public bool IsSleeping => body is not null && !body.IsActive && !isKinematic;

    public void WakeUp() => body?.SetActivationState(true);

    public void Sleep() => body?.SetActivationState(false);

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step. A kinematic body sweeps
    /// there (pushing what is in the way); a dynamic body is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position, "move position")) return;
        movePosition = position;
        movePositionSet = true;
        if (world is null) Transform.Position = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        moveRotation = Quaternion.Normalize(rotation);
        moveRotationSet = true;
        if (world is null) Transform.Rotation = moveRotation;
    }

    /// <summary>Adds a force through the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force, "force") || body is null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: this.force += force; break;
            case ForceMode.Acceleration: this.force += force * mass; break;
            case ForceMode.Impulse: body.ApplyImpulse(J.V(force)); break;
            case ForceMode.VelocityChange: body.ApplyImpulse(J.V(force * mass)); break;
        }
    }

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force, "force") || !Finite(position, "force position") || body is null || isKinematic) return;
        var arm = position - J.V(body.Position);
        switch (mode)
        {
            case ForceMode.Force: this.force += force; torque += Vector3.Cross(arm, force); break;
            case ForceMode.Acceleration: this.force += force * mass; torque += Vector3.Cross(arm, force * mass); break;
            case ForceMode.Impulse: body.ApplyImpulse(J.V(force), J.V(position)); break;
            case ForceMode.VelocityChange: body.ApplyImpulse(J.V(force * mass), J.V(position)); break;
        }
    }

    /// <summary>Adds a torque (world space).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque, "torque") || body is null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: this.torque += torque; break;
            case ForceMode.Acceleration: this.torque += PhysicsWorld.ApplyInertia(body, torque); break;
            case ForceMode.Impulse: PhysicsWorld.AddAngularImpulse(body, torque); break;
            case ForceMode.VelocityChange: PhysicsWorld.AddAngularImpulse(body, PhysicsWorld.ApplyInertia(body, torque)); break;
        }
    }

    /// <summary>Adds a torque given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Pushes the body away from an explosion at <paramref name="centre"/>. The push falls off linearly from
    /// <paramref name="force"/> at the centre to nothing at <paramref name="radius"/>; a body whose centre of mass is
    /// farther away is left alone (a radius of 0 pushes at full force at any distance). The push points from the
    /// centre, lowered by <paramref name="upwardsModifier"/>, to the body's centre of mass.</summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (body is null || isKinematic || !float.IsFinite(force) || !Finite(centre, "explosion centre") || !float.IsFinite(radius)) return;
        var target = J.V(body.Position);
        var offset = target - centre;
        float distance = offset.Length();
        if (radius > 0f && distance > radius) return;
        float falloff = radius > 0f ? 1f - distance / radius : 1f;
        var from = centre - new Vector3(0f, upwardsModifier, 0f);
        var dir = target - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (force * falloff), mode);
    }

    internal Vector3 StoredVelocity => storedVelocity;

    /// <summary>Out of play (switched off), it forgets the motion it had: taken again it starts at rest, as a fresh
    /// body does. Its authored settings stay.</summary>
    public void ResetForReuse()
    {
        if (body is not null) return;
        storedVelocity = storedAngularVelocity = Vector3.Zero;
        force = torque = Vector3.Zero;
        movePositionSet = moveRotationSet = hasMoveTarget = false;
        prevPosition = currPosition = lastPosition = Vector3.Zero;
        prevRotation = currRotation = lastRotation = Quaternion.Identity;
    }
    internal Vector3 StoredAngularVelocity => storedAngularVelocity;

    protected internal override void OnEnable() => Engine.Physics.AddBody(this);

    protected internal override void OnDisable()
    {
        if (body is not null)
        {
            storedVelocity = J.V(body.Velocity);
            storedAngularVelocity = J.V(body.AngularVelocity);
        }
        world?.RemoveBody(this, keepSpare: true);
    }

    protected internal override void OnDestroy()
    {
        world?.RemoveBody(this, keepSpare: false);
        Engine.Physics.DropSpare(this);
    }

    internal override void Discard() => Engine.Physics.DropSpare(this);

    bool Finite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Log.Error($"{this}: {what} {v} is not finite; ignored.");
        return false;
    }

    float NonNegative(float value, float keep, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Error($"{this}: {what} {value} must be 0 or more; keeping {keep}.");
        return keep;
    }
}
