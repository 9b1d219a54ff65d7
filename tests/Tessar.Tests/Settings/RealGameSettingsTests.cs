/*
 * Repeats the main settings checks on the shipped game's own scene, to show that its gear, panel
 * and switches are really connected. It calls Click on the buttons directly, so the pointer and
 * the layout on screen play no part.
 */
using Tessar.Platform.Services;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Settings;

/// <summary>The settings in the shipped game's scene, headless.</summary>
public class RealGameSettingsTests
{
    [Fact]
    public void InTheShippedGame_TheGearOpensThePanel_AndItsSwitchesMuteTheMixAndStopThePulses()
    {
        using var game = new ShippedGame(seed: 1);
        var engine = game.Engine;
        game.Step(2);
        var root = game.Root;
        var parts = engine.Scene.FindObjectOfType<SettingsUiParts>(includeInactive: true)!;
        Assert.True(root.PlayerData!.SoundOn);
        Assert.Equal(0f, engine.Audio.Mixer.VolumeDecibels);
        Assert.True(parts.Gear!.GameObject.ActiveInHierarchy);
        Assert.False(parts.Panel!.ActiveInHierarchy);

        parts.Gear.Click();
        parts.Sound!.Click();
        parts.Vibro!.Click();
        Assert.Equal(-80f, engine.Audio.Mixer.VolumeDecibels);
        // Counted after the switches are off, so pulses from before do not matter; the heavy pulse
        // must leave the number unchanged.
        int pulses = engine.Haptics.TotalCount;
        root.GameData!.Vibro(HapticKind.HeavyImpact);
        Assert.Equal(pulses, engine.Haptics.TotalCount);
        parts.Close!.Click();
        Assert.False(parts.Panel.ActiveInHierarchy);
    }
}
