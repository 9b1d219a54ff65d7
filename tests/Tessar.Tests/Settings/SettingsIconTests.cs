/*
 * Checks that the icons in the shipped settings panel follow the two switches, by looking up their
 * parts by name and asking which are showing. The same four names are read before and after both
 * switches are clicked.
 */
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Settings;

/// <summary>The shipped settings panel's icons show the switches' state.</summary>
public class SettingsIconTests
{
    [Fact]
    public void SoundOffCrossesTheSpeakerOut_VibrationOffStillsThePhone_AndTheCloseButtonIsADrawnCross()
    {
        // The record sets both switches on, so the first checks do not depend on defaults.
        using var game = new ShippedGame(seed: 2, record: new PlayerData { FirstLaunched = true, Level = 1, SoundOn = true, VibroOn = true });
        Assert.True(game.StepUntil(() => game.State == GameStateID.Shop, 10));
        var parts = game.Engine.Scene.FindObjectOfType<SettingsUiParts>(includeInactive: true)!;
        parts.Gear!.Click();
        game.Step(2);
        // ActiveInHierarchy is also false under a hidden parent, so the panel is opened before the
        // icons are read. A name that is not found throws and does not count as hidden.
        bool Shown(string name) => parts.GameObject.Transform.Find(name)!.GameObject.ActiveInHierarchy;
        Assert.True(Shown("Waves") && !Shown("Muted"), "sound is on: the speaker shows its waves");
        Assert.True(Shown("Buzz") && !Shown("Still"), "vibration is on: the phone buzzes");

        parts.Sound!.Click();
        parts.Vibro!.Click();
        game.Step(2);
        Assert.False(game.Player.SoundOn);
        Assert.True(!Shown("Waves") && Shown("Muted"), "sound is off: the speaker is crossed out");
        Assert.True(!Shown("Buzz") && Shown("Still"), "vibration is off: the phone is still");

        // The close button carries no letter, only its two bars.
        var close = parts.Close!;
        // A Text may be there as long as it is empty; what draws the cross is the two images whose
        // names begin with Bar.
        Assert.All(close.GameObject.GetComponentsInChildren<Text>(), t => Assert.Equal("", t.Value));
        Assert.Equal(2, close.GameObject.GetComponentsInChildren<Image>().Count(i => i.Name.StartsWith("Bar", StringComparison.Ordinal)));
    }
}
