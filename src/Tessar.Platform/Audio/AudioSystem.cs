namespace Tessar.Platform.Audio;

/// <summary>The audio mix, the bank of synthesised sounds and playback. <see cref="Initialise"/> opens the sound
/// device (never in headless runs); without a device everything still works and keeps its play state, it is just
/// silent. Counters of the sounds started serve tests and the debug overlay.</summary>
public sealed partial class AudioSystem : IDisposable
{
    // Sized up front: the first sound of a run must not allocate.
    int[] playCounts = new int[SoundBank.ClipCount];
    bool disposed;

    internal AudioSystem(Engine engine)
    {
        Engine = engine;
        Mixer = new AudioMixer();
        Mixer.Changed += ApplyMixer;
    }

    public Engine Engine { get; }
    // Lines count in this engine, also when called outside its frame.
    EngineLog Log => Engine.Log;
    public AudioMixer Mixer { get; }
    /// <summary>The shared bank of sounds (synthesised on first use).</summary>
    public SoundBank Bank => SoundBank.Shared;

    public bool Initialised { get; private set; }
    /// <summary>A sound device is open and sounds are heard.</summary>
    public bool DeviceOpen => device is not null;

    /// <summary>Sounds started since start (sources and one-shots, heard or not).</summary>
    public int PlayCount { get; private set; }
    public SoundClip? LastPlayed { get; private set; }

    /// <summary>How many times the clip called <paramref name="name"/> was started.</summary>
    public int PlayCountOf(string name) =>
        Bank.TryGet(name, out var clip) && clip!.Index < playCounts.Length ? playCounts[clip.Index] : 0;

    /// <summary>Prepares audio. With <paramref name="wantDevice"/> false (headless) no device is opened; with it
    /// true a device is opened and the sounds are loaded into it, or, if that fails, the game runs silent and says
    /// so once. Later calls do nothing.</summary>
    public void Initialise(bool wantDevice)
    {
        if (Initialised || disposed) return;
        Initialised = true;
        _ = Bank; // synthesise now rather than on the first shot
        if (wantDevice) device = AudioDevice.TryOpen(Bank, Mixer.VolumeGain);
    }

    /// <summary>The bank's clip called <paramref name="name"/>; null (with an error line) if there is none.</summary>
    public SoundClip? Clip(string name) => Bank.Get(name);

    /// <summary>Plays a clip once, on its own (UI sounds and effects without a source).</summary>
    public void PlayOneShot(SoundClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip is null) { Log.Error("PlayOneShot was given no sound."); return; }
        Started(clip, Clamp01(volume), AudioSource.ClampPitch(pitch));
        Mixer.StartLoose(clip, AudioSource.ClampPitch(pitch));
        device?.Start(clip, Clamp01(volume), AudioSource.ClampPitch(pitch), owner: null);
    }

    /// <summary>The game stands still or goes on: the one-shots no source owns wait with it (the sources pause their
    /// own sounds themselves).</summary>
    internal void Hold(bool on)
    {
        if (Mixer.Held == on) return;
        Mixer.Hold(on);
        device?.HoldLoose(on);
    }

    /// <summary>Real time heard this frame (it passes during a pause too).</summary>
    internal void Advance(float seconds) => Mixer.Advance(seconds);

    public void PlayOneShot(string name, float volume = 1f, float pitch = 1f)
    {
        var clip = Bank.Get(name);
        if (clip is not null) PlayOneShot(clip, volume, pitch);
    }

    internal void Started(SoundClip clip, float volume, float pitch)
    {
        Mixer.Record(clip, volume, pitch, Engine.Time.FrameCount);
        if (playCounts.Length != Bank.Clips.Count) playCounts = new int[Bank.Clips.Count];
        PlayCount++;
        LastPlayed = clip;
        if (clip.Index < playCounts.Length) playCounts[clip.Index]++;
    }

    internal AudioDevice? Device => device;
    AudioDevice? device;

    void ApplyMixer() => device?.SetMasterGain(Mixer.VolumeGain);

    internal static float Clamp01(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        device?.Dispose();
        device = null;
    }
}
