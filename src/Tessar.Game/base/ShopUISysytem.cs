using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The base's money counter: the label counts toward the player's money a little every frame.</summary>
public class ShopUISysytem : GameSystem
{
    /// <summary>The money label; it holds an integer text from the start.</summary>
    public Text? MoneyText;

    // A settled label is left alone, so a still counter makes no new text.
    public override void OnUpdate()
    {
        if (MoneyText is null || player is null) return;
        My.CountLabel(MoneyText, player.Money, Time.DeltaTime);
    }
}
