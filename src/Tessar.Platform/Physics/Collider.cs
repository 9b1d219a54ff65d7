using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tessar.Platform.Physics;

/// <summary>Base of every collider. A collider joins the physics world while it is enabled on an active object:
/// it becomes part of the nearest enabled <see cref="Rigidbody"/> on its object or above it, or else a static
/// collider of its own. Triggers never push anything; they report overlaps (see <see cref="ITriggerHandler"/>).
/// Its layer is its object's layer. Geometry set in code is read when it joins the world, and changes made
/// later (size, radius, centre, trigger flag) are picked up before the next physics step or query. A trigger that
/// moves far between two steps is swept from where it was, so it meets everything on its way; to place one
/// somewhere new without sweeping (a pooled bullet), switch it off and on again. Scale is read when the shape is
/// built: rescaling an object later needs a change to its collider (or a switch off and on) to take effect.</summary>
public abstract partial class Collider : Component
{
    bool isTrigger;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            MarkGeometryChanged();
        }
    }

    /// <summary>The body this collider belongs to: the nearest body on this object or above it.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The object's layer, which decides what this collider meets and which ray casts see it.</summary>
    public int Layer => GameObject.Layer & 31;

    /// <summary>In the physics world now (enabled on an active object).</summary>
    public bool IsRegistered => regId != 0;

    // ---- world bookkeeping (owned by PhysicsWorld) ----
    internal PhysicsWorld? world;
    /// <summary>Changes each time the collider joins the world; 0 while it is out. Trigger pairs remember it, so a
    /// collider that left (or left and came back) never continues an old overlap.</summary>
    internal int regId;
    internal int listSlot = -1, staticSlot = -1, triggerSlot = -1;
    internal bool dirty;
    /// <summary>The registered body carrying this collider's shape; null when it has its own static body.</summary>
    internal Rigidbody? owner;
    internal RigidBody? ownBody;
    internal RigidBodyShape? shape;
    /// <summary>A wide trigger's library body was left behind where the trigger last was synced (see the trigger pass).</summary>
    internal bool bodyLags;
    /// <summary>The collider's own static body and its shape, kept in the world without the shape while the collider
    /// is out of it (switched off, or being rebuilt), so that a pooled object coming back, or a collider resized,
    /// reuses them instead of making new ones.</summary>
    internal RigidBody? spareBody;
    internal RigidBodyShape? spareShape;
    /// <summary>The shape this collider last gave a rigid body, and the placing around it when it sat off the body's
    /// centre: a ragdoll part switched on at a kill builds its body again, and new shapes would be garbage per kill.</summary>
    internal RigidBodyShape? bodyShape;
    internal OwnedTransformed? bodyPlacing;
    internal Vector3 lastPosition;
    internal Quaternion lastRotation = Quaternion.Identity;
    /// <summary>Where a trigger stood at the last overlap pass, for sweeping fast ones.</summary>
    internal Vector3 lastTriggerPosition;
    internal bool hasLastTriggerPosition;

    /// <summary>Has its own static body even when a rigid body is above it (triggers, meshes, character controllers).</summary>
    internal virtual bool AlwaysStandalone => isTrigger;

    /// <summary>Builds the shape centred on the collider's origin (its centre already applied by the caller),
    /// with sizes multiplied by the absolute world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 absScale);

    /// <summary>Gives a shape this collider built before the size <see cref="CreateShape"/> would build now; false
    /// when the shape is not of the kind this collider builds. Only for a shape that is in no body.</summary>
    internal virtual bool Reshape(RigidBodyShape shape, Vector3 absScale) => false;

    /// <summary>Offset of the shape's centre from the object's origin, in the object's local space.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Rotation of the shape inside the object (a capsule along X or Z).</summary>
    internal virtual Quaternion LocalShapeRotation => Quaternion.Identity;

    /// <summary>World pose of the shape's centre.</summary>
    internal virtual void GetShapePose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.TransformPoint(LocalCenter);
        rotation = Quaternion.Normalize(t.Rotation * LocalShapeRotation);
    }

    internal static Vector3 AbsScale(Transform t)
    {
        var s = t.LossyScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }

    /// <summary>Asks the world to rebuild this collider's shape before the next step or query.</summary>
    protected void MarkGeometryChanged() => world?.MarkColliderDirty(this);

    protected internal sealed override void OnEnable() => Engine.Physics.AddCollider(this);

    protected internal sealed override void OnDisable() => world?.RemoveCollider(this);

    protected internal override void OnDestroy()
    {
        world?.RemoveCollider(this);
        Engine.Physics.DropSpare(this);
    }

    internal override void Discard() => Engine.Physics.DropSpare(this);

    internal static float Positive(float value, float min = 1e-3f) => float.IsFinite(value) ? MathF.Max(MathF.Abs(value), min) : min;
}

/// <summary>A box, <see cref="Size"/> across, centred at <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;
    Vector3 center;

    public Vector3 Size
    {
        get => size;
        set { if (size == value) return; size = value; MarkGeometryChanged(); }
    }

    public Vector3 Center
    {
        get => center;
        set { if (center == value) return; center = value; MarkGeometryChanged(); }
    }

    internal override Vector3 LocalCenter => center;

    Vector3 WorldSize(Vector3 absScale) =>
        new(Positive(size.X * absScale.X), Positive(size.Y * absScale.Y), Positive(size.Z * absScale.Z));

    internal override RigidBodyShape CreateShape(Vector3 absScale) => new OwnedBox(this, J.V(WorldSize(absScale)));

    internal override bool Reshape(RigidBodyShape shape, Vector3 absScale)
    {
        if (shape is not OwnedBox box || box.Owner != this) return false;
        box.Size = J.V(WorldSize(absScale));
        return true;
    }
}

/// <summary>A sphere of <see cref="Radius"/> at <see cref="Center"/>; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;
    Vector3 center;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; MarkGeometryChanged(); }
    }

    public Vector3 Center
    {
        get => center;
        set { if (center == value) return; center = value; MarkGeometryChanged(); }
    }

    internal override Vector3 LocalCenter => center;

    internal float WorldRadius(Vector3 absScale) => Positive(radius * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)));

    internal override RigidBodyShape CreateShape(Vector3 absScale) => new OwnedSphere(this, WorldRadius(absScale));

    internal override bool Reshape(RigidBodyShape shape, Vector3 absScale)
    {
        if (shape is not OwnedSphere sphere || sphere.Owner != this) return false;
        sphere.Radius = WorldRadius(absScale);
        return true;
    }
}

/// <summary>A capsule: <see cref="Height"/> end to end (caps included), <see cref="Radius"/> thick, along the local
/// axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;
    Vector3 center;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; MarkGeometryChanged(); }
    }

    public float Height
    {
        get => height;
        set { if (height == value) return; height = value; MarkGeometryChanged(); }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Error($"{this}: capsule direction {value} is not 0 (X), 1 (Y) or 2 (Z); keeping {direction}.");
                return;
            }
            if (direction == value) return;
            direction = value;
            MarkGeometryChanged();
        }
    }

    public Vector3 Center
    {
        get => center;
        set { if (center == value) return; center = value; MarkGeometryChanged(); }
    }

    internal override Vector3 LocalCenter => center;

    // The physics capsule runs along its Y axis.
    internal override Quaternion LocalShapeRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    void WorldDimensions(Vector3 absScale, out float r, out float length)
    {
        float along = direction switch { 0 => absScale.X, 2 => absScale.Z, _ => absScale.Y };
        float across = direction switch
        {
            0 => MathF.Max(absScale.Y, absScale.Z),
            2 => MathF.Max(absScale.X, absScale.Y),
            _ => MathF.Max(absScale.X, absScale.Z),
        };
        r = Positive(radius * across);
        length = MathF.Max(0f, Positive(height * along) - 2f * r);
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale)
    {
        WorldDimensions(absScale, out float r, out float length);
        return new OwnedCapsule(this, r, length);
    }

    internal override bool Reshape(RigidBodyShape shape, Vector3 absScale)
    {
        if (shape is not OwnedCapsule capsule || capsule.Owner != this) return false;
        WorldDimensions(absScale, out float r, out float length);
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }
}
