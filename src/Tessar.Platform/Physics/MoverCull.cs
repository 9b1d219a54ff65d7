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

    /// <summary>A shape's box (only for a static body, whose box moves with it alone) and a triangle's plane and
    /// corners.</summary>
    internal readonly struct Facts
    {
        public readonly bool HasBox, HasPlane;
        public readonly Vector3 Min, Max, Normal;
        public readonly float Offset;
        public readonly Vector3 A, B, C;
        /// <summary>A static box's faces: its middle, its axes and half its size along them.</summary>
        public readonly bool HasFaces;
        public readonly Vector3 Middle, AxisX, AxisY, AxisZ, Half;

        Facts(bool hasBox, Vector3 min, Vector3 max, bool hasPlane, Vector3 normal, float offset, Vector3 a, Vector3 b, Vector3 c)
        {
            HasBox = hasBox;
            Min = min;
            Max = max;
            HasPlane = hasPlane;
            Normal = normal;
            Offset = offset;
            A = a;
            B = b;
            C = c;
        }

        public static Facts Of(RigidBodyShape shape)
        {
            bool hasBox = shape.RigidBody is { MotionType: MotionType.Static };
            var box = hasBox ? shape.WorldBoundingBox : default;
            var normal = Vector3.Zero;
            float offset = 0f;
            Vector3 a = default, b = default, c = default;
            bool hasPlane = shape is TriangleShape triangle && Plane(triangle, out normal, out offset, out a, out b, out c);
            var facts = new Facts(hasBox, J.V(box.Min), J.V(box.Max), hasPlane, normal, offset, a, b, c);
            // A box standing on its own static body sits at the body's pose.
            return hasBox && shape is OwnedBox owned && owned.RigidBody is { } body ? new Facts(facts, body, J.V(owned.Size) * 0.5f) : facts;
        }

        Facts(in Facts plain, Jitter2.Dynamics.RigidBody body, Vector3 half)
        {
            this = plain;
            var q = J.Q(body.Orientation);
            HasFaces = true;
            Middle = J.V(body.Position);
            AxisX = Vector3.Transform(Vector3.UnitX, q);
            AxisY = Vector3.Transform(Vector3.UnitY, q);
            AxisZ = Vector3.Transform(Vector3.UnitZ, q);
            Half = half;
        }
    }

    /// <summary>Where a capsule swept from <paramref name="centre"/> along the unit <paramref name="dir"/> first
    /// touches a triangle, worked out exactly when it lands on the triangle's face: nothing of the capsule can reach
    /// the plane before its nearest point does, so when that point meets the plane inside the triangle, that is the
    /// first touch. False (the general search must settle it) when it would meet the plane at or beyond an edge,
    /// moves along or away from the plane, or already reaches into it. The normal points back at the capsule.</summary>
    public static bool FaceHit(in Facts shape, Vector3 centre, Vector3 dir, float radius, float halfLength,
        out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (shape.HasFaces) return BoxFaceHit(shape, centre, dir, radius, halfLength, out distance, out normal);
        if (!shape.HasPlane) return false;
        var n = shape.Normal;
        float side = Vector3.Dot(n, centre) - shape.Offset;
        // Seen from the capsule's side.
        if (side < 0f)
        {
            n = -n;
            side = -side;
        }
        float closing = -Vector3.Dot(dir, n);
        if (closing < MinClosing) return false;
        float gap = side - Extent(n, radius, halfLength);
        if (gap < 0f) return false;
        float t = gap / closing;
        // The capsule's nearest point to the plane: the end of its axis nearer the plane, then a radius on.
        if (!Inside(shape, n, Touch(centre, dir, n, t, radius, halfLength))) return false;
        distance = t;
        normal = n;
        return true;
    }

    /// <summary>Where the capsule meets a plane of normal <paramref name="n"/> (facing it) after moving <paramref name="t"/>:
    /// the end of its axis nearer the plane, then a radius on.</summary>
    static Vector3 Touch(Vector3 centre, Vector3 dir, Vector3 n, float t, float radius, float halfLength) =>
        centre - (n.Y >= 0f ? halfLength : -halfLength) * Vector3.UnitY + dir * t - n * radius;

    // The same for a box: the capsule lands on one of the faces it is outside of, inside that face's rectangle. A box
    // lies wholly behind each of its faces' planes, so nothing of it can be touched sooner.
    static bool BoxFaceHit(in Facts box, Vector3 centre, Vector3 dir, float radius, float halfLength, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var rel = centre - box.Middle;
        for (int face = 0; face < 6; face++)
        {
            int axis = face >> 1;
            var n = axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ;
            if ((face & 1) != 0) n = -n;
            float half = axis == 0 ? box.Half.X : axis == 1 ? box.Half.Y : box.Half.Z;
            float closing = -Vector3.Dot(dir, n);
            if (closing < MinClosing) continue;
            float gap = Vector3.Dot(n, rel) - half - Extent(n, radius, halfLength);
            if (gap < 0f) continue;
            float t = gap / closing;
            var local = Touch(centre, dir, n, t, radius, halfLength) - box.Middle;
            // Within the face: inside the margin along both of the other axes.
            if (axis != 0 && MathF.Abs(Vector3.Dot(local, box.AxisX)) > box.Half.X - EdgeMargin) continue;
            if (axis != 1 && MathF.Abs(Vector3.Dot(local, box.AxisY)) > box.Half.Y - EdgeMargin) continue;
            if (axis != 2 && MathF.Abs(Vector3.Dot(local, box.AxisZ)) > box.Half.Z - EdgeMargin) continue;
            distance = t;
            normal = n;
            return true;
        }
        return false;
    }

    /// <summary>True when the capsule cannot touch the triangle before <paramref name="distance"/>: it must reach the
    /// triangle's plane first, and does so no sooner. Unlike <see cref="Unreachable"/>, no margin: meant for a
    /// distance already found exactly (a face landing), beside which a triangle in the same plane may only tie.</summary>
    public static bool NoSooner(in Facts shape, Vector3 centre, Vector3 dir, float distance, float radius, float halfLength)
    {
        if (!shape.HasPlane) return false;
        float side = Vector3.Dot(shape.Normal, centre) - shape.Offset;
        float gap = MathF.Abs(side) - Extent(shape.Normal, radius, halfLength);
        if (gap < 0f) return false;
        float closing = side > 0f ? -Vector3.Dot(dir, shape.Normal) : Vector3.Dot(dir, shape.Normal);
        return closing <= 0f || gap >= closing * distance;
    }

    /// <summary>A sweep that closes on a plane slower than this is left to the general search (a graze).</summary>
    const float MinClosing = 1e-3f;
    /// <summary>How far inside every edge a landing point must lie to be settled here: at an edge, a neighbour
    /// triangle (or the edge itself, for the round capsule) may be met first.</summary>
    const float EdgeMargin = 1e-3f;

    // Inside the triangle, at least the margin from every edge (its corners wound either way about the normal).
    static bool Inside(in Facts shape, Vector3 n, Vector3 p)
    {
        float ab = EdgeSide(shape.A, shape.B, n, p), bc = EdgeSide(shape.B, shape.C, n, p), ca = EdgeSide(shape.C, shape.A, n, p);
        return (ab >= EdgeMargin && bc >= EdgeMargin && ca >= EdgeMargin) || (ab <= -EdgeMargin && bc <= -EdgeMargin && ca <= -EdgeMargin);
    }

    // Signed distance of p from the edge's line within the plane (positive on the left, seen along the normal).
    static float EdgeSide(Vector3 from, Vector3 to, Vector3 n, Vector3 p)
    {
        var edge = to - from;
        float length = edge.Length();
        return length > 1e-9f ? Vector3.Dot(Vector3.Cross(edge, p - from), n) / length : 0f;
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

    static bool Plane(TriangleShape triangle, out Vector3 normal, out float offset, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        triangle.GetWorldVertices(out var ja, out var jb, out var jc);
        a = J.V(ja);
        b = J.V(jb);
        c = J.V(jc);
        var n = Vector3.Cross(b - a, c - a);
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
