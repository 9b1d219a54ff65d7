/*
 * Starts a small scene through SettingsRig for each test, taps its buttons and checks what follows
 * in the picture shown, the mixer's volume, the player's record and its stored copy. The panel
 * starts hidden, so a test taps the gear before it taps a switch. The later tests reload the
 * scene, change the game's state or use the rig's tweak to remove a part before the settings wire
 * themselves up.
 */
using Tessar.Platform.Services;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Settings;

/// <summary>The gear, its panel and the two switches, pressed with the finger in a headless scene.</summary>
public class GameSettingsTests
{
    /// <summary>
    /// The four rows cover each pairing of the switches. The volume follows sound alone: 0 with it
    /// on, -80 with it off, whatever vibro is.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0f)]
    [InlineData(false, true, -80f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, false, -80f)]
    public void AtStart_ThePanelIsHidden_TheSwitchesShowTheStoredRecord_AndTheMixFollowsTheSoundSwitch(bool sound, bool vibro, float volume)
    {
        using var rig = new SettingsRig(sound, vibro);
        var p = rig.Parts;
        Assert.False(p.Panel!.ActiveSelf);
        // Pictures are compared by reference, so the very object the parts hold must be on show,
        // not one that looks like it.
        Assert.Same(p.GearClosed, SettingsRig.Shown(p.Gear!));
        Assert.Same(sound ? p.SoundOn : p.SoundOff, SettingsRig.Shown(p.Sound!));
        Assert.Same(vibro ? p.VibroOn : p.VibroOff, SettingsRig.Shown(p.Vibro!));
        Assert.Equal(volume, rig.Volume);
        Assert.True(p.Gear!.GameObject.ActiveInHierarchy, "the gear is on the garage's screen");
    }

    [Fact]
    public void TheGearOpensThePanel_TheCloseButtonHidesIt_AndTheGearShowsWhichWay()
    {
        using var rig = new SettingsRig();
        var p = rig.Parts;
        rig.Tap(p.Gear!);
        Assert.True(p.Panel!.ActiveInHierarchy);
        Assert.Same(p.GearOpened, SettingsRig.Shown(p.Gear!));
        Assert.True(p.Gear!.GetComponent<SettingsSwitchFace>()!.IsOn);

        rig.Tap(p.Close!);
        Assert.False(p.Panel.ActiveInHierarchy);
        Assert.Same(p.GearClosed, SettingsRig.Shown(p.Gear));

        // The gear toggles both ways, and it stays pressable over the dimmed panel.
        rig.Tap(p.Gear);
        rig.Tap(p.Gear);
        // Two taps, one to open and one to close, end where they began.
        Assert.False(p.Panel.ActiveInHierarchy);
        Assert.Same(p.GearClosed, SettingsRig.Shown(p.Gear));
    }

    [Fact]
    public void TheSoundSwitch_MutesTheMixAndBack_ShowsItsPicture_AndIsSavedAtOnce()
    {
        using var rig = new SettingsRig();
        var p = rig.Parts;
        rig.Tap(p.Gear!);

        rig.Tap(p.Sound!);
        Assert.False(rig.Player.SoundOn);
        Assert.Equal(-80f, rig.Volume);
        // The gain must be exactly 0. By the usual 10^(dB/20), -80 dB would still leave 0.0001, so
        // the mixer has to treat this level as silence.
        Assert.Equal(0f, rig.Engine.Audio.Mixer.VolumeGain);
        Assert.Same(p.SoundOff, SettingsRig.Shown(p.Sound!));
        // Stored() is checked next to the live record because a switch that changed only memory
        // would be lost at the next start.
        Assert.False(rig.Stored().SoundOn);
        var face = p.Sound!.GetComponent<SettingsSwitchFace>()!;
        // The label and the knob are read after one more frame, which gives the face time to
        // follow the switch.
        rig.Engine.Step();
        Assert.Equal("OFF", face.label!.Value);
        Assert.Equal(face.knobOff, face.knob!.AnchoredPosition);

        rig.Tap(p.Sound);
        Assert.True(rig.Player.SoundOn);
        Assert.Equal(0f, rig.Volume);
        Assert.Same(p.SoundOn, SettingsRig.Shown(p.Sound));
        Assert.True(rig.Stored().SoundOn);
        rig.Engine.Step();
        Assert.Equal("ON", face.label!.Value);
        Assert.Equal(face.knobOn, face.knob!.AnchoredPosition);
    }

    [Fact]
    public void WithTheHapticsSwitchOff_NoPulseIsSent_AndSwitchedBackOnPulsesAreSentAgain()
    {
        using var rig = new SettingsRig();
        var p = rig.Parts;
        var sink = rig.Engine.Haptics;
        rig.Game.Vibro(HapticKind.LightImpact);
        // This one light pulse is the baseline: the count must still be 1 after the three pulses
        // sent with the switch off.
        Assert.Equal(1, sink.TotalCount);

        rig.Tap(p.Gear!);
        rig.Tap(p.Vibro!);
        Assert.False(rig.Player.VibroOn);
        Assert.False(rig.Stored().VibroOn);
        Assert.Same(p.VibroOff, SettingsRig.Shown(p.Vibro!));
        rig.Game.Vibro(HapticKind.LightImpact);
        rig.Game.Vibro(HapticKind.MediumImpact);
        rig.Game.Vibro(HapticKind.HeavyImpact);
        Assert.Equal(1, sink.TotalCount);
        // Haptics leave the sound alone.
        Assert.Equal(0f, rig.Volume);

        rig.Tap(p.Vibro!);
        rig.Game.Vibro(HapticKind.HeavyImpact);
        // One light pulse from before and one heavy pulse now make 2, so the three sent in between
        // were dropped and not held back for later.
        Assert.Equal(2, sink.TotalCount);
        Assert.Equal(1, sink.HeavyCount);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows name a button here and the test looks up
    /// the real one once its rig exists.
    /// </summary>
    public enum Press { Gear, Close, Sound, Vibro }

    [Theory]
    [InlineData(Press.Gear)]
    [InlineData(Press.Close)]
    [InlineData(Press.Sound)]
    [InlineData(Press.Vibro)]
    public void EveryPress_SavesThePlayerRecordOnce(Press press)
    {
        using var rig = new SettingsRig();
        var p = rig.Parts;
        rig.Tap(p.Gear!);
        // Read after the panel is opened, so the save made by that tap is not counted. For the
        // Gear row the tap that counts is the one that closes the panel.
        int before = rig.Saves;
        var button = press switch { Press.Gear => p.Gear!, Press.Close => p.Close!, Press.Sound => p.Sound!, _ => p.Vibro! };
        rig.Tap(button);
        Assert.Equal(before + 1, rig.Saves);
    }

    [Fact]
    public void TheSwitchesSurviveAReload_AndTheMixIsMutedAgainAtTheNextStart()
    {
        using var rig = new SettingsRig();
        rig.Tap(rig.Parts.Gear!);
        rig.Tap(rig.Parts.Sound!);
        rig.Tap(rig.Parts.Vibro!);
        // As the result's button does: save and reload the scene.
        rig.Root.GameRestart(0);
        rig.Engine.Step(3);
        Assert.False(rig.Player.SoundOn);
        Assert.False(rig.Player.VibroOn);
        // Parts is asked for only after the reload has been stepped through, so the checks do not
        // rest on objects fetched before it.
        var p = rig.Parts;
        Assert.False(p.Panel!.ActiveSelf);
        Assert.Same(p.SoundOff, SettingsRig.Shown(p.Sound!));
        Assert.Same(p.VibroOff, SettingsRig.Shown(p.Vibro!));
    }

    [Fact]
    public void AfterAReloadWithSoundOff_TheMixIsSilentFromTheFirstFrame()
    {
        using var rig = new SettingsRig();
        rig.Tap(rig.Parts.Gear!);
        rig.Tap(rig.Parts.Sound!);
        rig.Root.GameRestart(0);
        // Whatever the mix was left at, the new scene's start applies the stored switch.
        rig.Engine.Audio.Mixer.SetFloat("Volume", 0f);
        rig.Engine.Step(2);
        // The mixer was set to 0 after the restart was asked for, so -80 cannot be left over from
        // the earlier tap; the new scene must have set it.
        Assert.Equal(-80f, rig.Volume);
    }

    [Theory]
    [InlineData(GameStateID.Shop, true)]
    [InlineData(GameStateID.Game, true)]
    [InlineData(GameStateID.Result, false)]
    public void TheGearIsOnTheGaragesAndTheDrivesScreens_NotOverTheResult(GameStateID state, bool shown)
    {
        using var rig = new SettingsRig();
        rig.Root.ChangeGameState(state);
        // The change of state gets one frame to reach the gear before its visibility is read.
        rig.Engine.Step();
        Assert.Equal(shown, rig.Parts.Gear!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void WithoutAPanel_NothingIsWired_AndTheMixIsLeftAlone()
    {
        // A level that is neither 0 nor -80, so a write by the settings would show whichever way
        // the switch stands. The stored sound is off, which would otherwise have given -80.
        var engineMix = -12f;
        using var rig = new SettingsRig(soundOn: false, tweak: s =>
        {
            s.SettingsPanel = null;
            s.Engine.Audio.Mixer.SetFloat("Volume", engineMix);
        });
        var p = rig.Parts;
        Assert.Equal(engineMix, rig.Volume);
        Assert.Equal(0, p.Gear!.OnClick.ListenerCount);
        Assert.Equal(0, p.Sound!.OnClick.ListenerCount);
        // With no listener on the gear the tap has nothing to run, and the stored switch keeps its
        // value.
        rig.Tap(p.Gear);
        Assert.False(rig.Player.SoundOn);
    }

    [Fact]
    public void WithoutTheOptionalButtons_TheOthersStillWork_AndNothingIsLogged()
    {
        // Capture begins before the rig is built, since the wiring at start is where a missing
        // button would be reported.
        using var log = new LogCapture();
        using var rig = new SettingsRig(tweak: s =>
        {
            s.ExitButton = null;
            s.SoundButton = null;
        });
        var p = rig.Parts;
        Assert.Empty(log.Errors);
        // The button is still in the scene; only the settings' reference to it was cleared, so it
        // must have no listener.
        Assert.Equal(0, p.Sound!.OnClick.ListenerCount);
        rig.Tap(p.Gear!);
        rig.Tap(p.Vibro!);
        Assert.False(rig.Player.VibroOn);
        Assert.True(rig.Player.SoundOn);
        rig.Tap(p.Close!);
        Assert.True(p.Panel!.ActiveInHierarchy, "the close button is not wired");
    }

    [Fact]
    public void AMissingGearButton_IsReportedOnce_AndTheStoredSoundSwitchStillApplies()
    {
        using var log = new LogCapture();
        using var rig = new SettingsRig(soundOn: false, tweak: s => s.ShowButton = null);
        // Only lines that mention the gear are counted, and exactly one is wanted.
        Assert.Single(log.Errors, e => e.Contains("gear", StringComparison.Ordinal));
        // Unlike a missing panel, a missing gear button does not stop the start: the stored switch
        // still sets the mix and the panel is still hidden.
        Assert.Equal(-80f, rig.Volume);
        Assert.False(rig.Parts.Panel!.ActiveSelf);
    }
}
