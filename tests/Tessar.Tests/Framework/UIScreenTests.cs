using Tessar.Platform;
using static Tessar.Tests.Framework.TestScene;

namespace Tessar.Tests.Framework;

public class UIScreenTests
{
    public sealed class ResultScreen : UIScreen
    {
        public int Subscribed;
        public override void Subscribe() => Subscribed++;
    }

    public sealed class ScreenUser : GameSystemWithScreen<ResultScreen>
    {
        public static bool ScreenOpenAtInit;
        public ResultScreen Screen => screen;
        public override void OnInit() => ScreenOpenAtInit = screen.screen!.ActiveSelf;
    }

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

        Root.ChangeGameState(GameStateID.Result);
        Assert.True(IsOpen(engine, "Listed"));

        engine.Scene.Find("Never")!.GetComponent<UIScreen>()!.Open();
        Root.ChangeGameState(GameStateID.Game);
        Assert.False(IsOpen(engine, "Listed"));
        Assert.False(IsOpen(engine, "Never"));
    }

    [Fact]
    public void TheFirstLaunchStatesScreensOpen_BecauseTheManagerStartsBeforeTheRoot()
    {
        ScreenUser.ScreenOpenAtInit = true;
        using var engine = UiScene((s, ui) =>
        {
            AddScreen<UIScreen>(s, ui, "Shop screen", true, GameStateID.Shop);
            AddScreen<ResultScreen>(s, ui, "Result screen", true, GameStateID.Result);
        }, GameStateID.Shop);
        engine.Step();
        Assert.True(IsOpen(engine, "Shop screen"));
        Assert.False(IsOpen(engine, "Result screen"));

        var derived = UIManager.GetUIScreen<ResultScreen>()!;
        Assert.Equal(1, derived.Subscribed);
        Assert.Same(derived, Root.itemsToInject[0]);
        Assert.Equal(2, UIManager.uiScreens.Count);
        Assert.Single(UIManager.uiScreensByType);

        Root.ChangeGameState(GameStateID.Result);
        Assert.Same(derived, Root.GetSystem<ScreenUser>()!.Screen);
        // Systems initialise before the enter event opens the state's screens.
        Assert.False(ScreenUser.ScreenOpenAtInit);
        Assert.True(IsOpen(engine, "Result screen"));

        UIManager.CloseScreen(typeof(ResultScreen));
        Assert.False(IsOpen(engine, "Result screen"));
        UIManager.OpenScreen(typeof(ResultScreen));
        Assert.True(IsOpen(engine, "Result screen"));
        UIManager.OpenScreen(typeof(UIScreen));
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
        Assert.True(screen.elementsToShowOnHide[0].ActiveSelf);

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
        var asleep = engine.Scene.FindObjectOfType<UIScreen>(includeInactive: true)!;
        Assert.Empty(UIManager.uiScreens);
        Root.ChangeGameState(GameStateID.Result);
        Assert.True(asleep.GameObject.Transform.GetChild(0).GameObject.ActiveSelf);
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
        Root.ChangeGameState(GameStateID.Result);
        Assert.True(light.screen!.ActiveSelf);
        light.Close();
        Assert.False(light.screen.ActiveSelf);
        light.TryOpenWithState(GameStateID.Result);
        Assert.True(light.screen.ActiveSelf);
    }

    [Fact]
    public void TwoScreensOfOneDerivedClass_RegisterTheFirstAndSaySo()
    {
        using var capture = new LogCapture();
        using var engine = UiScene((s, ui) =>
        {
            AddScreen<ResultScreen>(s, ui, "R1", true, GameStateID.Result);
            AddScreen<ResultScreen>(s, ui, "R2", true, GameStateID.Result);
        }, GameStateID.Game);
        engine.Step();
        Assert.Equal("R1", UIManager.GetUIScreen<ResultScreen>()!.Name);
        Assert.Contains(capture.Errors, e => e.Contains("R2"));
        Assert.True(Root.Started);
    }
}
