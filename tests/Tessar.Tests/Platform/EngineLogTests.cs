/*
 * Checks that errors are counted by the engine they belong to when several engines share a flow of
 * work or run on separate threads. One kind of engine logs errors in each frame and another stays
 * quiet, so a count that leaks shows up as a wrong total. The count kept outside the engines is
 * read before and after, and must not move.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Platform;

/// <summary>An engine counts its own errors (what a run's report counts), whoever else logs in the same process,
/// flow of work or thread.</summary>
public class EngineLogTests
{
    /// <summary>Every frame: one error of its own, and one from a mesh (which has no engine) refusing bad data.</summary>
    sealed class Complainer : Component
    {
        public Mesh? Mesh;

        protected internal override void Update()
        {
            Log.Error("complaint");
            // One vertex with four indices is refused, and the mesh logs the error. Having no
            // engine of its own, it is counted in the engine whose frame is running.
            Mesh?.SetData([Vector3.Zero], [0, 0, 0, 0]);
        }
    }

    static Engine Complaining(bool withMesh) =>
        Headless.Start(s => s.Create("C").AddComponent<Complainer>().Mesh = withMesh ? Mesh.Create("M", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]) : null);

    static Engine Quiet() => Headless.Start(s => s.Create("Q"));

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void TwoEnginesInOneFlow_EachCountOnlyTheirOwnErrors_AndAnEngineLessLineCountsInTheEngineAtWork(bool withMesh, int perFrame)
    {
        using var log = new LogCapture();
        int loose = Log.Counting.ErrorCount;
        using var loud = Complaining(withMesh);
        using var quiet = Quiet();
        for (int i = 0; i < 10; i++)
        {
            // The frames alternate, so the engine at work must change with each call.
            loud.Step();
            quiet.Step();
        }
        Assert.Equal(10 * perFrame, loud.Log.ErrorCount);
        Assert.Equal(0, quiet.Log.ErrorCount);
        Assert.Equal(loose, Log.Counting.ErrorCount);
        Assert.Equal(10 * perFrame, log.Errors.Count());
    }

    [Fact]
    public async Task EnginesOnOtherThreads_CountTheirOwnErrorsExactly()
    {
        using var log = new LogCapture();
        int loose = Log.Counting.ErrorCount;
        var counts = Enumerable.Range(0, 4).Select(n => Task.Run(() =>
        {
            Log.Echo = false;
            using var engine = n % 2 == 0 ? Complaining(withMesh: true) : Quiet();
            engine.Step(50 + n);
            return engine.Log.ErrorCount;
        })).ToArray();
        int[] found = await Task.WhenAll(counts);
        // Engine n runs 50 + n frames, and the even ones log two errors a frame: 50 × 2 = 100 and
        // 52 × 2 = 104.
        Assert.Equal([100, 0, 104, 0], found);
        Assert.Equal(loose, Log.Counting.ErrorCount);
    }

    [Fact]
    public void AnEnginesLogCountsErrorsWrittenOutsideItsFrames_ThroughItsComponentsAndItsOwnParts()
    {
        using var log = new LogCapture();
        using var engine = Quiet();
        var component = engine.Scene.Find("Q")!.AddComponent<Complainer>();
        // Called directly, outside a frame. No mesh is set, so this logs one error; the ray
        // without a direction and the unknown scene index bring the total to 3.
        component.Update();
        Assert.False(engine.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        engine.LoadScene(99);
        Assert.Equal(3, engine.Log.ErrorCount);
    }
}
