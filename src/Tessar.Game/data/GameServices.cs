global using HapticKind = Tessar.Platform.Services.HapticKind;

namespace Tessar;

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

/// <summary>The engine's local sinks behind the run record's analytics and haptics entry points.</summary>
public sealed class EngineServices(Tessar.Platform.Engine engine) : IAnalyticsService, IHapticsService
{
    public void DesignEvent(string id) => engine.Analytics.DesignEvent(id);
    public void ProgressionStart(string id) => engine.Analytics.ProgressionStart(id);
    public void Play(HapticKind kind) => engine.Haptics.Pulse(kind);
}
