using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>A chunk's static dressing as it is drawn: its ground and its scenery share one vertex-coloured material,
/// so they go into one mesh, and the scenery's faces that lie wholly under the ground (the feet of posts and walls,
/// the buried half of a boulder) are left out. A chunk then costs one draw instead of two. (Cut into stretches of
/// road, the culling would drop more vertices behind the camera, but the extra draws cost about as much.) Built once
/// per design, when it is baked; every clone of the chunk shares the mesh.</summary>
internal static class ChunkDressing
{
    /// <summary>Scenery this far under the ground, or more, is hidden by it.</summary>
    const float Buried = 0.02f;

    public static Mesh Build(string name, Mesh ground, Mesh scenery, GroundHeights heights)
    {
        var merged = new Merged();
        Add(ground, merged, heights: null);
        Add(scenery, merged, heights);
        return merged.ToMesh(name);
    }

    static void Add(Mesh mesh, Merged merged, GroundHeights? heights)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
            if (heights is not null && heights.Buries(v[i0], v[i1], v[i2], Buried)) continue;
            merged.Add(mesh, v, n, c, i0, i1, i2);
        }
    }

    /// <summary>The triangles kept, with each source vertex copied once.</summary>
    sealed class Merged
    {
        readonly List<Vector3> vertices = new();
        readonly List<Vector3> normals = new();
        readonly List<Color> colors = new();
        readonly List<int> indices = new();
        readonly Dictionary<(Mesh Mesh, int Vertex), int> copied = new();

        public void Add(Mesh mesh, ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> n, ReadOnlySpan<Color> c, int i0, int i1, int i2)
        {
            indices.Add(Copy(mesh, v, n, c, i0));
            indices.Add(Copy(mesh, v, n, c, i1));
            indices.Add(Copy(mesh, v, n, c, i2));
        }

        int Copy(Mesh mesh, ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> n, ReadOnlySpan<Color> c, int i)
        {
            if (copied.TryGetValue((mesh, i), out int at)) return at;
            at = vertices.Count;
            vertices.Add(v[i]);
            normals.Add(n[i]);
            colors.Add(c[i]);
            copied[(mesh, i)] = at;
            return at;
        }

        public Mesh ToMesh(string name) => MeshBuilder.Create(name, vertices, indices, colors, normals);
    }
}
