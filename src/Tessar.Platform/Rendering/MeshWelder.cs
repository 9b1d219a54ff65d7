using System.Numerics;

namespace Tessar.Platform.Rendering;

/// <summary>Merges a mesh's equal corners for drawing: a flat-shaded mesh keeps three corners per triangle, but the
/// corners a face's triangles share (same position, normal and colour as drawn) need the vertex stage only once.
/// The triangles and their look stay exactly as they were.</summary>
internal sealed class MeshWelder
{
    // Kept between meshes: a chunk's meshes are first drawn mid-run, and welding them should not feed the collector.
    readonly Dictionary<(Vector3, Vector3, uint), int> seen = new();
    int[] welded = [];

    /// <summary>Vertices a draw of a welded mesh sends: its welded ones when they fit 16-bit indices (drawn indexed),
    /// else every corner of its triangles (drawn unrolled).</summary>
    public static int SentVertices(int weldedCorners, int indexCount) => IsIndexed(weldedCorners) ? weldedCorners : indexCount;

    /// <summary>A welded mesh is drawn indexed when its vertices fit 16-bit indices.</summary>
    public static bool IsIndexed(int weldedCorners) => weldedCorners <= ushort.MaxValue;

    /// <summary>Fills <paramref name="corners"/> with the mesh vertex each welded vertex is made from, and
    /// <paramref name="indices"/> with the triangles in welded vertices.</summary>
    public void Weld(Mesh mesh, List<int> corners, int[] indices)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var idx = mesh.Indices;
        if (indices.Length < idx.Length) throw new ArgumentException("The index array is shorter than the mesh's.", nameof(indices));
        corners.Clear();
        seen.Clear();
        if (welded.Length < v.Length) welded = new int[Math.Max(v.Length, welded.Length * 2)];
        for (int i = 0; i < v.Length; i++)
        {
            var key = (v[i], n[i], AsDrawn(c[i]));
            if (!seen.TryGetValue(key, out int at))
            {
                at = corners.Count;
                corners.Add(i);
                seen.Add(key, at);
            }
            welded[i] = at;
        }
        for (int i = 0; i < idx.Length; i++) indices[i] = welded[idx[i]];
    }

    /// <summary>The colour as the vertex buffer holds it: four bytes.</summary>
    public static uint AsDrawn(Color c) => ToByte(c.R) | (uint)ToByte(c.G) << 8 | (uint)ToByte(c.B) << 16 | (uint)ToByte(c.A) << 24;

    public static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);
}
