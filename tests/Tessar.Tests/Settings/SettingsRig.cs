using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Storage;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Settings;

/// <summary>A headless scene with the root object, the UI canvas with the settings screen, a Shop state holding the
/// settings system wired to it, and empty Game and Result states. The stored player record starts with the given
/// switches; the finger is a virtual pointer. Started and settled.</summary>
public sealed class SettingsRig : IDisposable
{
    public readonly Engine Engine = new() { ScreenWidth = 540, ScreenHeight = 960 };
    public readonly VirtualPointer Pointer = new();
    public int Saves;

    public SettingsRig(bool soundOn = true, bool vibroOn = true, Action<GameSettings>? tweak = null, bool storeRecord = true)
    {
        if (storeRecord)
            SaveExtension.Save(Engine.Store, new PlayerData { SoundOn = soundOn, VibroOn = vibroOn, FirstLaunched = true }, PlayerDataInstaller.saveKey);
        TestScene.Load(s => Build(s, tweak), Engine);
        Engine.Input.Source = Pointer;
        Engine.Step(2);
    }

    void Build(Scene s, Action<GameSettings>? tweak)
    {
        TestScene.AddRoot(s, GameStateID.Shop);
        var canvas = TestScene.AddCanvas(s);
        SettingsUiBuilder.Build(canvas.Transform);
        var shop = TestScene.AddState(s, GameStateID.Shop, typeof(GameSettings));
        var settings = shop.Transform.Children[0].GameObject.GetComponent<GameSettings>()!;
        SettingsUiBuilder.Wire(settings);
        tweak?.Invoke(settings);
        TestScene.AddState(s, GameStateID.Game);
        TestScene.AddState(s, GameStateID.Result);
        s.Create("Save Counter").AddComponent<SaveCounter>().Rig = this;
    }

    public Bootstrap Root => TestScene.RootOf(Engine);
    public PlayerData Player => Root.PlayerData!;
    public GameData Game => Root.GameData!;
    public GameSettings Settings => Engine.Scene.FindObjectOfType<GameSettings>(includeInactive: true)!;
    public SettingsUiParts Parts => Engine.Scene.FindObjectOfType<SettingsUiParts>(includeInactive: true)!;
    public float Volume => Engine.Audio.Mixer.VolumeDecibels;

    public static Sprite? Shown(Button button) => GameSettings.ImageOf(button)!.Sprite;

    /// <summary>The record as it stands in the key-value store.</summary>
    public PlayerData Stored()
    {
        Assert.Equal(LoadResult.Loaded, SaveExtension.TryLoad<PlayerData>(Engine.Store, PlayerDataInstaller.saveKey, out var stored, out _));
        return stored!;
    }

    public static Vector2 ScreenCentreOf(Button button) => Tessar.App.AutoplayBot.ScreenCentreOf(button);

    /// <summary>A finger tap on a button: down on one frame, up on the next.</summary>
    public void Tap(Button button)
    {
        Pointer.Press(ScreenCentreOf(button));
        Engine.Step();
        Pointer.Release();
        Engine.Step();
    }

    public void Dispose() => Engine.Dispose();

    /// <summary>Counts the root's save requests from the moment the scene started.</summary>
    public sealed class SaveCounter : Component
    {
        public SettingsRig? Rig;
        protected internal override void Start()
        {
            if (Bootstrap.In(Engine) is { } root) root.EventSave += () => Rig!.Saves++;
        }
    }
}
