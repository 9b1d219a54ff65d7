namespace Tessar.Platform.Replay;

/// <summary>What a replay was made with: the build and configuration that must be the same to play it again, the
/// seed and screen size, the options as given, and the saved store the game started from.</summary>
public sealed record ReplayHeader
{
    public string GameVersion { get; init; } = "";
    public ulong ConfigHash { get; init; }
    public int Seed { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>The recording's options in words (for the log; nothing reads them back).</summary>
    public string Options { get; init; } = "";
    /// <summary>The store's values when the game started, sorted by key.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> StartStore { get; init; } = [];
}
