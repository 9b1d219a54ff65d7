using Tessar.Platform;

namespace Tessar.Tests.Framework;

/// <summary>Builds headless game scenes: a root object with the installers, state objects with systems below them.</summary>
public static class TestScene
{
    public const float Dt = 1f / 60f;

    /// <summary>An engine whose scene 0 is built by <paramref name="build"/>, loaded but not yet stepped.</summary>
    public static Engine Load(Action<Scene> build, Engine? engine = null)
    {
        engine ??= new Engine();
        engine.AddScene(s => build(s));
        engine.LoadSceneNow(0);
        return engine;
    }

    public static void Step(this Engine engine, int frames = 1)
    {
        for (int i = 0; i < frames; i++) engine.Frame(Dt);
    }

    /// <summary>The root object with its installers; the launch list is <paramref name="launch"/>.</summary>
    public static GameObject AddRoot(Scene s, params GameStateID[] launch)
    {
        var root = s.Create("Bootstrap");
        root.AddComponent<Bootstrap>();
        var states = root.AddComponent<GameStateInstaller>();
        states.useArray = true;
        states.gameStatesOrder = launch;
        root.AddComponent<PlayerDataInstaller>();
        root.AddComponent<InjectionsInstaller>();
        return root;
    }

    /// <summary>A state object with one child object per system class, in order.</summary>
    public static GameStateComponent AddState(Scene s, GameStateID id, params Type[] systems)
    {
        var go = s.Create(id.ToString());
        var state = go.AddComponent<GameStateComponent>();
        state.id = id;
        foreach (var t in systems) s.Create(t.Name, go.Transform).AddComponent(t);
        return state;
    }

    /// <summary>A UI canvas with the screen manager on it, as the game's scene has.</summary>
    public static Tessar.Platform.UI.Canvas AddCanvas(Scene s)
    {
        var canvas = Tessar.Platform.UI.UiFactory.CreateCanvas(s, "UI");
        canvas.GameObject.AddComponent<UIManager>();
        return canvas;
    }

    /// <summary>A deterministic portrait window run of <paramref name="frames"/> frames at 540x960.</summary>
    public static Tessar.Platform.Hosting.WindowOptions PortraitWindow(int frames,
        Action<Engine, int, Tessar.Platform.Rendering.RaylibRenderBackend> onFrame) => new()
        {
            Width = 540,
            Height = 960,
            MaxFrames = frames,
            Msaa = false,
            FixedDeltaTime = 1f / 60f,
            // Every frame steps a fixed 1/60 s, so waiting for the display's pace would only make the test slower.
            TargetFps = 0,
            OnFrame = onFrame,
        };

    public static Bootstrap RootOf(Engine engine) => Bootstrap.In(engine) ?? throw new InvalidOperationException("no Bootstrap");
}

/// <summary>A record of the hooks the test systems received, as "Class.Hook". Each test's flow of work has its own,
/// so tests running side by side never write into each other's.</summary>
public static class Journal
{
    static readonly AsyncLocal<List<string>> lines = new();
    public static List<string> Lines => lines.Value ??= new List<string>();
    public static void Clear() => Lines.Clear();
    public static void Add(object who, string what) => Lines.Add(who.GetType().Name + "." + what);
    public static int Count(string line) => Lines.Count(l => l == line);
}

/// <summary>Collects log lines quietly while alive.</summary>
public sealed class LogCapture : IDisposable
{
    readonly bool echo;
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public LogCapture()
    {
        echo = Log.Echo;
        Log.Echo = false;
        Log.LineWritten += OnLine;
    }

    void OnLine(LogLevel level, string text) => Lines.Add((level, text));

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.Echo = echo;
    }
}

/// <summary>Writes every hook into the journal.</summary>
public abstract class JournalSystem : GameSystem
{
    public override void OnGameStart() => Journal.Add(this, nameof(OnGameStart));
    public override void OnStateEnter() => Journal.Add(this, nameof(OnStateEnter));
    public override void OnInit() => Journal.Add(this, nameof(OnInit));
    public override void OnUpdate() => Journal.Add(this, nameof(OnUpdate));
    public override void OnLateUpdate() => Journal.Add(this, nameof(OnLateUpdate));
    public override void OnFixedUpdate() => Journal.Add(this, nameof(OnFixedUpdate));
    public override void OnCustomTick() => Journal.Add(this, nameof(OnCustomTick));
    public override void OnStateExit() => Journal.Add(this, nameof(OnStateExit));
    public override void OnGameEnd() => Journal.Add(this, nameof(OnGameEnd));

    public PlayerData Player => player;
    public GameConfig Config => config;
    public GameData Game => game;
}

public sealed class SysA : JournalSystem { }
public sealed class SysB : JournalSystem { }
public sealed class SysC : JournalSystem { }
public sealed class SysD : JournalSystem { }
