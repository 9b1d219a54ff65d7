namespace Tessar.Platform.Rendering;

/// <summary>Procedural motion driven by an <see cref="Animator"/>'s parameters; called once per frame, after the
/// frame's updates, with the animator's (scaled) delta time.</summary>
public interface IAnimatorDriver
{
    void Animate(Animator animator, float deltaTime);
}

/// <summary>Named bool, float and trigger parameters that drivers read each frame to pose the model (walkers swing
/// their limbs while "Run" is true, a character raises its arms on "Set"). A trigger stays set until a driver
/// consumes it or it is reset. Drivers are the <see cref="IAnimatorDriver"/> components on the same object plus any
/// added with <see cref="AddDriver"/>. Destroying or disabling the animator stops the motion.</summary>
public sealed class Animator : Component, IReusable
{
    // Sized up front: the first flag set on a fresh walker (it starts to run mid-fight) must not grow the table then.
    readonly Dictionary<string, bool> bools = new(4, StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    readonly List<IAnimatorDriver> drivers = new(4);
    bool driversCollected;

    /// <summary>Playback speed multiplier for the drivers.</summary>
    public float Speed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>True (and the trigger cleared) if the trigger was set.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    public void AddDriver(IAnimatorDriver driver)
    {
        if (!drivers.Contains(driver)) drivers.Add(driver);
    }

    public void RemoveDriver(IAnimatorDriver driver) => drivers.Remove(driver);

    protected internal override void Start() => CollectDrivers();

    /// <summary>Every parameter unset, as on a fresh animator; the drivers stay.</summary>
    public void ResetForReuse()
    {
        bools.Clear();
        floats.Clear();
        triggers.Clear();
    }

    void CollectDrivers()
    {
        if (driversCollected) return;
        driversCollected = true;
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IAnimatorDriver d && !drivers.Contains(d)) drivers.Add(d);
    }

    protected internal override void LateUpdate() => Step(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Runs the drivers once with <paramref name="dt"/> seconds (the engine calls this each frame).</summary>
    public void Step(float dt)
    {
        CollectDrivers();
        float d = dt * Speed;
        for (int i = 0; i < drivers.Count; i++)
        {
            var driver = drivers[i];
            if (driver is Component { IsDestroyed: true }) continue;
            try { driver.Animate(this, d); }
            catch (Exception e) { Log.Error($"{this}: driver {driver.GetType().Name} failed: {e.Message}"); }
        }
    }
}
