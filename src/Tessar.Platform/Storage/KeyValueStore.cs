namespace Tessar.Platform.Storage;

/// <summary>The persistent key-value store (placeholder: in memory).</summary>
public sealed class KeyValueStore
{
    readonly Dictionary<string, string> values = new();
    /// <param name="filePath">the store's file; null keeps it in memory only</param>
    public KeyValueStore(string? filePath) { FilePath = filePath; }
    public string? FilePath { get; }
    public bool HasKey(string key) => values.ContainsKey(key);
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v : fallback;
    public void SetString(string key, string value) => values[key] = value;
}
