using System.Numerics;
using Jitter2.LinearMath;
using Tessar.Platform.Rendering;

namespace Tessar.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>One fixed step: pick up what the game moved, apply forces, wheels and kinematic moves, integrate,
    /// copy the bodies back to their transforms, then deliver trigger and contact events.</summary>
    internal void Step(float dt)
    {
        if (disposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        try
        {
            Flush();
            PrepareBodies(dt);
            SyncStatics();
            SimulateWheels(dt);
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(dt, MultiThreaded);
            LibraryBytesAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
            WriteBackBodies();
            StepCount++;
        }
        catch (Exception e) when (!stepFailed)
        {
            // One broken scene must not stop the game; say it once, keep running.
            stepFailed = true;
            Log.Error($"The physics step failed: {e.GetType().Name}: {e.Message}");
        }
        RunTriggerPass();
        DeliverContacts();
    }

    /// <summary>Bytes the physics library itself allocated inside its steps (on this thread), so that our own
    /// allocations can be told apart from it.</summary>
    internal long LibraryBytesAllocated { get; private set; }

    void PrepareBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            PickUpTransform(rb);

            if (rb.movePositionSet || rb.moveRotationSet)
            {
                // What is not moved stays where the simulation has it (the transform may show a drawn in-between pose).
                var targetP = rb.movePositionSet ? rb.movePosition : TruePosition(rb);
                var targetQ = rb.moveRotationSet ? rb.moveRotation : J.Q(body.Orientation);
                rb.movePositionSet = rb.moveRotationSet = false;
                if (rb.IsKinematic)
                {
                    // Sweep there through velocity so that dynamic bodies in the way are pushed, then land exactly.
                    var comNow = J.V(body.Position);
                    var comTarget = targetP + Vector3.Transform(rb.com, targetQ);
                    body.Velocity = J.V((comTarget - comNow) / dt);
                    var dq = targetQ * Quaternion.Conjugate(J.Q(body.Orientation));
                    if (dq.W < 0) dq = -dq;
                    float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
                    var w = Vector3.Zero;
                    if (sinHalf > 1e-7f)
                    {
                        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
                        w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
                    }
                    body.AngularVelocity = J.V(w);
                    rb.hasMoveTarget = true;
                    rb.movePosition = targetP;
                    rb.moveRotation = targetQ;
                }
                else
                {
                    Teleport(rb, targetP, targetQ);
                }
            }

            if (rb.dampingStep != dt)
            {
                rb.dampingStep = dt;
                body.Damping = (StepDamping(rb.Drag, dt), StepDamping(rb.AngularDrag, dt));
            }

            if (rb.force != Vector3.Zero || rb.torque != Vector3.Zero)
            {
                if (!rb.IsKinematic)
                {
                    if (rb.force != Vector3.Zero) body.ApplyImpulse(J.V(rb.force * dt));
                    if (rb.torque != Vector3.Zero)
                    {
                        AddAngularImpulse(body, rb.torque * dt);
                        body.SetActivationState(true);
                    }
                }
                rb.force = rb.torque = Vector3.Zero;
            }
        }
    }

    /// <summary>The per-step velocity loss for a per-second drag: the velocity is divided by 1 + drag × dt.</summary>
    internal static float StepDamping(float drag, float dt)
    {
        if (drag <= 0f) return 0f;
        float k = drag * dt;
        return k / (1f + k);
    }

    /// <summary>Static colliders, character controllers and triggers follow their transforms.</summary>
    void SyncStatics()
    {
        for (int i = 0; i < statics.Count; i++) SyncStandalone(statics[i]);
    }

    internal static void SyncStandalone(Collider c)
    {
        var body = c.ownBody;
        if (body is null) return;
        var t = c.Transform;
        var p = t.Position;
        var q = t.Rotation;
        if (p == c.lastPosition && q == c.lastRotation) return;
        c.lastPosition = p;
        c.lastRotation = q;
        c.GetShapePose(out var sp, out var sq);
        body.Orientation = J.Q(sq);
        body.Position = J.V(sp);
    }

    void WriteBackBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            if (rb.hasMoveTarget)
            {
                rb.hasMoveTarget = false;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                body.Orientation = J.Q(rb.moveRotation);
                body.Position = J.V(rb.movePosition + Vector3.Transform(rb.com, rb.moveRotation));
                WriteTransform(rb, rb.movePosition, rb.moveRotation);
                rb.prevPosition = rb.currPosition;
                rb.prevRotation = rb.currRotation;
                rb.currPosition = rb.lastPosition;
                rb.currRotation = rb.lastRotation;
                continue;
            }
            if (rb.IsKinematic) continue;
            ref var data = ref body.Data;
            if (data.Position == rb.writtenBodyPosition && data.Orientation == rb.writtenBodyOrientation)
            {
                rb.prevPosition = rb.currPosition;
                rb.prevRotation = rb.currRotation;
                continue;
            }
            rb.writtenBodyPosition = data.Position;
            rb.writtenBodyOrientation = data.Orientation;
            var q = J.Q(data.Orientation);
            var p = J.V(data.Position) - Vector3.Transform(rb.com, q);
            WriteTransform(rb, p, q);
            rb.prevPosition = rb.currPosition;
            rb.prevRotation = rb.currRotation;
            rb.currPosition = rb.lastPosition;
            rb.currRotation = rb.lastRotation;
        }
        RestoreNestedBodies();
    }

    /// <summary>A dynamic body under another one (a ragdoll's limbs under its torso) is carried along when the outer
    /// body's transform is written after its own, or when it lay still and was skipped. Put every such body back on
    /// its simulated pose, outer ones first, so the next step does not take the carried pose for a move by the
    /// game. Bodies with no body above them cost one parent check.</summary>
    void RestoreNestedBodies()
    {
        for (int pass = 0; pass < 4; pass++)
        {
            bool moved = false;
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.IsKinematic || !HasBodyAbove(rb.Transform)) continue;
                var t = rb.Transform;
                if (t.Position == rb.lastPosition && t.Rotation == rb.lastRotation) continue;
                ref var data = ref rb.body!.Data;
                var q = J.Q(data.Orientation);
                WriteTransform(rb, J.V(data.Position) - Vector3.Transform(rb.com, q), q);
                rb.currPosition = rb.lastPosition;
                rb.currRotation = rb.lastRotation;
                moved = true;
            }
            if (!moved) return;
        }
    }

    static bool HasBodyAbove(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            var comps = p.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { IsSimulated: true }) return true;
        }
        return false;
    }

    static void WriteTransform(Rigidbody rb, Vector3 p, Quaternion q)
    {
        var t = rb.Transform;
        if (t.Parent is null) t.SetLocalPositionAndRotation(p, q);
        else t.SetPositionAndRotation(p, q);
        // Read back: what the transform reports is what the next step compares against.
        rb.lastPosition = t.Position;
        rb.lastRotation = t.Rotation;
    }

    bool InterpolationActive => InterpolateWhenDrawing && Engine.Renderer is not NullRenderBackend;

    /// <summary>Before drawing: toggles and fills the collider view, and shows dynamic bodies between their last
    /// two physics poses (<paramref name="alpha"/> of the way from the older one) when a window draws. The drawn
    /// poses are for the eye only: <see cref="EndDrawing"/> puts the simulated ones back.</summary>
    internal void Interpolate(float alpha)
    {
        if (disposed) return;
        drawing = true;
        if (DebugViewKey != Key.None && Engine.Input.KeyPressed(DebugViewKey)) Engine.Debug.Enabled = !Engine.Debug.Enabled;
        if (Engine.Debug.Enabled) DrawDebug(Engine.Debug);
        if (!InterpolationActive) return;
        alpha = Math.Clamp(alpha, 0f, 1f);
        DrawControllersBetweenSteps(alpha);
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic || !rb.Interpolate) continue;
            if (rb.prevPosition == rb.currPosition && rb.prevRotation == rb.currRotation) continue;
            var p = Vector3.Lerp(rb.prevPosition, rb.currPosition, alpha);
            var q = Quaternion.Slerp(rb.prevRotation, rb.currRotation, alpha);
            var t = rb.Transform;
            drawnPoses.Add(new DrawnPose
            {
                Body = rb,
                LocalPosition = t.LocalPosition,
                LocalRotation = t.LocalRotation,
                LastPosition = rb.lastPosition,
                LastRotation = rb.lastRotation,
            });
            WriteTransform(rb, p, q);
        }
    }

    /// <summary>Controllers moved in the last physics step are drawn between their poses before and after it. Unlike a
    /// body's, the drawn pose is only lent for the drawing: <see cref="EndDrawing"/> puts the true one back, so the
    /// game and the next step never see it.</summary>
    void DrawControllersBetweenSteps(float alpha)
    {
        int lastStep = StepCount - 1;
        for (int i = 0; i < controllers.Count; i++)
        {
            var cc = controllers[i];
            if (cc.movedInStep != lastStep || lastStep < 0) continue;
            var t = cc.Transform;
            // Moved by the game since the step: drawn where it is.
            if (t.Position != cc.stepToPosition || t.Rotation != cc.stepToRotation) continue;
            if (cc.stepFromPosition == cc.stepToPosition && cc.stepFromRotation == cc.stepToRotation) continue;
            cc.heldLocalPosition = t.LocalPosition;
            cc.heldLocalRotation = t.LocalRotation;
            t.SetPositionAndRotation(Vector3.Lerp(cc.stepFromPosition, cc.stepToPosition, alpha),
                Quaternion.Slerp(cc.stepFromRotation, cc.stepToRotation, alpha));
            drawnControllers.Add(cc);
        }
    }

    readonly List<CharacterController> drawnControllers = new();

    /// <summary>After drawing: every body and controller shown at an in-between pose goes back to its true one, bit for
    /// bit, so the game reads the same poses in a window as headless and a window run can be replayed without one.</summary>
    internal void EndDrawing()
    {
        drawing = false;
        for (int i = drawnPoses.Count - 1; i >= 0; i--)
        {
            var drawn = drawnPoses[i];
            var rb = drawn.Body;
            if (!rb.IsDestroyed) rb.Transform.RestoreLocal(drawn.LocalPosition, drawn.LocalRotation);
            rb.lastPosition = drawn.LastPosition;
            rb.lastRotation = drawn.LastRotation;
        }
        drawnPoses.Clear();
        for (int i = drawnControllers.Count - 1; i >= 0; i--)
        {
            var cc = drawnControllers[i];
            if (cc.State == ComponentState.Destroyed) continue;
            cc.Transform.RestoreLocal(cc.heldLocalPosition, cc.heldLocalRotation);
        }
        drawnControllers.Clear();
    }

    struct DrawnPose
    {
        public Rigidbody Body;
        public Vector3 LocalPosition, LastPosition;
        public Quaternion LocalRotation, LastRotation;
    }

    readonly List<DrawnPose> drawnPoses = new();
}
