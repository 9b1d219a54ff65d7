/*
 * Builds the table of named knobs through which a configuration's numbers and switches are read
 * and set. Of joins the fixed set from Fields with the set from Rows, which depends on the rows
 * the given configuration holds. The small factories F, I, B and Row wrap typed accessors into the
 * double-based pair a TuningKnob stores. Accessors take the configuration as an argument and look
 * their row up again on each call, so knobs built from one configuration also work on another.
 * Ranges are only recorded here; the write delegates convert and assign without checking them.
 */
using System.Globalization;

namespace Tessar;

/// <summary>Every value a tuning file may set, by name: the configuration's own numbers and switches under their field
/// names, and the authored rows a designer tunes (car statistics and prices, enemy and boss speed, health and money,
/// upgrade price curves, prop health and money) under "table.row.field" names, the row being the type's name (a
/// prop's row is its number). The ranges keep a run playable: no zero intervals, no divisions by zero, no chance
/// above one.</summary>
public static class TuningKnobs
{
    /// <summary>The knobs of <paramref name="config"/>: the field knobs, and one set per row its tables hold.</summary>
    public static IReadOnlyDictionary<string, TuningKnob> Of(GameConfig config)
    {
        // Checked before anything is built, so a null configuration fails under its own parameter
        // name and not later inside the Rows iterator.
        ArgumentNullException.ThrowIfNull(config);
        // Ordinal comparison makes names case-sensitive and independent of the machine's culture:
        // "bossTimer" does not find BossTimer.
        var knobs = new Dictionary<string, TuningKnob>(StringComparer.Ordinal);
        // Add throws on a repeated name, so listing a field twice in Fields fails at once. Row
        // names contain dots and field names cannot, so the two groups never collide.
        foreach (var knob in Fields()) knobs.Add(knob.Name, knob);
        // Two rows of one type: the first is the one tuned (as the game's own look-ups find the first).
        foreach (var knob in Rows(config)) knobs.TryAdd(knob.Name, knob);
        // The key set is a snapshot: a row added to the configuration afterwards has no knob until
        // Of is called again. Values are not copied; they are read from the configuration at each
        // access.
        return knobs;
    }

    /// <summary>
    /// Widening a float to double is exact, but the write rounds to the nearest float: 0.1 written
    /// reads back as about 0.100000001. Compare a value read back with a tolerance, not for
    /// equality with the double that was written.
    /// </summary>
    static TuningKnob F(string name, double min, double max, Func<GameConfig, float> read, Action<GameConfig, float> write) =>
        new(name, TuningKind.Float, min, max, c => read(c), (c, v) => write(c, (float)v));

    /// <summary>
    /// The cast drops any fraction toward zero, so 3.7 would be stored as 3; whole numbers have to
    /// be enforced before the write. A double holds every int exactly, so reading loses nothing.
    /// </summary>
    static TuningKnob I(string name, int min, int max, Func<GameConfig, int> read, Action<GameConfig, int> write) =>
        new(name, TuningKind.Int, min, max, c => read(c), (c, v) => write(c, (int)v));

    /// <summary>
    /// Any value other than 0 writes true, and reading gives back exactly 0 or 1, so a written 0.5
    /// reads as 1.
    /// </summary>
    static TuningKnob B(string name, Func<GameConfig, bool> read, Action<GameConfig, bool> write) =>
        new(name, TuningKind.Bool, 0, 1, c => read(c) ? 1 : 0, (c, v) => write(c, v != 0));

    /// <summary>The configuration's plain fields (lists, tags and templates are not tuned this way).</summary>
    public static IEnumerable<TuningKnob> Fields() =>
    [
        B(nameof(GameConfig.Cheats), c => c.Cheats, (c, v) => c.Cheats = v),
        F(nameof(GameConfig.enemyHealthcoeff), 0.01, 100, c => c.enemyHealthcoeff, (c, v) => c.enemyHealthcoeff = v),
        F(nameof(GameConfig.superWeaponTime), 0, 600, c => c.superWeaponTime, (c, v) => c.superWeaponTime = v),
        F(nameof(GameConfig.maxLaserDistance), 1, 10000, c => c.maxLaserDistance, (c, v) => c.maxLaserDistance = v),
        I(nameof(GameConfig.cannonsCount), 0, 16, c => c.cannonsCount, (c, v) => c.cannonsCount = v),
        F(nameof(GameConfig.closeToucherRadius), 0, 1000, c => c.closeToucherRadius, (c, v) => c.closeToucherRadius = v),
        B(nameof(GameConfig.slowMoFireRateIncrease), c => c.slowMoFireRateIncrease, (c, v) => c.slowMoFireRateIncrease = v),
        F(nameof(GameConfig.moneyPerMeterDistance), 0, 1000, c => c.moneyPerMeterDistance, (c, v) => c.moneyPerMeterDistance = v),
        F(nameof(GameConfig.bonusPerHealth), 0, 100, c => c.bonusPerHealth, (c, v) => c.bonusPerHealth = v),
        F(nameof(GameConfig.carUpgradesCostCoeff), 0, 100, c => c.carUpgradesCostCoeff, (c, v) => c.carUpgradesCostCoeff = v),
        F(nameof(GameConfig.weaponDamagePerLevel), 0, 10, c => c.weaponDamagePerLevel, (c, v) => c.weaponDamagePerLevel = v),
        // The shot interval is multiplied by (1 - this) per level: one or more would stop or reverse the gun.
        F(nameof(GameConfig.weaponRatePerLevel), 0, 0.9, c => c.weaponRatePerLevel, (c, v) => c.weaponRatePerLevel = v),
        F(nameof(GameConfig.healthPerArmorLevel), 0, 10, c => c.healthPerArmorLevel, (c, v) => c.healthPerArmorLevel = v),
        F(nameof(GameConfig.healthPerBumperLevel), 0, 10, c => c.healthPerBumperLevel, (c, v) => c.healthPerBumperLevel = v),
        B(nameof(GameConfig.twoChunks), c => c.twoChunks, (c, v) => c.twoChunks = v),
        I(nameof(GameConfig.chunksCountStart), 1, 1000, c => c.chunksCountStart, (c, v) => c.chunksCountStart = v),
        F(nameof(GameConfig.chunksCountPerLevel), 0, 10, c => c.chunksCountPerLevel, (c, v) => c.chunksCountPerLevel = v),
        F(nameof(GameConfig.enemiesHealthPerLevel), 0, 10, c => c.enemiesHealthPerLevel, (c, v) => c.enemiesHealthPerLevel = v),
        I(nameof(GameConfig.enemiesCountStart), 0, 1000, c => c.enemiesCountStart, (c, v) => c.enemiesCountStart = v),
        I(nameof(GameConfig.enemiesCountMax), 0, 1000, c => c.enemiesCountMax, (c, v) => c.enemiesCountMax = v),
        F(nameof(GameConfig.enemiesCountPerLevel), 0, 100, c => c.enemiesCountPerLevel, (c, v) => c.enemiesCountPerLevel = v),
        F(nameof(GameConfig.noEnemyChunkChance), 0, 1, c => c.noEnemyChunkChance, (c, v) => c.noEnemyChunkChance = v),
        I(nameof(GameConfig.enemyMediumFirstLevel), 0, 10000, c => c.enemyMediumFirstLevel, (c, v) => c.enemyMediumFirstLevel = v),
        F(nameof(GameConfig.enemyMediumCountPerLevel), 0, 100, c => c.enemyMediumCountPerLevel, (c, v) => c.enemyMediumCountPerLevel = v),
        I(nameof(GameConfig.enemyHardFirstLevel), 0, 10000, c => c.enemyHardFirstLevel, (c, v) => c.enemyHardFirstLevel = v),
        F(nameof(GameConfig.enemyHardCountPerLevel), 0, 100, c => c.enemyHardCountPerLevel, (c, v) => c.enemyHardCountPerLevel = v),
        F(nameof(GameConfig.enemyHardExplosionRadius), 0, 1000, c => c.enemyHardExplosionRadius, (c, v) => c.enemyHardExplosionRadius = v),
        F(nameof(GameConfig.enemyBarrelFirstLevel), 0, 10000, c => c.enemyBarrelFirstLevel, (c, v) => c.enemyBarrelFirstLevel = v),
        F(nameof(GameConfig.enemyBarrelChancePerChunk), 0, 1, c => c.enemyBarrelChancePerChunk, (c, v) => c.enemyBarrelChancePerChunk = v),
        F(nameof(GameConfig.enemyFenceFirstLevel), 0, 10000, c => c.enemyFenceFirstLevel, (c, v) => c.enemyFenceFirstLevel = v),
        I(nameof(GameConfig.enemyFenceCountPerChunkMax), 0, 100, c => c.enemyFenceCountPerChunkMax, (c, v) => c.enemyFenceCountPerChunkMax = v),
        F(nameof(GameConfig.enemyAngreeDistance), 0, 1000, c => c.enemyAngreeDistance, (c, v) => c.enemyAngreeDistance = v),
        F(nameof(GameConfig.enemyMediumJumpDistance), 0, 1000, c => c.enemyMediumJumpDistance, (c, v) => c.enemyMediumJumpDistance = v),
        I(nameof(GameConfig.enemyInHandBarrelFirstLevel), 0, 10000, c => c.enemyInHandBarrelFirstLevel, (c, v) => c.enemyInHandBarrelFirstLevel = v),
        F(nameof(GameConfig.enemyInHandBarrelChance), 0, 1, c => c.enemyInHandBarrelChance, (c, v) => c.enemyInHandBarrelChance = v),
        I(nameof(GameConfig.enemyInHandFenceFirstLevel), 0, 10000, c => c.enemyInHandFenceFirstLevel, (c, v) => c.enemyInHandFenceFirstLevel = v),
        F(nameof(GameConfig.enemyInHandFenceChance), 0, 1, c => c.enemyInHandFenceChance, (c, v) => c.enemyInHandFenceChance = v),
        F(nameof(GameConfig.BossLevelChance), 0, 1, c => c.BossLevelChance, (c, v) => c.BossLevelChance = v),
        F(nameof(GameConfig.BossHPPerLevel), 0, 10, c => c.BossHPPerLevel, (c, v) => c.BossHPPerLevel = v),
        F(nameof(GameConfig.BossTimer), 0, 1000, c => c.BossTimer, (c, v) => c.BossTimer = v),
        F(nameof(GameConfig.BossTimerPerCarSpeed), 0, 1000, c => c.BossTimerPerCarSpeed, (c, v) => c.BossTimerPerCarSpeed = v),
        F(nameof(GameConfig.BossStartDistance), 1, 100000, c => c.BossStartDistance, (c, v) => c.BossStartDistance = v),
        I(nameof(GameConfig.BossFirstLevel), 0, 10000, c => c.BossFirstLevel, (c, v) => c.BossFirstLevel = v),
        // The boss schedule divides by this.
        I(nameof(GameConfig.BossEveryLevel), 1, 10000, c => c.BossEveryLevel, (c, v) => c.BossEveryLevel = v),
        I(nameof(GameConfig.BossDistanceBonusMulty), 0, 1000, c => c.BossDistanceBonusMulty, (c, v) => c.BossDistanceBonusMulty = v),
        F(nameof(GameConfig.HordeSlowMoDistance), 0, 10000, c => c.HordeSlowMoDistance, (c, v) => c.HordeSlowMoDistance = v),
        F(nameof(GameConfig.bulletSpeed), 1, 10000, c => c.bulletSpeed, (c, v) => c.bulletSpeed = v),
        F(nameof(GameConfig.carMaxSpeed), 1, 1000, c => c.carMaxSpeed, (c, v) => c.carMaxSpeed = v),
        F(nameof(GameConfig.carMaxSpeedPlusPerLevel), 0, 1000, c => c.carMaxSpeedPlusPerLevel, (c, v) => c.carMaxSpeedPlusPerLevel = v),
        F(nameof(GameConfig.lootBoxRange), 0, 100000, c => c.lootBoxRange, (c, v) => c.lootBoxRange = v),
    ];

    /// <summary>The authored rows' knobs, one set per row <paramref name="config"/> holds.</summary>
    public static IEnumerable<TuningKnob> Rows(GameConfig config)
    {
        // The method is an iterator and runs only as its result is enumerated; adding or removing
        // cars between two yielded knobs would make the list's enumerator throw.
        foreach (var car in config.cars)
        {
            // The key is copied out so that the closures hold the type and not this row object;
            // otherwise a knob would stay tied to the configuration it was built from.
            var type = car.type;
            string row = "cars." + type + ".";
            // Find returns the first match, so the knobs of a second row with the same type would
            // also reach the first row. That agrees with TryAdd in Of, which keeps the first set.
            CarData? Car(GameConfig c) => c.cars.Find(x => x.type == type);
            // If the configuration passed in has no car of this type, the read yields null, which
            // Row turns into NaN, and the write does nothing.
            yield return Row(row + nameof(CarData.WeaponDamage), 0, 1e5, c => Car(c)?.WeaponDamage, (c, v) => { if (Car(c) is { } r) r.WeaponDamage = v; });
            // The shot interval: a few frames at least, a minute at most.
            yield return Row(row + nameof(CarData.WeaponRate), 0.02, 60, c => Car(c)?.WeaponRate, (c, v) => { if (Car(c) is { } r) r.WeaponRate = v; });
            // Health starts at 1, so a car cannot be tuned to have none, while the cost below may
            // be 0.
            yield return Row(row + nameof(CarData.Health), 1, 1e6, c => Car(c)?.Health, (c, v) => { if (Car(c) is { } r) r.Health = v; });
            yield return Row(row + nameof(CarData.cost), 0, 1e7, c => Car(c)?.cost, (c, v) => { if (Car(c) is { } r) r.cost = v; });
        }
        // The list passed second only decides which knobs exist; the selector passed third finds
        // the table again in whichever configuration is read or written. The prefix keeps an enemy
        // and a boss of the same type apart.
        foreach (var knob in EnemyRows("enemies.", config.enemies, c => c.enemies)) yield return knob;
        foreach (var knob in EnemyRows("bosses.", config.bosses, c => c.bosses)) yield return knob;
        foreach (var price in config.upgradeCosts)
        {
            var type = price.type;
            string row = "upgradeCosts." + type + ".";
            // Same lookup by type as for cars: the first matching price row, or null when the
            // configuration has none.
            upgradeCost? Price(GameConfig c) => c.upgradeCosts.Find(x => x.type == type);
            yield return Row(row + nameof(upgradeCost.CostStart), 0, 1e7, c => Price(c)?.CostStart, (c, v) => { if (Price(c) is { } r) r.CostStart = v; });
            yield return Row(row + nameof(upgradeCost.CostPerLevel), 0, 100, c => Price(c)?.CostPerLevel, (c, v) => { if (Price(c) is { } r) r.CostPerLevel = v; });
        }
        for (int i = 0; i < config.destructibles.Count; i++)
        {
            // A for loop has one variable shared by all its closures, so capturing i would leave
            // every knob with its final value. With 3 props that is 3, which Prop rejects, and
            // every read would give NaN.
            int index = i;
            // The first prop's health is named "destructibles.0.health". The number is the
            // position in the list, so inserting or reordering props makes existing names point at
            // different ones.
            string row = "destructibles." + index.ToString(CultureInfo.InvariantCulture) + ".";
            // The configuration passed in may hold fewer props than the one the knobs were built
            // from: index 4 in a list of 3 gives null instead of an out-of-range exception.
            Destructible? Prop(GameConfig c) => index < c.destructibles.Count ? c.destructibles[index] : null;
            yield return Row(row + nameof(Destructible.health), 1, 1e6, c => Prop(c)?.health, (c, v) => { if (Prop(c) is { } r) r.health = v; });
            yield return Row(row + nameof(Destructible.cost), 0, 1e6, c => Prop(c)?.cost, (c, v) => { if (Prop(c) is { } r) r.cost = v; });
        }
    }

    /// <summary>
    /// Serves both the enemy and the boss table, so a range changed here changes for both.
    /// </summary>
    static IEnumerable<TuningKnob> EnemyRows(string table, List<Enemy> rows, Func<GameConfig, List<Enemy>> list)
    {
        foreach (var enemy in rows)
        {
            var type = enemy.type;
            string row = table + type + ".";
            // Searches only the table the selector returns, so a boss knob never falls back to an
            // enemy row of the same type.
            Enemy? Kind(GameConfig c) => list(c).Find(x => x.type == type);
            yield return Row(row + nameof(Enemy.speed), 0, 100, c => Kind(c)?.speed, (c, v) => { if (Kind(c) is { } r) r.speed = v; });
            yield return Row(row + nameof(Enemy.health), 1, 1e6, c => Kind(c)?.health, (c, v) => { if (Kind(c) is { } r) r.health = v; });
            yield return Row(row + nameof(Enemy.cost), 0, 1e6, c => Kind(c)?.cost, (c, v) => { if (Kind(c) is { } r) r.cost = v; });
        }
    }

    /// <summary>
    /// Makes a float knob for a row that may be missing. A double has no empty value, so a missing
    /// row reads as NaN; NaN fails every range comparison and does not equal itself, so callers
    /// must test for it with double.IsNaN.
    /// </summary>
    static TuningKnob Row(string name, double min, double max, Func<GameConfig, float?> read, Action<GameConfig, float> write) =>
        new(name, TuningKind.Float, min, max, c => read(c) ?? double.NaN, (c, v) => write(c, (float)v));
}
