namespace Tessar.Platform.Services;

/// <summary>Analytics events, recorded locally (placeholder).</summary>
public sealed class AnalyticsSink
{
    public AnalyticsSink(string? filePath) { FilePath = filePath; }
    public string? FilePath { get; }
}
