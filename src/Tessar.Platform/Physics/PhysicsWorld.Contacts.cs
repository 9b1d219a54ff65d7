using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tessar.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // The physics library reports contacts per pair of shapes; we count them per pair of colliders (a mesh is many
    // shapes) and report a collider pair's first begin and last end. Reports are queued during the step and
    // delivered after the trigger events, on the main thread, sorted by the pair's registrations: the library reports
    // them in the order of its pair set, which differs from one process to the next.
    readonly Action<Arbiter> onBeginCollide, onEndCollide;
    readonly Dictionary<ArbiterKey, long> shapePairs = new();
    readonly Dictionary<long, int> colliderPairCounts = new();
    readonly List<ContactEvent> contactEvents = new();
    readonly List<ContactEvent> contactScratch = new();
    readonly List<IContactHandler> contactHandlers = new();

    struct ContactEvent : IComparable<ContactEvent>
    {
        public Collider A, B;
        public int IdA, IdB;
        public RigidBodyShape ShapeA, ShapeB;
        public bool Begin;
        /// <summary>Place in the step's queue: one pair's begin and end keep their order.</summary>
        public int Order;

        public readonly int CompareTo(ContactEvent other)
        {
            int c = IdA.CompareTo(other.IdA);
            if (c == 0) c = IdB.CompareTo(other.IdB);
            return c != 0 ? c : Order.CompareTo(other.Order);
        }
    }

    static RigidBodyShape? ShapeById(RigidBody body, ulong id)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == id) return shapes[i];
        return null;
    }

    /// <summary>Only a dynamic body whose object has a contact handler hears contacts, so pairs nobody listens to are
    /// not tracked at all (a handler added during a contact hears neither its begin nor its end).</summary>
    static bool Hears(RigidBody body) =>
        body.Tag is Rigidbody rb && rb.GameObject.GetComponent<IContactHandler>() is not null;

    void OnBeginCollide(Arbiter arbiter)
    {
        if (!Hears(arbiter.Body1) && !Hears(arbiter.Body2)) return;
        var key = arbiter.Handle.Data.Key;
        if (shapePairs.ContainsKey(key)) return;
        var sa = ShapeById(arbiter.Body1, key.Key1) ?? ShapeById(arbiter.Body2, key.Key1);
        var sb = ShapeById(arbiter.Body2, key.Key2) ?? ShapeById(arbiter.Body1, key.Key2);
        var a = J.Owner(sa);
        var b = J.Owner(sb);
        if (sa is null || sb is null || a is null || b is null) return;
        if (b.regId < a.regId) { (a, b) = (b, a); (sa, sb) = (sb, sa); }
        long pair = PairKey(a.regId, b.regId);
        shapePairs.Add(key, pair);
        colliderPairCounts.TryGetValue(pair, out int count);
        colliderPairCounts[pair] = count + 1;
        if (count == 0)
            contactEvents.Add(new ContactEvent { A = a, B = b, IdA = a.regId, IdB = b.regId, ShapeA = sa, ShapeB = sb, Begin = true, Order = contactEvents.Count });
    }

    void OnEndCollide(Arbiter arbiter)
    {
        if (shapePairs.Count == 0) return;
        var key = arbiter.Handle.Data.Key;
        if (!shapePairs.Remove(key, out long pair)) return;
        if (!colliderPairCounts.TryGetValue(pair, out int count)) return;
        if (count > 1)
        {
            colliderPairCounts[pair] = count - 1;
            return;
        }
        colliderPairCounts.Remove(pair);
        var a = FindRegistered((int)(pair >> 32));
        var b = FindRegistered((int)(pair & 0xffffffff));
        if (a is null || b is null) return;
        contactEvents.Add(new ContactEvent { A = a, B = b, IdA = a.regId, IdB = b.regId, Begin = false, Order = contactEvents.Count });
    }

    Collider? FindRegistered(int regId)
    {
        // Ends are rare next to steps; a scan keeps the per-step path free of another map.
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].regId == regId) return colliders[i];
        return null;
    }

    /// <summary>A shape leaves the world: its contacts end silently (the library reports no end for removals).</summary>
    void PurgeContacts(RigidBodyShape shape)
    {
        if (shapePairs.Count == 0) return;
        ulong id = shape.ShapeId;
        foreach (var entry in shapePairs)
        {
            if (entry.Key.Key1 != id && entry.Key.Key2 != id) continue;
            shapePairs.Remove(entry.Key);
            if (colliderPairCounts.TryGetValue(entry.Value, out int count))
            {
                if (count > 1) colliderPairCounts[entry.Value] = count - 1;
                else colliderPairCounts.Remove(entry.Value);
            }
        }
    }

    void ClearContacts()
    {
        shapePairs.Clear();
        colliderPairCounts.Clear();
        contactEvents.Clear();
    }

    void DeliverContacts()
    {
        if (contactEvents.Count == 0) return;
        contactScratch.Clear();
        contactScratch.AddRange(contactEvents);
        contactEvents.Clear();
        if (contactScratch.Count > 1) CollectionsMarshal.AsSpan(contactScratch).Sort();
        for (int i = 0; i < contactScratch.Count; i++)
        {
            var e = contactScratch[i];
            if (e.A.regId != e.IdA || e.B.regId != e.IdB) continue;
            var point = Vector3.Zero;
            var normal = Vector3.Zero;
            if (e.Begin) ContactGeometry(e.ShapeA, e.ShapeB, out point, out normal);
            // normal points from A toward B.
            var rbA = e.A.owner;
            var rbB = e.B.owner;
            if (rbA is not null && !rbA.IsKinematic)
                DeliverContactTo(rbA.GameObject, new Contact(e.B, rbB, point, -normal), e.Begin);
            if (e.A.regId != e.IdA || e.B.regId != e.IdB) continue;
            if (rbB is not null && !rbB.IsKinematic)
                DeliverContactTo(rbB.GameObject, new Contact(e.A, rbA, point, normal), e.Begin);
        }
        contactScratch.Clear();
    }

    static void ContactGeometry(RigidBodyShape a, RigidBodyShape b, out Vector3 point, out Vector3 normal)
    {
        point = normal = Vector3.Zero;
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba is null || bb is null) return;
        var pa = ba.Position; var pb = bb.Position;
        var qa = ba.Orientation; var qb = bb.Orientation;
        if (!NarrowPhase.Collision(in a, in b, in qa, in qb, in pa, in pb, out var ca, out var cb, out var n, out _)) return;
        point = (J.V(ca) + J.V(cb)) * 0.5f;
        normal = J.V(n);
    }

    void DeliverContactTo(GameObject go, Contact contact, bool begin)
    {
        if (go.IsDestroyed) return;
        contactHandlers.Clear();
        go.GetComponents(contactHandlers);
        for (int i = 0; i < contactHandlers.Count; i++)
        {
            var handler = contactHandlers[i];
            if (handler is not Component c || !c.IsActiveAndEnabled) continue;
            try
            {
                if (begin) handler.OnContactEnter(contact);
                else handler.OnContactExit(contact);
            }
            catch (Exception ex) { Engine.Lifecycle.Report(c, ex); }
        }
        contactHandlers.Clear();
    }
}
