namespace Tessar;

/// <summary>The framework's development log hook. Silent in the shipped game; switch it on while developing.</summary>
public static class LogExtensions
{
    // Switched per flow of work, as the log itself is, so one game's switch never reaches another's.
    static readonly AsyncLocal<bool> enabled = new();

    public static bool Enabled
    {
        get => enabled.Value;
        set => enabled.Value = value;
    }

    public static void Log(string message)
    {
        if (Enabled) Tessar.Platform.Log.Info(message);
    }
}
