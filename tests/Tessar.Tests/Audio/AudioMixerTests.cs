/*
 * Exercises AudioMixer without an engine or a device: first its one named parameter, "Volume",
 * with the conversion from decibels to gain, then the loose one-shots it counts down itself. Time
 * moves only through Advance, so the remaining lengths can be checked exactly.
 */
using Tessar.Platform.Audio;

namespace Tessar.Tests.Audio;

public class AudioMixerTests
{
    [Fact]
    public void TheVolumeParameterStartsAtZeroDecibelsAndReadsBackWhatWasSet()
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.GetFloat("Volume", out float v));
        Assert.Equal(0f, v);
        Assert.True(mixer.SetFloat("Volume", -80f));
        Assert.True(mixer.GetFloat("Volume", out v));
        Assert.Equal(-80f, v);
        // By the formula 10^(dB/20), −80 dB would still be 0.0001. The floor counts as silence, so
        // the gain is exactly 0.
        Assert.Equal(0f, mixer.VolumeGain);
        Assert.True(mixer.ClearFloat("Volume"));
        Assert.Equal(1f, mixer.VolumeGain);
    }

    /// <summary>
    /// The rows follow 10^(dB/20): −20 gives 0.1 and +6.0206 gives 2. This conversion has no upper
    /// cap; the cap belongs to VolumeGain.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-500f, 0f)]
    [InlineData(6.0206f, 2f)]
    public void DecibelsBecomeGains(float decibels, float gain) =>
        Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 1e-4f);

    /// <summary>
    /// The stored level is limited to −80 to 20 dB, and the gain separately to 1: setting 50 stores
    /// 20 but plays at 1, not 10.
    /// </summary>
    [Theory]
    [InlineData(-200f, -80f, 0f)]
    [InlineData(50f, 20f, 1f)]
    [InlineData(-6.0206f, -6.0206f, 0.5f)]
    public void TheVolumeIsClampedAndNeverPlaysAboveFullGain(float set, float stored, float gain)
    {
        var mixer = new AudioMixer();
        mixer.SetFloat("Volume", set);
        Assert.Equal(stored, mixer.VolumeDecibels, 1e-4f);
        Assert.Equal(gain, mixer.VolumeGain, 1e-4f);
    }

    [Fact]
    public void UnknownParametersAndNaNAreRefusedWithAnErrorLine()
    {
        using var errors = new CapturedErrors();
        var mixer = new AudioMixer();
        int changes = 0;
        mixer.Changed += () => changes++;
        // Parameter names are case-sensitive, so "volume" is unknown.
        Assert.False(mixer.SetFloat("volume", -10f));
        Assert.False(mixer.SetFloat("Volume", float.NaN));
        Assert.False(mixer.GetFloat("Music", out float v));
        Assert.Equal(0f, v);
        Assert.Equal(0f, mixer.VolumeDecibels);
        Assert.Equal(2, errors.Lines.Count);
        Assert.Equal(0, changes);
        mixer.SetFloat("Volume", -3f);
        // Setting the value it already has raises no second Changed.
        mixer.SetFloat("Volume", -3f);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void LooseOneShots_CountDownAtTheirPitch_WaitWhileHeld_AndPastTheCapacityTheOldestIsLetGo()
    {
        var mixer = new AudioMixer();
        var clip = SoundBank.Shared.Get(SoundBank.Purchase)!;
        mixer.StartLoose(clip, 2f);
        Assert.Equal(clip.Duration / 2f, mixer.Loose(0).Left, 1e-5f);
        mixer.Hold(true);
        mixer.StartLoose(clip, 1f);
        // The one started in the hold (a click in the pause menu) plays on; the older one waits.
        mixer.Advance(0.1f);
        Assert.Equal(clip.Duration / 2f, mixer.Loose(0).Left, 1e-5f);
        Assert.Equal(clip.Duration - 0.1f, mixer.Loose(1).Left, 1e-5f);
        mixer.Hold(false);
        // This uses up exactly what the first sound had left; the second still has half its length
        // less 0.1 s.
        mixer.Advance(clip.Duration / 2f);
        Assert.Equal(1, mixer.LooseCount);

        // The steps in pitch give every sound its own length, so the check below can tell which
        // one sits last.
        for (int i = 0; i < AudioMixer.LooseCapacity + 5; i++) mixer.StartLoose(clip, 1f + i * 0.01f);
        Assert.Equal(AudioMixer.LooseCapacity, mixer.LooseCount);
        // The newest is the last one started.
        Assert.Equal(clip.Duration / (1f + (AudioMixer.LooseCapacity + 4) * 0.01f), mixer.Loose(AudioMixer.LooseCapacity - 1).Left, 1e-5f);
        mixer.Advance(60f);
        Assert.Equal(0, mixer.LooseCount);
    }
}
