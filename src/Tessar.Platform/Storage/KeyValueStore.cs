using System.Globalization;

namespace Tessar.Platform.Storage;

/// <summary>The persistent key-value store: string values under string keys, kept in memory and written as one
/// JSON object to one file (see <see cref="StoreFile"/>). Setting a value only marks the store dirty; <see cref="Save"/>
/// writes the whole file and replaces the old one atomically, keeping the one it replaces as the previous generation,
/// so a crash leaves a complete store and a damaged one costs at most the last save. A file that cannot be read is
/// moved aside, never overwritten, and the previous generation is loaded in its place.</summary>
public sealed class KeyValueStore
{
    public const string FileName = "store.json";

    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    // Set when the file could not be moved aside: writing would destroy what may still be recovered by hand.
    bool writeBlocked;
    // The last save failed: further failures are not reported again until one succeeds.
    bool saveFailing;
    // What the file holds now (read cleanly or written by us): it becomes the previous generation at the next save.
    byte[]? onDisk;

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
    /// <summary>Whether each save waits until its bytes are on the disk; only tests that save thousands of times
    /// turn it off.</summary>
    internal bool FlushToDisk { get; init; } = true;
    /// <summary>Values changed since the last save (or load).</summary>
    public bool IsDirty { get; private set; }
    public int Count => values.Count;
    /// <summary>Where an unreadable file was moved at load, if that happened.</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>The file kept by each save as it was before: the last good save to fall back on.</summary>
    public string? PreviousPath => FilePath is null ? null : FilePath + PreviousSuffix;
    public const string PreviousSuffix = ".prev";
    /// <summary>The file could not be read at load, and the previous generation was loaded instead.</summary>
    public bool UsedPreviousGeneration { get; private set; }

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
        if (key is StoreFile.ChecksumKey or StoreFile.CoveredKey)
        {
            Log.Error($"\"{key}\" belongs to the store's file itself; it is not kept as a value.");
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
    public List<string> Keys() => StoreFile.SortedKeys(values);

    /// <summary>Saves if anything changed since the last save.</summary>
    public bool SaveIfDirty() => !IsDirty || Save();

    /// <summary>Writes the whole store to its file, replacing the old file atomically; the file it replaces is kept
    /// first as the previous generation. On failure the old files stay as they were, the store stays dirty and one
    /// error line says why; a store that keeps failing is reported once, and once more when it saves again.</summary>
    /// <returns>true when the file now holds the store (always true for a store in memory only)</returns>
    public bool Save()
    {
        if (FilePath is null) { IsDirty = false; return true; }
        if (writeBlocked)
            return Failed($"The store is not saved: \"{FilePath}\" could not be read or moved aside, and saving would overwrite it.");
        byte[] bytes = StoreFile.Serialise(values);
        if (bytes.Length > StoreFile.MaxBytes)
            return Failed($"The store is not saved: it would be {bytes.Length:N0} bytes, more than the {StoreFile.MaxBytes:N0} it may hold. The previous file is kept.");
        try
        {
            // The file about to be replaced becomes the previous generation, unless it holds the same content.
            if (onDisk is not null && !onDisk.AsSpan().SequenceEqual(bytes)) WriteAtomically(PreviousPath!, onDisk, FlushToDisk);
            WriteAtomically(FilePath, bytes, FlushToDisk);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed($"Cannot save the store to \"{FilePath}\": {e.Message}. The previous file is kept.");
        }
        onDisk = bytes;
        IsDirty = false;
        if (saveFailing)
        {
            saveFailing = false;
            Log.Info($"The store \"{FilePath}\" is saved again.");
        }
        return true;
    }

    bool Failed(string message)
    {
        if (!saveFailing) Log.Error(message + " Later failures are not reported again until a save succeeds.");
        saveFailing = true;
        return false;
    }

    // Temp file in the same folder, flushed to disk, renamed over: a crash leaves either the old file or the new one.
    static void WriteAtomically(string path, byte[] bytes, bool flushToDisk)
    {
        string temp = path + ".tmp";
        try
        {
            // Whatever a crash or a hand left there goes first: a pipe would hang the open, a link lead elsewhere.
            TryDelete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The previous generation as a store in memory, or null when there is none that reads cleanly.</summary>
    public KeyValueStore? LoadPreviousGeneration()
    {
        if (PreviousPath is null) return null;
        var previous = new KeyValueStore(null);
        return StoreFile.Read(PreviousPath, previous.values, out _) is StoreFile.Status.Read or StoreFile.Status.Rewritten ? previous : null;
    }

    void Load(string path)
    {
        switch (StoreFile.Read(path, values, out string? problem))
        {
            case StoreFile.Status.Missing:
                return;
            case StoreFile.Status.Read:
                onDisk = StoreFile.Serialise(values);
                return;
            case StoreFile.Status.Rewritten:
                onDisk = StoreFile.Serialise(values);
                Log.Info($"The store \"{path}\" was last saved by a build that does not keep its checksum; its content is taken as it stands.");
                return;
            case StoreFile.Status.Unreadable:
                // Unreadable now is not proof of damage: keep the file and do not write over it.
                writeBlocked = true;
                Log.Error($"Cannot read the store \"{path}\" ({problem}); starting empty, and this session will not save over it.");
                return;
        }
        string? aside = SetAside(path, problem!);
        if (aside is null) return;
        // The file is gone from its place: the previous generation stays as it is until the next save.
        if (StoreFile.Read(PreviousPath!, values, out string? previousProblem) is StoreFile.Status.Read or StoreFile.Status.Rewritten)
        {
            UsedPreviousGeneration = true;
            IsDirty = true;
            Log.Error($"The store \"{path}\" cannot be read ({problem}); it was moved to \"{aside}\" and the last good save " +
                      $"(\"{PreviousPath}\") is used.");
            return;
        }
        string why = previousProblem is null ? "there is no earlier save" : $"the earlier save cannot be read either ({previousProblem})";
        Log.Error($"The store \"{path}\" cannot be read ({problem}); it was moved to \"{aside}\" and, as {why}, the game starts with an empty store.");
    }

    /// <summary>Moves the file aside under a name of its own; that name, or null (with an error line) when it cannot.</summary>
    string? SetAside(string path, string problem)
    {
        for (int n = 1; n < 1000; n++)
        {
            string aside = $"{path}.bad-{n}";
            if (File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside);
                SetAsidePath = aside;
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                writeBlocked = true;
                Log.Error($"The store \"{path}\" cannot be read ({problem}) nor moved aside ({e.Message}); starting empty, and this session will not save over it.");
                return null;
            }
        }
        writeBlocked = true;
        Log.Error($"The store \"{path}\" cannot be read ({problem}) and there are too many set-aside copies already; starting empty without saving over it.");
        return null;
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
