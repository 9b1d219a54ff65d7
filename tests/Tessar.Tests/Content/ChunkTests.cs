/*
 * Checks the road chunks by placing their templates in a headless scene and measuring what comes
 * out: waypoints, spawn points, end point and ground. One test takes each chunk alone at the
 * origin, the other attaches every ordered pair of different chunks end to start and follows
 * waypoints and terrain across the seam. The scene is stepped after placing and before the ground
 * is probed.
 */
using System.Globalization;
using System.Numerics;
using Tessar.Platform;

namespace Tessar.Tests.Content;

public class ChunkTests
{
    public static TheoryData<int> Numbers => new(Chunks.Numbers);

    /// <summary>
    /// The tests read the returned order as the order along the road: index 0 near the chunk's
    /// start, the last near its end.
    /// </summary>
    static List<MovePointComponent> MovePoints(GameObject chunk) => chunk.GetComponentsInChildren<MovePointComponent>();

    [Fact]
    public void TheTemplateNumbersAreOneToSevenWithoutFour()
    {
        Assert.Equal([1, 2, 3, 5, 6, 7], Chunks.Numbers);
        // The total equals the highest template number, not the count: six numbers exist, but the
        // last is 7.
        Assert.Equal(7, RoadContent.TotalLevelsCount);
        Assert.True(Chunks.Design(6)!.Big);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void EveryChunkIsARoadTheCarCanFollowWithGroundUnderEveryPoint(int number)
    {
        using var cs = new ContentScene();
        var go = cs.Place("Level_" + number.ToString(CultureInfo.InvariantCulture), Vector3.Zero, Quaternion.Identity);
        cs.Step();

        var chunk = go.GetComponent<ChunkComponent>();
        Assert.NotNull(chunk);
        var end = My.FindChildByName(go.Transform, ContentNames.EndPointName);
        Assert.NotNull(end);
        Assert.Same(end, chunk.endPoint);
        // Straight-line distance, so a bending road measures shorter here than along its path.
        float length = end.LocalPosition.Length();
        Assert.InRange(length, 80f, 150f);
        // The road leaves the chunk heading on along +Z (within the ±30° any chunk may turn).
        float yaw = Quat.ToEuler(end.LocalRotation).Y;
        // Two-sided because angles wrap: a turn of -10° read as 350° passes by the second half,
        // while 90° fails both.
        Assert.True(yaw < 30f || yaw > 330f, $"END turned {yaw}°");

        var points = MovePoints(go);
        Assert.True(points.Count >= 3, $"{points.Count} move points");
        Assert.InRange(points[0].Transform.LocalPosition.Length(), 4f, 15f);
        Assert.InRange(Vector3.Distance(points[^1].Transform.Position, end.Position), 1f, 15f);
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            Assert.Equal(ContentNames.MovePointTag, p.Tag);
            Assert.InRange(p.maxSpeed, 15f, 40f);
            if (i > 0)
            {
                var step = p.Transform.Position - points[i - 1].Transform.Position;
                Assert.InRange(step.Length(), 12f, 30f);
                // Z must be over 0.8 of the step, a heading within about 37° of +Z: a step 20 long
                // needs more than 16 along Z.
                Assert.True(step.Z > 0.8f * step.Length(), $"point {i} does not lie ahead of point {i - 1}");
            }
            Assert.NotNull(cs.GroundBelow(p.Transform.Position));
        }

        var enemyPoints = My.FindChildrenByTag(go.Transform, ContentNames.EnemyPointTag);
        var propPoints = My.FindChildrenByTag(go.Transform, ContentNames.DestructiblePointTag);
        Assert.NotEmpty(enemyPoints);
        Assert.NotEmpty(propPoints);
        foreach (var t in enemyPoints.Concat(propPoints))
        {
            // Off the centre line, yet within sight of the guns.
            float aside = DistanceToPath(points, t.Position);
            Assert.True(aside > 2.5f, $"{t.Name} stands on the centre line");
            Assert.True(aside < 25f, $"{t.Name} is {aside} from the road");
            var ground = cs.GroundBelow(t.Position);
            Assert.NotNull(ground);
            Assert.InRange(t.Position.Y - ground.Value, -0.3f, 0.3f);
        }

        var ground0 = go.Transform.Find("Ground")!.GameObject;
        Assert.Equal(ContentNames.GroundTag, ground0.Tag);
        Assert.Equal(ContentNames.GroundLayer, ground0.Layer);
    }

    // Horizontal distance from the polyline through the waypoints.
    static float DistanceToPath(List<MovePointComponent> points, Vector3 at)
    {
        var p = new Vector2(at.X, at.Z);
        // With fewer than two waypoints this value would be returned as it is; the caller has
        // already asserted at least three.
        float best = float.MaxValue;
        for (int i = 1; i < points.Count; i++)
        {
            var a = new Vector2(points[i - 1].Transform.Position.X, points[i - 1].Transform.Position.Z);
            var b = new Vector2(points[i].Transform.Position.X, points[i].Transform.Position.Z);
            // The clamp keeps the nearest point on the segment: for a (0,0), b (0,20) and p
            // (3,25), t is 1.25, cut to 1, so the distance runs to b, about 5.8. Coincident
            // waypoints would divide by zero, which the caller's minimum spacing of 12 rules out.
            float t = Math.Clamp(Vector2.Dot(p - a, b - a) / (b - a).LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + (b - a) * t));
        }
        return best;
    }

    /// <summary>
    /// Order matters, so six numbers give 30 pairs; a chunk is not paired with itself.
    /// </summary>
    public static TheoryData<int, int> Pairs()
    {
        var data = new TheoryData<int, int>();
        foreach (int a in Chunks.Numbers)
            foreach (int b in Chunks.Numbers)
                if (a != b) data.Add(a, b);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void AChunkAttachedAtTheEndOfAnotherContinuesItsRoadAndGround(int first, int second)
    {
        using var cs = new ContentScene();
        // Off the origin and turned by 10°, so the checks below hold only if the second chunk
        // follows END's world position and rotation.
        var a = cs.Place("Level_" + first.ToString(CultureInfo.InvariantCulture), new Vector3(5, 0, 40), Quat.Euler(0, 10, 0));
        var end = a.GetComponent<ChunkComponent>()!.endPoint!;
        var b = cs.Place("Level_" + second.ToString(CultureInfo.InvariantCulture), end.Position, end.Rotation);
        cs.Step();

        var lastA = MovePoints(a)[^1].Transform.Position;
        var firstB = MovePoints(b)[0].Transform.Position;
        Assert.InRange(Vector3.Distance(firstB, end.Position), 1f, 15f);
        Assert.InRange(Vector3.Distance(lastA, firstB), 8f, 30f);
        // The cosine must exceed 0.9, so the next waypoint lies within about 26° of END's forward
        // direction.
        Assert.True(Vector3.Dot(firstB - lastA, end.Forward) > 0.9f * Vector3.Distance(lastA, firstB), "the next waypoint is not straight on");

        // Both grounds meet at the seam at the same height, across the road and the verges.
        var da = Chunks.Design(first)!;
        var db = Chunks.Design(second)!;
        foreach (float o in new[] { -30f, -15f, -8f, -3f, 0f, 3f, 8f, 15f, 30f })
        {
            // The first chunk is sampled at its path's end and the second at distance 0, at the
            // same sideways offset, equal to three decimals.
            Assert.Equal(da.Terrain.HeightAt(da.Path.Length, o), db.Terrain.HeightAt(0f, o), 3);
            var seam = end.Position + end.Right * o;
            // Half a unit either side of the seam is more than GroundBelow's few centimetres of
            // spread, so each call probes one side only.
            Assert.NotNull(cs.GroundBelow(seam - end.Forward * 0.5f));
            Assert.NotNull(cs.GroundBelow(seam + end.Forward * 0.5f));
        }
    }
}
