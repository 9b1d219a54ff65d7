using Tessar.Platform;
using Tessar.Platform.Storage;

namespace Tessar;

/// <summary>Loads the player record from the key-value store at start and writes it back on every save request.</summary>
public class PlayerDataInstaller : Installer
{
    /// <summary>The store key of the player record.</summary>
    public const string saveKey = "saveKey";
    /// <summary>Where text under <see cref="saveKey"/> that cannot be read is kept for a later look.</summary>
    public const string damagedKey = saveKey + SaveExtension.DamagedSuffix;

    /// <summary>The loaded record; every system holds this one object until the next restart.</summary>
    public PlayerData data = new();

    public override int Order => 2;

    public override void Process()
    {
        var root = Root;
        data = Load();
        root.itemsToInject.Add(data);
        root.EventSave += Save;
    }

    public void Save()
    {
        var store = Engine.Store;
        SaveExtension.Save(store, data, saveKey);
        store.Save();
    }

    /// <summary>The stored record, or a fresh one. Text that cannot be read is moved aside (never lost) and the
    /// game starts with a fresh record.</summary>
    public PlayerData Load()
    {
        var store = Engine.Store;
        switch (SaveExtension.TryLoad<PlayerData>(store, saveKey, out var loaded, out var error))
        {
            case LoadResult.Loaded:
                loaded!.carUpgrades ??= new List<CarUpgrade>();
                for (int i = 0; i < loaded.carUpgrades.Count; i++) loaded.carUpgrades[i] ??= new CarUpgrade();
                return loaded;
            case LoadResult.Damaged:
                string aside = FreeDamagedKey(store);
                store.SetString(aside, store.GetString(saveKey));
                store.DeleteKey(saveKey);
                store.Save();
                Log.Error($"The saved player record cannot be read ({error}); it was kept under \"{aside}\" " +
                          "and the game starts with a fresh record.");
                return new PlayerData();
            default:
                return new PlayerData();
        }
    }

    // An earlier damaged record stays where it is; each new one gets its own key.
    static string FreeDamagedKey(KeyValueStore store)
    {
        if (!store.HasKey(damagedKey)) return damagedKey;
        for (int n = 2; ; n++)
        {
            string key = damagedKey + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!store.HasKey(key)) return key;
        }
    }
}
