namespace Tessar.Platform.Storage;

/// <summary>Where the game keeps its files: an explicit folder when given, else <c>$XDG_DATA_HOME/tessar</c>, else
/// <c>~/.local/share/tessar</c> (the local application data folder where there is no home).</summary>
public static class DataFolder
{
    public const string AppName = "tessar";

    /// <summary>The folder path, without touching the disk.</summary>
    public static string Locate(string? explicitFolder = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        // A relative XDG_DATA_HOME is invalid by the convention and is ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", AppName);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppName);
    }

    /// <summary>Locates the folder and creates it if needed. Null (with an error line) when it cannot be created:
    /// the game then keeps its data in memory for this session.</summary>
    public static string? Ensure(string? explicitFolder = null)
    {
        string path = Locate(explicitFolder);
        try
        {
            Directory.CreateDirectory(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Cannot create the data folder \"{path}\" ({e.Message}); nothing will be saved this session.");
            return null;
        }
    }
}
