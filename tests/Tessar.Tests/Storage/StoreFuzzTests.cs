/*
 * Runs 1,200 numbered cases in one test. The case number picks the kind of damage and seeds the
 * random draws, so a failing number reproduces the same case. WriteStore builds a last save with
 * an earlier one behind it, and damage enters either as a value changed through the store before
 * the file is written or as a change to the finished file. StoreFile.Parse then tells whether the
 * file's content really changed, which selects the expected outcome. LoadAsTheGameDoes runs twice
 * on the same path: first to see the damage handled, then to see nothing left to report.
 */
using System.Text;
using MessagePack;
using Snippets.Tutorial;
using Tessar.Platform.Storage;
using Tessar.Tests.Data;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Storage;

/// <summary>Seeded damage to a store the game wrote (two generations: an earlier and the last save), loaded the way
/// the game loads it: the store, the player record, the tutorial progress and the item kit. Whatever the damage, no
/// exception escapes, every damaged input is reported and kept aside, the record in play is sane, and a damaged
/// store file is answered by the last good save, never by a silent fresh start.</summary>
public class StoreFuzzTests
{
    /// <summary>
    /// Thirty full rounds of the 40 slots in KindOf, so even a kind with one slot gets 30 cases,
    /// above the floor of 20 checked at the end.
    /// </summary>
    const int Cases = 1200;
    const string ItemsKey = "items.demo";
    /// <summary>
    /// The two saves must differ in level: the level after loading is how the test tells which
    /// generation the record came from.
    /// </summary>
    const int EarlierLevel = 6, LastLevel = 7;

    /// <summary>
    /// Truncate, FlipByte, StoreValueType and OddFile spoil the finished file; the other four spoil
    /// a single value that the store then writes under a matching checksum.
    /// </summary>
    enum Damage { Truncate, FlipByte, StoreValueType, RecordShape, FieldOutOfRange, OddFile, TutorialText, ItemsText }

    /// <summary>
    /// The arms are tried in order, so "&lt; 22" means 10 to 21. Case 76 gives 76 % 40 = 36, an
    /// OddFile.
    /// </summary>
    static Damage KindOf(int n) => (n % 40) switch
    {
        < 10 => Damage.Truncate,
        < 22 => Damage.FlipByte,
        < 25 => Damage.StoreValueType,
        < 29 => Damage.RecordShape,
        < 36 => Damage.FieldOutOfRange,
        36 => Damage.OddFile,
        37 or 38 => Damage.TutorialText,
        _ => Damage.ItemsText,
    };

    static PlayerData Record(int level)
    {
        var p = PlayerRecordCheckTests.SaneRecord();
        p.Level = level;
        return p;
    }

    /// <summary>Writes the two generations as the store's saves leave them; returns the values of the last one.</summary>
    static Dictionary<string, string> WriteStore(string path, Action<KeyValueStore>? lastChange = null)
    {
        // The store gets no path here; both files are written below from its values, so the test
        // controls exactly what each generation holds.
        var store = new KeyValueStore(null);
        SaveExtension.Save(store, Record(EarlierLevel), PlayerDataInstaller.saveKey);
        store.SetString(TutorialDataController.saveKey, "{\"CompletedNodes\":[\"intro\",\"shop\"]}");
        store.SetInt("game.sound.state", 1);
        SaveExtension.Save(store, new ItemsInventory { itemsToSave = [new Item { id = "Stone", count = 4 }] }, ItemsKey);
        // Taken before the second record save and before lastChange, so the earlier generation
        // holds level 6 and stays undamaged.
        File.WriteAllBytes(path + KeyValueStore.PreviousSuffix, StoreFile.Serialise(Values(store)));
        SaveExtension.Save(store, Record(LastLevel), PlayerDataInstaller.saveKey);
        // Runs after the last good record is saved, so a change to the same key replaces it and
        // reaches the last generation only.
        lastChange?.Invoke(store);
        var last = Values(store);
        File.WriteAllBytes(path, StoreFile.Serialise(last));
        return last;
    }

    static Dictionary<string, string> Values(KeyValueStore store) => store.Keys().ToDictionary(k => k, k => store.GetString(k));

    // Wrong for every field of a record, whatever its type (a bool, a number, a list, a car record).
    static readonly object[] WrongValues = ["text", new object[] { 1, 2 }, new Dictionary<string, int> { ["a"] = 1 }];
    // Wrong for a whole record.
    static readonly object?[] WrongRecords = ["text", 3.5, true, null, long.MaxValue];

    /// <summary>
    /// Builds text for a record that cannot be read as one: a wrong field, a wrong field inside a
    /// car, a wrong value in place of the whole record, or plain junk bytes.
    /// </summary>
    static string WrongShape(Random rng)
    {
        // A round trip through MessagePack turns the record into a loose array, where a field can
        // take a value its declared type would not allow.
        var fields = MessagePackSerializer.Deserialize<object?[]>(MessagePackSerializer.Serialize(Record(LastLevel)));
        switch (rng.Next(4))
        {
            case 0:
                fields[rng.Next(fields.Length)] = WrongValues[rng.Next(WrongValues.Length)];
                break;
            case 1:
                // A car record's field of the wrong type.
                var cars = (object[])fields[4]!;
                var car = (object?[])cars[0];
                car[rng.Next(car.Length)] = WrongValues[rng.Next(WrongValues.Length)];
                break;
            case 2:
                return Convert.ToBase64String(MessagePackSerializer.Serialize(WrongRecords[rng.Next(WrongRecords.Length)]));
            default:
                var bytes = new byte[rng.Next(1, 64)];
                rng.NextBytes(bytes);
                // A code MessagePack never uses, so the bytes cannot happen to be a record; '!' is no Base64.
                bytes[0] = 0xC1;
                return rng.Next(2) == 0 ? Convert.ToBase64String(bytes) : "!" + Encoding.Latin1.GetString(bytes);
        }
        return Convert.ToBase64String(MessagePackSerializer.Serialize(fields));
    }

    /// <summary>
    /// Name travels with the damage so the test can tell when Level itself was spoiled and no
    /// particular level can be expected.
    /// </summary>
    sealed record BadField(string Name, Action<PlayerData, Random> Damage);

    // Each is outside the field's range.
    static float BadStat(Random r) => new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity, -1f, 0f, 1e30f, -3e38f, 3e38f }[r.Next(8)];
    static float BadMoney(Random r) => new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity, -1f, -1e6f, 3e38f, -3e38f }[r.Next(7)];
    /// <summary>
    /// The smallest positive value is 6, so this relies on the upper limit of each level it is used
    /// for being below 6.
    /// </summary>
    static int BadInt(Random r) => new[] { -1, -7, int.MinValue, int.MaxValue, 1_000_000_000, 6, 99 }[r.Next(7)];

    /// <summary>
    /// Each entry must always land outside its range, or the case fails as damage that was not
    /// reported. The random parts keep to that: playerUpgradeType gets -1 to -100 or 4 to 103, and
    /// carUpgrades grows by 65 to 2064 cars.
    /// </summary>
    static readonly BadField[] BadFields =
    [
        new("Level", (p, r) => p.Level = new[] { -7, -100, int.MinValue, int.MaxValue, 1_000_000_000 }[r.Next(5)]),
        new("SessionCounter", (p, r) => p.SessionCounter = -1 - r.Next(1000)),
        new("Money", (p, r) => p.Money = BadMoney(r)),
        new("playerUpgradeCost", (p, r) => p.playerUpgradeCost = r.Next(8) == 0 ? 1e7f : BadMoney(r)),
        new("playerUpgradeType", (p, r) => p.playerUpgradeType = (upgradeType)(r.Next(2) == 0 ? -1 - r.Next(100) : 4 + r.Next(100))),
        new("currentCar", (p, r) => p.currentCar = r.Next(2) == 0 ? -1 : 2 + r.Next(1000)),
        new("carUpgrades", (p, r) => { for (int i = 0, n = 65 + r.Next(2000); i < n; i++) p.carUpgrades.Add(new CarUpgrade { maxSpeed = 20, maxHealth = 100, weaponPower = 10, weaponRate = 0.5f }); }),
        new("type", (p, r) => p.carUpgrades[0].type = (carType)(r.Next(2) == 0 ? -1 : 7 + r.Next(50))),
        new("SpeedLevel", (p, r) => p.carUpgrades[0].SpeedLevel = BadInt(r)),
        new("armorLevel", (p, r) => p.carUpgrades[0].armorLevel = BadInt(r)),
        new("bumperLevel", (p, r) => p.carUpgrades[0].bumperLevel = BadInt(r)),
        new("WheelsLevel", (p, r) => p.carUpgrades[0].WheelsLevel = BadInt(r)),
        new("weaponLevel", (p, r) => p.carUpgrades[0].weaponLevel = BadInt(r)),
        new("maxSpeed", (p, r) => p.carUpgrades[0].maxSpeed = BadStat(r)),
        new("maxHealth", (p, r) => p.carUpgrades[0].maxHealth = BadStat(r)),
        new("weaponPower", (p, r) => p.carUpgrades[0].weaponPower = BadStat(r)),
        new("weaponRate", (p, r) => p.carUpgrades[0].weaponRate = BadStat(r)),
    ];

    /// <summary>
    /// Saves the spoiled record through the normal path, so it is well formed and only its field is
    /// wrong. The stored text is read back because the test later compares it with the copy kept
    /// aside.
    /// </summary>
    static (string Key, string Text, string Field) SaveOutOfRange(KeyValueStore store, Random rng)
    {
        var p = Record(LastLevel);
        var field = BadFields[rng.Next(BadFields.Length)];
        field.Damage(p, rng);
        SaveExtension.Save(store, p, PlayerDataInstaller.saveKey);
        return (PlayerDataInstaller.saveKey, store.GetString(PlayerDataInstaller.saveKey), field.Name);
    }

    /// <summary>
    /// The names must match the cases in MakeOddFile, which for an unknown name would only delete
    /// the store file.
    /// </summary>
    static readonly string[] OddKinds = ["fifo", "link to /dev/zero", "huge", "folder", "empty", "dangling link"];

    [Fact]
    public void SeededDamage_NeverThrows_IsReportedAndKeptAside_AndLeavesASaneRecordInPlay()
    {
        var config = PlayerRecordCheckTests.OneCar();
        var counts = new Dictionary<Damage, int>();
        using var dir = new TempFolder();
        for (int n = 0; n < Cases; n++)
        {
            // One generator serves the whole case, so adding or moving a draw changes what every
            // later draw in that case gives.
            var rng = new Random(n);
            var kind = KindOf(n);
            if (kind == Damage.OddFile && OperatingSystem.IsWindows()) continue;
            string folder = Path.Combine(dir.Path, "case" + n);
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, KeyValueStore.FileName);
            string where = $"case {n} ({kind})";

            // Damage inside a value is written by the store itself (a good checksum); damage to the file comes after.
            string? badKey = null, badText = null, badField = null;
            // The lambdas run inside WriteStore, so badKey, badText and badField stay null until
            // it returns. For ItemsText the added "!" is outside the Base64 alphabet, so the text
            // can never decode.
            Action<KeyValueStore>? change = kind switch
            {
                Damage.RecordShape => s => s.SetString(badKey = PlayerDataInstaller.saveKey, badText = WrongShape(rng)),
                Damage.FieldOutOfRange => s => (badKey, badText, badField) = SaveOutOfRange(s, rng),
                Damage.TutorialText => s => s.SetString(badKey = TutorialDataController.saveKey,
                    badText = new[] { "not json", "{\"CompletedNodes\":5}", "[1,2]", "null", "{\"CompletedNodes\":[1]}", "\"x\"" }[rng.Next(6)]),
                Damage.ItemsText => s => s.SetString(badKey = ItemsKey, badText = WrongShape(rng) is var t && t.Length > 0 ? t + "!" : "!"),
                _ => null,
            };
            var written = WriteStore(path, change);
            byte[] good = File.ReadAllBytes(path);
            byte[]? damagedFile = null;
            switch (kind)
            {
                case Damage.Truncate:
                    // The length kept is 0 to good.Length - 1: at least one byte is lost, and 0
                    // leaves an empty file.
                    damagedFile = good[..rng.Next(good.Length)];
                    break;
                case Damage.FlipByte:
                    damagedFile = (byte[])good.Clone();
                    // The mask is 1 to 255, never 0, so the byte always changes; 0x41 with mask
                    // 0x01 becomes 0x40.
                    damagedFile[rng.Next(good.Length)] ^= (byte)rng.Next(1, 256);
                    break;
                case Damage.StoreValueType:
                    string text = Encoding.UTF8.GetString(good);
                    string key = written.Keys.ElementAt(rng.Next(written.Count));
                    // Lands on the opening quote of the value: for "saveKey" the match starts at
                    // the key's own quote, and 7 + 4 skips two quotes, the name, the colon and the
                    // space.
                    int at = text.IndexOf("\"" + key + "\": \"", StringComparison.Ordinal) + key.Length + 4;
                    int end = text.IndexOf('"', at + 1);
                    // Both quotes go with the old value, so the key now holds a bare number, list,
                    // object, null or bool instead of a string.
                    damagedFile = Encoding.UTF8.GetBytes(text[..at] + new[] { "12", "[1]", "{}", "null", "true", "-0.5e3" }[rng.Next(6)] + text[(end + 1)..]);
                    break;
                case Damage.OddFile:
                    // Dividing by 40 gives the round, so cases 36, 76 and 116 take the first three
                    // kinds in turn and 30 rounds use each kind five times.
                    StoreGenerationTests.MakeOddFile(OddKinds[(n / 40) % OddKinds.Length], path);
                    break;
            }
            if (damagedFile is not null) File.WriteAllBytes(path, damagedFile);

            // Damage that leaves the same content (an escape spelled another way) is no damage.
            bool fileDamaged = kind == Damage.OddFile;
            if (damagedFile is not null)
            {
                var read = new Dictionary<string, string>();
                // A non-null result from Parse means the file was refused. Otherwise the pairs are
                // compared in sorted order, since the order of keys is not content.
                fileDamaged = StoreFile.Parse(damagedFile, read) is not null
                    || !read.OrderBy(e => e.Key, StringComparer.Ordinal).SequenceEqual(written.OrderBy(e => e.Key, StringComparer.Ordinal));
            }
            bool damaged = fileDamaged || badKey is not null;

            using var log = new LogCapture();
            KeyValueStore store;
            PlayerData player;
            try
            {
                (store, player) = LoadAsTheGameDoes(path, config);
            }
            catch (Exception e)
            {
                // The return is for the compiler, which would otherwise see store and player as
                // possibly unassigned below.
                Assert.Fail($"{where}: {e.GetType().Name}: {e.Message}");
                return;
            }

            int errors = log.Errors.Count();
            if (!damaged) Assert.True(errors == 0, $"{where}: {errors} errors for an undamaged store: {string.Join(" | ", log.Errors)}");
            else Assert.True(errors >= 1, $"{where}: the damage was not reported");

            // The record in play is sane.
            Assert.True(PlayerRecordCheck.Repair(player, config).Count == 0, $"{where}: the record in play is not sane");

            if (fileDamaged)
            {
                // Kept aside whole, and the last good save is used.
                string aside = path + ".bad-1";
                // An odd file is checked only for being there: reading a fifo could block, and
                // /dev/zero has no end.
                if (damagedFile is not null) Assert.Equal(damagedFile, File.ReadAllBytes(aside));
                else Assert.True(File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null, where);
                Assert.True(store.UsedPreviousGeneration, $"{where}: no fallback");
                Assert.Equal(EarlierLevel, player.Level);
            }
            else if (badKey is not null)
            {
                // Damaged tutorial or item text leaves the record alone, so those cases must still
                // show the last level.
                Assert.True(store.GetString(badKey + SaveExtension.DamagedSuffix) == badText, $"{where}: {badKey} not kept aside as read");
                // An unreadable record falls back to the earlier save's; a repaired one keeps its other fields.
                if (kind == Damage.RecordShape) Assert.True(player.Level == EarlierLevel, $"{where}: level {player.Level}");
                else if (badField != "Level") Assert.True(player.Level == LastLevel, $"{where}: level {player.Level}");
            }
            else
            {
                Assert.Equal(LastLevel, player.Level);
            }

            // Reported once: the next start finds nothing more to say.
            using (var again = new LogCapture())
            {
                LoadAsTheGameDoes(path, config);
                Assert.True(!again.Errors.Any(), $"{where}: reported again: {string.Join(" | ", again.Errors)}");
            }
            // Counted only once all checks have passed.
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
            Directory.Delete(folder, recursive: true);
        }
        // Guards the spread of cases: a change to KindOf or Cases that starves a kind fails here
        // instead of quietly testing less.
        Assert.All(Enum.GetValues<Damage>(), k => Assert.True(counts.GetValueOrDefault(k) >= (OperatingSystem.IsWindows() && k == Damage.OddFile ? 0 : 20), $"{k}: {counts.GetValueOrDefault(k)}"));
    }

    static (KeyValueStore, PlayerData) LoadAsTheGameDoes(string path, GameConfig config)
    {
        var store = new KeyValueStore(path) { FlushToDisk = false };
        var player = PlayerRecordLoader.Load(store, config);
        // Built only for what its constructor does with the store; the object itself is not
        // needed.
        _ = new TutorialDataController(store);
        ItemsInventory.Load(store, ItemsKey).Init([]);
        // Must come after all three readers, so that what they changed while handling damage
        // reaches the disk and the second load starts from it.
        store.SaveIfDirty();
        return (store, player);
    }
}
