namespace Tessar.Platform.Audio;

/// <summary>The game's audio mix. It exposes one float parameter, "Volume": the master level in decibels, 0 by
/// default; -80 or lower is silence. Levels above 0 dB are kept but play no louder than 0 dB. It keeps a record of
/// the last <see cref="HistoryLength"/> sounds it played (a fixed ring: recording allocates nothing).</summary>
public sealed class AudioMixer
{
    public const string VolumeParameter = "Volume";
    public const float SilentDecibels = -80f;
    public const float MaxDecibels = 20f;
    public const int HistoryLength = 512;

    float volume;
    readonly PlayedSound[] history = new PlayedSound[HistoryLength];

    /// <summary>Raised when a parameter changes (the audio system applies it to the device).</summary>
    public event Action? Changed;

    public IReadOnlyList<string> ExposedParameters { get; } = [VolumeParameter];

    public float VolumeDecibels => volume;

    /// <summary>The master level as a gain factor in [0, 1].</summary>
    public float VolumeGain => MathF.Min(DecibelsToGain(volume), 1f);

    /// <summary>Sets an exposed parameter; false (with an error line) if there is no such parameter or the value is
    /// not a number. Values are clamped to [-80, 20] dB.</summary>
    public bool SetFloat(string name, float value)
    {
        if (name != VolumeParameter)
        {
            Log.Error($"The audio mix has no exposed parameter \"{name}\"; it exposes \"{VolumeParameter}\".");
            return false;
        }
        if (float.IsNaN(value))
        {
            Log.Error($"The audio mix's \"{VolumeParameter}\" cannot be set to NaN; it stays {volume} dB.");
            return false;
        }
        value = Math.Clamp(value, SilentDecibels, MaxDecibels);
        if (value == volume) return true;
        volume = value;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Reads an exposed parameter; false (value 0) if there is no such parameter.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (name == VolumeParameter)
        {
            value = volume;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Puts a parameter back to its default (0 dB).</summary>
    public bool ClearFloat(string name) => SetFloat(name, 0f);

    /// <summary>Decibels to a gain factor: 0 dB is 1, -6 dB about a half, -80 dB or lower exactly 0.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>Sounds played since start (the record keeps only the last <see cref="HistoryLength"/>).</summary>
    public int PlayedTotal { get; private set; }

    /// <summary>How many sounds the record holds now.</summary>
    public int HistoryCount => Math.Min(PlayedTotal, HistoryLength);

    /// <summary>The <paramref name="index"/>-th sound the record holds, 0 the oldest.</summary>
    public PlayedSound History(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, HistoryCount);
        int first = PlayedTotal - HistoryCount;
        return history[(first + index) % HistoryLength];
    }

    /// <summary>Sounds called <paramref name="name"/> the record holds from frame <paramref name="sinceFrame"/> on.</summary>
    public int CountPlayed(string name, int sinceFrame = 0)
    {
        int n = 0;
        for (int i = 0; i < HistoryCount; i++)
        {
            var p = History(i);
            if (p.Frame >= sinceFrame && p.Clip.Name == name) n++;
        }
        return n;
    }

    /// <summary>The latest sound called <paramref name="name"/> in the record; false if it holds none.</summary>
    public bool TryLastPlayed(string name, out PlayedSound played)
    {
        for (int i = HistoryCount - 1; i >= 0; i--)
        {
            played = History(i);
            if (played.Clip.Name == name) return true;
        }
        played = default;
        return false;
    }

    /// <summary>How many one-shots that no source owns the mix follows at once; past that the oldest is let go.</summary>
    public const int LooseCapacity = 64;
    readonly LooseSound[] loose = new LooseSound[LooseCapacity];

    /// <summary>Whether the mix holds the one-shots no source owns: while the game stands still they wait, and they
    /// carry on when it goes on. One-shots started while held (the pause menu's clicks) play as usual.</summary>
    public bool Held { get; private set; }

    /// <summary>How many one-shots that no source owns are sounding (or held) now.</summary>
    public int LooseCount { get; private set; }

    /// <summary>The <paramref name="index"/>-th one-shot no source owns still sounding, 0 the oldest.</summary>
    public LooseSound Loose(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, LooseCount);
        return loose[index];
    }

    internal void StartLoose(SoundClip clip, float pitch)
    {
        if (LooseCount == LooseCapacity)
        {
            Array.Copy(loose, 1, loose, 0, LooseCapacity - 1);
            LooseCount--;
        }
        loose[LooseCount++] = new LooseSound(clip, clip.Duration / pitch, false);
    }

    internal void Hold(bool on)
    {
        Held = on;
        for (int i = 0; i < LooseCount; i++) loose[i] = loose[i] with { Held = on };
    }

    /// <summary>Counts <paramref name="seconds"/> off every loose one-shot that is not held; the ones that ran out go.</summary>
    internal void Advance(float seconds)
    {
        int kept = 0;
        for (int i = 0; i < LooseCount; i++)
        {
            var sound = loose[i];
            if (!sound.Held) sound = sound with { Left = sound.Left - seconds };
            if (sound.Left > 0f) loose[kept++] = sound;
        }
        Array.Clear(loose, kept, LooseCount - kept);
        LooseCount = kept;
    }

    /// <summary>Notes a sound that starts now at <paramref name="volume"/> (before the master level).</summary>
    internal void Record(SoundClip clip, float volume, float pitch, int frame)
    {
        history[PlayedTotal % HistoryLength] = new PlayedSound(clip, volume, volume * VolumeGain, pitch, frame);
        PlayedTotal++;
    }
}
