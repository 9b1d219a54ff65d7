namespace Tessar.Platform.Audio;

/// <summary>The game's sounds, synthesised from code the first time they are needed (the same samples every time:
/// every recipe has its own noise seed). The clips are shared by every engine of the process.</summary>
public sealed class SoundBank
{
    public const int SampleRate = 22050;

    public const string LightGun = "light_gun";
    public const string HeavyCannon = "heavy_cannon";
    public const string Laser = "laser";
    public const string Hit = "hit";
    public const string Explosion = "explosion";
    public const string Coin = "coin";
    public const string UiClick = "ui_click";
    public const string CounterTick = "counter_tick";
    public const string ZombieGroan = "zombie_groan";
    public const string EngineHum = "engine_hum";
    public const string FillTick = "fill_tick";
    public const string Purchase = "purchase";
    public const string PowerUp = "power_up";
    public const string CarHit = "car_hit";
    /// <summary>How many clips the bank holds (so counters can be sized before the sounds are made).</summary>
    public const int ClipCount = 14;

    static readonly Lazy<SoundBank> shared = new(() => new SoundBank(), LazyThreadSafetyMode.ExecutionAndPublication);

    readonly SoundClip[] clips;
    readonly Dictionary<string, SoundClip> byName = new(StringComparer.Ordinal);

    /// <summary>The process's one bank.</summary>
    public static SoundBank Shared => shared.Value;

    /// <summary>Synthesises every clip (tests compare two banks to check the recipes are deterministic).</summary>
    internal SoundBank()
    {
        clips =
        [
            Make(LightGun, 1, LightGunShot),
            Make(HeavyCannon, 2, HeavyCannonShot),
            Make(Laser, 3, LaserShot),
            Make(Hit, 4, Impact),
            Make(Explosion, 5, Blast),
            Make(Coin, 6, CoinPickup),
            Make(UiClick, 7, Click),
            Make(CounterTick, 8, Tick),
            Make(ZombieGroan, 9, Groan),
            Make(EngineHum, 10, Hum, loopable: true),
            Make(FillTick, 11, ZoneTick),
            Make(Purchase, 12, Chime),
            Make(PowerUp, 13, Charge),
            Make(CarHit, 14, Clang),
        ];
        for (int i = 0; i < clips.Length; i++)
        {
            clips[i].Index = i;
            byName[clips[i].Name] = clips[i];
        }
    }

    public IReadOnlyList<SoundClip> Clips => clips;

    /// <summary>The clip called <paramref name="name"/>; null (and an error line) if there is none.</summary>
    public SoundClip? Get(string name)
    {
        if (name is not null && byName.TryGetValue(name, out var clip)) return clip;
        Log.Error($"There is no sound called \"{name}\".");
        return null;
    }

    public bool TryGet(string name, out SoundClip? clip)
    {
        clip = null;
        return name is not null && byName.TryGetValue(name, out clip);
    }

    static SoundClip Make(string name, uint seed, Func<uint, Synth> recipe, bool loopable = false) =>
        new(name, SampleRate, recipe(seed).ToPcm(0.9f), loopable);

    // ---- recipes ----

    // A dry crack over a short thump: quick and light, so rapid fire does not mush together.
    static Synth LightGunShot(uint seed)
    {
        var s = new Synth(SampleRate, 0.18f, seed);
        s.NoiseBurst(0f, 0.18f, 6000f, 1500f, 0.9f, 0.001f, 0.025f, highPass: true);
        s.Tone(Synth.Wave.Sine, 0f, 0.12f, 190f, 70f, 0.8f, 0.002f, 0.035f);
        s.Tone(Synth.Wave.Square, 0f, 0.02f, 2400f, 1200f, 0.15f, 0.0005f, 0.005f);
        s.Drive(1.5f);
        return s;
    }

    // A deep boom: a falling sub tone and dark noise with a long tail.
    static Synth HeavyCannonShot(uint seed)
    {
        var s = new Synth(SampleRate, 0.9f, seed);
        s.Tone(Synth.Wave.Sine, 0f, 0.9f, 120f, 32f, 1f, 0.003f, 0.22f);
        s.NoiseBurst(0f, 0.9f, 2500f, 120f, 0.9f, 0.002f, 0.18f);
        s.NoiseBurst(0f, 0.05f, 8000f, 3000f, 0.35f, 0f, 0.012f, highPass: true);
        s.Drive(2.2f);
        return s;
    }

    // A bright buzzy sweep down with a little wobble.
    static Synth LaserShot(uint seed)
    {
        var s = new Synth(SampleRate, 0.35f, seed);
        s.Tone(Synth.Wave.Saw, 0f, 0.35f, 2200f, 260f, 0.6f, 0.004f, 0.12f, vibratoHz: 35f, vibratoDepth: 0.04f);
        s.Tone(Synth.Wave.Square, 0f, 0.35f, 1100f, 130f, 0.3f, 0.004f, 0.1f);
        s.BandPass(1400f, 2f, 0.5f);
        return s;
    }

    // A short smack: mid noise and a knock.
    static Synth Impact(uint seed)
    {
        var s = new Synth(SampleRate, 0.12f, seed);
        s.NoiseBurst(0f, 0.12f, 3500f, 800f, 1f, 0.001f, 0.02f);
        s.Tone(Synth.Wave.Triangle, 0f, 0.1f, 260f, 110f, 0.7f, 0.001f, 0.03f);
        s.BandPass(1800f, 1.5f, 0.4f);
        return s;
    }

    // A roaring cloud of noise closing down, a rumble under it and scattered crackles.
    static Synth Blast(uint seed)
    {
        var s = new Synth(SampleRate, 1.6f, seed);
        s.NoiseBurst(0f, 1.6f, 4000f, 90f, 1f, 0.004f, 0.45f);
        s.Tone(Synth.Wave.Sine, 0f, 1.6f, 70f, 28f, 0.9f, 0.01f, 0.5f);
        for (int i = 0; i < 14; i++)
        {
            float at = 0.03f + s.Random01() * 0.9f;
            s.NoiseBurst(at, 0.03f, 5000f, 2000f, 0.25f + 0.25f * s.Random01(), 0f, 0.006f, highPass: true);
        }
        s.Drive(2.5f);
        return s;
    }

    // Two quick bright notes, the second higher.
    static Synth CoinPickup(uint seed)
    {
        var s = new Synth(SampleRate, 0.35f, seed);
        s.Tone(Synth.Wave.Square, 0f, 0.09f, 988f, 988f, 0.35f, 0.002f, 0.05f);
        s.Tone(Synth.Wave.Square, 0.08f, 0.27f, 1319f, 1319f, 0.35f, 0.002f, 0.09f);
        s.Tone(Synth.Wave.Sine, 0.08f, 0.27f, 2638f, 2638f, 0.15f, 0.002f, 0.06f);
        return s;
    }

    static Synth Click(uint seed)
    {
        var s = new Synth(SampleRate, 0.05f, seed);
        s.Tone(Synth.Wave.Sine, 0f, 0.05f, 1600f, 1100f, 0.8f, 0.001f, 0.008f);
        s.NoiseBurst(0f, 0.01f, 9000f, 6000f, 0.2f, 0f, 0.002f, highPass: true);
        return s;
    }

    static Synth Tick(uint seed)
    {
        var s = new Synth(SampleRate, 0.04f, seed);
        s.Tone(Synth.Wave.Triangle, 0f, 0.04f, 2400f, 2300f, 0.8f, 0.0005f, 0.007f);
        return s;
    }

    // A low sawtooth voice with a sagging pitch through two vowel-like resonances, and breath.
    static Synth Groan(uint seed)
    {
        var s = new Synth(SampleRate, 1.2f, seed);
        s.Tone(Synth.Wave.Saw, 0f, 1.2f, 92f, 68f, 0.7f, 0.25f, 0.6f, vibratoHz: 5f, vibratoDepth: 0.05f);
        s.NoiseBurst(0f, 1.2f, 900f, 500f, 0.15f, 0.3f, 0.5f);
        s.BandPass(520f, 4f, 0.7f);
        s.BandPass(1150f, 5f, 0.35f);
        s.Drive(1.8f);
        return s;
    }

    // One second of a low engine note: whole-hertz harmonics and throb, so it loops seamlessly.
    static Synth Hum(uint seed)
    {
        var s = new Synth(SampleRate, 1f, seed);
        s.Periodic(Synth.Wave.Sine, 40, 0.6f);
        s.Periodic(Synth.Wave.Sine, 80, 0.35f);
        s.Periodic(Synth.Wave.Triangle, 120, 0.2f);
        s.Periodic(Synth.Wave.Sine, 200, 0.08f);
        s.Periodic(Synth.Wave.Square, 40, 0.05f);
        s.Tremolo(8, 0.25f);
        return s;
    }

    static Synth ZoneTick(uint seed)
    {
        var s = new Synth(SampleRate, 0.06f, seed);
        s.Tone(Synth.Wave.Sine, 0f, 0.06f, 900f, 950f, 0.8f, 0.001f, 0.015f);
        s.Tone(Synth.Wave.Sine, 0f, 0.06f, 1800f, 1900f, 0.2f, 0.001f, 0.01f);
        return s;
    }

    // A rising bell arpeggio.
    static Synth Chime(uint seed)
    {
        var s = new Synth(SampleRate, 0.8f, seed);
        float[] notes = [1047f, 1319f, 1568f, 2093f];
        for (int i = 0; i < notes.Length; i++)
        {
            float at = i * 0.09f;
            float length = 0.8f - at;
            s.Tone(Synth.Wave.Sine, at, length, notes[i], notes[i], 0.45f, 0.003f, 0.18f);
            s.Tone(Synth.Wave.Sine, at, length, notes[i] * 2.76f, notes[i] * 2.76f, 0.12f, 0.002f, 0.06f);
        }
        return s;
    }

    // A charging whine that climbs an octave and a half, a sparkle on top and a thump as it locks in.
    static Synth Charge(uint seed)
    {
        var s = new Synth(SampleRate, 0.55f, seed);
        s.Tone(Synth.Wave.Saw, 0f, 0.42f, 330f, 990f, 0.45f, 0.01f, 0.08f, vibratoHz: 18f, vibratoDepth: 0.03f);
        s.Tone(Synth.Wave.Square, 0f, 0.42f, 660f, 1980f, 0.18f, 0.01f, 0.06f);
        s.BandPass(1500f, 1.5f, 0.4f);
        s.Tone(Synth.Wave.Sine, 0.36f, 0.19f, 2637f, 2637f, 0.3f, 0.002f, 0.08f);
        s.Tone(Synth.Wave.Sine, 0.4f, 0.15f, 150f, 60f, 0.8f, 0.002f, 0.05f);
        s.NoiseBurst(0.4f, 0.08f, 5000f, 1500f, 0.25f, 0f, 0.02f, highPass: true);
        s.Drive(1.4f);
        return s;
    }

    // A blow on armour plate: a dull thump under a few inharmonic metal partials that ring out quickly.
    static Synth Clang(uint seed)
    {
        var s = new Synth(SampleRate, 0.45f, seed);
        s.NoiseBurst(0f, 0.2f, 1800f, 200f, 0.9f, 0.001f, 0.04f);
        s.Tone(Synth.Wave.Sine, 0f, 0.2f, 140f, 70f, 0.9f, 0.001f, 0.05f);
        float[] partials = [420f, 1013f, 1687f, 2561f];
        for (int i = 0; i < partials.Length; i++)
            s.Tone(Synth.Wave.Sine, 0f, 0.45f, partials[i], partials[i] * 0.98f, 0.35f / (1 + i * 0.5f), 0.001f, 0.12f / (1 + i * 0.6f));
        s.Drive(1.6f);
        return s;
    }
}
