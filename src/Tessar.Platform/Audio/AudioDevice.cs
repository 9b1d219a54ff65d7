using Raylib_cs;

namespace Tessar.Platform.Audio;

/// <summary>The open sound device: every clip loaded once, with a few aliases of it as voices so that the same
/// sound can overlap itself. When every voice of a clip is busy the oldest is cut off.</summary>
internal sealed unsafe class AudioDevice : IDisposable
{
    readonly Voices[] voices;
    long serial;

    sealed class Voices(int count)
    {
        public readonly Sound[] Sounds = new Sound[count];
        public readonly AudioSource?[] Owners = new AudioSource?[count];
        public readonly long[] Serials = new long[count];
        /// <summary>Voices with no owner paused while the game stands still.</summary>
        public readonly bool[] Held = new bool[count];
    }

    AudioDevice(Voices[] voices) { this.voices = voices; }

    /// <summary>Opens the device and loads the bank; null (and one information line) if there is no device.</summary>
    public static AudioDevice? TryOpen(SoundBank bank, float masterGain)
    {
        try
        {
            // Raylib's own notes, and the sound libraries' complaints when there is no sound card, stay quiet.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            bool ready = NativeErrorMute.Run(() =>
            {
                Raylib.InitAudioDevice();
                return Raylib.IsAudioDeviceReady();
            });
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!ready)
            {
                Log.Info("No sound device could be opened; the game runs silent.");
                return null;
            }
            var all = new Voices[bank.Clips.Count];
            for (int i = 0; i < all.Length; i++) all[i] = Load(bank.Clips[i]);
            Raylib.SetMasterVolume(masterGain);
            return new AudioDevice(all);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"The sound library could not be loaded ({e.Message}); the game runs silent.");
            return null;
        }
    }

    static Voices Load(SoundClip clip)
    {
        // Shots and hits overlap a lot; the others rarely.
        int count = clip.Name is SoundBank.LightGun or SoundBank.HeavyCannon or SoundBank.Laser or SoundBank.Hit
            or SoundBank.Explosion or SoundBank.ZombieGroan ? 8 : 4;
        var v = new Voices(count);
        fixed (short* data = clip.RawSamples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            v.Sounds[0] = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        for (int i = 1; i < count; i++) v.Sounds[i] = Raylib.LoadSoundAlias(v.Sounds[0]);
        return v;
    }

    public void SetMasterGain(float gain) => Raylib.SetMasterVolume(gain);

    /// <summary>Starts a voice of <paramref name="clip"/>; the returned ticket tells later whether the voice is still
    /// this sound's or was taken by another.</summary>
    public VoiceTicket Start(SoundClip clip, float volume, float pitch, AudioSource? owner)
    {
        var v = voices[clip.Index];
        int pick = -1;
        long oldest = long.MaxValue;
        int oldestAt = 0;
        for (int i = 0; i < v.Sounds.Length; i++)
        {
            // A held voice is paused, not done: it waits to carry on.
            if (!v.Held[i] && !Raylib.IsSoundPlaying(v.Sounds[i])) { pick = i; break; }
            if (v.Serials[i] < oldest) { oldest = v.Serials[i]; oldestAt = i; }
        }
        if (pick < 0)
        {
            pick = oldestAt;
            Raylib.StopSound(v.Sounds[pick]);
        }
        var sound = v.Sounds[pick];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
        v.Owners[pick] = owner;
        v.Held[pick] = false;
        v.Serials[pick] = ++serial;
        return new VoiceTicket(clip.Index, pick, serial);
    }

    bool Owns(VoiceTicket t) =>
        t.Serial != 0 && (uint)t.Clip < (uint)voices.Length && voices[t.Clip].Serials[t.Voice] == t.Serial;

    public bool IsPlaying(VoiceTicket t) => Owns(t) && Raylib.IsSoundPlaying(voices[t.Clip].Sounds[t.Voice]);

    public void Stop(VoiceTicket t)
    {
        if (Owns(t)) Raylib.StopSound(voices[t.Clip].Sounds[t.Voice]);
    }

    public void Restart(VoiceTicket t)
    {
        if (Owns(t)) Raylib.PlaySound(voices[t.Clip].Sounds[t.Voice]);
    }

    public void Set(VoiceTicket t, float volume, float pitch)
    {
        if (!Owns(t)) return;
        var sound = voices[t.Clip].Sounds[t.Voice];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
    }

    /// <summary>Pauses or resumes every voice started by <paramref name="owner"/>.</summary>
    public void PauseOwned(AudioSource owner, bool paused)
    {
        for (int c = 0; c < voices.Length; c++)
        {
            var v = voices[c];
            for (int i = 0; i < v.Sounds.Length; i++)
            {
                if (v.Owners[i] != owner) continue;
                if (paused) Raylib.PauseSound(v.Sounds[i]);
                else Raylib.ResumeSound(v.Sounds[i]);
            }
        }
    }

    /// <summary>Pauses every sounding voice that no source owns, or resumes the ones paused so.</summary>
    public void HoldLoose(bool on)
    {
        for (int c = 0; c < voices.Length; c++)
        {
            var v = voices[c];
            for (int i = 0; i < v.Sounds.Length; i++)
            {
                if (v.Owners[i] is not null) continue;
                if (on && Raylib.IsSoundPlaying(v.Sounds[i]))
                {
                    Raylib.PauseSound(v.Sounds[i]);
                    v.Held[i] = true;
                }
                else if (!on && v.Held[i])
                {
                    Raylib.ResumeSound(v.Sounds[i]);
                    v.Held[i] = false;
                }
            }
        }
    }

    /// <summary>Stops every voice started by <paramref name="owner"/> (its clip and its one-shots).</summary>
    public void StopOwned(AudioSource owner)
    {
        for (int c = 0; c < voices.Length; c++)
        {
            var v = voices[c];
            for (int i = 0; i < v.Sounds.Length; i++)
            {
                if (v.Owners[i] != owner) continue;
                Raylib.StopSound(v.Sounds[i]);
                v.Owners[i] = null;
            }
        }
    }

    public void Dispose()
    {
        for (int c = 0; c < voices.Length; c++)
        {
            var v = voices[c];
            for (int i = v.Sounds.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(v.Sounds[i]);
            Raylib.UnloadSound(v.Sounds[0]);
        }
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Which voice a sound was started on, and when (so a stolen voice is not stopped by its old owner).</summary>
internal readonly record struct VoiceTicket(int Clip, int Voice, long Serial);
