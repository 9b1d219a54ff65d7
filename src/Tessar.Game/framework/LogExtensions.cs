namespace Tessar;

/// <summary>The framework's development log hook. Silent in the shipped game; switch it on while developing.</summary>
public static class LogExtensions
{
    public static bool Enabled { get; set; }

    public static void Log(string message)
    {
        if (Enabled) Tessar.Platform.Log.Info(message);
    }
}
