using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Physics;

/// <summary>Ground built again and again from the same baked triangles (a road chunk placed, cleared away and placed
/// further on) shares one set of collision data: the triangles are made once and moved with each new ground.</summary>
public class SharedGroundTests
{
    // A 20 x 20 m floor of two triangles, and a second, different one.
    static readonly Vector3[] Vertices = [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)];
    static readonly int[] Floor = [0, 2, 1, 0, 3, 2];
    static readonly int[] HalfFloor = [0, 2, 1];

    static GameObject Ground(Scene scene, Vector3 at, int[] indices)
    {
        return scene.Build(() =>
        {
            var go = scene.Create("Ground", at);
            go.AddComponent<MeshCollider>().SetSharedTriangles(Vertices, indices);
            return go;
        });
    }

    // Off the floor's diagonal, where its two triangles meet.
    static float? HeightAt(PhysicsScene s, float x, float z) =>
        s.Physics.Raycast(new Vector3(x + 2f, 50, z + 5f), -Vector3.UnitY, out var hit) ? hit.Point.Y : null;

    [Fact]
    public void GroundPlacedAgainFurtherOnReusesTheTrianglesAndStandsWhereItIsNow()
    {
        using var s = new PhysicsScene(_ => { });
        var first = Ground(s.Scene, new Vector3(0, 1, 0), Floor);
        s.Step();
        Assert.Equal(1f, HeightAt(s, 0, 0)!.Value, 3);
        var triangles = first.GetComponent<MeshCollider>()!.heldTriangles;
        Assert.NotNull(triangles);

        for (int i = 1; i <= 3; i++)
        {
            s.Scene.Destroy(s.Scene.Find("Ground")!);
            s.Step();
            Assert.Null(HeightAt(s, 0, (i - 1) * 40f));
            var next = Ground(s.Scene, new Vector3(0, 1 + i, i * 40f), Floor);
            s.Step();
            Assert.Same(triangles, next.GetComponent<MeshCollider>()!.heldTriangles);
            Assert.Equal(1f + i, HeightAt(s, 0, i * 40f)!.Value, 3);
            Assert.True(s.Physics.Raycast(new Vector3(2, 50, i * 40f + 5f), -Vector3.UnitY, out var hit));
            Assert.Same(next.GetComponent<MeshCollider>(), hit.Collider);
        }

        // A crate dropped on the last one lands on it.
        var crate = s.Scene.Build(() => PhysicsScene.Box(s.Scene, "Crate", new Vector3(2, 10, 120), Vector3.One));
        s.StepSeconds(2);
        Assert.InRange(crate.Transform.Position.Y, 4.45f, 4.55f);
    }

    [Fact]
    public void TwoGroundsOfTheSameTrianglesAtOnceEachHaveTheirOwn_AndOtherTrianglesAreNotMixedIn()
    {
        using var s = new PhysicsScene(_ => { });
        var a = Ground(s.Scene, Vector3.Zero, Floor).GetComponent<MeshCollider>()!;
        var b = Ground(s.Scene, new Vector3(0, 0, 40), Floor).GetComponent<MeshCollider>()!;
        var c = Ground(s.Scene, new Vector3(0, 0, 80), HalfFloor).GetComponent<MeshCollider>()!;
        s.Step();
        Assert.NotSame(a.heldTriangles, b.heldTriangles);
        Assert.NotNull(HeightAt(s, 0, 0));
        Assert.NotNull(HeightAt(s, 0, 40));
        // The half floor covers only the triangle where x > z.
        Assert.NotNull(HeightAt(s, 3, 70));
        Assert.Null(HeightAt(s, -7, 82));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    public void GroundsPreparedAhead_JoinWithoutBuildingTheirTriangles_AsManyAsWerePrepared(int copies, int builtInPlay)
    {
        using var s = new PhysicsScene(_ => { });
        // A chunk built while loading: switched off, so it is not in the world, but its ground is prepared.
        var waiting = Ground(s.Scene, Vector3.Zero, Floor);
        waiting.SetActive(false);
        s.Physics.PrepareSharedGrounds(waiting, copies);
        Assert.Null(HeightAt(s, 0, 0));
        int builtAhead = s.Physics.TriangleSetsBuilt;
        Assert.Equal(copies, builtAhead);

        // Two grounds of those triangles in play at once, later in the run.
        Ground(s.Scene, new Vector3(0, 1, 40), Floor);
        Ground(s.Scene, new Vector3(0, 2, 80), Floor);
        s.Step();
        Assert.Equal(builtInPlay, s.Physics.TriangleSetsBuilt - builtAhead);
        Assert.Equal(1f, HeightAt(s, 0, 40)!.Value, 3);
        Assert.Equal(2f, HeightAt(s, 0, 80)!.Value, 3);
        Assert.Null(HeightAt(s, 0, 0));
    }
}
