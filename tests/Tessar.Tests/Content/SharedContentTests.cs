/*
 * Guards content that several engines in one process share. Named meshes are fetched and must
 * refuse new data, named materials must report themselves read-only, and a sweep over the engine's
 * template paths finds meshes shared between clones that the named cases don't list. The two
 * dictionaries map a case name to a getter, so test cases carry plain strings.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Content;

/// <summary>What the content builds once for the whole process is drawn by every engine in it: none may change it.</summary>
public class SharedContentTests
{
    /// <summary>
    /// Read through a getter, so MeshOf is already initialised although it is declared below.
    /// </summary>
    public static TheoryData<string> Meshes => new(MeshOf.Keys.Order());

    /// <summary>
    /// Functions rather than meshes, so a case fetches just its own mesh, when it runs.
    /// </summary>
    static readonly Dictionary<string, Func<Mesh>> MeshOf = new()
    {
        ["base disc"] = () => BaseShapes.Disc,
        ["base icon"] = () => BaseShapes.SignIcon(BaseZoneKind.Weapon),
        ["gauge arc"] = () => FloorGauge.ArcSet(1f, 1.25f)[3],
        ["tutorial arrow"] = () => TutorialArrowShapes.Arrow,
        ["chunk ground"] = () => Chunks.Design(Chunks.Numbers[0])!.GroundMesh,
        ["chunk scenery"] = () => Chunks.Design(Chunks.Numbers[^1])!.SceneryMesh,
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void AMeshBuiltOnceForTheProcess_RefusesChanges(string name)
    {
        var mesh = MeshOf[name]();
        Assert.True(mesh.IsReadOnly, name);
        // Opened after the mesh is fetched, so the single error counted below comes from the
        // refused SetData.
        using var log = new LogCapture();
        int triangles = mesh.TriangleCount;
        Assert.False(mesh.SetData([default, default, default], [0, 1, 2]));
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Single(log.Errors);
    }

    public static TheoryData<string> Materials => new(MaterialOf.Keys.Order());

    static readonly Dictionary<string, Func<Material>> MaterialOf = new()
    {
        ["vertex lit"] = () => Palette.VertexLit,
        ["dead skin"] = () => Palette.DeadMedium,
        ["water"] = () => Palette.WaterSurface,
        ["car paint"] = () => ModelKit.Paint,
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void AMaterialBuiltOnceForTheProcess_IsReadOnly(string name) => Assert.True(MaterialOf[name]().IsReadOnly, name);

    [Fact]
    public void EveryMeshTwoClonesOfATemplateShare_IsReadOnly()
    {
        using var cs = new ContentScene();
        var paths = cs.Engine.Templates.Paths.Order(StringComparer.Ordinal).ToList();
        // Without a minimum count, an empty path list would let the loop below pass without
        // checking anything.
        Assert.True(paths.Count > 20, string.Join(", ", paths));
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            // Each template is placed twice; a mesh found in both clones is shared and must be
            // read-only, while one belonging to a single clone may stay writable.
            var a = MeshesOf(cs.Place(path, Vector3.Zero, Quaternion.Identity));
            foreach (var mesh in MeshesOf(cs.Place(path, Vector3.Zero, Quaternion.Identity)))
                if (a.Contains(mesh) && !mesh.IsReadOnly) wrong.Add($"{path}: {mesh.Name}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    static HashSet<Mesh> MeshesOf(GameObject root) =>
        root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Mesh).OfType<Mesh>().ToHashSet();
}
