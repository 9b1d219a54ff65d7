/*
 * Draws the physics world as coloured wire lines for debugging. DrawDebug walks the colliders,
 * then the wheels, and picks each one's colour from its present state. DrawCollider turns a
 * collider into lines according to its type, and DrawCapsule and DrawCircle build the round
 * outlines from straight pieces. A triangle count is handed by reference from collider to
 * collider, so all meshes draw on one budget.
 */
using System.Numerics;
using Tessar.Platform.Rendering;

namespace Tessar.Platform.Physics;

public sealed partial class PhysicsWorld
{
    static readonly Color StaticColour = new(0.6f, 0.6f, 0.6f);
    static readonly Color DynamicColour = new(0.2f, 0.9f, 0.3f);
    static readonly Color SleepingColour = new(0.2f, 0.5f, 0.3f);
    static readonly Color KinematicColour = new(0.3f, 0.6f, 1f);
    static readonly Color TriggerColour = new(1f, 0.85f, 0.1f);
    static readonly Color ControllerColour = new(0.9f, 0.4f, 1f);
    static readonly Color WheelGroundedColour = new(0.1f, 1f, 0.9f);
    static readonly Color WheelAirColour = new(1f, 0.3f, 0.2f);

    /// <summary>At most this many mesh triangles are outlined per frame, so big ground meshes stay cheap to show.</summary>
    public int DebugMaxTriangles { get; set; } = 4000;

    /// <summary>Outlines every collider (grey static, green dynamic, blue kinematic, yellow trigger, violet
    /// controller) and every wheel's suspension ray (cyan on the ground, red in the air).</summary>
    void DrawDebug(DebugDraw draw)
    {
        // Starts at zero on each call; meshes early in the list use the budget first, and once it
        // is spent later ones get no outline.
        int triangles = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            Color colour;
            // The first match wins: a trigger is yellow even on a body, and a kinematic body is
            // blue without its sleep state being asked.
            if (c.IsTrigger) colour = TriggerColour;
            else if (c is CharacterController) colour = ControllerColour;
            else if (c.owner is { } rb) colour = rb.IsKinematic ? KinematicColour : rb.IsSleeping ? SleepingColour : DynamicColour;
            else colour = StaticColour;
            DrawCollider(draw, c, colour, ref triangles);
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsActiveAndEnabled) continue;
            var colour = w.IsGrounded ? WheelGroundedColour : WheelAirColour;
            draw.Line(w.debugMount, w.debugEnd, colour);
            w.GetWorldPose(out var p, out var q);
            var axle = Vector3.Transform(Vector3.UnitX, q);
            DrawCircle(draw, p, axle, Vector3.Transform(Vector3.UnitY, q), w.Radius, colour);
        }
    }

    void DrawCollider(DebugDraw draw, Collider c, Color colour, ref int triangles)
    {
        var scale = Collider.AbsScale(c.Transform);
        c.GetShapePose(out var p, out var q);
        switch (c)
        {
            case BoxCollider box:
                // Rotation comes before translation because vectors multiply from the left; the
                // matrix holds no scale, so the size carries it.
                draw.WireBox(Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p), box.Size * scale, colour);
                break;
            case SphereCollider sphere:
                draw.WireSphere(p, sphere.WorldRadius(scale), colour, 12);
                break;
            case CapsuleCollider capsule:
            {
                // The length axis is the pose's local Y whatever Direction says, so the pose must
                // already include that turn.
                var axis = Vector3.Transform(Vector3.UnitY, q);
                float along = capsule.Direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
                float across = capsule.Direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
                float r = capsule.Radius * across;
                // Height includes the round caps, so this is half the straight part: height 2 and
                // radius 0.5 at scale 1 give 0.5. A height of 0.8 would give -0.1, held at 0,
                // which draws a sphere's outline.
                float half = MathF.Max(0f, capsule.Height * along * 0.5f - r);
                DrawCapsule(draw, p, q, axis, r, half, colour);
                break;
            }
            case CharacterController cc:
                // Drawn upright and unscaled: the object's rotation and scale are left out.
                DrawCapsule(draw, p, Quaternion.Identity, Vector3.UnitY, cc.Radius, MathF.Max(0f, cc.Height * 0.5f - cc.Radius), colour);
                break;
            case MeshCollider mesh:
            {
                var m = c.Transform.LocalToWorld;
                var v = mesh.Vertices;
                var idx = mesh.Indices;
                // Leftover indices that make no full triangle are ignored: 7 indices give two
                // triangles. The count also rises for triangles skipped below, so bad indices use
                // up budget too.
                for (int t = 0; t + 2 < idx.Count && triangles < DebugMaxTriangles; t += 3, triangles++)
                {
                    int ia = idx[t], ib = idx[t + 1], ic = idx[t + 2];
                    // The cast turns a negative index into a huge number, so one comparison
                    // catches both ends.
                    if ((uint)ia >= (uint)v.Count || (uint)ib >= (uint)v.Count || (uint)ic >= (uint)v.Count) continue;
                    var a = Vector3.Transform(v[ia], m);
                    var b = Vector3.Transform(v[ib], m);
                    var d = Vector3.Transform(v[ic], m);
                    draw.Line(a, b, colour);
                    draw.Line(b, d, colour);
                    draw.Line(d, a, colour);
                }
                break;
            }
        }
    }

    /// <summary>
    /// Expects half without the caps, and axis as the local Y of q, so that the side lines stand
    /// square to it.
    /// </summary>
    static void DrawCapsule(DebugDraw draw, Vector3 centre, Quaternion q, Vector3 axis, float radius, float half, Color colour)
    {
        var top = centre + axis * half;
        var bottom = centre - axis * half;
        var x = Vector3.Transform(Vector3.UnitX, q);
        var z = Vector3.Transform(Vector3.UnitZ, q);
        DrawCircle(draw, top, axis, x, radius, colour);
        DrawCircle(draw, bottom, axis, x, radius, colour);
        draw.Line(top + x * radius, bottom + x * radius, colour);
        draw.Line(top - x * radius, bottom - x * radius, colour);
        draw.Line(top + z * radius, bottom + z * radius, colour);
        draw.Line(top - z * radius, bottom - z * radius, colour);
        draw.Line(top, top + axis * radius, colour);
        draw.Line(bottom, bottom - axis * radius, colour);
    }

    static void DrawCircle(DebugDraw draw, Vector3 centre, Vector3 normal, Vector3 start, float radius, Color colour, int segments = 16)
    {
        // Removes the part of start along the normal, leaving a unit spoke in the circle's plane.
        // The normal must have length one, and start must not be parallel to it, or the result is
        // not a number.
        var u = Vector3.Normalize(start - normal * Vector3.Dot(start, normal));
        var w = Vector3.Cross(normal, u);
        var prev = centre + u * radius;
        for (int i = 1; i <= segments; i++)
        {
            // The last step is a full turn, which closes the ring; 16 segments step by 22.5
            // degrees.
            float a = i * MathF.Tau / segments;
            var next = centre + (u * MathF.Cos(a) + w * MathF.Sin(a)) * radius;
            draw.Line(prev, next, colour);
            prev = next;
        }
    }
}
