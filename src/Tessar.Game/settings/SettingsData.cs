using System.Globalization;
using Tessar.Platform;
using Tessar.Platform.Storage;

namespace Snippets.Settings;

/// <summary>Two on/off switches kept in the key-value store as 1 or 0 under keys of their own; both on until
/// switched off.</summary>
public sealed class SettingsData
{
    public const string SoundKey = "game.sound.state";
    public const string HapticKey = "game.haptic.state";

    readonly KeyValueStore store;

    public SettingsData(KeyValueStore store)
    {
        this.store = store;
        SoundState = Read(SoundKey);
        HapticState = Read(HapticKey);
    }

    public bool SoundState { get; set; }
    public bool HapticState { get; set; }

    public void SwitchSound()
    {
        SoundState = !SoundState;
        SaveSound();
    }

    public void SwitchHaptic()
    {
        HapticState = !HapticState;
        SaveHaptic();
    }

    public void SaveSound() => Write(SoundKey, SoundState);
    public void SaveHaptic() => Write(HapticKey, HapticState);

    void Write(string key, bool on)
    {
        store.SetInt(key, on ? 1 : 0);
        store.Save();
    }

    // Anything but 1 or 0 was not written by us: say so once and keep the switch on, as on a fresh install.
    bool Read(string key)
    {
        if (!store.HasKey(key)) return true;
        string text = store.GetString(key);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value is 0 or 1) return value == 1;
        Log.Error($"The stored setting \"{key}\" holds \"{text}\", which is neither 1 nor 0; the switch is on.");
        return true;
    }
}
