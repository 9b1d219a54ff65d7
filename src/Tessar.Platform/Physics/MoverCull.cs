using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tessar.Platform.Physics;

/// <summary>Cheap, exact early-outs for the character controller's queries. The library's general sweep and distance
/// searches cost a few microseconds a shape, and a walker mostly stands clear of the ground triangles under it or
/// moves along them; a plane or box test settles those cases without the search. A shape is only passed over when it
/// cannot change the answer.</summary>
internal static class MoverCull
{
    const float Margin = 1e-3f;
    /// <summary>Half the slack the penetration test itself allows before it pushes.</summary>
    const float SkinTolerance = 0.5e-4f;

    /// <summary>True when the capsule stands at least <paramref name="skin"/> clear of the shape, so no push is needed.</summary>
    public static bool Clear(RigidBodyShape shape, Vector3 centre, float radius, float halfLength, float skin)
    {
        var reach = new Vector3(radius + skin + Margin, radius + halfLength + skin + Margin, radius + skin + Margin);
        if (IsStatic(shape) && Disjoint(shape.WorldBoundingBox, centre - reach, centre + reach)) return true;
        if (shape is not TriangleShape triangle || !Plane(triangle, out var normal, out float offset)) return false;
        float side = Vector3.Dot(normal, centre) - offset;
        // The triangle is no nearer than its plane, and a capsule within a hair of the skin needs no push either.
        return MathF.Abs(side) - Extent(normal, radius, halfLength) >= skin - SkinTolerance;
    }

    /// <summary>True when a capsule swept from <paramref name="centre"/> along the unit <paramref name="dir"/> for
    /// <paramref name="distance"/> cannot reach the shape.</summary>
    public static bool Unreachable(RigidBodyShape shape, Vector3 centre, Vector3 dir, float distance, float radius, float halfLength)
    {
        var end = centre + dir * distance;
        var reach = new Vector3(radius + Margin, radius + halfLength + Margin, radius + Margin);
        if (IsStatic(shape) && Disjoint(shape.WorldBoundingBox, Vector3.Min(centre, end) - reach, Vector3.Max(centre, end) + reach))
            return true;
        if (shape is not TriangleShape triangle || !Plane(triangle, out var normal, out float offset)) return false;
        // Wholly on one side of the triangle's plane: it must cross the gap to touch it.
        float side = Vector3.Dot(normal, centre) - offset;
        float gap = MathF.Abs(side) - Extent(normal, radius, halfLength);
        if (gap <= Margin) return false;
        float closing = side > 0f ? -Vector3.Dot(dir, normal) : Vector3.Dot(dir, normal);
        return closing <= 0f || gap > closing * distance + Margin;
    }

    // How far an upright capsule reaches along a unit normal.
    static float Extent(Vector3 normal, float radius, float halfLength) => radius + halfLength * MathF.Abs(normal.Y);

    static bool Plane(TriangleShape triangle, out Vector3 normal, out float offset)
    {
        triangle.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = J.V(ja);
        var n = Vector3.Cross(J.V(jb) - a, J.V(jc) - a);
        float length = n.Length();
        if (!(length > 1e-9f))
        {
            normal = default;
            offset = 0f;
            return false;
        }
        normal = n / length;
        offset = Vector3.Dot(normal, a);
        return true;
    }

    // A static body's box is only moved with the body, so it is always current.
    static bool IsStatic(RigidBodyShape shape) => shape.RigidBody is { MotionType: MotionType.Static };

    static bool Disjoint(in JBoundingBox box, Vector3 min, Vector3 max) =>
        box.Max.X < min.X || box.Min.X > max.X ||
        box.Max.Y < min.Y || box.Min.Y > max.Y ||
        box.Max.Z < min.Z || box.Min.Z > max.Z;
}
