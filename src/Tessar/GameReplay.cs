using System.Globalization;
using System.Text;
using Tessar.Platform;
using Tessar.Platform.Replay;
using Tessar.Platform.Storage;

namespace Tessar.App;

/// <summary>The launcher's side of replays: reads and checks a replay file before anything starts, makes the header of
/// a new recording, and gives a replayed session the store its recording started from.</summary>
public static class GameReplay
{
    /// <summary>Exit code of a replay file that cannot be played (damaged, another version, other settings).</summary>
    public const int ExitUnplayable = 2;
    /// <summary>Exit code of a replay whose state parts from the recorded one.</summary>
    public const int ExitDiffers = 3;

    /// <summary>Reads a replay file; on failure logs one line and returns null.</summary>
    public static ReplayTape? Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot play the replay {path}: {e.Message}");
            return null;
        }
        if (!ReplayTape.TryRead(bytes, GameVersion.Current, out var tape, out string error))
        {
            Log.Error($"Cannot play the replay {path}: it {error}.");
            return null;
        }
        return tape;
    }

    /// <summary>The options a replay runs with: the recorded seed and size, how it is shown from the command line.</summary>
    public static LaunchOptions OptionsFor(LaunchOptions given, ReplayHeader header) => given with
    {
        Seed = header.Seed,
        Width = header.Width,
        Height = header.Height,
        Autoplay = false,
        Runs = null,
        ResetSave = false,
    };

    /// <summary>A store in memory holding what the recording's store held at its start: a replay never touches a save.</summary>
    public static KeyValueStore StoreFor(ReplayHeader header)
    {
        var store = new KeyValueStore(null);
        for (int i = 0; i < header.StartStore.Count; i++) store.SetString(header.StartStore[i].Key, header.StartStore[i].Value);
        return store;
    }

    /// <summary>The store's values, sorted by key, as a recording starts.</summary>
    public static List<KeyValuePair<string, string>> Snapshot(KeyValueStore store)
    {
        var keys = store.Keys();
        var values = new List<KeyValuePair<string, string>>(keys.Count);
        foreach (var key in keys) values.Add(new(key, store.GetString(key)));
        return values;
    }

    public static ReplayHeader HeaderFor(LaunchOptions options, GameSession session, List<KeyValuePair<string, string>> startStore) => new()
    {
        GameVersion = GameVersion.Current,
        ConfigHash = session.ConfigHash(),
        Seed = options.Seed,
        Width = options.Width,
        Height = options.Height,
        Options = Describe(options),
        StartStore = startStore,
    };

    static string Describe(LaunchOptions o)
    {
        var text = new StringBuilder();
        text.Append(o.Headless ? "headless" : "window");
        if (o.Autoplay) text.Append(", autoplay");
        if (o.Runs is int runs) text.Append(CultureInfo.InvariantCulture, $", {runs} runs");
        if (o.Frames is int frames) text.Append(CultureInfo.InvariantCulture, $", {frames} frames");
        if (o.ResetSave) text.Append(", fresh save");
        return text.ToString();
    }
}
