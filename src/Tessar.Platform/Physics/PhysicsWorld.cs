using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tessar.Platform.Physics;

/// <summary>The physics world of the scene: the bodies and colliders that are enabled on active objects, the layer
/// collision matrix, ray casts and overlap queries. The engine steps it once per fixed step, after the fixed
/// updates: transforms moved by the game are picked up, forces and wheels are applied, the simulation advances,
/// the transforms follow the bodies, then trigger and contact events are delivered. Stepping is single-threaded unless
/// <see cref="MultiThreaded"/> is set, and repeatable: the same scene and calls give the same bodies in every process.</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    World world;
    // Bodies a fresh library world holds before we add any.
    readonly int emptyWorldBodies;
    readonly List<Collider> colliders = new();
    readonly List<Collider> statics = new();
    readonly List<Collider> triggers = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<CharacterController> controllers = new();
    readonly List<WheelCollider> wheels = new();
    readonly List<Collider> dirtyColliders = new();
    readonly List<Rigidbody> dirtyBodies = new();
    readonly List<Collider> claimScratch = new();
    readonly List<BodyPart> partScratch = new();
    readonly List<RigidBodyShape> meshScratch = new();
    readonly uint[] layerMatrix = new uint[Layers.Count];
    int nextRegId;
    bool disposed;
    bool stepFailed;

    internal PhysicsWorld(Engine engine)
    {
        Engine = engine;
        Array.Fill(layerMatrix, uint.MaxValue);
        onBeginCollide = OnBeginCollide;
        onEndCollide = OnEndCollide;
        rayPre = RayPre;
        rayPost = RayPost;
        rayTie = RayTie;
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = new LayerFilter(this),
            SolveMode = SolveMode.Deterministic,
        };
        world.DynamicTree.Filter = PairFilter;
        emptyWorldBodies = world.RigidBodies.Count;
    }

    /// <summary>How many times the library's world was made anew after a scene left nothing in it (tests).</summary>
    internal int WorldsRenewed { get; private set; }
    /// <summary>The library's world in use now (tests: what a finished scene must let go).</summary>
    internal object LibraryWorld => world;

    /// <summary>Solves contacts in an order that depends on nothing but the scene (on by default). The library's
    /// faster order follows the slots of its pair set, which is hashed with a seed drawn afresh in every process, so
    /// two processes fed the same calls part ways at the first body that touches two others. Off only to measure.</summary>
    public bool RepeatableSolve
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    public Engine Engine { get; }
    // Lines count in this engine, also when called outside its frame.
    EngineLog Log => Engine.Log;

    /// <summary>Gravity in metres per second squared (default -9.81 on Y).</summary>
    public Vector3 Gravity
    {
        get => J.V(world.Gravity);
        set => world.Gravity = J.V(value);
    }

    /// <summary>Steps the simulation on the physics library's worker threads. Off by default: one thread steps the
    /// same scene to the same result every time.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Bodies that have come to rest stop being simulated until something wakes them (default on).</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Contact solver iterations per step (default 6).</summary>
    public int SolverIterations
    {
        get => world.SolverIterations.solver;
        set => world.SolverIterations = (Math.Max(1, value), world.SolverIterations.relaxation);
    }

    /// <summary>Friction given to every body that joins the world (0 slides freely).</summary>
    public float DefaultFriction
    {
        get => defaultFriction;
        set => defaultFriction = float.IsFinite(value) ? MathF.Max(0f, value) : defaultFriction;
    }

    float defaultFriction = 0.5f;

    /// <summary>Smooth the drawn pose of dynamic bodies between physics steps, when a window draws the scene.</summary>
    public bool InterpolateWhenDrawing { get; set; } = true;

    /// <summary>Key that turns the collider view on and off in the window.</summary>
    public Key DebugViewKey { get; set; } = Key.F3;

    /// <summary>Physics steps taken since the engine started.</summary>
    public int StepCount { get; private set; }

    internal bool IsDisposed => disposed;

    public int BodyCount => bodies.Count;
    /// <summary>Bodies in the physics library's world, ours and the ones kept for colliders that are out (tests).</summary>
    internal int LibraryBodyCount => world.RigidBodies.Count;
    public int ColliderCount => colliders.Count;
    public int TriggerCount => triggers.Count;

    // ---- layer collision matrix ----

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other
    /// (and their triggers stay silent), or meet again.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count)
        {
            Log.Error($"Cannot change the collision of layers {a} and {b}: layers are 0 to {Layers.Count - 1}.");
            return;
        }
        if (ignore)
        {
            layerMatrix[a] &= ~(1u << b);
            layerMatrix[b] &= ~(1u << a);
        }
        else
        {
            layerMatrix[a] |= 1u << b;
            layerMatrix[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (layerMatrix[a] & (1u << b)) == 0;

    /// <summary>The mask of the layers that <paramref name="layer"/> meets.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer < Layers.Count ? unchecked((int)layerMatrix[layer]) : 0;

    internal bool LayersCollide(int a, int b) => (layerMatrix[a & 31] & (1u << (b & 31))) != 0;

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        if (disposed || c.regId != 0) return;
        c.world = this;
        c.regId = ++nextRegId;
        c.listSlot = colliders.Count;
        colliders.Add(c);
        if (c is CharacterController cc) controllers.Add(cc);
        MarkColliderDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.regId == 0 || c.world != this) return;
        Detach(c);
        RemoveAt(colliders, ref c.listSlot, static (x, i) => x.listSlot = i);
        if (c is CharacterController cc) controllers.Remove(cc);
        c.regId = 0;
        c.world = null;
        c.hasLastTriggerPosition = false;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (disposed || rb.body is not null) return;
        rb.world = this;
        var t = rb.Transform;
        var p = t.Position;
        var q = t.Rotation;
        rb.com = rb.CenterOfMassAuthored ? rb.AuthoredCenterOfMass : Vector3.Zero;
        var body = rb.spareBody;
        rb.spareBody = null;
        if (body is null || !ReferenceEquals(body.World, world)) body = world.CreateRigidBody();
        body.Tag = rb;
        body.Friction = DefaultFriction;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.AffectedByGravity = rb.UseGravity;
        body.Orientation = J.Q(q);
        body.Position = J.V(p + Vector3.Transform(rb.com, q));
        ApplyMass(body, rb.Mass);
        if (!rb.IsKinematic)
        {
            body.Velocity = J.V(rb.StoredVelocity);
            body.AngularVelocity = J.V(rb.StoredAngularVelocity);
        }
        body.BeginCollide += onBeginCollide;
        body.EndCollide += onEndCollide;
        rb.body = body;
        rb.lastPosition = p;
        rb.lastRotation = q;
        rb.prevPosition = rb.currPosition = p;
        rb.prevRotation = rb.currRotation = q;
        rb.dampingStep = -1f;
        rb.slot = bodies.Count;
        bodies.Add(rb);

        // Colliders already in the world below this body now belong to it.
        claimScratch.Clear();
        rb.GameObject.GetComponentsInChildren(claimScratch);
        for (int i = 0; i < claimScratch.Count; i++)
        {
            var c = claimScratch[i];
            if (c.regId != 0 && !c.AlwaysStandalone && c.owner != rb && c.AttachedRigidbody == rb) MarkColliderDirty(c);
        }
        claimScratch.Clear();
        MarkBodyDirty(rb);
    }

    /// <summary>Takes a body out of play. A body switched off (<paramref name="keepSpare"/>) keeps its library body,
    /// without shapes and static, for when it is switched on again: a walker's ragdoll parts wait switched off while
    /// it lives, and making their bodies anew at every kill would be garbage for every kill.</summary>
    internal void RemoveBody(Rigidbody rb, bool keepSpare)
    {
        var body = rb.body;
        if (body is null || rb.world != this) return;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            if (c.shape is not null) PurgeContacts(c.shape);
            c.shape = null;
            c.owner = null;
            MarkColliderDirty(c);
        }
        rb.colliders.Clear();
        body.BeginCollide -= onBeginCollide;
        body.EndCollide -= onEndCollide;
        if (!disposed)
        {
            if (keepSpare) RetireBody(rb, body);
            else world.Remove(body);
        }
        rb.body = null;
        RemoveAt(bodies, ref rb.slot, static (x, i) => x.slot = i);
        rb.world = null;
        rb.dirty = false;
        rb.hasMoveTarget = false;
        rb.force = rb.torque = Vector3.Zero;
    }

    internal void AddWheel(WheelCollider w)
    {
        if (disposed || w.registered) return;
        w.registered = true;
        wheels.Add(w);
    }

    internal void RemoveWheel(WheelCollider w)
    {
        if (!w.registered) return;
        w.registered = false;
        wheels.Remove(w);
    }

    internal void MarkColliderDirty(Collider c)
    {
        if (c.regId == 0 || c.dirty) return;
        c.dirty = true;
        dirtyColliders.Add(c);
    }

    internal void MarkBodyDirty(Rigidbody rb)
    {
        if (rb.body is null || rb.dirty) return;
        rb.dirty = true;
        dirtyBodies.Add(rb);
    }

    static void RemoveAt<T>(List<T> list, ref int slot, Action<T, int> setSlot)
    {
        int i = slot;
        if (i < 0) return;
        int last = list.Count - 1;
        if (i != last)
        {
            var moved = list[last];
            list[i] = moved;
            setSlot(moved, i);
        }
        list.RemoveAt(last);
        slot = -1;
    }

    /// <summary>Applies every change of structure (colliders joining, leaving, resized; bodies joining) before a
    /// step or a query looks at the world.</summary>
    internal void Flush()
    {
        if (disposed) return;
        if (dirtyColliders.Count > 0)
        {
            for (int i = 0; i < dirtyColliders.Count; i++)
            {
                var c = dirtyColliders[i];
                c.dirty = false;
                if (c.regId != 0) Rebuild(c);
            }
            dirtyColliders.Clear();
        }
        if (dirtyBodies.Count > 0)
        {
            for (int i = 0; i < dirtyBodies.Count; i++)
            {
                var rb = dirtyBodies[i];
                rb.dirty = false;
                if (rb.body is not null) RebuildBody(rb);
            }
            dirtyBodies.Clear();
        }
    }

    /// <summary>Takes a collider's shape out of the world, wherever it is.</summary>
    void Detach(Collider c)
    {
        c.bodyLags = false;
        var rb = c.owner;
        if (rb is not null)
        {
            if (!disposed && rb.body is not null && c.shape is not null && c.shape.RigidBody == rb.body)
            {
                PurgeContacts(c.shape);
                rb.body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            }
            rb.colliders.Remove(c);
            MarkBodyDirty(rb);
            c.owner = null;
        }
        if (c.ownBody is not null)
        {
            var body = c.ownBody;
            var shapes = body.Shapes;
            for (int i = 0; i < shapes.Count; i++) PurgeContacts(shapes[i]);
            if (!disposed) Retire(c, body);
            c.ownBody = null;
        }
        c.shape = null;
        if (c.staticSlot >= 0) RemoveAt(statics, ref c.staticSlot, static (x, i) => x.staticSlot = i);
        if (c.triggerSlot >= 0) RemoveAt(triggers, ref c.triggerSlot, static (x, i) => x.triggerSlot = i);
    }

    void Rebuild(Collider c)
    {
        Detach(c);
        if (!c.AlwaysStandalone)
        {
            var rb = c.AttachedRigidbody;
            if (rb is not null && rb.body is not null && rb.world == this)
            {
                c.owner = rb;
                rb.colliders.Add(c);
                MarkBodyDirty(rb);
                return;
            }
        }
        BuildStandalone(c);
    }

    /// <summary>Takes a collider's own body out of play. A primitive's body stays in the world without its shape, kept
    /// with the collider for its next build: pooled bullets and effects come and go every shot, and making a body
    /// and a shape each time is garbage for every shot. A mesh's many triangles are let go with their body.</summary>
    void Retire(Collider c, RigidBody body)
    {
        var shape = c.shape;
        var shapes = body.Shapes;
        if (c is MeshCollider { heldTriangles: { } held } sharedMesh)
        {
            // The triangles and their body wait, shapes off, for the next collider with the same ground.
            sharedMesh.heldTriangles = null;
            RemoveShapes(body);
            body.Tag = null;
            // A waiting set must not hold on to its last collider: through it, the whole chunk it stood under (its
            // walkers, drums and ragdolls) would stay in memory after the scene is gone, a few chunks more every run.
            for (int i = 0; i < held.Shapes.Count; i++) ((OwnedTriangle)held.Shapes[i]).Owner = null;
            held.Mesh.Spare.Push(held);
            return;
        }
        if (c is MeshCollider || shapes.Count > 1 || (shapes.Count == 1 && !ReferenceEquals(shapes[0], shape)))
        {
            world.Remove(body);
            return;
        }
        if (shape is not null && shapes.Count == 1) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        if (c.spareBody is not null && !ReferenceEquals(c.spareBody, body)) world.Remove(c.spareBody);
        c.spareBody = body;
        c.spareShape = shape;
    }

    // One by one from the last: the library's call to clear them all copies its list first (some 70 KB for a ground).
    static void RemoveShapes(RigidBody body)
    {
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    void RetireBody(Rigidbody rb, RigidBody body)
    {
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            PurgeContacts(shapes[i]);
            body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.MotionType = MotionType.Static;
        body.Tag = null;
        if (rb.spareBody is not null && !ReferenceEquals(rb.spareBody, body)) world.Remove(rb.spareBody);
        rb.spareBody = body;
    }

    /// <summary>A body that is destroyed gives up the library body it kept for coming back.</summary>
    internal void DropSpare(Rigidbody rb)
    {
        var body = rb.spareBody;
        rb.spareBody = null;
        if (body is null || disposed || !ReferenceEquals(body.World, world)) return;
        world.Remove(body);
    }

    /// <summary>A collider that is destroyed gives up the body and shape it kept for coming back.</summary>
    internal void DropSpare(Collider c)
    {
        var body = c.spareBody;
        c.spareBody = null;
        c.spareShape = null;
        if (body is null || disposed || !ReferenceEquals(body.World, world)) return;
        world.Remove(body);
    }

    void BuildStandalone(Collider c)
    {
        if (c is MeshCollider { SharesTriangles: true } shared && BuildSharedMesh(shared)) return;
        var body = c.spareBody;
        c.spareBody = null;
        if (body is null || !ReferenceEquals(body.World, world))
        {
            body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
        }
        body.Tag = c;
        body.Friction = DefaultFriction;
        c.GetShapePose(out var p, out var q);
        body.Orientation = J.Q(q);
        body.Position = J.V(p);
        try
        {
            if (c is MeshCollider mesh)
            {
                var tm = mesh.BuildMesh(mesh.Transform.LossyScale);
                if (tm is not null)
                {
                    meshScratch.Clear();
                    int count = tm.Indices.Length;
                    for (int i = 0; i < count; i++) meshScratch.Add(new OwnedTriangle(c, tm, i));
                    body.AddShapes(meshScratch, MassInertiaUpdateMode.Preserve);
                    meshScratch.Clear();
                }
            }
            else
            {
                var absScale = Collider.AbsScale(c.Transform);
                var spare = c.spareShape;
                c.spareShape = null;
                var shape = spare is not null && spare.RigidBody is null && c.Reshape(spare, absScale) ? spare : c.CreateShape(absScale);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                c.shape = shape;
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"{c}: its shape could not be built ({e.Message}); it collides with nothing.");
        }
        Enlist(c, body);
    }

    /// <summary>A collider with a body of its own joins the statics or the triggers.</summary>
    void Enlist(Collider c, RigidBody body)
    {
        c.ownBody = body;
        var t = c.Transform;
        c.lastPosition = t.Position;
        c.lastRotation = t.Rotation;
        if (c.IsTrigger)
        {
            c.triggerSlot = triggers.Count;
            triggers.Add(c);
            c.hasLastTriggerPosition = false;
        }
        else
        {
            c.staticSlot = statics.Count;
            statics.Add(c);
        }
    }

    /// <summary>The collision data of one shared triangle set at one scale: the library's mesh, built once, and the
    /// shape sets (with their bodies) not in use.</summary>
    internal sealed class SharedMesh(TriangleMesh? mesh)
    {
        public readonly TriangleMesh? Triangles = mesh;
        public readonly Stack<TriangleSet> Spare = new();
    }

    /// <summary>One body's worth of a shared mesh's triangle shapes.</summary>
    internal sealed class TriangleSet(SharedMesh mesh, RigidBody body, List<RigidBodyShape> shapes)
    {
        public readonly SharedMesh Mesh = mesh;
        public readonly RigidBody Body = body;
        public readonly List<RigidBodyShape> Shapes = shapes;
    }

    readonly Dictionary<(Vector3[] Vertices, int[] Indices, Vector3 Scale), SharedMesh> sharedMeshes = new();

    /// <summary>Sets of shared ground triangles built so far (tests): one for each ground of the same triangles in
    /// play at once, when none was built ahead.</summary>
    internal int TriangleSetsBuilt { get; private set; }

    /// <summary>The collision data of the collider's shared triangles at its scale now, built the first time.</summary>
    SharedMesh SharedMeshOf(MeshCollider c)
    {
        var (vertices, indices) = c.SharedArrays;
        var scale = c.Transform.LossyScale;
        var key = (vertices, indices, scale);
        if (!sharedMeshes.TryGetValue(key, out var entry))
        {
            TriangleMesh? tm = null;
            try { tm = c.BuildMesh(scale); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Error($"{c}: its shape could not be built ({e.Message}); it collides with nothing.");
            }
            entry = new SharedMesh(tm);
            sharedMeshes.Add(key, entry);
        }
        return entry;
    }

    /// <summary>A new set of the mesh's triangle shapes on a static body of their own, owned by no collider yet.</summary>
    TriangleSet NewTriangleSet(SharedMesh entry, TriangleMesh triangles)
    {
        TriangleSetsBuilt++;
        var fresh = world.CreateRigidBody();
        fresh.MotionType = MotionType.Static;
        var shapes = new List<RigidBodyShape>(triangles.Indices.Length);
        for (int i = 0; i < triangles.Indices.Length; i++) shapes.Add(new OwnedTriangle(null, triangles, i));
        // The body's own list of shapes grows to the set's size now, not when its ground first joins mid-run. The
        // body stands far below the scene while its shapes are in it.
        fresh.Position = new JVector(0f, ReserveDepth, 0f);
        fresh.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        RemoveShapes(fresh);
        return new TriangleSet(entry, fresh, shapes);
    }

    bool BuildSharedMesh(MeshCollider c)
    {
        var entry = SharedMeshOf(c);
        if (entry.Triangles is not { } triangles) return false;

        TriangleSet set;
        if (entry.Spare.Count > 0 && ReferenceEquals(entry.Spare.Peek().Body.World, world)) set = entry.Spare.Pop();
        else set = NewTriangleSet(entry, triangles);
        for (int i = 0; i < set.Shapes.Count; i++) ((OwnedTriangle)set.Shapes[i]).Owner = c;
        if (c.spareBody is not null && !ReferenceEquals(c.spareBody, set.Body) && ReferenceEquals(c.spareBody.World, world))
            world.Remove(c.spareBody);
        c.spareBody = null;

        var body = set.Body;
        body.Tag = c;
        body.Friction = DefaultFriction;
        c.GetShapePose(out var p, out var q);
        body.Orientation = J.Q(q);
        body.Position = J.V(p);
        body.AddShapes(set.Shapes, MassInertiaUpdateMode.Preserve);
        c.heldTriangles = set;
        Enlist(c, body);
        return true;
    }

    struct BodyPart
    {
        public Collider Collider;
        public RigidBodyShape Shape;
        public Vector3 Position;
        public Quaternion Rotation;
    }

    /// <summary>Rebuilds a body's compound shape from its colliders: the centre of mass (authored, or the
    /// volume-weighted centre of the colliders) becomes the simulated body's origin, and the object keeps its pose.</summary>
    void RebuildBody(Rigidbody rb)
    {
        var body = rb.body!;
        // The colliders' places on the body come from the transforms; where the body is comes from the simulation
        // (a drawn transform may lag a little behind it).
        PickUpTransform(rb);
        var origin = TruePosition(rb);
        var orientation = J.Q(body.Orientation);
        var t = rb.Transform;
        var p = t.Position;
        var q = t.Rotation;
        var inv = Quaternion.Conjugate(q);

        partScratch.Clear();
        float totalMass = 0f;
        var weighted = Vector3.Zero;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            if (c.shape is not null && c.shape.RigidBody == body)
            {
                PurgeContacts(c.shape);
                body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            }
            c.shape = null;
            RigidBodyShape baseShape;
            try { baseShape = BodyShapeOf(c); }
            catch (ArgumentException e)
            {
                Log.Error($"{c}: its shape could not be built ({e.Message}); it collides with nothing.");
                continue;
            }
            c.GetShapePose(out var wp, out var wq);
            var part = new BodyPart
            {
                Collider = c,
                Shape = baseShape,
                Position = Vector3.Transform(wp - p, inv),
                Rotation = Quaternion.Normalize(inv * wq),
            };
            baseShape.CalculateMassInertia(out _, out var shapeCom, out float shapeMass);
            weighted += (part.Position + Vector3.Transform(J.V(shapeCom), part.Rotation)) * shapeMass;
            totalMass += shapeMass;
            partScratch.Add(part);
        }

        rb.com = rb.CenterOfMassAuthored ? rb.AuthoredCenterOfMass : totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        for (int i = 0; i < partScratch.Count; i++)
        {
            var part = partScratch[i];
            var offset = part.Position - rb.com;
            RigidBodyShape shape = part.Shape;
            if (offset.LengthSquared() > 1e-12f || MathF.Abs(part.Rotation.W) < 0.999999f)
                shape = PlacingOf(part.Collider, part.Shape, J.V(offset), J.M(part.Rotation));
            try
            {
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                part.Collider.shape = shape;
            }
            catch (ArgumentException e)
            {
                Log.Error($"{part.Collider}: its shape could not be added ({e.Message}); it collides with nothing.");
            }
        }
        partScratch.Clear();
        ApplyMass(body, rb.Mass);
        body.Position = J.V(origin + Vector3.Transform(rb.com, orientation));
        rb.writtenBodyPosition = body.Position;
        rb.writtenBodyOrientation = body.Orientation;
        rb.dampingStep = -1f;
    }

    /// <summary>The collider's shape for a rigid body at its size now: the one it had last, resized, when that one is
    /// in no body (a new one otherwise).</summary>
    static RigidBodyShape BodyShapeOf(Collider c)
    {
        var absScale = Collider.AbsScale(c.Transform);
        var kept = c.bodyShape;
        if (kept is not null && kept.RigidBody is null && c.bodyPlacing?.RigidBody is null && c.Reshape(kept, absScale)) return kept;
        c.bodyPlacing = null;
        return c.bodyShape = c.CreateShape(absScale);
    }

    /// <summary>The collider's shape placed off the body's centre: the placing it had last, moved, when it wraps the
    /// same shape and is in no body (a new one otherwise).</summary>
    static OwnedTransformed PlacingOf(Collider c, RigidBodyShape shape, JVector offset, JMatrix rotation)
    {
        var kept = c.bodyPlacing;
        if (kept is not null && kept.RigidBody is null && ReferenceEquals(kept.OriginalShape, shape))
        {
            kept.Translation = offset;
            kept.Transformation = rotation;
            return kept;
        }
        return c.bodyPlacing = new OwnedTransformed(c, shape, offset, rotation);
    }

    internal void OnMotionTypeChanged(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        Flush();
        PickUpTransform(rb);
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.AffectedByGravity = rb.UseGravity;
            body.SetActivationState(true);
        }
        rb.force = rb.torque = Vector3.Zero;
        rb.hasMoveTarget = false;
        rb.dampingStep = -1f;
    }

    /// <summary>Places a body (and its object) at once.</summary>
    internal void Teleport(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var t = rb.Transform;
        t.SetPositionAndRotation(position, rotation);
        rb.lastPosition = t.Position;
        rb.lastRotation = t.Rotation;
        rb.prevPosition = rb.currPosition = rb.lastPosition;
        rb.prevRotation = rb.currRotation = rb.lastRotation;
        var body = rb.body;
        if (body is null) return;
        body.Orientation = J.Q(rb.lastRotation);
        body.Position = J.V(rb.lastPosition + Vector3.Transform(rb.com, rb.lastRotation));
        rb.writtenBodyPosition = body.Position;
        rb.writtenBodyOrientation = body.Orientation;
    }

    /// <summary>The object position that goes with the simulated pose.</summary>
    internal Vector3 TruePosition(Rigidbody rb)
    {
        var body = rb.body!;
        return J.V(body.Position) - Vector3.Transform(rb.com, J.Q(body.Orientation));
    }

    /// <summary>If the game moved the body's object since the physics last placed it, the body follows.</summary>
    internal void PickUpTransform(Rigidbody rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        var q = t.Rotation;
        if (p == rb.lastPosition && q == rb.lastRotation) return;
        rb.lastPosition = p;
        rb.lastRotation = q;
        rb.prevPosition = rb.currPosition = p;
        rb.prevRotation = rb.currRotation = q;
        var body = rb.body!;
        body.Orientation = J.Q(q);
        body.Position = J.V(p + Vector3.Transform(rb.com, q));
        rb.writtenBodyPosition = body.Position;
        rb.writtenBodyOrientation = body.Orientation;
    }

    /// <summary>Forgets what the unloaded scene left behind (its objects have already left the world).</summary>
    internal void OnSceneUnloaded()
    {
        Flush();
        ClearEventState();
        RenewEmptyWorld();
    }

    /// <summary>The library's world keeps what the busiest scene so far needed (its tree's nodes, island and contact
    /// pools, body arrays) and never gives it back, so a long series of runs, each level denser than the last, would
    /// hold more after every run. When the unloaded scene left nothing in it but ground triangle sets waiting for
    /// their next chunk, a fresh world takes its place and those sets are let go (the ground's triangle meshes stay
    /// and are shared again). A body of ours still in the old world (an object kept through the reload) keeps it.</summary>
    void RenewEmptyWorld()
    {
        if (disposed || colliders.Count > 0 || bodies.Count > 0 || wheels.Count > 0) return;
        int waiting = 0;
        foreach (var entry in sharedMeshes.Values) waiting += entry.Spare.Count;
        if (world.RigidBodies.Count != emptyWorldBodies + waiting) return;
        var old = world;
        world = new World
        {
            Gravity = old.Gravity,
            BroadPhaseFilter = old.BroadPhaseFilter,
            SolveMode = old.SolveMode,
            AllowDeactivation = old.AllowDeactivation,
            SolverIterations = old.SolverIterations,
        };
        world.DynamicTree.Filter = PairFilter;
        foreach (var entry in sharedMeshes.Values) entry.Spare.Clear();
        old.Dispose();
        WorldsRenewed++;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    /// <summary>Mass and the inertia of the body's shapes scaled to it; degenerate shapes fall back to a plain
    /// inertia so the body still moves sensibly.</summary>
    internal static void ApplyMass(RigidBody body, float mass)
    {
        try { body.SetMassInertia(mass); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            var inertia = JSymmetricMatrix.Identity;
            body.SetMassInertia(in inertia, mass);
        }
    }

    internal static void AddAngularImpulse(RigidBody body, Vector3 angularImpulse)
    {
        if (body.MotionType != MotionType.Dynamic) return;
        var j = J.V(angularImpulse);
        var dw = JVector.Transform(j, body.Data.InverseInertiaWorld);
        body.AngularVelocity += dw;
    }

    /// <summary>Multiplies an angular acceleration by the body's world inertia, giving a torque.</summary>
    internal static Vector3 ApplyInertia(RigidBody body, Vector3 angularAcceleration)
    {
        var inv = body.Data.InverseInertiaWorld;
        if (!JSymmetricMatrix.Inverse(inv, out var inertia)) return Vector3.Zero;
        return J.V(JVector.Transform(J.V(angularAcceleration), inertia));
    }

    /// <summary>Which pairs of shapes whose boxes touch the broadphase keeps, to look at every step: not two of one
    /// body (as the library's own filter), and not two of static bodies. Static bodies (the ground, walls, triggers,
    /// the walkers' capsules, which are moved by hand) never make a contact with each other, and a static body of ours
    /// stays static while it has shapes; yet each hand-moved capsule made pairs with the ground under it, and
    /// thousands of such pairs were walked every step for nothing.</summary>
    static bool PairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA == bodyB) return false;
        return bodyA is null || bodyB is null || bodyA.MotionType != MotionType.Static || bodyB.MotionType != MotionType.Static;
    }

    /// <summary>The collision matrix and trigger flags, asked by the physics library for every pair of shapes whose
    /// boxes touch. Triggers never make contacts.</summary>
    sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = J.Owner(proxyA);
            var b = J.Owner(proxyB);
            if (a is null || b is null) return a is null && b is null && proxyA is RigidBodyShape && proxyB is RigidBodyShape;
            if (a.IsTrigger || b.IsTrigger) return false;
            return owner.LayersCollide(a.Layer, b.Layer);
        }
    }
}
