using Tessar.App;

namespace Tessar.Tests.Shop;

/// <summary>Where the bot heads in the shipped garage.</summary>
public class BotChoiceTests
{
    [Theory]
    [InlineData(1000f, false, false, 0, "BumperZone")]     // the cheapest on sale (120)
    [InlineData(125f, false, false, 0, "BumperZone")]
    [InlineData(79f, false, false, 0, null)]               // nothing affordable and no way out yet
    [InlineData(79f, false, false, 1, "GoZone")]           // nothing affordable: board
    [InlineData(1000f, true, false, 0, "DeviceSetZone")]   // a part in hand goes to the install
    [InlineData(1000f, false, true, 0, null)]              // paid and out of the hands: the install plays
    [InlineData(1000f, false, false, 2, "BumperZone")]
    public void TheBotHeadsForTheCheapestAffordableUpgrade_ThenTheInstall_ThenTheGates(float money, bool carrying,
        bool installing, int weapon, string? expected)
    {
        using var shop = new ShopGame { Record = { Money = money } };
        shop.Record.carUpgrades.Add(ShopTests.Levels(upgradeType.weapon, weapon));
        shop.Start();
        shop.Game.deviceInHands = carrying;
        if (installing) shop.Player.playerUpgradeCost = 80f;
        var zone = AutoplayWalk.ChooseZone(shop.Base, shop.Player, shop.Game, shop.Buy);
        Assert.Equal(expected, zone?.Name);
    }

    [Fact]
    public void AfterAnInstallThisVisitTheBotBoardsInsteadOfBuyingMore()
    {
        using var shop = new ShopGame();
        shop.Record.carUpgrades.Add(ShopTests.Levels(upgradeType.bumper, 1));
        shop.Start();
        Assert.Equal("GoZone", AutoplayWalk.ChooseZone(shop.Base, shop.Player, shop.Game, shop.Buy, upgradedThisVisit: true)?.Name);
    }

    [Theory]
    [InlineData(-4.6f, 15.5f, 4.6f, 15.5f, true)]   // install to gates runs through the car: go round in front
    [InlineData(-9f, 9f, -4.6f, 15.5f, false)]      // shop to install is clear
    [InlineData(3f, 8f, 4.6f, 15.5f, false)]
    public void TheBotWalksRoundTheCarOnItsTurntable(float fromX, float fromZ, float toX, float toZ, bool detour)
    {
        var car = new System.Numerics.Vector3(0f, 0f, 16f);
        var from = new System.Numerics.Vector3(fromX, 0f, fromZ);
        var to = new System.Numerics.Vector3(toX, 0f, toZ);
        var next = AutoplayWalk.AroundCar(from, to, car);
        Assert.Equal(detour, next != to);
        if (detour)
        {
            Assert.True(My.DistanceXZ(next, car) > AutoplayWalk.CarClearance);
            Assert.True(next.Z < car.Z, "the detour should pass on the camera's side");
        }
    }
}
