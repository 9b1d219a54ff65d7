/*
 * Checks how the data folder is chosen: an explicit path first, then an absolute XDG_DATA_HOME,
 * then the local share under HOME. The last two tests go on to create the folder and open a store
 * in it, including the case where creation fails. Tests that change environment variables hold an
 * EnvironmentScope, which puts the old values back at the end.
 */
using Tessar.Platform.Storage;

namespace Tessar.Tests.Storage;

/// <summary>
/// Environment variables belong to the whole process, and xUnit does not run tests of one
/// collection in parallel with each other.
/// </summary>
[Collection(ProcessWide.Name)]
public class DataFolderTests
{
    /// <summary>
    /// The field initializers take the old values on construction, so the scope must be created
    /// before a test sets anything. Restoring null removes the variable again.
    /// </summary>
    sealed class EnvironmentScope : IDisposable
    {
        readonly string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        readonly string? home = Environment.GetEnvironmentVariable("HOME");

        public void Dispose()
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Environment.SetEnvironmentVariable("HOME", home);
        }
    }

    [Fact]
    public void AnExplicitFolderWins()
    {
        using var dir = new TempFolder();
        using var env = new EnvironmentScope();
        // Set to a different folder, so the explicit one has a rival to win against.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/somewhere/else");
        Assert.Equal(Path.Combine(dir.Path, "mine"), DataFolder.Locate(Path.Combine(dir.Path, "mine")));
    }

    [Fact]
    public void TheXdgDataHomeIsUsedWhenItIsAnAbsolutePath()
    {
        using var dir = new TempFolder();
        using var env = new EnvironmentScope();
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dir.Path);
        Assert.Equal(Path.Combine(dir.Path, "tessar"), DataFolder.Locate());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/data")]
    public void OtherwiseTheFolderIsUnderTheHomesLocalShare(string? xdg)
    {
        // The expected path holds for Linux only, so elsewhere the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        using var env = new EnvironmentScope();
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Environment.SetEnvironmentVariable("HOME", dir.Path);
        Assert.Equal(Path.Combine(dir.Path, ".local", "share", "tessar"), DataFolder.Locate());
    }

    [Fact]
    public void EnsureCreatesTheFolderAndTheStoreLivesInIt()
    {
        using var dir = new TempFolder();
        string folder = Path.Combine(dir.Path, "a", "b");
        Assert.Equal(folder, DataFolder.Ensure(folder));
        Assert.True(Directory.Exists(folder));
        var store = KeyValueStore.InDataFolder(folder);
        Assert.Equal(Path.Combine(folder, KeyValueStore.FileName), store.FilePath);
    }

    [Fact]
    public void AFolderThatCannotBeCreatedLeavesTheStoreInMemory()
    {
        using var dir = new TempFolder();
        using var errors = new CapturedErrors();
        // A file stands where a parent folder would be needed, so creating "sub" below it must
        // fail.
        string blocker = dir.File("file");
        File.WriteAllText(blocker, "not a folder");
        var store = KeyValueStore.InDataFolder(Path.Combine(blocker, "sub"));
        Assert.Null(store.FilePath);
        Assert.Single(errors.Lines);
        store.SetString("a", "b");
        // Without a file, Save has nothing to write and still reports success.
        Assert.True(store.Save());
    }
}
