/*
 * Checks the clips in the sound bank by reading their samples, durations and flags directly, with
 * nothing played. Most tests read the shared bank, while the repeatability test builds two banks
 * of its own to compare. The list of names drives two checks: it is matched against the bank's
 * contents, and it feeds the per-sound theory, so a sound missing from it fails the first and
 * escapes the second.
 */
using Tessar.Platform.Audio;

namespace Tessar.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Kept by hand to match the bank. The order here is free, because both sides are sorted before
    /// they are compared.
    /// </summary>
    static readonly string[] Names =
    [
        SoundBank.LightGun, SoundBank.HeavyCannon, SoundBank.Laser, SoundBank.Hit, SoundBank.Explosion, SoundBank.Coin,
        SoundBank.UiClick, SoundBank.CounterTick, SoundBank.ZombieGroan, SoundBank.EngineHum, SoundBank.FillTick,
        SoundBank.Purchase, SoundBank.PowerUp, SoundBank.CarHit,
    ];

    public static TheoryData<string> AllNames() => new(Names);

    [Fact]
    public void TheBankHoldsEveryNamedSoundOnce()
    {
        var bank = SoundBank.Shared;
        Assert.Equal(Names.Order(), bank.Clips.Select(c => c.Name).Order());
        Assert.Equal(SoundBank.ClipCount, bank.Clips.Count);
        // A clip's Index has to equal its position in the list.
        for (int i = 0; i < bank.Clips.Count; i++) Assert.Equal(i, bank.Clips[i].Index);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EverySoundIsAudibleWithoutClippingAndEndsWithoutAClick(string name)
    {
        var clip = SoundBank.Shared.Get(name)!;
        var s = clip.Samples;
        int peak = 0;
        // Widening to int first lets a sample of -32768 become 32768, which then fails the upper
        // bound.
        foreach (var x in s) peak = Math.Max(peak, Math.Abs((int)x));
        Assert.InRange(peak, 29000, 32767);
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        // A looping clip has no real end, so its ends are left out here.
        if (!clip.Loopable)
        {
            Assert.True(Math.Abs((int)s[^1]) < 200, $"{name} ends on {s[^1]}");
            Assert.True(Math.Abs((int)s[0]) < 3000, $"{name} starts on {s[0]}");
        }
    }

    [Fact]
    public void TheSoundsAreTheSameEveryTimeTheyAreMade()
    {
        // Two new banks are needed: the shared one compared with itself would prove nothing.
        var a = new SoundBank();
        var b = new SoundBank();
        for (int i = 0; i < a.Clips.Count; i++)
            Assert.True(a.Clips[i].Samples.SequenceEqual(b.Clips[i].Samples), a.Clips[i].Name);
    }

    [Fact]
    public void TheThreeGunsSoundDifferent()
    {
        var bank = SoundBank.Shared;
        var light = bank.Get(SoundBank.LightGun)!;
        var heavy = bank.Get(SoundBank.HeavyCannon)!;
        var laser = bank.Get(SoundBank.Laser)!;
        Assert.True(light.Duration < laser.Duration && laser.Duration < heavy.Duration);
        // The heavy cannon is darker: its samples change sign far less often than the light gun's crack.
        Assert.True(CrossingsPerSecond(heavy) * 2f < CrossingsPerSecond(light));
    }

    /// <summary>
    /// Counts sign changes, with zero taken as positive, so -1, 0 is one crossing and 1, 0 is none.
    /// Dividing by the duration makes clips of different lengths comparable.
    /// </summary>
    static float CrossingsPerSecond(SoundClip clip)
    {
        var s = clip.Samples;
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n / clip.Duration;
    }

    [Fact]
    public void TheEngineHumLoopsSeamlessly()
    {
        var hum = SoundBank.Shared.Get(SoundBank.EngineHum)!;
        Assert.True(hum.Loopable);
        var s = hum.Samples;
        // The step from the last sample back to the first is no bigger than a usual step inside the sound.
        int largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep);
    }

    [Fact]
    public void TicksAndClicksAreShort()
    {
        var bank = SoundBank.Shared;
        foreach (var name in new[] { SoundBank.UiClick, SoundBank.CounterTick, SoundBank.FillTick })
            Assert.True(bank.Get(name)!.Duration <= 0.1f, name);
    }

    [Fact]
    public void AnUnknownNameGivesNullAndAnErrorLine()
    {
        using var errors = new CapturedErrors();
        Assert.Null(SoundBank.Shared.Get("kazoo"));
        Assert.False(SoundBank.Shared.TryGet("kazoo", out _));
        // Both lookups miss, yet together they may leave one line.
        Assert.Single(errors.Lines);
    }
}
