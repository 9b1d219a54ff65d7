using System.Collections.ObjectModel;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tessar.Platform;
using Tessar.Platform.Storage;

namespace Snippets.Tutorial;

/// <summary>The keys of the finished tutorial nodes, in the order they were finished.</summary>
public sealed class TutorialData
{
    public List<string> CompletedNodes { get; set; } = new();
}

[JsonSerializable(typeof(TutorialData))]
internal sealed partial class TutorialJson : JsonSerializerContext;

/// <summary>Loads and saves <see cref="TutorialData"/> as JSON in the key-value store. Only finished nodes are
/// stored; nothing is written until one finishes.</summary>
public sealed class TutorialDataController
{
    public const string saveKey = "TutorialDataController";
    /// <summary>Where stored text that cannot be read is kept for a later look (later copies add ".2", ".3", ...).</summary>
    public const string damagedKey = saveKey + SaveExtension.DamagedSuffix;

    readonly KeyValueStore store;
    readonly TutorialData data;
    readonly HashSet<string> nodesMap;

    public TutorialDataController(KeyValueStore store)
    {
        this.store = store;
        data = Load(store);
        CompletedNodes = data.CompletedNodes.AsReadOnly();
        nodesMap = new HashSet<string>(data.CompletedNodes, StringComparer.Ordinal);
    }

    public ReadOnlyCollection<string> CompletedNodes { get; }

    public void CompleteNode(string key)
    {
        key ??= "";
        Log.Info("Node with key: " + key + " completed");
        // Listed once, however often it is reported.
        if (nodesMap.Add(key)) data.CompletedNodes.Add(key);
        Save();
    }

    public bool HasKey(string key) => key is not null && nodesMap.Contains(key);

    /// <summary>Forgets every finished node in memory; the stored record is left as it is.</summary>
    public void Reset()
    {
        data.CompletedNodes.Clear();
        nodesMap.Clear();
    }

    public void Save()
    {
        store.SetString(saveKey, JsonSerializer.Serialize(data, TutorialJson.Default.TutorialData));
        store.Save();
    }

    // Text that cannot be read is moved aside and the player starts afresh.
    static TutorialData Load(KeyValueStore store)
    {
        if (!store.HasKey(saveKey)) return new TutorialData();
        string text = store.GetString(saveKey);
        string? problem;
        try
        {
            var loaded = JsonSerializer.Deserialize(text, TutorialJson.Default.TutorialData);
            if (loaded is not null)
            {
                loaded.CompletedNodes ??= new List<string>();
                loaded.CompletedNodes.RemoveAll(static k => k is null);
                return loaded;
            }
            problem = "it is empty";
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        // Moved, not copied: the damage is reported once, and each damaged copy keeps a name of its own.
        string aside = SaveExtension.KeepAside(store, saveKey, text);
        store.DeleteKey(saveKey);
        store.Save();
        Log.Error($"The saved tutorial progress cannot be read ({problem}); it was kept under \"{aside}\" and the tutorial starts afresh.");
        return new TutorialData();
    }
}
