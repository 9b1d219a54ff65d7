using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tessar.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Two colliders overlapping in one pass: <see cref="A"/> is the trigger (of two triggers, the one that
    /// joined the world first), <see cref="B"/> the other. The ids are the colliders' registrations at the time, so
    /// a pair outlives neither collider's stay in the world.</summary>
    struct TriggerPair : IComparable<TriggerPair>
    {
        public Collider A, B;
        public int IdA, IdB;
        public long Key;

        public readonly bool Valid => A.regId == IdA && B.regId == IdB && A.IsActiveAndEnabled && B.IsActiveAndEnabled;
        public readonly int CompareTo(TriggerPair other) => Key.CompareTo(other.Key);
    }

    List<TriggerPair> previousPairs = new();
    List<TriggerPair> currentPairs = new();
    HashSet<long> previousKeys = new();
    HashSet<long> currentKeys = new();
    readonly List<TriggerPair> exitEvents = new();
    readonly List<TriggerPair> enterEvents = new();
    readonly List<IDynamicTreeProxy> proxyHits = new();
    readonly List<ITriggerHandler> triggerHandlers = new();

    static long PairKey(int a, int b) => ((long)a << 32) | (uint)b;

    /// <summary>Overlaps of every trigger, compared with the last pass. Order of events within a step: every exit,
    /// then every enter; each group sorted by the trigger's registration, then the other collider's. For one pair
    /// the trigger's object hears first, then the other collider's object. A trigger that moved more than half its
    /// smallest extent since the last pass is swept from where it was, so it meets everything on its way.</summary>
    void RunTriggerPass()
    {
        if (triggers.Count == 0 && previousPairs.Count == 0) return;
        currentPairs.Clear();
        currentKeys.Clear();
        var tree = world.DynamicTree;

        for (int i = 0; i < triggers.Count; i++)
        {
            var trig = triggers[i];
            var shape = trig.shape;
            var body = trig.ownBody;
            if (shape is null || body is null) continue;
            // A wide trigger finds its own pairs by a scan, so its library body may stay where it was (moving it
            // would make the library walk everything under its box twice): see SyncLaggingTriggers.
            bool wide = Wide(shape.WorldBoundingBox);
            if (!wide || !PoseWithoutMoving(trig, body, shape.WorldBoundingBox, out var pos, out var ori, out var box))
            {
                SyncStandalone(trig);
                trig.bodyLags = false;
                pos = body.Position;
                ori = body.Orientation;
                box = shape.WorldBoundingBox;
            }
            var trigBody = trig.AttachedRigidbody;

            var here = J.V(pos);
            var moved = trig.hasLastTriggerPosition ? here - trig.lastTriggerPosition : Vector3.Zero;
            trig.lastTriggerPosition = here;
            trig.hasLastTriggerPosition = true;
            var extent = box.Max - box.Min;
            float smallest = MathF.Min(extent.X, MathF.Min(extent.Y, extent.Z));
            bool sweep = moved.LengthSquared() > 0.25f * smallest * smallest;
            var sweepVec = J.V(moved);
            var startPos = pos - sweepVec;
            if (sweep)
            {
                var back = new JBoundingBox(box.Min - sweepVec, box.Max - sweepVec);
                box = JBoundingBox.CreateMerged(box, back);
            }

            proxyHits.Clear();
            int trigLayer = trig.Layer;
            if (wide || Wide(box))
            {
                GatherByScan(trig, trigLayer, in box);
            }
            else
            {
                var sink = new ProxySink(proxyHits);
                tree.Query(ref sink, in box);
            }
            for (int h = 0; h < proxyHits.Count; h++)
            {
                var proxy = proxyHits[h];
                var other = J.Owner(proxy);
                // A lagging trigger's body is not where the trigger is; it finds its pairs itself.
                if (other is null || other == trig || other.regId == 0 || other.bodyLags) continue;
                if (other.GameObject == trig.GameObject) continue;
                if (!LayersCollide(trigLayer, other.Layer)) continue;
                if (trigBody is not null && (other.owner == trigBody || (other.IsTrigger && other.AttachedRigidbody == trigBody))) continue;

                bool first = !other.IsTrigger || trig.regId < other.regId;
                var a = first ? trig : other;
                var b = first ? other : trig;
                long key = PairKey(a.regId, b.regId);
                if (currentKeys.Contains(key)) continue;

                var otherShape = (RigidBodyShape)proxy;
                var otherBody = otherShape.RigidBody;
                if (otherBody is null) continue;
                var otherPos = otherBody.Position;
                var otherOri = otherBody.Orientation;
                bool touching;
                if (sweep)
                {
                    var still = JVector.Zero;
                    touching = NarrowPhase.Sweep(in shape, in otherShape, in ori, in otherOri, in startPos, in otherPos,
                                   in sweepVec, in still, out _, out _, out _, out float toi) && toi <= 1f;
                }
                else if (shape is SphereShape sphere && SphereMeetsBox(J.V(pos), sphere.Radius, otherShape.WorldBoundingBox) is { } settled)
                {
                    // A big sphere (the car's anger range) holds many shapes wholly inside or wholly outside: their
                    // boxes settle it without the general search.
                    touching = settled;
                }
                else
                {
                    touching = NarrowPhase.Overlap(in shape, in otherShape, in ori, in otherOri, in pos, in otherPos);
                }
                if (!touching) continue;
                currentKeys.Add(key);
                currentPairs.Add(new TriggerPair { A = a, B = b, IdA = a.regId, IdB = b.regId, Key = key });
            }
        }
        proxyHits.Clear();

        exitEvents.Clear();
        enterEvents.Clear();
        for (int i = 0; i < previousPairs.Count; i++)
        {
            var p = previousPairs[i];
            if (!currentKeys.Contains(p.Key) && p.Valid) exitEvents.Add(p);
        }
        for (int i = 0; i < currentPairs.Count; i++)
        {
            var p = currentPairs[i];
            if (!previousKeys.Contains(p.Key)) enterEvents.Add(p);
        }
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
        currentPairs.Clear();
        currentKeys.Clear();

        if (exitEvents.Count > 1) CollectionsMarshal.AsSpan(exitEvents).Sort();
        if (enterEvents.Count > 1) CollectionsMarshal.AsSpan(enterEvents).Sort();
        for (int i = 0; i < exitEvents.Count; i++) DeliverTrigger(exitEvents[i], enter: false);
        for (int i = 0; i < enterEvents.Count; i++) DeliverTrigger(enterEvents[i], enter: true);
        exitEvents.Clear();
        enterEvents.Clear();
    }

    /// <summary>A trigger wider than this (in metres, along any axis) finds what is in its box by going through the
    /// colliders of the layers it meets rather than through the physics library's tree: the car's anger sphere reaches a
    /// hundred metres all round and the tree would hand it every ground triangle and prop of the road in reach.</summary>
    internal const float ScanExtent = 16f;

    static bool Wide(in JBoundingBox box) =>
        box.Max.X - box.Min.X > ScanExtent || box.Max.Y - box.Min.Y > ScanExtent || box.Max.Z - box.Min.Z > ScanExtent;

    /// <summary>The pose and box of a trigger whose library body has not been moved with it: false (the body must be
    /// moved) when it has turned, as its box would change shape.</summary>
    static bool PoseWithoutMoving(Collider trig, Jitter2.Dynamics.RigidBody body, in JBoundingBox bodyBox, out JVector pos,
        out JQuaternion ori, out JBoundingBox box)
    {
        trig.GetShapePose(out var p, out var q);
        pos = J.V(p);
        ori = J.Q(q);
        box = bodyBox;
        if (ori != body.Orientation) return false;
        var shift = pos - body.Position;
        box = new JBoundingBox(bodyBox.Min + shift, bodyBox.Max + shift);
        trig.bodyLags = shift != JVector.Zero;
        return true;
    }

    /// <summary>Before a query that can see triggers: the lagging ones' bodies are moved to where they are.</summary>
    void SyncLaggingTriggers()
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (!t.bodyLags) continue;
            t.bodyLags = false;
            t.lastPosition = new Vector3(float.NaN);
            SyncStandalone(t);
        }
    }

    /// <summary>The shapes of the colliders on layers the trigger meets whose boxes touch <paramref name="box"/>, as the
    /// tree would find them (a mesh's triangles one by one).</summary>
    void GatherByScan(Collider trig, int trigLayer, in JBoundingBox box)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c == trig || !LayersCollide(trigLayer, c.Layer)) continue;
            if (c is MeshCollider)
            {
                if (c.ownBody is not { } meshBody) continue;
                var shapes = meshBody.Shapes;
                for (int k = 0; k < shapes.Count; k++)
                    if (Touch(shapes[k].WorldBoundingBox, box)) proxyHits.Add(shapes[k]);
                continue;
            }
            var shape = c.shape;
            if (shape is not null && Touch(shape.WorldBoundingBox, box)) proxyHits.Add(shape);
        }
    }

    static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>False when the sphere misses the box, true when the box lies wholly inside it, null when the shape in
    /// the box must be looked at. Exact for any shape inside its box.</summary>
    internal static bool? SphereMeetsBox(Vector3 centre, float radius, in JBoundingBox box)
    {
        var min = J.V(box.Min);
        var max = J.V(box.Max);
        var nearest = Vector3.Clamp(centre, min, max);
        float r2 = radius * radius;
        if (Vector3.DistanceSquared(nearest, centre) > r2) return false;
        var far = Vector3.Max(Vector3.Abs(centre - min), Vector3.Abs(max - centre));
        if (far.LengthSquared() <= r2) return true;
        return null;
    }

    void DeliverTrigger(in TriggerPair pair, bool enter)
    {
        // A handler may switch either collider off; from then on the pair raises nothing.
        if (!pair.Valid) return;
        DeliverTriggerTo(pair.A.GameObject, pair.B, enter);
        if (!pair.Valid) return;
        DeliverTriggerTo(pair.B.GameObject, pair.A, enter);
    }

    void DeliverTriggerTo(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed) return;
        triggerHandlers.Clear();
        go.GetComponents(triggerHandlers);
        for (int i = 0; i < triggerHandlers.Count; i++)
        {
            var handler = triggerHandlers[i];
            if (handler is not Component c || !c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) handler.OnTriggerEnter(other);
                else handler.OnTriggerExit(other);
            }
            catch (Exception e) { Engine.Lifecycle.Report(c, e); }
        }
        triggerHandlers.Clear();
    }

    /// <summary>True while the two colliders overlapped at the last trigger pass (one of them a trigger).</summary>
    public bool AreOverlapping(Collider a, Collider b)
    {
        if (a.regId == 0 || b.regId == 0) return false;
        return previousKeys.Contains(PairKey(a.regId, b.regId)) || previousKeys.Contains(PairKey(b.regId, a.regId));
    }

    void ClearEventState()
    {
        previousPairs.Clear();
        previousKeys.Clear();
        currentPairs.Clear();
        currentKeys.Clear();
        ClearContacts();
    }
}
