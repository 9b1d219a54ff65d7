/*
 * Checks the round gauge drawn on the floor: a dim full ring with a lit arc above it whose length
 * follows FillAmount. Setting FillAmount picks one of a set of ready-made arc meshes, one per
 * count of lit segments, and gauges with equal radii share that set. The tests set the amount and
 * read the meshes straight away, with no frame in between. The last test drives a gauge through a
 * zone as well and checks that this allocates nothing.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Base;

public class FloorGaugeTests
{
    static (Engine, FloorGauge) Gauge()
    {
        var engine = TestScene.Load(s => FloorGauge.Create(s, s.Create("Zone").Transform, 1f, 1.25f, new Material("Lit"), new Material("Dim")));
        engine.Step();
        return (engine, engine.Scene.FindObjectOfType<FloorGauge>()!);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.001f, 1)]        // any progress shows at once
    [InlineData(0.25f, 12)]
    [InlineData(0.5f, 24)]
    [InlineData(0.75f, 36)]
    [InlineData(1f, 48)]
    [InlineData(-0.5f, 0)]
    [InlineData(3f, 48)]
    [InlineData(float.NaN, 0)]
    public void TheLitArcFollowsTheFillAmount(float amount, int segments)
    {
        // The lit count is the amount times 48, rounded up and held within 0 to 48: 0.001 gives
        // 0.048 and so 1, 3 gives 48, and NaN counts as empty.
        var (engine, gauge) = Gauge();
        using var _ = engine;
        gauge.FillAmount = amount;
        Assert.Equal(segments, gauge.LitSegments);
        // A segment is a flat quad of two triangles, so a quarter fill has 12 segments and 24
        // triangles.
        Assert.Equal(2 * segments, gauge.Arc!.Mesh!.TriangleCount);
        Assert.Equal(segments > 0, gauge.Arc.Visible);
        // The dim ring under it is always whole.
        Assert.Equal(2 * FloorGauge.Segments, gauge.Ring!.Mesh!.TriangleCount);
        Assert.True(gauge.Ring.Visible);
    }

    [Fact]
    public void TheArcStartsOnTheFarSideAndGrowsClockwiseSeenFromAbove()
    {
        var (engine, gauge) = Gauge();
        using var _ = engine;
        gauge.FillAmount = 0.25f;
        var v = gauge.Arc!.Mesh!.Vertices;
        foreach (var p in v)
        {
            // A quarter: from +Z round to +X, lying flat between the radii.
            Assert.True(p.X >= -1e-4f && p.Z >= -1e-4f, $"{p}");
            Assert.Equal(0f, p.Y);
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            Assert.InRange(r, 0.999f, 1.251f);
        }
        Assert.All(gauge.Arc.Mesh.Normals.ToArray(), n => Assert.Equal(Vector3.UnitY, n));
        // The arc lies higher than the ring, since two flat meshes at one height would flicker
        // through each other.
        Assert.True(gauge.Arc.Transform.Position.Y > gauge.Ring!.Transform.Position.Y);
    }

    [Fact]
    public void GaugesOfOneSizeShareTheirMeshes()
    {
        var a = FloorGauge.ArcSet(1f, 1.25f);
        Assert.Same(a, FloorGauge.ArcSet(1f, 1.25f));
        Assert.NotSame(a, FloorGauge.ArcSet(1f, 1.5f));
        // One mesh for each lit count from 0 to 48, the empty arc included, makes 49.
        Assert.Equal(FloorGauge.Segments + 1, a.Count);
    }

    [Fact]
    public void FillingAndDrainingAllocateNothing()
    {
        var engine = TestScene.Load(s =>
        {
            var go = s.Create("Zone");
            var zone = go.AddComponent<FillZoneComponent>();
            zone.fillImage = FloorGauge.Create(s, go.Transform, 1f, 1.25f, new Material("Lit"), new Material("Dim"));
        });
        using var _ = engine;
        engine.Step(80);
        var zone = engine.Scene.FindObjectOfType<FillZoneComponent>()!;
        var gauge = (FloorGauge)zone.fillImage!;
        // Warm-up calls, so that first-use costs fall outside the measured loop.
        for (int i = 0; i < 10; i++) zone.Upd(2f);

        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                zone.Upd(2f);
                // Sweeps from 0 to 1 inclusive in steps of 1/96, half a segment, so the loop
                // passes through every lit count.
                gauge.FillAmount = (i % 97) / 96f;
            }
        }));
    }
}
