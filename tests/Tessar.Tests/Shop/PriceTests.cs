namespace Tessar.Tests.Shop;

/// <summary>The price rule and its label, taken alone.</summary>
public class PriceTests
{
    [Theory]
    [InlineData(100f, 0.5f, 2, 1000f, 0.2f, 400f)]   // the worked example: 100 × 2 + 200
    [InlineData(100f, 0.5f, 0, 0f, 0.2f, 100f)]      // the first weapon of the free first car
    [InlineData(80f, 0.4f, 3, 0f, 0.2f, 176f)]
    [InlineData(90f, 0.4f, 1, 1500f, 0.2f, 426f)]    // a share of a dearer car's price on top
    [InlineData(120f, 0.5f, 4, 4000f, 0f, 360f)]     // no car share at all
    public void ThePriceIsTheKindsCurvePlusAShareOfTheCarsPrice(float start, float perLevel, int level, float car, float share, float expected) =>
        Assert.Equal(expected, BuySystem.Price(start, perLevel, level, car, share), 3);

    [Theory]
    [InlineData(400f, "400")]
    [InlineData(99.6f, "100")]       // shown to the nearest whole number
    [InlineData(99.4f, "99")]
    [InlineData(0f, "0")]
    [InlineData(float.NaN, "-")]     // a price that cannot be charged shows no number
    [InlineData(float.PositiveInfinity, "-")]
    [InlineData(-20f, "-")]
    public void TheLabelShowsThePriceWithoutDecimals(float price, string label) => Assert.Equal(label, BuySystem.Label(price));

    [Theory]
    [InlineData(399f, 400f, false)]
    [InlineData(400f, 400f, true)]
    [InlineData(99.6f, 99.6f, true)]  // compared exactly: affordable from the price on, though the label says 100
    [InlineData(99.5f, 99.6f, false)]
    [InlineData(5000f, float.NaN, false)]   // not a number would pass every comparison and pay nothing
    [InlineData(5000f, float.PositiveInfinity, false)]
    [InlineData(5000f, -10f, false)]        // a negative price would pay the buyer
    public void AZoneSellsOnlyAChargeablePriceTheMoneyCovers(float money, float price, bool affordable) =>
        Assert.Equal(affordable, BuySystem.Affordable(money, price));
}
