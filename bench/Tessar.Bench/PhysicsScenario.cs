/*
 * Times a physics scene in up to three arms and prints a table, then one JSON line. Run turns the
 * flags into Parts, builds the engines through BuildEngine and BuildScene and the bare world
 * through BuildBare, warms them all, then has a Samples per arm time blocks of steps in turn.
 * BodyAt feeds both the engine scenes and the bare world, so moving a body there moves it in every
 * arm. Sizes, mass, friction and damping are not shared that way: change them in one builder and
 * the comparison no longer holds unless the other follows. The nested components only keep the
 * full scene busy, apart from Counter, whose totals are reported at the end.
 */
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
/// through the engine. Our layer's own cost is measured on the same bodies: an engine holding only the 300 bodies
/// beside the bare physics library stepping them; the full scene is a figure of its own. All first run 600 steps
/// unmeasured, so the heap has settled and the library's own buffers have grown to size. Sleeping is off everywhere
/// so every step does the full work of the heap.</summary>
public sealed class PhysicsScenario : IScenario
{
    public string Name => "physics";

    /// <summary>
    /// One length serves as the engine's fixed step, the frame time Run passes in and the bare
    /// world's step. Per-frame samples are read as per-step figures, which needs the three to stay
    /// equal.
    /// </summary>
    const float Dt = 1f / 60f;
    const int Bodies = 300;
    const int Controllers = 50;
    const int Triggers = 20;
    const int Warmup = 600;
    const int Steps = 600;

    /// <summary>
    /// Walks at 4 units a second while its heading turns at Turn radians a second, so the path is a
    /// circle of radius 4 / Turn: about 13.3 at a Turn of 0.3 and 4.4 at 0.9.
    /// </summary>
    sealed class Walker : Component
    {
        public float Angle;
        public float Turn = 0.6f;
        CharacterController cc = null!;

        /// <summary>
        /// Needs a CharacterController on the same object; BuildScene adds it before the Walker.
        /// </summary>
        protected internal override void Start() => cc = GetComponent<CharacterController>()!;

        protected internal override void Update()
        {
            float dt = Time.DeltaTime;
            Angle += Turn * dt;
            // Move takes a displacement, hence the factor dt. The fall has a constant speed of 4
            // units a second rather than building up, and the sideways move below happens whether
            // grounded or not.
            if (!cc.IsGrounded) cc.Move(new Vector3(0, -4f * dt, 0));
            cc.Move(new Vector3(MathF.Sin(Angle), 0, MathF.Cos(Angle)) * (4f * dt));
        }
    }

    /// <summary>
    /// Swings a zone up to 12 units either side of Origin along x. The position is worked out from
    /// Origin and the time on each update, not added to the last one, so it can't drift.
    /// </summary>
    sealed class Sweeper : Component
    {
        public Vector3 Origin;
        public float Phase;

        protected internal override void Update() =>
            Transform.Position = Origin + new Vector3(MathF.Sin(Time.TimeSinceStart + Phase) * 12f, 0, 0);
    }

    /// <summary>
    /// Tallies trigger events from the first frame on, warm-up included, since nothing resets it.
    /// Run adds up Enters over all zones for the full scene's notes.
    /// </summary>
    sealed class Counter : Component, ITriggerHandler
    {
        public int Enters, Exits;
        public void OnTriggerEnter(Collider other) => Enters++;
        public void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>
    /// Drives the car by wheel index: 0 and 1 steer, 2 and 3 push. This relies on the order of the
    /// wheel positions in BuildScene, front pair first.
    /// </summary>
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
        // Layers of 100 in a 10 by 10 grid, with a small stagger in height. Body 237 has layer 2
        // and k 37, so x = 7 * 1.3 - 6 = 3.1, y = 1 + 3.2 + 0.2 = 4.4, z = 3 * 1.3 - 6 = -2.1, and
        // being odd it is a sphere.
        int layer = i / 100, k = i % 100;
        var p = new Vector3((k % 10) * 1.3f - 6f, 1f + layer * 1.6f + (k % 3) * 0.2f, (k / 10) * 1.3f - 6f);
        return (p, (i & 1) == 1);
    }

    /// <summary>Which parts a scene has. Parts can be left out on the command line to see what each costs:
    /// --no-bodies, --no-controllers, --no-triggers, --no-car.</summary>
    readonly record struct Parts(bool Bodies, bool Controllers, bool Triggers, bool Car)
    {
        /// <summary>
        /// Tells Run whether a full scene would differ from the bodies-only one.
        /// </summary>
        public bool AnyBeyondBodies => Controllers || Triggers || Car;

        public static Parts From(string[] args) => new(!args.Contains("--no-bodies"), !args.Contains("--no-controllers"),
            !args.Contains("--no-triggers"), !args.Contains("--no-car"));
    }

    /// <summary>
    /// Returns the builder without running it; the scene is filled when the engine loads it. Heap,
    /// walkers with zones, and car start in separate areas along x: around 0, from about 58 up, and
    /// at -60.
    /// </summary>
    static SceneBuilder BuildScene(Parts parts) => scene =>
    {
        // The slab is 1 thick and centred at -0.5, which puts its top at y = 0, the level the
        // other heights are counted from. BuildBare repeats the same numbers.
        var ground = scene.Create("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().Size = new Vector3(600, 1, 600);

        for (int i = 0; i < (parts.Bodies ? Bodies : 0); i++)
        {
            var (p, sphere) = BodyAt(i);
            var go = scene.Create($"Body {i}", p);
            if (sphere) go.AddComponent<SphereCollider>().Radius = 0.5f;
            else go.AddComponent<BoxCollider>().Size = Vector3.One;
            go.AddComponent<Rigidbody>();
        }

        for (int i = 0; i < (parts.Controllers ? Controllers : 0); i++)
        {
            var go = scene.Create($"Walker {i}", new Vector3(60 + (i % 10) * 4f, 0.05f, (i / 10) * 6f - 12f));
            var cc = go.AddComponent<CharacterController>();
            cc.Center = new Vector3(0, 1, 0);
            var w = go.AddComponent<Walker>();
            w.Angle = i * 0.7f;
            // Five turning rates, 0.3 to 0.9, give neighbouring walkers circles of different
            // sizes, so they don't move in step.
            w.Turn = 0.3f + (i % 5) * 0.15f;
        }

        for (int i = 0; i < (parts.Triggers ? Triggers : 0); i++)
        {
            var at = new Vector3(58 + (i % 5) * 9f, 1f, (i / 5) * 7f - 12f);
            var go = scene.Create($"Zone {i}", at);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(3, 2, 3);
            box.IsTrigger = true;
            go.AddComponent<Counter>();
            // Picks zones 0, 4, 8, 12 and 16, the five that move. The index doubles as the phase
            // in radians, so they swing out of step with each other.
            if (i % 4 == 0)
            {
                var s = go.AddComponent<Sweeper>();
                s.Origin = at;
                s.Phase = i;
            }
        }

        // The car has to stay the last part: anything added below this return would vanish with
        // --no-car.
        if (!parts.Car) return;
        var car = scene.Create("Car", new Vector3(-60, 0.5f, 0));
        var hull = car.AddComponent<BoxCollider>();
        hull.Size = new Vector3(1.8f, 0.6f, 4f);
        hull.Center = new Vector3(0, 0.6f, 0);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        // The centre of mass lies 0.3 below the hull's centre, which makes the car harder to tip
        // while it turns all the time.
        rb.CenterOfMass = new Vector3(0, 0.3f, 0);
        var wheels = new WheelCollider[4];
        // Front left and right come first (z = 1.3), then the rear pair; Driver depends on this
        // order. The positions are local to the car, as the wheels are its children.
        var spots = new[] { new Vector3(-0.85f, 0.45f, 1.3f), new Vector3(0.85f, 0.45f, 1.3f), new Vector3(-0.85f, 0.45f, -1.3f), new Vector3(0.85f, 0.45f, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var w = scene.Create($"Wheel {i}", car.Transform);
            w.Transform.LocalPosition = spots[i];
            wheels[i] = w.AddComponent<WheelCollider>();
            wheels[i].Radius = 0.4f;
        }
        car.AddComponent<Driver>().Wheels = wheels;
    };

    /// <summary>
    /// Settings go in before the scene is loaded, so the bodies are created with them in place.
    /// </summary>
    static Engine BuildEngine(Parts parts)
    {
        var engine = new Engine();
        engine.Time.FixedDeltaTime = Dt;
        engine.Physics.AllowSleeping = false;
        engine.AddScene(BuildScene(parts));
        engine.LoadSceneNow(0);
        return engine;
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
        // The damping is derived from the step length, so it fits only a world stepped by Dt, as
        // Run does.
        float angularDamping = PhysicsWorld.StepDamping(0.05f, Dt);
        for (int i = 0; i < Bodies; i++)
        {
            var (p, sphere) = BodyAt(i);
            var b = world.CreateRigidBody();
            b.Friction = 0.5f;
            b.Position = new JVector(p.X, p.Y, p.Z);
            // Preserve leaves the mass alone when the shape is added; the next call then gives box
            // and sphere alike a mass of 1. The sizes match BuildScene: radius 0.5 and edge 1.
            b.AddShape(sphere ? new SphereShape(0.5f) : new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
            b.Damping = (0f, angularDamping);
        }
        return world;
    }

    public int Run(string[] args)
    {
        var parts = Parts.From(args);
        // The same bodies in both arms: our layer's own cost. The full scene (what the flags keep) is its own figure.
        bool compare = parts.Bodies;
        // With only bodies kept, the full scene would equal the first arm, so it is skipped. With
        // bodies left out there is nothing to compare, so the full arm runs even if just the
        // ground remains. At least one engine therefore exists.
        bool full = parts.AnyBeyondBodies || !compare;
        using var sameEngine = compare ? BuildEngine(new Parts(true, false, false, false)) : null;
        using var bare = compare ? BuildBare() : null;
        using var fullEngine = full ? BuildEngine(parts) : null;

        // The arms run in turns, a block of steps each, so that whatever else the machine does weighs on all alike.
        var same = new Samples(Steps);
        var baseline = new Samples(Steps);
        var whole = new Samples(Steps);
        for (int i = 0; i < Warmup; i++)
        {
            sameEngine?.Frame(Dt);
            // The false turns off multithreading. Samples counts allocations on the calling thread
            // only, so work on other threads would go missing from the figures.
            bare?.Step(Dt, false);
            fullEngine?.Frame(Dt);
        }
        // Clears the garbage of building and warm-up, so that collecting it is less likely to fall
        // into a measured step.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The library's byte counter is read here and again after the loop; the difference leaves
        // out the warm-up.
        long sameLibraryBefore = sameEngine?.Physics.LibraryBytesAllocated ?? 0;
        long fullLibraryBefore = fullEngine?.Physics.LibraryBytesAllocated ?? 0;
        // Must divide Steps evenly: 600 / 20 gives 30 rounds. With a block of 70 the loop would
        // run 630 steps, while the library's bytes are still divided by 600.
        const int Block = 20;
        for (int done = 0; done < Steps; done += Block)
        {
            // The delegate is created before Time is entered, so its own allocation isn't counted
            // against the step.
            if (sameEngine is not null) for (int i = 0; i < Block; i++) same.Time(() => sameEngine.Frame(Dt));
            if (bare is not null) for (int i = 0; i < Block; i++) baseline.Time(() => bare.Step(Dt, false));
            if (fullEngine is not null) for (int i = 0; i < Block; i++) whole.Time(() => fullEngine.Frame(Dt));
        }
        // Library bytes per measured step. Taken from the arm's total it leaves the layer's own
        // share: 1000 bytes in all with 800 in the library would mean 200 of our own.
        double sameLibrary = sameEngine is null ? 0 : (double)(sameEngine.Physics.LibraryBytesAllocated - sameLibraryBefore) / Steps;
        double fullLibrary = fullEngine is null ? 0 : (double)(fullEngine.Physics.LibraryBytesAllocated - fullLibraryBefore) / Steps;

        var fields = new Dictionary<string, object> { ["scenario"] = Name, ["steps"] = Steps };
        if (parts.Bodies) fields["bodies"] = Bodies;
        if (parts.Controllers) fields["controllers"] = Controllers;
        if (parts.Triggers) fields["triggers"] = Triggers;
        if (parts.Car) fields["car"] = 1;

        Console.WriteLine($"{"measure",-62} {"median ms",10} {"p99 ms",10} {"mean ms",10} {"bytes/step",12}");
        if (compare)
        {
            same.Print($"engine: the {Bodies} bodies only");
            baseline.Print($"bare Jitter2: the same {Bodies} bodies");
            // A ratio of medians, so a few slow steps hardly move it; 1.1 means a tenth more time
            // than the bare library. A baseline median of 0 gives 0 instead of a division by zero.
            double ratio = baseline.Median > 0 ? same.Median / baseline.Median : 0;
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"same bodies: our layer costs {ratio:F3}x the bare library; bytes per step: {sameLibrary:F1} inside the library's step, {same.BytesPerFrame - sameLibrary:F1} our own"));
            fields["same_bodies_ms_median"] = Math.Round(same.Median, 4);
            fields["same_bodies_ms_p99"] = Math.Round(same.P99, 4);
            fields["baseline_ms_median"] = Math.Round(baseline.Median, 4);
            fields["same_bodies_ratio"] = Math.Round(ratio, 3);
            fields["same_bodies_bytes_per_step"] = Math.Round(same.BytesPerFrame, 1);
            fields["same_bodies_own_bytes_per_step"] = Math.Round(same.BytesPerFrame - sameLibrary, 1);
            fields["baseline_bytes_per_step"] = Math.Round(baseline.BytesPerFrame, 1);
        }
        if (fullEngine is not null)
        {
            whole.Print("engine: the full scene (" + Describe(parts) + ")");
            int enters = 0;
            foreach (var c in fullEngine.Scene.FindObjectsOfType<Counter>()) enters += c.Enters;
            var notes = new List<string> { $"steps {fullEngine.Physics.StepCount}" };
            if (parts.Triggers) notes.Add($"trigger enters {enters}");
            if (parts.Car)
            {
                var car = fullEngine.Scene.Find("Car")?.GetComponent<Rigidbody>();
                // Shows 0 if the car or its Rigidbody isn't found.
                notes.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"car speed {car?.Velocity.Length() ?? 0:F1} m/s"));
            }
            notes.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"bytes per step: {fullLibrary:F1} inside the library's step, {whole.BytesPerFrame - fullLibrary:F1} our own"));
            Console.WriteLine("full scene: " + string.Join(", ", notes));
            fields["full_scene_ms_median"] = Math.Round(whole.Median, 4);
            fields["full_scene_ms_p99"] = Math.Round(whole.P99, 4);
            fields["full_scene_bytes_per_step"] = Math.Round(whole.BytesPerFrame, 1);
            fields["full_scene_own_bytes_per_step"] = Math.Round(whole.BytesPerFrame - fullLibrary, 1);
        }
        // The scenario's headline, as in the other benches: the engine stepping everything the flags keep.
        var headline = fullEngine is not null ? whole : same;
        // When there is no full engine, the bodies-only arm has run, so the headline has samples
        // in either case.
        fields["ms_median"] = Math.Round(headline.Median, 4);
        fields["ms_p99"] = Math.Round(headline.P99, 4);
        fields["bytes_per_frame"] = Math.Round(headline.BytesPerFrame, 1);
        // Stays the last output, because IScenario.Run promises the JSON line at the end.
        FrameStats.PrintJson(fields);
        return 0;
    }

    static string Describe(Parts parts)
    {
        var names = new List<string>();
        if (parts.Bodies) names.Add($"{Bodies} bodies");
        if (parts.Controllers) names.Add($"{Controllers} walkers");
        if (parts.Triggers) names.Add($"{Triggers} zones");
        if (parts.Car) names.Add("car");
        return names.Count == 0 ? "ground only" : string.Join(", ", names);
    }

    /// <summary>Per-step times and allocated bytes of one side of the comparison.</summary>
    sealed class Samples(int capacity)
    {
        readonly List<double> ms = new(capacity);
        readonly System.Diagnostics.Stopwatch watch = new();
        long bytes;

        /// <summary>
        /// The byte count is read outside the stopwatch's span, and the sample is stored after both
        /// readings, so the bookkeeping weighs on neither figure.
        /// </summary>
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

        /// <summary>
        /// Nearest rank on a sorted copy, without interpolation: for 600 samples the median is
        /// index 299 and P99 index 593, the 594th smallest. The clamp keeps the index valid for
        /// extreme p, and an arm that never ran gives 0.
        /// </summary>
        double Percentile(double p)
        {
            if (ms.Count == 0) return 0;
            var sorted = ms.OrderBy(x => x).ToArray();
            return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        }

        /// <summary>
        /// The column widths repeat those of the header line in Run; change both together.
        /// </summary>
        public void Print(string name) => Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{name,-62} {Median,10:F3} {P99,10:F3} {Mean,10:F3} {BytesPerFrame,12:F1}"));
    }
}
