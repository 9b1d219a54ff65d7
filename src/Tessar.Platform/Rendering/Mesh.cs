using System.Numerics;

namespace Tessar.Platform.Rendering;

/// <summary>Triangles with per-vertex positions, normals and colours, in the object's local space.
/// A triangle (a, b, c) faces the side its normal cross(b - a, c - a) points to: seen from the front its corners run
/// clockwise (our left-handed axes). Backends upload a mesh when first drawn and again after every change
/// (<see cref="Version"/>).</summary>
public sealed class Mesh
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Color[] colors = [];
    int[] indices = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }
    /// <summary>Bumped on every change, so a backend knows to upload again.</summary>
    public int Version { get; private set; }
    /// <summary>Shared meshes refuse changes (clone them first).</summary>
    public bool IsReadOnly { get; internal set; }

    /// <summary>Makes this mesh refuse changes from now on; returns it. A mesh built once for the whole process
    /// (built-in shapes, content shared by every clone) is drawn by every engine in it, so none may change it.</summary>
    public Mesh MakeReadOnly()
    {
        IsReadOnly = true;
        return this;
    }
    public Bounds Bounds { get; private set; }

    public int VertexCount => vertices.Length;
    public int TriangleCount => indices.Length / 3;
    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<Vector3> Normals => normals;
    public ReadOnlySpan<Color> Colors => colors;
    public ReadOnlySpan<int> Indices => indices;

    /// <summary>A mesh from triangle data; see <see cref="SetData"/>.</summary>
    public static Mesh Create(string name, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices,
        ReadOnlySpan<Color> colors = default, ReadOnlySpan<Vector3> normals = default)
    {
        var mesh = new Mesh(name);
        mesh.SetData(vertices, indices, colors, normals);
        return mesh;
    }

    /// <summary>Replaces the mesh's data. Colours default to white. Without normals the mesh is flat-shaded: every
    /// triangle gets its own three vertices and its face normal. Bad data (an index out of range, a count that is not
    /// a multiple of three, lengths that disagree) is refused with an error line and the old data kept.</summary>
    public bool SetData(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices,
        ReadOnlySpan<Color> colors = default, ReadOnlySpan<Vector3> normals = default)
    {
        if (IsReadOnly)
        {
            Log.Error($"Mesh '{Name}' is shared and cannot be changed; clone it first.");
            return false;
        }
        if (indices.Length % 3 != 0)
        {
            Log.Error($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.");
            return false;
        }
        if (colors.Length != 0 && colors.Length != vertices.Length)
        {
            Log.Error($"Mesh '{Name}': {colors.Length} colours for {vertices.Length} vertices.");
            return false;
        }
        if (normals.Length != 0 && normals.Length != vertices.Length)
        {
            Log.Error($"Mesh '{Name}': {normals.Length} normals for {vertices.Length} vertices.");
            return false;
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                Log.Error($"Mesh '{Name}': index {indices[i]} at {i} is outside the {vertices.Length} vertices.");
                return false;
            }
        }
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                Log.Error($"Mesh '{Name}': vertex {i} is not a finite position.");
                return false;
            }
        }

        if (normals.Length == 0)
        {
            // Flat shading: unweld so each triangle carries its own face normal.
            int n = indices.Length;
            var v = new Vector3[n];
            var nn = new Vector3[n];
            var c = new Color[n];
            var idx = new int[n];
            for (int t = 0; t < n; t += 3)
            {
                int ia = indices[t], ib = indices[t + 1], ic = indices[t + 2];
                var a = vertices[ia];
                var b = vertices[ib];
                var cc = vertices[ic];
                var face = FaceNormal(a, b, cc);
                v[t] = a; v[t + 1] = b; v[t + 2] = cc;
                nn[t] = nn[t + 1] = nn[t + 2] = face;
                c[t] = colors.Length > 0 ? colors[ia] : Color.White;
                c[t + 1] = colors.Length > 0 ? colors[ib] : Color.White;
                c[t + 2] = colors.Length > 0 ? colors[ic] : Color.White;
                idx[t] = t; idx[t + 1] = t + 1; idx[t + 2] = t + 2;
            }
            this.vertices = v; this.normals = nn; this.colors = c; this.indices = idx;
        }
        else
        {
            this.vertices = vertices.ToArray();
            var nn = normals.ToArray();
            for (int i = 0; i < nn.Length; i++)
                nn[i] = nn[i].LengthSquared() > 1e-12f ? Vector3.Normalize(nn[i]) : Vector3.UnitY;
            this.normals = nn;
            if (colors.Length > 0) this.colors = colors.ToArray();
            else
            {
                this.colors = new Color[vertices.Length];
                Array.Fill(this.colors, Color.White);
            }
            this.indices = indices.ToArray();
        }
        RecalculateBounds();
        Version++;
        return true;
    }

    /// <summary>The front-facing normal of triangle (a, b, c) by our winding rule.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    /// <summary>Multiplies every vertex colour by <paramref name="tint"/>.</summary>
    public void Tint(Color tint)
    {
        if (IsReadOnly)
        {
            Log.Error($"Mesh '{Name}' is shared and cannot be changed; clone it first.");
            return;
        }
        for (int i = 0; i < colors.Length; i++) colors[i] *= tint;
        Version++;
    }

    /// <summary>A writable copy.</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name);
        m.vertices = (Vector3[])vertices.Clone();
        m.normals = (Vector3[])normals.Clone();
        m.colors = (Color[])colors.Clone();
        m.indices = (int[])indices.Clone();
        m.Bounds = Bounds;
        return m;
    }

    void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
