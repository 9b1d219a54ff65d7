using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tessar.Platform.Physics;

/// <summary>Cheap, exact early-outs for the character controller's queries. The library's general sweep and distance
/// searches cost a few microseconds a shape, and a walker mostly stands clear of the ground triangles under it or
/// moves along them; a plane or box test settles those cases without the search. A shape is only passed over when it
/// cannot change the answer. What the tests need of a shape is taken once, when a move gathers the shapes around it
/// (nothing it meets moves during the move), and serves every sweep and push of that move.</summary>
internal static class MoverCull
{
    const float Margin = 1e-3f;
    /// <summary>Half the slack the penetration test itself allows before it pushes.</summary>
    const float SkinTolerance = 0.5e-4f;

    /// <summary>A shape's box (only for a static body, whose box moves with it alone) and a triangle's plane.</summary>
    internal readonly struct Facts
    {
        public readonly bool HasBox, HasPlane;
        public readonly Vector3 Min, Max, Normal;
        public readonly float Offset;

        Facts(bool hasBox, Vector3 min, Vector3 max, bool hasPlane, Vector3 normal, float offset)
        {
            HasBox = hasBox;
            Min = min;
            Max = max;
            HasPlane = hasPlane;
            Normal = normal;
            Offset = offset;
        }

        public static Facts Of(RigidBodyShape shape)
        {
            bool hasBox = shape.RigidBody is { MotionType: MotionType.Static };
            var box = hasBox ? shape.WorldBoundingBox : default;
            var normal = Vector3.Zero;
            float offset = 0f;
            bool hasPlane = shape is TriangleShape triangle && Plane(triangle, out normal, out offset);
            return new Facts(hasBox, J.V(box.Min), J.V(box.Max), hasPlane, normal, offset);
        }
    }

    /// <summary>True when the capsule stands at least <paramref name="skin"/> clear of the shape, so no push is needed.</summary>
    public static bool Clear(in Facts shape, Vector3 centre, float radius, float halfLength, float skin)
    {
        var reach = new Vector3(radius + skin + Margin, radius + halfLength + skin + Margin, radius + skin + Margin);
        if (shape.HasBox && Disjoint(shape, centre - reach, centre + reach)) return true;
        if (!shape.HasPlane) return false;
        float side = Vector3.Dot(shape.Normal, centre) - shape.Offset;
        // The triangle is no nearer than its plane, and a capsule within a hair of the skin needs no push either.
        return MathF.Abs(side) - Extent(shape.Normal, radius, halfLength) >= skin - SkinTolerance;
    }

    /// <summary>True when a capsule swept from <paramref name="centre"/> along the unit <paramref name="dir"/> for
    /// <paramref name="distance"/> cannot reach the shape.</summary>
    public static bool Unreachable(in Facts shape, Vector3 centre, Vector3 dir, float distance, float radius, float halfLength)
    {
        var end = centre + dir * distance;
        var reach = new Vector3(radius + Margin, radius + halfLength + Margin, radius + Margin);
        if (shape.HasBox && Disjoint(shape, Vector3.Min(centre, end) - reach, Vector3.Max(centre, end) + reach)) return true;
        if (!shape.HasPlane) return false;
        // Wholly on one side of the triangle's plane: it must cross the gap to touch it.
        float side = Vector3.Dot(shape.Normal, centre) - shape.Offset;
        float gap = MathF.Abs(side) - Extent(shape.Normal, radius, halfLength);
        if (gap <= Margin) return false;
        float closing = side > 0f ? -Vector3.Dot(dir, shape.Normal) : Vector3.Dot(dir, shape.Normal);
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

    static bool Disjoint(in Facts box, Vector3 min, Vector3 max) =>
        box.Max.X < min.X || box.Min.X > max.X ||
        box.Max.Y < min.Y || box.Min.Y > max.Y ||
        box.Max.Z < min.Z || box.Min.Z > max.Z;
}
