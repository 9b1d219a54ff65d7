using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar.Tests.Rendering;

public class MeshWelderTests
{
    /// <summary>A unit quad's two triangles on one face, flat-shaded, and its corners' colours.</summary>
    static Mesh Quad(Color a, Color b, Color c, Color d) => Mesh.Create("Quad",
        [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)], [0, 1, 2, 0, 2, 3], [a, b, c, d]);

    public static TheoryData<string, Mesh, int> Meshes => new()
    {
        // Flat shading keeps three corners per triangle; corners a face shares are one vertex again.
        { "flat-shaded cube", Primitives.Cube, 24 },
        { "quad of one colour", Quad(Color.White, Color.White, Color.White, Color.White), 4 },
        // Corners at one place but of different colours stay apart, or one would take the other's colour.
        { "quad of four colours", Quad(new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1), Color.White), 4 },
        { "quad whose shared corners differ in colour", Mesh.Create("Seam",
            [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(0, 0, 0), new(1, 1, 0), new(1, 0, 0)], [0, 1, 2, 3, 4, 5],
            [Color.White, Color.White, Color.White, Color.Black, Color.Black, Color.Black]), 6 },
        { "sphere", Primitives.Sphere, -1 },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void WeldingKeepsEveryTriangleCornerAsDrawn_WithEachDistinctCornerOnce(string what, Mesh mesh, int expected)
    {
        var corners = new List<int>();
        // The welder is kept between meshes: what it saw of another mesh must not leak into this one.
        var welder = new MeshWelder();
        welder.Weld(Primitives.Capsule, corners, new int[Primitives.Capsule.Indices.Length]);
        var indices = new int[mesh.Indices.Length];
        welder.Weld(mesh, corners, indices);

        var distinct = new HashSet<(Vector3, Vector3, uint)>();
        for (int i = 0; i < mesh.VertexCount; i++) distinct.Add((mesh.Vertices[i], mesh.Normals[i], MeshWelder.AsDrawn(mesh.Colors[i])));
        Assert.True(distinct.Count == corners.Count, $"{what}: {corners.Count} welded vertices for {distinct.Count} distinct corners");
        if (expected >= 0) Assert.Equal(expected, corners.Count);
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            int was = mesh.Indices[i], now = corners[indices[i]];
            Assert.True(mesh.Vertices[was] == mesh.Vertices[now] && mesh.Normals[was] == mesh.Normals[now]
                && MeshWelder.AsDrawn(mesh.Colors[was]) == MeshWelder.AsDrawn(mesh.Colors[now]), $"{what}: corner {i} changed");
        }
    }
}
