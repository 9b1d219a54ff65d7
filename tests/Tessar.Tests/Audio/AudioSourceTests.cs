/*
 * Tests AudioSource inside a real engine that has one scene, one speaker object and no audio
 * device. xunit creates the class anew for each test, so the constructor's engine is never shared,
 * and Dispose ends it. Run steps the engine in frames of 1/60 s, so playing times are simulated
 * rather than waited for.
 */
using Tessar.Platform;
using Tessar.Platform.Audio;

namespace Tessar.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly Engine engine = new();
    readonly AudioSource source;

    /// <summary>
    /// The order matters: the scene has to be loaded before its AudioSource can be found, and audio
    /// is initialised without a device before any test asks for a clip.
    /// </summary>
    public AudioSourceTests()
    {
        engine.AddScene(static s => s.Create("Speaker").AddComponent<AudioSource>());
        engine.LoadSceneNow(0);
        engine.Audio.Initialise(wantDevice: false);
        source = engine.Scene.FindObjectOfType<AudioSource>()!;
        engine.Frame(Dt);
    }

    public void Dispose() => engine.Dispose();

    void Run(float seconds)
    {
        // Rounded rather than cut off: 0.8 s is 48 frames, but the division may land just below
        // that and lose one.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) engine.Frame(Dt);
    }

    SoundClip Clip(string name) => engine.Audio.Clip(name)!;

    [Fact]
    public void HeadlessAudioOpensNoDevice()
    {
        Assert.True(engine.Audio.Initialised);
        Assert.False(engine.Audio.DeviceOpen);
        engine.Audio.Initialise(wantDevice: true); // a second call changes nothing
        Assert.False(engine.Audio.DeviceOpen);
    }

    /// <summary>
    /// The clip lasts 0.9 s divided by the pitch: 0.9 s at 1, 0.45 s at 2 and 1.8 s at 0.5. The
    /// times lie a little before or after those ends.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.8f, true)]
    [InlineData(1f, 1f, false)]
    [InlineData(2f, 0.5f, false)]
    [InlineData(0.5f, 1.7f, true)]
    public void AClipPlaysForItsLengthDividedByThePitch(float pitch, float seconds, bool stillPlaying)
    {
        source.Clip = Clip(SoundBank.HeavyCannon); // 0.9 s
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);
        Run(seconds);
        Assert.Equal(stillPlaying, source.IsPlaying);
    }

    [Fact]
    public void ALoopingClipKeepsPlayingUntilStopped()
    {
        source.Clip = Clip(SoundBank.EngineHum);
        source.Loop = true;
        source.Play();
        Run(3.5f);
        Assert.True(source.IsPlaying);
        // PlaybackTime is the position within the current pass and wraps at the clip's end; it is
        // not the 3.5 s played in all.
        Assert.InRange(source.PlaybackTime, 0.4f, 0.6f);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AudioKeepsRealTimeWhenGameTimeSlowsDown()
    {
        engine.Time.TimeScale = 0.1f;
        source.Clip = Clip(SoundBank.Laser); // 0.35 s
        source.Play();
        // At a time scale of 0.1 these frames are only 0.05 s of game time, far less than the
        // clip's 0.35 s, so it can end only if audio counts unscaled time.
        Run(0.5f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShotsAreCountedButDoNotChangeTheSourcesOwnPlayState()
    {
        source.PlayOneShot(Clip(SoundBank.Hit));
        source.PlayOneShot(Clip(SoundBank.Hit), 0.5f);
        engine.Audio.PlayOneShot(SoundBank.UiClick);
        // One-shots are counted by the engine's audio but leave IsPlaying alone, which speaks only
        // for the clip started with Play.
        Assert.False(source.IsPlaying);
        Assert.Equal(3, engine.Audio.PlayCount);
        Assert.Equal(2, engine.Audio.PlayCountOf(SoundBank.Hit));
        Assert.Equal(SoundBank.UiClick, engine.Audio.LastPlayed!.Name);
    }

    [Fact]
    public void DisablingOrDestroyingTheSourceStopsIt()
    {
        source.Clip = Clip(SoundBank.EngineHum);
        source.Loop = true;
        source.Play();
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.GameObject.SetActive(true);
        source.Play();
        engine.Scene.DestroyImmediate(source.GameObject);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ASourceCanStartItselfWhenEnabled()
    {
        var go = engine.Scene.Create("Engine sound");
        // Switched off before the component is added, so that being enabled happens once, after
        // the clip and PlayOnEnable are set.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = Clip(SoundBank.EngineHum);
        s.Loop = true;
        s.PlayOnEnable = true;
        Assert.False(s.IsPlaying);
        go.SetActive(true);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void ChangingTheClipStopsTheOnePlaying()
    {
        source.Clip = Clip(SoundBank.ZombieGroan);
        source.Play();
        source.Clip = Clip(SoundBank.Coin);
        // The new clip is not started either; that takes another Play.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayingWithoutAClipIsAnErrorLineNotACrash()
    {
        using var errors = new CapturedErrors();
        source.Play();
        source.PlayOneShot(null);
        // The cast chooses the overload that takes a clip, since a bare null would also fit the
        // one that takes a name.
        engine.Audio.PlayOneShot((SoundClip?)null);
        Assert.False(source.IsPlaying);
        Assert.Equal(3, errors.Lines.Count);
        Assert.Equal(0, engine.Audio.PlayCount);
    }

    /// <summary>
    /// Numbers out of range go to the nearer limit; NaN has no nearer limit and becomes 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void TheVolumeStaysBetweenZeroAndOne(float set, float expected)
    {
        source.Volume = set;
        Assert.Equal(expected, source.Volume);
    }

    /// <summary>
    /// The lowest pitch is 0.05, not 0, because a clip's playing time is its length divided by the
    /// pitch.
    /// </summary>
    [Theory]
    [InlineData(10f, 4f)]
    [InlineData(0f, 0.05f)]
    [InlineData(-2f, 0.05f)]
    [InlineData(float.NaN, 1f)]
    public void ThePitchStaysPlayable(float set, float expected)
    {
        source.Pitch = set;
        Assert.Equal(expected, source.Pitch);
    }

    [Fact]
    public void WhileTheApplicationIsPausedAClipDoesNotAdvance()
    {
        source.Clip = Clip(SoundBank.Laser);
        source.Play();
        engine.SetPaused(true);
        // Two seconds of paused frames would outlast the 0.35 s clip several times over; after the
        // pause, half a second finishes it.
        Run(2f);
        Assert.True(source.IsPlaying);
        engine.SetPaused(false);
        Run(0.5f);
        Assert.False(source.IsPlaying);
    }
}
