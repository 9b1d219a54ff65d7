namespace Tessar.Platform.Tweens;

/// <summary>A handle to a running tween (or sequence). Setters return the handle, so a tween is set up in one chain:
/// <c>t.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack).OnComplete(Done)</c>. Once the tween ends the handle
/// goes stale: it reports inactive and every call on it does nothing, even after the engine reuses the tween.
/// <c>default</c> is a handle to nothing.</summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? core;
    internal readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    internal TweenCore? Live => core is not null && core.version == version ? core : null;

    /// <summary>Still running (not completed, killed or ended with its target).</summary>
    public bool IsActive => Live is not null;
    /// <summary>Running and not paused.</summary>
    public bool IsPlaying => Live is { paused: false };
    /// <summary>Past its delay: start values have been read.</summary>
    public bool IsStarted => Live is { started: true };
    /// <summary>Seconds of one round (a sequence: its whole timeline), without the delay.</summary>
    public float Duration => Live?.duration ?? 0f;
    /// <summary>Seconds played so far on this tween's own timeline, the delay included.</summary>
    public float Elapsed => Live is { } c ? (c.parent is null ? c.elapsed : MathF.Max(c.lastTime, 0f)) : 0f;
    public object? Id => Live?.id;
    public object? Target => Live?.target;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) { c.ease = ease; c.curve = null; c.easeParam = float.NaN; c.easePeriod = 0f; }
        return this;
    }

    /// <summary>An easing with Back's overshoot or Elastic's amplitude and period.</summary>
    public Tween SetEase(Ease ease, float overshootOrAmplitude, float period = 0f)
    {
        if (Live is { } c) { c.ease = ease; c.curve = null; c.easeParam = overshootOrAmplitude; c.easePeriod = period; }
        return this;
    }

    public Tween SetEase(EaseCurve curve)
    {
        if (Live is { } c)
        {
            if (curve is null) Log.Error("SetEase was given no curve; the tween keeps its easing.");
            else c.curve = curve;
        }
        return this;
    }

    /// <summary>Waits this many seconds before the first round (start values are read when it ends).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c && Unlocked(c, "SetDelay"))
        {
            if (c.started || c.elapsed > 0f) Log.Error("SetDelay comes too late: the tween is already running.");
            else if (float.IsFinite(seconds) && seconds >= 0f) c.delay = seconds;
            else Log.Error($"A tween delay of {seconds} seconds is not valid; the delay stays {c.delay}.");
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> rounds; -1 loops until killed. Zero counts as one.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c && Unlocked(c, "SetLoops"))
        {
            c.loops = loops < 0 ? -1 : Math.Max(loops, 1);
            c.loopType = type;
        }
        return this;
    }

    /// <summary>The end is an offset from the start value (for rotations: a further turn).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c)
        {
            if (c.started) Log.Error("SetRelative comes too late: the tween has already started.");
            else c.relative = relative;
        }
        return this;
    }

    public Tween SetId(object? id)
    {
        if (Live is { } c) c.id = id;
        return this;
    }

    /// <summary>The object this tween animates: kill by target finds it, and it ends quietly when the target (a
    /// component, scene object, transform or owned thing) is destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        Live?.SetTarget(target);
        return this;
    }

    /// <summary>Plays in unscaled (real) time when true; in scaled game time otherwise (the default).</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Live is { } c) c.unscaled = unscaled;
        return this;
    }

    /// <summary>Runs once, when the tween first plays after its delay.</summary>
    public Tween OnStart(Action? callback) { if (Live is { } c) c.onStart = callback; return this; }
    /// <summary>Runs each time the tween shows a new value.</summary>
    public Tween OnUpdate(Action? callback) { if (Live is { } c) c.onUpdate = callback; return this; }
    /// <summary>Runs at the end of every round, the last included.</summary>
    public Tween OnStepComplete(Action? callback) { if (Live is { } c) c.onStepComplete = callback; return this; }
    /// <summary>Runs when the last round ends, or when the tween is killed with completion.</summary>
    public Tween OnComplete(Action? callback) { if (Live is { } c) c.onComplete = callback; return this; }
    /// <summary>Runs when the tween ends for any reason (after OnComplete), except a scene reload.</summary>
    public Tween OnKill(Action? callback) { if (Live is { } c) c.onKill = callback; return this; }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) c.engine.Finish(c, complete);
    }

    /// <summary>Jumps to the end, runs OnComplete and ends.</summary>
    public void Complete() => Kill(complete: true);

    public void Pause() { if (Live is { } c) c.paused = true; }
    public void Play() { if (Live is { } c) c.paused = false; }

    static bool Unlocked(TweenCore c, string what)
    {
        if (c.parent is null) return true;
        Log.Error($"{what} comes too late: the tween is already part of a sequence; set it up before adding it.");
        return false;
    }

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && version == other.version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
