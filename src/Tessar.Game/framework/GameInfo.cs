namespace Tessar;

/// <summary>The game's name and version, shown in logs and reports.</summary>
public static class GameInfo
{
    public const string Name = "Tessar";
    public const string Version = "0.1.0";
}
