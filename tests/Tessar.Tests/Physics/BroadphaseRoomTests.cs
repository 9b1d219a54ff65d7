using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Physics;

/// <summary>Room made in the broadphase while loading: a ground of many triangles joining the world later grows no
/// arrays, and the stand-ins that made the room leave nothing behind. A ground built ahead joins, leaves and joins
/// again (a chunk placed, cleared and placed anew) without garbage.</summary>
public class BroadphaseRoomTests
{
    // A strip of ground, two triangles a metre.
    static (Vector3[] Vertices, int[] Indices) Strip(int metres)
    {
        var v = new Vector3[2 * (metres + 1)];
        for (int i = 0; i <= metres; i++)
        {
            v[2 * i] = new Vector3(0, 0, i);
            v[2 * i + 1] = new Vector3(1, 0, i);
        }
        var idx = new int[6 * metres];
        for (int i = 0; i < metres; i++)
        {
            int a = 2 * i;
            idx[6 * i] = a; idx[6 * i + 1] = a + 2; idx[6 * i + 2] = a + 1;
            idx[6 * i + 3] = a + 1; idx[6 * i + 4] = a + 2; idx[6 * i + 5] = a + 3;
        }
        return (v, idx);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGroundOfManyTriangles_JoinsWithoutGrowingTheTree_OnceRoomIsMade(bool roomMade)
    {
        const int metres = 3000;
        using var s = new PhysicsScene(_ => { });
        s.Step();
        int libraryBodies = s.Physics.LibraryBodyCount;
        if (roomMade) s.Physics.ReserveBroadphase(4 * metres + 100);
        Assert.Equal(0, s.Physics.BroadphaseProxies);
        Assert.Equal(libraryBodies, s.Physics.LibraryBodyCount);

        GameObject Ground(float x)
        {
            // Each its own triangles: the same ones would be handed from one ground to the other.
            var (v, idx) = Strip(metres);
            return s.Scene.Build(() =>
            {
                var g = s.Scene.Create("Ground", new Vector3(x, 1, 0));
                g.AddComponent<MeshCollider>().SetSharedTriangles(v, idx);
                return g;
            });
        }
        // The second ground's triangles are built once and let go, so that its joining again only moves them into
        // the tree, next to the first ground's.
        var second = Ground(10f);
        s.Step();
        second.SetActive(false);
        s.Step();
        Ground(0f);
        s.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.SetActive(true);
        s.Physics.Raycast(new Vector3(10.5f, 10, 5), -Vector3.UnitY, out _);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(4 * metres, s.Physics.BroadphaseProxies);
        // The tree's node array grown for 12,000 leaves: hundreds of kilobytes.
        if (roomMade) Assert.True(bytes < 16 * 1024, $"{bytes} bytes");
        else Assert.True(bytes > 256 * 1024, $"{bytes} bytes: the tree had room without being asked");
        Assert.True(s.Physics.Raycast(new Vector3(10.5f, 10, 2500.3f), -Vector3.UnitY, out var hit));
        Assert.Equal(1f, hit.Point.Y, 3);
    }

    [Fact]
    public void AGroundBuiltAhead_JoinsLeavesAndJoinsAgain_WithoutGarbage()
    {
        const int metres = 1000;
        using var s = new PhysicsScene(_ => { });
        s.Step();
        s.Physics.ReserveBroadphase(4 * metres);
        var (v, idx) = Strip(metres);
        var ground = s.Scene.Build(() =>
        {
            var g = s.Scene.Create("Ground", new Vector3(0, 1, 0));
            g.SetActive(false);
            g.AddComponent<MeshCollider>().SetSharedTriangles(v, idx);
            return g;
        });
        s.Physics.PrepareSharedGrounds(ground, 1);
        s.Step();

        var found = new List<string>();
        long Measure(Action change)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            change();
            s.Physics.Raycast(new Vector3(0.5f, 10, 500.3f), -Vector3.UnitY, out _);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        for (int round = 0; round < 2; round++)
        {
            found.Add($"join {Measure(() => ground.SetActive(true))} B");
            Assert.True(s.Physics.Raycast(new Vector3(0.5f, 10, 500.3f), -Vector3.UnitY, out var hit));
            Assert.Equal(1f, hit.Point.Y, 3);
            found.Add($"leave {Measure(() => ground.SetActive(false))} B");
            Assert.False(s.Physics.Raycast(new Vector3(0.5f, 10, 500.3f), -Vector3.UnitY, out _));
        }
        // Its 2,000 triangles' shape lists (the body's, the library's copy when it lets them all go) are tens of KB.
        // In a full suite run a leave now and then costs a few KB more (7.5 KB seen, never in a run of its own), so
        // the line sits between those and a list made or copied again.
        Assert.All(found, f => Assert.True(long.Parse(f.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) < 16 * 1024, string.Join(", ", found)));
        Assert.Equal(0, s.Physics.TriangleSetsBuilt - 1);
    }
}
