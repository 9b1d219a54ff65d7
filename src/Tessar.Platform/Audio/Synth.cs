namespace Tessar.Platform.Audio;

/// <summary>Small deterministic building blocks for the synthesised sounds: a seeded noise source, oscillators
/// with swept frequencies, one-pole and resonant filters, envelopes. Everything works on float buffers in
/// [-1, 1] at one sample rate.</summary>
internal sealed class Synth
{
    public readonly int Rate;
    public readonly float[] Buffer;
    uint state;

    public Synth(int rate, float seconds, uint seed)
    {
        Rate = rate;
        Buffer = new float[Math.Max(1, (int)MathF.Round(seconds * rate))];
        state = seed == 0 ? 0x9E3779B9u : seed;
    }

    public int Length => Buffer.Length;
    public float Seconds => Buffer.Length / (float)Rate;
    public int At(float seconds) => Math.Clamp((int)(seconds * Rate), 0, Buffer.Length);

    /// <summary>White noise in [-1, 1) (xorshift: the same seed always gives the same sound).</summary>
    public float Noise()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Random01() => (Noise() + 1f) * 0.5f;

    public enum Wave { Sine, Square, Saw, Triangle }

    static float Shape(Wave wave, float phase)
    {
        switch (wave)
        {
            case Wave.Sine: return MathF.Sin(phase * 2f * MathF.PI);
            case Wave.Square: return phase < 0.5f ? 1f : -1f;
            case Wave.Saw: return 2f * phase - 1f;
            default: return phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;
        }
    }

    /// <summary>Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds whose frequency glides
    /// exponentially from <paramref name="f0"/> to <paramref name="f1"/>, shaped by an attack and an exponential decay.</summary>
    public void Tone(Wave wave, float start, float length, float f0, float f1, float amp, float attack, float decay,
        float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int a = At(start), b = At(start + length);
        float phase = 0f;
        float ratio = f1 / f0;
        for (int i = a; i < b; i++)
        {
            float t = (i - a) / (float)Rate;
            float u = length > 0f ? t / length : 0f;
            float f = f0 * MathF.Pow(ratio, u);
            if (vibratoDepth > 0f) f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase += f / Rate;
            phase -= MathF.Floor(phase);
            Buffer[i] += amp * Envelope(t, length, attack, decay) * Shape(wave, phase);
        }
    }

    /// <summary>Adds noise low-passed with a cutoff gliding from <paramref name="cut0"/> to <paramref name="cut1"/> Hz.</summary>
    public void NoiseBurst(float start, float length, float cut0, float cut1, float amp, float attack, float decay, bool highPass = false)
    {
        int a = At(start), b = At(start + length);
        float low = 0f;
        for (int i = a; i < b; i++)
        {
            float t = (i - a) / (float)Rate;
            float u = length > 0f ? t / length : 0f;
            float cutoff = cut0 * MathF.Pow(cut1 / cut0, u);
            float k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
            float x = Noise();
            low += k * (x - low);
            float y = highPass ? x - low : low;
            Buffer[i] += amp * Envelope(t, length, attack, decay) * y;
        }
    }

    /// <summary>Adds a steady tone of a whole number of hertz across the whole buffer. With a buffer of whole seconds
    /// it ends exactly where it began, so the sound loops without a click.</summary>
    public void Periodic(Wave wave, int hertz, float amp)
    {
        for (int i = 0; i < Buffer.Length; i++)
        {
            double cycles = (double)hertz * i / Rate;
            Buffer[i] += amp * Shape(wave, (float)(cycles - Math.Floor(cycles)));
        }
    }

    /// <summary>Multiplies the buffer by 1 + depth · sin(2π · hertz · t) (a whole number of hertz keeps loops seamless).</summary>
    public void Tremolo(int hertz, float depth)
    {
        for (int i = 0; i < Buffer.Length; i++)
            Buffer[i] *= 1f + depth * MathF.Sin((float)(2.0 * Math.PI * hertz * i / Rate));
    }

    /// <summary>Linear attack, then exponential decay with time constant <paramref name="decay"/>, faded to zero at
    /// the very end so that nothing clicks.</summary>
    public static float Envelope(float t, float length, float attack, float decay)
    {
        float e = attack > 0f && t < attack ? t / attack : MathF.Exp(-(t - attack) / MathF.Max(decay, 1e-4f));
        float tail = length - t;
        if (tail < 0.005f) e *= MathF.Max(tail, 0f) / 0.005f;
        return e;
    }

    /// <summary>A resonant band-pass (state-variable filter) over the whole buffer, mixed back with the dry sound.</summary>
    public void BandPass(float centre, float q, float wet)
    {
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(centre, Rate / 6f) / Rate);
        float damp = 1f / MathF.Max(q, 0.5f);
        float low = 0f, band = 0f;
        for (int i = 0; i < Buffer.Length; i++)
        {
            float x = Buffer[i];
            low += f * band;
            float high = x - low - damp * band;
            band += f * high;
            Buffer[i] = x * (1f - wet) + band * wet;
        }
    }

    /// <summary>Soft saturation: louder, rounder peaks.</summary>
    public void Drive(float amount)
    {
        float norm = MathF.Tanh(amount);
        for (int i = 0; i < Buffer.Length; i++) Buffer[i] = MathF.Tanh(Buffer[i] * amount) / norm;
    }

    /// <summary>Scales the loudest sample to <paramref name="peak"/> and converts to 16-bit samples.</summary>
    public short[] ToPcm(float peak)
    {
        float max = 0f;
        for (int i = 0; i < Buffer.Length; i++) max = MathF.Max(max, MathF.Abs(Buffer[i]));
        float gain = max > 1e-6f ? peak / max : 0f;
        var pcm = new short[Buffer.Length];
        for (int i = 0; i < Buffer.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(Buffer[i] * gain * 32767f), -32767f, 32767f);
        return pcm;
    }
}
