namespace Tessar.Platform.Signals;

/// <summary>Base of every typed signal. A signal keeps its listeners sorted by ascending priority; a new listener
/// goes before the listeners of equal priority, so among equals the one added last runs first. Adding a listener
/// twice does nothing; dispatch runs over a snapshot, so listeners may add or remove listeners while it runs.</summary>
public abstract class Signal
{
    internal abstract void ClearListeners();
}

/// <summary>Listener list shared by the signal arities.</summary>
public abstract class Signal<TDelegate> : Signal where TDelegate : Delegate
{
    readonly List<(TDelegate Listener, int Priority)> listeners = new();
    TDelegate[] snapshot = [];
    bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(TDelegate listener, int priority = 0)
    {
        for (int i = 0; i < listeners.Count; i++)
            if (listeners[i].Listener.Equals(listener)) return;
        int at = 0;
        while (at < listeners.Count && listeners[at].Priority < priority) at++;
        listeners.Insert(at, (listener, priority));
        dirty = true;
    }

    public void RemoveListener(TDelegate listener)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            if (!listeners[i].Listener.Equals(listener)) continue;
            listeners.RemoveAt(i);
            dirty = true;
            return;
        }
    }

    /// <summary>The listeners as they stand now; a dispatch walks this array even if the list changes meanwhile.</summary>
    protected TDelegate[] Snapshot()
    {
        if (dirty)
        {
            snapshot = new TDelegate[listeners.Count];
            for (int i = 0; i < snapshot.Length; i++) snapshot[i] = listeners[i].Listener;
            dirty = false;
        }
        return snapshot;
    }

    internal override void ClearListeners()
    {
        listeners.Clear();
        dirty = true;
    }
}

public abstract class ASignal : Signal<Action>
{
    public void Dispatch()
    {
        var l = Snapshot();
        for (int i = 0; i < l.Length; i++) l[i]();
    }
}

public abstract class ASignal<T> : Signal<Action<T>>
{
    public void Dispatch(T a)
    {
        var l = Snapshot();
        for (int i = 0; i < l.Length; i++) l[i](a);
    }
}

public abstract class ASignal<T1, T2> : Signal<Action<T1, T2>>
{
    public void Dispatch(T1 a, T2 b)
    {
        var l = Snapshot();
        for (int i = 0; i < l.Length; i++) l[i](a, b);
    }
}

public abstract class ASignal<T1, T2, T3> : Signal<Action<T1, T2, T3>>
{
    public void Dispatch(T1 a, T2 b, T3 c)
    {
        var l = Snapshot();
        for (int i = 0; i < l.Length; i++) l[i](a, b, c);
    }
}

/// <summary>An engine's signal hub: one live instance per signal type, created on first request. It outlives scene
/// reloads; <see cref="Clear"/> forgets every instance and with them every listener. Each engine has its own, so two
/// games in one process never hear each other.</summary>
public sealed class SignalHub
{
    readonly Dictionary<Type, Signal> live = new();

    public T Get<T>() where T : Signal, new()
    {
        if (live.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        live[typeof(T)] = created;
        return created;
    }

    public void Clear()
    {
        // Old instances that senders still hold must not reach listeners of the next scene either.
        foreach (var s in live.Values) s.ClearListeners();
        live.Clear();
    }
}
