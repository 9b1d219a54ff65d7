using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tessar.Platform.Storage;

/// <summary>The store's file format: one JSON object of string values: a checksum of the content under
/// <see cref="ChecksumKey"/> first, the values with their keys sorted, and last, under <see cref="CoveredKey"/>, the
/// keys the checksum covers. A file without a checksum was written before the checksum existed and is read as it
/// stands. A game that does not know the checksum keeps both keys as plain values and writes every key sorted, which
/// leaves the checksum stale; such a rewrite is told from damage by its layout (the checksum no longer first, every
/// covered key still there, the bytes exactly what a sorting writer makes) and read as it stands, while a flipped byte
/// in a file written here never has that layout. Reads only a regular, non-empty file up to <see cref="MaxBytes"/>,
/// so a pipe, a device or a huge file is refused instead of hanging or filling memory.</summary>
public static class StoreFile
{
    /// <summary>The largest store file read or written.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;
    /// <summary>The key of the checksum; kept in the file only, never among the values.</summary>
    public const string ChecksumKey = "store.checksum";
    /// <summary>The keys the checksum covers (a JSON list), in a file whose checksum was written first. Hashed as one
    /// more value, so a game that knows the checksum but not this key finds it matching; it sorts after the checksum
    /// key, so a writer that sorts every key leaves the checksum neither first nor last.</summary>
    public const string CoveredKey = "store.keys";
    const string ChecksumPrefix = "sha256:";

    /// <summary>How a read went. <see cref="Status.Rewritten"/>: read, but its checksum was left stale by a game that
    /// does not know it, so the content is taken as it stands.</summary>
    public enum Status { Missing, Read, Rewritten, Damaged, Unreadable }

    /// <summary>Reads the file at <paramref name="path"/> into <paramref name="into"/> (cleared first).</summary>
    /// <param name="problem">why the file is damaged or unreadable; null otherwise</param>
    public static Status Read(string path, Dictionary<string, string> into, out string? problem)
    {
        into.Clear();
        problem = null;
        byte[] bytes;
        try
        {
            if (Directory.Exists(path)) { problem = "it is a folder, not a file"; return Status.Damaged; }
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                // A link whose target is gone is still something in the way of the store.
                if (info.LinkTarget is null) return Status.Missing;
                problem = "it is a link to nothing";
                return Status.Damaged;
            }
            // A pipe, a device or a socket reports no length; so does an empty file, which holds no store either.
            long length = info.LinkTarget is null ? info.Length : FinalLength(info);
            if (length <= 0) { problem = "it is empty or not a regular file"; return Status.Damaged; }
            if (length > MaxBytes) { problem = $"it is {length:N0} bytes, more than the {MaxBytes:N0} a store may hold"; return Status.Damaged; }
            bytes = ReadCapped(path);
            if (bytes.Length > MaxBytes) { problem = $"it grew past the {MaxBytes:N0} bytes a store may hold"; return Status.Damaged; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Status.Unreadable;
        }

        problem = Parse(bytes, into, out bool rewritten);
        if (problem is not null) { into.Clear(); return Status.Damaged; }
        return rewritten ? Status.Rewritten : Status.Read;
    }

    static long FinalLength(FileInfo link)
    {
        var target = link.ResolveLinkTarget(returnFinalTarget: true);
        if (target is null || !target.Exists || target is DirectoryInfo) return 0;
        return ((FileInfo)target).Length;
    }

    static byte[] ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > MaxBytes) break;
        }
        return buffer.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes and checks the checksum; the reason it cannot,
    /// or null.</summary>
    public static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, string> into) => Parse(bytes, into, out _);

    /// <param name="rewritten">the checksum is stale, but the file is what a game that does not know it writes</param>
    public static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, string> into, out bool rewritten)
    {
        rewritten = false;
        // Editors may add a byte order mark; the reader does not expect one.
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        string? checksum = null, covered = null;
        bool checksumFirst = false;
        try
        {
            var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "it is not a JSON object";
            while (true)
            {
                if (!reader.Read()) return "it ends before the object closes";
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    if (reader.Read()) return "there is more after the object";
                    break;
                }
                string key = reader.GetString()!;
                if (!reader.Read() || reader.TokenType != JsonTokenType.String) return $"the value of \"{key}\" is not a string";
                string value = reader.GetString()!;
                if (key == ChecksumKey)
                {
                    if (checksum is not null) return $"\"{key}\" is there twice";
                    checksum = value;
                    checksumFirst = into.Count == 0 && covered is null;
                    continue;
                }
                if (key == CoveredKey)
                {
                    if (covered is not null) return $"\"{key}\" is there twice";
                    covered = value;
                    continue;
                }
                if (!into.TryAdd(key, value)) return $"\"{key}\" is there twice";
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return e.Message;
        }

        if (checksum is null)
        {
            if (covered is not null) return "its checksum is missing";
            // A damaged checksum key still holds a checksum's value: the file is not an old one without a checksum.
            foreach (var (key, value) in into)
                if (LooksLikeChecksum(value)) return $"its checksum sits under a damaged key (\"{key}\")";
            return null;
        }
        if (checksum == Checksum(into, covered)) return null;
        if (covered is not null && !checksumFirst && AllThere(covered, into) && text.SequenceEqual(SortedLayout(into, checksum, covered)))
        {
            rewritten = true;
            return null;
        }
        return "its checksum does not match its content";
    }

    // A key the checksum covered and the rewrite lacks is more likely a damaged name than a value that game dropped.
    static bool AllThere(string covered, Dictionary<string, string> values)
    {
        string[]? keys;
        try { keys = JsonSerializer.Deserialize<string[]>(covered); }
        catch (JsonException) { return false; }
        if (keys is null) return false;
        foreach (var k in keys)
            if (k is null || !values.ContainsKey(k)) return false;
        return true;
    }

    static bool LooksLikeChecksum(string value)
    {
        if (value.Length != ChecksumPrefix.Length + 64 || !value.StartsWith(ChecksumPrefix, StringComparison.Ordinal)) return false;
        for (int i = ChecksumPrefix.Length; i < value.Length; i++)
            if (!char.IsAsciiHexDigitLower(value[i])) return false;
        return true;
    }

    /// <summary>The file's bytes for <paramref name="values"/>: the checksum first, keys sorted, the covered keys last.</summary>
    public static byte[] Serialise(Dictionary<string, string> values)
    {
        var keys = SortedKeys(values);
        string covered = JsonSerializer.Serialize(keys);
        var entries = new List<KeyValuePair<string, string>>(values.Count + 2) { new(ChecksumKey, Checksum(values, covered)) };
        foreach (var k in keys) entries.Add(new(k, values[k]));
        entries.Add(new(CoveredKey, covered));
        return Write(entries);
    }

    /// <summary>The bytes a game that does not know the checksum writes for what it read: every key sorted, the
    /// checksum and the covered keys among them.</summary>
    static byte[] SortedLayout(Dictionary<string, string> values, string checksum, string covered)
    {
        var all = new Dictionary<string, string>(values, StringComparer.Ordinal) { [ChecksumKey] = checksum, [CoveredKey] = covered };
        var entries = new List<KeyValuePair<string, string>>(all.Count);
        foreach (var k in SortedKeys(all)) entries.Add(new(k, all[k]));
        return Write(entries);
    }

    static byte[] Write(List<KeyValuePair<string, string>> entries)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (k, v) in entries) writer.WriteString(k, v);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>A hash of the keys and values (not of their JSON spelling), so any change to either is found; the
    /// list of covered keys, when there is one, is hashed as one more value.</summary>
    public static string Checksum(Dictionary<string, string> values, string? covered = null)
    {
        var keys = SortedKeys(values);
        if (covered is not null && keys.BinarySearch(CoveredKey, StringComparer.Ordinal) is < 0 and int at) keys.Insert(~at, CoveredKey);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[4];
        foreach (var k in keys)
        {
            Append(hash, k, length);
            Append(hash, k == CoveredKey && covered is not null ? covered : values[k], length);
        }
        return ChecksumPrefix + Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    static void Append(IncrementalHash hash, string text, Span<byte> length)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
        hash.AppendData(length);
        hash.AppendData(bytes);
    }

    public static List<string> SortedKeys(Dictionary<string, string> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }
}
