using System.Globalization;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The base's money counter: the label counts toward the player's money a little every frame.</summary>
public class ShopUISysytem : GameSystem
{
    /// <summary>The money label; it holds an integer text from the start.</summary>
    public Text? MoneyText;

    public override void OnUpdate()
    {
        if (MoneyText is null || player is null) return;
        // Settled labels are left alone, so a still counter costs nothing per frame.
        if (int.TryParse(MoneyText.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown) && shown == player.Money) return;
        MoneyText.Value = My.ScoreLerp(MoneyText.Value, player.Money, Time.DeltaTime);
    }
}
