/*
 * Drives KeyValueStore against real files in a temporary folder and checks what it loads, reports
 * and leaves on disk. Most tests start from TwoGenerations, which leaves "second" in the store
 * file and "first" in the previous one, then spoil or replace a file and open a new store on the
 * same path. The value of "saveKey" then shows which generation was used, while captured log lines
 * show whether the damage was reported. WriteAs imitates files written by other builds, and
 * MakeOddFile, shared with the fuzz test, puts something other than a normal store file at a path.
 */
using System.Diagnostics;
using System.Text;
using Tessar.Platform.Storage;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Storage;

/// <summary>The store's checksum, its previous generation and the files it refuses to read.</summary>
public class StoreGenerationTests
{
    /// <summary>A store as the game wrote it before the checksum existed: keys sorted, quotes escaped, no checksum.</summary>
    public const string StoreBeforeChecksum = """
        {
          "TutorialDataController": "{\u0022CompletedNodes\u0022:[\u0022intro\u0022]}",
          "game.sound.state": "0",
          "saveKey": "nMIDAspEmkAAkZsAw8pBSAAAAcpCyAAAAgAAAcpAoAAAyj8AAAAAAMoAAAAAwsPDww=="
        }

        """;

    /// <summary>
    /// Two saves are needed, since the previous generation only comes from a save that replaces a
    /// file. "other" is the same in both, so it must read "kept" whichever generation is loaded.
    /// </summary>
    static KeyValueStore TwoGenerations(TempFolder dir, out string path)
    {
        path = dir.File(KeyValueStore.FileName);
        var store = new KeyValueStore(path);
        store.SetString("saveKey", "first");
        store.SetString("other", "kept");
        Assert.True(store.Save());
        store.SetString("saveKey", "second");
        Assert.True(store.Save());
        return store;
    }

    [Fact]
    public void AStoreWrittenBeforeTheChecksumLoadsAsBefore_AndIsWrittenBackWithOne()
    {
        using var dir = new TempFolder();
        using var errors = new CapturedErrors();
        string path = dir.File(KeyValueStore.FileName);
        File.WriteAllText(path, StoreBeforeChecksum);

        // A missing checksum alone is no damage: the file loads without an error line.
        var store = new KeyValueStore(path);
        Assert.Empty(errors.Lines);
        Assert.Equal(["TutorialDataController", "game.sound.state", "saveKey"], store.Keys());
        Assert.Equal("{\"CompletedNodes\":[\"intro\"]}", store.GetString("TutorialDataController"));
        Assert.Equal(LoadResult.Loaded, SaveExtension.TryLoad<PlayerData>(store, "saveKey", out var record, out _));
        Assert.Equal(3, record!.Level);
        Assert.Equal(1234f, record.Money);
        Assert.Equal(2, Assert.Single(record.carUpgrades).armorLevel);

        store.SetInt("game.sound.state", 1);
        Assert.True(store.Save());
        string written = File.ReadAllText(path);
        Assert.Contains("\"" + StoreFile.ChecksumKey + "\": \"sha256:", written);
        // Still one JSON object of strings, so a game without the checksum reads it too (as two more keys).
        var plain = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(written)!;
        Assert.Equal(store.GetString("saveKey"), plain["saveKey"]);
        // The covered keys are a JSON array stored as a string inside the JSON object, hence the
        // second deserialising. The order is ordinal, with capital T before the small letters.
        Assert.Equal(["TutorialDataController", "game.sound.state", "saveKey"],
            System.Text.Json.JsonSerializer.Deserialize<string[]>(plain[StoreFile.CoveredKey])!);
        // Three values plus the checksum and the list of covered keys. The store itself counts
        // only the three.
        Assert.Equal(5, plain.Count);
        Assert.Equal(3, new KeyValueStore(path).Count);
    }

    /// <summary>
    /// The previous file moves on only when the content changes: after "first", "second" and a
    /// repeated save it is still "first", and saving "third" makes it "second".
    /// </summary>
    [Fact]
    public void EachSaveKeepsTheFileItReplacesAsThePreviousGeneration()
    {
        using var dir = new TempFolder();
        var store = TwoGenerations(dir, out string path);
        Assert.Equal("first", store.LoadPreviousGeneration()!.GetString("saveKey"));
        Assert.Equal("second", new KeyValueStore(path).GetString("saveKey"));

        // Saving the same content again keeps the older generation instead of two equal files.
        Assert.True(store.Save());
        Assert.Equal("first", store.LoadPreviousGeneration()!.GetString("saveKey"));
        store.SetString("saveKey", "third");
        Assert.True(store.Save());
        Assert.Equal("second", store.LoadPreviousGeneration()!.GetString("saveKey"));
    }

    /// <summary>
    /// Tries every byte of the file in turn, including names, values, the checksum, the covered
    /// keys and the spacing.
    /// </summary>
    [Fact]
    public void OneFlippedBitAnywhereInTheFile_IsFound_AndTheLastGoodSaveIsUsed()
    {
        using var dir = new TempFolder();
        TwoGenerations(dir, out string path);
        byte[] good = File.ReadAllBytes(path);
        byte[] previous = File.ReadAllBytes(path + KeyValueStore.PreviousSuffix);
        for (int i = 0; i < good.Length; i++)
        {
            // Clears the files kept aside by the pass before, so this pass's copy is again
            // numbered 1.
            foreach (string bad in Directory.GetFiles(dir.Path, "*.bad-*")) File.Delete(bad);
            byte[] flipped = (byte[])good.Clone();
            // Flipping the lowest bit spoils even the layout: a space (0x20) becomes "!" (0x21),
            // which JSON does not allow between tokens.
            flipped[i] ^= 0x01;
            File.WriteAllBytes(path, flipped);
            // Both generations are put back on each pass, so no pass depends on what the load
            // before it did to the files.
            File.WriteAllBytes(path + KeyValueStore.PreviousSuffix, previous);
            using var errors = new CapturedErrors();

            var store = new KeyValueStore(path);

            string where = $"byte {i} ('{(char)good[i]}')";
            Assert.True(errors.Lines.Count == 1, $"{where}: {errors.Lines.Count} error lines");
            Assert.True(store.UsedPreviousGeneration, where);
            Assert.Equal("first", store.GetString("saveKey"));
            Assert.Equal("kept", store.GetString("other"));
            // A flipped key name must not slip in as an extra key beside the good ones.
            Assert.Equal(2, store.Count);
            Assert.Equal(flipped, File.ReadAllBytes(path + ".bad-1"));
        }
    }

    /// <summary>What another build does to a file written here: it reads it as a plain JSON object of strings and
    /// writes back whatever it holds.</summary>
    public enum OtherBuild
    {
        /// <summary>Knows no checksum: keeps the two keys as values, writes every key sorted (as the game once did).</summary>
        WithoutChecksum,
        /// <summary>Knows the checksum (written last, over every other key) but not the list of covered keys.</summary>
        ChecksumLast,
    }

    /// <summary>
    /// Reads the file with no knowledge of the store, so the checksum and the covered keys come
    /// back as ordinary entries.
    /// </summary>
    static Dictionary<string, string> Plain(string path) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;

    /// <summary>
    /// Writes the values as the given build would. With WithoutChecksum the old checksum and
    /// covered keys go out unchanged among the sorted keys, and so are stale once a value has
    /// changed.
    /// </summary>
    static void WriteAs(OtherBuild build, string path, Dictionary<string, string> values)
    {
        var keys = StoreFile.SortedKeys(values);
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it into the buffer before the final
        // newline is added.
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var k in keys)
                if (build == OtherBuild.WithoutChecksum || k != StoreFile.ChecksumKey) writer.WriteString(k, values[k]);
            if (build == OtherBuild.ChecksumLast)
            {
                // The checksum cannot cover itself, so it is taken out of a copy first. A list of
                // covered keys, if there is one, is summed like any other value.
                var others = new Dictionary<string, string>(values);
                others.Remove(StoreFile.ChecksumKey);
                writer.WriteString(StoreFile.ChecksumKey, StoreFile.Checksum(others));
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        File.WriteAllBytes(path, buffer.ToArray());
    }

    /// <summary>The last save as another build leaves it, then maybe damaged: what the next start here loads (the last
    /// save "third", or the earlier one "first" with an error line), and whether it says so.</summary>
    public static TheoryData<string, OtherBuild, string, string, int> OtherBuildsCases => new()
    {
        // A build that keeps no checksum saves over a store written here: its stale checksum costs no save.
        { "saves over it", OtherBuild.WithoutChecksum, "", "third", 0 },
        { "saves over it, adding a key of its own", OtherBuild.WithoutChecksum, "add", "third", 0 },
        // ... but a key it would have kept is gone, or a byte moved the keys out of order: damage, the last good save.
        { "saves over it, then a key name flips", OtherBuild.WithoutChecksum, "rename", "first", 1 },
        { "saves over it, then a key name flips out of order", OtherBuild.WithoutChecksum, "reorder", "first", 1 },
        { "saves over it, then the covered keys flip", OtherBuild.WithoutChecksum, "covered", "first", 1 },
        // Its checksum was stale already: a flip there changes nothing the game reads.
        { "saves over it, then the stale checksum flips", OtherBuild.WithoutChecksum, "checksum", "third", 0 },
        // A build that knows the checksum but not the covered keys: its own checksum matches what it wrote.
        { "that checks the checksum saves over it", OtherBuild.ChecksumLast, "", "third", 0 },
        { "that checks the checksum saves over it, then a byte flips", OtherBuild.ChecksumLast, "rename", "first", 1 },
    };

    /// <summary>
    /// Each row goes through the same steps: two good saves, a save by the other build with
    /// "third", optional damage to the text, then a load here. One error line must go together with
    /// falling back to "first".
    /// </summary>
    [Theory]
    [MemberData(nameof(OtherBuildsCases))]
    public void AStoreSavedOverByAnotherBuild_IsTakenAsItStands_WhileDamageStillFallsBack(
        string what, OtherBuild build, string damage, string loaded, int errorLines)
    {
        using var dir = new TempFolder();
        TwoGenerations(dir, out string path);
        // These values still hold the checksum and covered keys that were written for "second".
        var values = Plain(path);
        values["saveKey"] = "third";
        if (damage == "add") values["a.key.of.its.own"] = "1";
        WriteAs(build, path, values);
        string text = File.ReadAllText(path);
        // The quoted replacements touch only the real key name, because names in the covered list
        // have escaped quotes. "othes" still sorts before "saveKey", while "zther" breaks the
        // sorted order, so the two reach different signs of damage.
        text = damage switch
        {
            "rename" => text.Replace("\"other\"", "\"othes\""),
            "reorder" => text.Replace("\"other\"", "\"zther\""),
            "checksum" => text.Replace("\"sha256:", "\"sha256:0"),
            "covered" => text.Replace("[\\u0022other", "[\\u0022othes"),
            _ => text,
        };
        // Replace does nothing when its text is not found; without this check such a row would
        // test an undamaged file.
        Assert.True(damage is "" or "add" || text != File.ReadAllText(path), what + ": the damage was not made");
        File.WriteAllText(path, text);
        using var lines = new LogCapture();

        var store = new KeyValueStore(path);

        Assert.True(lines.Errors.Count() == errorLines, $"{what}: {string.Join(" | ", lines.Errors)}");
        Assert.Equal(loaded, store.GetString("saveKey"));
        Assert.Equal("kept", store.GetString("other"));
        Assert.Equal(errorLines == 1, store.UsedPreviousGeneration);
        // Taking a file with a stale checksum is noted once as information, not as an error. A
        // matching checksum or a fallback gives no such line.
        Assert.Equal(build == OtherBuild.WithoutChecksum && errorLines == 0 ? 1 : 0,
            lines.Infos.Count(l => l.Contains("does not keep its checksum", StringComparison.Ordinal)));
        // The next save writes a file of its own again, with the load's generation behind it.
        Assert.True(store.Save());
        Assert.Equal(loaded, new KeyValueStore(path).GetString("saveKey"));
    }

    /// <summary>
    /// Covers a file with a checksum but no list of covered keys: it loads without an error while
    /// its checksum matches, and falls back once a value no longer does.
    /// </summary>
    [Fact]
    public void AStoreWithItsChecksumLast_AsSavedBeforeTheCoveredKeys_LoadsAsBefore()
    {
        using var dir = new TempFolder();
        string path = dir.File(KeyValueStore.FileName);
        var values = new Dictionary<string, string> { ["saveKey"] = "second", ["other"] = "kept" };
        WriteAs(OtherBuild.ChecksumLast, path, values);
        // The previous generation here has neither checksum nor covered keys, and must still serve
        // as a good fallback.
        File.WriteAllText(path + KeyValueStore.PreviousSuffix, "{ \"saveKey\": \"first\", \"other\": \"kept\" }");
        using (var errors = new CapturedErrors())
        {
            Assert.Equal("second", new KeyValueStore(path).GetString("saveKey"));
            Assert.Empty(errors.Lines);
        }

        // Its checksum sits where a sorting writer puts it: a changed value there is damage, as it always was.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"second\"", "\"secOnd\""));
        using (var errors = new CapturedErrors())
        {
            var store = new KeyValueStore(path);
            Assert.Single(errors.Lines);
            Assert.Equal("first", store.GetString("saveKey"));
        }
    }

    /// <summary>
    /// The file's two own keys share the JSON object with the game's values, so a value stored
    /// under either name would clash with them on the next save.
    /// </summary>
    [Theory]
    [InlineData(StoreFile.ChecksumKey)]
    [InlineData(StoreFile.CoveredKey)]
    public void TheFilesOwnKeys_AreNotKeptAsValues(string key)
    {
        using var dir = new TempFolder();
        using var errors = new CapturedErrors();
        var store = TwoGenerations(dir, out string path);
        store.SetString(key, "mine");
        // The refusal is a single error line, not an exception, and the store can still be saved
        // afterwards.
        Assert.Single(errors.Lines);
        Assert.False(store.HasKey(key));
        Assert.True(store.Save());
        Assert.Equal(2, new KeyValueStore(path).Count);
    }

    /// <summary>
    /// Changes the case of one letter in a name. With the checksum's own name spoiled, the file
    /// looks much like one without a checksum, which would be accepted as it stands, so this must
    /// be told apart.
    /// </summary>
    [Theory]
    [InlineData("saveKey", "saVeKey")]
    [InlineData(StoreFile.ChecksumKey, "store.checksuM")]
    public void ADamagedKeyName_IsFound_NeverAFreshStart(string key, string damaged)
    {
        using var dir = new TempFolder();
        using var errors = new CapturedErrors();
        TwoGenerations(dir, out string path);
        // Only the name in plain quotes changes; the same name in the covered list has escaped
        // quotes and stays as it was.
        File.WriteAllText(path, File.ReadAllText(path).Replace($"\"{key}\"", $"\"{damaged}\""));

        var store = new KeyValueStore(path);
        Assert.Single(errors.Lines);
        Assert.Equal("first", store.GetString("saveKey"));
        Assert.False(store.HasKey(damaged));
    }

    /// <summary>
    /// The only case here that ends with an empty store: neither generation can be read, and one
    /// error line speaks for both.
    /// </summary>
    [Fact]
    public void WithoutAGoodPreviousGeneration_ADamagedFileStartsAnEmptyStore_AndSaysWhy()
    {
        using var dir = new TempFolder();
        using var errors = new CapturedErrors();
        TwoGenerations(dir, out string path);
        File.WriteAllText(path, "{ broken");
        File.WriteAllText(path + KeyValueStore.PreviousSuffix, "{ broken too");

        var store = new KeyValueStore(path);
        Assert.Equal(0, store.Count);
        Assert.False(store.UsedPreviousGeneration);
        Assert.Contains("cannot be read either", Assert.Single(errors.Lines));
        // The earlier save is not overwritten by the empty store's first save.
        store.SetString("fresh", "1");
        Assert.True(store.Save());
        // The unreadable earlier file keeps its exact bytes, so its content can still be looked
        // into after the new store has saved.
        Assert.Equal("{ broken too", File.ReadAllText(path + KeyValueStore.PreviousSuffix));
    }

    /// <summary>
    /// The same names as the cases in MakeOddFile; a name missing there would only delete the file.
    /// </summary>
    public static TheoryData<string> OddFiles => new() { "fifo", "link to /dev/zero", "huge", "folder", "empty", "dangling link" };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void AnythingButARegularFileOfSaneSize_IsRefusedWithOneLine_AndTheLastGoodSaveIsUsed(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        using var errors = new CapturedErrors();
        TwoGenerations(dir, out string path);
        MakeOddFile(kind, path);

#pragma warning disable RS0030 // a hang guard, not a speed measurement
        // Opening a fifo that nobody writes to can block, and /dev/zero never ends, so the store
        // has to turn these down without reading them to the end.
        var clock = Stopwatch.StartNew();
        var store = new KeyValueStore(path);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the store hung on " + kind);
#pragma warning restore RS0030
        Assert.Single(errors.Lines);
        Assert.Equal("first", store.GetString("saveKey"));
        // The odd file must be moved out of the way, not just skipped, or the next save would meet
        // it again.
        Assert.False(File.Exists(path) || Directory.Exists(path));
        Assert.True(File.Exists(path + ".bad-1") || Directory.Exists(path + ".bad-1") || new FileInfo(path + ".bad-1").LinkTarget is not null);

        // The store saves again in its place.
        Assert.True(store.Save());
        Assert.Equal("first", new KeyValueStore(path).GetString("saveKey"));
    }

    /// <summary>
    /// Deletes what is at the path first; a path with no file yet, such as the temp file's, is fine
    /// too. The fifo and the links need a Unix system, so callers return early on Windows.
    /// </summary>
    internal static void MakeOddFile(string kind, string path)
    {
        File.Delete(path);
        switch (kind)
        {
            case "fifo":
                // Waits for the tool to finish, so the fifo exists before the store is opened.
                using (var mk = Process.Start("mkfifo", [path])) mk.WaitForExit();
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            // One byte over the limit is the smallest length that must be refused; 1L makes the
            // sum a long, so it cannot overflow an int.
            case "huge":
                // Sparse: the length is there without the bytes on disk.
                using (var f = new FileStream(path, FileMode.Create)) f.SetLength(StoreFile.MaxBytes + 1L);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "dangling link":
                // The target is never created, so the link exists but leads nowhere.
                File.CreateSymbolicLink(path, path + ".nowhere");
                break;
        }
    }

    /// <summary>
    /// A save goes through a temp file beside the store. Writing into whatever sits there could
    /// block on a fifo, vanish into /dev/zero or create the target of a dangling link.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("dangling link")]
    public void AnOddFileLeftWhereTheTempFileGoes_IsReplaced_NotWrittenThrough(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var store = TwoGenerations(dir, out string path);
        MakeOddFile(kind, path + ".tmp");
        store.SetString("saveKey", "third");
        Assert.True(store.Save());
        Assert.Equal("third", new KeyValueStore(path).GetString("saveKey"));
        // Nothing is left at the temp path after a good save, not even the link.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void AStoreTooBigToReadBack_IsNotWritten()
    {
        using var dir = new TempFolder();
        using var errors = new CapturedErrors();
        var store = TwoGenerations(dir, out string path);
        // The value alone has as many characters as the limit has bytes, so with its key and
        // quotes the file must come out larger.
        store.SetString("huge", new string('x', StoreFile.MaxBytes));
        Assert.False(store.Save());
        Assert.Single(errors.Lines);
        // The refusal happens without harm to the file on disk, which still loads as the last good
        // save.
        Assert.Equal("second", new KeyValueStore(path).GetString("saveKey"));
    }

    /// <summary>
    /// Error lines follow the change from working to failing, not each attempt: five failed saves
    /// give one line, a good save gives an information line, and the next failure gives a second
    /// error.
    /// </summary>
    [Fact]
    public void AnUnwritableStoreIsReportedOnce_AndAgainWhenItSavesAgain()
    {
        using var dir = new TempFolder();
        using var lines = new Tessar.Tests.Framework.LogCapture();
        var store = TwoGenerations(dir, out string path);
        Directory.CreateDirectory(path + ".tmp"); // the temp file cannot be created

        for (int i = 0; i < 5; i++)
        {
            // A new value on each pass gives every Save something to write.
            store.SetInt("money", i);
            Assert.False(store.Save());
        }
        Assert.Single(lines.Errors);
        Directory.Delete(path + ".tmp");
        // No value is set after the block is removed, so this save must still carry the change
        // from the failed ones: 4, the last of 0 to 4.
        Assert.True(store.Save());
        Assert.Contains(lines.Infos, l => l.Contains("saved again"));
        Assert.Equal(4, new KeyValueStore(path).GetInt("money"));

        Directory.CreateDirectory(path + ".tmp");
        store.SetInt("money", 9);
        Assert.False(store.Save());
        Assert.Equal(2, lines.Errors.Count());
    }

    [Fact]
    public void TheChecksumCoversKeysAndValues_NotTheirSpelling()
    {
        // Run together without borders, a and b both read "abcxy", so the checksum must mark where
        // each key and value ends. c holds the pairs of a in another order and must match it.
        var a = new Dictionary<string, string> { ["ab"] = "c", ["x"] = "y" };
        var b = new Dictionary<string, string> { ["a"] = "bc", ["x"] = "y" };
        var c = new Dictionary<string, string> { ["x"] = "y", ["ab"] = "c" };
        Assert.NotEqual(StoreFile.Checksum(a), StoreFile.Checksum(b));
        Assert.Equal(StoreFile.Checksum(a), StoreFile.Checksum(c));

        // The same content spelled with other escapes and spacing still matches.
        var written = Encoding.UTF8.GetString(StoreFile.Serialise(a));
        var respelled = written.Replace("\"c\"", "\"\\u0063\"").Replace("\n", "\n\n");
        var into = new Dictionary<string, string>();
        Assert.Null(StoreFile.Parse(Encoding.UTF8.GetBytes(respelled), into));
        Assert.Equal("c", into["ab"]);
    }
}
