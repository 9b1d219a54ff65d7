using Tessar.Platform;
using Tessar.Platform.Audio;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The sound and haptics switches behind the gear button. The two flags live in the player record and
/// every press is saved at once; sound off pulls the audio mix's "Volume" down to silence. Haptics off needs
/// nothing here: <see cref="GameData.Vibro"/> reads the flag before every pulse.</summary>
public class GameSettings : GameSystem
{
    /// <summary>Mix level in decibels while sound is off.</summary>
    public const float volumeMuteValue = -80f;
    public const string VolumeParameter = "Volume";

    /// <summary>The panel the gear opens; without it the system does nothing at all.</summary>
    public GameObject? SettingsPanel;
    /// <summary>The gear button: opens and closes the panel.</summary>
    public Button? ShowButton;
    /// <summary>Optional close button on the panel; toggles like the gear.</summary>
    public Button? ExitButton;
    public Button? SoundButton;
    public Button? VibroButton;

    public Sprite? SettingsSpriteClosed;
    public Sprite? SettingsSpriteOpened;
    public Sprite? SoundButtonOn;
    public Sprite? SoundButtonOff;
    public Sprite? VibroButtonOn;
    public Sprite? VibroButtonOff;

    /// <summary>The game's audio mix; the engine's own when left empty.</summary>
    public AudioMixer? audioMixer;

    // Built once so wiring and unwiring use the same delegates.
    Action? showPanel, setSound, setVibro;
    bool wired;

    public override void OnInit()
    {
        if (SettingsPanel is null) return;
        if (wired) return;
        wired = true;
        audioMixer ??= Engine.Audio.Mixer;

        showPanel = ShowPanel;
        setSound = SetSound;
        setVibro = SetVibro;
        SoundButton?.OnClick.AddListener(setSound);
        VibroButton?.OnClick.AddListener(setVibro);
        // A panel nobody can open is an authoring slip; the switches still apply and the exit button still works.
        if (ShowButton is null) Log.Error("The settings panel has no gear button; it cannot be opened.");
        else ShowButton.OnClick.AddListener(showPanel);
        ExitButton?.OnClick.AddListener(showPanel);

        Set();
        SettingsPanel.SetActive(false);
    }

    /// <summary>Opens the panel when it is hidden, hides it otherwise.</summary>
    public void ShowPanel()
    {
        if (SettingsPanel is null) return;
        SettingsPanel.SetActive(!SettingsPanel.ActiveInHierarchy);
        Set();
    }

    public void SetSound()
    {
        player.SoundOn = !player.SoundOn;
        Set();
    }

    public void SetVibro()
    {
        player.VibroOn = !player.VibroOn;
        Set();
    }

    /// <summary>Shows the switches on the buttons, applies the sound switch to the mix and saves.</summary>
    public void Set()
    {
        if (SoundButton is not null) Show(SoundButton, player.SoundOn ? SoundButtonOn : SoundButtonOff);
        if (VibroButton is not null) Show(VibroButton, player.VibroOn ? VibroButtonOn : VibroButtonOff);
        if (ShowButton is not null && SettingsPanel is not null)
            Show(ShowButton, SettingsPanel.ActiveInHierarchy ? SettingsSpriteOpened : SettingsSpriteClosed);
        (audioMixer ?? Engine.Audio.Mixer).SetFloat(VolumeParameter, player.SoundOn ? 0f : volumeMuteValue);
        Bootstrap.In(Engine)?.SaveGame();
    }

    static void Show(Button button, Sprite? sprite)
    {
        var image = ImageOf(button);
        if (image is not null) image.Sprite = sprite;
    }

    /// <summary>The picture a button shows: its target graphic when that is an image, else the image beside it.</summary>
    public static Image? ImageOf(Button button) => button.TargetGraphic as Image ?? button.GetComponent<Image>();

    protected override void OnDestroy()
    {
        if (wired)
        {
            if (setSound is not null) SoundButton?.OnClick.RemoveListener(setSound);
            if (setVibro is not null) VibroButton?.OnClick.RemoveListener(setVibro);
            if (showPanel is not null)
            {
                ShowButton?.OnClick.RemoveListener(showPanel);
                ExitButton?.OnClick.RemoveListener(showPanel);
            }
        }
        base.OnDestroy();
    }
}
