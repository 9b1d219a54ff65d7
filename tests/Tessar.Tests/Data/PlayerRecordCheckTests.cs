/*
 * Covers what happens when a stored player record is damaged, from single fields to a whole store
 * file. PlayerRecordCheckTests drives PlayerRecordLoader directly: a record is saved, loaded
 * against a one-car config, and then the result, the log and the copy under damagedKey are
 * compared. Its table of Rows supplies the field cases, while separate tests cover unreadable
 * text, several damages in turn and the arithmetic of PlayerRecordLimits. DamagedRecordGameTests
 * repeats the idea with the whole shipped game, borrowing SaneRecord from the first class.
 */
using Tessar.Platform.Storage;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Data;

/// <summary>Each checked field of a stored player record, out of range: repaired to its nearest sane value, the record
/// as read kept aside, one error line naming the field, and nothing reported again at the next load.</summary>
public class PlayerRecordCheckTests
{
    /// <summary>
    /// These differ from the car values in SaneRecord (24, 150, 12 and 0.4), so a statistic reset
    /// to its configured value can be told from one left alone.
    /// </summary>
    const float Speed = 20f, Health = 100f, Damage = 10f, Rate = 0.5f;

    /// <summary>
    /// With a single car, index 0 is the only one currentCar can hold, which is why both -1 and 99
    /// are expected to become 0.
    /// </summary>
    internal static GameConfig OneCar() => new()
    {
        carMaxSpeed = Speed,
        cars = { new CarData { Health = Health, WeaponDamage = Damage, WeaponRate = Rate } },
    };

    /// <summary>
    /// Each value lies within its limits, so whatever the loader reports comes from the damage a
    /// test adds. Level 4 and Money 250 are also what the tests look for to show that undamaged
    /// fields stayed put.
    /// </summary>
    internal static PlayerData SaneRecord() => new()
    {
        Level = 4, SessionCounter = 9, Money = 250f, FirstLaunched = true,
        carUpgrades = { new CarUpgrade { buyed = true, maxSpeed = 24f, maxHealth = 150f, weaponPower = 12f, weaponRate = 0.4f, armorLevel = 2 } },
    };

    /// <summary>
    /// Damage breaks one field of a sane record, Read fetches that field after loading, and Field
    /// is the name the error line must carry. Expected is boxed, so write it in the field's own
    /// type, such as 0f for Money.
    /// </summary>
    sealed record Row(string Field, Action<PlayerData> Damage, Func<PlayerData, object> Read, object Expected);

    static CarUpgrade Car(PlayerData p) => p.carUpgrades[0];

    /// <summary>
    /// A value beyond a limit moves to that limit: Level -7 becomes 0 and int.MaxValue becomes
    /// MaxLevel. Infinities follow the same rule by their sign, except for negative infinity in a
    /// car statistic. NaN has no nearest limit, so it becomes 0 here and the car's configured value
    /// in StatRows. An overlong car list is cut to MaxCarRecords, and an undefined enum number goes
    /// to the nearest defined end.
    /// </summary>
    static readonly Row[] Rows =
    [
        new("Level", p => p.Level = -7, p => p.Level, 0),
        new("Level", p => p.Level = -100, p => p.Level, 0),
        new("Level", p => p.Level = int.MinValue, p => p.Level, 0),
        new("Level", p => p.Level = int.MaxValue, p => p.Level, PlayerRecordLimits.MaxLevel),
        new("Level", p => p.Level = 1_000_000_000, p => p.Level, PlayerRecordLimits.MaxLevel),
        new("SessionCounter", p => p.SessionCounter = -1, p => p.SessionCounter, 0),
        new("Money", p => p.Money = float.NaN, p => p.Money, 0f),
        new("Money", p => p.Money = float.PositiveInfinity, p => p.Money, PlayerRecordLimits.MaxMoney),
        new("Money", p => p.Money = float.NegativeInfinity, p => p.Money, 0f),
        new("Money", p => p.Money = -1f, p => p.Money, 0f),
        new("Money", p => p.Money = 3e38f, p => p.Money, PlayerRecordLimits.MaxMoney),
        new("playerUpgradeCost", p => p.playerUpgradeCost = 1e38f, p => p.playerUpgradeCost, PlayerRecordLimits.MaxPrice),
        new("playerUpgradeCost", p => p.playerUpgradeCost = float.PositiveInfinity, p => p.playerUpgradeCost, PlayerRecordLimits.MaxPrice),
        new("playerUpgradeCost", p => p.playerUpgradeCost = -1e6f, p => p.playerUpgradeCost, 0f),
        new("playerUpgradeCost", p => p.playerUpgradeCost = float.NaN, p => p.playerUpgradeCost, 0f),
        new("playerUpgradeType", p => p.playerUpgradeType = (upgradeType)(-1), p => p.playerUpgradeType, upgradeType.weapon),
        new("playerUpgradeType", p => p.playerUpgradeType = (upgradeType)99, p => p.playerUpgradeType, upgradeType.armor),
        new("currentCar", p => p.currentCar = -1, p => p.currentCar, 0),
        new("currentCar", p => p.currentCar = 99, p => p.currentCar, 0),
        new("carUpgrades", p => { for (int i = 0; i < 100_000; i++) p.carUpgrades.Add(new CarUpgrade()); }, p => p.carUpgrades.Count,
            PlayerRecordLimits.MaxCarRecords),
        new("carUpgrades[0].type", p => Car(p).type = (carType)99, p => Car(p).type, carType.Truck),
        new("carUpgrades[0].type", p => Car(p).type = (carType)(-3), p => Car(p).type, carType.Buggy),
        .. LevelRows("SpeedLevel", (u, v) => u.SpeedLevel = v, u => u.SpeedLevel),
        .. LevelRows("armorLevel", (u, v) => u.armorLevel = v, u => u.armorLevel),
        .. LevelRows("bumperLevel", (u, v) => u.bumperLevel = v, u => u.bumperLevel),
        .. LevelRows("WheelsLevel", (u, v) => u.WheelsLevel = v, u => u.WheelsLevel),
        .. LevelRows("weaponLevel", (u, v) => u.weaponLevel = v, u => u.weaponLevel),
        .. StatRows("maxSpeed", (u, v) => u.maxSpeed = v, u => u.maxSpeed, fresh: Speed, max: 200f),
        .. StatRows("maxHealth", (u, v) => u.maxHealth = v, u => u.maxHealth, fresh: Health, max: 10_000_000f),
        .. StatRows("weaponPower", (u, v) => u.weaponPower = v, u => u.weaponPower, fresh: Damage, max: 10_000_000f),
        .. StatRows("weaponRate", (u, v) => u.weaponRate = v, u => u.weaponRate, fresh: Rate, max: 60f),
    ];

    /// <summary>
    /// Upgrade levels run from 0 to 5. The rows try the first value outside each end, -1 and 6, and
    /// then int.MaxValue as the extreme.
    /// </summary>
    static IEnumerable<Row> LevelRows(string name, Action<CarUpgrade, int> set, Func<CarUpgrade, int> get) =>
    [
        new("carUpgrades[0]." + name, p => set(Car(p), -1), p => get(Car(p)), 0),
        new("carUpgrades[0]." + name, p => set(Car(p), 6), p => get(Car(p)), 5),
        new("carUpgrades[0]." + name, p => set(Car(p), int.MaxValue), p => get(Car(p)), 5),
    ];

    // A statistic with no nearest sane value (not a number, zero or below) starts again from the car's fresh value.
    static IEnumerable<Row> StatRows(string name, Action<CarUpgrade, float> set, Func<CarUpgrade, float> get, float fresh, float max) =>
    [
        new("carUpgrades[0]." + name, p => set(Car(p), float.NaN), p => get(Car(p)), fresh),
        new("carUpgrades[0]." + name, p => set(Car(p), float.PositiveInfinity), p => get(Car(p)), max),
        new("carUpgrades[0]." + name, p => set(Car(p), float.NegativeInfinity), p => get(Car(p)), fresh),
        new("carUpgrades[0]." + name, p => set(Car(p), 0f), p => get(Car(p)), fresh),
        new("carUpgrades[0]." + name, p => set(Car(p), -1f), p => get(Car(p)), fresh),
        new("carUpgrades[0]." + name, p => set(Car(p), 1e30f), p => get(Car(p)), max),
    ];

    /// <summary>
    /// Row is private and holds delegates, so a case travels as its index into Rows. Inserting a
    /// row therefore renumbers the cases after it.
    /// </summary>
    public static TheoryData<int> RowNumbers()
    {
        var rows = new TheoryData<int>();
        for (int i = 0; i < Rows.Length; i++) rows.Add(i);
        return rows;
    }

    /// <summary>
    /// Loads the same store twice. The first load must repair the field, log one line and copy the
    /// stored text aside; the second must find the repaired record in the store and stay silent,
    /// which proves that the loader wrote the repair back.
    /// </summary>
    [Theory]
    [MemberData(nameof(RowNumbers))]
    public void AFieldOutOfRange_IsRepaired_KeptAside_AndReportedOnce(int row)
    {
        var r = Rows[row];
        var store = new KeyValueStore(null);
        var record = SaneRecord();
        r.Damage(record);
        SaveExtension.Save(store, record, PlayerDataInstaller.saveKey);
        // Read before loading, because the loader replaces the text under saveKey with the
        // repaired record.
        string asStored = store.GetString(PlayerDataInstaller.saveKey);

        using (var log = new LogCapture())
        {
            var loaded = PlayerRecordLoader.Load(store, OneCar());
            Assert.Equal(r.Expected, r.Read(loaded));
            string line = Assert.Single(log.Errors);
            // The bracket after the name keeps a short name from matching a longer one:
            // "carUpgrades (" is not found in "carUpgrades[0].type (".
            Assert.Contains(r.Field + " (", line);
            Assert.Contains(PlayerDataInstaller.damagedKey, line);
            // Only the damaged field moved.
            Assert.Equal(r.Field == "Level" ? r.Expected : 4, loaded.Level);
            Assert.Equal(r.Field == "Money" ? r.Expected : 250f, loaded.Money);
        }
        // The copy must be the exact stored text, not the repaired record serialised again.
        Assert.Equal(asStored, store.GetString(PlayerDataInstaller.damagedKey));

        // A new capture, so the line from the first load isn't counted against the second.
        using (var again = new LogCapture())
        {
            var reloaded = PlayerRecordLoader.Load(store, OneCar());
            Assert.Empty(again.Errors);
            Assert.Equal(r.Expected, r.Read(reloaded));
        }
    }

    /// <summary>
    /// Guards against false alarms. A null carUpgrades list is accepted like an empty one: no error
    /// is logged and no damaged copy is made.
    /// </summary>
    [Fact]
    public void ASaneRecord_AFreshOne_AndOneWithoutCarRecords_LoadWithoutAWord()
    {
        using var log = new LogCapture();
        foreach (var record in new[] { SaneRecord(), new PlayerData(), new PlayerData { Level = 3, carUpgrades = null! } })
        {
            var store = new KeyValueStore(null);
            SaveExtension.Save(store, record, PlayerDataInstaller.saveKey);
            Assert.Equal(record.Level, PlayerRecordLoader.Load(store, OneCar()).Level);
            Assert.False(store.HasKey(PlayerDataInstaller.damagedKey));
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ACarRecordWrittenAsNil_LoadsAsAFreshCarWithItsConfiguredStats()
    {
        using var log = new LogCapture();
        var store = new KeyValueStore(null);
        var record = SaneRecord();
        // Inserting at 0 moves the sane car to index 1, so the test sees both the replaced entry
        // and its undisturbed neighbour.
        record.carUpgrades.Insert(0, null!);
        SaveExtension.Save(store, record, PlayerDataInstaller.saveKey);

        var loaded = PlayerRecordLoader.Load(store, OneCar());

        var fresh = Assert.IsType<CarUpgrade>(loaded.carUpgrades[0]);
        // A new CarUpgrade has no usable statistics of its own, so these four must have come from
        // the config.
        Assert.Equal((Speed, Health, Damage, Rate), (fresh.maxSpeed, fresh.maxHealth, fresh.weaponPower, fresh.weaponRate));
        Assert.Equal(150f, loaded.carUpgrades[1].maxHealth); // the record after it is untouched
        Assert.Equal(4, loaded.Level);
    }

    /// <summary>
    /// The store has no file path, so there is no earlier save to fall back on and the loader must
    /// start afresh. Removing the bad text from saveKey is what keeps the second load quiet; if it
    /// stayed, it would be reported and copied again, this time under the ".2" suffix.
    /// </summary>
    [Fact]
    public void AnUnreadableRecordWithNoEarlierSave_IsKeptAsideOnce_AndGoneFromItsKey_SoTheNextLoadSaysNothing()
    {
        var store = new KeyValueStore(null);
        store.SetString(PlayerDataInstaller.saveKey, "not a record at all");
        using (var log = new LogCapture())
        {
            var first = PlayerRecordLoader.Load(store, OneCar());
            Assert.Equal(0, first.Level);
            Assert.Contains("starts with a fresh record", Assert.Single(log.Errors));
        }
        Assert.False(store.HasKey(PlayerDataInstaller.saveKey));
        Assert.Equal("not a record at all", store.GetString(PlayerDataInstaller.damagedKey));

        using var again = new LogCapture();
        PlayerRecordLoader.Load(store, OneCar());
        Assert.Empty(again.Errors);
        Assert.False(store.HasKey(PlayerDataInstaller.damagedKey + ".2"));
    }

    /// <summary>
    /// Three damaged fields must share one line, each shown as name (old -&gt; new). The 0.5 for
    /// weaponRate is Rate from OneCar, while Level and Money fall to 0.
    /// </summary>
    [Fact]
    public void SeveralFieldsOutOfRange_AreNamedInOneLine()
    {
        using var log = new LogCapture();
        var store = new KeyValueStore(null);
        var record = SaneRecord();
        (record.Level, record.Money, record.carUpgrades[0].weaponRate) = (-7, float.NaN, float.NaN);
        SaveExtension.Save(store, record, PlayerDataInstaller.saveKey);
        PlayerRecordLoader.Load(store, OneCar());
        string line = Assert.Single(log.Errors);
        Assert.Contains("Level (-7 -> 0)", line);
        Assert.Contains("Money (NaN -> 0)", line);
        Assert.Contains("carUpgrades[0].weaponRate (NaN -> 0.5)", line);
    }

    /// <summary>
    /// The first copy goes under damagedKey itself and later ones under the suffixes .2, .3 and .4,
    /// so no copy overwrites an earlier one. Unreadable text takes the next number in the same
    /// sequence as repaired records.
    /// </summary>
    [Fact]
    public void EachDamageGetsADamagedCopyOfItsOwn()
    {
        using var log = new LogCapture();
        var store = new KeyValueStore(null);
        var texts = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var record = SaneRecord();
            // Levels -1, -2 and -3 give three different texts, so the comparison below also proves
            // the order of the copies.
            record.Level = -1 - i;
            SaveExtension.Save(store, record, PlayerDataInstaller.saveKey);
            texts.Add(store.GetString(PlayerDataInstaller.saveKey));
            PlayerRecordLoader.Load(store, OneCar());
        }
        store.SetString(PlayerDataInstaller.saveKey, "not base64!");
        PlayerRecordLoader.Load(store, OneCar());
        texts.Add("not base64!");

        Assert.Equal(texts, new[] { "", ".2", ".3", ".4" }.Select(n => store.GetString(PlayerDataInstaller.damagedKey + n)));
        // Three repairs and one unreadable text, with one line for each.
        Assert.Equal(4, log.Errors.Count());
    }

    /// <summary>
    /// Saves a good record to disk, then saves again with text that doesn't load as a record. The
    /// loader must recover the record from the save before.
    /// </summary>
    [Fact]
    public void AnUnreadableRecord_FallsBackToTheLastGoodSavesRecord()
    {
        using var dir = new Storage.TempFolder();
        using var log = new LogCapture();
        string path = dir.File(KeyValueStore.FileName);
        var store = new KeyValueStore(path);
        SaveExtension.Save(store, SaneRecord(), PlayerDataInstaller.saveKey);
        store.Save();
        store.SetString(PlayerDataInstaller.saveKey, "kQ==");
        store.Save();

        // A new store on the same path reads from disk, so nothing held in memory by the first
        // store can help the recovery.
        var loaded = PlayerRecordLoader.Load(new KeyValueStore(path), OneCar());
        Assert.Equal(4, loaded.Level);
        Assert.Equal(250f, loaded.Money);
        Assert.Contains("last good save", Assert.Single(log.Errors));

        // The recovered record is the live one now; the unreadable text stays kept aside.
        var reopened = new KeyValueStore(path);
        // The test calls no Save after loading, so finding both the copy and the recovered record
        // in a reopened store shows that they reached the disk during the load.
        Assert.Equal("kQ==", reopened.GetString(PlayerDataInstaller.damagedKey));
        Assert.Equal(4, PlayerRecordLoader.Load(reopened, OneCar()).Level);
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// The next level is one higher but stays between 0 and MaxLevel. So -5 gives 0 rather than -4,
    /// and int.MaxValue gives the ceiling rather than wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 0)]
    [InlineData(PlayerRecordLimits.MaxLevel - 1, PlayerRecordLimits.MaxLevel)]
    [InlineData(PlayerRecordLimits.MaxLevel, PlayerRecordLimits.MaxLevel)]
    [InlineData(int.MaxValue, PlayerRecordLimits.MaxLevel)]
    public void TheLevelStopsAtItsCeiling(int level, int next) => Assert.Equal(next, PlayerRecordLimits.NextLevel(level));

    /// <summary>
    /// The sum is held between 0 and MaxMoney: 10 - 20 gives 0. A NaN amount is ignored and leaves
    /// 10, while NaN money gives 0 even when 5 is added, so the amount is lost with it.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 15f)]
    [InlineData(PlayerRecordLimits.MaxMoney - 1f, 1e9f, PlayerRecordLimits.MaxMoney)]
    [InlineData(PlayerRecordLimits.MaxMoney, float.MaxValue, PlayerRecordLimits.MaxMoney)]
    [InlineData(10f, float.PositiveInfinity, PlayerRecordLimits.MaxMoney)]
    [InlineData(10f, float.NaN, 10f)]
    [InlineData(float.NaN, 5f, 0f)]
    [InlineData(10f, -20f, 0f)]
    public void MoneyStopsAtItsCeiling_AndNeverBecomesNaN(float money, float amount, float sum) =>
        Assert.Equal(sum, PlayerRecordLimits.AddMoney(money, amount));

    /// <summary>
    /// At int.MaxValue the count stays put; wrapping round would make it negative, which the record
    /// check treats as damage.
    /// </summary>
    [Theory]
    [InlineData(5, 6)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void TheSessionCountStopsAtItsCeiling(int count, int next) => Assert.Equal(next, PlayerRecordLimits.NextSession(count));
}

/// <summary>The shipped game started on damaged records: one error line, sane values in play, the game plays on.</summary>
public class DamagedRecordGameTests
{
    [Fact]
    public void ANegativeLevelAndANaNRate_AreRepairedBeforeTheFirstFrame_AndTheRoadPlaysWithoutFurtherErrors()
    {
        var record = new PlayerData
        {
            Level = -7, Money = float.NaN,
            carUpgrades = { new CarUpgrade { buyed = true, maxSpeed = 20f, maxHealth = 100f, weaponPower = 10f, weaponRate = float.NaN } },
        };
        // Opened before the game is built, so it catches the repair line from start-up as well as
        // anything logged during play.
        using var log = new LogCapture();
        using var game = new ShippedGame(seed: 3, record, autoplay: true);
        var bot = new Tessar.App.AutoplayBot(game.Engine);
        // The bot acts after each step, on the state that step produced.
        for (int i = 0; i < 1200; i++)
        {
            game.Step();
            bot.Tick();
        }

        Assert.Equal(0, game.Player.Level);
        // Checked by range and not by value, since play may add money to the repaired 0.
        Assert.True(float.IsFinite(game.Player.Money) && game.Player.Money >= 0f);
        Assert.Equal(0.5f, game.Player.carUpgrades[0].weaponRate);
        string line = Assert.Single(log.Errors);
        Assert.Contains("Level (-7 -> 0)", line);
        Assert.Equal(1, game.Engine.Log.ErrorCount); // what the run report counts
        // Read with the plain TryLoad, which returns the level as -7, so the copy still holds the
        // values from before the repair.
        Assert.Equal(LoadResult.Loaded, SaveExtension.TryLoad<PlayerData>(game.Engine.Store, PlayerDataInstaller.damagedKey, out var asRead, out _));
        Assert.Equal(-7, asRead!.Level);
    }

    /// <summary>
    /// Each case damages the file of the second save, which holds level 6. The game must then start
    /// at level 5 from the save before it; level 0 would mean a fresh record had been used.
    /// </summary>
    [Theory]
    [InlineData("a flipped byte in the key name")]
    [InlineData("a flipped byte in the record")]
    [InlineData("a store cut short")]
    public void ADamagedStoreFile_StartsTheGameFromTheLastGoodSave_NeverFromAFreshOne(string damage)
    {
        using var dir = new Storage.TempFolder();
        string path = dir.File(KeyValueStore.FileName);
        var earlier = new KeyValueStore(path);
        foreach (int level in new[] { 5, 6 })
        {
            var record = PlayerRecordCheckTests.SaneRecord();
            record.Level = level;
            SaveExtension.Save(earlier, record, PlayerDataInstaller.saveKey);
            earlier.Save();
        }
        string text = File.ReadAllText(path);
        // The search text is 12 characters long, so adding 20 lands eight characters into the
        // stored value, well inside the record.
        int record0 = text.IndexOf("\"saveKey\": \"", StringComparison.Ordinal) + 20;
        // The record case writes A, or B where an A already stands, so the character changes in
        // either event and is still a valid Base64 one. The default case keeps the first half of
        // the file.
        File.WriteAllText(path, damage switch
        {
            "a flipped byte in the key name" => text.Replace("\"saveKey\"", "\"saVeKey\""),
            "a flipped byte in the record" => text[..record0] + (text[record0] == 'A' ? 'B' : 'A') + text[(record0 + 1)..],
            _ => text[..(text.Length / 2)],
        });

        using var log = new LogCapture();
        // The store is opened after the capture begins, so errors from reading the file count
        // towards the single line expected below.
        using var game = new ShippedGame(seed: 1, store: new KeyValueStore(path));
        game.Step(60);
        Assert.Equal(5, game.Player.Level);
        Assert.Contains("last good save", Assert.Single(log.Errors));
        // The damaged file must be kept beside the store in all three cases, including the one
        // where just a key name changed.
        Assert.True(File.Exists(path + ".bad-1"));
    }
}
