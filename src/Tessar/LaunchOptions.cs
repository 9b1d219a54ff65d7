namespace Tessar.App;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; null runs until the window closes (headless: until the runs are done).</summary>
    public int? Frames { get; init; }
    public int Seed { get; init; } = 1;
    public bool Autoplay { get; init; }
    /// <summary>Stop after this many results have been claimed.</summary>
    public int? Runs { get; init; }
    public string? DataDir { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>--size was given: it wins over the window's remembered size.</summary>
    public bool SizeGiven { get; init; }
    public string? Screenshot { get; init; }
    public int AtFrame { get; init; } = 120;
    public bool ResetSave { get; init; }
    public string? Report { get; init; }
    /// <summary>Headless series: read the process's memory in the garage after each claimed run (see
    /// <see cref="MemorySampler"/>); the readings go into the report.</summary>
    public bool SampleMemory { get; init; }
    /// <summary>Overrides of the shipped configuration (<c>--tuning FILE</c>), already checked.</summary>
    public Tuning Tuning { get; init; } = Tuning.None;
    /// <summary>Anti-aliasing samples asked for (0 or 4); null uses the remembered setting.</summary>
    public int? Msaa { get; init; }
    /// <summary>Screenshots only: <see cref="AtFrame"/> counts from the first frame this scene object shows.</summary>
    public string? ShotAfter { get; init; }
    /// <summary>Screenshots only: buttons (by object name) or keys ("key:Escape") pressed in order before the count starts.</summary>
    public IReadOnlyList<string> Presses { get; init; } = Array.Empty<string>();
    /// <summary>Record the session to this replay file.</summary>
    public string? Record { get; init; }
    /// <summary>Play this replay file back instead of a new session.</summary>
    public string? Replay { get; init; }
}
