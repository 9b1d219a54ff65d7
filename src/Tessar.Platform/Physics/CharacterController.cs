using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tessar.Platform.Physics;

/// <summary>What a <see cref="CharacterController.Move"/> touched.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>An upright capsule moved only by <see cref="Move"/>: it slides along what it meets, climbs slopes up to
/// <see cref="SlopeLimit"/> and steps up ledges up to <see cref="StepOffset"/>. It is blocked by every non-trigger
/// collider of a layer it meets except other controllers and colliders in its own hierarchy; dynamic bodies bump
/// into it as into a wall, and it never pushes them. Triggers see it like any collider.</summary>
public sealed class CharacterController : Collider, IReusable
{
    float radius = 0.5f;
    float height = 2f;
    Vector3 center;
    float slopeLimit = 45f;
    float stepOffset = 0.3f;

    /// <summary>Gap kept between the capsule and what it rests against.</summary>
    public const float SkinWidth = 0.01f;
    /// <summary>Moves shorter than this do nothing (and keep <see cref="IsGrounded"/>).</summary>
    public float MinMoveDistance { get; set; } = 0.0001f;

    public float Radius
    {
        get => radius;
        set { radius = Positive(value, 0.01f); MarkGeometryChanged(); }
    }

    /// <summary>End to end, caps included (never less than twice the radius).</summary>
    public float Height
    {
        get => height;
        set { height = Positive(value, 0.02f); MarkGeometryChanged(); }
    }

    /// <summary>Centre of the capsule relative to the object's position (turned with the object, never scaled).</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; MarkGeometryChanged(); }
    }

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set => slopeLimit = Math.Clamp(float.IsFinite(value) ? value : 45f, 0f, 90f);
    }

    /// <summary>Highest ledge climbed without jumping.</summary>
    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
    }

    /// <summary>Whether the last move ended standing on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Speed of the last move (its distance over the frame's delta time).</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool AlwaysStandalone => true;

    /// <summary>Never moved, as a fresh controller.</summary>
    public void ResetForReuse()
    {
        IsGrounded = false;
        CollisionFlags = CollisionFlags.None;
        Velocity = Vector3.Zero;
        movedInStep = -1;
        stepFromPosition = stepToPosition = Vector3.Zero;
        stepFromRotation = stepToRotation = Quaternion.Identity;
        heldLocalPosition = Vector3.Zero;
        heldLocalRotation = Quaternion.Identity;
    }

    // ---- the drawn pose between physics steps (owned by PhysicsWorld) ----
    /// <summary>The physics step in which the controller last moved (-1: never in a step).</summary>
    internal int movedInStep = -1;
    /// <summary>Where the controller stood before and after that step's moves.</summary>
    internal Vector3 stepFromPosition, stepToPosition;
    internal Quaternion stepFromRotation = Quaternion.Identity, stepToRotation = Quaternion.Identity;
    /// <summary>The true local pose, put back once a drawn in-between pose has been drawn.</summary>
    internal Vector3 heldLocalPosition;
    internal Quaternion heldLocalRotation;

    float CapsuleRadius => radius;
    float HalfLength => MathF.Max(0f, height * 0.5f - radius);

    internal override RigidBodyShape CreateShape(Vector3 absScale) => new OwnedCapsule(this, CapsuleRadius, 2f * HalfLength);

    internal override bool Reshape(RigidBodyShape shape, Vector3 absScale)
    {
        if (shape is not OwnedCapsule capsule || capsule.Owner != this) return false;
        capsule.Radius = CapsuleRadius;
        capsule.Length = 2f * HalfLength;
        return true;
    }

    internal override void GetShapePose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.Position + Vector3.Transform(center, t.Rotation);
        rotation = Quaternion.Identity;
    }

    /// <summary>Moves by <paramref name="motion"/> (world units, this frame) as far as the world allows, sliding
    /// along obstacles. Returns what was touched; <see cref="IsGrounded"/> is true when the move ended on ground.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            Log.Error($"{this}: move {motion} is not finite; ignored.");
            return CollisionFlags.None;
        }
        var t = Transform;
        var physics = world;
        if (physics is null || regId == 0 || physics.IsDisposed)
        {
            // Not in the world (disabled or inactive): nothing to collide with.
            t.Position += motion;
            return CollisionFlags.None;
        }
        if (motion.LengthSquared() < MinMoveDistance * MinMoveDistance) return CollisionFlags;
        physics.Flush();
        if (Time.InFixedStep) BeginStepMove(t, physics.StepCount);

        var offset = Vector3.Transform(center, t.Rotation);
        var start = t.Position + offset;
        var pos = start;
        var flags = CollisionFlags.None;
        float r = CapsuleRadius, hl = HalfLength;
        float cosSlope = MathF.Cos(slopeLimit * Quat.Deg2Rad);

        float reach = motion.Length() + stepOffset + 4f * SkinWidth +
                      new Vector2(motion.X, motion.Z).Length() * MathF.Tan(MathF.Min(slopeLimit, 60f) * Quat.Deg2Rad);
        physics.GatherMoverShapes(this, pos, r, hl, reach);
        Depenetrate(physics, ref pos, r, hl);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float vertical = motion.Y;
        bool wasGrounded = IsGrounded;
        bool stepping = wasGrounded && stepOffset > 0f && horizontal.LengthSquared() > 1e-12f;

        if (vertical > 0f) Slide(physics, ref pos, new Vector3(0f, vertical, 0f), r, hl, cosSlope, ref flags, vertical: true);

        if (horizontal.LengthSquared() > 0f)
        {
            var flatPos = pos;
            var flatFlags = CollisionFlags.None;
            Slide(physics, ref flatPos, horizontal, r, hl, cosSlope, ref flatFlags, vertical: false);
            bool tookStep = false;
            if (stepping && (flatFlags & CollisionFlags.Sides) != 0)
            {
                // Blocked by something steep: try lifting over it (up, across, back down onto walkable ground).
                var stepPos = pos;
                var stepFlags = CollisionFlags.None;
                var upFlags = CollisionFlags.None;
                Slide(physics, ref stepPos, new Vector3(0f, stepOffset, 0f), r, hl, cosSlope, ref upFlags, vertical: true);
                float raised = stepPos.Y - pos.Y;
                Slide(physics, ref stepPos, horizontal, r, hl, cosSlope, ref stepFlags, vertical: false);
                var landFlags = CollisionFlags.None;
                Slide(physics, ref stepPos, new Vector3(0f, -(raised + 2f * SkinWidth), 0f), r, hl, cosSlope, ref landFlags, vertical: true);
                var dir = Vector3.Normalize(horizontal);
                if ((landFlags & CollisionFlags.Below) != 0 && stepPos.Y > pos.Y + 1e-4f &&
                    Vector3.Dot(stepPos - pos, dir) > Vector3.Dot(flatPos - pos, dir) + 1e-4f)
                {
                    pos = stepPos;
                    flags |= stepFlags | landFlags | (upFlags & CollisionFlags.Above);
                    tookStep = true;
                }
            }
            if (!tookStep)
            {
                pos = flatPos;
                flags |= flatFlags;
            }
        }

        // Settle: the requested fall, plus a probe that keeps a walker on the ground down slopes it could climb.
        float probe = wasGrounded ? 2f * SkinWidth + horizontal.Length() * MathF.Tan(MathF.Min(slopeLimit, 60f) * Quat.Deg2Rad) : 0f;
        float down = MathF.Max(0f, -vertical) + probe;
        if (vertical < 0f || (down > 0f && (flags & CollisionFlags.Below) == 0))
        {
            var beforeDown = pos;
            var settleFlags = CollisionFlags.None;
            Slide(physics, ref pos, new Vector3(0f, -down, 0f), r, hl, cosSlope, ref settleFlags, vertical: true);
            bool landed = (settleFlags & CollisionFlags.Below) != 0;
            // Walked off an edge: the ground probe is not movement, only what was asked for is.
            if (!landed && wasGrounded) pos.Y = MathF.Max(pos.Y, beforeDown.Y - MathF.Max(0f, -vertical));
            flags |= settleFlags;
        }

        physics.ClearMoverShapes();
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;

        t.Position = pos - offset;
        lastPosition = t.Position;
        lastRotation = t.Rotation;
        if (ownBody is not null) ownBody.Position = J.V(pos);
        if (movedInStep == physics.StepCount && Time.InFixedStep)
        {
            stepToPosition = lastPosition;
            stepToRotation = lastRotation;
        }
        return flags;
    }

    // The first move of a physics step starts from where the last step left the controller; if the game has put it
    // elsewhere since, from where it is now (a teleport is not drawn as a glide).
    void BeginStepMove(Transform t, int step)
    {
        if (movedInStep == step) return;
        var here = t.Position;
        if (movedInStep >= 0 && here == stepToPosition)
        {
            stepFromPosition = stepToPosition;
            stepFromRotation = stepToRotation;
        }
        else
        {
            stepFromPosition = here;
            stepFromRotation = t.Rotation;
        }
        movedInStep = step;
    }

    /// <summary>Places the controller, ignoring obstacles (use instead of writing the transform while it is grounded).</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        IsGrounded = false;
    }

    void Depenetrate(PhysicsWorld physics, ref Vector3 pos, float r, float hl)
    {
        for (int i = 0; i < 4; i++)
        {
            if (!physics.MoverPenetration(r, hl, pos, SkinWidth, out var push, out float depth)) return;
            pos += push * depth;
        }
    }

    void Slide(PhysicsWorld physics, ref Vector3 pos, Vector3 motion, float r, float hl, float cosSlope, ref CollisionFlags flags, bool vertical)
    {
        var remaining = motion;
        var firstDir = Vector3.Normalize(motion);
        for (int iter = 0; iter < 4; iter++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) return;
            var dir = remaining / len;
            // Never slide back against the requested motion.
            if (Vector3.Dot(dir, firstDir) <= 0f) return;
            if (!physics.SweepMover(r, hl, pos, dir, len + SkinWidth, out float dist, out var n))
            {
                pos += remaining;
                return;
            }
            float travel = MathF.Max(0f, dist - SkinWidth);
            pos += dir * travel;

            bool walkable = n.Y >= cosSlope - 1e-4f && n.Y > 0.01f;
            if (walkable) flags |= CollisionFlags.Below;
            else if (n.Y < -0.5f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;

            var left = dir * (len - travel);
            if (vertical && walkable && dir.Y < 0f) return; // standing: no sliding down gentle slopes

            var plane = n;
            if (!vertical && !walkable && n.Y > -0.5f)
            {
                // Too steep to climb: treat it as an upright wall.
                plane = new Vector3(n.X, 0f, n.Z);
                float pl = plane.Length();
                plane = pl > 1e-6f ? plane / pl : n;
            }
            remaining = left - plane * Vector3.Dot(left, plane);
        }
    }
}
