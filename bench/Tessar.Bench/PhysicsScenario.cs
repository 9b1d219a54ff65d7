using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar.Bench;

/// <summary>A dense physics scene: 300 dynamic bodies falling into a heap, 50 character controllers walking in
/// circles through 20 trigger volumes (5 of them moving) and a four-wheeled car driving round, stepped 600 fixed steps
/// through the engine; beside it the bare physics library stepping the same 300 bodies. Both first run 600 steps
/// unmeasured, so the heap has settled and the library's own buffers have grown to size. Sleeping is off in both so
/// every step does the full work of the heap.</summary>
public sealed class PhysicsScenario : IScenario
{
    public string Name => "physics";

    const float Dt = 1f / 60f;
    const int Bodies = 300;
    const int Controllers = 50;
    const int Triggers = 20;
    const int Warmup = 600;
    const int Steps = 600;

    sealed class Walker : Component
    {
        public float Angle;
        public float Turn = 0.6f;
        CharacterController cc = null!;

        protected internal override void Start() => cc = GetComponent<CharacterController>()!;

        protected internal override void Update()
        {
            float dt = Time.DeltaTime;
            Angle += Turn * dt;
            if (!cc.IsGrounded) cc.Move(new Vector3(0, -4f * dt, 0));
            cc.Move(new Vector3(MathF.Sin(Angle), 0, MathF.Cos(Angle)) * (4f * dt));
        }
    }

    sealed class Sweeper : Component
    {
        public Vector3 Origin;
        public float Phase;

        protected internal override void Update() =>
            Transform.Position = Origin + new Vector3(MathF.Sin(Time.TimeSinceStart + Phase) * 12f, 0, 0);
    }

    sealed class Counter : Component, ITriggerHandler
    {
        public int Enters, Exits;
        public void OnTriggerEnter(Collider other) => Enters++;
        public void OnTriggerExit(Collider other) => Exits++;
    }

    sealed class Driver : Component
    {
        public WheelCollider[] Wheels = [];

        protected internal override void FixedUpdate()
        {
            for (int i = 0; i < Wheels.Length; i++)
            {
                Wheels[i].MotorTorque = i >= 2 ? 400f : 0f;
                if (i < 2) Wheels[i].SteerAngle = 12f;
            }
        }
    }

    /// <summary>Where the heap's bodies start and what they are: boxes and spheres in alternation.</summary>
    static (Vector3 Position, bool Sphere) BodyAt(int i)
    {
        int layer = i / 100, k = i % 100;
        var p = new Vector3((k % 10) * 1.3f - 6f, 1f + layer * 1.6f + (k % 3) * 0.2f, (k / 10) * 1.3f - 6f);
        return (p, (i & 1) == 1);
    }

    // Parts can be left out to see what each costs: --no-bodies, --no-controllers, --no-triggers, --no-car.
    bool withBodies = true, withControllers = true, withTriggers = true, withCar = true;

    void BuildScene(Scene scene)
    {
        var ground = scene.Create("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().Size = new Vector3(600, 1, 600);

        for (int i = 0; i < (withBodies ? Bodies : 0); i++)
        {
            var (p, sphere) = BodyAt(i);
            var go = scene.Create($"Body {i}", p);
            if (sphere) go.AddComponent<SphereCollider>().Radius = 0.5f;
            else go.AddComponent<BoxCollider>().Size = Vector3.One;
            go.AddComponent<Rigidbody>();
        }

        for (int i = 0; i < (withControllers ? Controllers : 0); i++)
        {
            var go = scene.Create($"Walker {i}", new Vector3(60 + (i % 10) * 4f, 0.05f, (i / 10) * 6f - 12f));
            var cc = go.AddComponent<CharacterController>();
            cc.Center = new Vector3(0, 1, 0);
            var w = go.AddComponent<Walker>();
            w.Angle = i * 0.7f;
            w.Turn = 0.3f + (i % 5) * 0.15f;
        }

        for (int i = 0; i < (withTriggers ? Triggers : 0); i++)
        {
            var at = new Vector3(58 + (i % 5) * 9f, 1f, (i / 5) * 7f - 12f);
            var go = scene.Create($"Zone {i}", at);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(3, 2, 3);
            box.IsTrigger = true;
            go.AddComponent<Counter>();
            if (i % 4 == 0)
            {
                var s = go.AddComponent<Sweeper>();
                s.Origin = at;
                s.Phase = i;
            }
        }

        if (!withCar) return;
        var car = scene.Create("Car", new Vector3(-60, 0.5f, 0));
        var hull = car.AddComponent<BoxCollider>();
        hull.Size = new Vector3(1.8f, 0.6f, 4f);
        hull.Center = new Vector3(0, 0.6f, 0);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        rb.CenterOfMass = new Vector3(0, 0.3f, 0);
        var wheels = new WheelCollider[4];
        var spots = new[] { new Vector3(-0.85f, 0.45f, 1.3f), new Vector3(0.85f, 0.45f, 1.3f), new Vector3(-0.85f, 0.45f, -1.3f), new Vector3(0.85f, 0.45f, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var w = scene.Create($"Wheel {i}", car.Transform);
            w.Transform.LocalPosition = spots[i];
            wheels[i] = w.AddComponent<WheelCollider>();
            wheels[i].Radius = 0.4f;
        }
        car.AddComponent<Driver>().Wheels = wheels;
    }

    /// <summary>The same 300 bodies and ground in a bare world with the settings our layer uses.</summary>
    static World BuildBare()
    {
        var world = new World { Gravity = new JVector(0, -9.81f, 0), AllowDeactivation = false };
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Friction = 0.5f;
        ground.Position = new JVector(0, -0.5f, 0);
        ground.AddShape(new BoxShape(600, 1, 600), MassInertiaUpdateMode.Preserve);
        float angularDamping = PhysicsWorld.StepDamping(0.05f, Dt);
        for (int i = 0; i < Bodies; i++)
        {
            var (p, sphere) = BodyAt(i);
            var b = world.CreateRigidBody();
            b.Friction = 0.5f;
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.AddShape(sphere ? new SphereShape(0.5f) : new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
            b.Damping = (0f, angularDamping);
        }
        return world;
    }

    public int Run(string[] args)
    {
        withBodies = !args.Contains("--no-bodies");
        withControllers = !args.Contains("--no-controllers");
        withTriggers = !args.Contains("--no-triggers");
        withCar = !args.Contains("--no-car");
        using var engine = new Engine();
        engine.Time.FixedDeltaTime = Dt;
        engine.Physics.AllowSleeping = false;
        engine.AddScene(BuildScene);
        engine.LoadSceneNow(0);

        using var bare = BuildBare();

        // Both run in turns, a block of steps each, so that whatever else the machine does weighs on both alike.
        var ours = new Samples(Steps);
        var baseline = new Samples(Steps);
        for (int i = 0; i < Warmup; i++)
        {
            engine.Frame(Dt);
            bare.Step(Dt, false);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long libraryBefore = engine.Physics.LibraryBytesAllocated;
        const int Block = 20;
        for (int done = 0; done < Steps; done += Block)
        {
            for (int i = 0; i < Block; i++) ours.Time(() => engine.Frame(Dt));
            for (int i = 0; i < Block; i++) baseline.Time(() => bare.Step(Dt, false));
        }

        double libraryBytes = (double)(engine.Physics.LibraryBytesAllocated - libraryBefore) / Steps;
        int enters = 0;
        foreach (var c in engine.Scene.FindObjectsOfType<Counter>()) enters += c.Enters;
        var car = engine.Scene.Find("Car")?.GetComponent<Rigidbody>();

        Console.WriteLine($"{"measure",-34} {"median ms",10} {"p99 ms",10} {"mean ms",10} {"bytes/step",12}");
        ours.Print("engine: bodies, walkers, zones, car");
        baseline.Print($"bare Jitter2: {Bodies} bodies");
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"steps {engine.Physics.StepCount}, trigger enters {enters}, car speed {car?.Velocity.Length() ?? 0:F1} m/s, " +
            $"bytes per step: {libraryBytes:F1} inside the library's step, {ours.BytesPerFrame - libraryBytes:F1} our own"));
        double ratio = baseline.Median > 0 ? ours.Median / baseline.Median : 0;
        FrameStats.PrintJson(new Dictionary<string, object>
        {
            ["scenario"] = Name,
            ["bodies"] = Bodies,
            ["controllers"] = Controllers,
            ["triggers"] = Triggers,
            ["steps"] = Steps,
            ["ms_median"] = Math.Round(ours.Median, 4),
            ["ms_p99"] = Math.Round(ours.P99, 4),
            ["baseline_ms_median"] = Math.Round(baseline.Median, 4),
            ["ratio"] = Math.Round(ratio, 3),
            ["bytes_per_frame"] = Math.Round(ours.BytesPerFrame, 1),
            ["baseline_bytes_per_frame"] = Math.Round(baseline.BytesPerFrame, 1),
            ["own_bytes_per_frame"] = Math.Round(ours.BytesPerFrame - libraryBytes, 1),
        });
        return 0;
    }

    /// <summary>Per-step times and allocated bytes of one side of the comparison.</summary>
    sealed class Samples(int capacity)
    {
        readonly List<double> ms = new(capacity);
        readonly System.Diagnostics.Stopwatch watch = new();
        long bytes;

        public void Time(Action step)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            step();
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            ms.Add(watch.Elapsed.TotalMilliseconds);
        }

        public double Median => Percentile(0.5);
        public double P99 => Percentile(0.99);
        public double Mean => ms.Count == 0 ? 0 : ms.Average();
        public double BytesPerFrame => ms.Count == 0 ? 0 : (double)bytes / ms.Count;

        double Percentile(double p)
        {
            if (ms.Count == 0) return 0;
            var sorted = ms.OrderBy(x => x).ToArray();
            return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        }

        public void Print(string name) => Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{name,-34} {Median,10:F3} {P99,10:F3} {Mean,10:F3} {BytesPerFrame,12:F1}"));
    }
}
