using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Rendering;

/// <summary>A run makes room while it loads for all it can draw (switched-off stocks and pools included): what shows
/// mid-fight, however late or however many at once, finds its batch made and big enough.</summary>
public class BatchRoomTests
{
    const int Walkers = 40, Panes = 10, Sparks = 300;

    /// <summary>A loaded scene: a switched-off stock of walkers (every other one casting a shadow) and see-through panes,
    /// and a switched-off blast of sparks, all in view of the camera once woken.</summary>
    sealed class Stage : IDisposable
    {
        public Engine Engine = null!;
        public Camera Camera = null!;
        public GameObject Stock = null!, Blast = null!;
        public readonly RenderQueue Queue = new();

        public Stage()
        {
            Engine = TestKit.Engine(s =>
            {
                Camera = TestKit.AddCamera(s, new Vector3(0, 5, -10), new Vector3(0, 0, 10));
                Stock = s.Create("Stock");
                var skin = new Material("Skin");
                var glass = new Material("Glass", Color.White.WithAlpha(0.4f));
                for (int i = 0; i < Walkers; i++)
                    s.CreatePrimitive(PrimitiveType.Cube, "Walker", skin, new Vector3(i % 8 - 4, 0.5f, 4 + i / 8), parent: Stock.Transform, castsShadow: i % 2 == 0);
                for (int i = 0; i < Panes; i++)
                    s.CreatePrimitive(PrimitiveType.Sphere, "Pane", glass, new Vector3(i - 5, 2f, 9), parent: Stock.Transform);
                Stock.SetActive(false);
                Blast = s.Create("Blast", new Vector3(0, 1, 6));
                var sparks = Blast.AddComponent<ParticleEffect>();
                sparks.Blend = BlendMode.Additive;
                sparks.MaxParticles = Sparks;
                sparks.BurstCount = Sparks;
                sparks.EmissionRate = 0f;
                sparks.StartLifetime = new FloatRange(5f, 5f);
                Blast.SetActive(false);
            });
            ScenePreload.Preload(Engine);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                TestKit.Step(Engine);
                Queue.Build(Engine, Camera);
            }
        }

        /// <summary>Steps a frame, then builds the queue; returns the bytes the build allocated.</summary>
        public long MeasuredFrame()
        {
            TestKit.Step(Engine);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Queue.Build(Engine, Camera);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public int Drawn(Mesh mesh, RenderPass pass) => Queue.Batches.Where(b => b.Mesh == mesh && b.Pass == pass).Sum(b => b.Count);

        public void Dispose() => Engine.Dispose();
    }

    public enum Arrival { TheStockWakes, TheBlastBursts, TheStockWakesAgainAfterStandingIdlePastTheEviction }

    static long Measure(Arrival arrival)
    {
        using var stage = new Stage();
        stage.Frames(3);
        if (arrival == Arrival.TheStockWakesAgainAfterStandingIdlePastTheEviction)
        {
            stage.Stock.SetActive(true);
            stage.Frames(2);
            stage.Stock.SetActive(false);
            stage.Frames(RenderQueue.EvictAfterIdleFrames + 10);
        }
        bool blast = arrival == Arrival.TheBlastBursts;
        (blast ? stage.Blast : stage.Stock).SetActive(true);
        long bytes = stage.MeasuredFrame();
        if (blast) Assert.Equal(Sparks, stage.Drawn(Primitives.Quad, RenderPass.Additive));
        else
        {
            Assert.Equal(Walkers, stage.Drawn(Primitives.Cube, RenderPass.Opaque));
            Assert.Equal(Walkers / 2, stage.Drawn(Primitives.Plane, RenderPass.Shadow));
            Assert.Equal(Panes, stage.Drawn(Primitives.Sphere, RenderPass.Transparent));
        }
        return bytes;
    }

    [Theory]
    [InlineData(Arrival.TheStockWakes)]
    [InlineData(Arrival.TheBlastBursts)]
    [InlineData(Arrival.TheStockWakesAgainAfterStandingIdlePastTheEviction)]
    public void WhatTheLoadedSceneShowsLater_FindsItsBatchesReady_SoTheFrameAllocatesNothing(Arrival arrival)
    {
        // The first round runs the code once; the second is the one that counts.
        Measure(arrival);
        Assert.Equal(0, Measure(arrival));
    }

    [Fact]
    public void ABatchOfAMeshTheLoadedSceneCannotDraw_GoesOnceIdle_AsDoTheLastRunsWhenTheNextLoads()
    {
        using var stage = new Stage();
        var own = Mesh("Made mid-run");
        var extra = stage.Engine.Scene.Create("Extra", new Vector3(0, 0, 5));
        MeshRenderer.Attach(extra, own, null);
        stage.Stock.SetActive(true);
        stage.Frames(2);
        Assert.Equal(1, stage.Drawn(own, RenderPass.Opaque));
        extra.SetActive(false);
        stage.Stock.SetActive(false);
        stage.Frames(RenderQueue.EvictAfterIdleFrames + 10);
        Assert.DoesNotContain(stage.Queue.Batches, b => b.Mesh == own);
        Assert.Contains(stage.Queue.Batches, b => b.Mesh == Primitives.Cube && b.Pass == RenderPass.Opaque);

        // The next run holds no walkers: their batch is no longer kept, and goes once idle.
        stage.Engine.Scene.Destroy(stage.Stock);
        stage.Frames(1);
        ScenePreload.Preload(stage.Engine);
        stage.Frames(RenderQueue.EvictAfterIdleFrames + 10);
        Assert.DoesNotContain(stage.Queue.Batches, b => b.Mesh == Primitives.Cube && b.Pass == RenderPass.Opaque);
        Assert.Contains(stage.Queue.Batches, b => b.Mesh == Primitives.Quad && b.Pass == RenderPass.Additive);
    }

    /// <summary>A backend that counts what the recording one allocates drawing each frame.</summary>
    sealed class CountingBackend : IRenderBackend
    {
        readonly RecordingRenderBackend inner = new();
        public long Bytes;

        public void Render(Engine engine)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.Render(engine);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void Preload(IReadOnlyList<Mesh> meshes) => inner.Preload(meshes);
        public void PreloadText(IReadOnlyList<TextSizes> texts) => inner.PreloadText(texts);
        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void ALevel21Fight_BuildsItsRenderQueuesAndUiWithoutAllocating_AsWalkersWakeChunkAfterChunk()
    {
        var backend = new CountingBackend();
        using var game = new DenseFightGame(backend);
        game.Play(300);
        Assert.Equal(GameStateID.Game, game.State);
        int chunks = game.Run.chunkIndex, kills = game.Run.zombiesKilled;
        // Stretches of 250 frames: a batch made or grown mid-fight comes back with every chunk of road, while a one-off
        // of the runtime's (or of the physics library's, in a ground probe's ray) shows in one stretch at most.
        var stretches = new long[6];
        for (int i = 0; i < stretches.Length; i++)
        {
            backend.Bytes = 0;
            game.Play(250);
            stretches[i] = backend.Bytes;
        }
        Assert.True(game.Run.chunkIndex - chunks >= 2, $"{game.Run.chunkIndex - chunks} chunks placed");
        Assert.True(game.Run.zombiesKilled - kills > 20, $"{game.Run.zombiesKilled - kills} walkers killed");
        Assert.True(stretches.Count(b => b > 0) <= 1, "bytes allocated drawing each stretch: " + string.Join(", ", stretches));
    }

    static Mesh Mesh(string name)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        return b.ToMesh(name);
    }
}
