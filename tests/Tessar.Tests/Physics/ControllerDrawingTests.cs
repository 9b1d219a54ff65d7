using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar.Tests.Physics;

/// <summary>A controller moved at the physics step is drawn between its last two steps' poses, and only drawn there:
/// between frames it stands where its moves put it.</summary>
public class ControllerDrawingTests
{
    /// <summary>Notes where the walker is drawn.</summary>
    sealed class WatchingBackend(Func<Transform> watched) : IRenderBackend
    {
        public readonly List<(Vector3 Position, Quaternion Rotation)> Drawn = new();
        public void Render(Engine engine) => Drawn.Add((watched().Position, watched().Rotation));
        public void Dispose() { }
    }

    /// <summary>Walks along +Z at each physics step, turning a little each step.</summary>
    sealed class StepWalker : Component
    {
        public float Speed = 6f;
        public float TurnPerStep = 2f;
        int steps;

        protected internal override void FixedUpdate()
        {
            var cc = GetComponent<CharacterController>()!;
            steps++;
            Transform.Rotation = Quat.Euler(0f, steps * TurnPerStep, 0f);
            cc.Move(new Vector3(0f, 0f, Speed * Time.DeltaTime));
        }
    }

    static (PhysicsScene Scene, Transform Walker, WatchingBackend Backend) Build()
    {
        Transform walker = null!;
        var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            var go = scene.Create("Walker", new Vector3(0, 0.02f, 0));
            go.AddComponent<CharacterController>().Center = new Vector3(0, 1, 0);
            go.AddComponent<StepWalker>();
            walker = go.Transform;
        }, fixedStep: 0.02f);
        var backend = new WatchingBackend(() => walker);
        s.Engine.Renderer = backend;
        return (s, walker, backend);
    }

    [Fact]
    public void EveryFrameDrawsTheWalkerFurtherOn_WhileBetweenFramesItStandsAtItsLastStep()
    {
        var (s, walker, backend) = Build();
        using var _ = s;
        var truePoses = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            s.Engine.Frame(0.005f); // four frames a physics step
            truePoses.Add(walker.Position.Z);
        }
        var drawn = backend.Drawn.Select(d => d.Position.Z).ToList();
        // Past the first steps, every frame shows a new place, never ahead of where the walker truly is.
        for (int i = 8; i < drawn.Count; i++)
        {
            Assert.True(drawn[i] > drawn[i - 1], $"frame {i}: drawn at {drawn[i]} after {drawn[i - 1]}");
            Assert.True(drawn[i] <= truePoses[i] + 1e-5f, $"frame {i}: drawn at {drawn[i]}, ahead of {truePoses[i]}");
        }
        // Between frames the walker is where its moves put it: a step's worth (0.12) at a time.
        var distinct = truePoses.Distinct().ToList();
        for (int i = 2; i < distinct.Count; i++) Assert.Equal(0.12f, distinct[i] - distinct[i - 1], 3);
        // The turn is drawn smoothly too.
        float yawA = Yaw(backend.Drawn[20].Rotation), yawB = Yaw(backend.Drawn[21].Rotation);
        Assert.InRange(yawB - yawA, 0.1f, 1.9f);
    }

    [Fact]
    public void AWalkerPutElsewhereByTheGameIsDrawnThere_NotGlidingAcross()
    {
        var (s, walker, backend) = Build();
        using var _ = s;
        for (int i = 0; i < 20; i++) s.Engine.Frame(0.005f);
        walker.Position = new Vector3(50f, 0.02f, 0f);
        for (int i = 0; i < 8; i++) s.Engine.Frame(0.005f);
        foreach (var (p, _) in backend.Drawn.Skip(20)) Assert.True(p.X > 49.9f, $"drawn at {p} on its way to the new place");
    }

    static float Yaw(Quaternion q) => MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.Y * q.Y + q.X * q.X)) / Quat.Deg2Rad;
}
