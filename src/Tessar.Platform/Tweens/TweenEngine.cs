namespace Tessar.Platform.Tweens;

/// <summary>Runs the scene's tweens once per frame, after the routines. Tweens play in scaled game time unless they
/// ask for unscaled time; a tween whose target is destroyed ends quietly. Cores are pooled and the update allocates
/// nothing. Tweens created during the update (from callbacks) first move in the next frame.</summary>
public sealed partial class TweenEngine
{
    readonly List<TweenCore> active = new(256);
    readonly Dictionary<Type, Stack<TweenCore>> pools = new();
    bool updating;

    internal TweenEngine(Engine engine) { Engine = engine; }

    public Engine Engine { get; }
    // Lines count in this engine, also when called outside its frame.
    EngineLog Log => Engine.Log;

    /// <summary>The easing of new tweens that do not choose one (sequences always start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Running top-level tweens and sequences (their nested tweens are not counted).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++)
                if (active[i].alive && active[i].parent is null) n++;
            return n;
        }
    }

    /// <summary>Idle cores kept for reuse (tests use it to check the pool).</summary>
    internal int PooledCount
    {
        get
        {
            int n = 0;
            foreach (var s in pools.Values) n += s.Count;
            return n;
        }
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        updating = true;
        int count = active.Count; // tweens started from callbacks wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (!t.alive || t.parent is not null || t.paused) continue;
            float dt = t.unscaled ? unscaledDelta : scaledDelta;
            try { Advance(t, dt); }
            catch (Exception e)
            {
                Log.Error($"A tween callback failed: {e.GetType().Name}: {e.Message}");
                EndLife(t, fireKill: false);
            }
        }
        updating = false;
        Compact();
    }

    static void Advance(TweenCore t, float dt)
    {
        if (dt > 0f) t.elapsed += dt;
        if (t.loops < 0)
        {
            if (t.duration > 0f) KeepEndlessClockSmall(t);
        }
        else
        {
            // Frame deltas summed in floats fall a hair short: 60 frames of 1/60 s must finish a 1 s tween.
            float full = t.FullDuration;
            if (t.elapsed < full && t.elapsed >= full - (1e-5f + full * 5e-5f)) t.elapsed = full;
        }
        t.Goto(t.elapsed, false);
        if (t.alive && t.loops >= 0 && t.elapsed >= t.FullDuration) t.engine.EndLife(t, fireKill: true);
    }

    // An endless loop's clock is wound back by whole pairs of rounds (keeping the yoyo direction), so that hours of
    // play never eat into float precision.
    static void KeepEndlessClockSmall(TweenCore t)
    {
        float pair = 2f * t.duration;
        float local = t.elapsed - t.delay;
        if (local < pair * 64f) return;
        float pairs = MathF.Floor(local / pair) - 1f;
        float shift = pairs * pair;
        t.elapsed -= shift;
        if (t.lastTime >= 0f) t.lastTime -= shift;
        t.ShiftRounds(2 * (int)pairs);
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.pooled || t.parent is not null) continue; // nested tweens belong to their sequence
            if (!t.alive) { Return(t); continue; }
            active[w++] = t;
        }
        active.RemoveRange(w, active.Count - w);
    }

    /// <summary>Ends every tween at once, with no callbacks (the scene they animated is gone).</summary>
    internal void Clear()
    {
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.parent is null && t.alive) EndLife(t, fireKill: false);
        }
        if (updating) return; // the running update hands them back to the pool when it ends
        Compact();
    }

    // ---- kill ----

    /// <summary>Ends every tween whose target is <paramref name="target"/>, nested ones included. With
    /// <paramref name="complete"/> each first jumps to its end and runs its completion callbacks.</summary>
    /// <returns>how many tweens ended</returns>
    public int Kill(object? target, bool complete = false)
    {
        if (target is null) return 0;
        return KillMatching(target, byId: false, complete);
    }

    /// <summary>Ends every tween whose id equals <paramref name="id"/>, nested ones included.</summary>
    public int KillById(object? id, bool complete = false)
    {
        if (id is null) return 0;
        return KillMatching(id, byId: true, complete);
    }

    /// <summary>Ends every running tween.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (!t.alive || t.parent is not null) continue;
            Finish(t, complete);
            n++;
        }
        return n;
    }

    /// <summary>True while a tween (nested or not) animates <paramref name="target"/>.</summary>
    public bool IsTweening(object? target)
    {
        if (target is null) return false;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.alive || t.parent is not null) continue;
            if (ReferenceEquals(t.target, target) || (t is SequenceCore s && Contains(s, target))) return true;
        }
        return false;

        static bool Contains(SequenceCore s, object target)
        {
            for (int i = 0; i < s.children.Count; i++)
            {
                var c = s.children[i];
                if (!c.alive) continue;
                if (ReferenceEquals(c.target, target) || (c is SequenceCore inner && Contains(inner, target))) return true;
            }
            return false;
        }
    }

    int KillMatching(object key, bool byId, bool complete)
    {
        int n = 0;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (!t.alive || t.parent is not null) continue;
            if (Matches(t, key, byId)) { Finish(t, complete); n++; }
            else if (t is SequenceCore s) n += KillIn(s, key, byId, complete);
        }
        return n;
    }

    int KillIn(SequenceCore s, object key, bool byId, bool complete)
    {
        int n = 0;
        for (int i = 0; i < s.children.Count && s.alive; i++)
        {
            var c = s.children[i];
            if (!c.alive) continue;
            if (Matches(c, key, byId)) { Finish(c, complete); n++; }
            else if (c is SequenceCore inner) n += KillIn(inner, key, byId, complete);
        }
        return n;
    }

    static bool Matches(TweenCore t, object key, bool byId) =>
        byId ? t.id is not null && t.id.Equals(key) : ReferenceEquals(t.target, key);

    /// <summary>Ends one tween, first jumping to its end when asked. Callback failures are logged.</summary>
    internal void Finish(TweenCore t, bool complete)
    {
        if (!t.alive) return;
        try
        {
            if (complete)
            {
                float end = t.FullDuration;
                t.Goto(float.IsInfinity(end) ? t.lastTime : end, toEnd: true);
            }
            EndLife(t, fireKill: true);
        }
        catch (Exception e)
        {
            Log.Error($"A tween callback failed: {e.GetType().Name}: {e.Message}");
            EndLife(t, fireKill: false);
        }
    }

    /// <summary>The tween (and everything nested in it) is over: its handles go stale at once, and it returns to
    /// the pool at the next update.</summary>
    internal void EndLife(TweenCore t, bool fireKill)
    {
        if (!t.alive) return;
        t.alive = false;
        t.version++;
        if (t is SequenceCore s)
            for (int i = 0; i < s.children.Count; i++) EndLife(s.children[i], fireKill);
        if (fireKill) t.onKill?.Invoke();
    }

    // ---- pool ----

    internal TCore Rent<TCore>() where TCore : TweenCore, new()
    {
        TCore core;
        if (pools.TryGetValue(typeof(TCore), out var stack) && stack.Count > 0) core = (TCore)stack.Pop();
        else core = new TCore();
        core.engine = this;
        core.pooled = false;
        core.alive = true;
        core.ease = DefaultEase;
        return core;
    }

    internal void AddRoot(TweenCore core) => active.Add(core);

    void Return(TweenCore t)
    {
        if (t.pooled) return;
        if (t is SequenceCore s)
            for (int i = 0; i < s.children.Count; i++) Return(s.children[i]);
        t.Reset();
        t.alive = false;
        t.pooled = true;
        var type = t.GetType();
        if (!pools.TryGetValue(type, out var stack)) pools[type] = stack = new Stack<TweenCore>();
        stack.Push(t);
    }
}
