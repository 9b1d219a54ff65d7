/*
 * Checks the car's health from the damage signal through to the bar, its colour and the end of the
 * run. HealthRig supplies the scene: Begin sets the maximum and enters the Game state, Hit
 * dispatches damage, and Wait lets frames pass. Health and the state react during the dispatch or
 * the next frame, while the label and fill are read after a step. Several tests count Result
 * entries or error lines, because a repeated request or report would otherwise go unnoticed.
 */
using Tessar.Platform;
using Tessar.Tests.Framework;

namespace Tessar.Tests.CarHealth;

public class CarHealthTests
{
    static readonly Color Green = new(0, 1, 0, 1);
    static readonly Color Red = new(1, 0, 0, 1);

    [Fact]
    public void AHitLowersHealth_AndTheBarShowsWhatIsLeft()
    {
        using var rig = new HealthRig().Begin(120f);
        Assert.Equal("120 / 120", rig.Label);
        Assert.Equal(1f, rig.Fill.FillAmount);

        // 120 - 46.6 leaves 73.4: the label rounds it to 73, while the fill keeps the exact share,
        // about 0.612.
        rig.Hit(46.6f);
        rig.Engine.Step();

        Assert.Equal(73.4f, rig.Game.Health, 3);
        Assert.Equal("73 / 120", rig.Label);
        Assert.Equal(73.4f / 120f, rig.Fill.FillAmount, 4);
        Assert.Equal(GameStateID.Game, rig.State);
    }

    [Theory]
    [InlineData(-25f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.PositiveInfinity)]
    public void DamageThatIsNegativeOrNotANumber_NeverRaisesOrBreaksHealth(float damage)
    {
        using var log = new LogCapture();
        using var rig = new HealthRig().Begin(120f);
        rig.Hit(30f);
        rig.Hit(damage);
        rig.Wait(1f);

        Assert.Equal(90f, rig.Game.Health);
        Assert.Equal("90 / 120", rig.Label);
        // The bad hit is dropped whole and reported once, so health stays at exactly the 90 left
        // by the valid hit.
        Assert.Single(log.Errors, e => e.Contains("damage", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(GameStateID.Game, rig.State);
    }

    [Fact]
    public void AHitFlashesTheBarRed_AndASecondHitRestartsTheFlash()
    {
        using var rig = new HealthRig().Begin(100f);
        rig.Hit(50f);
        // No frame has run since the hit, so the bar turns red within the dispatch.
        Assert.Equal(Red, rig.Fill.Color);
        Assert.True(rig.Health.HPBarBlink);

        rig.Wait(0.5f);
        Assert.NotEqual(Red, rig.Fill.Color);
        rig.Hit(10f);
        Assert.Equal(Red, rig.Fill.Color);

        // 0.75 s after the first hit the flash would have ended; the second hit keeps it going.
        rig.Wait(0.6f);
        Assert.True(rig.Health.HPBarBlink);
        var fading = rig.Fill.Color;
        Assert.True(fading.R > 0f && fading.G > 0f, $"the bar should be part way from red to green, is {fading}");

        rig.Wait(0.25f);
        Assert.False(rig.Health.HPBarBlink);
        // The flash hands over to the steady colour for what is left: 100 - 50 - 10 = 40, a ratio
        // of 0.4.
        Assert.Equal(CarHealthRules.SteadyColor(Green, Red, 0.4f), rig.Fill.Color);
    }

    [Fact]
    public void WithoutHits_TheBarColourFollowsHealth()
    {
        using var rig = new HealthRig().Begin(100f);
        Assert.Equal(Green, rig.Fill.Color);

        // A refill or a direct change of the record, not a hit: no flash, the colour just follows.
        rig.Game.Health = 10f;
        rig.Engine.Step();
        var low = rig.Fill.Color;
        Assert.Equal(CarHealthRules.SteadyColor(Green, Red, 0.1f), low);
        Assert.True(low.R > low.G, $"at a tenth of its health the bar should be mostly red, is {low}");
    }

    /// <summary>
    /// Covers zero reached in one hit, zero reached in two, and an overshoot to -80. Exactly zero
    /// already counts as defeat.
    /// </summary>
    [Theory]
    [InlineData(new[] { 120f })]
    [InlineData(new[] { 100f, 20f })]
    [InlineData(new[] { 200f })]
    public void HealthReachingZero_LosesTheRun(float[] hits)
    {
        using var rig = new HealthRig().Begin(120f);
        foreach (var h in hits) rig.Hit(h);
        rig.Engine.Step();

        Assert.Equal(GameStateID.Result, rig.State);
        Assert.False(rig.Game.IsVictory);
        Assert.Equal(1, rig.ResultEntries);
    }

    [Fact]
    public void HealthAboveZero_KeepsTheRunGoing()
    {
        using var rig = new HealthRig().Begin(120f);
        // Only 0.1 is left, which the label would round to 0; defeat depends on the real value,
        // not on the number shown.
        rig.Hit(119.9f);
        rig.Wait(1f);
        Assert.Equal(GameStateID.Game, rig.State);
        Assert.Equal(0, rig.ResultEntries);
    }

    /// <summary>
    /// The run stays in the Game state here, so health at or below zero is seen again on later hits
    /// and frames; defeatRequested must stay set to hold back further requests.
    /// </summary>
    [Fact]
    public void HitsAfterDefeat_AskForTheResultOnlyOnce()
    {
        // With no result state to land in, every request shows up as its own error line.
        using var log = new LogCapture();
        using var rig = new HealthRig(withResult: false).Begin(120f);
        rig.Hit(120f);
        rig.Engine.Step();
        rig.Hit(15f);
        rig.Engine.Step();
        rig.Hit(15f);
        rig.Wait(0.5f);

        Assert.Single(log.Errors, e => e.Contains("no game state Result"));
        Assert.True(rig.Health.defeatRequested);
    }

    [Fact]
    public void HitsAfterDefeat_EnterTheResultOnce_AndNeverTurnItIntoAVictory()
    {
        using var rig = new HealthRig().Begin(120f);
        rig.Hit(120f);
        rig.Engine.Step();
        for (int i = 0; i < 5; i++)
        {
            rig.Hit(30f);
            rig.Engine.Step();
        }
        Assert.Equal(1, rig.ResultEntries);
        Assert.Equal(GameStateID.Result, rig.State);
        Assert.False(rig.Game.IsVictory);
        // Damage is still subtracted after defeat, without a floor at zero: 120 - 120 - 5 * 30 =
        // -150.
        Assert.Equal("-150 / 120", rig.Label);
    }

    [Fact]
    public void ARunAlreadyOver_IsNotEndedAgainByHealth()
    {
        using var rig = new HealthRig().Begin(120f);
        // The flag is set before a hit that takes health to -380, so it alone must prevent the
        // Result request.
        rig.Game.GameOver = true;
        rig.Hit(500f);
        rig.Engine.Step();
        Assert.Equal(0, rig.ResultEntries);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-20f)]
    public void ACarWithoutAPositiveMaximum_ShowsAnEmptyBarAndNoNaN(float maxHealth)
    {
        using var rig = new HealthRig().Begin(maxHealth);
        // Positive health over a maximum of zero would divide to infinity, which could spread to
        // the fill, the colour and the pieces' positions.
        rig.Game.Health = 40f;
        rig.Wait(0.2f);

        Assert.Equal(0f, rig.Health.healthValue);
        Assert.Equal(0f, rig.Fill.FillAmount);
        Assert.Equal("40 / " + (int)maxHealth, rig.Label);
        var c = rig.Fill.Color;
        Assert.True(float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A), $"colour {c}");
        foreach (var piece in rig.Pieces)
        {
            var p = piece.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{piece.Name} at {p}");
        }
    }

    [Fact]
    public void ACurrentCarWithoutAnUpgradeRecord_IsReportedOnce()
    {
        using var log = new LogCapture();
        using var rig = new HealthRig().Begin(120f);
        // Begin added a single record at index 0, so index 3 has none. The lookup fails throughout
        // half a second of frames but may log just one error.
        rig.Player.currentCar = 3;
        rig.Wait(0.5f);
        Assert.Single(log.Errors, e => e.Contains("upgrade record"));
        Assert.Equal(0f, rig.Fill.FillAmount);
    }

    [Fact]
    public void WithoutAHealthBar_DamageStillEndsTheRun()
    {
        using var log = new LogCapture();
        using var rig = new HealthRig();
        // The bar is destroyed and a frame stepped before Begin, so it is gone by the time the
        // Game state starts.
        rig.Bar.GameObject.Scene.Destroy(rig.Bar.GameObject);
        rig.Engine.Step();
        rig.Begin(100f);
        rig.Hit(100f);
        rig.Engine.Step();

        Assert.Contains(log.Errors, e => e.Contains(nameof(HealthBarScreen)));
        Assert.Equal(GameStateID.Result, rig.State);
    }

    [Fact]
    public void TheHealthBar_IsFoundWhileItsScreenIsHidden()
    {
        using var rig = new HealthRig();
        // Hiding the parent makes the bar inactive in the hierarchy, so the search for it has to
        // include inactive objects.
        rig.Bar.Transform.Parent!.GameObject.SetActive(false);
        rig.Begin(100f);
        Assert.Same(rig.Bar, rig.Health.screen);
    }

    [Fact]
    public void AHurtCarAllocatesNothingPerFrame()
    {
        using var rig = new HealthRig().Begin(120f);
        rig.Hit(30f);
        // Waits out the 0.75 s flash, so the measurement covers the steady state of a damaged car.
        rig.Wait(1f);
        Assert.Equal(0, Allocations.Steady(() => rig.Engine.Step(60)));
    }
}
