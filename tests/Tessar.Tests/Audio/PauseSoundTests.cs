using Tessar.Platform;
using Tessar.Platform.Audio;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Audio;

/// <summary>Sounds that no source owns while the shipped game stands still, read from the mix's record of them.</summary>
public class PauseSoundTests
{
    public enum Way { Menu, FocusLost, Minimised }

    static LooseSound? Sounding(AudioMixer mixer, string name)
    {
        for (int i = 0; i < mixer.LooseCount; i++)
            if (mixer.Loose(i).Clip.Name == name) return mixer.Loose(i);
        return null;
    }

    [Theory]
    [InlineData(Way.Menu)]
    [InlineData(Way.FocusLost)]
    [InlineData(Way.Minimised)]
    public void AOneShotWaitsThroughAPause_ThenPlaysOutWhatItHadLeft(Way way)
    {
        using var game = new ShippedGame(seed: 1);
        game.Step(2);
        game.EndFirstRunLesson();
        var pointer = new VirtualPointer();
        game.Engine.Input.Source = pointer;
        game.Step(30);
        var mixer = game.Engine.Audio.Mixer;
        var menu = game.Engine.Scene.FindObjectOfType<PauseMenu>(includeInactive: true)!;

        // A sound that nothing on the road plays, started as the game's own one-shots are.
        game.Engine.Audio.PlayOneShot(SoundBank.Purchase);
        float length = game.Engine.Audio.Clip(SoundBank.Purchase)!.Duration;
        Assert.True(length > 0.3f, $"{SoundBank.Purchase} lasts only {length} s");
        game.Step(6);
        switch (way)
        {
            case Way.Menu: pointer.Tap(Key.Escape); break;
            case Way.FocusLost: pointer.Focused = false; break;
            case Way.Minimised: game.Engine.SetPaused(true); break;
        }
        game.Step();
        Assert.True(game.Engine.Paused);
        Assert.True(mixer.Held);
        var held = Sounding(mixer, SoundBank.Purchase);
        Assert.NotNull(held);
        Assert.True(held.Value.Held);
        Assert.InRange(held.Value.Left, length - 8 * ShippedGame.Dt, length - 5 * ShippedGame.Dt);

        // Many times the sound's length goes by in the pause: it waits, with what it had left.
        game.Step((int)(3 * length / ShippedGame.Dt));
        Assert.Equal(held, Sounding(mixer, SoundBank.Purchase));

        if (way == Way.Minimised) game.Engine.SetPaused(false);
        if (way == Way.FocusLost) pointer.Focused = true;
        game.Step();
        // Every pause leaves the menu open; its click is heard in the pause, and resuming lets the held sound go on.
        Assert.True(menu.IsOpen);
        int before = game.Engine.Time.FrameCount;
        pointer.Press(Tessar.App.AutoplayBot.ScreenCentreOf(menu.ResumeButton!));
        game.Step();
        pointer.Release();
        game.Step();
        Assert.Equal(1, mixer.CountPlayed(SoundBank.UiClick, before));
        Assert.False(game.Engine.Paused);
        Assert.False(mixer.Held);
        game.Step();
        var going = Sounding(mixer, SoundBank.Purchase);
        Assert.NotNull(going);
        Assert.False(going.Value.Held);
        Assert.True(going.Value.Left < held.Value.Left);

        // It plays out the rest, and no more.
        int frames = (int)MathF.Ceiling(going.Value.Left / ShippedGame.Dt);
        game.Step(frames - 1);
        Assert.NotNull(Sounding(mixer, SoundBank.Purchase));
        game.Step(2);
        Assert.Null(Sounding(mixer, SoundBank.Purchase));
    }
}
