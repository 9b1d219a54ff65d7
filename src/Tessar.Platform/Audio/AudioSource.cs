namespace Tessar.Platform.Audio;

/// <summary>Plays a clip from a scene object: its own clip (<see cref="Play"/>, optionally looping) and any number
/// of one-shots on top. Play state is kept in real time whether or not a device is open, so game code and tests see
/// the same thing headless. Disabling or destroying the source stops it.</summary>
public sealed class AudioSource : Component
{
    SoundClip? clip;
    float volume = 1f, pitch = 1f;
    bool loop, mute, playing, applicationPaused;
    float position;
    VoiceTicket voice;

    /// <summary>Changing the clip stops the one playing.</summary>
    public SoundClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            if (playing) Stop();
            clip = value;
        }
    }

    /// <summary>In [0, 1].</summary>
    public float Volume
    {
        get => volume;
        set { volume = AudioSystem.Clamp01(value); Refresh(); }
    }

    /// <summary>Playback speed: 2 is an octave up and twice as fast. Kept within [0.05, 4].</summary>
    public float Pitch
    {
        get => pitch;
        set { pitch = ClampPitch(value); Refresh(); }
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Silences the source; it keeps playing (and keeps its place).</summary>
    public bool Mute
    {
        get => mute;
        set { mute = value; Refresh(); }
    }

    /// <summary>Starts the clip whenever the source is enabled on an active object.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The source's own clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => playing;

    /// <summary>Seconds into the clip (at pitch 1).</summary>
    public float PlaybackTime => playing ? position : 0f;

    AudioDevice? Device => Engine.Audio.Device;

    /// <summary>Plays the clip from its start (again, if it was playing).</summary>
    public void Play()
    {
        if (clip is null)
        {
            Log.Error($"{this} has no clip to play.");
            return;
        }
        if (playing) StopVoice();
        playing = true;
        position = 0f;
        Engine.Audio.Started(clip, EffectiveVolume, pitch);
        if (Device is { } d) voice = d.Start(clip, EffectiveVolume, pitch, this);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays, at its volume times
    /// <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(SoundClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Log.Error($"{this} was given no sound for a one-shot.");
            return;
        }
        float level = mute ? 0f : volume * AudioSystem.Clamp01(volumeScale);
        Engine.Audio.Started(oneShot, level, pitch);
        if (Device is { } d) d.Start(oneShot, level, pitch, this);
    }

    /// <summary>Stops the clip and the one-shots of this source.</summary>
    public void Stop()
    {
        playing = false;
        position = 0f;
        if (Device is { } d) d.StopOwned(this);
        voice = default;
    }

    void StopVoice()
    {
        Device?.Stop(voice);
        voice = default;
    }

    float EffectiveVolume => mute ? 0f : volume;

    void Refresh()
    {
        if (playing && (GameObject?)GameObject is not null) Device?.Set(voice, EffectiveVolume, pitch);
    }

    protected internal override void Update()
    {
        // A paused voice reports itself as not playing: it must not be taken for one that ran out and restarted.
        if (!playing || clip is null || applicationPaused) return;
        position += Time.UnscaledDeltaTime * pitch;
        float length = clip.Duration;
        if (position >= length)
        {
            if (!loop)
            {
                playing = false;
                position = 0f;
                voice = default;
                return;
            }
            position = length > 0f ? position % length : 0f;
        }
        // A sound voice does not loop by itself: start it again once it has run out.
        if (loop && Device is { } d && !d.IsPlaying(voice)) voice = d.Start(clip, EffectiveVolume, pitch, this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected internal override void OnApplicationPause(bool paused)
    {
        applicationPaused = paused;
        Device?.PauseOwned(this, paused);
    }

    internal static float ClampPitch(float p) => float.IsNaN(p) ? 1f : Math.Clamp(p, 0.05f, 4f);
}
