/*
 * Runs four ways of loading a record through the same cycle: write damaged text under the live
 * key, load, then load again as the next start would. Each loader must move the text to a numbered
 * copy, clear the key and log one error. KeyOf and LoadWith translate a row's name into its key
 * and its loading call, so a new loader needs a row in Loaders and a case in each.
 */
using Snippets.Tutorial;
using Tessar.Platform.Storage;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Storage;

/// <summary>Every record loader keeps each damaged text under a name of its own and clears the live key, so one damage
/// is one error line, however often the game starts afterwards.</summary>
public class DamagedCopiesTests
{
    public static TheoryData<string> Loaders => new() { "player", "tutorial", "items", "any record" };

    /// <summary>
    /// The key must be the one the loader itself reads, or the damage would be planted where nobody
    /// looks.
    /// </summary>
    static string KeyOf(string loader) => loader switch
    {
        "player" => PlayerDataInstaller.saveKey,
        "tutorial" => TutorialDataController.saveKey,
        "items" => "items.demo",
        _ => "some.record",
    };

    static void LoadWith(string loader, KeyValueStore store)
    {
        switch (loader)
        {
            case "player": PlayerRecordLoader.Load(store, Data.PlayerRecordCheckTests.OneCar()); break;
            case "tutorial": _ = new TutorialDataController(store); break;
            case "items": ItemsInventory.Load(store, KeyOf(loader)); break;
            default: SaveExtension.Load(store, KeyOf(loader), new PlayerData()); break;
        }
    }

    [Theory]
    [MemberData(nameof(Loaders))]
    public void EachDamageIsKeptUnderItsOwnName_AndReportedOnce(string loader)
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        string path = dir.File(KeyValueStore.FileName);
        string key = KeyOf(loader);
        string[] damages = ["first damage!", "{second damage", "third damage!"];
        foreach (string damage in damages)
        {
            // Every load opens the file anew, so the copy and the cleared key count only if the
            // loader has saved them itself.
            var store = new KeyValueStore(path);
            store.SetString(key, damage);
            store.Save();
            LoadWith(loader, new KeyValueStore(path));
            // The next start finds nothing to report.
            LoadWith(loader, new KeyValueStore(path));
        }

        var final = new KeyValueStore(path);
        // The first copy has the bare suffix and later ones are numbered from 2.
        Assert.Equal(damages, new[] { "", ".2", ".3" }.Select(n => final.GetString(key + SaveExtension.DamagedSuffix + n)));
        Assert.False(final.HasKey(key));
        // Six loads, three damages, three errors.
        Assert.Equal(3, log.Errors.Count());
        Assert.All(log.Errors.Zip(new[] { "", ".2", ".3" }), e => Assert.Contains($"\"{key}{SaveExtension.DamagedSuffix}{e.Second}\"", e.First));
    }
}
