using System.Text;
using System.Text.Json;

namespace Tessar.Platform.Services;

public enum AnalyticsKind { Design, ProgressionStart }

/// <summary>One reported event: its kind and its id as the game sent it.</summary>
public readonly record struct AnalyticsEvent(AnalyticsKind Kind, string Id);

/// <summary>Analytics events, kept on this machine: recorded in memory and, when a file is given, appended to it as
/// one JSON object per line (<c>{"kind":"design","id":"level_1_started"}</c>). Nothing is sent anywhere.</summary>
public sealed class AnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    /// <summary>The memory keeps the most recent events only; the file keeps them all.</summary>
    public const int MaxKept = 10_000;

    readonly List<AnalyticsEvent> events = new();
    bool writeFailing;

    /// <param name="filePath">the file the events are appended to; null keeps them in memory only</param>
    public AnalyticsSink(string? filePath)
    {
        FilePath = string.IsNullOrWhiteSpace(filePath) ? null : Path.GetFullPath(filePath);
    }

    /// <summary>A sink writing to <see cref="FileName"/> in <paramref name="folder"/> (memory only when null).</summary>
    public static AnalyticsSink InFolder(string? folder) => new(folder is null ? null : Path.Combine(folder, FileName));

    public string? FilePath { get; }
    public IReadOnlyList<AnalyticsEvent> Events => events;
    public AnalyticsEvent? Last => events.Count > 0 ? events[^1] : null;

    /// <summary>A design event: something happened in the game (a level started, a car was bought).</summary>
    public void DesignEvent(string id) => Record(AnalyticsKind.Design, id);

    /// <summary>A progression-start event (a session began).</summary>
    public void ProgressionStart(string id) => Record(AnalyticsKind.ProgressionStart, id);

    /// <summary>How many recorded events carry this id.</summary>
    public int Count(string id)
    {
        int n = 0;
        for (int i = 0; i < events.Count; i++)
            if (events[i].Id == id) n++;
        return n;
    }

    void Record(AnalyticsKind kind, string id)
    {
        if (id is null)
        {
            Log.Error("An analytics event came without an id; it is recorded with an empty one.");
            id = "";
        }
        if (events.Count >= MaxKept) events.RemoveRange(0, events.Count - MaxKept + 1);
        events.Add(new AnalyticsEvent(kind, id));
        if (FilePath is not null) Append(kind, id);
    }

    void Append(AnalyticsKind kind, string id)
    {
        try
        {
            using (var file = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                using (var writer = new Utf8JsonWriter(file))
                {
                    writer.WriteStartObject();
                    writer.WriteString("kind", kind == AnalyticsKind.Design ? "design" : "progression_start");
                    writer.WriteString("id", id);
                    writer.WriteEndObject();
                }
                file.WriteByte((byte)'\n');
            }
            if (writeFailing) Log.Info($"Analytics events reach \"{FilePath}\" again.");
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures, not one per event.
            if (!writeFailing) Log.Error($"Cannot append analytics events to \"{FilePath}\" ({e.Message}); they are kept in memory only.");
            writeFailing = true;
        }
    }

    /// <summary>The events of a file written by a sink, oldest first; unreadable lines are skipped.</summary>
    public static List<AnalyticsEvent> ReadFile(string path)
    {
        var list = new List<AnalyticsEvent>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadLines(path, Encoding.UTF8))
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object
                    || !root.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String
                    || !root.TryGetProperty("id", out var i) || i.ValueKind != JsonValueKind.String) continue;
                var kind = k.GetString() == "design" ? AnalyticsKind.Design : AnalyticsKind.ProgressionStart;
                list.Add(new AnalyticsEvent(kind, i.GetString()!));
            }
            catch (JsonException) { }
        }
        return list;
    }
}
