using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>The models of the upgrade shop: each stand shows the next level of its kind for the current car, a sold
/// out kind's zone disappears with an empty stand, and a bought item moves from its stand into the character's
/// hands.</summary>
public class ShopModelsSystem : GameSystem
{
    /// <summary>The display stand of each kind.</summary>
    public Dictionary<upgradeType, Transform> ShopPoints = new();

    readonly Action setModels;
    readonly Action<bool> setItemToHands;

    public ShopModelsSystem()
    {
        setModels = SetModels;
        setItemToHands = SetItemToHands;
    }

    public override void OnInit()
    {
        if (!player.FirstLaunched) return;
        var b = game.Base;
        if (b is null || b.IsDestroyed)
        {
            Log.Error("The shop's stands need the base; no models are shown.");
            return;
        }
        Point(upgradeType.weapon, b.ShopWeaponPoint);
        Point(upgradeType.bumper, b.ShopBamperPoint);
        Point(upgradeType.wheels, b.ShopWheelPoint);
        Point(upgradeType.armor, b.ShopArmorPoint);
        Signals.Get<SignalSetShopModels>().AddListener(setModels);
        Signals.Get<SignalCarsRespawned>().AddListener(setModels);
        Signals.Get<SignalItemToHand>().AddListener(setItemToHands);
        SetModels();
    }

    void Point(upgradeType type, Transform? stand)
    {
        if (stand is null) Log.Error($"The base has no stand for {type} upgrades.");
        else ShopPoints[type] = stand;
    }

    /// <summary>Shows every kind's next model on its stand, for the current car.</summary>
    public void SetModels()
    {
        var b = game.Base;
        var cars = player.carUpgrades;
        int c = player.currentCar;
        if (b is null || b.IsDestroyed || cars is null || c < 0 || c >= cars.Count) return;
        var u = cars[c];
        SpawnObj(u.armorLevel, b.ArmorZone, upgradeType.armor);
        SpawnObj(u.weaponLevel, b.WeaponZone, upgradeType.weapon);
        SpawnObj(u.bumperLevel, b.BumperZone, upgradeType.bumper);
        SpawnObj(u.WheelsLevel, b.WheelsZone, upgradeType.wheels);
    }

    /// <summary>Replaces the stand's model with the one of level <paramref name="level"/> + 1; a kind at the top
    /// level has its zone hidden and its stand left empty.</summary>
    public void SpawnObj(int level, Transform? zone, upgradeType type)
    {
        ShopPoints.TryGetValue(type, out var stand);
        if (stand is not null && stand.ChildCount > 0) Discard(stand.GetChild(0).GameObject);
        bool forSale = level < BuySystem.MaxLevel;
        zone?.GameObject.SetActive(forSale);
        if (!forSale || stand is null) return;
        var model = Model(level + 1, type);
        if (model is null) return;
        var go = Scene.Instantiate(model, stand);
        go.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        go.Transform.LocalScale = Vector3.One;
    }

    /// <summary>The stand model of <paramref name="type"/> at <paramref name="level"/>, or null (with an error line)
    /// when the models table has no such row or the row no such model.</summary>
    public Template? Model(int level, upgradeType type)
    {
        var rows = config.upgradeModels;
        if (level < 0 || level >= rows.Count || rows[level] is not { } row)
        {
            Log.Error($"The upgrade models have no row {level}; the {type} stand stays empty.");
            return null;
        }
        var model = type switch
        {
            upgradeType.weapon => row.ShopWeapon,
            upgradeType.wheels => row.ShopWheel,
            upgradeType.bumper => row.ShopBamper,
            upgradeType.armor => row.ShopArmor,
            _ => null,
        };
        if (model is null) Log.Error($"Upgrade row {level} has no {type} stand model; the stand stays empty.");
        return model;
    }

    /// <summary>Moves the bought item from its stand into the hands (true), or empties the hands (false). An empty
    /// stand (its model missing) still puts the item in hand, made fresh from the models table.</summary>
    public void SetItemToHands(bool itemInHands)
    {
        var hands = game.Player?.ItemPoint;
        if (hands is null || hands.GameObject.IsDestroyed) return;
        if (itemInHands)
        {
            var kind = player.playerUpgradeType;
            GameObject? item = null;
            if (ShopPoints.TryGetValue(kind, out var stand) && stand.ChildCount > 0)
            {
                item = stand.GetChild(0).GameObject;
                item.Transform.SetParent(hands, false);
            }
            else if (Model(NextLevel(kind), kind) is { } model)
            {
                item = Scene.Instantiate(model, hands);
            }
            if (item is null) return;
            float yaw = kind is upgradeType.weapon or upgradeType.armor ? 90f : 0f;
            item.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quat.Euler(0f, yaw, 0f));
            item.Transform.LocalScale = Vector3.One;
        }
        else if (hands.ChildCount > 0)
        {
            Discard(hands.GetChild(0).GameObject);
        }
    }

    int NextLevel(upgradeType kind)
    {
        var cars = player.carUpgrades;
        int c = player.currentCar;
        if (cars is null || c < 0 || c >= cars.Count) return -1;
        return BuySystem.LevelOf(cars[c], kind) + 1;
    }

    /// <summary>Takes a model off its holder at once and destroys it at frame end, so the holder's first child is
    /// already the next one.</summary>
    void Discard(GameObject go)
    {
        go.Transform.SetParent(null, true);
        go.SetActive(false);
        Scene.Destroy(go);
    }
}
