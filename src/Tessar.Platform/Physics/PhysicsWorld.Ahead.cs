using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tessar.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Shapes in the physics library's broadphase tree now (tests and the bench).</summary>
    internal int BroadphaseProxies => world.DynamicTree.Proxies.Count;

    /// <summary>Tree nodes the broadphase has room for before it grows its arrays (tests and the bench).</summary>
    internal int BroadphaseNodeCapacity => world.DynamicTree.Nodes.Length;

    /// <summary>Makes room in the broadphase for <paramref name="proxies"/> shapes at once, so that a frame in the
    /// middle of a run which adds a chunk's ground does not double the tree's arrays (a megabyte of garbage and a
    /// hitch). The library has no call for it: stand-in shapes are added far below the scene and taken out again,
    /// and the tree keeps the room it grew. Their body is removed with them, so nothing of them is left in play.</summary>
    public void ReserveBroadphase(int proxies)
    {
        if (disposed) return;
        Flush();
        ReserveLists(proxies);
        int extra = proxies - BroadphaseProxies;
        // A tree of n leaves has 2n - 1 nodes, and it never gives room back.
        if (extra <= 0 || BroadphaseNodeCapacity >= 2 * proxies - 1) return;
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = new JVector(0f, ReserveDepth, 0f);
        var shapes = new List<RigidBodyShape>(extra);
        // Each stand-in apart from the others, so the tree is built as for real shapes and no pair is ever formed.
        for (int i = 0; i < extra; i++)
            shapes.Add(new TransformedShape(new SphereShape(0.25f), new JVector(i % 64, 0f, i / 64), JMatrix.Identity));
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        world.Remove(body);
    }

    /// <summary>Room in our own lists for a world of <paramref name="proxies"/> shapes: the colliders in it (a quarter
    /// of its shapes: a ground brings hundreds of triangles as one collider), the ones a chunk brings at once, and the
    /// trigger pass's pairs and events (a dense level's walkers and the car's anger sphere come to some 260 pairs at
    /// once, 100 entering in one step). Each list would otherwise double in the middle of a fight.</summary>
    void ReserveLists(int proxies)
    {
        int colliderRoom = proxies / 4, pairRoom = proxies / 8;
        colliders.EnsureCapacity(colliderRoom);
        statics.EnsureCapacity(colliderRoom);
        dirtyColliders.EnsureCapacity(colliderRoom);
        triggers.EnsureCapacity(pairRoom);
        bodies.EnsureCapacity(pairRoom);
        dirtyBodies.EnsureCapacity(pairRoom);
        previousPairs.EnsureCapacity(pairRoom);
        currentPairs.EnsureCapacity(pairRoom);
        previousKeys.EnsureCapacity(pairRoom);
        currentKeys.EnsureCapacity(pairRoom);
        enterEvents.EnsureCapacity(pairRoom);
        exitEvents.EnsureCapacity(pairRoom);
        proxyHits.EnsureCapacity(pairRoom);
    }

    /// <summary>Builds ahead, for every collider under <paramref name="root"/> that belongs to a rigid body, the shape
    /// (and its placing on the body) that the body takes when it is switched on, and gives each body room for its
    /// colliders; every rigid body, and every collider with a body of its own (a walker's capsule, a trigger), gets
    /// the library body it will take, waiting shapeless and static as a switched-off body's does: a clone built while
    /// loading is then switched on in the middle of a run (a walker taken from the stock, its ragdoll at its kill)
    /// without making anything new. Nothing of it takes part in the simulation.</summary>
    public void PrepareBodyShapes(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (disposed) return;
        bodyScratch.Clear();
        root.GetComponentsInChildren(bodyScratch, includeInactive: true);
        for (int i = 0; i < bodyScratch.Count; i++)
        {
            var rb = bodyScratch[i];
            if (rb.body is null && rb.spareBody is null) rb.spareBody = NewSpareBody();
        }
        bodyScratch.Clear();
        prepareScratch.Clear();
        root.GetComponentsInChildren(prepareScratch, includeInactive: true);
        for (int i = 0; i < prepareScratch.Count; i++)
        {
            var c = prepareScratch[i];
            PrepareOwnBody(c);
            if (c.AlwaysStandalone || c.bodyShape is not null || BodyOf(c) is not { } rb) continue;
            try
            {
                c.bodyShape = c.CreateShape(Collider.AbsScale(c.Transform));
                c.bodyPlacing = new OwnedTransformed(c, c.bodyShape, JVector.Zero, JMatrix.Identity);
            }
            catch (ArgumentException)
            {
                // Said when the body is built for real.
                c.bodyShape = null;
            }
            int sharing = 0;
            for (int j = 0; j < prepareScratch.Count; j++)
                if (ReferenceEquals(BodyOf(prepareScratch[j]), rb)) sharing++;
            if (rb.colliders.Capacity < sharing) rb.colliders.Capacity = sharing;
        }
        prepareScratch.Clear();
    }

    // A collider that stands alone takes a body of its own when it joins: made now, with its shape. A ground of
    // shared triangles brings its body with its triangle set instead.
    void PrepareOwnBody(Collider c)
    {
        if (c.ownBody is not null || c.spareBody is not null || c is MeshCollider) return;
        if (!c.AlwaysStandalone && BodyOf(c) is not null) return;
        RigidBodyShape shape;
        try { shape = c.CreateShape(Collider.AbsScale(c.Transform)); }
        catch (ArgumentException) { return; }
        c.spareBody = NewSpareBody();
        c.spareShape = shape;
    }

    // Shapeless and static, as a body taken out of play waits.
    RigidBody NewSpareBody()
    {
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        return body;
    }

    readonly List<Collider> prepareScratch = new();
    readonly List<Rigidbody> bodyScratch = new();
    readonly List<MeshCollider> groundScratch = new();

    /// <summary>Builds ahead the collision data of every ground of shared triangles under <paramref name="root"/>,
    /// with room for <paramref name="copies"/> grounds of the same triangles in play at once: a chunk built while
    /// loading then joins the world in the middle of a run without making its triangles. Nothing joins the world.</summary>
    public void PrepareSharedGrounds(GameObject root, int copies)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (disposed) return;
        groundScratch.Clear();
        root.GetComponentsInChildren(groundScratch, includeInactive: true);
        for (int i = 0; i < groundScratch.Count; i++)
        {
            var c = groundScratch[i];
            if (!c.SharesTriangles) continue;
            var entry = SharedMeshOf(c);
            if (entry.Triangles is not { } triangles) continue;
            // Sets kept by another world (an engine of the past) are of no use here and are not counted.
            int usable = 0;
            foreach (var set in entry.Spare)
                if (ReferenceEquals(set.Body.World, world)) usable++;
            for (; usable < copies; usable++) entry.Spare.Push(NewTriangleSet(entry, triangles));
        }
        groundScratch.Clear();
    }

    // The nearest rigid body at or above the collider's object, switched on or not.
    static Rigidbody? BodyOf(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody>() is { } rb) return rb;
        return null;
    }

    /// <summary>Where the broadphase's stand-in shapes are put while it grows: far below anything of the game.</summary>
    const float ReserveDepth = -100_000f;
}
