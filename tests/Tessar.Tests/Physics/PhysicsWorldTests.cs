/*
 * Runs scenes through the engine's frame loop and checks what the physics world shows outside it:
 * drawn against simulated poses, debug lines, collider and body counts, layer names and the
 * handling of a bad mesh. Tests that need a stepped scene build it in a PhysicsScene callback,
 * advance it by frames and then read transforms or bodies. The reload and layer-name tests create
 * their own Engine instead. CountingBackend and CapturingBackend take the renderer's place, and
 * what they collect during a frame is compared after it.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar.Tests.Physics;

public class PhysicsWorldTests
{
    /// <summary>
    /// Draws nothing, but lets a test run code in the middle of a frame, while transforms hold
    /// their drawn poses. With OnRender left null it still gives the engine a renderer, which is
    /// all the turning test needs.
    /// </summary>
    sealed class CountingBackend : IRenderBackend
    {
        public int Frames;
        /// <summary>Looks at the scene while it is drawn.</summary>
        public Action<Engine>? OnRender;

        public void Render(Engine engine)
        {
            Frames++;
            OnRender?.Invoke(engine);
        }

        public void Dispose() { }
    }

    /// <summary>
    /// Frames last 0.01 s and physics steps 0.02 s, so a step runs in every second frame and the
    /// frames between must be interpolated.
    /// </summary>
    [Fact]
    public void DrawnPosesAreSmoothedBetweenStepsWhileTheBodyKeepsItsOwn()
    {
        using var s = new PhysicsScene(scene =>
        {
            var rb = PhysicsScene.Box(scene, "Puck", Vector3.Zero, new Vector3(0.5f)).GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Velocity = new Vector3(10, 0, 0);
        });
        var backend = new CountingBackend();
        s.Engine.Renderer = backend;
        s.Engine.Time.FixedDeltaTime = 0.02f;
        var puck = s.Find("Puck").Transform;
        var rb = puck.GameObject.GetComponent<Rigidbody>()!;
        s.Engine.Frame(0.01f);
        s.Engine.Frame(0.01f); // the first step: from here on there are two poses to draw between
        var drawn = new List<float>();
        // Hooked up only after the first step, because frames drawn at the start position would
        // repeat a value and fail the check that each drawn X exceeds the last.
        backend.OnRender = _ => drawn.Add(puck.Position.X);
        for (int i = 0; i < 10; i++)
        {
            s.Engine.Frame(0.01f); // two frames per physics step
            // Outside drawing the game sees the simulated pose, bit for bit, as it would headless.
            Assert.Equal(rb.WorldCenterOfMass.X, puck.Position.X);
        }
        // Every frame shows a new place, never ahead of the simulation.
        for (int i = 1; i < drawn.Count; i++) Assert.True(drawn[i] > drawn[i - 1], $"frame {i}: {drawn[i]} after {drawn[i - 1]}");
        Assert.True(puck.Position.X <= rb.WorldCenterOfMass.X + 1e-4f);
        Assert.Equal(10f, rb.Velocity.X, 3);
        // One step ran in the two lead-in frames and five in the ten recorded ones. Each moves the
        // puck 10 m/s × 0.02 s = 0.2 m, so it ends at 1.2.
        Assert.Equal(6 * 0.2f, rb.WorldCenterOfMass.X, 3);
        Assert.Equal(0.9f, drawn[^2], 3); // half-way between the steps at 0.8 and 1.0
        Assert.Equal(1.0f, drawn[^1], 3); // a step just ran: the older of the last two poses
    }

    /// <summary>
    /// Turns the body in every frame while a renderer is set. If MoveRotation wrote the lagging
    /// drawn position back into the body, the puck would lose ground and end short of 10 m.
    /// </summary>
    [Fact]
    public void TurningABodyWhileDrawingDoesNotPullItBackToItsDrawnPose()
    {
        using var s = new PhysicsScene(scene =>
        {
            var rb = PhysicsScene.Box(scene, "Car", Vector3.Zero, new Vector3(0.5f)).GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Velocity = new Vector3(10, 0, 0);
        });
        s.Engine.Renderer = new CountingBackend();
        s.Engine.Time.FixedDeltaTime = 0.02f;
        var rb = s.Find("Car").GetComponent<Rigidbody>()!;
        for (int i = 0; i < 60; i++)
        {
            rb.MoveRotation(Quat.Euler(0, i, 0));
            s.Engine.Frame(1f / 60f);
        }
        // 50 steps of 0.2 m: the drawn pose lagging behind never leaks into the simulation.
        Assert.Equal(10f, rb.Position.X, 2);
        // The last target is 59 degrees. With 60 frames to 50 steps some frames run no step, so
        // the tolerance leaves room for a turn of one degree that is still waiting.
        Assert.True(Quat.Angle(Quat.Euler(0, 59, 0), rb.Rotation) < 1.5f);
    }

    /// <summary>
    /// No renderer is set here, so nothing is smoothed: six steps of 1/60 s at 10 m/s must show the
    /// full 1 m and not a pose one step behind.
    /// </summary>
    [Fact]
    public void HeadlessRunsShowTheSimulatedPoseAsItIs()
    {
        using var s = new PhysicsScene(scene =>
        {
            var rb = PhysicsScene.Box(scene, "Puck", Vector3.Zero, new Vector3(0.5f)).GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Velocity = new Vector3(10, 0, 0);
        });
        s.Step(6);
        Assert.Equal(1f, s.Find("Puck").Transform.Position.X, 3);
    }

    /// <summary>
    /// Tells the outlines apart by exact colour, so changing a debug colour in the engine means
    /// changing it here too.
    /// </summary>
    [Fact]
    public void TheDebugViewKeyOutlinesCollidersTriggersAndWheelRays()
    {
        var pointer = new VirtualPointer();
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            PhysicsScene.TriggerBox(scene, "Zone", new Vector3(10, 1, 0), Vector3.One);
            WheelColliderTests.Car(scene, new Vector3(0, 0.5f, 0));
        });
        s.Engine.Input.Source = pointer;
        var seen = new List<(Vector3, Vector3, Color)>();
        s.Engine.Renderer = new CapturingBackend(seen);
        s.StepSeconds(1);
        Assert.Empty(seen);
        // The tap is queued on the virtual input and takes effect in the next frame, hence one
        // step before the checks.
        pointer.Tap(Key.F3);
        s.Step();
        Assert.True(s.Engine.Debug.Enabled);
        Assert.Contains(seen, l => l.Item3 == new Color(1f, 0.85f, 0.1f));   // the trigger
        Assert.Contains(seen, l => l.Item3 == new Color(0.1f, 1f, 0.9f));    // a grounded wheel's ray
        Assert.Contains(seen, l => l.Item3 == new Color(0.6f, 0.6f, 0.6f));  // static ground
        // The backend only appends, so the lines of the frames with the view on must go before an
        // empty list can prove that it is off.
        seen.Clear();
        pointer.Tap(Key.F3);
        s.Step();
        Assert.False(s.Engine.Debug.Enabled);
        Assert.Empty(seen);
    }

    /// <summary>
    /// Copies the debug lines during drawing and appends them to the list the test passed in, so
    /// lines pile up over frames until the test clears them.
    /// </summary>
    sealed class CapturingBackend(List<(Vector3, Vector3, Color)> into) : IRenderBackend
    {
        public void Render(Engine engine) => into.AddRange(engine.Debug.Lines);
        public void Dispose() { }
    }

    [Fact]
    public void MultiThreadedSteppingSimulatesTheSameKindOfScene()
    {
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            for (int i = 0; i < 20; i++) PhysicsScene.Box(scene, $"B{i}", new Vector3(i * 2f, 3, 0), Vector3.One);
        });
        s.Physics.MultiThreaded = true;
        s.StepSeconds(2);
        // A cube with 1 m sides resting on ground at y = 0 has its centre at 0.5. The range allows
        // for slight sinking and does not demand the same poses as single-threaded stepping.
        for (int i = 0; i < 20; i++) Assert.InRange(s.Find($"B{i}").Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// Loads the same scene twice. Leftovers of the first load would show as doubled counts, 6
    /// colliders instead of 3.
    /// </summary>
    [Fact]
    public void AReloadLeavesNothingOfTheOldSceneInTheWorld()
    {
        int loads = 0;
        using var engine = new Engine();
        engine.Time.FixedDeltaTime = PhysicsScene.Dt;
        engine.AddScene(scene =>
        {
            loads++;
            PhysicsScene.Ground(scene);
            PhysicsScene.Box(scene, "Crate", new Vector3(0, 3, 0), Vector3.One);
            PhysicsScene.TriggerBox(scene, "Zone", Vector3.Zero, Vector3.One);
        });
        engine.LoadSceneNow(0);
        for (int i = 0; i < 30; i++) engine.Frame(PhysicsScene.Dt);
        // Ground, crate and zone: the trigger counts as a collider as well, and only the crate has
        // a body.
        Assert.Equal(3, engine.Physics.ColliderCount);
        engine.LoadSceneNow(0);
        for (int i = 0; i < 30; i++) engine.Frame(PhysicsScene.Dt);
        Assert.Equal(2, loads);
        Assert.Equal(3, engine.Physics.ColliderCount);
        Assert.Equal(1, engine.Physics.BodyCount);
        Assert.Equal(1, engine.Physics.TriggerCount);
    }

    [Fact]
    public void LayersAreNamedAndMasked_AndEachEngineKeepsItsOwnNames()
    {
        using var engine = new Engine();
        using var other = new Engine();
        var names = engine.LayerNames;
        names.SetName(20, "Probe Enemy");
        names.SetName(21, "Probe Ground");
        other.LayerNames.SetName(20, "Other Game's Layer");
        Assert.Equal(20, names.NameToLayer("Probe Enemy"));
        Assert.Equal("Probe Ground", names.LayerToName(21));
        Assert.Equal("Default", names.LayerToName(Layers.Default));
        Assert.Equal(Layers.IgnoreRaycast, names.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, names.NameToLayer("Nothing"));
        Assert.Equal(-1, names.NameToLayer("Other Game's Layer"));
        Assert.Equal(-1, other.LayerNames.NameToLayer("Probe Enemy"));
        Assert.Equal((1 << 20) | (1 << 21), names.GetMask("Probe Enemy", "Probe Ground"));
        // An unknown name adds no bit to the mask, although NameToLayer answers -1 for it.
        Assert.Equal(1 << 20, names.GetMask("Probe Enemy", "Nothing"));
        Assert.True(Layers.Contains(Layers.DefaultRaycastLayers, Layers.Default));
        Assert.False(Layers.Contains(Layers.DefaultRaycastLayers, Layers.IgnoreRaycast));
        names.SetName(20, "");
        Assert.Equal(-1, names.NameToLayer("Probe Enemy"));
    }

    /// <summary>
    /// The mesh has four vertices. Its first two triangles form a flat square facing up, the third
    /// asks for vertex 9, which does not exist, and the fourth uses vertex 1 twice and so has no
    /// area.
    /// </summary>
    [Fact]
    public void ABrokenMeshIsReportedAndTheRestOfItStillCollides()
    {
        Log.Echo = false;
        using var s = new PhysicsScene(scene =>
        {
            var g = scene.Create("Road");
            g.AddComponent<MeshCollider>().SetTriangles(
                [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)],
                [0, 2, 1, 0, 3, 2, 0, 1, 9, 1, 1, 2]);
            PhysicsScene.Box(scene, "Crate", new Vector3(0, 3, 0), Vector3.One);
        });
        s.StepSeconds(2);
        // Turned on again before the assertions, so that a failing one does not leave the echo off
        // for other tests.
        Log.Echo = true;
        Assert.True(s.Engine.Log.ErrorCount > 0);
        Assert.InRange(s.Find("Crate").Transform.Position.Y, 0.45f, 0.55f);
    }
}
