using System.Globalization;
using System.Text.Json;

namespace Tessar.Platform.Storage;

/// <summary>The persistent key-value store: string values under string keys, kept in memory and written as one
/// JSON object to one file. Setting a value only marks the store dirty; <see cref="Save"/> writes the whole file
/// and replaces the old one atomically (temp file in the same folder, flushed to disk, renamed over), so a crash
/// leaves either the old file or the new one. A file that cannot be read is moved aside, never overwritten.</summary>
public sealed class KeyValueStore
{
    public const string FileName = "store.json";

    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    // Set when the file could not be moved aside: writing would destroy what may still be recovered by hand.
    bool writeBlocked;

    /// <param name="filePath">the store's file (read now if it exists); null keeps the store in memory only</param>
    public KeyValueStore(string? filePath)
    {
        FilePath = string.IsNullOrWhiteSpace(filePath) ? null : Path.GetFullPath(filePath);
        if (FilePath is not null) Load(FilePath);
    }

    /// <summary>The store in the data folder (see <see cref="DataFolder"/>); in memory only if there is none.</summary>
    public static KeyValueStore InDataFolder(string? explicitFolder = null) => InFolder(DataFolder.Ensure(explicitFolder));

    /// <summary>The store in a folder that already exists; kept in memory only when there is no folder.</summary>
    public static KeyValueStore InFolder(string? folder) => new(folder is null ? null : Path.Combine(folder, FileName));

    public string? FilePath { get; }
    /// <summary>Values changed since the last save (or load).</summary>
    public bool IsDirty { get; private set; }
    public int Count => values.Count;
    /// <summary>Where an unreadable file was moved at load, if that happened.</summary>
    public string? SetAsidePath { get; private set; }

    public bool HasKey(string key) => key is not null && values.ContainsKey(key);

    public string GetString(string key, string fallback = "") =>
        key is not null && values.TryGetValue(key, out var v) ? v : fallback;

    public void SetString(string key, string value)
    {
        if (key is null || value is null)
        {
            Log.Error($"The store cannot keep a null {(key is null ? "key" : "value")}; \"{key}\" is unchanged.");
            return;
        }
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        IsDirty = true;
    }

    /// <summary>The integer under <paramref name="key"/>; <paramref name="fallback"/> when absent or not a whole number.</summary>
    public int GetInt(string key, int fallback = 0) =>
        key is not null && values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : fallback;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        if (key is not null && values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        IsDirty = true;
    }

    /// <summary>The keys, sorted (for tools and tests).</summary>
    public List<string> Keys()
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>Saves if anything changed since the last save.</summary>
    public bool SaveIfDirty() => !IsDirty || Save();

    /// <summary>Writes the whole store to its file, replacing the old file atomically. On failure the old file stays
    /// as it was, the store stays dirty and one error line says why.</summary>
    /// <returns>true when the file now holds the store (always true for a store in memory only)</returns>
    public bool Save()
    {
        if (FilePath is null) { IsDirty = false; return true; }
        if (writeBlocked)
        {
            Log.Error($"The store is not saved: \"{FilePath}\" could not be read or moved aside, and saving would overwrite it.");
            return false;
        }
        string temp = FilePath + ".tmp";
        try
        {
            byte[] bytes = Serialise();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save the store to \"{FilePath}\": {e.Message}. The previous file is kept.");
            TryDelete(temp);
            return false;
        }
    }

    byte[] Serialise()
    {
        var keys = Keys();
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var k in keys) writer.WriteString(k, values[k]);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable now is not proof of damage: keep the file and do not write over it.
            writeBlocked = true;
            Log.Error($"Cannot read the store \"{path}\" ({e.Message}); starting empty, and this session will not save over it.");
            return;
        }

        string? problem = Parse(bytes, values);
        if (problem is null) return;
        values.Clear();
        SetAside(path, problem);
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; the reason it cannot, or null.</summary>
    static string? Parse(byte[] bytes, Dictionary<string, string> into)
    {
        // Editors may add a byte order mark; the reader does not expect one.
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        try
        {
            var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "it is not a JSON object";
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                    return reader.Read() ? "there is more after the object" : null;
                string key = reader.GetString()!;
                if (!reader.Read() || reader.TokenType != JsonTokenType.String) return $"the value of \"{key}\" is not a string";
                into[key] = reader.GetString()!;
            }
            return "it ends before the object closes";
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    }

    void SetAside(string path, string problem)
    {
        for (int n = 1; n < 1000; n++)
        {
            string aside = $"{path}.bad-{n}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside);
                SetAsidePath = aside;
                Log.Error($"The store \"{path}\" cannot be read ({problem}); it was moved to \"{aside}\" and the game starts with an empty store.");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                writeBlocked = true;
                Log.Error($"The store \"{path}\" cannot be read ({problem}) nor moved aside ({e.Message}); starting empty, and this session will not save over it.");
                return;
            }
        }
        writeBlocked = true;
        Log.Error($"The store \"{path}\" cannot be read ({problem}) and there are too many set-aside copies already; starting empty without saving over it.");
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
