using System.Text.Json;
using Tessar.Platform.Storage;

namespace Tessar.Platform.Hosting;

/// <summary>Where the window was and how big, remembered between sessions in a small file beside the save. A file
/// that cannot be read, or holds a size no window can have, is reported in one line, kept aside under a name of its
/// own (as a damaged save is: ".damaged", then ".2", ".3"), and the window opens as if there were none.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";
    public const int MinWidth = 135, MinHeight = 240, MaxSide = 8192;
    /// <summary>Pixels of the window's top edge that must lie on a screen for the remembered place to be used.</summary>
    public const int VisibleMargin = 64;

    public bool SizeUsable => Width is >= MinWidth and <= MaxSide && Height is >= MinHeight and <= MaxSide;

    /// <summary>Whether a piece of the window's top edge lies on one of <paramref name="screens"/> (x, y, width,
    /// height), so the player can reach its title bar.</summary>
    public bool OnAnyScreen(ReadOnlySpan<(int X, int Y, int Width, int Height)> screens)
    {
        for (int i = 0; i < screens.Length; i++)
        {
            var s = screens[i];
            int left = Math.Max(X, s.X), right = Math.Min(X + Width, s.X + s.Width);
            bool topOn = Y >= s.Y && Y < s.Y + s.Height - VisibleMargin / 2;
            if (right - left >= VisibleMargin && topOn) return true;
        }
        return false;
    }

    sealed record Stored(int X, int Y, int Width, int Height, bool Fullscreen);

    /// <summary>Added to the file's name for the copy of a file that could not be used.</summary>
    public const string DamagedSuffix = SaveExtension.DamagedSuffix;

    /// <summary>The placement in <paramref name="path"/>; null when there is none or it cannot be used.</summary>
    public static WindowPlacement? Load(string? path)
    {
        if (path is null || !File.Exists(path)) return null;
        string problem;
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path));
            if (stored is null) throw new JsonException("empty");
            var p = new WindowPlacement(stored.X, stored.Y, stored.Width, stored.Height, stored.Fullscreen);
            if (p.SizeUsable) return p;
            problem = $"holds the size {p.Width}x{p.Height}, which no window can have";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"cannot be read ({e.Message})";
        }
        // The window writes its place back at exit: without this the damaged file would be gone unseen.
        Log.Error($"The remembered window place in {path} {problem}; {KeepAside(path)}, and the window opens at its default size.");
        return null;
    }

    /// <summary>Moves the file at <paramref name="path"/> to the first free damaged name; what became of it, for the
    /// log line.</summary>
    static string KeepAside(string path)
    {
        string aside = SaveExtension.FreeDamagedName(path, name => File.Exists(name) || Directory.Exists(name));
        try
        {
            File.Move(path, aside);
            return $"it was kept as {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be kept aside ({e.Message})";
        }
    }

    /// <summary>Writes the placement to <paramref name="path"/> (through a temporary file, so a crash never leaves
    /// half a file); false and one line if it cannot.</summary>
    public bool Save(string path)
    {
        string temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, JsonSerializer.Serialize(new Stored(X, Y, Width, Height, Fullscreen)));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The window's place could not be remembered in {path}: {e.Message}");
            return false;
        }
    }
}
