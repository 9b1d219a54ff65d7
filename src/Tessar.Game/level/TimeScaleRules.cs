using Tessar.Platform;

namespace Tessar;

/// <summary>The slow-motion rules' shared step: the time scale eases toward a goal, by a share of the distance that
/// grows with the frame's length.</summary>
public static class TimeScaleRules
{
    /// <summary>Moves the clock's time scale toward <paramref name="target"/> by the share <paramref name="rate"/> ×
    /// the (scaled) frame time, never past it.</summary>
    public static void EaseTo(Clock time, float target, float rate)
    {
        float t = Math.Clamp(rate * time.DeltaTime, 0f, 1f);
        float scale = time.TimeScale;
        time.TimeScale = scale + (target - scale) * t;
    }
}
