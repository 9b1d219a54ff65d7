/*
 * Tests how records pass through SaveExtension: Save turns an object into MessagePack bytes and
 * stores them as base64 text under a key, and loading reverses this. TryLoad tells a missing key,
 * damaged text and a loaded record apart, while Load returns the caller's default for the first
 * two. RecordV1 and RecordV2 stand for two versions of one record and are read as each other to
 * check compatibility in both directions. Most tests use a store in memory, and the last one goes
 * through a file.
 */
using MessagePack;
using Tessar.Platform.Storage;

namespace Tessar.Tests.Storage;

/// <summary>
/// Integer keys make MessagePack write the fields as an array by position. The numbers are
/// therefore the format: a property may be renamed, but not given another key.
/// </summary>
[MessagePackObject]
public sealed class UpgradeRecord
{
    [Key(0)] public int weapon { get; set; }
    [Key(1)] public float weaponRate { get; set; }
    [Key(2)] public bool owned { get; set; }
}

/// <summary>
/// Keys 0 to 2 match RecordV2 in number and type, which is what lets either class read the other's
/// data.
/// </summary>
[MessagePackObject]
public sealed class RecordV1
{
    [Key(0)] public int Level { get; set; }
    [Key(1)] public float Money { get; set; }
    [Key(2)] public List<UpgradeRecord> carUpgrades { get; set; } = new();
}

/// <summary>The same record one version later: two fields more.</summary>
[MessagePackObject]
public sealed class RecordV2
{
    [Key(0)] public int Level { get; set; }
    [Key(1)] public float Money { get; set; }
    [Key(2)] public List<UpgradeRecord> carUpgrades { get; set; } = new();
    /// <summary>
    /// True differs from a bool's own default, so a test can tell a kept initializer from a field
    /// that was reset to false.
    /// </summary>
    [Key(3)] public bool SoundOn { get; set; } = true;
    [Key(4)] public string? Nickname { get; set; }
}

public class SaveExtensionTests
{
    /// <summary>
    /// The second upgrade leaves owned unset, so the list holds both a true and a false to compare.
    /// </summary>
    static RecordV1 Sample() => new()
    {
        Level = 4,
        Money = 1234.5f,
        carUpgrades =
        {
            new UpgradeRecord { weapon = 2, weaponRate = 0.35f, owned = true },
            new UpgradeRecord { weapon = 0, weaponRate = 0.5f },
        },
    };

    [Fact]
    public void ARecordWithANestedListComesBackEqual()
    {
        var store = new KeyValueStore(null);
        SaveExtension.Save(store, Sample(), "saveKey");
        Assert.Equal(LoadResult.Loaded, SaveExtension.TryLoad<RecordV1>(store, "saveKey", out var back, out var error));
        Assert.Null(error);
        Assert.Equal(4, back!.Level);
        Assert.Equal(1234.5f, back.Money);
        Assert.Equal(2, back.carUpgrades.Count);
        // The floats are compared exactly, since MessagePack stores their bits and not a decimal
        // text.
        Assert.Equal((2, 0.35f, true), (back.carUpgrades[0].weapon, back.carUpgrades[0].weaponRate, back.carUpgrades[0].owned));
        Assert.Equal((0, 0.5f, false), (back.carUpgrades[1].weapon, back.carUpgrades[1].weaponRate, back.carUpgrades[1].owned));
    }

    [Fact]
    public void TheRecordIsStoredAsStandardBase64Text()
    {
        var store = new KeyValueStore(null);
        SaveExtension.Save(store, Sample(), "saveKey");
        // Decoded here with the library calls alone, so the test fails if Save adds a prefix or
        // uses another alphabet.
        byte[] bytes = Convert.FromBase64String(store.GetString("saveKey"));
        Assert.Equal(4, MessagePackSerializer.Deserialize<RecordV1>(bytes).Level);
    }

    [Fact]
    public void ARecordSavedByAnOlderVersionLoadsWithTheNewFieldsAtTheirDefaults()
    {
        var store = new KeyValueStore(null);
        SaveExtension.Save(store, Sample(), "saveKey");
        Assert.Equal(LoadResult.Loaded, SaveExtension.TryLoad<RecordV2>(store, "saveKey", out var v2, out _));
        Assert.Equal(4, v2!.Level);
        Assert.Equal(2, v2.carUpgrades.Count);
        // The old data ends after key 2, so keys 3 and 4 keep what the initializers gave them.
        Assert.True(v2.SoundOn);
        Assert.Null(v2.Nickname);
    }

    [Fact]
    public void ARecordSavedByANewerVersionStillLoadsInAnOlderOne()
    {
        var store = new KeyValueStore(null);
        // The older class has no members for keys 3 and 4 and must skip them without an error.
        SaveExtension.Save(store, new RecordV2 { Level = 9, SoundOn = false, Nickname = "x" }, "saveKey");
        Assert.Equal(LoadResult.Loaded, SaveExtension.TryLoad<RecordV1>(store, "saveKey", out var v1, out _));
        Assert.Equal(9, v1!.Level);
    }

    [Fact]
    public void AMissingKeyIsToldApartFromDamage()
    {
        var store = new KeyValueStore(null);
        Assert.Equal(LoadResult.Missing, SaveExtension.TryLoad<RecordV1>(store, "saveKey", out var v, out var error));
        Assert.Null(v);
        Assert.Null(error);
        var fallback = new RecordV1 { Level = -1 };
        // Load hands back the very object it was given, not a copy.
        Assert.Same(fallback, SaveExtension.Load(store, "saveKey", fallback));
    }

    /// <summary>
    /// The first row already fails as base64. Those built with ToBase64String are valid base64, so
    /// they must be caught when the bytes are decoded. Nil is a case of its own: it can decode to
    /// null without an exception, yet it has to count as damage.
    /// </summary>
    public static TheoryData<string> DamagedTexts() => new()
    {
        "this is not base64!",
        "gqFh",                                                      // base64 cut short
        "",                                                          // no bytes at all
        Convert.ToBase64String([0xC1, 0xC1, 0xC1]),                  // bytes that are no MessagePack at all
        Convert.ToBase64String([0x2A]),                              // a plain number, not a record
        Convert.ToBase64String([0x93, 0x01]),                        // an array that ends early
        Convert.ToBase64String([0xDD, 0xFF, 0xFF, 0xFF, 0xFF, 0x01]), // claims four billion elements
        Convert.ToBase64String([0x93, 0xA3, 0x61, 0x62, 0x63, 0xC3, 0xC0]), // fields of the wrong types
        Convert.ToBase64String([0xC0]),                              // nil
    };

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void UndecodableTextIsReportedAsDamaged(string text)
    {
        var store = new KeyValueStore(null);
        store.SetString("saveKey", text);
        Assert.Equal(LoadResult.Damaged, SaveExtension.TryLoad<RecordV1>(store, "saveKey", out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void LoadingDamagedTextLogsItKeepsACopyAndReturnsTheDefault()
    {
        using var errors = new CapturedErrors();
        var store = new KeyValueStore(null);
        // The # sign is not in the base64 alphabet, so decoding fails.
        store.SetString("saveKey", "AAAA####");
        var fresh = new RecordV1();
        Assert.Same(fresh, SaveExtension.Load(store, "saveKey", fresh));
        Assert.Single(errors.Lines);
        Assert.Contains("saveKey", errors.Lines[0]);
        Assert.Equal("AAAA####", store.GetString("saveKey" + SaveExtension.DamagedSuffix));

        // Saving a good record under the live key must not touch the copy of the damaged text.
        SaveExtension.Save(store, fresh, "saveKey");
        Assert.Equal("AAAA####", store.GetString("saveKey" + SaveExtension.DamagedSuffix));
    }

    [Fact]
    public void ARecordSurvivesTheFileToo()
    {
        using var dir = new TempFolder();
        string path = dir.File(KeyValueStore.FileName);
        var store = new KeyValueStore(path);
        SaveExtension.Save(store, Sample(), "saveKey");
        store.Save();
        // Loaded through a second store opened on the path, so the record has passed through the
        // JSON file as well as MessagePack and base64.
        var loaded = SaveExtension.Load(new KeyValueStore(path), "saveKey", new RecordV1());
        Assert.Equal(1234.5f, loaded.Money);
        Assert.Equal(0.35f, loaded.carUpgrades[0].weaponRate);
    }
}
