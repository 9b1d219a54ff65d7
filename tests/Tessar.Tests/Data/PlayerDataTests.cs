/*
 * Checks that the player record survives the trip through the key-value store: a filled record, a
 * fresh one, and one written with fewer fields. The first two rely on AssertSameFields, which
 * walks public fields by reflection, so a field added to PlayerData is compared without editing
 * the helper. The stores are created without a path, and saving and loading go through
 * SaveExtension under one key.
 */
using System.Reflection;
using MessagePack;
using Tessar.Platform.Storage;

namespace Tessar.Tests.Data;

public class PlayerDataTests
{
    /// <summary>
    /// Lists are compared by count and then element by element through recursion; other values go
    /// through Equals. Both objects must be non-null and of the same runtime type. List elements
    /// are compared by their public instance fields, which suits lists of records such as
    /// carUpgrades.
    /// </summary>
    static void AssertSameFields(object expected, object actual)
    {
        Assert.Equal(expected.GetType(), actual.GetType());
        foreach (var f in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var e = f.GetValue(expected);
            var a = f.GetValue(actual);
            if (e is System.Collections.IList el && a is System.Collections.IList al)
            {
                Assert.Equal(el.Count, al.Count);
                for (int i = 0; i < el.Count; i++) AssertSameFields(el[i]!, al[i]!);
            }
            else
            {
                Assert.True(Equals(e, a), $"{f.Name}: expected {e}, got {a}");
            }
        }
    }

    /// <summary>
    /// Two cars of different types, the second leaving its levels and buyed unset, so filled and
    /// default values both make the trip, and a swapped order would show.
    /// </summary>
    static PlayerData Sample() => new()
    {
        Ads = true,
        Level = 12,
        SessionCounter = 40,
        Money = 1234.75f,
        currentCar = 1,
        playerUpgradeType = upgradeType.bumper,
        playerUpgradeCost = 149.7f,
        showCars = true,
        FirstLaunched = true,
        VibroOn = false,
        SoundOn = true,
        carUpgrades =
        [
            new CarUpgrade { type = carType.Buggy, buyed = true, maxSpeed = 24, SpeedLevel = 1, maxHealth = 150,
                armorLevel = 2, bumperLevel = 3, WheelsLevel = 1, weaponLevel = 4, weaponPower = 12.5f, weaponRate = 0.4f },
            new CarUpgrade { type = carType.Truck, maxSpeed = 20, maxHealth = 300, weaponPower = 30, weaponRate = 1.1f },
        ],
    };

    [Fact]
    public void SavingAndLoading_GivesAnEqualRecord_IncludingTheNestedCarUpgrades()
    {
        var store = new KeyValueStore(null);
        var saved = Sample();
        SaveExtension.Save(store, saved, "saveKey");
        Assert.Equal(LoadResult.Loaded, SaveExtension.TryLoad<PlayerData>(store, "saveKey", out var loaded, out _));
        AssertSameFields(saved, loaded!);
        // Base64 text, as the store holds it.
        Convert.FromBase64String(store.GetString("saveKey"));
    }

    [Fact]
    public void AFreshRecord_IsAllZero()
    {
        // An explicitly empty list must equal the one a new record starts with, so carUpgrades
        // starts empty and not null.
        AssertSameFields(new PlayerData { carUpgrades = [] }, new PlayerData());
        var p = new PlayerData();
        Assert.Equal(0, p.Level);
        Assert.Equal(0f, p.Money);
        Assert.False(p.FirstLaunched);
    }

    /// <summary>The record as an older build wrote it: only its first fields.</summary>
    [MessagePackObject]
    public sealed class OlderPlayerData
    {
        /// <summary>
        /// MessagePack stores integer-keyed members by position, not by name, so keys 0 to 3 must
        /// stay on the same fields in PlayerData for such a save to load correctly.
        /// </summary>
        [Key(0)] public bool Ads;
        [Key(1)] public int Level;
        [Key(2)] public int SessionCounter;
        [Key(3)] public float Money;
    }

    [Fact]
    public void ASaveFromABuildWithFewerFields_StillLoads_WithTheNewFieldsAtZero()
    {
        var store = new KeyValueStore(null);
        SaveExtension.Save(store, new OlderPlayerData { Ads = true, Level = 7, Money = 50 }, "saveKey");
        Assert.Equal(LoadResult.Loaded, SaveExtension.TryLoad<PlayerData>(store, "saveKey", out var loaded, out _));
        Assert.Equal(7, loaded!.Level);
        Assert.Equal(50f, loaded.Money);
        Assert.True(loaded.Ads);
        // SoundOn and carUpgrades are not in the shorter record, so they keep what a new
        // PlayerData gives them.
        Assert.False(loaded.SoundOn);
        Assert.Empty(loaded.carUpgrades);
    }
}
