/*
 * Runs a sound and a haptics switch whose state lives in the key-value store. Start loads the
 * saved flags through SettingsData, attaches the listeners and draws both buttons; each press then
 * flips and saves the flag, raises the event and redraws the button. Until Start has run, both
 * switches read as on and a press does nothing.
 */
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Snippets.Settings;

/// <summary>A stand-alone settings widget: a sound and a haptics button showing their switch, kept by
/// <see cref="SettingsData"/>, and a close button its owner wires. Owners hear the switches through the two events.</summary>
public sealed class SettingsUI : Component
{
    public Sprite? _soundEnabledSprite;
    public Sprite? _soundDisabledSprite;
    public Sprite? _hapticEnabledSprite;
    public Sprite? _hapticDisabledSprite;
    public Button? _soundButton;
    public Button? _hapticButton;
    public Button? _closeButton;

    public event Action<bool>? OnSoundStateChanged;
    public event Action<bool>? OnHapticStateChanged;

    SettingsData? _data;
    /// <summary>
    /// Kept in fields so OnDestroy removes the same delegates Start added; they are still null if
    /// Start never ran, and the removal is then skipped.
    /// </summary>
    Action? switchSound, switchHaptic;

    public bool SoundState => _data?.SoundState ?? true;
    public bool HapticState => _data?.HapticState ?? true;
    public Button? CloseButton => _closeButton;

    protected override void Start()
    {
        _data = new SettingsData(Engine.Store);
        switchSound = SwitchSound;
        switchHaptic = SwitchHaptic;
        _soundButton?.OnClick.AddListener(switchSound);
        _hapticButton?.OnClick.AddListener(switchHaptic);
        UpdateSoundVisual();
        UpdateHapticVisual();
    }

    public void SwitchSound()
    {
        if (_data is null) return;
        _data.SwitchSound();
        // Raised after the flag is saved but before the redraw: a listener reads the new
        // SoundState while the button still shows the old sprite.
        OnSoundStateChanged?.Invoke(_data.SoundState);
        UpdateSoundVisual();
    }

    public void SwitchHaptic()
    {
        if (_data is null) return;
        _data.SwitchHaptic();
        OnHapticStateChanged?.Invoke(_data.HapticState);
        UpdateHapticVisual();
    }

    public void UpdateSoundVisual() => Show(_soundButton, SoundState ? _soundEnabledSprite : _soundDisabledSprite);
    public void UpdateHapticVisual() => Show(_hapticButton, HapticState ? _hapticEnabledSprite : _hapticDisabledSprite);

    static void Show(Button? button, Sprite? sprite)
    {
        if (button is null) return;
        // A target graphic that is not an Image falls back to the Image on the button's own
        // object; with neither, the sprite is not shown and the switch still works.
        var image = button.TargetGraphic as Image ?? button.GetComponent<Image>();
        if (image is not null) image.Sprite = sprite;
    }

    protected override void OnDestroy()
    {
        if (switchSound is not null) _soundButton?.OnClick.RemoveListener(switchSound);
        if (switchHaptic is not null) _hapticButton?.OnClick.RemoveListener(switchHaptic);
        base.OnDestroy();
    }
}
