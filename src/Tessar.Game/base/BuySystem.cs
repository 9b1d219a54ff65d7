using System.Globalization;
using Tessar.Platform;

namespace Tessar;

/// <summary>The upgrade shop: its zones, prices and payments. Standing a second in an upgrade zone pays for the next
/// level of that kind and puts it in the character's hands; standing a second in the install zone starts the install,
/// and when the install ends the car's level and statistics rise. Taking the item back to its own zone (three
/// seconds) refunds it. While an item is carried the boarding zone is hidden and the install zone shown.</summary>
public class BuySystem : GameSystem
{
    /// <summary>Seconds of standing that buy an upgrade or start an install.</summary>
    public const float BuyTime = 1f;
    /// <summary>Seconds of standing in its own zone that hand a carried item back.</summary>
    public const float ReturnTime = 3f;
    /// <summary>The top level of every kind; a kind there is sold out.</summary>
    public const int MaxLevel = 5;
    /// <summary>The animator bool of the carrying pose.</summary>
    public const string ItemParameter = "Item";
    /// <summary>Shown instead of a price that cannot be charged.</summary>
    public const string NoPrice = "-";

    /// <summary>The zone the character stands in and may use.</summary>
    public FillZoneComponent? zoneTouched;
    /// <summary>Current price of each kind for the current car.</summary>
    public Dictionary<upgradeType, float> costs = new();
    /// <summary>Every active upgrade zone found at init.</summary>
    public ZoneUpgradeComponent[] zones = [];
    /// <summary>The install zone's gauge.</summary>
    public FillZoneComponent? DeviceSetZone;

    static readonly upgradeType[] Kinds = [upgradeType.weapon, upgradeType.wheels, upgradeType.bumper, upgradeType.armor];

    readonly Action<Transform> touched, unTouched;
    readonly Action setItem, recost;
    bool active;

    public BuySystem()
    {
        touched = Touched;
        unTouched = UnTouched;
        setItem = SetItem;
        recost = Costs;
    }

    /// <summary>The price of an upgrade at <paramref name="level"/>: the kind's own curve plus a share of the car's
    /// price, unrounded.</summary>
    public static float Price(float costStart, float costPerLevel, int level, float carCost, float carShare) =>
        costStart * (costPerLevel * level + 1f) + carCost * carShare;

    /// <summary>A price can be charged only if it is a finite amount of zero or more that the money covers. A price
    /// that is not a number would otherwise pass every comparison and pay nothing.</summary>
    public static bool Affordable(float money, float price) => float.IsFinite(price) && price >= 0f && money >= price;

    /// <summary>A price as its label shows it: to the nearest whole number, or a dash when it cannot be charged.</summary>
    public static string Label(float price) =>
        float.IsFinite(price) && price >= 0f ? price.ToString("F0", CultureInfo.InvariantCulture) : NoPrice;

    public override void OnInit()
    {
        if (!player.FirstLaunched) return;
        var b = game.Base;
        var toucher = game.Player?.toucher;
        if (b is null || b.IsDestroyed || toucher is null)
        {
            Log.Error("The upgrade shop needs the base and the character's trigger listener; the shop stays shut.");
            return;
        }
        active = true;
        DeviceSetZone = b.DeviceSetZone?.GameObject.GetComponent<FillZoneComponent>();
        if (DeviceSetZone is null) Log.Error("The base's install zone has no fill zone; bought upgrades cannot be installed.");
        toucher.TriggerEnterEvent += touched;
        toucher.TriggerExitEvent += unTouched;

        for (int i = 0; i < Kinds.Length; i++) costs[Kinds[i]] = 0f;
        zones = Scene.FindObjectsOfType<ZoneUpgradeComponent>().ToArray();
        Costs();

        // An item still in hand when the game was last closed is paid back (loading normally has done it already).
        float owed = player.playerUpgradeCost;
        if (float.IsFinite(owed) && owed > 0f) player.Money = PlayerRecordLimits.AddMoney(player.Money, MathF.Truncate(owed));
        player.playerUpgradeCost = 0f;

        Signals.Get<SignalDeviceSet>().AddListener(setItem);
        Signals.Get<SignalCarsRespawned>().AddListener(recost);
    }

    /// <summary>Recomputes the four prices for the current car and rewrites the labels.</summary>
    public void Costs()
    {
        var u = CurrentCar();
        CostFormula(upgradeType.weapon, u?.weaponLevel ?? 0);
        CostFormula(upgradeType.armor, u?.armorLevel ?? 0);
        CostFormula(upgradeType.bumper, u?.bumperLevel ?? 0);
        CostFormula(upgradeType.wheels, u?.WheelsLevel ?? 0);
        for (int i = 0; i < zones.Length; i++)
        {
            var zone = zones[i];
            if (zone is null || zone.IsDestroyed || zone.cost is null) continue;
            zone.cost.Value = Label(costs.TryGetValue(zone.type, out var price) ? price : float.NaN);
        }
    }

    /// <summary>Stores the price of <paramref name="type"/> at <paramref name="level"/>. A kind with no price curve,
    /// or a car with no price, cannot be sold: its price is not a number.</summary>
    public void CostFormula(upgradeType type, int level)
    {
        if (!game.DictUpgradeCosts.TryGetValue(type, out var curve) || curve is null)
        {
            Log.Error($"The configuration has no price curve for {type} upgrades; they cannot be bought.");
            costs[type] = float.NaN;
            return;
        }
        int car = player.currentCar;
        if (car < 0 || car >= config.cars.Count)
        {
            Log.Error($"The current car {car} is not in the configuration; its upgrades cannot be priced.");
            costs[type] = float.NaN;
            return;
        }
        float price = Price(curve.CostStart, curve.CostPerLevel, level, config.cars[car].cost, config.carUpgradesCostCoeff);
        if (!float.IsFinite(price) || price < 0f)
            Log.Error($"The price of {type} level {level} works out at {price}; it cannot be charged.");
        costs[type] = price;
    }

    public void Touched(Transform target)
    {
        if (!active || target is null) return;
        var tag = config.FillZoneTag;
        if (string.IsNullOrEmpty(tag) || target.GameObject.Tag != tag) return;
        var b = game.Base;
        var fill = target.GameObject.GetComponent<FillZoneComponent>();
        var zone = target.GameObject.GetComponent<ZoneUpgradeComponent>();

        // The return trip: the carried item's own zone takes it back.
        if (game.deviceInHands && zone is not null && zone.type == player.playerUpgradeType) zoneTouched = fill;
        if (b is not null && target == b.DeviceSetZone && game.deviceInHands)
        {
            zoneTouched = fill;
            return;
        }
        if (game.deviceInHands || zone is null) return;

        // A purchase; refused now if the money does not cover it, and money earned while standing here does not
        // change that until the character comes back in.
        zoneTouched = fill;
        player.playerUpgradeType = zone.type;
        if (!Affordable(player.Money, costs.TryGetValue(zone.type, out var price) ? price : float.NaN)) zoneTouched = null;
    }

    public void UnTouched(Transform target)
    {
        if (!active || target is null) return;
        if (game.Base is { } b && target == b.GoZone) return;
        zoneTouched = null;
        target.GameObject.GetComponent<FillZoneComponent>()?.Zero();
    }

    public override void OnUpdate()
    {
        if (!active) return;
        game.Player?.Anim?.SetBool(ItemParameter, game.deviceInHands);
        var zone = zoneTouched;
        if (zone is null || zone.IsDestroyed) return;

        bool install = zone == DeviceSetZone;
        float time = game.deviceInHands && !install ? ReturnTime : BuyTime;
        if (!zone.Upd(time)) return;

        if (game.deviceInHands && install)
        {
            game.deviceInHands = false;
            Signals.Get<SignalSetupDevice>().Dispatch();
        }
        else if (game.deviceInHands)
        {
            player.Money = PlayerRecordLimits.AddMoney(player.Money, MathF.Truncate(player.playerUpgradeCost));
            player.playerUpgradeCost = 0f;
            game.deviceInHands = false;
            Signals.Get<SignalSetShopModels>().Dispatch();
            Signals.Get<SignalItemToHand>().Dispatch(false);
        }
        else
        {
            BuyItem();
        }

        ShowZones();
        Bootstrap.In(Engine)?.SaveGame();
        zone.Zero();
        zoneTouched = null;
    }

    /// <summary>The install zone is there exactly while an item is carried, the boarding zone exactly while not.</summary>
    void ShowZones()
    {
        var b = game.Base;
        if (b is null) return;
        b.DeviceSetZone?.GameObject.SetActive(game.deviceInHands);
        b.GoZone?.GameObject.SetActive(!game.deviceInHands);
    }

    /// <summary>Pays for the item of the kind last stepped into and takes it in hand.</summary>
    public void BuyItem()
    {
        float price = costs.TryGetValue(player.playerUpgradeType, out var p) ? p : float.NaN;
        if (!Affordable(player.Money, price))
        {
            // Prices only change between visits to a zone, but a changed record must still never buy on credit.
            Log.Error($"The {player.playerUpgradeType} upgrade at {price} is not affordable with {player.Money}; nothing was bought.");
            return;
        }
        Signals.Get<SignalItemToHand>().Dispatch(true);
        player.playerUpgradeCost = price;
        player.Money -= MathF.Truncate(price);
        game.deviceInHands = true;
        Engine.Audio.PlayOneShot(Tessar.Platform.Audio.SoundBank.Purchase, SoundMix.Purchase);
    }

    /// <summary>Applies the installed item to the current car: its level and statistic rise, the car is rebuilt,
    /// the stands and the prices follow.</summary>
    public void SetItem()
    {
        var u = CurrentCar();
        var kind = player.playerUpgradeType;
        int level = u is null ? -1 : LevelOf(u, kind);
        if (u is null || level < 0 || level >= MaxLevel)
        {
            // Nothing can be fitted (no car record, an unknown kind or a kind already at the top): the item is paid back.
            Log.Error($"The {kind} upgrade cannot be fitted to car {player.currentCar}; its price is paid back.");
            float owed = player.playerUpgradeCost;
            if (float.IsFinite(owed) && owed > 0f) player.Money = PlayerRecordLimits.AddMoney(player.Money, MathF.Truncate(owed));
            player.playerUpgradeCost = 0f;
            Signals.Get<SignalSetShopModels>().Dispatch();
            Signals.Get<SignalItemToHand>().Dispatch(false);
            Costs();
            return;
        }

        string tag;
        switch (kind)
        {
            case upgradeType.weapon:
                u.weaponLevel++;
                u.weaponPower *= 1f + config.weaponDamagePerLevel;
                u.weaponRate *= 1f - config.weaponRatePerLevel;
                tag = "_weapon_lvl";
                break;
            case upgradeType.wheels:
                u.WheelsLevel++;
                u.maxSpeed += config.carMaxSpeedPlusPerLevel;
                tag = "_speed_lvl";
                break;
            case upgradeType.bumper:
                u.bumperLevel++;
                u.maxHealth *= 1f + config.healthPerBumperLevel;
                tag = "_bumper_lvl";
                break;
            default:
                u.armorLevel++;
                u.maxHealth *= 1f + config.healthPerArmorLevel;
                tag = "_armor_lvl";
                break;
        }
        var inv = CultureInfo.InvariantCulture;
        game.Event("upgrade_car" + (player.currentCar + 1).ToString(inv) + tag + (level + 1).ToString(inv));

        Signals.Get<SignalRespawnCar>().Dispatch();
        Signals.Get<SignalSetShopModels>().Dispatch();
        Signals.Get<SignalItemToHand>().Dispatch(false);
        player.playerUpgradeCost = 0f;
        Costs();
    }

    /// <summary>The level of <paramref name="kind"/> on a car record; −1 for a kind that does not exist.</summary>
    public static int LevelOf(CarUpgrade u, upgradeType kind) => kind switch
    {
        upgradeType.weapon => u.weaponLevel,
        upgradeType.wheels => u.WheelsLevel,
        upgradeType.bumper => u.bumperLevel,
        upgradeType.armor => u.armorLevel,
        _ => -1,
    };

    CarUpgrade? CurrentCar()
    {
        var cars = player.carUpgrades;
        int c = player.currentCar;
        return cars is not null && c >= 0 && c < cars.Count ? cars[c] : null;
    }
}
