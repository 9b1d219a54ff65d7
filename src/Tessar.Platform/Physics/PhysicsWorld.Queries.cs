using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tessar.Platform.Rendering;

namespace Tessar.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Filter state of the query being answered (queries run on the main thread, one at a time).
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    int queryMask;
    bool queryTriggers;
    Rigidbody? queryIgnoreBody;
    Transform? queryIgnoreRoot;
    readonly List<Collider> overlapFound = new();

    const float MaxRayDistance = 1e7f;

    /// <summary>The nearest collider hit by a ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// within <paramref name="maxDistance"/>, among colliders whose layer is in <paramref name="layerMask"/>.
    /// Triggers are skipped unless <paramref name="triggers"/> says otherwise; a collider that contains the origin
    /// is not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!ReadyToCast(origin, direction, maxDistance, out var unit)) return false;
        return CastRay(origin, unit, MathF.Min(maxDistance, MaxRayDistance), layerMask, triggers == QueryTriggers.Collide, null, null, out hit);
    }

    /// <summary>How far along the ray the nearest hit is, among the colliders <see cref="Raycast(Vector3, Vector3, float, int, out RaycastHit, QueryTriggers)"/>
    /// would hit (triggers skipped), without saying which collider it is. Cheaper: which of two equally near
    /// colliders was hit need not be settled, and the distance is the same whichever it is.</summary>
    public bool RaycastDistance(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out float distance)
    {
        distance = 0f;
        if (!ReadyToCast(origin, direction, maxDistance, out var unit)) return false;
        queryMask = layerMask;
        queryTriggers = false;
        queryIgnoreBody = null;
        queryIgnoreRoot = null;
        // Only colliders of ours pass the filter, so a hit always has one.
        if (!world.DynamicTree.RayCast(J.V(origin), J.V(unit), MathF.Min(maxDistance, MaxRayDistance), rayPre, rayPost, out _, out _, out float lambda)) return false;
        distance = lambda;
        return true;
    }

    // A ray that can be cast: a finite origin and a non-zero direction (made unit), and some distance to go.
    bool ReadyToCast(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        unit = default;
        if (disposed) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            Log.Error($"Ray cast from {origin} along {direction}: the origin and a non-zero direction must be finite.");
            return false;
        }
        if (!(maxDistance > 0f)) return false;
        FlushUnlessDrawing();
        unit = direction / len;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit, triggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit, triggers);

    internal bool CastRay(Vector3 origin, Vector3 unitDirection, float maxDistance, int mask, bool withTriggers,
        Rigidbody? ignoreBody, Transform? ignoreRoot, out RaycastHit hit)
    {
        hit = default;
        if (withTriggers) SyncLaggingTriggers();
        queryMask = mask;
        queryTriggers = withTriggers;
        queryIgnoreBody = ignoreBody;
        queryIgnoreRoot = ignoreRoot;
        var from = J.V(origin);
        var along = J.V(unitDirection);
        bool found = world.DynamicTree.RayCast(from, along, maxDistance, rayPre, rayPost,
            out var proxy, out var normal, out float lambda);
        if (found && proxy is not null)
        {
            // The tree keeps the first of equally near hits (a ray down the edge two ground triangles share), and its
            // visiting order differs from one process to the next: look again for hits just as near and keep the
            // oldest shape's.
            tieProxy = proxy;
            tieNormal = normal;
            tieLambda = lambda;
            world.DynamicTree.RayCast(from, along, MathF.BitIncrement(lambda), rayPre, rayTie, out _, out _, out _);
            proxy = tieProxy;
            normal = tieNormal;
            lambda = tieLambda;
            tieProxy = null;
        }
        queryIgnoreBody = null;
        queryIgnoreRoot = null;
        var owner = found ? J.Owner(proxy) : null;
        if (owner is null) return false;
        hit = new RaycastHit(origin + unitDirection * lambda, J.V(normal), lambda, owner);
        return true;
    }

    /// <summary>Queries bring the world up to date first, except while a frame is drawn: a query from drawing (a
    /// blob shadow's ground probe) must not change when the world takes in the game's changes, or a window would
    /// play out otherwise than headless. Drawing sees the world as the last step left it.</summary>
    void FlushUnlessDrawing()
    {
        if (!drawing) Flush();
    }

    bool drawing;

    bool Accept(Collider? c)
    {
        if (c is null || c.regId == 0) return false;
        if (c.IsTrigger && !queryTriggers) return false;
        if ((queryMask & (1 << c.Layer)) == 0) return false;
        if (queryIgnoreBody is not null && c.owner == queryIgnoreBody) return false;
        if (queryIgnoreRoot is not null && c.Transform.IsChildOf(queryIgnoreRoot)) return false;
        return true;
    }

    /// <summary>Puts tree hits in the order the shapes were made. The tree's own order follows its shape, which
    /// depends on the order bodies woke up in, and that differs from one process to the next; whoever takes the
    /// first of two equal hits, or works through the hits one by one, must see them in the same order.</summary>
    void SortByShape(List<IDynamicTreeProxy> hits)
    {
        if (hits.Count > 1) CollectionsMarshal.AsSpan(hits).Sort(byShape);
    }

    // Built once: a sort handed a comparer object wraps it in a new delegate on every call.
    readonly Comparison<IDynamicTreeProxy> byShape = CompareShapes;

    static int CompareShapes(IDynamicTreeProxy? a, IDynamicTreeProxy? b) => ShapeIdOf(a).CompareTo(ShapeIdOf(b));

    static ulong ShapeIdOf(IDynamicTreeProxy? proxy) => proxy is Shape shape ? shape.ShapeId : ulong.MaxValue;

    bool RayPre(IDynamicTreeProxy proxy) => Accept(J.Owner(proxy));

    // A ray starting inside a shape reports distance 0 and no normal; such a shape is not in the ray's way.
    static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    readonly DynamicTree.RayCastFilterPost rayTie;
    IDynamicTreeProxy? tieProxy;
    JVector tieNormal;
    float tieLambda;

    /// <summary>Second look of a ray cast: keeps the nearest hit, of equally near ones the oldest shape's, and
    /// accepts none so that the tree goes on to every hit up to the first look's distance.</summary>
    bool RayTie(DynamicTree.RayCastResult result)
    {
        if (!RayPost(result) || tieProxy is null) return false;
        if (result.Lambda < tieLambda || (result.Lambda == tieLambda && CompareShapes(result.Entity, tieProxy) < 0))
        {
            tieProxy = result.Entity;
            tieNormal = result.Normal;
            tieLambda = result.Lambda;
        }
        return false;
    }

    /// <summary>Adds to <paramref name="results"/> every collider overlapping the sphere (each once) and returns how
    /// many were added.</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = Layers.AllLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (disposed || !(radius > 0f) || !float.IsFinite(radius)) return 0;
        FlushUnlessDrawing();
        queryMask = layerMask;
        queryTriggers = triggers == QueryTriggers.Collide;
        if (queryTriggers) SyncLaggingTriggers();
        queryIgnoreBody = null;
        queryIgnoreRoot = null;
        var c = J.V(centre);
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        proxyHits.Clear();
        var sink = new ProxySink(proxyHits);
        world.DynamicTree.Query(ref sink, in box);
        SortByShape(proxyHits);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        overlapFound.Clear();
        for (int i = 0; i < proxyHits.Count; i++)
        {
            var owner = J.Owner(proxyHits[i]);
            if (!Accept(owner) || overlapFound.Contains(owner!)) continue;
            var shape = (RigidBodyShape)proxyHits[i];
            var body = shape.RigidBody;
            if (body is null) continue;
            var bp = body.Position;
            var bq = body.Orientation;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in bq, in c, in bp)) continue;
            overlapFound.Add(owner!);
        }
        proxyHits.Clear();
        results.AddRange(overlapFound);
        int n = overlapFound.Count;
        overlapFound.Clear();
        return n;
    }

    // ---- character controller support ----

    // A move gathers what lies within its reach once; its overlap test and sweeps then run on that short list.
    readonly List<RigidBodyShape> moverShapes = new();
    readonly List<MoverCull.Facts> moverFacts = new();
    // Per gathered shape, whether the sweep under way lands on its face: the face pass finds it, the search pass reads it.
    readonly List<bool> moverFaceHits = new();

    bool AcceptForMover(Collider? c, CharacterController mover)
    {
        if (c is null || c.regId == 0 || c.IsTrigger || c is CharacterController) return false;
        if (c == mover || c.Transform.IsChildOf(mover.Transform)) return false;
        return LayersCollide(mover.Layer, c.Layer);
    }

    /// <summary>Collects the shapes a controller's capsule at <paramref name="centre"/> could meet within
    /// <paramref name="reach"/> in any direction.</summary>
    internal void GatherMoverShapes(CharacterController mover, Vector3 centre, float radius, float halfLength, float reach)
    {
        moverShapes.Clear();
        moverFacts.Clear();
        var c = J.V(centre);
        float side = radius + reach;
        float up = radius + halfLength + reach;
        var box = new JBoundingBox(c - new JVector(side, up, side), c + new JVector(side, up, side));
        proxyHits.Clear();
        var sink = new ProxySink(proxyHits);
        world.DynamicTree.Query(ref sink, in box);
        SortByShape(proxyHits);
        for (int i = 0; i < proxyHits.Count; i++)
        {
            if (proxyHits[i] is not RigidBodyShape shape || shape.RigidBody is null) continue;
            if (!AcceptForMover(J.Owner(shape), mover)) continue;
            moverShapes.Add(shape);
            moverFacts.Add(MoverCull.Facts.Of(shape));
        }
        proxyHits.Clear();
    }

    internal void ClearMoverShapes()
    {
        moverShapes.Clear();
        moverFacts.Clear();
    }

    /// <summary>Sweeps an upright capsule from <paramref name="centre"/> along a unit direction against the gathered
    /// shapes. On a hit, gives the free distance and the surface normal (pointing back at the capsule). What the
    /// capsule only touches, or moves along or away from, does not block it.</summary>
    internal bool SweepMover(float radius, float halfLength, Vector3 centre, Vector3 unitDir, float distance,
        out float hitDistance, out Vector3 surfaceNormal)
    {
        hitDistance = distance;
        surfaceNormal = Vector3.Zero;
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var identity = JQuaternion.Identity;
        var pos = J.V(centre);
        var dir = J.V(unitDir);
        var still = JVector.Zero;
        bool found = false;
        // Landings on a triangle's face (a walker settling on the ground) first: they need no search, and the
        // nearest of them leaves the triangles around it (the rest of the ground, whose planes it reaches no
        // sooner) out of the searches that follow.
        moverFaceHits.Clear();
        for (int i = 0; i < moverFacts.Count; i++)
        {
            bool faceHit = MoverCull.FaceHit(moverFacts[i], centre, unitDir, radius, halfLength, out float faceDistance, out var faceNormal);
            moverFaceHits.Add(faceHit);
            if (!faceHit) continue;
            if (faceDistance > hitDistance) continue;
            hitDistance = faceDistance;
            surfaceNormal = faceNormal;
            found = true;
        }
        for (int i = 0; i < moverShapes.Count; i++)
        {
            var facts = moverFacts[i];
            if (MoverCull.Unreachable(facts, centre, unitDir, hitDistance, radius, halfLength)) continue;
            if (found && MoverCull.NoSooner(facts, centre, unitDir, hitDistance, radius, halfLength)) continue;
            if (moverFaceHits[i]) continue;
            var shape = moverShapes[i];
            var body = shape.RigidBody;
            var bp = body.Position;
            var bq = body.Orientation;
            if (!NarrowPhase.Sweep(in capsule, in shape, in identity, in bq, in pos, in bp, in dir, in still,
                    out _, out _, out var n, out float toi)) continue;
            // The library's normal points from the capsule toward what it hit.
            if (toi > hitDistance || JVector.Dot(n, dir) <= 1e-4f) continue;
            hitDistance = toi;
            surfaceNormal = -J.V(n);
            found = true;
        }
        return found;
    }

    /// <summary>How far a capsule must move, and which way, to stand at least <paramref name="skin"/> clear of the
    /// gathered shapes (it may overlap, touch or just be too close). False when it is clear.</summary>
    internal bool MoverPenetration(float radius, float halfLength, Vector3 centre, float skin, out Vector3 pushDirection, out float depth)
    {
        pushDirection = Vector3.Zero;
        depth = 0f;
        var c = J.V(centre);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var identity = JQuaternion.Identity;
        for (int i = 0; i < moverShapes.Count; i++)
        {
            var shape = moverShapes[i];
            if (MoverCull.Clear(moverFacts[i], centre, radius, halfLength, skin)) continue;
            var body = shape.RigidBody;
            var bp = body.Position;
            var bq = body.Orientation;
            // Usually the capsule stands a skin clear: a distance test settles it. Only an overlap needs the costlier
            // penetration search. The normal points from the capsule toward the other shape.
            float need;
            JVector n;
            if (NarrowPhase.Distance(in capsule, in shape, in identity, in bq, in c, in bp, out _, out _, out n, out float gap))
            {
                need = skin - gap;
                if (need <= 1e-4f) continue;
            }
            else
            {
                if (!NarrowPhase.MprEpa(in capsule, in shape, in identity, in bq, in c, in bp, out _, out _, out n, out float pen, 0.02f)) continue;
                need = pen + skin;
            }
            if (need > depth && n.LengthSquared() > 0.5f)
            {
                depth = need;
                pushDirection = -J.V(n);
            }
        }
        return depth > 1e-5f;
    }
}
