using Tessar.Platform;
using Tessar.Platform.Storage;

namespace Tessar;

/// <summary>Reads the player record from the store and makes it one the game can play with. Text that cannot be read
/// is kept under a damaged name and the previous generation's record is used (else a fresh one); values outside their
/// sane range are repaired (see <see cref="PlayerRecordCheck"/>) and the record as read is kept aside. Either way one
/// error line says what happened, and the store is saved at once, so the same damage is never reported twice.</summary>
public static class PlayerRecordLoader
{
    public static PlayerData Load(KeyValueStore store, GameConfig config)
    {
        const string key = PlayerDataInstaller.saveKey;
        switch (SaveExtension.TryLoad<PlayerData>(store, key, out var loaded, out var error))
        {
            case LoadResult.Missing:
                return new PlayerData();
            case LoadResult.Damaged:
                return Replace(store, config, error!);
        }

        var record = loaded!;
        var repaired = PlayerRecordCheck.Repair(record, config);
        if (repaired.Count == 0) return record;
        string aside = SaveExtension.KeepAside(store, key);
        SaveExtension.Save(store, record, key);
        store.Save();
        Log.Error($"The saved player record held values out of range, repaired: {string.Join(", ", repaired)}; " +
                  $"the record as read was kept under \"{aside}\".");
        return record;
    }

    static PlayerData Replace(KeyValueStore store, GameConfig config, string error)
    {
        const string key = PlayerDataInstaller.saveKey;
        string aside = SaveExtension.KeepAside(store, key);
        var previous = store.LoadPreviousGeneration();
        PlayerData? earlier = null;
        if (previous is not null && SaveExtension.TryLoad<PlayerData>(previous, key, out var p, out _) == LoadResult.Loaded)
        {
            earlier = p!;
            var repaired = PlayerRecordCheck.Repair(earlier, config);
            if (repaired.Count > 0) error += "; the last good save's record was repaired too: " + string.Join(", ", repaired);
        }
        if (earlier is null)
        {
            store.DeleteKey(key);
            store.Save();
            Log.Error($"The saved player record cannot be read ({error}); it was kept under \"{aside}\" " +
                      "and the game starts with a fresh record.");
            return new PlayerData();
        }
        SaveExtension.Save(store, earlier, key);
        store.Save();
        Log.Error($"The saved player record cannot be read ({error}); it was kept under \"{aside}\" " +
                  "and the record of the last good save is used.");
        return earlier;
    }
}
