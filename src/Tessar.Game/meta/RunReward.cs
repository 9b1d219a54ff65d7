namespace Tessar;

/// <summary>The money a finished run pays: the distance share (multiplied on a boss level), plus what enemies paid
/// on reaching the car, times the health bonus. Single precision throughout, as the balance was tuned.</summary>
public static class RunReward
{
    /// <summary>Remaining health over the car's maximum, never below 0 and with no upper cap. A maximum that is zero,
    /// negative or not a number, and any ratio that is not finite, give 0: no NaN may reach the money.</summary>
    public static float HealthRatio(float health, float maxHealth)
    {
        if (!(maxHealth > 0f) || !float.IsFinite(maxHealth)) return 0f;
        float ratio = health / maxHealth;
        if (!float.IsFinite(ratio) || !(ratio > 0f)) return 0f;
        return ratio;
    }

    /// <summary>The run's reward before truncation. A result that is not finite (broken inputs) pays nothing.</summary>
    public static float Money(GameConfig config, float distance, float moneyEarned, bool bossLevel, float healthRatio)
    {
        float multiplier = bossLevel ? (float)config.BossDistanceBonusMulty : 1f;
        float distanceShare = config.moneyPerMeterDistance * distance * multiplier;
        float money = distanceShare + moneyEarned;
        money *= 1f + config.bonusPerHealth * healthRatio;
        return float.IsFinite(money) ? money : 0f;
    }

    /// <summary>The part of a reward that is credited: its integer part, truncated toward zero. Truncating as a float
    /// keeps a huge reward from wrapping round the integer range.</summary>
    public static float Credit(float money) => MathF.Truncate(money);

    /// <summary>The current car's maximum health, or 0 (with an error line) when the player record has no record for
    /// the current car.</summary>
    public static float MaxHealthOfCurrentCar(PlayerData player)
    {
        var cars = player.carUpgrades;
        int index = player.currentCar;
        if (cars is not null && index >= 0 && index < cars.Count && cars[index] is { } car) return car.maxHealth;
        Platform.Log.Error($"The player record holds no upgrades for car {index}; the run pays no health bonus.");
        return 0f;
    }
}
