using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The boss's health bar, authored with the UI: the filled bar and the "health / maximum" label. It only
/// holds references; <see cref="BossHealthSystem"/> shows it and fills it.</summary>
public class BossHealthScreen : Component
{
    public Text? text;
    /// <summary>Filled by the share of health left.</summary>
    public Image? value;
}
