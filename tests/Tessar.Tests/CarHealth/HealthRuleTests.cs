/*
 * Pins down the pure calculations in CarHealthRules with plain numbers, without running a scene.
 * Label and Ratio turn health and its maximum into text and a share; SteadyColor and ShouldBreak
 * take that share, and BreakDirection gives a loose piece its heading. Their edge results depend
 * on each other: Ratio must stay finite and keep its sign, because the break rule tells zero from
 * below zero.
 */
using System.Numerics;
using Tessar.Platform;

namespace Tessar.Tests.CarHealth;

public class HealthRuleTests
{
    /// <summary>
    /// Values are rounded, not cut off: 73.5 gives 74 and -12.6 gives -13. A small negative such as
    /// -0.4 must print 0 without a minus sign, and NaN prints 0.
    /// </summary>
    [Theory]
    [InlineData(73.4f, 120f, "73 / 120")]
    [InlineData(73.5f, 120f, "74 / 120")]
    [InlineData(120f, 120f, "120 / 120")]
    [InlineData(0f, 100f, "0 / 100")]
    [InlineData(-12.6f, 120f, "-13 / 120")]
    [InlineData(-0.4f, 120f, "0 / 120")]
    [InlineData(1500.2f, 1500.7f, "1500 / 1501")]
    [InlineData(50f, 0f, "50 / 0")]
    [InlineData(float.NaN, 100f, "0 / 100")]
    public void Label_ShowsHealthAndMaximumAsWholeNumbers(float health, float max, string expected) =>
        Assert.Equal(expected, CarHealthRules.Label(health, max));

    /// <summary>
    /// Values beyond the range of a long are held at its limits, giving the longest label: 20 + 3 +
    /// 19 = 42 characters.
    /// </summary>
    [Fact]
    public void Label_FitsItsBufferAtTheExtremes() =>
        Assert.Equal("-9223372036854775808 / 9223372036854775807", CarHealthRules.Label(float.MinValue, float.MaxValue));

    /// <summary>
    /// Negative health keeps its sign, as -30 / 120 = -0.25, while a maximum that is zero, negative
    /// or NaN gives 0 rather than infinity or NaN.
    /// </summary>
    [Theory]
    [InlineData(60f, 120f, 0.5f)]
    [InlineData(-30f, 120f, -0.25f)]
    [InlineData(60f, 0f, 0f)]
    [InlineData(60f, -50f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(60f, float.NaN, 0f)]
    [InlineData(float.NaN, 120f, 0f)]
    public void Ratio_IsHealthOverMaximum_AndZeroWhenThereIsNoPositiveMaximum(float health, float max, float expected) =>
        Assert.Equal(expected, CarHealthRules.Ratio(health, max));

    [Theory]
    // ratio, red, green: full is pure green, none pure red, half still mostly green (eased 0.9375).
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 0.0625f / 0.9375f, 1f)]
    [InlineData(-0.5f, 1f, 0f)]
    [InlineData(-40f, 1f, 0f)]
    [InlineData(1.3f, 0f, 1f)]
    public void SteadyColour_RunsFromGreenAtFullToRedAtNone(float ratio, float red, float green)
    {
        var c = CarHealthRules.SteadyColor(new Color(0, 1, 0, 1), new Color(1, 0, 0, 1), ratio);
        Assert.Equal(red, c.R, 4);
        Assert.Equal(green, c.G, 4);
        Assert.Equal(0f, c.B, 4);
    }

    /// <summary>
    /// The comparison is strict: at 0.9 piece 9 (9 / 10) still holds, at 0.85 it goes. Piece 0 has
    /// threshold 0, so it survives a ratio of exactly 0.
    /// </summary>
    [Theory]
    [InlineData(1f, "")]
    [InlineData(0.9f, "")]
    [InlineData(0.85f, "9")]
    [InlineData(0.75f, "8 9")]
    [InlineData(0.5f, "6 7 8 9")]
    [InlineData(0f, "1 2 3 4 5 6 7 8 9")]
    [InlineData(-0.01f, "0 1 2 3 4 5 6 7 8 9")]
    public void BreakRule_TakesTheLastPiecesFirst_AndPieceZeroOnlyBelowZero(float ratio, string broken)
    {
        var off = new List<string>();
        for (int i = 0; i < 10; i++)
            if (CarHealthRules.ShouldBreak(i, 10f, ratio)) off.Add(i.ToString());
        Assert.Equal(broken, string.Join(' ', off));
    }

    /// <summary>
    /// With a count of 0 the threshold would be 0 / 0, so the answer must be no even for a ratio
    /// far below zero.
    /// </summary>
    [Fact]
    public void BreakRule_ACarWithoutPiecesBreaksNothing() => Assert.False(CarHealthRules.ShouldBreak(0, 0f, -5f));

    [Fact]
    public void BreakDirection_APieceAtTheCarsCentreFliesAlongTheCarsForward()
    {
        // The forward axis is +Z turned by the car's rotation; the result must equal it exactly,
        // with nothing added for the missing offset.
        var forward = Vector3.Transform(Vector3.UnitZ, HealthRig.CarRotation);
        var d = CarHealthRules.BreakDirection(HealthRig.CarPosition, HealthRig.CarPosition, forward);
        Assert.Equal(forward, d);
    }

    [Fact]
    public void BreakDirection_APieceElsewhereFliesAwayFromTheCentreAndForward()
    {
        var d = CarHealthRules.BreakDirection(new Vector3(0, 3, 0), Vector3.Zero, Vector3.UnitZ);
        // The offset (0, 3, 0) is first cut to unit length and then added to forward, so distance
        // from the centre does not matter. The sum itself is not normalized: its length is about
        // 1.41.
        Assert.Equal(new Vector3(0, 1, 1), d);
    }
}
