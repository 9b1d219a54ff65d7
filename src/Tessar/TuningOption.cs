namespace Tessar.App;

/// <summary>Reads the file named by <c>--tuning</c>: overrides of the shipped configuration, checked in full before
/// the game starts, so a bad file stops the launch with one line and nothing half applied.</summary>
public static class TuningOption
{
    public static bool TryLoad(string path, out Tuning tuning, out string message)
    {
        tuning = Tuning.None;
        message = "";
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            message = $"--tuning {path}: cannot be read: {e.Message}";
            return false;
        }
        if (!Tuning.TryParse(text, GameSession.TunableConfig(), out tuning, out string error))
        {
            message = $"--tuning {path}: {error}";
            return false;
        }
        return true;
    }
}
