/*
 * Checks tuning from the text of the file to its effect on the game. Bad and good files go through
 * the command line parser, which must either refuse the file whole or return its overrides in
 * order. The knobs are then compared by reflection with the fields of the configuration and
 * written one at a time to show that none touches another. The last two tests carry parsed
 * overrides into the garage's prices and into the report of a complete headless run.
 */
using System.Reflection;
using System.Text.Json;
using Tessar.App;
using Tessar.Platform;
using Tessar.Tests.Shop;
using Tessar.Tests.Storage;

namespace Tessar.Tests.App;

/// <summary>Tuning files: overrides of the shipped configuration by name, refused whole when any entry is bad.</summary>
public class TuningTests
{
    /// <summary>
    /// Each row pairs the text of a file with a fragment the error must contain. The rows cover
    /// unknown and repeated names, values out of range, wrong JSON kinds, numbers that are not
    /// finite, entries that are not tunable, and text that is not a JSON object at all.
    /// </summary>
    [Theory]
    [InlineData("""{ "nope": 1 }""", "\"nope\"")]
    [InlineData("""{ "enemyHealthcoeff": 0.5, "enemyHealthcoeff": 0.6 }""", "\"enemyHealthcoeff\" is given twice")]
    [InlineData("""{ "BossEveryLevel": 0 }""", "\"BossEveryLevel\" is 0, outside")]
    [InlineData("""{ "noEnemyChunkChance": 1.5 }""", "\"noEnemyChunkChance\" is 1.5, outside")]
    [InlineData("""{ "weaponRatePerLevel": 1 }""", "\"weaponRatePerLevel\"")]
    [InlineData("""{ "carMaxSpeed": -3 }""", "\"carMaxSpeed\"")]
    [InlineData("""{ "carMaxSpeed": "fast" }""", "\"carMaxSpeed\" must be a number, not a string")]
    [InlineData("""{ "carMaxSpeed": true }""", "\"carMaxSpeed\" must be a number")]
    [InlineData("""{ "carMaxSpeed": null }""", "\"carMaxSpeed\" must be a number, not null")]
    [InlineData("""{ "carMaxSpeed": [20] }""", "\"carMaxSpeed\" must be a number, not a list")]
    [InlineData("""{ "carMaxSpeed": NaN }""", "\"carMaxSpeed\" must be a finite number, not NaN")]
    [InlineData("""{ "carMaxSpeed": -Infinity }""", "\"carMaxSpeed\" must be a finite number, not -Infinity")]
    [InlineData("""{ "carMaxSpeed": "Infinity" }""", "\"carMaxSpeed\" must be a finite number")]
    [InlineData("""{ "carMaxSpeed": 1e999 }""", "\"carMaxSpeed\" must be a finite number")]
    // Finite as a double, infinite in the game's single precision.
    [InlineData("""{ "lootBoxRange": 1e39 }""", "\"lootBoxRange\" must be a finite number")]
    [InlineData("""{ "enemiesCountStart": 2.5 }""", "\"enemiesCountStart\" must be a whole number")]
    [InlineData("""{ "Cheats": 1 }""", "\"Cheats\" must be true or false")]
    [InlineData("""{ "cars.Buggy.WeaponRate": 0 }""", "\"cars.Buggy.WeaponRate\"")]
    [InlineData("""{ "cars.HCoupe.cost": 10 }""", "\"cars.HCoupe.cost\" is not a value")]
    [InlineData("""{ "enemies.light.health": 0 }""", "\"enemies.light.health\"")]
    [InlineData("""{ "destructibles.99.cost": 1 }""", "\"destructibles.99.cost\" is not a value")]
    [InlineData("""{ "upgradeCosts.weapon.CostStart": -10 }""", "\"upgradeCosts.weapon.CostStart\"")]
    // A good entry before a bad one is not applied either: the whole file is refused.
    [InlineData("""{ "carMaxSpeed": 30, "bosses.boss.health": "lots" }""", "\"bosses.boss.health\"")]
    [InlineData("""[ 1, 2 ]""", "must hold one JSON object")]
    [InlineData("""{ "carMaxSpeed": 30 """, "is not JSON")]
    [InlineData("", "is not JSON")]
    public void ABadTuningFile_StopsTheLaunchWithOneLineNamingWhatIsWrong(string json, string expected)
    {
        using var temp = new TempFolder();
        string file = temp.File("tuning.json");
        File.WriteAllText(file, json);
        // The parser itself reads the tuning file, so a bad one is reported before any game is
        // built.
        var outcome = CommandLineParser.Parse(["--headless", "--tuning", file], out var options, out string message);
        Assert.Equal(CommandLineParser.Outcome.Error, outcome);
        Assert.Contains(expected, message, StringComparison.Ordinal);
        Assert.StartsWith("--tuning ", message, StringComparison.Ordinal);
        // The message is printed as one line, so even a JSON syntax error must not bring its own
        // line breaks along.
        Assert.DoesNotContain('\n', message);
        // Zero overrides even for the row whose first entry is good: carMaxSpeed 30 is dropped
        // because the entry after it is bad.
        Assert.Equal(0, options.Tuning.Count);
    }

    [Fact]
    public void ABadTuningFile_ExitsWithCode2()
    {
        using var temp = new TempFolder();
        string file = temp.File("tuning.json");
        File.WriteAllText(file, """{ "BossEveryLevel": 0 }""");
        // An out-of-range value and a file that does not exist end with the same exit code, 2,
        // which keeps them apart from the code 1 of a run that fails.
        Assert.Equal(2, Program.Main(["--headless", "--frames", "1", "--tuning", file]));
        Assert.Equal(2, Program.Main(["--headless", "--frames", "1", "--tuning", temp.File("missing.json")]));
    }

    [Fact]
    public void AGoodTuningFile_IsReadWhole_InTheFilesOrder()
    {
        using var temp = new TempFolder();
        string file = temp.File("tuning.json");
        File.WriteAllText(file, """
            // comments and a trailing comma are allowed: designers edit these by hand
            { "upgradeCosts.weapon.CostStart": 60, "enemiesCountStart": 7, "twoChunks": true, "cars.Pickup.cost": 1200.5, }
            """);
        Assert.Equal(CommandLineParser.Outcome.Run, CommandLineParser.Parse(["--tuning", file], out var options, out _));
        // The sequences are compared in order and by value type: a float knob yields 60f although
        // the file says 60, while the int knob keeps 7 and the bool knob true. 1200.5 has an exact
        // single-precision form, so it needs no tolerance.
        Assert.Equal(
            [new("upgradeCosts.weapon.CostStart", 60f), new("enemiesCountStart", 7), new("twoChunks", true), new("cars.Pickup.cost", 1200.5f)],
            options.Tuning.Overrides.ToArray());
    }

    /// <summary>
    /// Picks the public instance fields of type float, int or bool. Nested values, whose knobs have
    /// dotted names such as cars.Pickup.cost, are outside this list.
    /// </summary>
    static IEnumerable<FieldInfo> PlainFields() =>
        typeof(GameConfig).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(float) || f.FieldType == typeof(int) || f.FieldType == typeof(bool));

    [Fact]
    public void EveryPlainConfigurationField_IsAKnobOfItsOwnKind_ReadingItsShippedValue()
    {
        var shipped = GameSession.TunableConfig();
        var knobs = TuningKnobs.Of(shipped);
        foreach (var field in PlainFields())
        {
            // A new plain field in GameConfig fails here until TuningKnobs offers a knob under
            // exactly the same name.
            Assert.True(knobs.TryGetValue(field.Name, out var knob), $"{field.Name} has no knob");
            var kind = field.FieldType == typeof(float) ? TuningKind.Float : field.FieldType == typeof(int) ? TuningKind.Int : TuningKind.Bool;
            Assert.Equal(kind, knob!.Kind);
            // Knobs read everything as a double, so the field is converted the same way: true
            // becomes 1, false 0, and an int its own value. The comparison below allows for
            // rounding at the fifth decimal.
            double value = Convert.ToDouble(field.GetValue(shipped), System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(value, knob.Read(shipped), 5);
        }
    }

    [Fact]
    public void TheShippedValues_LieInsideEveryKnobsRange()
    {
        var shipped = GameSession.TunableConfig();
        foreach (var knob in TuningKnobs.Of(shipped).Values)
        {
            double value = knob.Read(shipped);
            // Both ends of the range are allowed, so a shipped value may sit exactly on its
            // minimum or maximum.
            Assert.True(value >= knob.Min && value <= knob.Max, $"{knob.Name} ships {value}, outside {knob.Min} to {knob.Max}");
        }
    }

    [Fact]
    public void EachKnob_WritesItsOwnValueAndNoOther()
    {
        var reference = GameSession.TunableConfig();
        var knobs = TuningKnobs.Of(reference);
        foreach (var knob in knobs.Values)
        {
            // Each knob gets its own configuration, so an earlier write can't hide or cause a
            // difference; the reference is never written to.
            var config = GameSession.TunableConfig();
            double before = knob.Read(config);
            // Picks a value that differs from the current one, since writing the same value would
            // prove nothing. A bool flips; an int goes to its minimum, or one above if it is
            // already there; a float goes to its minimum, or else to a third of the sum of its
            // limits, so limits of 0 and 30 would give 10.
            double value = knob.Kind switch
            {
                TuningKind.Bool => before == 0 ? 1 : 0,
                TuningKind.Int => before == knob.Min ? knob.Min + 1 : knob.Min,
                _ => before == knob.Min ? (knob.Min + knob.Max) / 3 : knob.Min,
            };
            knob.Write(config, value);
            // Compared in single precision, because a double such as 0.1 does not survive being
            // stored in a float field unchanged.
            Assert.Equal((float)value, (float)knob.Read(config));
            foreach (var other in knobs.Values)
            {
                // Exact equality is right here: both sides are read by the same knob from values
                // nobody should have changed.
                if (other != knob) Assert.True(other.Read(config) == other.Read(reference), $"writing {knob.Name} changed {other.Name}");
            }
        }
    }

    [Fact]
    public void ATunedPrice_IsWhatTheGarageAsksAndShows()
    {
        Assert.True(Tuning.TryParse("""{ "upgradeCosts.weapon.CostStart": 60, "upgradeCosts.armor.CostPerLevel": 1 }""",
            GameSession.TunableConfig(), out var tuning, out _));
        // The tuning and the player's record are in place before Start, so the garage is built
        // with the tuned costs and the buggy already owned.
        using var shop = new ShopGame { Tuning = tuning };
        shop.Record.carUpgrades.Add(new CarUpgrade { type = carType.Buggy, buyed = true, armorLevel = 2 });
        shop.Start();
        // Level 0 of the weapon at 60; armor level 2 at 130 × (1 × 2 + 1). The buggy costs nothing, so no car share.
        Assert.Equal(("60", 60f), (shop.Sale(upgradeType.weapon).cost!.Value, shop.Buy.costs[upgradeType.weapon]));
        // Only the cost per level is tuned for armor, so the 130 is the shipped starting price:
        // 130 × 3 = 390. The label and the amount charged are checked together, because the player
        // must not be asked for one sum and shown another.
        Assert.Equal(("390", 390f), (shop.Sale(upgradeType.armor).cost!.Value, shop.Buy.costs[upgradeType.armor]));
    }

    [Fact]
    public void TheReport_ListsTheOverridesInEffect_AndEachClaimedRun()
    {
        using var temp = new TempFolder();
        string report = temp.File("report.json");
        Assert.True(Tuning.TryParse("""{ "cars.Buggy.WeaponDamage": 14, "enemiesCountStart": 6 }""", GameSession.TunableConfig(), out var tuning, out _));
        // Echo is static and shared by the process, so it is switched off for the run and put back
        // in the finally.
        bool echo = Log.Echo;
        Log.Echo = false;
        try
        {
            // The bot plays one complete run with a fixed seed. The save folder is new, so the run
            // starts from level 0 with no money.
            Assert.Equal(0, GameLauncher.Run(new LaunchOptions
            {
                Headless = true, Autoplay = true, Runs = 1, Seed = 3, DataDir = temp.File("save"), Report = report, Tuning = tuning,
            }));
        }
        finally
        {
            Log.Echo = echo;
        }
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        var overrides = root.GetProperty("tuning");
        Assert.Equal(14f, overrides.GetProperty("cars.Buggy.WeaponDamage").GetSingle());
        Assert.Equal(6, overrides.GetProperty("enemiesCountStart").GetInt32());
        // Assert.Single also returns the entry, so the checks below work on the one claimed run.
        var run = Assert.Single(root.GetProperty("runList").EnumerateArray().ToArray());
        Assert.Equal(1, run.GetProperty("run").GetInt32());
        Assert.Equal(0, run.GetProperty("level").GetInt32());
        // The test does not demand a victory. It reads the outcome from the totals and requires
        // the entry to agree: a win moves the level from 0 to 1, a loss leaves it at 0.
        bool won = root.GetProperty("victories").GetInt32() == 1;
        Assert.Equal(won, run.GetProperty("won").GetBoolean());
        Assert.Equal(won ? 1 : 0, run.GetProperty("levelAfter").GetInt32());
        // With a single run in the series, its kills must equal the total of the whole report.
        Assert.Equal(root.GetProperty("zombiesKilled").GetInt32(), run.GetProperty("kills").GetInt32());
        // The first run starts with nothing: all the money held at the end was earned on it.
        Assert.Equal(0, run.GetProperty("moneyAtStart").GetInt32());
        Assert.Equal(root.GetProperty("money").GetInt32(), run.GetProperty("moneyEarned").GetInt32());
        Assert.InRange(run.GetProperty("seconds").GetDouble(), 10, 300);
        // The health left is a fraction of the full health, 0 after a wreck and 1 for an undamaged
        // car.
        Assert.InRange(run.GetProperty("healthLeft").GetDouble(), 0, 1);
    }
}
