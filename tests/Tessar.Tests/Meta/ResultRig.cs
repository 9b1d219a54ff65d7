using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Storage;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Meta;

/// <summary>A headless scene with the root object, a Game and a Result state (the result system under it), the UI
/// canvas with the result screen and the session tally; the finger is a virtual pointer. Started and settled.</summary>
public sealed class ResultRig : IDisposable
{
    public readonly Engine Engine;
    public readonly VirtualPointer Pointer = new();
    public readonly RunTally Tally = new();

    /// <param name="resultSystems">systems of the Result state, in order (the result system by default)</param>
    public ResultRig(Type[]? resultSystems = null, Action<Scene>? extra = null, float maxHealth = 100f)
    {
        Engine = TestScene.Load(s =>
        {
            TestScene.AddRoot(s, GameStateID.Game);
            var canvas = UiFactory.CreateCanvas(s, "UI");
            canvas.GameObject.AddComponent<UIManager>();
            ResultScreenBuilder.Build(canvas);
            TestScene.AddState(s, GameStateID.Game);
            TestScene.AddState(s, GameStateID.Result, resultSystems ?? [typeof(FinishPanelSystem)]);
            s.Create("RunTally").AddComponent<RunTallyWatcher>().Tally = Tally;
            extra?.Invoke(s);
        });
        Engine.Input.Source = Pointer;
        Engine.Step(2);
        Player.carUpgrades.Add(new CarUpgrade { maxHealth = maxHealth });
    }

    public Bootstrap Root => TestScene.RootOf(Engine);
    public GameData Game => Root.GameData!;
    public PlayerData Player => Root.PlayerData!;
    public FinishPanelSystem System => Root.GetSystem<FinishPanelSystem>()!;
    public ResaultScreen Screen => Engine.Scene.FindObjectOfType<ResaultScreen>(includeInactive: true)!;
    public Button Claim => Screen.claim!;

    /// <summary>Ends the run as the car or the enemies would: the outcome, the figures, then the switch.</summary>
    public void EndRun(bool victory, float distance = 400f, float earned = 120f, float health = 60f, bool boss = false, int kills = 7)
    {
        Game.IsVictory = victory;
        Game.distance = distance;
        Game.moneyEarned = earned;
        Game.Health = health;
        Game.bossLevel = boss;
        Game.zombiesKilled = kills;
        Root.ChangeGameState(GameStateID.Result);
    }

    /// <summary>Steps frames for this many seconds of real time.</summary>
    public void Wait(float seconds) => Engine.Step((int)MathF.Round(seconds / TestScene.Dt));

    /// <summary>The record as it stands in the key-value store.</summary>
    public PlayerData Stored()
    {
        Assert.Equal(LoadResult.Loaded, SaveExtension.TryLoad<PlayerData>(Engine.Store, PlayerDataInstaller.saveKey, out var stored, out _));
        return stored!;
    }

    public static Vector2 ScreenCentreOf(Button button) => Tessar.App.AutoplayBot.ScreenCentreOf(button);

    /// <summary>A finger tap at a screen point: down on one frame, up on the next.</summary>
    public void Tap(Vector2 at)
    {
        Pointer.Press(at);
        Engine.Step();
        Pointer.Release();
        Engine.Step();
    }

    public void Dispose() => Engine.Dispose();
}
