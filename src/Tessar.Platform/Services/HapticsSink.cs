namespace Tessar.Platform.Services;

/// <summary>Haptic pulses, recorded locally (placeholder).</summary>
public sealed class HapticsSink { }
