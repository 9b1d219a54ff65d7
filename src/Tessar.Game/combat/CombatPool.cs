using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Tweens;

namespace Tessar;

/// <summary>Keeps the objects that every shot makes (bullets, muzzle flashes, hit sparks, blasts, floating numbers)
/// switched off under one root object and hands them out again, so a running fight clones nothing once its pools
/// have filled. A clone taken from here behaves as a fresh one: it comes back with its template's local scale, at
/// the pose asked for, and wakes up again (effects replay, triggers join the physics world at the new place without
/// sweeping from the old one). Releasing takes effect at the end of the frame, as destruction does, so a spent
/// bullet is still found in lists and lookups until then.</summary>
public sealed class CombatPool : Component
{
    public const string ObjectName = "Combat Pool";

    readonly Dictionary<Template, Stack<PooledObject>> free = new();
    readonly EndOfFrameBatch<PooledObject> toRelease;

    public CombatPool() => toRelease = new(Release);

    /// <summary>Clones made because the pool of their template was empty (tests and the debug overlay read it).</summary>
    public int CreatedCount { get; private set; }
    /// <summary>Objects waiting in the pools now.</summary>
    public int FreeCount { get; private set; }

    /// <summary>The pool of <paramref name="scene"/>, made on first use; the scene's reload takes it away.</summary>
    public static CombatPool Of(Scene scene)
    {
        var singles = scene.Engine.Singles;
        var pool = singles.Get<CombatPool>();
        if (pool is not null && !pool.IsDestroyed && pool.Scene == scene) return pool;
        pool = scene.FindObjectOfType<CombatPool>(includeInactive: true)
               ?? scene.Create(ObjectName).AddComponent<CombatPool>();
        singles.Set(pool);
        return pool;
    }

    /// <summary>A clone of <paramref name="template"/> at a world pose under <paramref name="parent"/> (none: the
    /// scene root), as the scene's instantiation places it.</summary>
    public GameObject Take(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var pooled = Pop(template);
        if (pooled is null) return Create(template, position, rotation, parent);
        var go = pooled.GameObject;
        var t = go.Transform;
        t.SetParent(parent, false);
        t.LocalScale = pooled.authoredScale;
        t.SetPositionAndRotation(position, rotation);
        Wake(pooled);
        return go;
    }

    /// <summary>A clone of <paramref name="template"/> under <paramref name="parent"/> with its template's own
    /// local pose (UI elements).</summary>
    public GameObject Take(Template template, Transform parent)
    {
        var pooled = Pop(template);
        if (pooled is null)
        {
            var made = Scene.Instantiate(template, parent);
            Adopt(made, template);
            return made;
        }
        var go = pooled.GameObject;
        var t = go.Transform;
        t.SetParent(parent, false);
        t.SetLocalPositionAndRotation(pooled.authoredPosition, pooled.authoredRotation);
        t.LocalScale = pooled.authoredScale;
        Wake(pooled);
        return go;
    }

    /// <summary>Gives a spent object back at the end of this frame. An object that did not come from a pool is
    /// destroyed instead (at the end of the frame, too). Releasing twice does nothing.</summary>
    public static void Release(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        var pooled = go.GetComponent<PooledObject>();
        if (pooled?.pool is null || pooled.pool.IsDestroyed)
        {
            go.Scene.Destroy(go);
            return;
        }
        pooled.pool.Queue(pooled);
    }

    /// <summary>Whether <paramref name="go"/> is out in the scene: neither destroyed nor given back (or on its way back).</summary>
    public static bool IsLive(GameObject? go)
    {
        if (go is null || go.IsDestroyed || go.IsDestroyPending) return false;
        var pooled = go.GetComponent<PooledObject>();
        return pooled is null || !(pooled.inPool || pooled.releasing);
    }

    /// <summary>Builds clones of <paramref name="template"/> ahead (while a run loads) until <paramref name="count"/>
    /// wait in its pool: the first blast of a run, or a blast's burst of floating numbers, then clones nothing. They
    /// are built switched off, so nothing of them has woken: taken, they wake as a fresh clone does.</summary>
    public void Warm(Template template, int count)
    {
        if (IsDestroyed) return;
        if (!free.TryGetValue(template, out var stack))
        {
            stack = new Stack<PooledObject>();
            free.Add(template, stack);
        }
        if (stack.Count >= count) return;
        var home = Transform;
        var holder = Scene.Create("Warming", home);
        holder.SetActive(false);
        while (stack.Count < count)
        {
            var go = Scene.Instantiate(template, holder.Transform);
            go.SetActive(false);
            PrepareParticles(go);
            go.Transform.SetParent(home, false);
            var pooled = Adopt(go, template, counted: false);
            pooled.inPool = true;
            stack.Push(pooled);
            FreeCount++;
        }
        Scene.Destroy(holder);
    }

    readonly List<Tessar.Platform.Rendering.ParticleEffect> particleScratch = new();

    // What an effect's first wake would make, made while loading.
    void PrepareParticles(GameObject go)
    {
        particleScratch.Clear();
        go.GetComponentsInChildren(particleScratch, includeInactive: true);
        for (int i = 0; i < particleScratch.Count; i++) particleScratch[i].PrepareParticles();
        particleScratch.Clear();
    }

    PooledObject? Pop(Template template)
    {
        if (!free.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var p = stack.Pop();
            FreeCount--;
            // A pooled object can still go with its parent when it was handed out under one that was destroyed.
            if (!p.IsDestroyed) return p;
        }
        return null;
    }

    static void Wake(PooledObject pooled)
    {
        pooled.inPool = false;
        pooled.releasing = false;
        pooled.GameObject.SetActive(true);
    }

    GameObject Create(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var go = Scene.Instantiate(template, position, rotation, parent);
        Adopt(go, template);
        return go;
    }

    PooledObject Adopt(GameObject go, Template template, bool counted = true)
    {
        if (counted) CreatedCount++;
        var pooled = go.AddComponent<PooledObject>();
        pooled.pool = this;
        pooled.template = template;
        var t = go.Transform;
        pooled.authoredScale = t.LocalScale;
        pooled.authoredPosition = t.LocalPosition;
        pooled.authoredRotation = t.LocalRotation;
        return pooled;
    }

    void Queue(PooledObject pooled)
    {
        if (pooled.inPool || pooled.releasing) return;
        pooled.releasing = true;
        toRelease.Add(Engine, pooled);
    }

    // Runs after the frame's deferred destruction: whatever went with its parent is simply forgotten.
    void Release(PooledObject p)
    {
        if (IsDestroyed || p.IsDestroyed || !p.releasing) return;
        var go = p.GameObject;
        go.Transform.KillTweens();
        go.SetActive(false);
        go.Transform.SetParent(Transform, false);
        p.releasing = false;
        p.inPool = true;
        if (!free.TryGetValue(p.template!, out var stack))
        {
            stack = new Stack<PooledObject>();
            free.Add(p.template!, stack);
        }
        stack.Push(p);
        FreeCount++;
    }
}

/// <summary>Marks a clone that belongs to a <see cref="CombatPool"/> and remembers its template's local pose.</summary>
public sealed class PooledObject : Component
{
    internal CombatPool? pool;
    internal Template? template;
    internal Vector3 authoredScale = Vector3.One;
    internal Vector3 authoredPosition;
    internal Quaternion authoredRotation = Quaternion.Identity;
    internal bool inPool;
    internal bool releasing;

    /// <summary>The template this object was cloned from.</summary>
    public Template? Template => template;
}
