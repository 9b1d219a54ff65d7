/*
 * Checks how the player record is read from the engine's key-value store when the game starts, and
 * written back when a save is asked for. Most tests prepare the store through SceneWithStore, step
 * once so that the start reads the record, then look at the root's PlayerData or at the stored
 * text. They cover a missing record, unreadable text, an incomplete record and a restart through a
 * real file.
 */
using Tessar.Platform;
using Tessar.Platform.Storage;
using static Tessar.Tests.Framework.TestScene;

namespace Tessar.Tests.Framework;

public class SavingTests
{
    public SavingTests() => Journal.Clear();

    /// <summary>
    /// Runs prepare before the scene is loaded, so that the stored text is in place when the first
    /// step reads it. Without prepare nothing is stored.
    /// </summary>
    static Engine SceneWithStore(Action<KeyValueStore>? prepare = null)
    {
        var engine = new Engine();
        prepare?.Invoke(engine.Store);
        return Load(s =>
        {
            AddRoot(s, GameStateID.Game);
            AddState(s, GameStateID.Game, typeof(SysA));
        }, engine);
    }

    [Fact]
    public void NoStoredRecord_GivesAFreshAllZeroRecord()
    {
        using var engine = SceneWithStore();
        engine.Step();
        var p = RootOf(engine).PlayerData!;
        Assert.Equal(0, p.Level);
        Assert.Equal(0, p.Money);
        Assert.Empty(p.carUpgrades);
        // One check for four flags: any of them being true fails it.
        Assert.False(p.FirstLaunched || p.VibroOn || p.SoundOn || p.Ads);
    }

    [Fact]
    public void SaveGame_WritesTheLiveRecordUnderSaveKey()
    {
        using var engine = SceneWithStore();
        engine.Step();
        // The record is changed in place and never handed to SaveGame, which must pick up the live
        // object.
        RootOf(engine).PlayerData!.Money = 77;
        RootOf(engine).PlayerData!.carUpgrades.Add(new CarUpgrade { weaponLevel = 2 });
        RootOf(engine).SaveGame();

        // The key is spelled out, so a change of the key's name in the game fails here.
        Assert.Equal(LoadResult.Loaded,
            SaveExtension.TryLoad<PlayerData>(engine.Store, "saveKey", out var stored, out _));
        Assert.Equal(77, stored!.Money);
        Assert.Equal(2, stored.carUpgrades[0].weaponLevel);
    }

    /// <summary>
    /// The first text is not base64; the other two have a valid base64 form and must still be
    /// treated as damaged, so decoding alone does not make a record readable.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")]
    [InlineData("kQ==")]
    public void StoredTextThatCannotBeRead_IsKeptAside_AndTheGameStartsWithAFreshRecord(string damaged)
    {
        using var capture = new LogCapture();
        using var engine = SceneWithStore(store => store.SetString("saveKey", damaged));
        engine.Step(2);

        Assert.True(RootOf(engine).Started);
        Assert.Equal(0, RootOf(engine).PlayerData!.Level);
        Assert.Equal(damaged, engine.Store.GetString("saveKey.damaged"));
        // Two frames were stepped, yet there is one error and one OnInit: the failed read is
        // reported once and does not start the game twice.
        Assert.Single(capture.Errors);
        Assert.Contains("saveKey.damaged", capture.Errors.Single());
        Assert.Equal(1, Journal.Count("SysA.OnInit"));

        // The first save writes the fresh record; the damaged text stays where it was put.
        RootOf(engine).SaveGame();
        Assert.Equal(LoadResult.Loaded, SaveExtension.TryLoad<PlayerData>(engine.Store, "saveKey", out _, out _));
        Assert.Equal(damaged, engine.Store.GetString("saveKey.damaged"));
    }

    [Fact]
    public void ASecondDamagedRecord_DoesNotOverwriteTheFirstOneKeptAside()
    {
        using var capture = new LogCapture();
        using var engine = SceneWithStore(store =>
        {
            // The first place for damaged text is already taken, so the new text must go to the
            // next name, "saveKey.damaged.2".
            store.SetString("saveKey.damaged", "older");
            store.SetString("saveKey", "newer!");
        });
        engine.Step();
        Assert.Equal("older", engine.Store.GetString("saveKey.damaged"));
        Assert.Equal("newer!", engine.Store.GetString("saveKey.damaged.2"));
    }

    [Fact]
    public void ARecordWithAMissingUpgradeList_LoadsWithAnEmptyOne()
    {
        // Stores a record whose list really is null. Level 3 then proves that this record was
        // loaded and repaired, not swapped for a fresh one.
        using var engine = SceneWithStore(store =>
            SaveExtension.Save(store, new PlayerData { Level = 3, carUpgrades = null! }, "saveKey"));
        engine.Step();
        Assert.Equal(3, RootOf(engine).PlayerData!.Level);
        Assert.NotNull(RootOf(engine).PlayerData!.carUpgrades);
    }

    [Fact]
    public void TheRecordIsSavedOnlyWhenASaveIsRequested()
    {
        using var engine = SceneWithStore();
        engine.Step(3);
        Assert.False(engine.Store.HasKey("saveKey"));
        RootOf(engine).PlayerData!.Money = 5;
        // Event is the save request here; SaveGame is not called, and the three frames before it
        // wrote nothing.
        RootOf(engine).GameData!.Event("x");
        Assert.True(engine.Store.HasKey("saveKey"));
    }

    [Fact]
    public void ASave_ReachesTheStoresFile_AndARestartedGameReadsItBack()
    {
        // A new folder name for each run keeps runs from reading each other's file.
        string folder = Path.Combine(Path.GetTempPath(), "tessar-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, KeyValueStore.FileName);
            using (var engine = SceneWithStore())
            {
                // The store can still be swapped after loading the scene, because the record is
                // not read until the first step. Moved below Step, the game would have started
                // from the old store.
                engine.Store = new KeyValueStore(file);
                engine.Step();
                RootOf(engine).PlayerData!.Level = 9;
                RootOf(engine).SaveGame();
                // Read the file while the game still runs: the save itself wrote it.
                Assert.True(new KeyValueStore(file).HasKey("saveKey"));
            }

            // A new engine and a new store share only the file with the first run, so Level 9 can
            // come from nowhere else.
            var again = new Engine { Store = new KeyValueStore(file) };
            using (Load(s =>
            {
                AddRoot(s, GameStateID.Game);
                AddState(s, GameStateID.Game);
            }, again))
            {
                again.Step();
                Assert.Equal(9, RootOf(again).PlayerData!.Level);
            }
        }
        finally
        {
            // In the finally block, so the folder goes away even when a check fails.
            Directory.Delete(folder, recursive: true);
        }
    }
}
