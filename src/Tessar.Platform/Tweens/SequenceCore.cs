namespace Tessar.Platform.Tweens;

/// <summary>A timeline of nested tweens, intervals and callbacks. The sequence owns its children: they leave the
/// engine's list when added and are played by the sequence at their place on its timeline.</summary>
internal sealed class SequenceCore : TweenCore
{
    internal readonly List<TweenCore> children = new();
    internal readonly List<float> startAt = new();
    /// <summary>Where the last added child starts (a join starts there too).</summary>
    internal float lastStart;
    float shownLocal = -1f;
    int shownLoop;

    protected override void Startup() { }

    protected override void Render(float p, int loop)
    {
        if (loop != shownLoop)
        {
            // A restarting sequence winds its children back before it plays the next round forward.
            if (loopType == LoopType.Restart && shownLocal >= 0f) RewindChildren();
            shownLoop = loop;
        }
        float local = EaseAt(p) * duration;
        bool forward = local >= shownLocal;
        shownLocal = local;
        if (forward)
        {
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (!c.alive) continue;
                float ct = local - startAt[i];
                if (ct < 0f) continue;
                c.Goto(MathF.Min(ct, c.FullDuration), false);
                if (!alive) return;
            }
        }
        else
        {
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var c = children[i];
                if (!c.alive) continue;
                c.Goto(MathF.Min(local - startAt[i], c.FullDuration), false);
                if (!alive) return;
            }
        }
    }

    internal override void ShiftRounds(int rounds)
    {
        base.ShiftRounds(rounds);
        shownLoop -= rounds;
    }

    void RewindChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--)
            if (children[i].alive) children[i].Rewind();
        shownLocal = -1f;
    }

    internal override void Rewind()
    {
        // Not through Render: winding back must not run the callbacks at the start of the timeline.
        RewindChildren();
        shownLoop = 0;
        lastTime = -1f;
        lastLoop = 0;
        completeFired = false;
    }

    internal override void Reset()
    {
        base.Reset();
        children.Clear();
        startAt.Clear();
        lastStart = 0f;
        shownLocal = -1f;
        shownLoop = 0;
    }
}

/// <summary>A callback at one point of a sequence: it runs whenever the sequence's play head crosses that point.</summary>
internal sealed class CallbackCore : TweenCore
{
    internal Action? callback;

    internal override void Goto(float t, bool toEnd)
    {
        bool reached = toEnd || t >= 0f;
        bool wasReached = lastTime >= 0f;
        lastTime = reached ? 0f : -1f;
        if (reached != wasReached) callback?.Invoke();
    }

    protected override void Startup() { }
    protected override void Render(float p, int loop) { }

    internal override void Rewind() => lastTime = -1f;

    internal override void Reset()
    {
        base.Reset();
        callback = null;
    }
}
