namespace Tessar.Platform;

/// <summary>Every component state transition in one place: creation, enable/disable, start, the per-frame lists
/// and destruction. The per-frame lists hold only components whose class overrides the hook.</summary>
public sealed class Lifecycle
{
    readonly Engine engine;
    // Lines count in this engine, also when called outside its frame.
    EngineLog Log => engine.Log;
    readonly HookList updates;
    readonly HookList lateUpdates;
    readonly HookList fixedUpdates;
    // Room for a chunk's walkers and props waking in one frame (some 500 components at a dense level).
    readonly List<Component> startQueue = new(1024);
    readonly List<Component> startBatch = new(1024);

    internal Lifecycle(Engine engine)
    {
        this.engine = engine;
        updates = new HookList(this, HookKind.Update);
        lateUpdates = new HookList(this, HookKind.LateUpdate);
        fixedUpdates = new HookList(this, HookKind.FixedUpdate);
    }

    /// <summary>Components currently receiving updates (for diagnostics and benchmarks).</summary>
    public int UpdatingCount => updates.Live;

    /// <summary>Brings a component's hooks in line with its enabled flag and its object's activity.</summary>
    internal void Refresh(Component c)
    {
        var go = c.GameObject;
        if (c.State == ComponentState.Destroyed || go.IsDestroyed || go.InBuild) return;

        if (go.ActiveInHierarchy && c.State == ComponentState.Created)
        {
            c.State = ComponentState.Awoken;
            try { c.Awake(); }
            catch (Exception e) { Report(c, e); }
            if (c.State == ComponentState.Destroyed || go.IsDestroyed) return;
        }

        bool on = go.ActiveInHierarchy && c.Enabled && c.State is ComponentState.Awoken or ComponentState.Started;
        if (on && !c.enableNotified)
        {
            c.enableNotified = true;
            try { c.OnEnable(); }
            catch (Exception e) { Report(c, e); }
            if (c.State == ComponentState.Destroyed) return;
            if (c.State == ComponentState.Awoken) QueueStart(c);
            else AddToLists(c);
        }
        else if (!on && c.enableNotified)
        {
            c.enableNotified = false;
            RemoveFromLists(c);
            try { c.OnDisable(); }
            catch (Exception e) { Report(c, e); }
        }
    }

    internal void ObjectDeactivated(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) engine.Routines.StopAllOwnedBy(comps[i]);
    }

    void QueueStart(Component c)
    {
        if (c.startQueued) return;
        c.startQueued = true;
        startQueue.Add(c);
    }

    /// <summary>Starts every component queued so far, lowest execution order first (stable), then lists it.</summary>
    internal void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            if (startBatch.Count > 1) StableSortByOrder(startBatch);
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                c.startQueued = false;
                if (c.State != ComponentState.Awoken || !c.IsActiveAndEnabled || !c.enableNotified) continue;
                c.State = ComponentState.Started;
                try { c.Start(); }
                catch (Exception e) { Report(c, e); }
                if (c.State == ComponentState.Started && c.enableNotified) AddToLists(c);
            }
        }
        startBatch.Clear();
    }

    static void StableSortByOrder(List<Component> list)
    {
        // Insertion sort: stable, and start batches are small and mostly sorted already.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int order = ComponentHooks.For(item.GetType()).Order;
            int j = i - 1;
            while (j >= 0 && ComponentHooks.For(list[j].GetType()).Order > order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    void AddToLists(Component c)
    {
        var hooks = ComponentHooks.For(c.GetType());
        if (hooks.Update) updates.Add(c);
        if (hooks.LateUpdate) lateUpdates.Add(c);
        if (hooks.FixedUpdate) fixedUpdates.Add(c);
    }

    void RemoveFromLists(Component c)
    {
        updates.Remove(c);
        lateUpdates.Remove(c);
        fixedUpdates.Remove(c);
    }

    internal void RunUpdates() => updates.Run();
    internal void RunLateUpdates() => lateUpdates.Run();
    internal void RunFixedUpdates() => fixedUpdates.Run();

    /// <summary>Runs the destroy callbacks of a component (disable, then destroy) and marks it destroyed.</summary>
    internal void DestroyComponent(Component c)
    {
        if (c.State == ComponentState.Destroyed) return;
        bool awoken = c.State != ComponentState.Created;
        if (c.enableNotified)
        {
            c.enableNotified = false;
            RemoveFromLists(c);
            SafeCall(c, static x => x.OnDisable());
        }
        engine.Routines.StopAllOwnedBy(c);
        c.State = ComponentState.Destroyed;
        if (awoken) SafeCall(c, static x => x.OnDestroy());
        else c.Discard();
    }

    // A failing hook is logged and the frame goes on: one broken component must not stop the game.
    void SafeCall(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Report(c, e); }
    }

    /// <summary>The last exception a hook of this engine threw (tests look at it).</summary>
    public Exception? LastException { get; private set; }

    internal void Report(Component c, Exception e)
    {
        LastException = e;
        Log.Error($"{c}: {e.GetType().Name}: {e.Message}");
    }

    enum HookKind { Update, LateUpdate, FixedUpdate }

    /// <summary>An ordered list with holes: removal leaves a hole, compaction happens after a pass, and a pass
    /// walks only the entries that were there when it began.</summary>
    sealed class HookList(Lifecycle owner, HookKind kind)
    {
        Component?[] items = new Component?[64];
        int count;
        int holes;
        bool running;

        public int Live => count - holes;

        ref int Slot(Component c)
        {
            switch (kind)
            {
                case HookKind.Update: return ref c.updateSlot;
                case HookKind.LateUpdate: return ref c.lateUpdateSlot;
                default: return ref c.fixedUpdateSlot;
            }
        }

        public void Add(Component c)
        {
            ref int slot = ref Slot(c);
            if (slot >= 0) return;
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            slot = count;
            items[count++] = c;
        }

        public void Remove(Component c)
        {
            ref int slot = ref Slot(c);
            if (slot < 0) return;
            items[slot] = null;
            slot = -1;
            holes++;
        }

        public void Run()
        {
            if (running) return;
            running = true;
            int n = count;
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var c = items[i];
                    if (c is null) continue;
                    try
                    {
                        switch (kind)
                        {
                            case HookKind.Update: c.Update(); break;
                            case HookKind.LateUpdate: c.LateUpdate(); break;
                            default: c.FixedUpdate(); break;
                        }
                    }
                    catch (Exception e) { owner.Report(c, e); }
                }
            }
            finally
            {
                running = false;
                if (holes > 0) Compact();
            }
        }

        void Compact()
        {
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                var c = items[r];
                if (c is null) continue;
                items[w] = c;
                Slot(c) = w;
                w++;
            }
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }
    }
}
