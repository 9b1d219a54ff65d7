using Tessar.Platform;

namespace Tessar;

/// <summary>The scene's root object. At start it gathers the systems, runs the installers (states, player record,
/// injection, cameras), hands the records to every system and enters the launch states; then it forwards the
/// engine's per-frame calls to the current state. It also owns saving and the restart.</summary>
public class Bootstrap : Singleton<Bootstrap>
{
    readonly List<GameSystem> foundSystems = new();
    readonly List<Installer> foundInstallers = new();

    /// <summary>The root object of <paramref name="engine"/>'s scene, or null.</summary>
    public static Bootstrap? In(Engine engine) => engine.Singles.Get<Bootstrap>();

    /// <summary>The tuning configuration, authored with the scene.</summary>
    public GameConfig config = new();
    /// <summary>The loaded player record, set during start.</summary>
    public PlayerData? PlayerData;
    /// <summary>The run record, created during start.</summary>
    public GameData? GameData;
    /// <summary>States entered at start, in order; set by the state installer.</summary>
    public GameStateID[] launchStates = [];
    /// <summary>Every game system found at start, by concrete class.</summary>
    public Dictionary<Type, GameSystem> systems = new();
    /// <summary>Objects offered to the systems by injection, in the order they were appended.</summary>
    public List<object> itemsToInject = new();

    public event Action? GamePreStartEvent;
    public event Action? GameStartEvent;
    public event Action? GameEndEvent;
    /// <summary>A request to save now.</summary>
    public event Action? EventSave;
    /// <summary>Raised after a state has been entered, with its id.</summary>
    public event Action<GameStateID>? StateEnterEvent;
    /// <summary>Raised before a state is left, with its id.</summary>
    public event Action<GameStateID>? StateExitEvent;

    public FSMProcessor<GameStateID, GameState>? fsm;
    /// <summary>The state that receives the per-frame calls; empty until the first state is entered.</summary>
    public GameState? currentState;
    public GameState? lastState;

    /// <summary>Whether the start sequence ran to its end.</summary>
    public bool Started { get; private set; }
    /// <summary>Set once a state could not start (see <see cref="GameState.StartFailure"/>): from then on nothing is
    /// saved, so the player's stored record stays as it was before this half-built start.</summary>
    public bool StartFailed { get; private set; }

    protected override void Start()
    {
        try
        {
            RunStartSequence();
        }
        catch (Exception e)
        {
            Log.Error($"The game could not start: {e.Message}");
        }
    }

    void RunStartSequence()
    {
        itemsToInject.Add(config);
        var services = new EngineServices(Engine);
        itemsToInject.Add(new GameData { Analytics = services, Haptics = services, Owner = this });
        systems = FindSystems();
        ProcessInstallers();
        GameData = FirstOfExactly<GameData>();
        PlayerData = FirstOfExactly<PlayerData>();
        if (fsm is null) throw new InvalidOperationException("no game state installer built the states");
        GamePreStartEvent?.Invoke();
        GameStartEvent?.Invoke();
        if (AnyStateFailed()) return;
        LaunchStates();
        if (StartFailed) return;
        Started = true;
    }

    Dictionary<Type, GameSystem> FindSystems()
    {
        foundSystems.Clear();
        Scene.FindObjectsOfType(foundSystems);
        var map = new Dictionary<Type, GameSystem>(foundSystems.Count);
        for (int i = 0; i < foundSystems.Count; i++)
        {
            var s = foundSystems[i];
            if (map.TryGetValue(s.GetType(), out var first))
            {
                foundSystems.Clear();
                throw new InvalidOperationException(
                    $"two game systems of class {s.GetType().Name} are in the scene ('{first.Name}' and '{s.Name}')");
            }
            map.Add(s.GetType(), s);
        }
        foundSystems.Clear();
        return map;
    }

    void ProcessInstallers()
    {
        foundInstallers.Clear();
        Scene.FindObjectsOfType(foundInstallers);
        // Stable: installers with equal order keep the order in which they were found.
        var ordered = foundInstallers.OrderBy(static i => i.Order).ToArray();
        foundInstallers.Clear();
        for (int i = 0; i < ordered.Length; i++) ordered[i].Process();
    }

    T? FirstOfExactly<T>() where T : class
    {
        for (int i = 0; i < itemsToInject.Count; i++)
            if (itemsToInject[i].GetType() == typeof(T)) return (T)itemsToInject[i];
        return null;
    }

    void LaunchStates()
    {
        for (int i = 0; i < launchStates.Length && !StartFailed; i++) ChangeGameState(launchStates[i]);
    }

    bool AnyStateFailed()
    {
        if (fsm is null) return false;
        var all = fsm.GetAllStates();
        for (int i = 0; i < all.Length; i++)
            if (all[i].StartFailure is not null) StartFailed = true;
        return StartFailed;
    }

    /// <summary>The registered system whose concrete class is exactly <typeparamref name="T"/>.</summary>
    public T? GetSystem<T>() where T : GameSystem
    {
        if (systems.TryGetValue(typeof(T), out var s)) return (T)s;
        Log.Error($"There is no game system of class {typeof(T).Name} in the scene.");
        return null;
    }

    /// <summary>Leaves the current state and enters <paramref name="id"/>. While the hooks and the enter listeners
    /// run, <see cref="currentState"/> still names the state being left.</summary>
    public void ChangeGameState(GameStateID id)
    {
        if (fsm is null || !fsm.HasState(id))
        {
            Log.Error($"There is no game state {id} in the scene; the game stays in " +
                      (currentState is null ? "no state" : currentState.ID.ToString()) + ".");
            return;
        }
        // A run ends once: a second request for the result (damage landing after the end, the boss arriving)
        // must not close and reopen the result screen or run its exit and enter passes again.
        if (id == GameStateID.Result && fsm.CurrentState is not null && fsm.CurrentStateKey == GameStateID.Result) return;
        if (currentState is not null)
        {
            StateExitEvent?.Invoke(currentState.ID);
            lastState = currentState;
        }
        fsm.ChangeState(id);
        if (fsm.CurrentState?.StartFailure is not null) StartFailed = true;
        StateEnterEvent?.Invoke(id);
        currentState = fsm.CurrentState;
    }

    public GameStateID GetCurrentGamestateID()
    {
        if (currentState is not null) return currentState.ID;
        Log.Error("No game state has been entered yet.");
        return default;
    }

    public GameStateID GetLastGamestateID()
    {
        if (lastState is not null) return lastState.ID;
        Log.Error("No game state has been left yet.");
        return default;
    }

    /// <summary>Ends the game and reloads scene <paramref name="sceneIndex"/> at the end of the frame; only the
    /// player record survives.</summary>
    public void GameRestart(int sceneIndex)
    {
        GameEndEvent?.Invoke();
        SaveGame();
        Engine.LoadScene(sceneIndex);
    }

    public void SaveGame()
    {
        if (!StartFailed) EventSave?.Invoke();
    }

    protected override void Update() => currentState?.Update();
    protected override void LateUpdate() => currentState?.LateUpdate();
    protected override void FixedUpdate() => currentState?.FixedUpdate();

    // Paused or resumed: save either way.
    protected override void OnApplicationPause(bool paused) => SaveGame();

    protected override void OnDestroy()
    {
        SaveGame();
        base.OnDestroy();
    }
}
