using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar.Tests.Content;

public class WalkerMeshTests
{
    /// <summary>Each walker kind, and the parts that must have a far mesh (the rest have no detail to leave out: the
    /// belt of a wider kind lies inside its shirt, the brute's legs are plated, the boss's fists stay apart).</summary>
    public static TheoryData<enemyType, string[]> Walkers => new()
    {
        { enemyType.light, ["Pelvis", "Head", "ArmL", "ArmR", "LegL", "LegR"] },
        { enemyType.medium, ["Head", "ArmL", "ArmR", "LegL", "LegR"] },
        { enemyType.hard, ["Pelvis", "Head", "ArmL", "ArmR"] },
        { enemyType.boss, ["Head"] },
    };

    static List<MeshRenderer> PartsOf(ContentScene cs, enemyType type)
    {
        var row = (type == enemyType.boss ? cs.Config.bosses : cs.Config.enemies).Single(e => e.type == type);
        var found = new List<MeshRenderer>();
        Collect(cs.Place(row.prefab!, cs.Scene.Create("Point").Transform).Transform, found);
        return found;
    }

    static void Collect(Transform t, List<MeshRenderer> found)
    {
        found.AddRange(t.GameObject.GetComponents<MeshRenderer>());
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), found);
    }

    /// <summary>Every walker's body parts draw a plainer mesh from afar: shared by all walkers of the kind and
    /// read-only (one copy per process, which no engine may change), filling the same box as the near mesh (the
    /// culling goes by the near one, and the outline must not jump at the switch), in the near mesh's colours only,
    /// with fewer vertices, and switching no nearer than the crowd round the car stands from the camera.</summary>
    [Theory]
    [MemberData(nameof(Walkers))]
    public void FarPartsAreSharedReadOnlyAndFillTheNearPartsBox(enemyType type, string[] withFar)
    {
        using var cs = new ContentScene();
        var first = PartsOf(cs, type);
        var second = PartsOf(cs, type);
        Assert.Equal(first.Count, second.Count);

        var named = new HashSet<string>();
        for (int i = 0; i < first.Count; i++)
        {
            var r = first[i];
            string part = r.GameObject.Name;
            Assert.Same(r.Mesh, second[i].Mesh);
            Assert.Same(r.FarMesh, second[i].FarMesh);
            if (r.FarMesh is not { } far) continue;
            named.Add(part);
            var near = r.Mesh!;
            Assert.True(near.IsReadOnly && far.IsReadOnly, $"{part}: near or far mesh can be changed");
            Assert.True(far.VertexCount < near.VertexCount, $"{part}: far {far.VertexCount} vertices, near {near.VertexCount}");
            Assert.True(r.FarDistance >= WalkerKit.FarDistance, $"{part}: far from {r.FarDistance}");

            var (nMin, nMax, fMin, fMax) = (near.Bounds.Min, near.Bounds.Max, far.Bounds.Min, far.Bounds.Max);
            var size = nMax - nMin;
            // Within the near box, and short of it on no side by more than a tenth of the part's size.
            for (int axis = 0; axis < 3; axis++)
            {
                float inLow = fMin[axis] - nMin[axis], inHigh = nMax[axis] - fMax[axis];
                Assert.True(inLow >= -1e-5f && inHigh >= -1e-5f, $"{part} axis {axis}: far [{fMin[axis]}, {fMax[axis]}] out of near [{nMin[axis]}, {nMax[axis]}]");
                Assert.True(inLow <= size[axis] * 0.1f && inHigh <= size[axis] * 0.1f, $"{part} axis {axis}: far [{fMin[axis]}, {fMax[axis]}] shrinks from near [{nMin[axis]}, {nMax[axis]}]");
            }
            var nearColours = near.Colors.ToArray().ToHashSet();
            Assert.All(far.Colors.ToArray(), c => Assert.Contains(c, nearColours));
        }
        Assert.Superset(withFar.ToHashSet(), named);
    }
}
