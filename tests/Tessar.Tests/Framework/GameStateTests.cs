/*
 * Checks how a game state sorts its systems into one list per hook, gathers them from the scene,
 * borrows them from other states, and how states replace each other. Some tests make a GameState
 * directly through Build and call it by hand; others load a small scene with the TestScene helpers
 * and step the engine. The SysA to SysD systems write their hook calls to Journal, so most
 * expectations are an exact order of "System.Hook" lines. The nested classes are inputs that
 * provide hooks in different ways.
 */
using Tessar.Platform;
using static Tessar.Tests.Framework.TestScene;

namespace Tessar.Tests.Framework;

public class GameStateTests
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so this empties the shared journal before
    /// each one; lines left by an earlier test would break the exact comparisons below.
    /// </summary>
    public GameStateTests() => Journal.Clear();

    /// <summary>
    /// An empty body still counts as providing the hook: the rule looks at which class declares the
    /// method, not at what it does.
    /// </summary>
    public class InitOnly : GameSystem { public override void OnInit() { } }
    public class UpdatesB : GameSystem { public override void OnUpdate() { } }
    /// <summary>
    /// Declares nothing itself, so its Update flag can only be found by looking up through its base
    /// class.
    /// </summary>
    public class InheritsUpdateC : UpdatesB { }
    /// <summary>
    /// Inherits all hooks from GameSystem and must still give None, because GameSystem's own
    /// versions do not count.
    /// </summary>
    public class Nothing : GameSystem { }
    public class LateAndFixed : GameSystem
    {
        public override void OnLateUpdate() { }
        public override void OnFixedUpdate() { }
    }
    /// <summary>
    /// A class between GameSystem and the final one; FromMiddle must report GameEnd from here
    /// joined with its own StateExit.
    /// </summary>
    public abstract class MiddleBase : GameSystem { public override void OnGameEnd() { } }
    public sealed class FromMiddle : MiddleBase { public override void OnStateExit() { } }

    /// <summary>An IGameSystem that is not a GameSystem.</summary>
    public sealed class PlainHooks : IGameSystem
    {
        public void OnGameStart() { }
        public void OnStateEnter() { }
        public void OnInit() { }
        public void OnUpdate() { }
        public void OnLateUpdate() { }
        public void OnFixedUpdate() { }
        public void OnCustomTick() { }
        public void OnStateExit() { }
        public void OnGameEnd() { }
    }

    [Theory]
    [InlineData(typeof(InitOnly), GameHooks.Init)]
    [InlineData(typeof(UpdatesB), GameHooks.Update)]
    [InlineData(typeof(InheritsUpdateC), GameHooks.Update)]
    [InlineData(typeof(Nothing), GameHooks.None)]
    [InlineData(typeof(LateAndFixed), GameHooks.LateUpdate | GameHooks.FixedUpdate)]
    [InlineData(typeof(FromMiddle), GameHooks.GameEnd | GameHooks.StateExit)]
    [InlineData(typeof(PlainHooks), GameHooks.All)]
    public void OverrideRule_ListsExactlyTheHooksAClassOrABaseBelowGameSystemProvides(Type type, GameHooks expected)
    {
        // The whole flag value is compared, so a hook listed too many fails just as a missing one
        // does.
        Assert.Equal(expected, SystemHooks.For(type));
    }

    [Fact]
    public void OverrideRule_ByName_MatchesTheFlags()
    {
        var c = new InheritsUpdateC();
        Assert.True(SystemHooks.IsOverride(c, "OnUpdate"));
        Assert.False(SystemHooks.IsOverride(c, "OnInit"));
        Assert.True(SystemHooks.IsOverride(new PlainHooks(), "OnCustomTick"));
    }

    /// <summary>
    /// Makes a state with the id Game whose postponed work is collected instead of run. The state
    /// gets the list's Add method as its way to defer, and the caller gets the same list, so a test
    /// can look at the state before and after running the second half itself.
    /// </summary>
    static GameState Build(out List<Action> deferred, params IGameSystem[] systems)
    {
        var pending = new List<Action>();
        deferred = pending;
        return new GameState(GameStateID.Game, systems, pending.Add);
    }

    [Fact]
    public void HookLists_KeepSystemOrder_AndPerFrameListsWaitForTheDeferredHalf()
    {
        var init = new InitOnly();
        var upd = new UpdatesB();
        var inherited = new InheritsUpdateC();
        // The same init object is passed twice on purpose: the lists keep order and do not drop
        // duplicates.
        var state = Build(out var deferred, init, upd, inherited, init);

        Assert.Equal([init, init], state.data.InitingSystems);
        Assert.Empty(state.data.StateEnteringSystems);
        // Two of the systems have OnUpdate, yet the list is still empty, because the per-frame
        // lists are filled by the deferred action.
        Assert.Empty(state.data.UpdatingSystems);
        Assert.False(state.data.Complete);

        Assert.Single(deferred);
        // Running the one queued action fills the per-frame lists: upd and inherited in the order
        // given, with init left out as it has no OnUpdate.
        deferred[0]();
        Assert.Equal([upd, inherited], state.data.UpdatingSystems);
        Assert.Empty(state.data.LateUpdatingSystems);
        Assert.Empty(state.data.TickingSystems);
    }

    [Fact]
    public void ExitAndEnter_ActOnlyOnTheStatesOwnId()
    {
        var a = new SysA();
        var state = Build(out _, a);
        // The state's id is Game, so calls naming Shop must neither run a hook nor mark the state
        // as initialised.
        state.EnterState(GameStateID.Shop);
        state.ExitState(GameStateID.Shop);
        Assert.Empty(Journal.Lines);
        Assert.False(state.isInited);

        state.EnterState(GameStateID.Game);
        state.ExitState(GameStateID.Game);
        state.EnterState(GameStateID.Game);
        // OnInit appears once although the state is entered twice; the second entry runs
        // OnStateEnter alone.
        Assert.Equal(["SysA.OnInit", "SysA.OnStateEnter", "SysA.OnStateExit", "SysA.OnStateEnter"], Journal.Lines);
    }

    [Fact]
    public void Gathering_IsDepthFirstParentFirst_OnePerObject_SkippingSwitchedOffSubtrees()
    {
        // Kept from the scene builder so that the test can call CreateState itself, without
        // stepping the engine.
        GameStateComponent? component = null;
        using var engine = Load(s =>
        {
            component = AddState(s, GameStateID.Game);
            component.GameObject.AddComponent<SysA>();
            var parent = s.Create("parent", component.Transform);
            parent.AddComponent<SysB>();
            parent.AddComponent<SysC>(); // second system on one object: not gathered
            s.Create("child", parent.Transform).AddComponent<SysD>();
            var off = s.Create("off", component.Transform);
            off.SetActive(false);
            // This object is not switched off itself; it is skipped because its parent is, so
            // InitOnly must be missing from the gathered names.
            s.Create("under off", off.Transform).AddComponent<InitOnly>();
        });
        var state = component!.CreateState();
        // SysB comes before SysD because a parent is taken before its child; SysC is missing
        // because SysB already stands for that object.
        Assert.Equal(["SysA", "SysB", "SysD"], state.Systems.Select(x => x.GetType().Name));
        Assert.Equal(["SysA", "SysB", "SysD"], component.systemNames);
        // GetState hands back the state already made rather than making a second one with its own
        // initialised flag.
        Assert.Same(state, component.GetState());
    }

    [Fact]
    public void ASharedStateTheSceneLacks_IsNamedInOneLine_AndLeftOut_WhileTheOthersAreStillShared()
    {
        using var capture = new LogCapture();
        using var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Game);
            AddState(s, GameStateID.Shop, typeof(SysA));
            var game = AddState(s, GameStateID.Game, typeof(SysB));
            game.useAdditionalStates = true;
            // The scene has no Loading or Result state, so each gives one error, while Shop,
            // listed next to Loading, must still be shared.
            game.additionalStatesInTheBegining = [GameStateID.Loading, GameStateID.Shop];
            game.additionalStatesInTheEnd = [GameStateID.Result];
        });
        engine.Step(2);

        Assert.True(RootOf(engine).Started);
        Assert.Equal(2, capture.Errors.Count());
        Assert.Contains(capture.Errors, e => e.Contains("shares state Loading") && e.Contains("left out"));
        Assert.Contains(capture.Errors, e => e.Contains("shares state Result") && e.Contains("left out"));
        // Distinct removes the repeats of the second frame and keeps the order of first
        // appearance: Shop's system runs ahead of the state's own.
        Assert.Equal(["SysA.OnUpdate", "SysB.OnUpdate"],
            Journal.Lines.Where(l => l.EndsWith(".OnUpdate", StringComparison.Ordinal)).Distinct());
    }

    [Fact]
    public void SharedStates_RunTheBeginningStatesSystemsFirst_InitAgainAndEveryFrame()
    {
        using var engine = Load(s =>
        {
            // The game starts in Shop, so SysA has already been initialised once before Game
            // borrows it.
            AddRoot(s, GameStateID.Shop);
            AddState(s, GameStateID.Shop, typeof(SysA));
            var game = AddState(s, GameStateID.Game, typeof(SysB));
            game.useAdditionalStates = true;
            game.additionalStatesInTheBegining = [GameStateID.Shop];
            game.additionalStatesInTheEnd = [GameStateID.Result];
            AddState(s, GameStateID.Result, typeof(SysC));
        });
        engine.Step(2);
        Journal.Clear();

        RootOf(engine).ChangeGameState(GameStateID.Game);
        // No frame is stepped after the change, so the whole switch happens inside the call. Shop
        // exits first, then all three systems are initialised, then all three are entered; SysA
        // goes through OnInit a second time because it now runs as part of Game.
        Assert.Equal(
            ["SysA.OnStateExit", "SysA.OnInit", "SysB.OnInit", "SysC.OnInit",
             "SysA.OnStateEnter", "SysB.OnStateEnter", "SysC.OnStateEnter"],
            Journal.Lines);

        Journal.Clear();
        engine.Step();
        // One frame and no Distinct here, so this also proves that each system is updated exactly
        // once.
        Assert.Equal(["SysA.OnUpdate", "SysB.OnUpdate", "SysC.OnUpdate"],
            Journal.Lines.Where(l => l.EndsWith(".OnUpdate", StringComparison.Ordinal)));
    }

    /// <summary>
    /// With two components for one id the start is refused before any system is initialised, and
    /// the error names the id.
    /// </summary>
    [Fact]
    public void TwoStateComponentsWithOneId_StopTheStart()
    {
        using var capture = new LogCapture();
        using var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Game);
            AddState(s, GameStateID.Game, typeof(SysA));
            AddState(s, GameStateID.Game, typeof(SysB));
        });
        engine.Step();
        Assert.False(RootOf(engine).Started);
        Assert.Contains(capture.Errors, e => e.Contains("Game"));
        Assert.DoesNotContain(Journal.Lines, l => l.Contains("OnInit"));
    }

    [Fact]
    public void StateMachine_FirstStateAddedUnderAKeyWins_AndChangingToTheCurrentKeyExitsAndEntersAgain()
    {
        var fsm = new FSMProcessor<GameStateID, string>();
        fsm.AddState(GameStateID.Game, "first");
        fsm.AddState(GameStateID.Game, "second");
        var events = new List<string>();
        fsm.OnStateEnter += k => events.Add("enter " + k);
        fsm.OnStateExit += k => events.Add("exit " + k);

        fsm.ChangeState(GameStateID.Game);
        // Changing to the key already current is not skipped. The first change gives only "enter
        // Game", as there was no state to leave; this one adds "exit Game" and "enter Game".
        fsm.ChangeState(GameStateID.Game);
        Assert.Equal("first", fsm.CurrentState);
        Assert.Equal(["enter Game", "exit Game", "enter Game"], events);
        // The second AddState under the same key neither throws nor replaces anything, so one
        // state remains.
        Assert.Equal(["first"], fsm.GetAllStates());
    }

    [Fact]
    public void StateMachine_HandsItsChangeMessageToTheDevelopmentLog_OnlyOfAnEngineThatSwitchedItOn()
    {
        using var engine = new Engine();
        using var other = new Engine();
        using var capture = new LogCapture();
        var fsm = new FSMProcessor<GameStateID, string>();
        fsm.AddState(GameStateID.Game, "g");
        void ChangeFor(Engine e)
        {
            // The state machine is given no engine; its message goes to the log entered here,
            // until the scope ends with this method.
            using var working = e.Log.Enter();
            fsm.ChangeState(GameStateID.Game);
        }
        ChangeFor(engine);
        Assert.Empty(capture.Lines);

        engine.Log.DevelopmentLines = true;
        ChangeFor(engine);
        ChangeFor(other);
        // Three changes are made, but only the second ran under an engine with development lines
        // on, so one line is captured.
        Assert.Equal(["State changed to Game"], capture.Infos);
    }
}
