/*
 * Tests the store of text values that keeps its contents in one JSON file, or only in memory when
 * the path is null. Most tests write through one store and read through a second opened on the
 * same path, so they see what reached the file and not what the first still holds. They cover what
 * a save writes, how a failed save leaves the old file, and how an unreadable file is moved aside.
 * The last class checks that an engine saves its store when it is disposed.
 */
using System.Text;
using Tessar.Platform.Storage;

namespace Tessar.Tests.Storage;

public class KeyValueStoreTests
{
    [Fact]
    public void ValuesSurviveASaveAndAReopen()
    {
        using var dir = new TempFolder();
        string path = dir.File(KeyValueStore.FileName);
        var store = new KeyValueStore(path);
        // Base64 text with its + and / signs is what saved records look like. The next entry adds
        // quotes, line breaks, a backslash and characters beyond ASCII, in the key as well as the
        // value, all of which must survive the escaping.
        store.SetString("saveKey", "gqFh+/==");
        store.SetString("odd \"key\"\n", "line one\nline two \u00e9 \u4e2d \ud83d\ude97 \\ \"");
        store.SetString("empty", "");
        store.SetInt("game.sound.state", 0);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        Assert.True(store.Save());

        var again = new KeyValueStore(path);
        Assert.Equal(6, again.Count);
        Assert.Equal("gqFh+/==", again.GetString("saveKey"));
        Assert.Equal("line one\nline two \u00e9 \u4e2d \ud83d\ude97 \\ \"", again.GetString("odd \"key\"\n"));
        // An empty value is still a value: the key exists.
        Assert.True(again.HasKey("empty"));
        // The fallback 1 differs from the stored 0, so a lost entry could not pass for the right
        // answer.
        Assert.Equal(0, again.GetInt("game.sound.state", 1));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        // Loading does not count as a change.
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void DeletionsReachTheFileWithTheNextSave()
    {
        using var dir = new TempFolder();
        string path = dir.File(KeyValueStore.FileName);
        var store = new KeyValueStore(path);
        store.SetString("a", "1");
        store.SetString("b", "2");
        store.Save();
        store.DeleteKey("a");
        store.Save();
        // A third store reads the file, so "a" must be gone there and not just in memory.
        Assert.Equal(["b"], new KeyValueStore(path).Keys());
        store.DeleteAll();
        store.Save();
        Assert.Equal(0, new KeyValueStore(path).Count);
    }

    /// <summary>
    /// Anything but a whole number in the int range gives the fallback 99. "99999999999" is made of
    /// digits only but exceeds int.MaxValue, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("-7", -7)]
    [InlineData("1.5", 99)]
    [InlineData("seven", 99)]
    [InlineData("99999999999", 99)]
    [InlineData("", 99)]
    public void GetIntReadsOnlyWholeNumbers(string stored, int expected)
    {
        var store = new KeyValueStore(null);
        store.SetString("k", stored);
        Assert.Equal(expected, store.GetInt("k", 99));
        Assert.Equal(99, store.GetInt("missing", 99));
    }

    [Fact]
    public void SettingMarksTheStoreDirtyOnlyWhenAValueChanges()
    {
        using var dir = new TempFolder();
        string path = dir.File(KeyValueStore.FileName);
        var store = new KeyValueStore(path);
        Assert.False(store.IsDirty);
        store.SetString("a", "1");
        Assert.True(store.IsDirty);
        store.Save();
        // Setting the same value again and deleting a key that is not there both leave the store
        // clean.
        store.SetString("a", "1");
        store.DeleteKey("missing");
        Assert.False(store.IsDirty);

        // With the file deleted, a write would show at once as a new file. SaveIfDirty returns
        // true all the same, because having nothing to save is no failure.
        File.Delete(path);
        Assert.True(store.SaveIfDirty());
        Assert.False(File.Exists(path)); // nothing changed: nothing written
        store.SetInt("a", 2);
        Assert.True(store.SaveIfDirty());
        Assert.Equal(2, new KeyValueStore(path).GetInt("a"));
    }

    [Fact]
    public void AStoreInMemoryOnlyNeverWritesAFile()
    {
        var store = new KeyValueStore(null);
        store.SetString("a", "b");
        Assert.True(store.Save());
        // Save clears the dirty mark even without a file, so a store in memory does not stay dirty
        // for ever.
        Assert.False(store.IsDirty);
        Assert.Null(store.FilePath);
        Assert.Equal("b", store.GetString("a"));
    }

    [Fact]
    public void ASaveReplacesTheFileInsteadOfRewritingItInPlace()
    {
        using var dir = new TempFolder();
        string path = dir.File(KeyValueStore.FileName);
        var store = new KeyValueStore(path);
        store.SetString("version", "old");
        store.Save();
        string oldText = File.ReadAllText(path);

        // A reader that opened the file before the save still sees the whole old file, never a half-written one.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // The new text is far longer than the old, so a rewrite in place would show through the
        // reader that is already open.
        store.SetString("version", new string('n', 100_000));
        Assert.True(store.Save());
        using (var sr = new StreamReader(reader, Encoding.UTF8)) Assert.Equal(oldText, sr.ReadToEnd());

        Assert.Equal(new string('n', 100_000), new KeyValueStore(path).GetString("version"));
        // No temp file is left behind; the replaced file is kept whole as the previous generation.
        Assert.Equal([KeyValueStore.FileName, KeyValueStore.FileName + KeyValueStore.PreviousSuffix],
            Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The previous generation is a complete store file that can be opened like any other.
        Assert.Equal("old", new KeyValueStore(path + KeyValueStore.PreviousSuffix).GetString("version"));
    }

    [Fact]
    public void AFailedSaveKeepsTheOldFileAndTheDirtyValues()
    {
        using var dir = new TempFolder();
        using var errors = new CapturedErrors();
        string path = dir.File(KeyValueStore.FileName);
        var store = new KeyValueStore(path);
        store.SetString("money", "100");
        store.Save();
        string before = File.ReadAllText(path);

        Directory.CreateDirectory(path + ".tmp"); // the temp file cannot be created
        store.SetString("money", "250");
        Assert.False(store.Save());
        // The store stays dirty after the failure, so 250 is still due to be written and a later
        // save can try again.
        Assert.True(store.IsDirty);
        Assert.Equal(before, File.ReadAllText(path));
        Assert.Single(errors.Lines);

        Directory.Delete(path + ".tmp");
        // Once the obstacle is gone, the same call succeeds without the value being set again.
        Assert.True(store.Save());
        Assert.Equal("250", new KeyValueStore(path).GetString("money"));
    }

    /// <summary>
    /// A file must hold exactly one JSON object whose values are all strings. The rows break this
    /// in turn: no JSON, no content, an array, a number as a value, two objects in a row, a missing
    /// closing brace, and null.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[\"a\", \"b\"]")]
    [InlineData("{\"a\": 1}")]
    [InlineData("{\"a\": \"b\"} {\"c\": \"d\"}")]
    [InlineData("{\"a\": \"b\"")]
    [InlineData("null")]
    public void AnUnreadableFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        using var dir = new TempFolder();
        using var errors = new CapturedErrors();
        string path = dir.File(KeyValueStore.FileName);
        File.WriteAllText(path, content);

        var store = new KeyValueStore(path);
        Assert.Equal(0, store.Count);
        // The constructor itself moves the file and keeps the new path in SetAsidePath, which
        // stays null when a file loads.
        Assert.Equal(path + ".bad-1", store.SetAsidePath);
        Assert.False(File.Exists(path));
        Assert.Equal(content, File.ReadAllText(path + ".bad-1"));
        Assert.Single(errors.Lines);
        Assert.Contains(".bad-1", errors.Lines[0]);

        store.SetString("fresh", "start");
        Assert.True(store.Save());
        // Saving creates a new file under the old name and leaves the copy alone.
        Assert.Equal(content, File.ReadAllText(path + ".bad-1"));
    }

    [Fact]
    public void SetAsideCopiesAreNeverOverwritten()
    {
        using var dir = new TempFolder();
        using var errors = new CapturedErrors();
        string path = dir.File(KeyValueStore.FileName);
        // Raw bytes and not text, so a copy that had been decoded and written out again would
        // differ.
        File.WriteAllBytes(path, [0xFF, 0x00, 0x13]);
        _ = new KeyValueStore(path);
        File.WriteAllText(path, "{ broken again");
        var store = new KeyValueStore(path);
        // The name .bad-1 is taken by the first copy, so the second gets the next number.
        Assert.Equal(path + ".bad-2", store.SetAsidePath);
        Assert.Equal([0xFF, 0x00, 0x13], File.ReadAllBytes(path + ".bad-1"));
        Assert.Equal("{ broken again", File.ReadAllText(path + ".bad-2"));
    }

    [Fact]
    public void AFileWithAByteOrderMarkOrCommentsStillLoads()
    {
        using var dir = new TempFolder();
        string path = dir.File(KeyValueStore.FileName);
        // This encoding makes WriteAllText put a byte order mark ahead of the comment.
        File.WriteAllText(path, "// edited by hand\n{ \"a\": \"1\" }\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var store = new KeyValueStore(path);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Null(store.SetAsidePath);
    }

    [Fact]
    public void NullKeysAndValuesAreRefusedWithAnErrorLine()
    {
        using var errors = new CapturedErrors();
        var store = new KeyValueStore(null);
        store.SetString(null!, "x");
        store.SetString("k", null!);
        Assert.Equal(0, store.Count);
        // One line for the null key and one for the null value. The reads below answer a null key
        // with false and with the fallback.
        Assert.Equal(2, errors.Lines.Count);
        Assert.False(store.HasKey(null!));
        Assert.Equal("fallback", store.GetString(null!, "fallback"));
    }
}

/// <summary>
/// Links the store to the engine's lifetime: values set on Engine.Store need no explicit save
/// before the engine is disposed.
/// </summary>
public class StoreAndEngineTests
{
    [Fact]
    public void QuittingTheEngineSavesValuesSetSinceTheLastSave()
    {
        using var dir = new TempFolder();
        string path = dir.File(KeyValueStore.FileName);
        using (var engine = new Tessar.Platform.Engine())
        {
            engine.Store = new KeyValueStore(path);
            // There is no call to Save here, so leaving the using block is what has to write the
            // 0.
            engine.Store.SetInt("game.sound.state", 0);
        }
        Assert.Equal(0, new KeyValueStore(path).GetInt("game.sound.state", 1));
    }
}
