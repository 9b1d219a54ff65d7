/*
 * Checks when UI screens open and close as the game state changes, and how the UIManager registers
 * them. UiScene builds a root, three states with systems and a UI object with the manager, then
 * lets the test add its screens below that object. A test steps one frame so that the components
 * start, then drives the state through the root's ChangeGameState. Whether a screen is open is
 * read from the active flag of its content child, not of the screen object itself.
 */
using Tessar.Platform;
using static Tessar.Tests.Framework.TestScene;

namespace Tessar.Tests.Framework;

public class UIScreenTests
{
    /// <summary>
    /// A derived screen type, needed because the manager's lookup by type is tested with it. The
    /// counter shows how often Subscribe ran.
    /// </summary>
    public sealed class ResultScreen : UIScreen
    {
        public int Subscribed;
        public override void Subscribe() => Subscribed++;
    }

    public sealed class ScreenUser : GameSystemWithScreen<ResultScreen>
    {
        /// <summary>
        /// Starts as true so that the later check for false can pass only if OnInit really ran and
        /// found the screen closed.
        /// </summary>
        public bool ScreenOpenAtInit = true;
        public ResultScreen Screen => screen;
        public override void OnInit() => ScreenOpenAtInit = screen.screen!.ActiveSelf;
    }

    /// <summary>
    /// The content object is created before anything else is put under the screen, so it is child
    /// 0, the one IsOpen reads. The state settings are assigned while the scene is being built,
    /// before the first step.
    /// </summary>
    static UIScreen AddScreen<T>(Scene s, Transform parent, string name, bool withState, params GameStateID[] states)
        where T : UIScreen, new()
    {
        var go = s.Create(name, parent);
        s.Create(name + " content", go.Transform);
        var screen = go.AddComponent<T>();
        screen.shouldOpenWithState = withState;
        screen.statesToOpenWith = states;
        return screen;
    }

    /// <summary>
    /// The launch list decides which state the first step enters. ScreenUser lives in the Result
    /// state, so its OnInit runs with a screen that is tied to the same state.
    /// </summary>
    static Engine UiScene(Action<Scene, Transform> screens, params GameStateID[] launch) => Load(s =>
    {
        AddRoot(s, launch);
        AddState(s, GameStateID.Shop, typeof(SysA));
        AddState(s, GameStateID.Game, typeof(SysB));
        AddState(s, GameStateID.Result, typeof(SysC), typeof(ScreenUser));
        var ui = s.Create("UI");
        ui.AddComponent<UIManager>();
        screens(s, ui.Transform);
    });

    static UIManager Manager(Engine e) => e.Scene.FindObjectOfType<UIManager>()!;

    /// <summary>
    /// Relies on the layout made by AddScreen: the first child is the content. It throws if the
    /// named object does not exist.
    /// </summary>
    static bool IsOpen(Engine e, string name) => e.Scene.Find(name)!.Transform.GetChild(0).GameObject.ActiveSelf;

    [Fact]
    public void AScreenOpensOnlyWithItsStates_AndClosesWhenAnyStateIsLeft()
    {
        using var engine = UiScene((s, ui) =>
        {
            AddScreen<UIScreen>(s, ui, "Listed", true, GameStateID.Shop, GameStateID.Result);
            AddScreen<UIScreen>(s, ui, "Never", false, GameStateID.Game);
        }, GameStateID.Game);
        engine.Step();
        Assert.False(IsOpen(engine, "Listed"));
        Assert.False(IsOpen(engine, "Never"));

        RootOf(engine).ChangeGameState(GameStateID.Result);
        Assert.True(IsOpen(engine, "Listed"));

        // Opened by hand, since its switch keeps the state from opening it. Leaving Result then
        // closes it too, which shows that closing looks neither at the switch nor at the state
        // list.
        engine.Scene.Find("Never")!.GetComponent<UIScreen>()!.Open();
        RootOf(engine).ChangeGameState(GameStateID.Game);
        Assert.False(IsOpen(engine, "Listed"));
        Assert.False(IsOpen(engine, "Never"));
    }

    [Fact]
    public void TheFirstLaunchStatesScreensOpen_BecauseTheManagerStartsBeforeTheRoot()
    {
        using var engine = UiScene((s, ui) =>
        {
            AddScreen<UIScreen>(s, ui, "Shop screen", true, GameStateID.Shop);
            AddScreen<ResultScreen>(s, ui, "Result screen", true, GameStateID.Result);
        }, GameStateID.Shop);
        engine.Step();
        Assert.True(IsOpen(engine, "Shop screen"));
        Assert.False(IsOpen(engine, "Result screen"));

        // The derived screen is subscribed once, and the same instance is the first entry the root
        // injects, which is how ScreenUser comes to hold it.
        var derived = Manager(engine).GetUIScreen<ResultScreen>()!;
        Assert.Equal(1, derived.Subscribed);
        Assert.Same(derived, RootOf(engine).itemsToInject[0]);
        // Both screens are in the list, but only the derived one has an entry by type; a plain
        // UIScreen gets none.
        Assert.Equal(2, Manager(engine).uiScreens.Count);
        Assert.Single(Manager(engine).uiScreensByType);

        RootOf(engine).ChangeGameState(GameStateID.Result);
        Assert.Same(derived, RootOf(engine).GetSystem<ScreenUser>()!.Screen);
        // Systems initialise before the enter event opens the state's screens.
        Assert.False(RootOf(engine).GetSystem<ScreenUser>()!.ScreenOpenAtInit);
        Assert.True(IsOpen(engine, "Result screen"));

        Manager(engine).CloseScreen(typeof(ResultScreen));
        Assert.False(IsOpen(engine, "Result screen"));
        Manager(engine).OpenScreen(typeof(ResultScreen));
        Assert.True(IsOpen(engine, "Result screen"));
        // Plain UIScreen has no entry by type, so this asks for an unregistered screen. The step
        // passes if the call returns without throwing.
        Manager(engine).OpenScreen(typeof(UIScreen));
    }

    [Fact]
    public void TheElementListsApplyWhateverTheirSwitchesSay()
    {
        using var engine = UiScene((s, ui) =>
        {
            var screen = AddScreen<UIScreen>(s, ui, "S", false);
            screen.hideElementsOnOpen = false;
            screen.showElementsOnHide = false;
            screen.elementsToHideOnOpen = [s.Create("hide 1"), s.Create("hide 2")];
            var shown = s.Create("show");
            shown.SetActive(false);
            screen.elementsToShowOnHide = [shown];
        }, GameStateID.Game);
        engine.Step();
        var screen = engine.Scene.FindObjectOfType<UIScreen>()!;
        // The element was created inactive and is active after the first step, so the show list
        // has already been applied once, with its switch off.
        Assert.True(screen.elementsToShowOnHide[0].ActiveSelf);

        // Reset to inactive so that the last check proves Close showed it again. The check in
        // between proves Open leaves this list alone.
        screen.elementsToShowOnHide[0].SetActive(false);
        screen.Open();
        Assert.All(screen.elementsToHideOnOpen, go => Assert.False(go.ActiveSelf));
        Assert.False(screen.elementsToShowOnHide[0].ActiveSelf);
        screen.Close();
        Assert.True(screen.elementsToShowOnHide[0].ActiveSelf);
    }

    [Fact]
    public void AScreenInactiveAtStart_IsNeverOpenedOrClosedByState()
    {
        using var engine = UiScene((s, ui) =>
        {
            var screen = AddScreen<UIScreen>(s, ui, "Asleep", true, GameStateID.Result);
            screen.GameObject.SetActive(false);
        }, GameStateID.Game);
        engine.Step();
        // The ordinary search skips inactive objects, so the flag is needed to reach this screen.
        // Its content child has its own active flag, which can be set and read while the parent is
        // asleep.
        var asleep = engine.Scene.FindObjectOfType<UIScreen>(includeInactive: true)!;
        var content = asleep.GameObject.Transform.GetChild(0).GameObject;
        Assert.Empty(Manager(engine).uiScreens);

        // Entering a state it opens with does not open it...
        content.SetActive(false);
        RootOf(engine).ChangeGameState(GameStateID.Result);
        Assert.False(content.ActiveSelf, "a screen asleep at start was opened by its state");

        // ...and leaving a state does not close it.
        content.SetActive(true);
        RootOf(engine).ChangeGameState(GameStateID.Game);
        Assert.True(content.ActiveSelf, "a screen asleep at start was closed when a state was left");
    }

    [Fact]
    public void AGameScreen_IsOnlyOpenedByWhoeverHoldsIt()
    {
        using var engine = UiScene((s, ui) =>
        {
            var go = s.Create("Light", ui);
            s.Create("content", go.Transform);
            var light = go.AddComponent<GameUIScreen>();
            light.shouldOpenWithState = true;
            light.statesToOpenWith = [GameStateID.Result];
        }, GameStateID.Game);
        engine.Step();
        var light = engine.Scene.FindObjectOfType<GameUIScreen>()!;
        RootOf(engine).ChangeGameState(GameStateID.Result);
        Assert.True(light.screen!.ActiveSelf);
        light.Close();
        Assert.False(light.screen.ActiveSelf);
        // Called directly on the screen after an explicit Close, with a state from its list, so
        // the reopening comes from this call and not from a state change.
        light.TryOpenWithState(GameStateID.Result);
        Assert.True(light.screen.ActiveSelf);
    }

    [Fact]
    public void TwoScreensOfOneDerivedClass_RegisterTheFirstAndSaySo()
    {
        // Declared before the engine, so it already listens while the scene loads and is disposed
        // after the engine.
        using var capture = new LogCapture();
        using var engine = UiScene((s, ui) =>
        {
            AddScreen<ResultScreen>(s, ui, "R1", true, GameStateID.Result);
            AddScreen<ResultScreen>(s, ui, "R2", true, GameStateID.Result);
        }, GameStateID.Game);
        engine.Step();
        // The first screen keeps the entry for the type and the second is named in an error. The
        // duplicate does not stop the launch: the root still reports that it started.
        Assert.Equal("R1", Manager(engine).GetUIScreen<ResultScreen>()!.Name);
        Assert.Contains(capture.Errors, e => e.Contains("R2"));
        Assert.True(RootOf(engine).Started);
    }
}
