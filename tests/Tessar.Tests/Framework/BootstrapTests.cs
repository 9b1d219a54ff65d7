/*
 * Exercises Bootstrap, the root that registers game systems, runs installers and moves a scene
 * between game states, inside an engine stepped frame by frame. A test builds its scene in the
 * Load callback, where AddRoot names the launch states and AddState puts systems under a state,
 * then calls Step. The start sequence runs in the first step, and update hooks reach systems from
 * the second. SysA, SysB and SysC report their hooks to the shared Journal, which tests clear
 * after the start when later counts must begin at zero. The nested systems and installers observe
 * or provoke what those three can't.
 */
using static Tessar.Tests.Framework.TestScene;

namespace Tessar.Tests.Framework;

public class BootstrapTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this empties the shared Journal
    /// before the test body runs. Without it, lines left by an earlier test would break the exact
    /// counts and sequences.
    /// </summary>
    public BootstrapTests() => Journal.Clear();

    /// <summary>Records what it saw of the records when its first hook ran.</summary>
    public sealed class InjectionProbe : GameSystem
    {
        /// <summary>
        /// Stays false if the hook never runs as well as if a record is missing, so true proves
        /// both that OnGameStart ran and that all three records were set by then.
        /// </summary>
        public bool RecordsSetAtFirstHook;
        public override void OnGameStart() => RecordsSetAtFirstHook = player is not null && config is not null && game is not null;
    }

    [Fact]
    public void StartSequence_InjectsThenStartsThenEntersTheLaunchState_WithoutAnExitEvent()
    {
        int exits = 0;
        using var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Loading);
            AddState(s, GameStateID.Loading, typeof(InjectionProbe), typeof(SysA), typeof(SysB));
            AddState(s, GameStateID.Shop, typeof(SysC));
        });
        engine.Step();

        var root = RootOf(engine);
        root.StateExitEvent += _ => exits++;
        Assert.True(root.Started);
        Assert.True(engine.Scene.FindObjectOfType<InjectionProbe>(includeInactive: true)!.RecordsSetAtFirstHook);
        // OnGameStart reaches systems of every state, including SysC in Shop, which is not entered
        // here. OnInit and OnStateEnter reach the launch state alone, and both inits come before
        // the first enter. The probe writes nothing to the Journal, so it is absent from the list.
        Assert.Equal(
            ["SysA.OnGameStart", "SysB.OnGameStart", "SysC.OnGameStart", "SysA.OnInit", "SysB.OnInit",
             "SysA.OnStateEnter", "SysB.OnStateEnter"],
            Journal.Lines.Where(l => !l.EndsWith("Update", StringComparison.Ordinal)));
        Assert.Equal(GameStateID.Loading, root.GetCurrentGamestateID());
        Assert.Equal(0, exits);

        var sysA = root.GetSystem<SysA>()!;
        // The root and its systems must share the same record instances; with copies, a change
        // made by one system would be invisible to the others.
        Assert.Same(root.config, sysA.Config);
        Assert.Same(root.GameData, sysA.Game);
        Assert.Same(root.PlayerData, sysA.Player);
    }

    /// <summary>
    /// Launch states are entered one after another in the order given to AddRoot, with a full exit
    /// of the first before the second is initialised.
    /// </summary>
    [Fact]
    public void TwoLaunchStates_FirstIsEnteredAndLeft_SecondStaysCurrent()
    {
        using var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Loading, GameStateID.Shop);
            AddState(s, GameStateID.Loading, typeof(SysA));
            AddState(s, GameStateID.Shop, typeof(SysB));
        });
        engine.Step();

        // The filter drops OnGameStart, because "Start" contains neither "Init" nor "State", and
        // leaves just the hooks that belong to state changes.
        Assert.Equal(
            ["SysA.OnInit", "SysA.OnStateEnter", "SysA.OnStateExit", "SysB.OnInit", "SysB.OnStateEnter"],
            Journal.Lines.Where(l => l.Contains("Init") || l.Contains("State")));
        Assert.Equal(GameStateID.Shop, RootOf(engine).GetCurrentGamestateID());
        Assert.Equal(GameStateID.Loading, RootOf(engine).GetLastGamestateID());
    }

    /// <summary>
    /// OnInit runs on the first entry to a state, while enter and exit run on each change, even a
    /// change to the state that is already current.
    /// </summary>
    [Fact]
    public void EnteringAStateAgain_RepeatsEnterButNotInit()
    {
        using var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Shop);
            AddState(s, GameStateID.Shop, typeof(SysA));
            AddState(s, GameStateID.Game, typeof(SysB));
        });
        engine.Step();
        RootOf(engine).ChangeGameState(GameStateID.Game);
        RootOf(engine).ChangeGameState(GameStateID.Shop);
        // Shop is current already, yet this still leaves and re-enters it. SysA's three enters are
        // the launch, the return from Game and this call; its two exits are the change to Game and
        // this call.
        RootOf(engine).ChangeGameState(GameStateID.Shop);

        Assert.Equal(1, Journal.Count("SysA.OnInit"));
        Assert.Equal(3, Journal.Count("SysA.OnStateEnter"));
        Assert.Equal(2, Journal.Count("SysA.OnStateExit"));
        Assert.Equal(1, Journal.Count("SysB.OnInit"));
    }

    /// <summary>
    /// Asks the root for the current state from inside the enter hook, which makes the moment at
    /// which the root updates its current state visible to a test.
    /// </summary>
    public sealed class CurrentStateProbe : GameSystem
    {
        public readonly List<GameStateID> SeenOnEnter = new();
        public override void OnStateEnter() => SeenOnEnter.Add(Bootstrap.In(Engine)!.GetCurrentGamestateID());
    }

    /// <summary>
    /// The current state is switched after the enter hooks and StateEnterEvent have run. Code in
    /// either place that needs the new state must use the event's argument, as
    /// GetCurrentGamestateID still returns the old one.
    /// </summary>
    [Fact]
    public void DuringAChange_HooksAndEnterListenersStillSeeTheStateBeingLeft()
    {
        var seenByListener = new List<(GameStateID Arg, GameStateID Current)>();
        using var capture = new LogCapture();
        using var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Shop);
            AddState(s, GameStateID.Shop, typeof(SysA));
            AddState(s, GameStateID.Game, typeof(CurrentStateProbe));
        });
        engine.Step();
        // Subscribed after the launch state was entered, so the list holds the change to Game and
        // nothing from the start.
        RootOf(engine).StateEnterEvent += id => seenByListener.Add((id, RootOf(engine).GetCurrentGamestateID()));

        RootOf(engine).ChangeGameState(GameStateID.Game);

        Assert.Equal([GameStateID.Shop], engine.Scene.FindObjectOfType<CurrentStateProbe>(includeInactive: true)!.SeenOnEnter);
        Assert.Equal([(GameStateID.Game, GameStateID.Shop)], seenByListener);
        Assert.Equal(GameStateID.Game, RootOf(engine).GetCurrentGamestateID());
    }

    /// <summary>
    /// The first frame is spent on the start sequence, so a system can rely on init and enter
    /// having run a frame before its first OnUpdate.
    /// </summary>
    [Fact]
    public void UpdatePassOfTheStartFrame_ReachesNoSystem_AndTheNextFrameDoes()
    {
        using var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Game);
            AddState(s, GameStateID.Game, typeof(SysA));
        });
        engine.Step();
        Assert.Equal(0, Journal.Count("SysA.OnUpdate"));
        Assert.Equal(0, Journal.Count("SysA.OnFixedUpdate"));

        engine.Step();
        Assert.Equal(1, Journal.Count("SysA.OnUpdate"));
        Assert.Equal(0, Journal.Count("SysA.OnCustomTick"));
    }

    /// <summary>
    /// Two frames settle the start before the Journal is cleared, then three frames are counted.
    /// SysB belongs to Game, which is not current, so any line from it is a failure.
    /// </summary>
    [Fact]
    public void OnlyTheCurrentStateIsForwarded_EachFrameAfterAndEachPhysicsStep()
    {
        using var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Shop);
            AddState(s, GameStateID.Shop, typeof(SysA));
            AddState(s, GameStateID.Game, typeof(SysB));
        });
        engine.Time.FixedDeltaTime = Dt / 2f;
        engine.Step(2);
        Journal.Clear();

        engine.Step(3);
        Assert.Equal(3, Journal.Count("SysA.OnUpdate"));
        Assert.Equal(3, Journal.Count("SysA.OnLateUpdate"));
        // About two physics steps per frame make 6 over three frames. The range allows one more or
        // less, since accumulated time can land just before or after a step boundary.
        Assert.InRange(Journal.Count("SysA.OnFixedUpdate"), 5, 7);
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("SysB.", StringComparison.Ordinal));
        Assert.Equal(0, Journal.Count("SysA.OnCustomTick"));
    }

    /// <summary>
    /// Changes state from within the update pass, once per arming. It starts unarmed so that a test
    /// can let the start finish first, and it disarms before the call so that a later update does
    /// not repeat the change.
    /// </summary>
    public sealed class SwitchOnUpdate : GameSystem
    {
        public bool Armed;
        public override void OnUpdate()
        {
            Journal.Add(this, nameof(OnUpdate));
            if (!Armed) return;
            Armed = false;
            Bootstrap.In(Engine)!.ChangeGameState(GameStateID.Result);
        }
    }

    /// <summary>
    /// SysA stands after the switching system in the same state, so its single update shows that
    /// the old state's pass went on after the change.
    /// </summary>
    [Fact]
    public void ChangingStateInsideUpdate_FinishesTheOldStatesPass_NewStateUpdatesNextFrame()
    {
        using var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Game);
            AddState(s, GameStateID.Game, typeof(SwitchOnUpdate), typeof(SysA));
            AddState(s, GameStateID.Result, typeof(SysB));
        });
        engine.Step(2);
        Journal.Clear();

        engine.Scene.FindObjectOfType<SwitchOnUpdate>(includeInactive: true)!.Armed = true;
        engine.Step();
        Assert.Equal(1, Journal.Count("SysA.OnUpdate"));
        Assert.Equal(0, Journal.Count("SysB.OnUpdate"));
        // The new state is current within the same frame, although its systems have to wait for
        // the next one to be updated.
        Assert.Equal(GameStateID.Result, RootOf(engine).GetCurrentGamestateID());

        // The Journal is not cleared between the steps, so SysA's count of 1 is still the one from
        // the previous frame: the old state gets no further updates.
        engine.Step();
        Assert.Equal(1, Journal.Count("SysB.OnUpdate"));
        Assert.Equal(1, Journal.Count("SysA.OnUpdate"));
    }

    /// <summary>
    /// The target must be found before anything is left. If the exit came first, a missing state
    /// would leave the game with the old state closed and no new one entered.
    /// </summary>
    [Fact]
    public void ChangingToAStateTheSceneDoesNotHave_LogsAndChangesNothing()
    {
        using var capture = new LogCapture();
        using var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Shop);
            AddState(s, GameStateID.Shop, typeof(SysA));
        });
        engine.Step();
        int exits = 0;
        RootOf(engine).StateExitEvent += _ => exits++;
        Journal.Clear();

        RootOf(engine).ChangeGameState(GameStateID.Settings);

        // The single error must name the missing state. Since the Journal was cleared after the
        // start, the checks below cover just the rejected change.
        Assert.Single(capture.Errors, e => e.Contains("Settings"));
        Assert.Equal(0, exits);
        Assert.DoesNotContain(Journal.Lines, l => l.Contains("State"));
        Assert.Equal(GameStateID.Shop, RootOf(engine).GetCurrentGamestateID());
    }

    /// <summary>
    /// No frame is stepped, so the duplicate is already dealt with when Load returns. The later
    /// object can no longer be found by name, and the exact error text is part of what is checked.
    /// </summary>
    [Fact]
    public void TwoBootstraps_TheFirstCreatedSurvives_AndOneErrorNamesTheOther()
    {
        using var capture = new LogCapture();
        using var engine = Load(s =>
        {
            s.Create("First").AddComponent<Bootstrap>();
            s.Create("Second").AddComponent<Bootstrap>();
        });

        Assert.Equal("First", RootOf(engine).Name);
        Assert.Null(engine.Scene.Find("Second"));
        Assert.Equal(
            ["Found duplicate Singleton in scene hierarchy. Type of: Bootstrap and GO name: Second!"],
            capture.Errors);
    }

    /// <summary>
    /// Counts its Process calls, so a test can tell whether the start got as far as the installers.
    /// </summary>
    public sealed class CountingInstaller : Installer
    {
        public int Runs;
        public override int Order => 0;
        public override void Process() => Runs++;
    }

    /// <summary>
    /// Systems are registered by their type, so a second SysA has no place of its own. The start is
    /// abandoned before installers and OnGameStart, and stays so in the second frame, which is why
    /// the Journal is empty.
    /// </summary>
    [Fact]
    public void TwoSystemsOfOneClass_StopTheStartBeforeAnyInstallerRuns()
    {
        using var capture = new LogCapture();
        using var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Game).AddComponent<CountingInstaller>();
            var state = AddState(s, GameStateID.Game, typeof(SysA));
            // Placed under the state's transform so that it counts as one of that state's systems.
            // Its own object name lets the error be checked for pointing at the duplicate.
            s.Create("Another SysA", state.Transform).AddComponent<SysA>();
        });
        engine.Step(2);

        Assert.Equal(0, engine.Scene.FindObjectOfType<CountingInstaller>(includeInactive: true)!.Runs);
        Assert.False(RootOf(engine).Started);
        Assert.Contains(capture.Errors, e => e.Contains("SysA") && e.Contains("Another SysA"));
        Assert.Empty(Journal.Lines);
    }

    /// <summary>
    /// The probes are added as 500, 0, 0 and run as 0, 0, 500. The two equal orders keep the
    /// sequence in which they were added, so the sort has to be stable.
    /// </summary>
    [Fact]
    public void InstallersRunByOrder_EqualOrdersInTheOrderFound()
    {
        var order = new List<string>();
        using var engine = Load(s =>
        {
            var root = AddRoot(s, GameStateID.Game);
            root.AddComponent<OrderProbe>().Setup("late", 500, order);
            root.AddComponent<OrderProbe>().Setup("early-1", 0, order);
            root.AddComponent<OrderProbe>().Setup("early-2", 0, order);
            AddState(s, GameStateID.Game);
        });
        engine.Step();
        Assert.Equal(["early-1", "early-2", "late"], order);
    }

    /// <summary>
    /// Appends its label to a list shared by the probes, which turns their run order into something
    /// to compare. Setup must be called before the first step; until then Order is 0 and Process
    /// would write to a private list.
    /// </summary>
    public sealed class OrderProbe : Installer
    {
        string label = "";
        int order;
        List<string> journal = new();
        public void Setup(string l, int o, List<string> j) { label = l; order = o; journal = j; }
        public override int Order => order;
        public override void Process() => journal.Add(label);
    }

    /// <summary>
    /// Pausing and resuming each raise EventSave once, hence two saves for one round trip.
    /// </summary>
    [Fact]
    public void PauseAndResume_SaveTwice()
    {
        using var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Game);
            AddState(s, GameStateID.Game, typeof(SysA));
        });
        engine.Step();
        int saves = 0;
        RootOf(engine).EventSave += () => saves++;

        engine.SetPaused(true);
        engine.SetPaused(false);
        Assert.Equal(2, saves);
    }

    /// <summary>
    /// A restart is spread over frames: the game ends and saves at the call, the old root saves
    /// again and is destroyed in the next step, and the reloaded scene has started after the one
    /// following.
    /// </summary>
    [Fact]
    public void Restart_EndsTheGame_SavesTwice_AndReloadsWithAFreshRunAndTheSavedRecord()
    {
        using var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Game);
            AddState(s, GameStateID.Game, typeof(SysA));
        });
        engine.Step(2);
        var oldRoot = RootOf(engine);
        var oldGame = oldRoot.GameData!;
        oldRoot.PlayerData!.Money = 321;
        oldRoot.PlayerData.Level = 4;
        var events = new List<string>();
        // Recording the Journal count inside the listener pins the order: "end:1" means that SysA
        // had already received OnGameEnd when the event was raised.
        oldRoot.GameEndEvent += () => events.Add("end:" + Journal.Count("SysA.OnGameEnd"));
        oldRoot.EventSave += () => events.Add("save");
        Journal.Clear();

        oldRoot.GameRestart(0);
        Assert.Equal(["end:1", "save"], events);
        Assert.Equal(["SysA.OnGameEnd"], Journal.Lines);
        Assert.False(oldRoot.IsDestroyed);

        engine.Step();
        Assert.Equal(["end:1", "save", "save"], events);
        Assert.True(oldRoot.IsDestroyed);

        engine.Step();
        var newRoot = RootOf(engine);
        Assert.NotSame(oldRoot, newRoot);
        Assert.True(newRoot.Started);
        // The run record is new while money 321 and level 4 come back. They were set in memory
        // just before the restart, so they survive through the saves it makes.
        Assert.NotSame(oldGame, newRoot.GameData);
        Assert.Equal(321, newRoot.PlayerData!.Money);
        Assert.Equal(4, newRoot.PlayerData.Level);
        // The Journal was cleared before the restart, so this one init belongs to the reloaded
        // scene.
        Assert.Equal(1, Journal.Count("SysA.OnInit"));
    }

    /// <summary>
    /// The object is switched off while the scene is being built, before the first step registers
    /// systems. A system hidden this way can't be looked up by its type.
    /// </summary>
    [Fact]
    public void SystemsOnSwitchedOffObjects_AreNotRegistered()
    {
        using var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Game);
            var state = AddState(s, GameStateID.Game, typeof(SysA));
            var off = s.Create("Off", state.Transform);
            off.AddComponent<SysB>();
            off.SetActive(false);
        });
        engine.Step();
        Assert.True(RootOf(engine).systems.ContainsKey(typeof(SysA)));
        Assert.False(RootOf(engine).systems.ContainsKey(typeof(SysB)));
    }

    /// <summary>
    /// Placed ahead of SysA in its state, so SysA's update proves that the exception was caught per
    /// system and did not end the pass. The logged error carries both the hook's name and the
    /// exception's message.
    /// </summary>
    public sealed class ThrowingSystem : GameSystem
    {
        public override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AFailingSystem_IsLogged_AndTheRestOfThePassStillRuns()
    {
        using var capture = new LogCapture();
        using var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Game);
            AddState(s, GameStateID.Game, typeof(ThrowingSystem), typeof(SysA));
        });
        engine.Step(2);
        Assert.Equal(1, Journal.Count("SysA.OnUpdate"));
        Assert.Contains(capture.Errors, e => e.Contains("ThrowingSystem.OnUpdate") && e.Contains("boom"));
    }
}
