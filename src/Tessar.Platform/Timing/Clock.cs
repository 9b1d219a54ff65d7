namespace Tessar.Platform;

/// <summary>Frame time: scaled and unscaled delta, time scale, the fixed step and time since start.
/// Inside a fixed step, <see cref="DeltaTime"/> is the fixed step.</summary>
public sealed class Clock
{
    float timeScale = 1f;
    float fixedDeltaTime = 0.02f;

    /// <summary>Longest frame we simulate: a stall never teleports anything.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>The physics step in seconds (scaled time).</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) && value > 1e-4f ? value : fixedDeltaTime;
    }

    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;
    /// <summary>This frame's scaled delta, even inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start.</summary>
    public float TimeSinceStart { get; private set; }
    public float UnscaledTimeSinceStart { get; private set; }
    /// <summary>Scaled time at the current fixed step.</summary>
    public float FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        UnscaledDeltaTime = MathF.Min(unscaledDelta, MaxDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * timeScale;
        TimeSinceStart += FrameDeltaTime;
        UnscaledTimeSinceStart += UnscaledDeltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += fixedDeltaTime;
}
