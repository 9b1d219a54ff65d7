using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar.Tests.Rendering;

/// <summary>A renderer with a far mesh draws it beyond its far distance, with a small dead band against flicker.</summary>
public class LevelOfDetailTests
{
    [Theory]
    // Distance, far distance, drawn far last time, drawn far now (the band is 5 % of 40: 38 to 42).
    [InlineData(10f, 40f, false, false)]
    [InlineData(41f, 40f, false, false)]  // past the far distance but inside the band: stays near...
    [InlineData(43f, 40f, false, true)]   // ...until past the band
    [InlineData(39f, 40f, true, true)]    // coming back: stays far inside the band...
    [InlineData(37f, 40f, true, false)]   // ...until nearer than it
    [InlineData(500f, 0f, false, false)]  // no far distance: never far
    [InlineData(500f, float.NaN, true, false)]
    public void TheFarMeshTakesOverPastTheFarDistanceAndBand(float distance, float farDistance, bool drewFar, bool far) =>
        Assert.Equal(far, LevelOfDetail.DrawsFar(distance, farDistance, drewFar));

    /// <summary>A cube with a sphere as its far mesh, walked away from the camera and back: the queue draws the
    /// sphere from past the far distance out (measured to the nearest point of the cube's bounding sphere), and the
    /// cube again only once it is back inside the band.</summary>
    [Fact]
    public void TheQueueSwitchesEachRendererByItsOwnDistance_AndOnlyPastTheBand()
    {
        const float farDistance = 30f;
        GameObject walker = null!, stayNear = null!;
        Camera cam = null!;
        var engine = TestKit.Engine(s =>
        {
            cam = TestKit.AddCamera(s, Vector3.Zero, new Vector3(0, 0, 1));
            walker = s.CreatePrimitive(PrimitiveType.Cube, "Walker", null, new Vector3(0, 0, 10));
            stayNear = s.CreatePrimitive(PrimitiveType.Cube, "Near", null, new Vector3(1, 0, 5));
            foreach (var go in new[] { walker, stayNear })
            {
                var r = go.GetComponent<MeshRenderer>()!;
                r.FarMesh = Primitives.Sphere;
                r.FarDistance = farDistance;
            }
        });
        using var owner = engine;
        float radius = Primitives.Cube.Bounds.Extents.Length();
        var q = new RenderQueue();
        var seen = new List<(float Distance, bool Far)>();
        void At(float distance)
        {
            walker.Transform.Position = new Vector3(0, 0, distance + radius);
            q.Build(engine, cam);
            int spheres = q.Batches.Where(b => b.Mesh == Primitives.Sphere).Sum(b => b.Count);
            int cubes = q.Batches.Where(b => b.Mesh == Primitives.Cube).Sum(b => b.Count);
            Assert.Equal(2, spheres + cubes);
            seen.Add((distance, spheres == 1));
        }
        for (float d = 20f; d <= 40f; d += 0.5f) At(d);
        for (float d = 40f; d >= 20f; d -= 0.5f) At(d);

        float band = farDistance * LevelOfDetail.Band;
        int half = seen.Count / 2;
        foreach (var (d, far) in seen.Take(half)) Assert.Equal(d > farDistance + band, far);
        foreach (var (d, far) in seen.Skip(half)) Assert.Equal(d > farDistance - band, far);
    }

    [Fact]
    public void ARendererWithoutAFarMeshOrWithAnEmptyOneDrawsItsMeshAtAnyDistance()
    {
        GameObject plain = null!, empty = null!;
        Camera cam = null!;
        var engine = TestKit.Engine(s =>
        {
            cam = TestKit.AddCamera(s, Vector3.Zero, new Vector3(0, 0, 1));
            plain = s.CreatePrimitive(PrimitiveType.Cube, "Plain", null, new Vector3(0, 0, 150), new Vector3(4, 4, 4));
            empty = s.CreatePrimitive(PrimitiveType.Cube, "Empty", null, new Vector3(5, 0, 150), new Vector3(4, 4, 4));
            plain.GetComponent<MeshRenderer>()!.FarDistance = 10f;
            var r = empty.GetComponent<MeshRenderer>()!;
            r.FarMesh = new Mesh("Nothing");
            r.FarDistance = 10f;
        });
        using var owner = engine;
        var q = new RenderQueue();
        q.Build(engine, cam);
        Assert.Equal(2, q.Batches.Where(b => b.Mesh == Primitives.Cube).Sum(b => b.Count));
    }
}
