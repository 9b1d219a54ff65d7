using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The game's UI, laid out on the 1080x1920 reference canvas: the base's money plate, the run's HUD (level
/// bar, speed dial, crosshair), the floating joystick, a layer for floating numbers and the result screen.</summary>
public static class GameUi
{
    /// <summary>Canvas units the drive's top band takes (the gear, the level bar, the money): the crosshair stays
    /// below it. The health bars, the speed dial and the super weapon's badge sit in the screen's lowest third, which
    /// the crosshair never enters.</summary>
    public const float TopBand = 150f;
    /// <summary>Where the top band's row centres hang below the top edge.</summary>
    public const float TopBandRowY = 76f;
    public const string AimAreaName = "Aim Area";

    static readonly Color Plate = new(0.09f, 0.1f, 0.13f, 0.8f);
    static readonly Color Gold = new(1f, 0.8f, 0.2f);
    static readonly Color BarBack = new(0.09f, 0.1f, 0.13f, 0.72f);
    static readonly Color BarFill = new(0.98f, 0.62f, 0.14f);

    public sealed record Parts(Canvas Canvas, Text MoneyText, RectTransform JoystickBackground, RectTransform JoystickHandle,
        RectTransform AimArea, RectTransform Crosshair, HealthBarScreen HealthBar, BossHealthScreen BossHealth,
        Transform Effects, ResaultScreen Result, GameObject TapHint, Text RunMoneyText, CoinFlight RunCoins,
        Text ResultMoneyText, CoinFlight ResultCoins, CarUpgradeScreen CarUpgrade, GameObject SuperBadge, Image SuperFill, HitFlash HitFlash, Material UIGray);

    public static Parts Build(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "UI");
        canvas.GameObject.AddComponent<UIManager>();
        var c = canvas.Transform;

        var (money, carUpgrade) = BuildShopScreen(scene, c);
        // Floating damage numbers go under the drive's HUD: a number rising over the health bars must not hide them.
        var effects = UiFactory.CreateStretched(c, "Effects");
        var (drive, aim, crosshair, health) = BuildGameScreen(scene, c);
        var hitFlash = HitFlash.Build(drive.Transform);
        // Under the drive's bars and dial: a hit tints the screen's edges, never the figures.
        hitFlash.Transform.SetAsFirstSibling();
        // The first run's hint belongs to the drive: it goes with the drive's screen, whatever state it was left in.
        var hint = TapToStartHintBuilder.Build(drive.Transform);
        var boss = BossHealthScreenBuilder.Build(c);
        var (background, handle) = BuildJoystick(c);
        // The grey of buttons that cannot be pressed yet; the loading pass gives each button image its own copy.
        var gray = new Material("UI Gray", new Color(0.5f, 0.5f, 0.53f));
        var result = ResultScreenBuilder.Build(c, gray);
        // The debug panel; the loading pass hides it unless the configuration allows cheats.
        CheatPanelBuilder.Build(c);

        // Money plates where coins land: a small one in the run's top corner, the garage's one over the result.
        var runMoney = SmallMoneyPlate(drive.Transform);
        var runCoins = CoinLayer(drive.Transform, runMoney);
        var (superBadge, superFill) = SuperWeaponBadge(drive.Transform);
        // The result's money in the top left corner: the coins fly there from the money row's coin, clear of its figure.
        var resultMoney = MoneyPlate(result.Transform, left: true);
        var resultCoins = CoinLayer(result.Transform, resultMoney);
        // Last, so the gear and its panel sit over the HUD.
        var settings = SettingsUiBuilder.Build(c);
        // Over everything, the gear's panel too.
        PauseMenuBuilder.Build(c, settings);
        return new Parts(canvas, money, background, handle, aim, crosshair, health, boss, effects.Transform, result, hint,
            runMoney, runCoins, resultMoney, resultCoins, carUpgrade, superBadge, superFill, hitFlash, gray);
    }

    /// <summary>The garage's screen: the price tags over the zones (under everything else), the money plate and the
    /// install's statistics panel.</summary>
    static (Text Money, CarUpgradeScreen CarUpgrade) BuildShopScreen(Scene scene, Transform canvas)
    {
        var panel = UIScreen.CreateStateScreen(canvas, "Shop Screen", GameStateID.Shop);
        UiFactory.CreateStretched(panel.Transform, "World Labels").GameObject.AddComponent<WorldLabelLayer>();
        var money = MoneyPlate(panel.Transform);
        return (money, CarUpgradeScreenBuilder.Build(panel.Transform));
    }

    /// <summary>The player's money in the top right corner, across the top band from the gear: the middle of the
    /// garage's view (its wall signs, the zones) stays clear.</summary>
    static Text MoneyPlate(Transform parent, bool left = false)
    {
        var plate = UiFactory.CreateImage(parent, "Money Plate", Plate, new Vector2(left ? 22 : -22, -TopBandRowY + 50), new Vector2(340, 100),
            Sprite.RoundedRect(38), anchor: new Vector2(left ? 0f : 1f, 1f));
        UiFactory.CreateImage(plate.Transform, "Coin", Gold, new Vector2(50, 0), new Vector2(64, 64), Sprite.Circle(),
            anchor: new Vector2(0f, 0.5f));
        var money = UiFactory.CreateText(plate.Transform, "Money", "0", 60, Color.White, new Vector2(-24, 0),
            new Vector2(240, 92), TextAlign.MiddleRight, anchor: new Vector2(1f, 0.5f));
        return money;
    }

    /// <summary>The run's money in the top right corner, beside the level bar and clear of the boss's health bar: a
    /// coin and the figure.</summary>
    static Text SmallMoneyPlate(Transform parent)
    {
        // Wide enough for a seven-figure sum right of the coin, and still clear of the level bar's end.
        var plate = UiFactory.CreateImage(parent, "Money Plate", Plate, new Vector2(-22, -TopBandRowY + 42), new Vector2(250, 84),
            Sprite.RoundedRect(30), anchor: new Vector2(1f, 1f));
        UiFactory.CreateImage(plate.Transform, "Coin", Gold, new Vector2(40, 0), new Vector2(54, 54), Sprite.Circle(),
            anchor: new Vector2(0f, 0.5f));
        return UiFactory.CreateText(plate.Transform, "Money", "0", 46, Color.White, new Vector2(-16, 0),
            new Vector2(170, 80), TextAlign.MiddleRight, anchor: new Vector2(1f, 0.5f));
    }

    /// <summary>The super weapon's badge, low on the screen over the health bars and right of the speed dial, out of
    /// the aiming area: a violet pill with a caption and a gold bar that drains with the time left. Hidden until a
    /// super cannon is mounted.</summary>
    static (GameObject Badge, Image Fill) SuperWeaponBadge(Transform parent)
    {
        var violet = new Color(0.42f, 0.2f, 0.72f, 0.92f);
        var badge = UiFactory.CreateImage(parent, "Super Weapon", violet, new Vector2(HealthBarBuilder.Position.X, 330), new Vector2(460, 96),
            Sprite.RoundedRect(40), anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0.5f));
        badge.RaycastTarget = false;
        var caption = UiFactory.CreateText(badge.Transform, "Caption", "SUPER WEAPON", 42, Color.White, new Vector2(0, 14),
            new Vector2(440, 50));
        caption.OutlineWidth = 3f;
        var back = UiFactory.CreateImage(badge.Transform, "Back", new Color(0.1f, 0.05f, 0.18f, 0.9f), new Vector2(0, -26),
            new Vector2(380, 18), Sprite.RoundedRect(9));
        back.RaycastTarget = false;
        var fill = UiFactory.CreateImage(badge.Transform, "Time", Gold, new Vector2(0, -26), new Vector2(380, 18), Sprite.RoundedRect(9));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        badge.GameObject.SetActive(false);
        return (badge.GameObject, fill);
    }

    /// <summary>A layer over the screen for coins flying into the plate that holds <paramref name="label"/>; they
    /// land on the plate's coin.</summary>
    static CoinFlight CoinLayer(Transform screen, Text label)
    {
        var layer = UiFactory.CreateStretched(screen, "Coins");
        var flight = layer.GameObject.AddComponent<CoinFlight>();
        var plate = label.Transform.Parent!;
        flight.Target = plate.Find("Coin")?.GameObject.GetComponent<RectTransform>() ?? plate.GameObject.GetComponent<RectTransform>();
        return flight;
    }

    static (RectTransform Panel, RectTransform AimArea, RectTransform Crosshair, HealthBarScreen Health) BuildGameScreen(Scene scene, Transform canvas)
    {
        var panel = UIScreen.CreateStateScreen(canvas, "Game Screen", GameStateID.Game);

        // Level progress: a bar whose indicator slides from -200 to +200, the level number beside it, in the top band.
        var bar = scene.Create("Level Bar", panel.Transform);
        var barRect = bar.AddComponent<RectTransform>();
        barRect.SetAnchor(new Vector2(0.5f, 1f));
        barRect.SizeDelta = new Vector2(540, 92);
        barRect.AnchoredPosition = new Vector2(-10, -TopBandRowY);
        var distance = bar.AddComponent<LevelDistanceScreen>();
        UiFactory.CreateImage(bar.Transform, "Back", BarBack, new Vector2(40, 0), new Vector2(430, 34), Sprite.RoundedRect(17));
        var fill = UiFactory.CreateImage(bar.Transform, "Fill", BarFill, new Vector2(40, 0), new Vector2(420, 24), Sprite.RoundedRect(12));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        distance.LevelDistanceBar = fill;
        var track = UiFactory.CreateRect(bar.Transform, "Track", new Vector2(40, 0), new Vector2(0, 0));
        var indicator = UiFactory.CreateImage(track.Transform, "Indicator", Color.White, new Vector2(-200, 0), new Vector2(46, 46), Sprite.Circle());
        distance.LevelDistanceIndicator = indicator.GetComponent<RectTransform>();
        var badge = UiFactory.CreateImage(bar.Transform, "Level Badge", Plate, new Vector2(46, 0), new Vector2(88, 88), Sprite.Circle(),
            anchor: new Vector2(0f, 0.5f));
        distance.LevelNumberText = UiFactory.CreateText(badge.Transform, "Level", "1", 50, Color.White, Vector2.Zero, new Vector2(88, 88));

        // Speed dial, bottom left: the needle sweeps 109 degrees clockwise to top speed.
        var dial = UiFactory.CreateImage(panel.Transform, "Speedometer", Plate, new Vector2(130, 130), new Vector2(200, 200),
            Sprite.Circle(), anchor: Vector2.Zero, pivot: new Vector2(0.5f, 0.5f));
        var speed = dial.GameObject.AddComponent<SpeedometrComponent>();
        var needle = UiFactory.CreateRect(dial.Transform, "Needle", new Vector2(0, 0), new Vector2(12, 78), pivot: new Vector2(0.5f, 0f));
        needle.GameObject.AddComponent<Image>().Color = BarFill;
        needle.Rotation = 54.5f;
        var needleHolder = UiFactory.CreateRect(dial.Transform, "Needle Pivot", Vector2.Zero, Vector2.Zero);
        needle.Transform.SetParent(needleHolder.Transform, false);
        needleHolder.Rotation = 0f;
        speed.Arrow = needleHolder;
        speed.speedText = UiFactory.CreateText(dial.Transform, "Speed", "0", 54, Color.White, new Vector2(0, -42), new Vector2(180, 64));

        // The crosshair moves like a touchpad cursor over the aiming area: the whole screen below the top band.
        var aim = UiFactory.CreateStretched(panel.Transform, AimAreaName);
        aim.OffsetMax = new Vector2(0f, -TopBand);
        var crosshair = UiFactory.CreateImage(aim.Transform, "Crosshair", new Color(1f, 0.25f, 0.2f, 0.95f), new Vector2(540, 880),
            new Vector2(120, 120), Sprite.Ring(0.2f), anchor: Vector2.Zero, pivot: new Vector2(0.5f, 0.5f));
        crosshair.RaycastTarget = false;
        UiFactory.CreateImage(crosshair.Transform, "Dot", new Color(1f, 0.25f, 0.2f, 0.95f), Vector2.Zero, new Vector2(18, 18), Sprite.Circle())
            .RaycastTarget = false;
        var health = HealthBarBuilder.Build(panel.Transform);
        return (panel, aim, crosshair.GetComponent<RectTransform>()!, health);
    }

    static (RectTransform Background, RectTransform Handle) BuildJoystick(Transform canvas)
    {
        var background = UiFactory.CreateImage(canvas, "Joystick", new Color(1f, 1f, 1f, 0.22f), Vector2.Zero, new Vector2(240, 240),
            Sprite.Circle(), anchor: Vector2.Zero, pivot: new Vector2(0.5f, 0.5f));
        var handle = UiFactory.CreateImage(canvas, "Joystick Handle", new Color(1f, 1f, 1f, 0.75f), Vector2.Zero, new Vector2(110, 110),
            Sprite.Circle());
        background.RaycastTarget = false;
        handle.RaycastTarget = false;
        return (background.GetComponent<RectTransform>()!, handle.GetComponent<RectTransform>()!);
    }
}
