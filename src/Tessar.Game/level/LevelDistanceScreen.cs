using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The level-progress bar: a filled bar, an indicator that slides along it and the level number.</summary>
public class LevelDistanceScreen : Component
{
    public Image? LevelDistanceBar;
    public RectTransform? LevelDistanceIndicator;
    public Text? LevelNumberText;
}
