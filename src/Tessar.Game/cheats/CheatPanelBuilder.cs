using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The debug panel's buttons, found by the cheat system when the scene is put together.</summary>
public sealed class CheatPanel : Component
{
    public Button? Switcher;
    public List<Transform> Items = new();
    public Text? SpeedText;
    public Text? AdsText;
    public Text? FireRateText;
    /// <summary>Each button and the operation it is wired to, by name.</summary>
    public List<(Button Button, string Operation)> Wiring = new();
}

/// <summary>Builds the debug panel: a narrow column down the left edge of the garage and the drive, under a "CHEATS"
/// switch that folds it away. Dark plates with white labels, the money button green, the reset button red; the four
/// super weapons in a two-by-two block with their keys on them.</summary>
public static class CheatPanelBuilder
{
    const float Width = 270f;
    const float Height = 64f;
    const float Gap = 10f;
    const float Left = 24f;
    const float Top = -340f;

    static readonly Color Plate = new(0.09f, 0.1f, 0.13f, 0.78f);
    static readonly Color Green = new(0.14f, 0.55f, 0.26f, 0.9f);
    static readonly Color Red = new(0.62f, 0.12f, 0.1f, 0.9f);
    static readonly Color Violet = new(0.38f, 0.2f, 0.62f, 0.88f);
    static readonly Color SwitchPlate = new(0.09f, 0.1f, 0.13f, 0.35f);

    /// <summary>The panel under <paramref name="canvas"/>, open in the garage and on the road.</summary>
    public static CheatPanel Build(Transform canvas)
    {
        var panelRect = UIScreen.CreateStateScreen(canvas, "Cheat Screen", GameStateID.Game);
        var screen = panelRect.Transform.Parent!.GameObject.GetComponent<UIScreen>()!;
        screen.statesToOpenWith = [GameStateID.Game, GameStateID.Shop];
        screen.statesMap = new HashSet<GameStateID>(screen.statesToOpenWith);
        var p = panelRect.Transform;
        var panel = p.GameObject.AddComponent<CheatPanel>();

        float y = Top;
        var switcher = UiFactory.CreateButton(p, "Cheats Switcher", "CHEATS", SwitchPlate, new Vector2(Left, y), new Vector2(Width, Height),
            anchor: new Vector2(0f, 1f), fontSize: 34f, labelColor: Cheats.SwitcherOn);
        panel.Switcher = switcher;
        y -= Height + Gap;

        Row(panel, p, "Money", "+10000 $", Green, ref y, nameof(Cheats.Money));
        var speed = Row(panel, p, "Speed", "", Plate, ref y, nameof(Cheats.GameSpeed));
        Caption(speed, "SPEED", TextAlign.MiddleLeft);
        panel.SpeedText = Caption(speed, "x1", TextAlign.MiddleRight);
        Row(panel, p, "Heal", "HEAL", Plate, ref y, nameof(Cheats.Heal));
        Row(panel, p, "Brake", "BRAKE  [space]", Plate, ref y, nameof(Cheats.Brake));
        panel.FireRateText = Label(Row(panel, p, "SlowMo FireRate", "SlowMo FireRate ON", Plate, ref y, nameof(Cheats.SlowMoFireRate), 26f));
        panel.AdsText = Label(Row(panel, p, "Ads", "ADS ON", Plate, ref y, nameof(Cheats.NoAds)));
        Row(panel, p, "Player Effect", "FX ON PLAYER", Plate, ref y, nameof(Cheats.OnPlayerEffect));

        // The super weapons, two by two, each with its key.
        string[] names = ["MINI 7", "SCAT 8", "RKT 9", "RAIL 0"];
        float half = (Width - Gap) / 2f;
        for (int i = 0; i < names.Length; i++)
        {
            var at = new Vector2(Left + (i % 2) * (half + Gap), y - (i / 2) * (Height + Gap));
            var b = UiFactory.CreateButton(p, "Super " + i, names[i], Violet, at, new Vector2(half, Height),
                anchor: new Vector2(0f, 1f), fontSize: 26f);
            panel.Items.Add(b.Transform);
            panel.Wiring.Add((b, nameof(Cheats.SuperWeapon) + i));
        }
        y -= 2 * (Height + Gap);

        Row(panel, p, "Restart", "RESTART", Plate, ref y, nameof(Cheats.Restart));
        Row(panel, p, "Reset Save", "RESET SAVE", Red, ref y, nameof(Cheats.ResetGame));
        return panel;
    }

    /// <summary>Adds the cheat system under <paramref name="parent"/> (outside every state: its keys work in all of
    /// them) and wires the panel under <paramref name="canvas"/> to it.</summary>
    public static Cheats AddSystem(Scene scene, Transform parent, Canvas canvas)
    {
        var cheats = scene.Create(nameof(Cheats), parent).AddComponent<Cheats>();
        var panel = canvas.GameObject.GetComponentInChildren<CheatPanel>(includeInactive: true);
        if (panel is null)
        {
            Log.Error("The UI has no cheat panel; the cheat keys have nothing to show.");
            return cheats;
        }
        Wire(cheats, panel);
        return cheats;
    }

    /// <summary>Points the cheat system at the panel's parts and every button at its operation.</summary>
    public static void Wire(Cheats cheats, CheatPanel panel)
    {
        cheats.CheatsSwitcherButton = panel.Switcher;
        cheats.CheatsTransfroms.AddRange(panel.Items);
        cheats.GameFastSpeedText = panel.SpeedText;
        cheats.NoAdsButtonText = panel.AdsText;
        cheats.FireRateText = panel.FireRateText;
        for (int i = 0; i < panel.Wiring.Count; i++)
        {
            var (button, operation) = panel.Wiring[i];
            var action = OperationOf(cheats, operation);
            if (action is null) Log.Error($"The cheat button '{button.Name}' names no operation '{operation}'.");
            else button.OnClick.AddListener(action);
        }
    }

    static Action? OperationOf(Cheats c, string operation) => operation switch
    {
        nameof(Cheats.Money) => c.Money,
        nameof(Cheats.GameSpeed) => c.GameSpeed,
        nameof(Cheats.Heal) => c.Heal,
        nameof(Cheats.Brake) => c.Brake,
        nameof(Cheats.SlowMoFireRate) => c.SlowMoFireRate,
        nameof(Cheats.NoAds) => c.NoAds,
        nameof(Cheats.OnPlayerEffect) => c.OnPlayerEffect,
        nameof(Cheats.OnObjectEffect) => c.OnObjectEffect,
        nameof(Cheats.Restart) => c.Restart,
        nameof(Cheats.ResetGame) => c.ResetGame,
        nameof(Cheats.SuperWeapon) + "0" => () => c.SuperWeapon(0),
        nameof(Cheats.SuperWeapon) + "1" => () => c.SuperWeapon(1),
        nameof(Cheats.SuperWeapon) + "2" => () => c.SuperWeapon(2),
        nameof(Cheats.SuperWeapon) + "3" => () => c.SuperWeapon(3),
        _ => null,
    };

    static Button Row(CheatPanel panel, Transform parent, string name, string label, Color color, ref float y, string operation,
        float fontSize = 30f)
    {
        var b = UiFactory.CreateButton(parent, name, label, color, new Vector2(Left, y), new Vector2(Width, Height),
            anchor: new Vector2(0f, 1f), fontSize: fontSize);
        panel.Items.Add(b.Transform);
        panel.Wiring.Add((b, operation));
        y -= Height + Gap;
        return b;
    }

    static Text Label(Button b) => b.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;

    static Text Caption(Button b, string value, TextAlign align)
    {
        var rt = UiFactory.CreateStretched(b.Transform, value == "x1" ? "Value" : "Caption", 16f);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 30f;
        text.Color = Color.White;
        text.Alignment = align;
        text.Outline = true;
        text.OutlineWidth = 2f;
        return text;
    }
}
