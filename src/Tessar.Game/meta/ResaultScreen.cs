using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The result screen's parts, authored with the scene: the four figures, the claim button and the two
/// outcome banners. It only holds references; the result system fills and shows them.</summary>
public class ResaultScreen : Component
{
    public Text? zombiesKilled;
    public Text? MoneyEarned;
    public Text? distance;
    /// <summary>Remaining health as a percentage.</summary>
    public Text? healthBonus;
    /// <summary>Hidden until the counting ends.</summary>
    public Button? claim;
    /// <summary>Shown on a defeat, hidden on a victory.</summary>
    public GameObject? FailedImage;
    /// <summary>Shown on a victory, hidden on a defeat.</summary>
    public GameObject? CompletedImage;
}
