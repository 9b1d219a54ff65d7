namespace Tessar.Platform.Storage;

/// <summary>The persistent key-value store (placeholder: kept in memory until the file-backed store lands).</summary>
public sealed class KeyValueStore
{
    readonly Dictionary<string, string> values = new();
    /// <param name="filePath">the store's file; null keeps it in memory only</param>
    public KeyValueStore(string? filePath) { FilePath = filePath; }
    public string? FilePath { get; }
    public bool HasKey(string key) => values.ContainsKey(key);
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v : fallback;
    public void SetString(string key, string value) => values[key] = value;
    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && int.TryParse(v, out int i) ? i : fallback;
    public void SetInt(string key, int value) => values[key] = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
}
