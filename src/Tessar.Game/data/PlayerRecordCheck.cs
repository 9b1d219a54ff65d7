using System.Globalization;

namespace Tessar;

/// <summary>The sane range of every checked field of a loaded player record, in one table, and the repair of a value
/// outside it to the nearest sane one. A statistic that has no nearest sane value (not a number, zero or below)
/// gets the value a fresh record of that car starts with.</summary>
public static class PlayerRecordCheck
{
    sealed record IntField<T>(string Name, int Min, int Max, Func<T, int> Get, Action<T, int> Set);
    sealed record FloatField<T>(string Name, float Min, float Max, Func<T, float> Get, Action<T, float> Set,
        Func<GameConfig, int, float>? Fresh = null);

    static readonly IntField<PlayerData>[] RecordInts =
    [
        new(nameof(PlayerData.Level), 0, PlayerRecordLimits.MaxLevel, static p => p.Level, static (p, v) => p.Level = v),
        new(nameof(PlayerData.SessionCounter), 0, int.MaxValue, static p => p.SessionCounter, static (p, v) => p.SessionCounter = v),
        new(nameof(PlayerData.playerUpgradeType), (int)upgradeType.weapon, (int)upgradeType.armor,
            static p => (int)p.playerUpgradeType, static (p, v) => p.playerUpgradeType = (upgradeType)v),
    ];

    static readonly FloatField<PlayerData>[] RecordFloats =
    [
        new(nameof(PlayerData.Money), 0f, PlayerRecordLimits.MaxMoney, static p => p.Money, static (p, v) => p.Money = v),
        new(nameof(PlayerData.playerUpgradeCost), 0f, PlayerRecordLimits.MaxPrice,
            static p => p.playerUpgradeCost, static (p, v) => p.playerUpgradeCost = v),
    ];

    const int MaxLevel = PlayerRecordLimits.MaxUpgradeLevel;

    static readonly IntField<CarUpgrade>[] CarInts =
    [
        new(nameof(CarUpgrade.type), (int)carType.Buggy, (int)carType.Truck, static u => (int)u.type, static (u, v) => u.type = (carType)v),
        new(nameof(CarUpgrade.SpeedLevel), 0, MaxLevel, static u => u.SpeedLevel, static (u, v) => u.SpeedLevel = v),
        new(nameof(CarUpgrade.armorLevel), 0, MaxLevel, static u => u.armorLevel, static (u, v) => u.armorLevel = v),
        new(nameof(CarUpgrade.bumperLevel), 0, MaxLevel, static u => u.bumperLevel, static (u, v) => u.bumperLevel = v),
        new(nameof(CarUpgrade.WheelsLevel), 0, MaxLevel, static u => u.WheelsLevel, static (u, v) => u.WheelsLevel = v),
        new(nameof(CarUpgrade.weaponLevel), 0, MaxLevel, static u => u.weaponLevel, static (u, v) => u.weaponLevel = v),
    ];

    // Metres per second, hit points, damage per shot, seconds between shots: generous beyond every upgrade path.
    static readonly FloatField<CarUpgrade>[] CarStats =
    [
        new(nameof(CarUpgrade.maxSpeed), 0.1f, 200f, static u => u.maxSpeed, static (u, v) => u.maxSpeed = v,
            static (c, _) => c.carMaxSpeed),
        new(nameof(CarUpgrade.maxHealth), 0.1f, 10_000_000f, static u => u.maxHealth, static (u, v) => u.maxHealth = v,
            static (c, i) => i < c.cars.Count ? c.cars[i].Health : float.NaN),
        new(nameof(CarUpgrade.weaponPower), 0.01f, 10_000_000f, static u => u.weaponPower, static (u, v) => u.weaponPower = v,
            static (c, i) => i < c.cars.Count ? c.cars[i].WeaponDamage : float.NaN),
        new(nameof(CarUpgrade.weaponRate), 0.01f, 60f, static u => u.weaponRate, static (u, v) => u.weaponRate = v,
            static (c, i) => i < c.cars.Count ? c.cars[i].WeaponRate : float.NaN),
    ];

    /// <summary>Brings every checked field of <paramref name="record"/> into its sane range.</summary>
    /// <returns>one entry per repaired field: its name, the value as read and the value now; empty when all were sane</returns>
    public static List<string> Repair(PlayerData record, GameConfig config)
    {
        var repaired = new List<string>();
        foreach (var f in RecordInts) RepairInt(f, record, f.Name, repaired);
        foreach (var f in RecordFloats) RepairFloat(f, record, f.Name, float.NaN, repaired);

        record.carUpgrades ??= new List<CarUpgrade>();
        var cars = record.carUpgrades;
        if (cars.Count > PlayerRecordLimits.MaxCarRecords)
        {
            repaired.Add($"carUpgrades ({cars.Count:N0} records -> {PlayerRecordLimits.MaxCarRecords})");
            cars.RemoveRange(PlayerRecordLimits.MaxCarRecords, cars.Count - PlayerRecordLimits.MaxCarRecords);
        }
        for (int i = 0; i < cars.Count; i++)
        {
            // A record written as nil is an old save's empty slot, not damage.
            var car = cars[i] ??= new CarUpgrade();
            string prefix = $"carUpgrades[{i}].";
            foreach (var f in CarInts) RepairInt(f, car, prefix + f.Name, repaired);
            foreach (var f in CarStats) RepairFloat(f, car, prefix + f.Name, f.Fresh!(config, i), repaired);
        }

        // The car in use must be a configured car or have a record (loading adds one for each configured car).
        int carCount = Math.Max(cars.Count, config.cars.Count);
        int current = record.currentCar;
        if (current < 0 || (current > 0 && current >= carCount))
        {
            repaired.Add($"{nameof(PlayerData.currentCar)} ({Show(current)} -> 0)");
            record.currentCar = 0;
        }
        return repaired;
    }

    static void RepairInt<T>(IntField<T> f, T owner, string name, List<string> repaired)
    {
        int value = f.Get(owner);
        int sane = Math.Clamp(value, f.Min, f.Max);
        if (sane == value) return;
        f.Set(owner, sane);
        repaired.Add($"{name} ({Show(value)} -> {Show(sane)})");
    }

    static void RepairFloat<T>(FloatField<T> f, T owner, string name, float fresh, List<string> repaired)
    {
        float value = f.Get(owner);
        if (value >= f.Min && value <= f.Max) return;
        float sane;
        if (value > f.Max) sane = f.Max;
        else if (value > 0f) sane = f.Min;
        else if (fresh >= f.Min && fresh <= f.Max) sane = fresh;
        else sane = f.Min;
        f.Set(owner, sane);
        repaired.Add($"{name} ({Show(value)} -> {Show(sane)})");
    }

    static string Show(int value) => value.ToString(CultureInfo.InvariantCulture);
    static string Show(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
