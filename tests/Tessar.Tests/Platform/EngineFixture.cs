/*
 * Gives tests an engine that they step by hand and a component that records its hooks. Start
 * registers the build callback as scene 0 and loads it before returning, so the objects exist
 * before the first Step. The caller owns the engine and must dispose it.
 */
using Tessar.Platform;

namespace Tessar.Tests.Platform;

/// <summary>A headless engine with one scene built by the test.</summary>
public static class Headless
{
    public const float Dt = 1f / 60f;

    public static Engine Start(Action<Scene> build)
    {
        var engine = new Engine();
        engine.AddScene(s => build(s));
        engine.LoadSceneNow(0);
        return engine;
    }

    public static void Step(this Engine engine, int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) engine.Frame(dt);
    }
}

/// <summary>Writes every hook it receives into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Replacing the list leaves earlier entries in the old one. Set it inside the build callback,
    /// before Awake runs, to catch every hook.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "r";

    void Note(string hook) => Journal.Add($"{Label}.{hook}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected internal override void OnApplicationQuit() => Note("Quit");
}
