using Tessar.Platform.UI;

namespace Tessar;

/// <summary>A money label that counts toward the player's money, less whatever is still flying in as coins.</summary>
public abstract class MoneyCounterSystem : GameSystem
{
    public Text? MoneyText;
    public CoinFlight? Coins;
    /// <summary>Add the run's earnings, which are credited only at the result.</summary>
    protected abstract bool IncludeRunEarnings { get; }

    /// <summary>The figure the label is heading for.</summary>
    public float Goal
    {
        get
        {
            float money = player.Money + (IncludeRunEarnings ? game.moneyEarned : 0f);
            if (Coins is { IsDestroyed: false } coins) money -= coins.PendingValue;
            return float.IsFinite(money) ? money : 0f;
        }
    }

    public override void OnInit()
    {
        Coins?.Warm();
        // The label starts where the money is: it counts only what arrives from now on.
        MoneyText?.SetNumber((int)MathF.Floor(Goal));
    }

    // Real time: a label counting in slow motion would crawl. A settled label makes no new text.
    public override void OnUpdate()
    {
        if (MoneyText is null) return;
        My.CountLabel(MoneyText, Goal, Time.UnscaledDeltaTime * 8f);
    }
}

/// <summary>The run's money label. It also shows what the run has earned so far (paid at the result), so a walker
/// that runs into the car puts its coins on the label at once.</summary>
public sealed class RunMoneySystem : MoneyCounterSystem
{
    protected override bool IncludeRunEarnings => true;
}

/// <summary>The result screen's money label: the credited reward arrives with its coins.</summary>
public sealed class ResultMoneySystem : MoneyCounterSystem
{
    protected override bool IncludeRunEarnings => false;
}
