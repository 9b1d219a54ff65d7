namespace Tessar;

/// <summary>The three haptic pulses the game plays.</summary>
public enum HapticKind
{
    LightImpact,
    MediumImpact,
    HeavyImpact,
}

/// <summary>Where a run's analytics events go.</summary>
public interface IAnalyticsService
{
    void DesignEvent(string id);
    void ProgressionStart(string id);
}

/// <summary>Where a run's haptic pulses go.</summary>
public interface IHapticsService
{
    void Play(HapticKind kind);
}
