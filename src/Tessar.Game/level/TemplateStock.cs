using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>Clones of templates built ahead and kept switched off until taken, so that filling a chunk builds nothing
/// in the frame it is placed. A clone is built on the scene's <see cref="StockShelf"/>, switched off, so nothing in it
/// has woken: taking it wakes it exactly as a new clone wakes. A clone comes back to its stock when play is done with
/// it (<see cref="StockShelf"/> says when and how), put back as it was built; the stock is topped up a few clones a
/// frame where that was not enough, in the order the templates were first wanted, and an empty stock clones on the
/// spot.</summary>
public sealed class TemplateStock(Scene scene)
{
    sealed class Entry(Template template)
    {
        public readonly Template Template = template;
        // Last in, first out: a clone back from play is taken before those still waiting since loading.
        public readonly Stack<GameObject> Ready = new();
        public int Wanted;
        /// <summary>Built while loading: what play has out at once at its busiest, and what is wanted ready beside it.</summary>
        public int Ahead;
    }

    /// <summary>Grounds of one chunk design in play at once, at most: the design is never drawn twice in a row, so
    /// the chunk behind the car and the one after next are the only two that can share it.</summary>
    public const int GroundCopies = 2;

    // A list, not a map: top-ups follow the order of first wants, the same in every run with the same inputs.
    readonly List<Entry> entries = new();

    /// <summary>An empty stock builds the clone it hands out as it builds its own, so that it too comes back after
    /// play and the stock grows to what play uses at once (the road's chunks, too big to top up in a frame of the
    /// fight: each one built on the spot is one that is never built again). Off: a clone made on the spot is play's.</summary>
    public bool KeepsSpotClones { get; set; }

    /// <summary>Clones ready to be taken, over all templates.</summary>
    public int ReadyCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < entries.Count; i++) n += entries[i].Ready.Count;
            return n;
        }
    }

    /// <summary>Clones still to be built before every template has the count wanted.</summary>
    public int ShortCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < entries.Count; i++) n += Math.Max(0, entries[i].Wanted - entries[i].Ready.Count);
            return n;
        }
    }

    /// <summary>Clones of <paramref name="template"/> ready to be taken.</summary>
    public int ReadyOf(Template template) => Find(template)?.Ready.Count ?? 0;

    /// <summary>Keeps at least <paramref name="count"/> clones of <paramref name="template"/> ready (the highest
    /// count asked for stands), and builds <paramref name="ahead"/> of them while loading (at least the count): as
    /// many as play has out at once at its busiest and the count beside them, so that, with the clones that come back,
    /// the stock never runs short in play.</summary>
    public void Want(Template template, int count, int ahead = 0)
    {
        var e = Find(template);
        if (e is null)
        {
            e = new Entry(template);
            entries.Add(e);
        }
        e.Wanted = Math.Max(e.Wanted, count);
        e.Ahead = Math.Max(e.Ahead, Math.Max(ahead, e.Wanted));
    }

    /// <summary>Builds up to <paramref name="most"/> clones where the stock is short; how many were built.</summary>
    public int TopUp(int most)
    {
        int built = 0;
        for (int i = 0; i < entries.Count && built < most; i++)
        {
            var e = entries[i];
            while (e.Ready.Count < e.Wanted && built < most)
            {
                Build(e);
                built++;
            }
        }
        return built;
    }

    // One clone more on the shelf, switched off, recorded as built so that it can come back after play.
    void Build(Entry e, int groundCopies = GroundCopies)
    {
        var shelf = StockShelf.Of(scene);
        var go = scene.Instantiate(e.Template, shelf.Transform);
        // What a walker's ragdoll takes at its kill, and a chunk's ground when it is placed, is built now.
        scene.Engine.Physics.PrepareBodyShapes(go);
        scene.Engine.Physics.PrepareSharedGrounds(go, groundCopies);
        shelf.Record(go, e.Ready);
        e.Ready.Push(go);
    }

    /// <summary>Builds every clone still wanted, and those wanted ahead (while loading).</summary>
    public void Fill()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            while (e.Ready.Count < e.Ahead) Build(e);
        }
    }

    /// <summary>A clone of <paramref name="template"/> under <paramref name="parent"/> at the template's own local pose,
    /// awake as a new clone is.</summary>
    public GameObject Take(Template template, Transform parent)
    {
        var go = TakeReady(template);
        if (go is null) return scene.Instantiate(template, parent);
        go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A clone of <paramref name="template"/> under <paramref name="parent"/> (none: the scene's root) at a
    /// world pose, which it has before it wakes (as a new clone does).</summary>
    public GameObject Take(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var go = TakeReady(template);
        if (go is null) return scene.Instantiate(template, position, rotation, parent);
        bool active = go.ActiveSelf;
        go.SetActive(false);
        go.Transform.SetParent(parent, false);
        go.Transform.SetPositionAndRotation(position, rotation);
        go.SetActive(active);
        return go;
    }

    GameObject? TakeReady(Template template)
    {
        var e = Find(template);
        if (e is null) return null;
        // Built for the ground it is about to take: no spare ground beside it.
        if (!HasReady(e))
        {
            if (!KeepsSpotClones) return null;
            Build(e, groundCopies: 1);
        }
        var go = e.Ready.Pop();
        StockShelf.Find(scene)?.Taken(go);
        return go;
    }

    static bool HasReady(Entry e)
    {
        // A clone destroyed while waiting (the scene cleared away) is of no use.
        while (e.Ready.TryPeek(out var go))
        {
            if (GameObject.Exists(go)) return true;
            e.Ready.Pop();
        }
        return false;
    }

    Entry? Find(Template template)
    {
        for (int i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i].Template, template)) return entries[i];
        return null;
    }
}
