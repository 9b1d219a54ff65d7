using System.Diagnostics.CodeAnalysis;
using Tessar.Platform;

namespace Tessar;

/// <summary>One game state: its systems, the states whose systems it also runs, and per hook the systems that
/// provide that hook. The per-frame lists are filled one main-loop turn after the lists are built.</summary>
public sealed class GameState
{
    readonly Action<Action> defer;

    /// <param name="systems">the state's own systems, in hierarchy order</param>
    /// <param name="defer">runs the second half of list preparation later on the main loop</param>
    public GameState(GameStateID id, IEnumerable<IGameSystem> systems, Action<Action> defer)
    {
        ID = id;
        Systems = systems.ToArray();
        StatesIncludingSubstates = [this];
        this.defer = defer;
        Setup();
    }

    public GameStateID ID { get; }
    /// <summary>This state's own systems.</summary>
    public IGameSystem[] Systems { get; }
    /// <summary>The states whose own systems this state runs, in order; at first just this state.</summary>
    public GameState[] StatesIncludingSubstates { get; private set; }
    public Data data { get; private set; }
    public bool isInited { get; private set; }
    /// <summary>Set when a start-up hook of this state (game start, init, state enter) threw: the state's start
    /// stopped there, and it runs no per-frame passes.</summary>
    public string? StartFailure { get; private set; }

    /// <summary>Rebuilds the hook lists from the own systems of every included state.</summary>
    [MemberNotNull(nameof(data))]
    void Setup()
    {
        var all = new List<IGameSystem>();
        for (int i = 0; i < StatesIncludingSubstates.Length; i++) all.AddRange(StatesIncludingSubstates[i].Systems);
        data = new Data(all.ToArray(), defer);
    }

    /// <summary>Makes this state also run other states' systems: the beginning states' before its current ones,
    /// the end states' after them.</summary>
    public void ContactStates(IReadOnlyList<GameState> statesInTheBegining, IReadOnlyList<GameState> statesInTheEnd)
    {
        var list = new List<GameState>(statesInTheBegining.Count + StatesIncludingSubstates.Length + statesInTheEnd.Count);
        list.AddRange(statesInTheBegining);
        list.AddRange(StatesIncludingSubstates);
        list.AddRange(statesInTheEnd);
        StatesIncludingSubstates = list.ToArray();
        Setup();
    }

    public void GameStart()
    {
        for (int i = 0; i < data.StartingSystems.Length && StartFailure is null; i++)
        {
            var s = data.StartingSystems[i];
            try { s.OnGameStart(); }
            catch (Exception e) { FailStart(s, nameof(IGameSystem.OnGameStart), e); }
        }
    }

    public void GameEnd()
    {
        for (int i = 0; i < data.GameEndingSystems.Length; i++)
        {
            var s = data.GameEndingSystems[i];
            try { s.OnGameEnd(); }
            catch (Exception e) { Report(s, nameof(IGameSystem.OnGameEnd), e); }
        }
    }

    /// <summary>The init pass; runs once per state.</summary>
    public void Init()
    {
        if (isInited || StartFailure is not null) return;
        for (int i = 0; i < data.InitingSystems.Length; i++)
        {
            var s = data.InitingSystems[i];
            try { s.OnInit(); }
            catch (Exception e)
            {
                FailStart(s, nameof(IGameSystem.OnInit), e);
                return;
            }
        }
        isInited = true;
    }

    /// <summary>Listens to every state change and acts only on its own id.</summary>
    public void EnterState(GameStateID id)
    {
        if (id != ID) return;
        Init();
        for (int i = 0; i < data.StateEnteringSystems.Length && StartFailure is null; i++)
        {
            var s = data.StateEnteringSystems[i];
            try { s.OnStateEnter(); }
            catch (Exception e) { FailStart(s, nameof(IGameSystem.OnStateEnter), e); }
        }
    }

    public void ExitState(GameStateID id)
    {
        if (id != ID) return;
        for (int i = 0; i < data.StateExitingSystems.Length; i++)
        {
            var s = data.StateExitingSystems[i];
            try { s.OnStateExit(); }
            catch (Exception e) { Report(s, nameof(IGameSystem.OnStateExit), e); }
        }
    }

    // The passes read `data` afresh for every element and walk to the end even if a hook changes the state.

    public void Update()
    {
        if (StartFailure is not null) return;
        for (int i = 0; i < data.UpdatingSystems.Length; i++)
        {
            var s = data.UpdatingSystems[i];
            try { s.OnUpdate(); }
            catch (Exception e) { Report(s, nameof(IGameSystem.OnUpdate), e); }
        }
    }

    public void LateUpdate()
    {
        if (StartFailure is not null) return;
        for (int i = 0; i < data.LateUpdatingSystems.Length; i++)
        {
            var s = data.LateUpdatingSystems[i];
            try { s.OnLateUpdate(); }
            catch (Exception e) { Report(s, nameof(IGameSystem.OnLateUpdate), e); }
        }
    }

    public void FixedUpdate()
    {
        if (StartFailure is not null) return;
        for (int i = 0; i < data.FixedUpdatingSystems.Length; i++)
        {
            var s = data.FixedUpdatingSystems[i];
            try { s.OnFixedUpdate(); }
            catch (Exception e) { Report(s, nameof(IGameSystem.OnFixedUpdate), e); }
        }
    }

    public void CustomTick()
    {
        if (StartFailure is not null) return;
        for (int i = 0; i < data.TickingSystems.Length; i++)
        {
            var s = data.TickingSystems[i];
            try { s.OnCustomTick(); }
            catch (Exception e) { Report(s, nameof(IGameSystem.OnCustomTick), e); }
        }
    }

    // A state whose start-up hook threw is half set up: going on would run the rest of the game on it (and save a
    // record built halfway), so its start stops at the first failure, with one line.
    void FailStart(IGameSystem system, string hook, Exception e)
    {
        StartFailure = $"{system.GetType().Name}.{hook} failed: {e.GetType().Name}: {e.Message}";
        Log.Error($"The {ID} state could not start: {StartFailure}");
    }

    // One failing system must not stop the others: log it and go on with the pass.
    static void Report(IGameSystem system, string hook, Exception e) =>
        Log.Error($"{system.GetType().Name}.{hook} failed: {e.GetType().Name}: {e.Message}");

    public override string ToString() => $"GameState {ID}";

    /// <summary>Per hook, the systems that provide it, in the state's system order. The per-frame lists start
    /// empty and are filled one main-loop turn later.</summary>
    public sealed class Data
    {
        public IGameSystem[] StartingSystems { get; }
        public IGameSystem[] StateEnteringSystems { get; }
        public IGameSystem[] InitingSystems { get; }
        public IGameSystem[] UpdatingSystems { get; private set; } = [];
        public IGameSystem[] LateUpdatingSystems { get; private set; } = [];
        public IGameSystem[] FixedUpdatingSystems { get; private set; } = [];
        public IGameSystem[] TickingSystems { get; private set; } = [];
        public IGameSystem[] StateExitingSystems { get; }
        public IGameSystem[] GameEndingSystems { get; }
        /// <summary>Whether the per-frame lists have been filled.</summary>
        public bool Complete { get; private set; }

        public Data(IGameSystem[] systems, Action<Action> defer)
        {
            StartingSystems = Filter(systems, GameHooks.GameStart);
            StateEnteringSystems = Filter(systems, GameHooks.StateEnter);
            InitingSystems = Filter(systems, GameHooks.Init);
            StateExitingSystems = Filter(systems, GameHooks.StateExit);
            GameEndingSystems = Filter(systems, GameHooks.GameEnd);
            if (systems.Length == 0) { Complete = true; return; }
            defer(() =>
            {
                UpdatingSystems = Filter(systems, GameHooks.Update);
                LateUpdatingSystems = Filter(systems, GameHooks.LateUpdate);
                FixedUpdatingSystems = Filter(systems, GameHooks.FixedUpdate);
                TickingSystems = Filter(systems, GameHooks.CustomTick);
                Complete = true;
            });
        }

        static IGameSystem[] Filter(IGameSystem[] systems, GameHooks hook)
        {
            var list = new List<IGameSystem>();
            for (int i = 0; i < systems.Length; i++)
                if ((SystemHooks.For(systems[i].GetType()) & hook) != 0) list.Add(systems[i]);
            return list.ToArray();
        }
    }
}
