namespace Tessar;

/// <summary>The framework's development log hook. Silent in the shipped game; an engine switches it on for itself
/// (<see cref="Tessar.Platform.EngineLog.DevelopmentLines"/>) while developing.</summary>
public static class LogExtensions
{
    /// <summary>A development line, written when the engine at work has them switched on.</summary>
    public static void Log(string message)
    {
        var log = Tessar.Platform.Log.Counting;
        if (log.DevelopmentLines) log.Info(message);
    }
}
