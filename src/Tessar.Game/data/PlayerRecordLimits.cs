namespace Tessar;

/// <summary>The bounds of the player record's growing values, and growth that stops at them instead of overflowing.</summary>
public static class PlayerRecordLimits
{
    /// <summary>The last level (shown as 10000): far beyond any played series; a victory there keeps the level.</summary>
    public const int MaxLevel = 9_999;
    /// <summary>Money stops growing here; a float still holds whole coins well enough at this size for a display.</summary>
    public const float MaxMoney = 1_000_000_000f;
    /// <summary>The most an upgrade can have been paid for (it is paid back at load); real prices stay in the thousands.</summary>
    public const float MaxPrice = 1_000_000f;
    /// <summary>Upgrade levels run from 0 to this.</summary>
    public const int MaxUpgradeLevel = 5;
    /// <summary>More car records than any configuration will list; records past it are dropped.</summary>
    public const int MaxCarRecords = 64;

    /// <summary>The level after a victory at <paramref name="level"/>.</summary>
    public static int NextLevel(int level) => level >= MaxLevel ? MaxLevel : Math.Max(0, level + 1);

    /// <summary><paramref name="money"/> plus <paramref name="amount"/>, kept within 0 and <see cref="MaxMoney"/>;
    /// an amount that is not a number changes nothing.</summary>
    public static float AddMoney(float money, float amount)
    {
        if (float.IsNaN(amount)) return money;
        float sum = money + amount;
        if (float.IsNaN(sum)) return float.IsNaN(money) ? 0f : money;
        return Math.Clamp(sum, 0f, MaxMoney);
    }

    /// <summary>One more session, stopping at the largest count.</summary>
    public static int NextSession(int count) => count == int.MaxValue ? count : Math.Max(0, count + 1);
}
