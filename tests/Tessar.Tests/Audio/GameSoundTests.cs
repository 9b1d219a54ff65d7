/*
 * Plays the shipped game and its garage without a device and reads from the mixer's history which
 * cues sounded, on which frame, at what pitch and how loud. Played filters that history by clip
 * name and frame, and most tests note a starting frame first so that earlier sounds don't count.
 * Muted sounds are recorded too, with a heard level of 0, which is how silence can be checked.
 * MixerRecordTests then checks the history itself: its order, its levels, its limited length and
 * that recording allocates nothing.
 */
using Tessar.App;
using Tessar.Platform;
using Tessar.Platform.Audio;
using Tessar.Tests.Framework;
using Tessar.Tests.Shop;

namespace Tessar.Tests.Audio;

/// <summary>Every cue of the shipped game is heard on its moment, as the mix's record of what played tells.</summary>
public class GameSoundTests
{
    /// <summary>
    /// Returns matching sounds oldest first, including those on sinceFrame itself. The history is
    /// limited, so a cue pushed out by later sounds is no longer found.
    /// </summary>
    static List<PlayedSound> Played(Engine engine, string name, int sinceFrame = 0)
    {
        var mixer = engine.Audio.Mixer;
        var list = new List<PlayedSound>();
        for (int i = 0; i < mixer.HistoryCount; i++)
        {
            var p = mixer.History(i);
            if (p.Frame >= sinceFrame && p.Clip.Name == name) list.Add(p);
        }
        return list;
    }

    [Fact]
    public void Buying_TicksRisingWhileTheZoneFills_AndChimesOnTheFrameTheMoneyGoes()
    {
        var shop = new ShopGame();
        // Set before Start, because the chime's heard level is checked at the end and would be 0
        // with sound off.
        shop.Record.SoundOn = true;
        using var _ = shop.Start();
        var engine = shop.Engine;
        // Counts from the next frame, which leaves out whatever sounded while the garage was
        // starting.
        int from = engine.Time.FrameCount + 1;
        float money = shop.Player.Money;
        shop.StepInto(shop.Zone(upgradeType.weapon));
        int paidOn = -1;
        // Steps until the money drops and keeps that frame's number; −1 after 120 frames means
        // that nothing was bought.
        for (int i = 0; i < 120 && paidOn < 0; i++)
        {
            shop.Step();
            if (shop.Player.Money < money) paidOn = engine.Time.FrameCount;
        }
        Assert.True(paidOn > 0, "nothing was bought");

        var ticks = Played(engine, SoundBank.FillTick, from);
        Assert.InRange(ticks.Count, 6, 8);
        Assert.All(ticks, t => Assert.True(t.Frame < paidOn));
        // Each tick must be higher than the one before, not merely as high.
        for (int i = 1; i < ticks.Count; i++) Assert.True(ticks[i].Pitch > ticks[i - 1].Pitch);
        var chime = Assert.Single(Played(engine, SoundBank.Purchase, from));
        Assert.Equal(paidOn, chime.Frame);
        Assert.Equal(SoundMix.Purchase, chime.Heard, 1e-4f);
    }

    [Fact]
    public void APressedButton_ClicksOnTheFrameItIsReleased()
    {
        using var game = new ShippedGame(seed: 1);
        game.Step(3);
        var pointer = new VirtualPointer();
        game.Engine.Input.Source = pointer;
        // The search includes inactive objects, because parts of the settings may be hidden when
        // the game starts.
        var gear = game.Engine.Scene.FindObjectOfType<SettingsUiParts>(includeInactive: true)!.Gear!;
        pointer.Press(AutoplayBot.ScreenCentreOf(gear));
        game.Step(2);
        // Holding the button down for two frames makes no sound; the click belongs to the release.
        Assert.Empty(Played(game.Engine, SoundBank.UiClick));
        pointer.Release();
        game.Step();
        var click = Assert.Single(Played(game.Engine, SoundBank.UiClick));
        Assert.Equal(game.Engine.Time.FrameCount, click.Frame);
        // The panel is open as well, so the click sound came with the button's action and not
        // instead of it.
        Assert.True(game.Engine.Scene.FindObjectOfType<SettingsUiParts>(includeInactive: true)!.Panel!.ActiveInHierarchy);
    }

    [Fact]
    public void OnTheRoad_TheEngineHumsHigherWithSpeed_WalkersGroan_AndAHitOnTheCarClangs()
    {
        using var game = new ShippedGame(seed: 1);
        game.Step(2);
        game.EndFirstRunLesson();
        game.Step(2);
        Assert.Equal(GameStateID.Game, game.State);
        var hum = game.System<EngineHumSystem>().Source!;
        Assert.True(hum.IsPlaying && hum.Loop);
        Assert.Equal(SoundBank.EngineHum, hum.Clip!.Name);
        // The pitch of the standing car is the base for the comparison after ten seconds of
        // driving.
        float idle = hum.Pitch;
        game.Step(600);
        Assert.True(hum.IsPlaying);
        Assert.True(hum.Pitch > idle + 0.2f, $"pitch {idle} standing, {hum.Pitch} driving");
        // One start for the whole drive: the loop keeps running and only its pitch changes, where
        // a restart on each change would fill the history with hums.
        Assert.Single(Played(game.Engine, SoundBank.EngineHum));

        // The first walkers come within hearing after about five seconds.
        game.Step(600);
        var groans = Played(game.Engine, SoundBank.ZombieGroan);
        Assert.True(groans.Count >= 3, $"{groans.Count} groans in twenty seconds");
        // SoundMix.ZombieGroan is the loudest a groan may be heard; the lower limit rules out
        // groans too faint to notice.
        Assert.All(groans, g => Assert.InRange(g.Heard, 0.01f, SoundMix.ZombieGroan));

        // Walkers that reached the car have clanged already; a blow now clangs now.
        int now = game.Engine.Time.FrameCount;
        // The signal is dispatched directly and no frame is stepped before the check, so the clang
        // has to start within the dispatch itself.
        game.Engine.Signals.Get<SignalPlayerDamage>().Dispatch(5f);
        var clang = Assert.Single(Played(game.Engine, SoundBank.CarHit, now));
        Assert.Equal(now, clang.Frame);
        // A second blow in the same instant adds no second clang; one a moment later does.
        game.Engine.Signals.Get<SignalPlayerDamage>().Dispatch(5f);
        game.Step(10);
        game.Engine.Signals.Get<SignalPlayerDamage>().Dispatch(5f);
        // Three blows, two clangs: the second blow fell on the same frame as the first, the third
        // came ten frames later.
        Assert.Equal(2, Played(game.Engine, SoundBank.CarHit, now).Count);
    }

    [Fact]
    public void WithSoundOff_EverySoundOfARunIsHeardAtNothing()
    {
        using var game = new ShippedGame(seed: 1);
        game.Step(2);
        var parts = game.Engine.Scene.FindObjectOfType<SettingsUiParts>(includeInactive: true)!;
        // Sound is switched off the way a player does it: open the settings, press the sound
        // button, close the panel.
        parts.Gear!.Click();
        parts.Sound!.Click();
        parts.Close!.Click();
        Assert.False(game.Player.SoundOn);
        // Starting at the next frame leaves out the clicks just made, the first of which came
        // while sound was still on.
        int from = game.Engine.Time.FrameCount + 1;
        int before = game.Engine.Audio.Mixer.PlayedTotal;
        game.EndFirstRunLesson();
        game.Step(1200);
        game.Engine.Signals.Get<SignalPlayerDamage>().Dispatch(5f);
        var mixer = game.Engine.Audio.Mixer;
        // Guards the loop below, which would pass without checking anything if the run had played
        // no sounds.
        Assert.True(mixer.PlayedTotal - before >= 4, "the run played nothing to check");
        for (int i = 0; i < mixer.HistoryCount; i++)
        {
            var p = mixer.History(i);
            if (p.Frame >= from) Assert.True(p.Heard == 0f, $"{p.Clip.Name} heard at {p.Heard} on frame {p.Frame}");
        }
    }

    [Fact]
    public void ASavedSoundOff_SilencesTheMixFromTheFirstFrame_EvenOnTheRoad()
    {
        using var game = new ShippedGame(seed: 1, record: new PlayerData { FirstLaunched = true, SoundOn = false });
        game.Step(3);
        // Nothing has touched the settings here, so the silent level can only come from the saved
        // record.
        Assert.Equal(AudioMixer.SilentDecibels, game.Engine.Audio.Mixer.VolumeDecibels);
    }
}

public class MixerRecordTests
{
    [Fact]
    public void TheRecordKeepsTheLatestSoundsInOrder_WithTheLevelHeardAfterTheMaster_AndAllocatesNothing()
    {
        using var engine = new Engine();
        var click = engine.Audio.Bank.Get(SoundBank.UiClick)!;
        var hit = engine.Audio.Bank.Get(SoundBank.Hit)!;
        engine.Audio.PlayOneShot(click, 0.5f);
        // The level changes between the two sounds to show that the record keeps what was heard at
        // the time: the click stays at 0.5, while the hit becomes 0.8 × 0.5 = 0.4.
        engine.Audio.Mixer.SetFloat("Volume", -6.0206f);
        engine.Audio.PlayOneShot(hit, 0.8f, 1.5f);
        var mixer = engine.Audio.Mixer;
        Assert.Equal(2, mixer.HistoryCount);
        // Compared as a whole value; the last 0 is the frame, since this engine has not stepped
        // yet.
        Assert.Equal(new PlayedSound(click, 0.5f, 0.5f, 1f, 0), mixer.History(0));
        Assert.Equal(0.4f, mixer.History(1).Heard, 1e-4f);
        Assert.Equal(1.5f, mixer.History(1).Pitch);
        Assert.True(mixer.TryLastPlayed(SoundBank.Hit, out var last) && last.Clip == hit);
        Assert.False(mixer.TryLastPlayed(SoundBank.Coin, out _));

        int passes = 0;
        // The action may be run more than once while allocations are measured, so passes counts
        // the runs for the total below.
        Assert.Equal(0, Allocations.Steady(() =>
        {
            passes++;
            for (int i = 0; i < AudioMixer.HistoryLength * 2; i++) engine.Audio.PlayOneShot(i % 2 == 0 ? click : hit, 0.3f);
        }));
        Assert.Equal(AudioMixer.HistoryLength, mixer.HistoryCount);
        // Every pass plays twice the history's length, and the two sounds from the start of the
        // test are added. PlayedTotal goes on counting after old entries have been dropped.
        Assert.Equal(AudioMixer.HistoryLength * 2 * passes + 2, mixer.PlayedTotal);
        // The last index of a pass is odd, so the newest entry is a hit.
        Assert.Equal(hit, mixer.History(AudioMixer.HistoryLength - 1).Clip);
        // CountPlayed sees only what the history still holds, and since clicks and hits alternate,
        // half of that is clicks.
        Assert.Equal(AudioMixer.HistoryLength / 2, mixer.CountPlayed(SoundBank.UiClick));
    }
}
