namespace Tessar.Platform.Tweens;

/// <summary>The pooled state of one tween, sequence or sequence callback. Game code holds <see cref="Tween"/>
/// handles, never these: a core is reused after its tween ends, and the handle's version tells the two apart.</summary>
internal abstract class TweenCore
{
    internal TweenEngine engine = null!;
    /// <summary>Bumped when the tween ends; handles with an older version are stale.</summary>
    internal int version;
    internal bool alive;
    internal bool pooled;
    internal SequenceCore? parent;

    internal object? target;
    internal TargetKind targetKind;
    internal object? id;

    internal float delay;
    internal float duration;
    /// <summary>Rounds to play; -1 loops forever.</summary>
    internal int loops = 1;
    internal LoopType loopType;
    internal bool unscaled, relative, paused;
    internal Ease ease;
    internal EaseCurve? curve;
    internal float easeParam = float.NaN, easePeriod;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    // Progress. `elapsed` is a root tween's own clock (delay included); `lastTime` is the time last shown, or -1.
    internal float elapsed;
    internal float lastTime = -1f;
    internal int lastLoop;
    internal bool started, completeFired;

    internal bool Infinite => loops < 0;

    /// <summary>Delay plus every round; infinite for endless loops.</summary>
    internal float FullDuration => loops < 0 ? float.PositiveInfinity : delay + duration * loops;

    internal void SetTarget(object? value)
    {
        target = value;
        targetKind = value switch
        {
            null => TargetKind.None,
            Transform => TargetKind.Transform,
            Component => TargetKind.Component,
            GameObject => TargetKind.GameObject,
            IOwned => TargetKind.Owned,
            _ => TargetKind.Plain,
        };
    }

    /// <summary>The target was destroyed (or its owner was): the tween must not touch it any more.</summary>
    internal bool TargetGone() => targetKind switch
    {
        TargetKind.Transform => ((Transform)target!).GameObject.IsDestroyed,
        TargetKind.Component => ((Component)target!).IsDestroyed,
        TargetKind.GameObject => ((GameObject)target!).IsDestroyed,
        TargetKind.Owned => ((IOwned)target!).Owner is { IsDestroyed: true },
        _ => false,
    };

    internal float EaseAt(float p) => curve is not null ? curve.EvaluateProgress(p) : Easing.Evaluate(ease, p, easeParam, easePeriod);

    /// <summary>Shows the state at time <paramref name="t"/> of this tween's own timeline (delay included), running
    /// start-up, updates, round ends and completion callbacks as they are reached. With <paramref name="toEnd"/> the
    /// tween jumps to its final state (the end of the current round for endless loops).</summary>
    internal virtual void Goto(float t, bool toEnd)
    {
        if (targetKind > TargetKind.Plain && TargetGone())
        {
            engine.EndLife(this, fireKill: true);
            return;
        }
        if (!toEnd && t == lastTime) return;
        float previous = lastTime;
        lastTime = t;

        float local = t - delay;
        if (local < 0f && !toEnd)
        {
            // Only a sequence playing backward gets here: show the start value once.
            if (started && previous - delay >= 0f) Render(0f, 0);
            return;
        }

        if (!started)
        {
            started = true;
            Startup();
            if (onStart is not null) { onStart(); if (!alive) return; }
        }

        int loop;
        float frac;
        if (toEnd || duration <= 0f)
        {
            loop = loops < 0 ? Math.Max(lastLoop, 0) : loops - 1;
            frac = 1f;
        }
        else
        {
            float rounds = local / duration;
            loop = rounds >= int.MaxValue ? int.MaxValue - 1 : (int)rounds;
            if (loops >= 0 && loop >= loops)
            {
                loop = loops - 1;
                frac = 1f;
            }
            else
            {
                frac = Math.Clamp((local - loop * duration) / duration, 0f, 1f);
            }
        }
        bool backward = loopType == LoopType.Yoyo && (loop & 1) == 1;
        Render(backward ? 1f - frac : frac, loop);
        if (!alive) return;
        if (onUpdate is not null) { onUpdate(); if (!alive) return; }

        if (loop > lastLoop)
        {
            int rounds = Math.Min(loop - lastLoop, 8); // a long stall does not spam round callbacks
            lastLoop = loop;
            for (int i = 0; i < rounds && onStepComplete is not null && alive; i++) onStepComplete();
            if (!alive) return;
        }
        else if (loop < lastLoop)
        {
            lastLoop = loop;
        }

        bool done = toEnd || (loops >= 0 && local >= duration * loops);
        if (done && !completeFired)
        {
            completeFired = true;
            if (onStepComplete is not null) { onStepComplete(); if (!alive) return; }
            onComplete?.Invoke();
        }
        else if (!done)
        {
            completeFired = false;
        }
    }

    /// <summary>Captures start values when the tween first plays (after its delay).</summary>
    protected abstract void Startup();

    /// <summary>Shows progress <paramref name="p"/> in [0, 1] of round <paramref name="loop"/> (before easing).</summary>
    protected abstract void Render(float p, int loop);

    /// <summary>An endless loop's clock was wound back by <paramref name="rounds"/> (an even number).</summary>
    internal virtual void ShiftRounds(int rounds) => lastLoop -= rounds;

    /// <summary>Back to the very start, without callbacks (a restarting sequence rewinds its children).</summary>
    internal virtual void Rewind()
    {
        if (started && lastTime >= 0f) Render(0f, 0);
        lastTime = -1f;
        lastLoop = 0;
        completeFired = false;
    }

    /// <summary>Forgets every setting and reference before going back to the pool.</summary>
    internal virtual void Reset()
    {
        parent = null;
        target = null;
        targetKind = TargetKind.None;
        id = null;
        delay = 0f;
        duration = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        unscaled = relative = paused = false;
        ease = Ease.Linear;
        curve = null;
        easeParam = float.NaN;
        easePeriod = 0f;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        elapsed = 0f;
        lastTime = -1f;
        lastLoop = 0;
        started = completeFired = false;
    }
}

internal enum TargetKind : byte { None, Plain, Transform, Component, GameObject, Owned }
