namespace Tessar.Tests.Meta;

public class RunRewardTests
{
    static readonly GameConfig Defaults = new();

    [Theory]
    // distance, earned, health, max health, boss, expected reward, expected credit
    [InlineData(400f, 120f, 60f, 100f, false, 512f, 512f)]      // the worked example of a normal level
    [InlineData(300f, 50f, 100f, 100f, true, 1600f, 1600f)]     // a boss level multiplies only the distance share
    [InlineData(300f, 50f, 0f, 100f, true, 800f, 800f)]         // a boss level lost by health: no bonus
    [InlineData(400f, 120f, 0f, 100f, false, 320f, 320f)]       // lost by health: bonus factor 1
    [InlineData(400f, 120f, -35f, 100f, false, 320f, 320f)]     // health below zero is clamped to no bonus
    [InlineData(100f, 0f, 150f, 100f, false, 125f, 125f)]       // health above the maximum is not capped
    [InlineData(0f, 0.9f, 0f, 100f, false, 0.9f, 0f)]           // a reward under 1 credits nothing
    [InlineData(0f, 511.6f, 0f, 100f, false, 511.6f, 511f)]     // only the integer part is credited
    [InlineData(0f, 0f, 100f, 100f, false, 0f, 0f)]             // nothing driven, nothing earned
    [InlineData(400f, 120f, 60f, 0f, false, 320f, 320f)]        // no maximum health: no bonus, no NaN
    [InlineData(400f, 120f, 60f, -50f, false, 320f, 320f)]      // a negative maximum gives no bonus either
    [InlineData(400f, 120f, float.NaN, 100f, false, 320f, 320f)] // a broken health value gives no bonus
    public void TheRunPaysItsDistanceShareAndEarnings_TimesTheHealthBonus(
        float distance, float earned, float health, float maxHealth, bool boss, float reward, float credit)
    {
        float ratio = RunReward.HealthRatio(health, maxHealth);
        float money = RunReward.Money(Defaults, distance, earned, boss, ratio);
        Assert.Equal(reward, money, 3);
        Assert.Equal(credit, RunReward.Credit(money));
    }

    [Theory]
    [InlineData(60f, 100f, 0.6f)]
    [InlineData(0f, 100f, 0f)]
    [InlineData(-1f, 100f, 0f)]
    [InlineData(250f, 100f, 2.5f)]
    [InlineData(50f, 0f, 0f)]
    [InlineData(50f, -10f, 0f)]
    [InlineData(50f, float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 100f, 0f)]
    [InlineData(50f, float.Epsilon, 0f)]
    [InlineData(-30f, -50f, 0f)]   // two negatives must not make a bonus
    [InlineData(0f, 0f, 0f)]
    public void TheHealthRatioIsNeverNegativeNorANumberThatIsNotFinite(float health, float max, float expected)
    {
        float ratio = RunReward.HealthRatio(health, max);
        Assert.True(float.IsFinite(ratio));
        Assert.Equal(expected, ratio, 5);
    }

    [Fact]
    public void TheBossMultiplierAndHealthBonusFollowTheTuning()
    {
        var tuned = new GameConfig { moneyPerMeterDistance = 2f, BossDistanceBonusMulty = 3, bonusPerHealth = 0.5f };
        // (2 × 100 × 3 + 10) × (1 + 0.5 × 1) = 915
        Assert.Equal(915f, RunReward.Money(tuned, 100f, 10f, true, 1f));
        Assert.Equal(315f, RunReward.Money(tuned, 100f, 10f, false, 1f));
    }

    [Theory]
    [InlineData(3e9f, 3e9f)]
    [InlineData(-0.9f, 0f)]
    [InlineData(-2.5f, -2f)]
    public void ACreditTruncatesTowardZeroWithoutWrappingRound(float money, float credit) =>
        Assert.Equal(credit, RunReward.Credit(money));

    [Fact]
    public void AnOverflowingRewardPaysNothingRatherThanInfinity()
    {
        var absurd = new GameConfig { moneyPerMeterDistance = float.MaxValue };
        Assert.Equal(0f, RunReward.Money(absurd, float.MaxValue, 0f, true, 1f));
    }

    [Fact]
    public void APlayerRecordWithoutTheCurrentCarGivesNoMaximumHealth()
    {
        using var capture = new Framework.LogCapture();
        var player = new PlayerData { currentCar = 2 };
        player.carUpgrades.Add(new CarUpgrade { maxHealth = 80 });
        Assert.Equal(0f, RunReward.MaxHealthOfCurrentCar(player));
        Assert.Contains(capture.Errors, e => e.Contains("car 2"));
        player.currentCar = 0;
        Assert.Equal(80f, RunReward.MaxHealthOfCurrentCar(player));
    }
}
