using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The car's health bar on the run's HUD: a horizontal fill and a label of current and maximum health.</summary>
public class HealthBarScreen : Component
{
    /// <summary>"current / maximum".</summary>
    public Text? text;
    /// <summary>The bar, drawn as a horizontal fill; its colour shows how hurt the car is.</summary>
    public Image? value;
}
