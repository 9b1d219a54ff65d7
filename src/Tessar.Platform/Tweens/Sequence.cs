namespace Tessar.Platform.Tweens;

/// <summary>A handle to a running sequence: a timeline of tweens, intervals and callbacks, built in the frame it is
/// created. Appended tweens play one after another, joined ones alongside the last one added, inserted ones at a
/// given time. It converts to <see cref="Tween"/> (to nest it in another sequence or keep it as a plain handle).</summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    readonly Tween handle;

    internal Sequence(Tween handle) { this.handle = handle; }

    public static implicit operator Tween(Sequence s) => s.handle;

    SequenceCore? Live => handle.Live as SequenceCore;

    public bool IsActive => handle.IsActive;
    public bool IsPlaying => handle.IsPlaying;
    /// <summary>Length of one round of the timeline so far, without the delay.</summary>
    public float Duration => handle.Duration;
    public float Elapsed => handle.Elapsed;
    public object? Id => handle.Id;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Live is { } s) Add(s, tween.Live, s.duration, "Append");
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start with the tween added last.</summary>
    public Sequence Join(Tween tween)
    {
        if (Live is { } s) Add(s, tween.Live, s.lastStart, "Join");
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (Live is { } s)
        {
            if (float.IsFinite(time) && time >= 0f) Add(s, tween.Live, time, "Insert");
            else Log.Error($"Cannot insert a tween at {time} seconds into a sequence.");
        }
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Live is { } s && CanChange(s, "AppendInterval"))
        {
            if (float.IsFinite(seconds) && seconds >= 0f) { s.lastStart = s.duration; s.duration += seconds; }
            else Log.Error($"A sequence interval of {seconds} seconds is not valid.");
        }
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Live is { } s) AddCallback(s, s.duration, callback);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        if (Live is { } s)
        {
            if (float.IsFinite(time) && time >= 0f) AddCallback(s, time, callback);
            else Log.Error($"Cannot insert a callback at {time} seconds into a sequence.");
        }
        return this;
    }

    static void AddCallback(SequenceCore s, float at, Action callback)
    {
        if (!CanChange(s, "a callback")) return;
        if (callback is null) { Log.Error("A sequence callback cannot be null."); return; }
        var c = s.engine.Rent<CallbackCore>();
        c.callback = callback;
        c.parent = s;
        s.children.Add(c);
        s.startAt.Add(at);
        s.lastStart = at;
        if (at > s.duration) s.duration = at;
    }

    static void Add(SequenceCore s, TweenCore? child, float at, string what)
    {
        if (!CanChange(s, what)) return;
        if (child is null) { Log.Error($"{what}: the tween has already ended (or was never started); nothing was added."); return; }
        if (child.parent is not null) { Log.Error($"{what}: the tween is already part of a sequence."); return; }
        for (TweenCore? p = s; p is not null; p = p.parent)
            if (p == child) { Log.Error($"{what}: a sequence cannot contain itself."); return; }
        if (child.lastTime >= 0f || child.elapsed > 0f) { Log.Error($"{what}: the tween has already started playing on its own."); return; }
        if (child.loops < 0)
        {
            Log.Error($"{what}: a tween that loops forever cannot be part of a sequence; it plays once.");
            child.loops = 1;
        }
        child.parent = s;
        child.paused = false;
        s.children.Add(child);
        s.startAt.Add(at);
        s.lastStart = at;
        s.duration = MathF.Max(s.duration, at + child.FullDuration);
    }

    static bool CanChange(SequenceCore s, string what)
    {
        if (s.parent is not null) { Log.Error($"{what}: the sequence is already nested in another; fill it before nesting it."); return false; }
        if (s.lastTime >= 0f || s.elapsed > 0f) { Log.Error($"{what}: the sequence has already started playing."); return false; }
        return true;
    }

    public Sequence SetEase(Ease ease) { handle.SetEase(ease); return this; }
    public Sequence SetEase(EaseCurve curve) { handle.SetEase(curve); return this; }
    public Sequence SetDelay(float seconds) { handle.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { handle.SetLoops(loops, type); return this; }
    public Sequence SetId(object? id) { handle.SetId(id); return this; }
    public Sequence SetTarget(object? target) { handle.SetTarget(target); return this; }
    public Sequence SetUpdate(bool unscaled) { handle.SetUpdate(unscaled); return this; }
    public Sequence OnStart(Action? callback) { handle.OnStart(callback); return this; }
    public Sequence OnUpdate(Action? callback) { handle.OnUpdate(callback); return this; }
    public Sequence OnStepComplete(Action? callback) { handle.OnStepComplete(callback); return this; }
    public Sequence OnComplete(Action? callback) { handle.OnComplete(callback); return this; }
    public Sequence OnKill(Action? callback) { handle.OnKill(callback); return this; }
    public void Kill(bool complete = false) => handle.Kill(complete);
    public void Complete() => handle.Kill(complete: true);
    public void Pause() => handle.Pause();
    public void Play() => handle.Play();

    public bool Equals(Sequence other) => handle.Equals(other.handle);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => handle.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
