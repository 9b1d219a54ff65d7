using Tessar.Platform;
using Tessar.Platform.Services;

namespace Tessar.Tests.Settings;

/// <summary>The settings in the shipped game's scene, headless.</summary>
public class RealGameSettingsTests
{
    [Fact]
    public void InTheShippedGame_TheGearOpensThePanel_AndItsSwitchesMuteTheMixAndStopThePulses()
    {
        using var engine = new Engine { ScreenWidth = 540, ScreenHeight = 960 };
        new GameSession(engine, seed: 1, autoplay: false).Install();
        engine.Frame(1f / 60f);
        engine.Frame(1f / 60f);
        var root = Bootstrap.Instance!;
        var parts = engine.Scene.FindObjectOfType<SettingsUiParts>(includeInactive: true)!;
        Assert.True(root.PlayerData!.SoundOn);
        Assert.Equal(0f, engine.Audio.Mixer.VolumeDecibels);
        Assert.True(parts.Gear!.GameObject.ActiveInHierarchy);
        Assert.False(parts.Panel!.ActiveInHierarchy);

        parts.Gear.Click();
        parts.Sound!.Click();
        parts.Vibro!.Click();
        Assert.Equal(-80f, engine.Audio.Mixer.VolumeDecibels);
        int pulses = engine.Haptics.TotalCount;
        root.GameData!.Vibro(HapticKind.HeavyImpact);
        Assert.Equal(pulses, engine.Haptics.TotalCount);
        parts.Close!.Click();
        Assert.False(parts.Panel.ActiveInHierarchy);
    }
}
