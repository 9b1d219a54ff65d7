using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Hosting;
using Tessar.Platform.Rendering;
using Tessar.Platform.Storage;
using Tessar.Tests.Framework;
using Tessar.Tests.Rendering;

namespace Tessar.Tests.Settings;

[Collection(OneWindow.Name)]
public class SettingsWindowTests
{
    [WindowFact]
    public void AtPortraitSizeTheOpenPanelShowsOneSwitchGreenAndOneGrey_AndTheGearLitOrange()
    {
        using var engine = new Engine();
        SaveExtension.Save(engine.Store, new PlayerData { SoundOn = true, VibroOn = true, FirstLaunched = true }, PlayerDataInstaller.saveKey);
        engine.AddScene(s =>
        {
            TestScene.AddRoot(s, GameStateID.Shop);
            var canvas = TestScene.AddCanvas(s);
            SettingsUiBuilder.Build(canvas.Transform);
            var shop = TestScene.AddState(s, GameStateID.Shop, typeof(GameSettings));
            SettingsUiBuilder.Wire(shop.Transform.Children[0].GameObject.GetComponent<GameSettings>()!);
        });
        engine.LoadSceneNow(0);
        ScreenCapture? shot = null;
        Vector2 sound = default, vibro = default, gear = default, knobOffset = default;
        int code = WindowHost.Run(engine, TestScene.PortraitWindow(30, (e, f, backend) =>
        {
            var parts = e.Scene.FindObjectOfType<SettingsUiParts>(includeInactive: true)!;
            if (f == 5) parts.Gear!.Click();
            if (f == 10) parts.Sound!.Click();
            if (f != 30) return;
            shot = backend.CaptureScreen();
            sound = Tessar.App.AutoplayBot.ScreenCentreOf(parts.Sound!.GetComponent<Tessar.Platform.UI.RectTransform>()!);
            vibro = Tessar.App.AutoplayBot.ScreenCentreOf(parts.Vibro!.GetComponent<Tessar.Platform.UI.RectTransform>()!);
            gear = Tessar.App.AutoplayBot.ScreenCentreOf(parts.Gear!.GetComponent<Tessar.Platform.UI.RectTransform>()!);
            // Half a track's width from the centre: beside the knob, on the track itself (canvas units halved).
            knobOffset = new Vector2(40f, 0f);
        }));
        Assert.Equal(WindowHost.ExitOk, code);
        Assert.NotNull(shot);
        // Sound was switched off: its knob sits left, so the track shows grey on the right.
        var offTrack = shot!.AtScreenPoint(sound + knobOffset);
        Assert.True(MathF.Abs(offTrack.R - offTrack.G) < 0.08f && offTrack.R > 0.3f && offTrack.R < 0.6f, $"off switch pixel {offTrack}");
        // Vibration is on: knob right, green on the left.
        var onTrack = shot.AtScreenPoint(vibro - knobOffset);
        Assert.True(onTrack.G > 0.6f && onTrack.R < 0.35f, $"on switch pixel {onTrack}");
        // The gear plate is lit while the panel is open (a point on the plate between two teeth, off the white gear).
        var plate = shot.AtScreenPoint(gear + new Vector2(9f, 21f));
        Assert.True(plate.R > 0.85f && plate.G > 0.45f && plate.B < 0.3f, $"gear pixel {plate}");
    }
}
