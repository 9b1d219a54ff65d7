using System.Globalization;
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The debug panel: buttons that change the records directly, and a few keys. <see cref="GameConfig.Cheats"/>
/// switches it on; with the flag off the loading pass hides every button and the panel does nothing at all.</summary>
public class Cheats : GameSystem
{
    /// <summary>What the panel gives when the money button is pressed.</summary>
    public const float MoneyGift = 10000f;
    public static readonly Color SwitcherOn = new(1f, 0.86f, 0.1f);
    public static readonly Color SwitcherFolded = new(1f, 1f, 1f, 0f);

    /// <summary>The cheat buttons and groups to hide or fold.</summary>
    public List<Transform> CheatsTransfroms = new();
    /// <summary>Kept with the scene; the speed button cycles its own values.</summary>
    public float GameFastSpeed = 2f;
    public Text? GameFastSpeedText;
    public Text? NoAdsButtonText;
    public Button? CheatsSwitcherButton;
    public Template? Effect;
    public Transform? Target;
    public bool Parent;
    public Text? FireRateText;
    /// <summary>The whole UI (the UI manager's object), shown and hidden by the minus key.</summary>
    public GameObject? Canvas;
    public bool CheatsHided;
    public bool brake;
    public LootBoxSystem? lootBoxSystem;

    /// <summary>Set up with the flag on: the keys and buttons work.</summary>
    public bool live;
    bool adsShown;

    /// <summary>Once per scene load, from the loading pass.</summary>
    public void PreStart()
    {
        var switcherLabel = SwitcherLabel();
        if (!config.Cheats)
        {
            live = false;
            if (switcherLabel is not null) switcherLabel.Color = switcherLabel.Color with { A = 0f };
            // An invisible switch must not swallow the player's touches either.
            if (CheatsSwitcherButton is { } b)
            {
                b.Interactable = false;
                if (b.TargetGraphic is { } g)
                {
                    g.RaycastTarget = false;
                    g.Color = g.Color with { A = 0f };
                }
            }
            for (int i = 0; i < CheatsTransfroms.Count; i++) CheatsTransfroms[i]?.GameObject.SetActive(false);
            return;
        }

        live = true;
        Canvas = Scene.FindObjectOfType<UIManager>(includeInactive: true)?.GameObject;
        ShowAds();
        CheatsSwitcherButton?.OnClick.AddListener(CheatsSwitcher);
        lootBoxSystem = Scene.FindObjectOfType<LootBoxSystem>(includeInactive: true);
        ShowFireRate();
    }

    /// <summary>The keys, whatever the state; each acts on the frame it goes down.</summary>
    protected override void Update()
    {
        if (!live) return;
        // The loading pass sets the first launch's flags after the panel was set up: the label catches up once.
        if (!adsShown)
        {
            adsShown = true;
            ShowAds();
        }
        var input = Engine.Input;
        if (input.KeyPressed(Key.Minus) && Canvas is { IsDestroyed: false } canvas) canvas.SetActive(!canvas.ActiveSelf);
        if (input.KeyPressed(Key.Space)) Brake();
        if (input.KeyPressed(Key.Alpha7)) SuperWeapon(0);
        if (input.KeyPressed(Key.Alpha8)) SuperWeapon(1);
        if (input.KeyPressed(Key.Alpha9)) SuperWeapon(2);
        if (input.KeyPressed(Key.Alpha0)) SuperWeapon(3);
    }

    public void Restart() => Bootstrap.In(Engine)?.GameRestart(0);

    /// <summary>Plays the configured effect where the character stands.</summary>
    public void OnPlayerEffect()
    {
        var effect = config.OnPlayerEffect;
        if (effect is null)
        {
            Log.Error("No effect selected or effect missed");
            return;
        }
        var at = game.Player is { IsDestroyed: false } p ? p.Transform.Position : Vector3.Zero;
        Scene.Instantiate(effect, at, Quaternion.Identity);
    }

    /// <summary>Plays <see cref="Effect"/> at <see cref="Target"/>, riding on it when <see cref="Parent"/> is set.</summary>
    public void OnObjectEffect()
    {
        if (Effect is null || Target is null || Target.GameObject.IsDestroyed)
        {
            Log.Error("No effect or no target");
            return;
        }
        var go = Scene.Instantiate(Effect, Parent ? Target : null);
        go.Transform.Position = Target.Position;
    }

    /// <summary>Forgets everything the device holds (progress, settings, the tutorial) and quits.</summary>
    public void ResetGame()
    {
        var store = Engine.Store;
        store.DeleteAll();
        store.Save();
        // Quitting saves the player record once more; wiping the store again after the quit keeps it a first launch.
        Engine.EndOfFrame(() =>
        {
            Engine.Quit();
            Engine.Store.DeleteAll();
            Engine.Store.Save();
        });
    }

    public void Money() => player.Money = PlayerRecordLimits.AddMoney(player.Money, MoneyGift);

    /// <summary>Cycles the time scale 1 → 2 → 0.25 → 1.</summary>
    public void GameSpeed()
    {
        var clock = Time;
        float now = clock.TimeScale;
        clock.TimeScale = now == 0.25f ? 1f : now == 1f ? 2f : 0.25f;
        if (GameFastSpeedText is not null) GameFastSpeedText.Value = "x" + clock.TimeScale.ToString("F0", CultureInfo.InvariantCulture);
    }

    public void NoAds()
    {
        player.Ads = !player.Ads;
        ShowAds();
    }

    /// <summary>Back to the current car's full health.</summary>
    public void Heal()
    {
        var cars = player.carUpgrades;
        int car = player.currentCar;
        if ((uint)car >= (uint)cars.Count || cars[car] is not { } upgrade)
        {
            Log.Error($"The current car {car} has no upgrade record; there is nothing to heal to.");
            return;
        }
        game.Health = upgrade.maxHealth;
    }

    /// <summary>Folds the panel away to its switch, or back out.</summary>
    public void CheatsSwitcher()
    {
        CheatsHided = !CheatsHided;
        var scale = CheatsHided ? Vector3.Zero : Vector3.One;
        for (int i = 0; i < CheatsTransfroms.Count; i++)
            if (CheatsTransfroms[i] is { } t) t.LocalScale = scale;
        if (SwitcherLabel() is { } label) label.Color = CheatsHided ? SwitcherFolded : SwitcherOn;
    }

    /// <summary>Holds the car still, or lets it go again.</summary>
    public void Brake()
    {
        var truck = game.Car is { IsDestroyed: false } car ? car.truck : null;
        if (truck is null)
        {
            Log.Error("There is no car to brake.");
            return;
        }
        truck.Brake = brake ? 0f : 1f;
        brake = !brake;
    }

    public void SlowMoFireRate()
    {
        config.slowMoFireRateIncrease = !config.slowMoFireRateIncrease;
        ShowFireRate();
    }

    /// <summary>Starts super weapon <paramref name="num"/> (the panel's weapon buttons and the digit keys).</summary>
    public void SuperWeapon(int num)
    {
        if (lootBoxSystem is null)
        {
            Log.Error("The scene has no loot-box system; no super weapon can be granted.");
            return;
        }
        lootBoxSystem.CheatSuperWeapon(num);
    }

    void ShowAds()
    {
        if (NoAdsButtonText is not null) NoAdsButtonText.Value = player.Ads ? "ADS ON" : "ADS OFF";
    }

    void ShowFireRate()
    {
        if (FireRateText is not null) FireRateText.Value = config.slowMoFireRateIncrease ? "SlowMo FireRate ON" : "SlowMo FireRate OFF";
    }

    Text? SwitcherLabel() => CheatsSwitcherButton?.GameObject.GetComponentInChildren<Text>(includeInactive: true);
}
