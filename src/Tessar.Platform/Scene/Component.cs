using System.Collections;

namespace Tessar.Platform;

/// <summary>Where a component is in its life. Transitions happen only in <see cref="GameObject"/> and <see cref="Scene"/>.</summary>
public enum ComponentState
{
    /// <summary>Added but its object was never active: no hook has run yet.</summary>
    Created,
    /// <summary>Its creation hook (Awake) has run; Start is still pending.</summary>
    Awoken,
    /// <summary>Start has run; it receives per-frame calls while enabled and active.</summary>
    Started,
    /// <summary>Destroyed; it receives nothing more.</summary>
    Destroyed,
}

/// <summary>Base of everything attached to a scene object. Override only the hooks you need: the engine calls a
/// per-frame hook only on classes that override it.</summary>
public abstract class Component
{
    bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Scene.Engine;
    public Scene Scene => GameObject.Scene;
    public Clock Time => GameObject.Scene.Engine.Time;
    /// <summary>The engine's signal hub.</summary>
    public Signals.SignalHub Signals => GameObject.Scene.Engine.Signals;
    /// <summary>The engine's log: <c>Log.Error(...)</c> in a component counts in its own engine.</summary>
    public EngineLog Log => GameObject.Scene.Engine.Log;
    public ComponentState State { get; internal set; } = ComponentState.Created;

    /// <summary>True once destroyed (or its object destroyed).</summary>
    public bool IsDestroyed => State == ComponentState.Destroyed;

    // Slots in the engine's per-frame lists; -1 when not listed.
    internal int updateSlot = -1, lateUpdateSlot = -1, fixedUpdateSlot = -1;
    internal bool startQueued;
    internal bool enableNotified;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && State != ComponentState.Destroyed && GameObject.ActiveInHierarchy;

    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Runs a routine owned by this component; its first step runs at once. It stops when the component is
    /// destroyed or its object is deactivated.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => Engine.Routines.Stop(routine);

    public void StopAllRoutines() => Engine.Routines.StopAllOwnedBy(this);

    // Lifecycle hooks, in the order they can run.
    /// <summary>Creation: runs once, when the object is first active (after a template or scene has been built).</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Runs once, before the first update (and before the first fixed step).</summary>
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>Destroyed before it ever woke (a clone built ahead, never taken): no hook runs, but what the engine
    /// made ahead for it (a physics body waiting for it) is let go here.</summary>
    internal virtual void Discard() { }

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}

/// <summary>Lower values start first among components starting in the same frame (the UI manager uses it to start
/// before the game's root object).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
