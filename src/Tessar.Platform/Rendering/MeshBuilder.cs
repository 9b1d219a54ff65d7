using System.Numerics;

namespace Tessar.Platform.Rendering;

/// <summary>Builds flat-shaded low-poly meshes from triangles, quads and simple solids (road pieces, limbs, props).
/// Every face gets its own vertices and face normal. Corners given to <see cref="AddTriangle(Vector3,Vector3,Vector3)"/>
/// and <see cref="AddQuad(Vector3,Vector3,Vector3,Vector3)"/> run clockwise seen from the front; the overloads with a
/// <c>facing</c> direction fix the order for you.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colors = new();
    readonly List<int> indices = new();
    // Every box added, in output space, with where its six faces start: faces wholly inside another box can be left
    // out of a solid mesh (see ToSolidMesh).
    readonly List<BoxRecord> boxes = new();

    readonly record struct BoxRecord(Matrix4x4 ToUnit, Vector3 Min, Vector3 Max, int FirstIndex);

    /// <summary>Colour of the faces added next.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Applied to everything added next (identity by default).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>For a far, simpler mesh: boxes, spheres, cylinders and capsules whose longest side (after the
    /// transform) is shorter than this are left out (0 keeps all).</summary>
    public float MinSolidSize { get; set; }

    /// <summary>For a far, simpler mesh: round solids get at most this many sides around (0: as many as asked)...</summary>
    public int MaxRoundSides { get; set; }

    /// <summary>...when their longest side (after the transform) is shorter than this (0: whatever their size). Big
    /// round shapes keep their sides: their outline is what a far view still shows.</summary>
    public float CoarseSolidSize { get; set; }

    public int VertexCount => vertices.Count;
    public int TriangleCount => indices.Count / 3;

    public void Clear()
    {
        vertices.Clear(); normals.Clear(); colors.Clear(); indices.Clear(); boxes.Clear();
    }

    public MeshBuilder WithColor(Color color) { Color = color; return this; }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c) => AddTriangle(a, b, c, Color);

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        var n = Mesh.FaceNormal(a, b, c);
        int i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(color); colors.Add(color); colors.Add(color);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
    }

    /// <summary>A triangle turned so that its front faces <paramref name="facing"/>.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 facing)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0) (b, c) = (c, b);
        AddTriangle(a, b, c);
    }

    /// <summary>A quad a-b-c-d (corners in order around it, clockwise seen from the front).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var ta = Vector3.Transform(a, Transform);
        var tb = Vector3.Transform(b, Transform);
        var tc = Vector3.Transform(c, Transform);
        var td = Vector3.Transform(d, Transform);
        var n1 = Mesh.FaceNormal(ta, tb, tc);
        var n2 = Mesh.FaceNormal(ta, tc, td);
        if (Vector3.Dot(n1, n2) < 0.9999f)
        {
            // Not flat: two faces, each with its own normal.
            AddTriangle(a, b, c);
            AddTriangle(a, c, d);
            return;
        }
        // A flat quad shares its four corners between its two triangles (fewer vertices to shade).
        int i = vertices.Count;
        vertices.Add(ta); vertices.Add(tb); vertices.Add(tc); vertices.Add(td);
        for (int k = 0; k < 4; k++) { normals.Add(n1); colors.Add(Color); }
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i); indices.Add(i + 2); indices.Add(i + 3);
    }

    /// <summary>A quad (corners in order around it, either way round) turned to face <paramref name="facing"/>.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0) (b, d) = (d, b);
        AddQuad(a, b, c, d);
    }

    /// <summary>A convex polygon (corners in order around it) turned to face <paramref name="facing"/>. A flat one
    /// shares its corners between its triangles, as a flat quad does.</summary>
    public void AddPolygon(ReadOnlySpan<Vector3> corners, Vector3 facing)
    {
        if (corners.Length < 3) return;
        var n = Mesh.FaceNormal(Vector3.Transform(corners[0], Transform), Vector3.Transform(corners[1], Transform), Vector3.Transform(corners[2], Transform));
        var f = Vector3.TransformNormal(facing, Transform);
        bool reversed = Vector3.Dot(n, f) < 0;
        if (reversed) n = -n;
        bool flat = true;
        for (int i = 2; i + 1 < corners.Length && flat; i++)
        {
            var m = Mesh.FaceNormal(Vector3.Transform(corners[0], Transform), Vector3.Transform(corners[i], Transform), Vector3.Transform(corners[i + 1], Transform));
            flat = Vector3.Dot(reversed ? -m : m, n) > 0.9999f;
        }
        if (!flat)
        {
            for (int i = 1; i + 1 < corners.Length; i++) AddTriangle(corners[0], corners[i], corners[i + 1], facing);
            return;
        }
        int first = vertices.Count;
        for (int i = 0; i < corners.Length; i++)
        {
            vertices.Add(Vector3.Transform(corners[i], Transform));
            normals.Add(n);
            colors.Add(Color);
        }
        // Corners are cut off in rounds, every other one each round, so the cuts are short chords near the rim: a fan
        // from one corner is all long slivers, and a software rasteriser shades the pixels along every edge once for
        // each triangle touching them.
        Span<int> ring = corners.Length <= 128 ? stackalloc int[corners.Length] : new int[corners.Length];
        for (int i = 0; i < ring.Length; i++) ring[i] = first + i;
        int count = ring.Length;
        while (count > 3)
        {
            int kept = 0, i = 0;
            for (; i + 2 <= count; i += 2)
            {
                PolygonTriangle(ring[i], ring[i + 1], ring[(i + 2) % count], reversed);
                ring[kept++] = ring[i];
            }
            if (i < count) ring[kept++] = ring[i];
            count = kept;
        }
        if (count == 3) PolygonTriangle(ring[0], ring[1], ring[2], reversed);
    }

    void PolygonTriangle(int a, int b, int c, bool reversed)
    {
        indices.Add(a);
        indices.Add(reversed ? c : b);
        indices.Add(reversed ? b : c);
    }

    /// <summary>A box with its centre, full size and rotation.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        if (MinSolidSize > 0f)
        {
            float longest = MathF.Max(Scaled(Vector3.Transform(Vector3.UnitX, rotation) * size.X),
                MathF.Max(Scaled(Vector3.Transform(Vector3.UnitY, rotation) * size.Y), Scaled(Vector3.Transform(Vector3.UnitZ, rotation) * size.Z)));
            if (longest < MinSolidSize) return;
        }
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            p[i] = center + Vector3.Transform(local, rotation);
        }
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        // The box's own frame in output space (centre and half axes), inverted: a point is inside when all three of
        // its coordinates there lie within (-1, 1).
        var frame = new Matrix4x4(
            r.X * h.X, r.Y * h.X, r.Z * h.X, 0,
            u.X * h.Y, u.Y * h.Y, u.Z * h.Y, 0,
            f.X * h.Z, f.Y * h.Z, f.Z * h.Z, 0,
            center.X, center.Y, center.Z, 1) * Transform;
        int firstIndex = indices.Count, firstVertex = vertices.Count;
        AddQuad(p[1], p[3], p[7], p[5], r);   // +X
        AddQuad(p[0], p[4], p[6], p[2], -r);  // -X
        AddQuad(p[2], p[6], p[7], p[3], u);   // +Y
        AddQuad(p[0], p[1], p[5], p[4], -u);  // -Y
        AddQuad(p[4], p[5], p[7], p[6], f);   // +Z
        AddQuad(p[0], p[2], p[3], p[1], -f);  // -Z
        // A degenerate box (a zero size) hides nothing and its faces may have been split; it is not recorded.
        if (indices.Count - firstIndex != 36 || !Matrix4x4.Invert(frame, out var toUnit)) return;
        Vector3 min = vertices[firstVertex], max = min;
        for (int i = firstVertex + 1; i < vertices.Count; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        boxes.Add(new BoxRecord(toUnit, min, max, firstIndex));
    }

    public void AddBox(Vector3 center, Vector3 size) => AddBox(center, size, Quaternion.Identity);

    /// <summary>A wedge (ramp): full bottom, rising from the -Z edge to the top of the +Z face.</summary>
    public void AddWedge(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        var b0 = center + new Vector3(-h.X, -h.Y, -h.Z);
        var b1 = center + new Vector3(h.X, -h.Y, -h.Z);
        var b2 = center + new Vector3(h.X, -h.Y, h.Z);
        var b3 = center + new Vector3(-h.X, -h.Y, h.Z);
        var t2 = center + new Vector3(h.X, h.Y, h.Z);
        var t3 = center + new Vector3(-h.X, h.Y, h.Z);
        AddQuad(b0, b1, b2, b3, -Vector3.UnitY);                          // bottom
        AddQuad(b3, b2, t2, t3, Vector3.UnitZ);                           // back wall
        AddQuad(b0, b1, t2, t3, new Vector3(0, size.Z, -size.Y));         // slope
        AddTriangle(b1, b2, t2, Vector3.UnitX);                           // sides
        AddTriangle(b0, b3, t3, -Vector3.UnitX);
    }

    /// <summary>A cylinder or truncated cone between two points (a limb, a pole, a wheel); radius 0 at one end makes
    /// a cone. Without <paramref name="bottomCap"/> (or <paramref name="topCap"/>) that end stays open: for an end
    /// that sits on or inside another solid, where its cap could never be seen.</summary>
    public void AddCylinder(Vector3 bottom, Vector3 top, float bottomRadius, float topRadius, int sides = 12, bool caps = true,
        bool bottomCap = true, bool topCap = true)
    {
        var axis = top - bottom;
        if (axis.LengthSquared() < 1e-12f) return;
        float longest = Simplifies ? MathF.Max(Scaled(axis), 2f * MathF.Max(bottomRadius, topRadius) * MaxScale()) : 0f;
        if (longest < MinSolidSize) return;
        sides = Rounded(sides, longest);
        var dir = Vector3.Normalize(axis);
        var side = Vector3.Normalize(Vector3.Cross(MathF.Abs(dir.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, dir));
        var other = Vector3.Cross(dir, side);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var r0 = side * MathF.Cos(a0) + other * MathF.Sin(a0);
            var r1 = side * MathF.Cos(a1) + other * MathF.Sin(a1);
            var p0 = bottom + r0 * bottomRadius;
            var p1 = bottom + r1 * bottomRadius;
            var q0 = top + r0 * topRadius;
            var q1 = top + r1 * topRadius;
            var outward = (r0 + r1) * 0.5f;
            if (topRadius <= 1e-6f) AddTriangle(p0, p1, top, outward);
            else if (bottomRadius <= 1e-6f) AddTriangle(bottom, q1, q0, outward);
            else AddQuad(p0, p1, q1, q0, outward);
        }
        if (!caps) return;
        // Each cap is one flat polygon on the rim's corners: fewer triangles than a fan from the centre.
        Span<Vector3> rim = sides <= 64 ? stackalloc Vector3[sides] : new Vector3[sides];
        if (bottomCap && bottomRadius > 1e-6f)
        {
            for (int i = 0; i < sides; i++) rim[i] = bottom + (side * MathF.Cos(i * MathF.Tau / sides) + other * MathF.Sin(i * MathF.Tau / sides)) * bottomRadius;
            AddPolygon(rim, -dir);
        }
        if (topCap && topRadius > 1e-6f)
        {
            for (int i = 0; i < sides; i++) rim[i] = top + (side * MathF.Cos(i * MathF.Tau / sides) + other * MathF.Sin(i * MathF.Tau / sides)) * topRadius;
            AddPolygon(rim, dir);
        }
    }

    /// <summary>A low-poly sphere (latitude bands).</summary>
    public void AddSphere(Vector3 center, float radius, int slices = 12, int stacks = 8)
    {
        float longest = Simplifies ? 2f * radius * MaxScale() : 0f;
        if (longest < MinSolidSize) return;
        int rounded = Rounded(slices, longest);
        if (rounded < slices) stacks = stacks * rounded / slices;
        stacks = Math.Max(2, stacks);
        slices = rounded;
        for (int s = 0; s < stacks; s++)
        {
            float t0 = MathF.PI * s / stacks, t1 = MathF.PI * (s + 1) / stacks;
            for (int i = 0; i < slices; i++)
            {
                float a0 = MathF.Tau * i / slices, a1 = MathF.Tau * (i + 1) / slices;
                var p00 = center + Spherical(t0, a0) * radius;
                var p01 = center + Spherical(t0, a1) * radius;
                var p10 = center + Spherical(t1, a0) * radius;
                var p11 = center + Spherical(t1, a1) * radius;
                var outward = Spherical((t0 + t1) * 0.5f, (a0 + a1) * 0.5f);
                if (s == 0) AddTriangle(p00, p10, p11, outward);
                else if (s == stacks - 1) AddTriangle(p00, p01, p10, outward);
                else AddQuad(p00, p01, p11, p10, outward);
            }
        }
    }

    /// <summary>A capsule along Y: total height and radius, centred on <paramref name="center"/>.</summary>
    public void AddCapsule(Vector3 center, float height, float radius, int slices = 12, int capStacks = 3)
    {
        float longest = Simplifies ? MathF.Max(height, 2f * radius) * MaxScale() : 0f;
        if (longest < MinSolidSize) return;
        slices = Rounded(slices, longest);
        capStacks = Math.Max(1, capStacks);
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rings = 2 * (capStacks + 1);
        for (int j = 0; j + 1 < rings; j++)
        {
            for (int i = 0; i < slices; i++)
            {
                float a0 = MathF.Tau * i / slices, a1 = MathF.Tau * (i + 1) / slices;
                var p00 = CapsuleRing(j, a0);
                var p01 = CapsuleRing(j, a1);
                var p10 = CapsuleRing(j + 1, a0);
                var p11 = CapsuleRing(j + 1, a1);
                var mid = (p00 + p01 + p10 + p11) * 0.25f;
                var axisPoint = new Vector3(center.X, Math.Clamp(mid.Y, center.Y - half, center.Y + half), center.Z);
                var outward = mid - axisPoint;
                if (j == 0) AddTriangle(p00, p10, p11, outward);
                else if (j + 2 == rings) AddTriangle(p00, p01, p10, outward);
                else AddQuad(p00, p01, p11, p10, outward);
            }
        }

        // Rings 0..capStacks are the top hemisphere (pole to equator), the rest the bottom one.
        Vector3 CapsuleRing(int j, float a)
        {
            bool topHalf = j <= capStacks;
            int k = topHalf ? j : j - capStacks - 1;
            float t = MathF.PI * 0.5f * k / capStacks + (topHalf ? 0f : MathF.PI * 0.5f);
            return center + Spherical(t, a) * radius + new Vector3(0, topHalf ? half : -half, 0);
        }
    }

    bool Simplifies => MinSolidSize > 0f || MaxRoundSides > 0;

    /// <summary>The sides a round solid of this size gets.</summary>
    int Rounded(int sides, float longest) =>
        Math.Max(3, MaxRoundSides > 0 && (CoarseSolidSize <= 0f || longest < CoarseSolidSize) ? Math.Min(sides, MaxRoundSides) : sides);

    /// <summary>The length of a direction in the builder's space once transformed to the output.</summary>
    float Scaled(Vector3 d) => Vector3.TransformNormal(d, Transform).Length();

    float MaxScale() => MathF.Max(Scaled(Vector3.UnitX), MathF.Max(Scaled(Vector3.UnitY), Scaled(Vector3.UnitZ)));

    // Polar angle t from +Y, azimuth a in the XZ plane.
    static Vector3 Spherical(float t, float a) => new(MathF.Sin(t) * MathF.Cos(a), MathF.Cos(t), MathF.Sin(t) * MathF.Sin(a));

    /// <summary>Adds another mesh's triangles, transformed, optionally tinted.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        var v = mesh.Vertices;
        var c = mesh.Colors;
        var idx = mesh.Indices;
        var saved = Transform;
        Transform = transform * saved;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var color = c.Length > 0 ? c[idx[t]] : Color.White;
            if (tint is { } k) color *= k;
            AddTriangle(v[idx[t]], v[idx[t + 1]], v[idx[t + 2]], color);
        }
        Transform = saved;
    }

    /// <summary>A mesh for an opaque solid: the faces of a box that lie wholly inside another box added to this
    /// builder are left out, as no view can see them (a sleeve's end inside the forearm, a post's foot inside its
    /// base). The outer surface, and so the bounds, stay as <see cref="ToMesh"/> makes them. Not for see-through
    /// meshes, whose inner faces show.</summary>
    public Mesh ToSolidMesh(string name = "Mesh")
    {
        if (boxes.Count < 2) return ToMesh(name);
        var dropped = new bool[indices.Count / 3];
        int droppedCount = 0;
        Span<Vector3> corners = stackalloc Vector3[6];
        for (int bi = 0; bi < boxes.Count; bi++)
        {
            var box = boxes[bi];
            for (int face = 0; face < 6; face++)
            {
                int t0 = box.FirstIndex / 3 + face * 2;
                // A face's corners: the three of its first triangle and the odd one of its second.
                corners[0] = vertices[indices[t0 * 3]];
                corners[1] = vertices[indices[t0 * 3 + 1]];
                corners[2] = vertices[indices[t0 * 3 + 2]];
                corners[3] = vertices[indices[t0 * 3 + 5]];
                if (!InsideAnotherBox(bi, corners[..4])) continue;
                dropped[t0] = dropped[t0 + 1] = true;
                droppedCount += 2;
            }
        }
        if (droppedCount == 0) return ToMesh(name);

        // Keep the triangles left and the vertices they use, in their order.
        var remap = new int[vertices.Count];
        Array.Fill(remap, -1);
        var v = new List<Vector3>(vertices.Count);
        var n = new List<Vector3>(vertices.Count);
        var c = new List<Color>(vertices.Count);
        var idx = new List<int>(indices.Count - droppedCount * 3);
        for (int t = 0; t < dropped.Length; t++)
        {
            if (dropped[t]) continue;
            for (int k = 0; k < 3; k++)
            {
                int old = indices[t * 3 + k];
                if (remap[old] < 0)
                {
                    remap[old] = v.Count;
                    v.Add(vertices[old]); n.Add(normals[old]); c.Add(colors[old]);
                }
                idx.Add(remap[old]);
            }
        }
        return Create(name, v, idx, c, n);
    }

    /// <summary>True when every corner lies strictly inside one box other than box <paramref name="self"/> (a face
    /// on another box's surface is not hidden by it). A convex box holding every corner holds the whole face.</summary>
    bool InsideAnotherBox(int self, ReadOnlySpan<Vector3> corners)
    {
        const float Inside = 1f - 1e-4f;
        Vector3 min = corners[0], max = corners[0];
        for (int k = 1; k < corners.Length; k++)
        {
            min = Vector3.Min(min, corners[k]);
            max = Vector3.Max(max, corners[k]);
        }
        for (int bi = 0; bi < boxes.Count; bi++)
        {
            var box = boxes[bi];
            if (bi == self || min.X < box.Min.X || min.Y < box.Min.Y || min.Z < box.Min.Z || max.X > box.Max.X || max.Y > box.Max.Y || max.Z > box.Max.Z) continue;
            var toUnit = box.ToUnit;
            bool all = true;
            for (int k = 0; k < corners.Length && all; k++)
            {
                var q = Vector3.Transform(corners[k], toUnit);
                all = MathF.Abs(q.X) < Inside && MathF.Abs(q.Y) < Inside && MathF.Abs(q.Z) < Inside;
            }
            if (all) return true;
        }
        return false;
    }

    public Mesh ToMesh(string name = "Mesh") => Create(name, vertices, indices, colors, normals);

    /// <summary>A mesh from triangle lists, with their normals as given (flat faces keep their own).</summary>
    public static Mesh Create(string name, List<Vector3> vertices, List<int> indices, List<Color> colors, List<Vector3> normals) =>
        Mesh.Create(name,
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));
}
