using Tessar.Platform;
using Tessar.Platform.Storage;

namespace Tessar;

/// <summary>Loads the player record from the key-value store at start and writes it back on every save request.</summary>
public class PlayerDataInstaller : Installer
{
    /// <summary>The store key of the player record.</summary>
    public const string saveKey = "saveKey";
    /// <summary>Where text under <see cref="saveKey"/> that cannot be read is kept for a later look (later copies
    /// add ".2", ".3", ...).</summary>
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

    /// <summary>The stored record, checked and repaired, or a fresh one (see <see cref="PlayerRecordLoader"/>).</summary>
    public PlayerData Load() => PlayerRecordLoader.Load(Engine.Store, Root.config);
}
