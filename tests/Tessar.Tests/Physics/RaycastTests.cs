/*
 * Casts rays and one sphere query into small scenes and checks which collider is found, at what
 * distance and with what normal. Corridor builds the row of walls that the layer, trigger, range
 * and overlap tests share, each test getting a fresh copy. The body and mesh tests build their own
 * ground and look down on it. Expected distances follow from the geometry: a wall centred at z
 * with a thickness of 1 has its near face at z − 0.5.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Physics;

public class RaycastTests
{
    // Along +Z: a trigger at 3, then walls at 5 (layer 8), 10 (layer 9) and 15 (layer 9); each wall 1 thick.
    static PhysicsScene Corridor() => new(scene =>
    {
        PhysicsScene.TriggerBox(scene, "Zone", new Vector3(0, 0, 3), new Vector3(2, 2, 1)).Layer = 9;
        Wall(scene, "Near", 5, 8);
        Wall(scene, "Middle", 10, 9);
        Wall(scene, "Far", 15, 9);
    });

    /// <summary>
    /// Places a static wall across the Z axis, 4 wide and high, so that rays along the axis meet it
    /// squarely.
    /// </summary>
    static void Wall(Scene s, string name, float z, int layer)
    {
        var go = s.Create(name, new Vector3(0, 0, z));
        go.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        go.Layer = layer;
    }

    /// <summary>
    /// The Zone trigger lies in front of the walls on layer 9, so the 1 &lt;&lt; 9 row also shows
    /// that a trigger does not block the ray. Layer 10 is empty and gives the miss.
    /// </summary>
    [Theory]
    [InlineData(Layers.AllLayers, "Near", 4.5f)]
    [InlineData(1 << 9, "Middle", 9.5f)]
    [InlineData(1 << 8, "Near", 4.5f)]
    [InlineData(1 << 10, null, 0f)]
    public void ARayHitsTheNearestColliderOfAnAllowedLayer(int mask, string? expected, float distance)
    {
        using var s = Corridor();
        bool hit = s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, mask, out var info);
        if (expected is null)
        {
            Assert.False(hit);
            return;
        }
        Assert.True(hit);
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 3);
        // Origin at zero and a direction of length 1 make the hit point's Z equal to the distance.
        Assert.Equal(new Vector3(0, 0, distance), info.Point, new Vector3Comparer(1e-3f));
        Assert.Equal(-Vector3.UnitZ, info.Normal, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void TriggersAreSkippedUnlessAskedFor()
    {
        using var s = Corridor();
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 9, out var skip));
        Assert.Equal("Middle", skip.Collider.Name);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 9, out var seen, QueryTriggers.Collide));
        Assert.Equal("Zone", seen.Collider.Name);
        // Zone is centred at 3 and 1 thick, so its near face is at 2.5.
        Assert.Equal(2.5f, seen.Distance, 3);
    }

    /// <summary>
    /// The first wall's face is at 4.5, so the two lengths fall 0.1 short of it and 0.1 beyond it.
    /// </summary>
    [Fact]
    public void ARayStopsAtItsMaximumDistance()
    {
        using var s = Corridor();
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4.4f, Layers.AllLayers, out _));
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4.6f, Layers.AllLayers, out _));
    }

    /// <summary>
    /// The origin is the centre of Near, which spans 4.5 to 5.5. Neither that wall nor its far face
    /// counts as a hit.
    /// </summary>
    [Fact]
    public void ARayStartingInsideAColliderPassesOutOfIt()
    {
        using var s = Corridor();
        Assert.True(s.Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, 100f, Layers.AllLayers, out var hit));
        Assert.Equal("Middle", hit.Collider.Name);
    }

    [Fact]
    public void TheDefaultMaskLeavesOutTheIgnoreRaycastLayer()
    {
        using var s = Corridor();
        s.Find("Near").Layer = Layers.IgnoreRaycast;
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Middle", hit.Collider.Name);
    }

    /// <summary>
    /// No frame runs between the changes and the casts, so queries must pick up added and disabled
    /// colliders by themselves and not wait for the next step.
    /// </summary>
    [Fact]
    public void ARaySeesAColliderAddedThisFrameAndNotOneSwitchedOff()
    {
        using var s = Corridor();
        s.Scene.Build(() => { Wall(s.Scene, "New", 1, 0); return 0; });
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("New", hit.Collider.Name);
        s.Find("New").GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("Near", hit.Collider.Name);
    }

    [Fact]
    public void ARayFindsABodyWhereItFellAndReportsTheBody()
    {
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            PhysicsScene.Box(scene, "Crate", new Vector3(0, 10, 0), Vector3.One);
        });
        s.StepSeconds(3);
        Assert.True(s.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Crate", hit.Collider.Name);
        // The crate rests with its centre at 0.5 and its top at 1, which is 19 below the ray's
        // start at 20.
        Assert.Equal(19f, hit.Distance, 1);
        Assert.Same(s.Find("Crate").GetComponent<Rigidbody>(), hit.Rigidbody);
    }

    /// <summary>
    /// The index order winds both triangles so that they face up, and the ray comes down onto that
    /// side from 4 m above.
    /// </summary>
    [Fact]
    public void ARayHitsMeshGround()
    {
        using var s = new PhysicsScene(scene =>
        {
            var g = scene.Create("Road", new Vector3(0, 1, 0));
            g.AddComponent<MeshCollider>().SetTriangles(
                [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)],
                [0, 2, 1, 0, 3, 2]);
        });
        Assert.True(s.Physics.Raycast(new Vector3(2, 5, 3), -Vector3.UnitY, out var hit));
        Assert.Equal("Road", hit.Collider.Name);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vector3Comparer(1e-3f));
    }

    // Rays through the corridor (a trigger first, walls of two layers) and down onto a mesh road, one straight down
    // the edge its two triangles share: the distance alone is the full cast's, to the last bit.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 100f, Layers.AllLayers)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 100f, 1 << 9)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 4.4f, Layers.AllLayers)]
    [InlineData(0f, 0f, 5f, 0f, 0f, 1f, 100f, Layers.AllLayers)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 100f, 1 << 10)]
    [InlineData(2f, 25f, 3f, 0f, -1f, 0f, 40f, Layers.AllLayers)]
    [InlineData(5f, 25f, 5f, 0f, -3f, 0f, 40f, Layers.AllLayers)]
    [InlineData(5f, 25f, 5f, 0.2f, -1f, 0.1f, 40f, Layers.AllLayers)]
    public void ADistanceOnlyRayFindsTheDistanceTheFullRayFinds(float ox, float oy, float oz, float dx, float dy, float dz, float max, int mask)
    {
        // The road lies at y = 20, well above the walls, so rays along the corridor cannot touch
        // it and rays from y = 25 meet it first.
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.TriggerBox(scene, "Zone", new Vector3(0, 0, 3), new Vector3(2, 2, 1)).Layer = 9;
            Wall(scene, "Near", 5, 8);
            Wall(scene, "Middle", 10, 9);
            var g = scene.Create("Road", new Vector3(0, 20, 0));
            g.AddComponent<MeshCollider>().SetTriangles(
                [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)],
                [0, 2, 1, 0, 3, 2]);
        });
        var origin = new Vector3(ox, oy, oz);
        // One row passes a direction of length 3, so both casts must treat a direction's length
        // alike to agree.
        var direction = new Vector3(dx, dy, dz);
        bool full = s.Physics.Raycast(origin, direction, max, mask, out var hit);
        bool alone = s.Physics.RaycastDistance(origin, direction, max, mask, out float distance);
        Assert.Equal(full, alone);
        // Compared without a tolerance, and a miss must leave the distance at exactly 0.
        Assert.Equal(full ? hit.Distance : 0f, distance);
    }

    [Fact]
    public void AZeroDirectionIsRefusedWithAnErrorLine()
    {
        using var s = Corridor();
        Log.Echo = false;
        int errors = s.Engine.Log.ErrorCount;
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.Equal(errors + 1, s.Engine.Log.ErrorCount);
        Log.Echo = true;
    }

    /// <summary>
    /// The sphere reaches from z = 4.5 to 10.5 and overlaps Near and Middle, whose closest faces
    /// are 2 away. Zone ends at 3.5 and Far starts at 14.5, both out of reach. The names are sorted
    /// because the test does not rely on the order of the results.
    /// </summary>
    [Fact]
    public void OverlapSphereListsEachCollidingColliderOnce()
    {
        using var s = Corridor();
        var found = new List<Collider>();
        int n = s.Physics.OverlapSphere(new Vector3(0, 0, 7.5f), 3f, found);
        Assert.Equal(2, n);
        Assert.Equal(["Middle", "Near"], found.Select(c => c.Name).Order());
    }
}

/// <summary>
/// Treats vectors as equal when they lie within the tolerance of each other, measured as a distance
/// and not per component.
/// </summary>
sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and with a tolerance only a constant can
    /// promise that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
