/*
 * Tests a settings widget's sound and haptic switches at two levels: SettingsData directly over a
 * KeyValueStore, and SettingsUI in a headless engine. The data tests change or seed a store, then
 * check it by reading keys or by building a second object over the same data. The widget test gets
 * its scene from Widget, which seeds the store, builds the UI and steps the engine, and then
 * presses buttons through Tap. The switches must stay apart from the game's own player record.
 */
using System.Numerics;
using Snippets.Settings;
using Tessar.Platform;
using Tessar.Platform.Storage;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Settings;

/// <summary>The stand-alone settings widget and its two switches under keys of their own.</summary>
public class SettingsWidgetTests
{
    [Fact]
    public void OnAFreshInstall_BothSwitchesAreOn_AndNothingIsWritten()
    {
        // A null path gives these tests a store with no file behind it.
        var store = new KeyValueStore(null);
        var data = new SettingsData(store);
        Assert.True(data.SoundState);
        Assert.True(data.HapticState);
        // Counted after both reads, so a getter that wrote its default back would fail here.
        Assert.Equal(0, store.Count);
    }

    [Theory]
    [InlineData(true, "game.sound.state", 0)]
    [InlineData(false, "game.haptic.state", 0)]
    public void OneSwitch_StoresZeroUnderItsOwnKey_AndLeavesTheOtherAlone(bool sound, string key, int stored)
    {
        var store = new KeyValueStore(null);
        var data = new SettingsData(store);
        if (sound) data.SwitchSound(); else data.SwitchHaptic();
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(stored, store.GetInt(key, -1));
        Assert.Equal(1, store.Count);
        Assert.False(store.HasKey(PlayerDataInstaller.saveKey));
        // A second object over the same store shows that the state comes from the store, not from
        // the first instance. With sound true it must read sound off and haptic on.
        var again = new SettingsData(store);
        Assert.Equal(!sound, again.SoundState);
        Assert.Equal(sound, again.HapticState);
    }

    [Fact]
    public void SwitchingTwice_StoresOneAgain_AndTheFileOnDiskHoldsIt()
    {
        using var folder = new Tessar.Tests.Storage.TempFolder();
        string path = Path.Combine(folder.Path, "store.json");
        var data = new SettingsData(new KeyValueStore(path));
        data.SwitchSound();
        data.SwitchSound();
        data.SwitchHaptic();
        // Opening the path again reads what reached the disk, with no explicit save call in
        // between. Sound went on, off, on and so holds 1; haptic was switched once and holds 0.
        var reopened = new KeyValueStore(path);
        Assert.Equal(1, reopened.GetInt(SettingsData.SoundKey, -1));
        Assert.Equal(0, reopened.GetInt(SettingsData.HapticKey, -1));
    }

    [Theory]
    [InlineData("1", true, 0)]
    [InlineData("0", false, 0)]
    [InlineData("7", true, 1)]
    [InlineData("-1", true, 1)]
    [InlineData("yes", true, 1)]
    [InlineData("", true, 1)]
    public void AStoredValueOtherThanOneOrZero_IsReportedOnce_AndTheSwitchIsOn(string text, bool on, int errors)
    {
        // Capture starts before the data is built, so errors logged during construction or reading
        // both count.
        using var log = new LogCapture();
        var store = new KeyValueStore(null);
        store.SetString(SettingsData.SoundKey, text);
        var data = new SettingsData(store);
        Assert.Equal(on, data.SoundState);
        Assert.True(data.HapticState);
        Assert.Equal(errors, log.Errors.Count());
    }

    static readonly Sprite SoundOn = Sprite.Circle("S on"), SoundOff = Sprite.Circle("S off"),
        HapticOn = Sprite.Circle("H on"), HapticOff = Sprite.Circle("H off");

    /// <summary>
    /// The caller owns the returned engine and must dispose it.
    /// </summary>
    static (Engine Engine, SettingsUI Ui, VirtualPointer Pointer) Widget(Action<KeyValueStore>? before = null)
    {
        var engine = new Engine { ScreenWidth = 540, ScreenHeight = 960 };
        // Seeding comes before the scene loads, so the widget starts from the stored values.
        before?.Invoke(engine.Store);
        var pointer = new VirtualPointer();
        TestScene.Load(s =>
        {
            var canvas = UiFactory.CreateCanvas(s, "UI");
            var ui = canvas.GameObject.AddComponent<SettingsUI>();
            ui._soundButton = UiFactory.CreateButton(canvas.Transform, "Sound", "", Color.White, new Vector2(0, 200), new Vector2(200, 200));
            ui._hapticButton = UiFactory.CreateButton(canvas.Transform, "Haptic", "", Color.White, new Vector2(0, -200), new Vector2(200, 200));
            ui._closeButton = UiFactory.CreateButton(canvas.Transform, "Close", "X", Color.White, new Vector2(0, -600), new Vector2(200, 200));
            ui._soundEnabledSprite = SoundOn;
            ui._soundDisabledSprite = SoundOff;
            ui._hapticEnabledSprite = HapticOn;
            ui._hapticDisabledSprite = HapticOff;
        }, engine);
        engine.Input.Source = pointer;
        engine.Step(2);
        return (engine, engine.Scene.FindObjectOfType<SettingsUI>()!, pointer);
    }

    static void Tap(Engine engine, VirtualPointer pointer, Button button)
    {
        var rt = button.GetComponent<RectTransform>()!;
        // The pointer takes screen coordinates, so the button's centre is converted from canvas
        // units.
        pointer.Press(rt.RootCanvas!.CanvasToScreen(rt.CanvasRect.Center));
        engine.Step();
        pointer.Release();
        engine.Step();
    }

    [Fact]
    public void TheWidget_ShowsItsSwitches_AndAPressFlipsOne_SavesIt_AndTellsItsOwner()
    {
        // Haptic starts off and sound on, so the two taps flip in opposite directions.
        var (engine, ui, pointer) = Widget(store => store.SetInt(SettingsData.HapticKey, 0));
        using var _e = engine;
        Assert.Same(SoundOn, ui._soundButton!.GetComponent<Image>()!.Sprite);
        Assert.Same(HapticOff, ui._hapticButton!.GetComponent<Image>()!.Sprite);
        var heard = new List<(string, bool)>();
        // Subscribed after Widget has settled the scene, so the list holds only what the taps
        // raise.
        ui.OnSoundStateChanged += v => heard.Add(("sound", v));
        ui.OnHapticStateChanged += v => heard.Add(("haptic", v));

        Tap(engine, pointer, ui._soundButton!);
        Tap(engine, pointer, ui._hapticButton!);
        Assert.Equal([("sound", false), ("haptic", true)], heard);
        Assert.False(ui.SoundState);
        Assert.True(ui.HapticState);
        Assert.Same(SoundOff, ui._soundButton.GetComponent<Image>()!.Sprite);
        Assert.Same(HapticOn, ui._hapticButton.GetComponent<Image>()!.Sprite);
        Assert.Equal(0, engine.Store.GetInt(SettingsData.SoundKey, -1));
        Assert.Equal(1, engine.Store.GetInt(SettingsData.HapticKey, -1));
        Assert.Same(ui._closeButton, ui.CloseButton);
        // The widget's switches are its own: the game's record and the mix are untouched.
        Assert.False(engine.Store.HasKey(PlayerDataInstaller.saveKey));
        // The mix stays at 0 dB although the widget's sound switch is now off.
        Assert.Equal(0f, engine.Audio.Mixer.VolumeDecibels);
    }
}
