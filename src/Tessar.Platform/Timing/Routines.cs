using System.Collections;

namespace Tessar.Platform;

/// <summary>What a routine yields to wait. Yielding null waits one frame; yielding another enumerator runs it to
/// its end first.</summary>
public abstract class Wait
{
    internal abstract bool KeepWaiting(Clock clock);
    internal virtual void Begin(Clock clock) { }

    /// <summary>Waits scaled seconds (slows down and stops with the time scale).</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, scaled: true);
    /// <summary>Waits real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, scaled: false);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());
}

/// <summary>A reusable wait of scaled or real seconds; hot routines can keep one instead of allocating per yield.</summary>
public sealed class WaitSeconds(float seconds, bool scaled = true) : Wait
{
    float endsAt;
    public float Duration { get; set; } = seconds;

    internal override void Begin(Clock clock) =>
        endsAt = (scaled ? clock.TimeSinceStart : clock.UnscaledTimeSinceStart) + Duration;

    internal override bool KeepWaiting(Clock clock) =>
        (scaled ? clock.TimeSinceStart : clock.UnscaledTimeSinceStart) < endsAt;
}

sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override bool KeepWaiting(Clock clock) => !condition();
}

/// <summary>A running routine; stop it through its owner or the scheduler.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Wait? waiting;
    internal int waitFrame = -1;
    internal Component? owner;

    public bool IsRunning { get; internal set; } = true;
    internal Routine() { }
}

/// <summary>Runs routines on the main loop. A routine's first step runs as soon as it starts; later steps run once
/// per frame after the updates. Work queued during a resume pass waits for the next pass.</summary>
public sealed class RoutineScheduler
{
    readonly Clock clock;
    readonly List<Routine> running = new();
    readonly List<Routine> scratch = new();
    readonly List<Action> posted = new();
    readonly List<Action> postedScratch = new();

    internal RoutineScheduler(Clock clock) { this.clock = clock; }

    public int Count => running.Count;

    public Routine Start(IEnumerator routine, Component? owner = null)
    {
        var r = new Routine { owner = owner };
        r.stack.Push(routine);
        running.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null) return;
        routine.IsRunning = false;
    }

    public void StopAllOwnedBy(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == owner) running[i].IsRunning = false;
    }

    /// <summary>Stops the routines that no component owns. They work on the scene's objects (a timed destruction, a
    /// fade), so a reload ends them; left running they would hold the old scene's objects in memory until they end.</summary>
    public void StopUnowned()
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.owner is not null) continue;
            r.IsRunning = false;
            r.stack.Clear();
            r.waiting = null;
        }
        running.RemoveAll(static r => !r.IsRunning);
    }

    public void StopAll()
    {
        for (int i = 0; i < running.Count; i++) running[i].IsRunning = false;
        running.Clear();
        posted.Clear();
    }

    /// <summary>Runs <paramref name="action"/> later in this turn of the main loop (at the resume pass), or in the
    /// next turn's when posted during or after that pass.</summary>
    public void Post(Action action) => posted.Add(action);

    internal void Resume()
    {
        if (posted.Count > 0)
        {
            postedScratch.Clear();
            postedScratch.AddRange(posted);
            posted.Clear();
            for (int i = 0; i < postedScratch.Count; i++)
            {
                try { postedScratch[i](); }
                catch (Exception e) { Log.Error($"Posted work failed: {e.GetType().Name}: {e.Message}"); }
            }
            postedScratch.Clear();
        }

        scratch.Clear();
        scratch.AddRange(running);
        for (int i = 0; i < scratch.Count; i++)
        {
            var r = scratch[i];
            if (!r.IsRunning) continue;
            if (r.waitFrame == clock.FrameCount) continue; // started or yielded null this frame: wait for the next
            if (r.waiting is not null && r.waiting.KeepWaiting(clock)) continue;
            r.waiting = null;
            Step(r);
        }
        scratch.Clear();
        running.RemoveAll(static r => !r.IsRunning);
    }

    void Step(Routine r)
    {
        while (r.IsRunning && r.stack.Count > 0)
        {
            if (r.owner is not null && (r.owner.IsDestroyed || !r.owner.GameObject.ActiveInHierarchy))
            {
                r.IsRunning = false;
                return;
            }
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of {r.owner?.ToString() ?? "the engine"} failed: {e.GetType().Name}: {e.Message}");
                r.IsRunning = false;
                return;
            }
            if (!more) { r.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    r.waitFrame = clock.FrameCount;
                    return;
                case Wait w:
                    w.Begin(clock);
                    r.waiting = w;
                    r.waitFrame = clock.FrameCount;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    r.waitFrame = clock.FrameCount;
                    return;
            }
        }
        r.IsRunning = false;
    }
}
