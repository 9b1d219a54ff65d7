using Tessar.Platform.Audio;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;
using Tessar.Platform.Services;
using Tessar.Platform.Storage;
using Tessar.Platform.Tweens;
using Tessar.Platform.UI;

namespace Tessar.Platform;

/// <summary>Builds scene number <c>index</c> into the scene.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>Owns the scene, clock, input, physics, tweens, routines and the render backend, and runs the frame.</summary>
public sealed class Engine : IDisposable
{
    readonly List<Action> endOfFrame = new();
    readonly List<Action> endOfFrameScratch = new();
    readonly List<SceneBuilder> scenes = new();
    float fixedAccumulator;
    int requestedScene = -1;
    bool disposed;

    /// <summary>At most this many physics steps per frame; the rest of a long frame is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    public Engine()
    {
        Time = new Clock();
        Input = new InputState();
        Routines = new RoutineScheduler(Time);
        Lifecycle = new Lifecycle(this);
        Templates = new TemplateLibrary();
        Scene = new Scene(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenEngine(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Window = new Hosting.DesktopWindow(this);
        Store = new KeyValueStore(null);
        Haptics = new HapticsSink();
        Analytics = new AnalyticsSink(null);
    }

    public Clock Time { get; }
    public InputState Input { get; }
    public RoutineScheduler Routines { get; }
    public Lifecycle Lifecycle { get; }
    public TemplateLibrary Templates { get; }
    public Scene Scene { get; }
    public PhysicsWorld Physics { get; }
    public TweenEngine Tweens { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public KeyValueStore Store { get; set; }
    public HapticsSink Haptics { get; set; }
    public AnalyticsSink Analytics { get; set; }
    public IRenderBackend Renderer { get; set; } = new NullRenderBackend();
    /// <summary>Light, ambient, fog and blob-shadow settings, and what the renderer draws.</summary>
    public RenderSettings RenderSettings { get; } = new();
    /// <summary>Debug lines (colliders, triggers, wheel rays) drawn by the window backend while enabled.</summary>
    public DebugDraw Debug { get; } = new();

    /// <summary>Screen size in pixels (the window's, or the headless size).</summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    /// <summary>This engine's typed signals; they outlive scene reloads.</summary>
    public Signals.SignalHub Signals { get; } = new();

    /// <summary>Components that exist once per engine (a scene's root object and the like), by class.</summary>
    public SingleInstances Singles { get; } = new();

    /// <summary>This engine's log: it counts the errors its game writes (what a run's report counts).</summary>
    public EngineLog Log { get; } = new();

    /// <summary>The names this engine's game gives its layers.</summary>
    public LayerNames LayerNames { get; } = new();

    /// <summary>Reusable lists for short searches, one per element class.</summary>
    public ScratchLists Scratch { get; } = new();

    /// <summary>The game's random source; seeded from the command line so headless runs repeat exactly.</summary>
    public Random Random { get; set; } = new(1);

    /// <summary>Time stands still (for any of <see cref="PauseReasons"/>); input and the UI still work.</summary>
    public bool Paused => PauseReasons != PauseReasons.None;
    /// <summary>Why time stands still: the window is minimised or lost focus, or the game's pause menu is open.</summary>
    public PauseReasons PauseReasons { get; private set; }
    /// <summary>The desktop window as the game sees it: focus and fullscreen.</summary>
    public Hosting.DesktopWindow Window { get; }
    public bool QuitRequested { get; private set; }

    /// <summary>Registers the builder of the next scene index (0 first).</summary>
    public int AddScene(SceneBuilder builder)
    {
        scenes.Add(builder);
        return scenes.Count - 1;
    }

    /// <summary>Reloads scene <paramref name="index"/> at the end of the current frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= scenes.Count)
        {
            Log.Error($"There is no scene {index}; {scenes.Count} scene(s) are registered.");
            return;
        }
        requestedScene = index;
    }

    /// <summary>Loads scene <paramref name="index"/> now (start-up, tests).</summary>
    public void LoadSceneNow(int index)
    {
        using var counting = Log.Enter();
        Scene.Unload();
        // Nothing engine-wide may hold on to the old scene.
        Routines.StopUnowned();
        Singles.ForgetDestroyed();
        Tweens.Clear();
        Physics.OnSceneUnloaded();
        Scene.Index = index;
        Scene.LoadCount++;
        Scene.Build(() => { scenes[index](Scene); return 0; });
    }

    /// <summary>Runs <paramref name="action"/> at the end of this frame, after deferred destruction.</summary>
    public void EndOfFrame(Action action) => endOfFrame.Add(action);

    public void RequestQuit() => QuitRequested = true;

    /// <summary>One frame, in the order the whole game relies on: <see cref="UpdateFrame"/>, then
    /// <see cref="DrawFrame"/>.</summary>
    public void Frame(float deltaSeconds)
    {
        UpdateFrame(deltaSeconds);
        DrawFrame();
    }

    /// <summary>The first half of a frame: input, fixed steps, updates, routines and tweens. A window may run it while
    /// the GL still draws the frame before; <see cref="DrawFrame"/> must follow before the next one.</summary>
    public void UpdateFrame(float deltaSeconds)
    {
        // Lines written by code with no engine of its own count in this engine's log.
        using var counting = Log.Enter();

        // 1. input (a lost focus pauses this very frame), time, then the UI's pointer
        Input.Poll();
        Window.Apply();
        Time.BeginFrame(Paused ? 0f : deltaSeconds);
        Audio.Advance(float.IsFinite(deltaSeconds) ? Math.Clamp(deltaSeconds, 0f, 1f) : 0f);
        Ui.ProcessPointer();

        // 2. fixed steps: fixed updates, the physics step, then its trigger and contact events
        Lifecycle.RunStarts();
        fixedAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (fixedAccumulator >= Time.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            Time.AdvanceFixed();
            Lifecycle.RunFixedUpdates();
            Physics.Step(Time.FixedDeltaTime);
            Time.InFixedStep = false;
        }
        if (steps == MaxFixedStepsPerFrame) fixedAccumulator = 0f;

        // 3. starts, then updates
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();

        // 4. routines and tweens
        Routines.Resume();
        Tweens.Update(Time.FrameDeltaTime, Time.UnscaledDeltaTime);

        // 5. after-frame updates
        Lifecycle.RunLateUpdates();
    }

    /// <summary>The second half of a frame: draws what <see cref="UpdateFrame"/> left, then ends the frame (deferred
    /// destruction, a requested reload).</summary>
    public void DrawFrame()
    {
        using var counting = Log.Enter();

        // 6. render (the null backend draws nothing)
        Physics.Interpolate(Time.FixedDeltaTime > 0 ? fixedAccumulator / Time.FixedDeltaTime : 0f);
        try { Renderer.Render(this); }
        finally { Physics.EndDrawing(); }
        Debug.Clear();

        // 7. end of frame: deferred destruction, then a requested reload
        Scene.FlushDestroyed();
        RunEndOfFrame();
        if (requestedScene >= 0)
        {
            int index = requestedScene;
            requestedScene = -1;
            LoadSceneNow(index);
        }
    }

    void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        endOfFrameScratch.Clear();
        endOfFrameScratch.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var a in endOfFrameScratch) a();
        endOfFrameScratch.Clear();
    }

    /// <summary>The window was minimised or restored (<see cref="PauseReasons.Minimised"/>).</summary>
    public void SetPaused(bool paused) => SetPaused(PauseReasons.Minimised, paused);

    /// <summary>Adds or removes one reason to stand still. When time stops or starts again, every live component
    /// hears it once, whichever reasons remain.</summary>
    public void SetPaused(PauseReasons reason, bool on)
    {
        bool was = Paused;
        PauseReasons = on ? PauseReasons | reason : PauseReasons & ~reason;
        bool paused = Paused;
        if (was == paused) return;
        Audio.Hold(paused);
        Broadcast(c => c.OnApplicationPause(paused));
    }

    /// <summary>Raised when <see cref="Quit"/> begins, while the scene still stands as the last frame left it.</summary>
    public event Action? Quitting;

    /// <summary>The application quits: every live component hears it, then the scene is torn down.</summary>
    public void Quit()
    {
        if (disposed) return;
        using var counting = Log.Enter();
        Quitting?.Invoke();
        Broadcast(static c => c.OnApplicationQuit());
        Scene.Unload();
        foreach (var r in Scene.Roots.ToArray()) Scene.DestroyImmediate(r);
        QuitRequested = true;
        // Values set since the game's last save (quit callbacks often set some) still reach the disk.
        Store.SaveIfDirty();
    }

    void Broadcast(Action<Component> call)
    {
        var all = new List<GameObject>();
        Scene.AllObjects(all);
        foreach (var go in all)
        {
            foreach (var c in go.Components.ToArray())
            {
                if (c.State is ComponentState.Created or ComponentState.Destroyed) continue;
                try { call(c); }
                catch (Exception e) { Lifecycle.Report(c, e); }
            }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        if (!QuitRequested || Scene.Roots.Count > 0) Quit();
        disposed = true;
        Audio.Dispose();
        Renderer.Dispose();
        Physics.Dispose();
    }
}
