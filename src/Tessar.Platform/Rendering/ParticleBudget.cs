namespace Tessar.Platform.Rendering;

/// <summary>The engine-wide cap on live particles. Every effect asks it before emitting; continuous emitters (trails,
/// dust, wind) may only fill <see cref="ContinuousShare"/> of it, so a blast or a hit still finds room when the road is
/// thick with dust. Bursts that do not fit are cut, never queued.</summary>
public sealed class ParticleBudget
{
    int capacity = 1500;
    float continuousShare = 0.5f;

    /// <summary>Particles alive in all effects together at most.</summary>
    public int Capacity
    {
        get => capacity;
        set => capacity = Math.Clamp(value, 0, 1_000_000);
    }

    /// <summary>The part of <see cref="Capacity"/> continuous emission may use (0 to 1).</summary>
    public float ContinuousShare
    {
        get => continuousShare;
        set => continuousShare = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Particles alive now, in every effect.</summary>
    public int Live { get; private set; }
    /// <summary>The most that were alive at once.</summary>
    public int Peak { get; private set; }
    /// <summary>Particles asked for that the cap turned away.</summary>
    public long Refused { get; private set; }

    /// <summary>How many of <paramref name="wanted"/> new particles may be emitted now; they count as live at once.</summary>
    internal int Take(int wanted, bool continuous)
    {
        if (wanted <= 0) return 0;
        int limit = continuous ? (int)(capacity * continuousShare) : capacity;
        int granted = Math.Clamp(limit - Live, 0, wanted);
        Live += granted;
        if (Live > Peak) Peak = Live;
        Refused += wanted - granted;
        return granted;
    }

    /// <summary>Particles that died or were cleared.</summary>
    internal void Release(int count)
    {
        if (count > 0) Live = Math.Max(0, Live - count);
    }
}
