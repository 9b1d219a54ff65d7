namespace Tessar.Platform.Audio;

/// <summary>A sound as 16-bit mono samples. Clips are immutable; every engine shares the same bank of them.</summary>
public sealed class SoundClip
{
    readonly short[] samples;

    internal SoundClip(string name, int sampleRate, short[] samples, bool loopable)
    {
        Name = name;
        SampleRate = sampleRate;
        this.samples = samples;
        Loopable = loopable;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => samples.Length;
    public ReadOnlySpan<short> Samples => samples;
    /// <summary>Seconds at pitch 1.</summary>
    public float Duration => samples.Length / (float)SampleRate;
    /// <summary>Made to repeat without a click (the end runs into the start).</summary>
    public bool Loopable { get; }
    /// <summary>Position in the bank (and in a device's table of loaded sounds).</summary>
    internal int Index { get; set; }

    internal short[] RawSamples => samples;

    public override string ToString() => $"{Name} ({Duration:0.00} s)";
}
