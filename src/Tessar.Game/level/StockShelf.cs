using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;
using Tessar.Platform.Tweens;

namespace Tessar;

/// <summary>A component of a clone that the stock puts back: called when the clone leaves play, before it is switched
/// off, so that the run forgets it as it forgets an object that is destroyed.</summary>
public interface IShelved
{
    void Shelved();
}

/// <summary>Where every <see cref="TemplateStock"/> of a scene keeps its clones, switched off: the ones waiting to be
/// taken, and the ones back from play. A clone back from play (a walker shot, or standing when its chunk is cleared;
/// a prop left on a cleared chunk) is put back as its template built it: every object of it under its own parent at
/// its built pose, switch, tag and layer, every component's switch, the bodies' kinematic flags, the renderers'
/// materials, and each <see cref="IReusable"/> component's own state; whatever play hung under it leaves it. A walker
/// shot comes back in two parts: its root leaves play at the end of the frame of the kill, its thrown body when it is
/// cleared away (or its chunk goes).</summary>
public sealed class StockShelf : Component
{
    public const string ObjectName = "TemplateStock";

    enum Stage { Ready, InPlay, Retired }

    /// <summary>One clone as it was built, and where it is now.</summary>
    sealed class Clone
    {
        public required Stack<GameObject> Home;
        public required GameObject Root;
        public required Transform[] Nodes;
        public required Transform?[] Parents;
        public required int[] Siblings;
        public required Vector3[] Positions;
        public required Quaternion[] Rotations;
        public required Vector3[] Scales;
        public required bool[] Active;
        public required string[] Tags;
        public required int[] Layers;
        public required int[] ComponentCounts;
        public required Component[] Components;
        public required bool[] Enabled;
        public required Rigidbody[] Bodies;
        public required bool[] Kinematic;
        public required MeshRenderer[] Renderers;
        public required Material?[] Materials;
        public required HashSet<Transform> Members;
        public Stage Stage;
        /// <summary>Times taken: a piece's clearing that was asked for in an earlier life does nothing.</summary>
        public int Lives;
        /// <summary>The part of a shot walker still out in play (its thrown body).</summary>
        public GameObject? Awaited;
        public bool Queued;
        /// <summary>What of other clones stands on it goes back first (<see cref="RetireWithStanding"/>).</summary>
        public bool RescueFirst;
    }

    // Looked up by reference only: nothing is ever ordered by it.
    readonly Dictionary<GameObject, Clone> byPiece = new();
    readonly EndOfFrameBatch<Clone> returning;
    readonly List<Transform> walkScratch = new();
    readonly List<Component> componentScratch = new();
    int recorded;

    public StockShelf() => returning = new(Return);

    /// <summary>The shelf of <paramref name="scene"/>, made (switched off) on first use; the scene's reload takes it away.</summary>
    public static StockShelf Of(Scene scene)
    {
        if (Find(scene) is { } shelf) return shelf;
        var holder = scene.Create(ObjectName);
        holder.SetActive(false);
        shelf = holder.AddComponent<StockShelf>();
        scene.Engine.Singles.Set(shelf);
        return shelf;
    }

    /// <summary>The scene's shelf if it has one.</summary>
    public static StockShelf? Find(Scene scene)
    {
        var shelf = scene.Engine.Singles.Get<StockShelf>();
        return shelf is not null && !shelf.IsDestroyed && !shelf.GameObject.IsDestroyed && shelf.Scene == scene ? shelf : null;
    }

    /// <summary>Clones on the shelf or out in play that it will take back (tests).</summary>
    public int KnownCount
    {
        get
        {
            int n = 0;
            foreach (var (piece, clone) in byPiece) if (ReferenceEquals(piece, clone.Root)) n++;
            return n;
        }
    }

    /// <summary>Remembers <paramref name="root"/>, a clone just built under the shelf, as it stands: what it is put back to.</summary>
    internal void Record(GameObject root, Stack<GameObject> home)
    {
        var nodes = new List<Transform>();
        Collect(root.Transform, nodes);
        int n = nodes.Count;
        var comps = new List<Component>();
        var counts = new int[n];
        var bodies = new List<Rigidbody>();
        var renderers = new List<MeshRenderer>();
        var clone = new Clone
        {
            Home = home,
            Root = root,
            Nodes = nodes.ToArray(),
            Parents = new Transform?[n],
            Siblings = new int[n],
            Positions = new Vector3[n],
            Rotations = new Quaternion[n],
            Scales = new Vector3[n],
            Active = new bool[n],
            Tags = new string[n],
            Layers = new int[n],
            ComponentCounts = counts,
            Components = [],
            Enabled = [],
            Bodies = [],
            Kinematic = [],
            Renderers = [],
            Materials = [],
            Members = new HashSet<Transform>(nodes),
        };
        for (int i = 0; i < n; i++)
        {
            var t = nodes[i];
            var go = t.GameObject;
            clone.Parents[i] = t.Parent;
            clone.Siblings[i] = t.Parent is null ? 0 : t.GetSiblingIndex();
            clone.Positions[i] = t.LocalPosition;
            clone.Rotations[i] = t.LocalRotation;
            clone.Scales[i] = t.LocalScale;
            clone.Active[i] = go.ActiveSelf;
            clone.Tags[i] = go.Tag;
            clone.Layers[i] = go.Layer;
            counts[i] = go.Components.Count;
            for (int c = 0; c < go.Components.Count; c++)
            {
                var component = go.Components[c];
                comps.Add(component);
                if (component is Rigidbody rb) bodies.Add(rb);
                if (component is MeshRenderer mr) renderers.Add(mr);
            }
        }
        clone.Components = comps.ToArray();
        clone.Enabled = new bool[comps.Count];
        for (int i = 0; i < comps.Count; i++) clone.Enabled[i] = comps[i].Enabled;
        clone.Bodies = bodies.ToArray();
        clone.Kinematic = new bool[bodies.Count];
        for (int i = 0; i < bodies.Count; i++) clone.Kinematic[i] = bodies[i].IsKinematic;
        clone.Renderers = renderers.ToArray();
        clone.Materials = new Material?[renderers.Count];
        for (int i = 0; i < renderers.Count; i++) clone.Materials[i] = renderers[i].SharedMaterial;
        byPiece[root] = clone;
        // Room, made while loading, for what play adds: a shot walker's body beside its root, and every clone on its
        // way back at once.
        recorded++;
        byPiece.EnsureCapacity(2 * recorded);
        returning.EnsureCapacity(recorded);
        walkScratch.EnsureCapacity(recorded);
    }

    static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>The clone leaves the shelf for play.</summary>
    internal void Taken(GameObject root)
    {
        if (!byPiece.TryGetValue(root, out var clone)) return;
        clone.Stage = Stage.InPlay;
        clone.RescueFirst = false;
        clone.Lives++;
    }

    /// <summary>How many times the clone that <paramref name="piece"/> belongs to (its root, or the body it threw) has
    /// been taken; -1 for what no stock made.</summary>
    public int LifeOf(GameObject piece) => byPiece.TryGetValue(piece, out var clone) ? clone.Lives : -1;

    /// <summary>Whether <paramref name="root"/> is a clone out in play that the shelf will take back.</summary>
    public bool InPlay(GameObject root) => byPiece.TryGetValue(root, out var clone) && clone.Stage == Stage.InPlay && ReferenceEquals(clone.Root, root);

    /// <summary>A shot clone leaves play: its root at the end of this frame, and the rest of it, once
    /// <paramref name="awaited"/> (its thrown body, none: nothing) is cleared away too, comes back as built. False
    /// when no stock made it: the caller destroys it. True, and nothing done, for a clone already on its way back.</summary>
    public bool Retire(GameObject root, GameObject? awaited)
    {
        if (!byPiece.TryGetValue(root, out var clone) || !ReferenceEquals(clone.Root, root)) return false;
        if (clone.Stage != Stage.InPlay) return true;
        clone.Stage = Stage.Retired;
        if (awaited is not null && !ReferenceEquals(awaited, root) && GameObject.Exists(awaited))
        {
            clone.Awaited = awaited;
            byPiece[awaited] = clone;
        }
        Queue(clone);
        return true;
    }

    /// <summary>A clone whose play is over together with what stands on it (a chunk the car has left): at the end of
    /// this frame the shelf's clones under it go back to their stocks (<see cref="Rescue"/>), then it comes back as
    /// built. False when no stock made it: the caller destroys it. True, and nothing done, for a clone already on its
    /// way back.</summary>
    public bool RetireWithStanding(GameObject root)
    {
        if (!byPiece.TryGetValue(root, out var clone) || !ReferenceEquals(clone.Root, root)) return false;
        if (clone.Stage != Stage.InPlay) return true;
        clone.Stage = Stage.Retired;
        clone.RescueFirst = true;
        Queue(clone);
        return true;
    }

    /// <summary>A shot clone's thrown part is cleared away (at the end of this frame): the clone comes back whole.
    /// <paramref name="life"/> is the clone's life when the clearing was asked for; an older one does nothing. False
    /// when no stock made it: the caller destroys it.</summary>
    public bool ClearAway(GameObject piece, int life)
    {
        if (!byPiece.TryGetValue(piece, out var clone)) return false;
        if (clone.Lives != life || clone.Stage != Stage.Retired || !ReferenceEquals(clone.Awaited, piece)) return true;
        clone.Awaited = null;
        byPiece.Remove(piece);
        Queue(clone);
        return true;
    }

    void Queue(Clone clone)
    {
        if (clone.Queued) return;
        clone.Queued = true;
        returning.Add(Engine, clone);
    }

    void Return(Clone clone)
    {
        clone.Queued = false;
        // Already back (its chunk was cleared in this frame's end).
        if (clone.Stage != Stage.Retired) return;
        if (clone.RescueFirst)
        {
            clone.RescueFirst = false;
            if (!clone.Root.IsDestroyed) Rescue(clone.Root.Transform);
        }
        PutBackOrShelve(clone);
    }

    /// <summary>Whatever of the shelf's clones stands under <paramref name="root"/> (a chunk about to be destroyed)
    /// comes back now instead of going with it: clones in play whole, shot walkers' thrown bodies with their roots.</summary>
    public void Rescue(Transform root)
    {
        if (IsDestroyed || GameObject.IsDestroyed) return;
        walkScratch.Clear();
        CollectRescued(root);
        for (int i = 0; i < walkScratch.Count; i++)
        {
            var go = walkScratch[i].GameObject;
            if (!byPiece.TryGetValue(go, out var clone)) continue;
            if (ReferenceEquals(clone.Awaited, go))
            {
                clone.Awaited = null;
                byPiece.Remove(go);
                PutBack(clone);
            }
            else if (ReferenceEquals(clone.Root, go) && clone.Stage != Stage.Ready)
            {
                // Standing, or shot in this very frame and still waiting for the frame's end.
                clone.Stage = Stage.Retired;
                PutBackOrShelve(clone);
            }
        }
        walkScratch.Clear();
    }

    // The shelf's clones under root, outermost first (a carried drum comes back with its carrier's extras).
    void CollectRescued(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (byPiece.ContainsKey(child.GameObject)) walkScratch.Add(child);
            else CollectRescued(child);
        }
    }

    /// <summary>A clone destroyed in play (a prop broken) is forgotten.</summary>
    public void Forget(GameObject root)
    {
        if (!byPiece.TryGetValue(root, out var clone) || !ReferenceEquals(clone.Root, root)) return;
        byPiece.Remove(root);
        if (clone.Awaited is { } piece) byPiece.Remove(piece);
        clone.Awaited = null;
    }

    // The root of a shot clone leaves play; its body is still out.
    void Shelve(Clone clone)
    {
        var root = clone.Root;
        if (root.IsDestroyed) { Forget(root); return; }
        TellShelved(root);
        root.SetActive(false);
        root.Transform.SetParent(Transform, false);
    }

    void TellShelved(GameObject root)
    {
        componentScratch.Clear();
        root.GetComponentsInChildren(componentScratch, includeInactive: true);
        for (int i = 0; i < componentScratch.Count; i++)
            if (componentScratch[i] is IShelved s && !componentScratch[i].IsDestroyed) s.Shelved();
        componentScratch.Clear();
    }

    /// <summary>A clone done with play goes back to its stock now, or, while its thrown body is still out, waits on
    /// the shelf for it.</summary>
    void PutBackOrShelve(Clone clone)
    {
        if (clone.Awaited is null) PutBack(clone);
        else Shelve(clone);
    }

    // The whole clone back on the shelf as it was built, or, if play took it apart for good, destroyed.
    void PutBack(Clone clone)
    {
        if (clone.Stage == Stage.Ready) return;
        var root = clone.Root;
        if (root.IsDestroyed) { Forget(root); return; }
        if (root.ActiveInHierarchy) TellShelved(root);
        if (!Whole(clone))
        {
            // What was thrown off it goes with it, as it is cleared away now.
            Forget(root);
            var rootT = root.Transform;
            for (int i = 1; i < clone.Nodes.Length; i++)
            {
                var t = clone.Nodes[i];
                if (!t.GameObject.IsDestroyed && !t.IsChildOf(rootT)) Scene.Destroy(t.GameObject);
            }
            Scene.Destroy(root);
            return;
        }
        var nodes = clone.Nodes;
        // Off first, so that nothing below wakes or joins the world while it is put back.
        for (int i = 0; i < nodes.Length; i++) nodes[i].GameObject.SetActive(false);
        var home = Transform;
        for (int i = 0; i < nodes.Length; i++)
        {
            var t = nodes[i];
            t.KillTweens();
            ShedExtras(clone, t);
            t.SetParent(i == 0 ? home : clone.Parents[i], false);
            // In its built place among its siblings: the spawner finds a walker's body as the root's first child.
            if (i > 0) t.SetSiblingIndex(clone.Siblings[i]);
            t.SetLocalPositionAndRotation(clone.Positions[i], clone.Rotations[i]);
            t.LocalScale = clone.Scales[i];
            var go = t.GameObject;
            go.Tag = clone.Tags[i];
            go.Layer = clone.Layers[i];
        }
        for (int i = 0; i < clone.Components.Length; i++)
        {
            var c = clone.Components[i];
            c.Enabled = clone.Enabled[i];
            if (c is IReusable r) r.ResetForReuse();
        }
        for (int i = 0; i < clone.Bodies.Length; i++) clone.Bodies[i].IsKinematic = clone.Kinematic[i];
        for (int i = 0; i < clone.Renderers.Length; i++) clone.Renderers[i].SharedMaterial = clone.Materials[i];
        for (int i = nodes.Length - 1; i >= 0; i--) nodes[i].GameObject.SetActive(clone.Active[i]);
        clone.Stage = Stage.Ready;
        clone.Home.Push(root);
    }

    // Nothing of it destroyed, no component added or taken away, and every part under its own parent but the root
    // and the thrown body (the parts of a body that fell apart lie about on their own, and are cleared away on their own).
    static bool Whole(Clone clone)
    {
        var nodes = clone.Nodes;
        int k = 0;
        for (int i = 0; i < nodes.Length; i++)
        {
            var t = nodes[i];
            var go = t.GameObject;
            if (go.IsDestroyed || go.IsDestroyPending || go.Components.Count != clone.ComponentCounts[i]) return false;
            if (i > 0 && !ReferenceEquals(t.Parent, clone.Parents[i]) && go.GetComponent<BodyComponent>() is null) return false;
            for (int c = 0; c < clone.ComponentCounts[i]; c++, k++)
                if (!ReferenceEquals(go.Components[c], clone.Components[k]) || clone.Components[k].IsDestroyed) return false;
        }
        return true;
    }

    // Whatever play hung under a part of the clone leaves it: another clone goes back to its stock, anything else is
    // destroyed, as it would have gone with the clone.
    void ShedExtras(Clone clone, Transform t)
    {
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (clone.Members.Contains(child)) continue;
            var go = child.GameObject;
            if (byPiece.TryGetValue(go, out var other) && ReferenceEquals(other.Root, go) && !ReferenceEquals(other, clone))
            {
                if (other.Stage == Stage.InPlay) other.Stage = Stage.Retired;
                PutBackOrShelve(other);
                if (ReferenceEquals(child.Parent, t)) child.SetParent(Transform, false);
                continue;
            }
            child.SetParent(null, true);
            Scene.Destroy(go);
        }
    }
}
