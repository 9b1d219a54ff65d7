namespace Tessar.Platform.Services;

/// <summary>The three haptic pulses the game sends.</summary>
public enum HapticKind { LightImpact, MediumImpact, HeavyImpact }

/// <summary>Haptic pulses. A desktop has nothing to vibrate, so pulses are counted (tests and the debug overlay read
/// them) and announced to whoever wants to render them, such as a camera shake. While disabled nothing is sent.</summary>
public sealed class HapticsSink
{
    readonly int[] counts = new int[3];

    /// <summary>When false, pulses are dropped and not counted.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pulses sent since start (or since <see cref="Reset"/>).</summary>
    public int TotalCount { get; private set; }
    /// <summary>The kind of the last pulse sent, or null if none.</summary>
    public HapticKind? Last { get; private set; }

    public int LightCount => counts[0];
    public int MediumCount => counts[1];
    public int HeavyCount => counts[2];

    /// <summary>Raised for every pulse sent.</summary>
    public event Action<HapticKind>? Pulsed;

    public int Count(HapticKind kind) => (uint)kind < (uint)counts.Length ? counts[(int)kind] : 0;

    public void Pulse(HapticKind kind)
    {
        if ((uint)kind >= (uint)counts.Length)
        {
            Log.Error($"There is no haptic pulse of kind {(int)kind}; nothing was sent.");
            return;
        }
        if (!Enabled) return;
        counts[(int)kind]++;
        TotalCount++;
        Last = kind;
        Pulsed?.Invoke(kind);
    }

    public void Light() => Pulse(HapticKind.LightImpact);
    public void Medium() => Pulse(HapticKind.MediumImpact);
    public void Heavy() => Pulse(HapticKind.HeavyImpact);

    public void Reset()
    {
        Array.Clear(counts);
        TotalCount = 0;
        Last = null;
    }
}
