using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>Static boxes and floor rectangles of the garage (the hall's floor and its markings, the walls, the roof
/// line and the posts) gathered into one mesh per lighting, lit and unlit, with each part's colour in its vertices:
/// the hall is then two draws instead of some ninety instances. Faces no view can see are left out: a box's face
/// inside another box, and the undersides that rest on the floor. Flat rectangles go in smallest first, so a band
/// is drawn before the floor under it and the rasteriser skips those floor pixels. The meshes of a design are built
/// once for the process from the first clone's parts (every clone's parts are the same) and shared read-only, so a
/// finish base placed mid-run sends no new mesh to the GL.</summary>
internal sealed class BaseDressing
{
    /// <summary>A face this near the floor, or under it, facing down, rests on it.</summary>
    const float OnFloor = 1e-3f;

    readonly record struct Part(bool IsBox, Color Color, bool Unlit, Matrix4x4 Frame, float Area);

    readonly List<Part> parts = new();

    static readonly Dictionary<string, (Mesh? Lit, Mesh? Unlit)> built = new();
    static readonly Lock builtLock = new();

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="centre"/>, turned by
    /// <paramref name="euler"/> (degrees, as a transform's angles), in the colour of <paramref name="material"/>.</summary>
    public void Box(Material material, Vector3 centre, Vector3 size, Vector3 euler = default) =>
        parts.Add(new Part(true, material.Color, material.Unlit,
            Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Quat.Euler(euler)) * Matrix4x4.CreateTranslation(centre), 0f));

    /// <summary>A flat rectangle facing up, <paramref name="sizeX"/> by <paramref name="sizeZ"/>, centred at
    /// <paramref name="centre"/>.</summary>
    public void Rect(Material material, Vector3 centre, float sizeX, float sizeZ) =>
        parts.Add(new Part(false, material.Color, material.Unlit,
            Matrix4x4.CreateScale(sizeX, 1f, sizeZ) * Matrix4x4.CreateTranslation(centre), sizeX * sizeZ));

    /// <summary>Shows the parts gathered so far under <paramref name="parent"/>: an object "<paramref name="name"/>"
    /// with the lit mesh and "<paramref name="name"/> Unlit" with the unlit one (each only if it has faces).
    /// <paramref name="design"/> names the set of parts: the same design gives the same meshes.</summary>
    public void Attach(Scene scene, Transform parent, string name, string design, BasePalette look)
    {
        var (lit, unlit) = Meshes(design);
        if (lit is not null) scene.CreateMeshObject(name, lit, look.Dressing, Vector3.Zero, parent);
        if (unlit is not null) scene.CreateMeshObject(name + " Unlit", unlit, look.DressingUnlit, Vector3.Zero, parent);
        parts.Clear();
    }

    (Mesh? Lit, Mesh? Unlit) Meshes(string design)
    {
        lock (builtLock)
        {
            if (built.TryGetValue(design, out var found)) return found;
            var meshes = (Build(design, unlit: false), Build(design + " Unlit", unlit: true));
            built[design] = meshes;
            return meshes;
        }
    }

    Mesh? Build(string name, bool unlit)
    {
        var b = new MeshBuilder();
        // Boxes first, then rectangles from the smallest: what lies on the floor comes before the floor.
        foreach (var part in parts)
        {
            if (!part.IsBox || part.Unlit != unlit) continue;
            b.Color = part.Color;
            b.Transform = part.Frame;
            b.AddBox(Vector3.Zero, Vector3.One);
        }
        var rects = parts.FindAll(p => !p.IsBox && p.Unlit == unlit);
        // A stable order: the same parts give the same mesh in every process.
        var order = Enumerable.Range(0, rects.Count).OrderBy(i => rects[i].Area).ThenBy(i => i);
        foreach (int i in order)
        {
            b.Color = rects[i].Color;
            b.Transform = rects[i].Frame;
            b.AddQuad(new Vector3(-0.5f, 0f, -0.5f), new Vector3(-0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, -0.5f), Vector3.UnitY);
        }
        if (b.TriangleCount == 0) return null;
        return WithoutUndersides(b.ToSolidMesh(name)).MakeReadOnly();
    }

    /// <summary>The mesh less the faces that face down while resting on the floor.</summary>
    static Mesh WithoutUndersides(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var idx = mesh.Indices;
        var remap = new int[v.Length];
        Array.Fill(remap, -1);
        var vertices = new List<Vector3>(v.Length);
        var normals = new List<Vector3>(v.Length);
        var colors = new List<Color>(v.Length);
        var indices = new List<int>(idx.Length);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
            if (n[i0].Y < -0.5f && v[i0].Y <= OnFloor && v[i1].Y <= OnFloor && v[i2].Y <= OnFloor) continue;
            foreach (int old in (ReadOnlySpan<int>)[i0, i1, i2])
            {
                if (remap[old] < 0)
                {
                    remap[old] = vertices.Count;
                    vertices.Add(v[old]);
                    normals.Add(n[old]);
                    colors.Add(c[old]);
                }
                indices.Add(remap[old]);
            }
        }
        return MeshBuilder.Create(mesh.Name, vertices, indices, colors, normals);
    }
}
