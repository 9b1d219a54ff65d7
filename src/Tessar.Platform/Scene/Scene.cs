using System.Numerics;

namespace Tessar.Platform;

/// <summary>The one loaded scene: its root objects in order, lookups, cloning of templates, destruction and reload.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();
    readonly List<GameObject> pendingDestroy = new();
    readonly List<GameObject> destroyScratch = new();
    readonly List<GameObject> buildObjects = new();
    readonly EndOfFrameBatch<Component> componentsToDestroy;
    int buildDepth;

    internal Scene(Engine engine)
    {
        Engine = engine;
        componentsToDestroy = new(DestroyImmediate);
    }

    public Engine Engine { get; }
    // Lines count in this engine, also when called outside its frame.
    EngineLog Log => Engine.Log;
    /// <summary>Index of the scene last loaded.</summary>
    public int Index { get; internal set; }
    /// <summary>How many times a scene has been loaded in this engine (1 after the first load).</summary>
    public int LoadCount { get; internal set; }
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Creates an empty active object at the root (or under <paramref name="parent"/>, local pose zero).</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        if (buildDepth > 0) { go.InBuild = true; buildObjects.Add(go); }
        roots.Add(go);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    public GameObject Create(string name, Vector3 localPosition, Transform? parent = null)
    {
        var go = Create(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>Runs <paramref name="build"/> so that no creation hook runs until the whole build has finished,
    /// as when a scene or a template is loaded: authored fields are all set before anything wakes up.</summary>
    public T Build<T>(Func<T> build)
    {
        buildDepth++;
        T result;
        try { result = build(); }
        finally
        {
            buildDepth--;
            if (buildDepth == 0) FinishBuild();
        }
        return result;
    }

    void FinishBuild()
    {
        // Clear the flags first so that objects woken below can see each other as built.
        var built = buildObjects.ToArray();
        buildObjects.Clear();
        foreach (var go in built) go.InBuild = false;
        var lifecycle = Engine.Lifecycle;
        foreach (var go in built)
        {
            if (go.IsDestroyed) continue;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++) lifecycle.Refresh(comps[i]);
        }
    }

    /// <summary>Clones a template at a world pose, optionally under a parent.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(() =>
        {
            var go = template.Builder(this);
            if (parent is not null) go.Transform.SetParent(parent, false);
            go.Transform.SetPositionAndRotation(position, rotation);
            return go;
        });

    /// <summary>Clones a template under a parent, keeping the template's own local pose.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null) =>
        Build(() =>
        {
            var go = template.Builder(this);
            if (parent is not null) go.Transform.SetParent(parent, false);
            return go;
        });

    /// <summary>Clones the template registered under <paramref name="path"/>; null (and an error line) if none.</summary>
    public GameObject? Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var t = Engine.Templates.Load(path);
        if (t is null) { Log.Error($"No template registered under \"{path}\"."); return null; }
        return Instantiate(t, position, rotation, parent);
    }

    /// <summary>Destroys at the end of the frame; the object stays alive and findable until then. Idempotent.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed || go.IsDestroyPending) return;
        go.IsDestroyPending = true;
        pendingDestroy.Add(go);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        // One queued call per frame for all of them: a closure per component was garbage on every kill.
        componentsToDestroy.Add(Engine, c);
    }

    public void DestroyImmediate(Component c)
    {
        if (c.IsDestroyed) return;
        Engine.Lifecycle.DestroyComponent(c);
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>Destroys now: destroy callbacks of the whole subtree run, then it leaves the scene.</summary>
    public void DestroyImmediate(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        RunDestroyCallbacks(go);
        Detach(go);
    }

    void RunDestroyCallbacks(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.IsDestroyed = true;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) Engine.Lifecycle.DestroyComponent(comps[i]);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) RunDestroyCallbacks(children[i].GameObject);
    }

    void Detach(GameObject go)
    {
        var parent = go.Transform.Parent;
        if (parent is null) roots.Remove(go);
        else parent.RemoveChildOnDestroy(go.Transform);
    }

    /// <summary>Keeps the object (moved to the root) through scene reloads.</summary>
    public void KeepOnReload(GameObject go)
    {
        if (go.Transform.Parent is not null) go.Transform.SetParent(null, true);
        go.SurvivesReload = true;
    }

    internal void FlushDestroyed()
    {
        if (pendingDestroy.Count == 0) return;
        destroyScratch.Clear();
        destroyScratch.AddRange(pendingDestroy);
        pendingDestroy.Clear();
        for (int i = 0; i < destroyScratch.Count; i++) DestroyImmediate(destroyScratch[i]);
        destroyScratch.Clear();
    }

    /// <summary>Tears down everything that does not survive reloads: every destroy callback runs first, then the
    /// objects leave the scene.</summary>
    internal void Unload()
    {
        var doomed = new List<GameObject>();
        foreach (var r in roots) if (!r.SurvivesReload) doomed.Add(r);
        foreach (var go in doomed) RunDestroyCallbacks(go);
        foreach (var go in doomed) roots.Remove(go);
        pendingDestroy.Clear();
    }

    // Reparenting keeps the root list in step with the hierarchy.
    internal void DetachForReparent(GameObject go, Transform? oldParent)
    {
        if (oldParent is null) roots.Remove(go);
    }

    internal void AttachAfterReparent(GameObject go, Transform? newParent)
    {
        if (newParent is null) roots.Add(go);
    }

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    // ---- lookups (depth-first, pre-order, roots in order) ----

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results, includeInactive);
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>First active object with this name; null if none.</summary>
    public GameObject? Find(string name) => FindFirst(name, static (go, n) => go.Name == n);

    /// <summary>First active object with this tag; null if none.</summary>
    public GameObject? FindWithTag(string tag) => FindFirst(tag, static (go, t) => go.Tag == t);

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var r in roots) Collect(r, tag, list);
        return list;

        static void Collect(GameObject go, string tag, List<GameObject> list)
        {
            if (!go.ActiveInHierarchy) return;
            if (go.Tag == tag) list.Add(go);
            foreach (var c in go.Transform.Children) Collect(c.GameObject, tag, list);
        }
    }

    /// <summary>Every object of the scene, active or not, in hierarchy order.</summary>
    public void AllObjects(List<GameObject> results)
    {
        foreach (var r in roots) Walk(r, results);
        static void Walk(GameObject go, List<GameObject> results)
        {
            results.Add(go);
            var ch = go.Transform.Children;
            for (int i = 0; i < ch.Count; i++) Walk(ch[i].GameObject, results);
        }
    }

    GameObject? FindFirst(string key, Func<GameObject, string, bool> match)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = Search(roots[i], key, match);
            if (found is not null) return found;
        }
        return null;

        static GameObject? Search(GameObject go, string key, Func<GameObject, string, bool> match)
        {
            if (!go.ActiveInHierarchy) return null;
            if (match(go, key)) return go;
            var ch = go.Transform.Children;
            for (int i = 0; i < ch.Count; i++)
            {
                var f = Search(ch[i].GameObject, key, match);
                if (f is not null) return f;
            }
            return null;
        }
    }
}
