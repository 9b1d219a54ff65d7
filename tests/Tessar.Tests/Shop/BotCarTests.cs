using Tessar.App;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Shop;

/// <summary>The bot in the shipped garage with money: it walks into the showroom for a car that is stronger than its
/// own as both stand, takes the strongest it can have, saves for one it nearly can, and otherwise keeps its car.</summary>
public class BotCarTests
{
    /// <summary>The cars' numbers pinned here, so the cases do not move with the shipped tuning. Strength (damage per
    /// second times health, times a new car's top speed of 20): buggy as given, pickup 5,289 for 1,500, truck 14,000
    /// for 4,000, coupe 5,200 for 2,200, minibus 8,905 for 2,800.</summary>
    const string Cars = """
        {
          "cars.Pickup.WeaponDamage": 14, "cars.Pickup.WeaponRate": 0.45, "cars.Pickup.Health": 170, "cars.Pickup.cost": 1500,
          "cars.Truck.WeaponDamage": 20, "cars.Truck.WeaponRate": 0.4, "cars.Truck.Health": 280, "cars.Truck.cost": 4000,
          "cars.LCoupe.WeaponDamage": 12, "cars.LCoupe.WeaponRate": 0.3, "cars.LCoupe.Health": 130, "cars.LCoupe.cost": 2200,
          "cars.Minibus.WeaponDamage": 17, "cars.Minibus.WeaponRate": 0.42, "cars.Minibus.Health": 220, "cars.Minibus.cost": 2800,
          "upgradeCosts.weapon.CostStart": 150, "upgradeCosts.wheels.CostStart": 170,
          "upgradeCosts.bumper.CostStart": 120, "upgradeCosts.armor.CostStart": 130
        }
        """;

    [Theory]
    // buggy: damage, rate, health, top speed; money; an owned truck; the car boarded; the money it boards with
    [InlineData(10f, 0.5f, 100f, 20f, 1600f, false, 1, 100f)]     // only the pickup is affordable, and it beats the buggy
    [InlineData(10f, 0.5f, 100f, 20f, 3000f, false, 4, 200f)]     // pickup, coupe and minibus affordable: the strongest
    [InlineData(40f, 0.2f, 400f, 20f, 5000f, false, 0, -1f)]      // a buggy stronger than every car keeps its place
    [InlineData(10f, 0.5f, 150f, 40f, 1600f, false, 0, -1f)]      // weaker than the pickup, but twice as fast: kept
    [InlineData(10f, 0.5f, 100f, 20f, 1000f, false, 0, 1000f)]    // two thirds of the pickup: saved, nothing spent
    [InlineData(10f, 0.5f, 100f, 20f, 0f, true, 2, 0f)]           // an owned stronger car is taken for nothing
    public void TheBotTakesTheStrongestBetterCarItCanHave_ThenBoards(float damage, float rate, float health, float speed, float money,
        bool ownsTruck, int boarded, float moneyLeft)
    {
        var record = new PlayerData { FirstLaunched = true, Level = 6, Money = money };
        record.carUpgrades.Add(new CarUpgrade { buyed = true, weaponLevel = 1, WheelsLevel = speed > 20f ? 5 : 0, weaponPower = damage, weaponRate = rate, maxHealth = health, maxSpeed = speed });
        if (ownsTruck)
        {
            record.carUpgrades.Add(new CarUpgrade { weaponPower = 14f, weaponRate = 0.45f, maxHealth = 170f, maxSpeed = 20f });
            record.carUpgrades.Add(new CarUpgrade { buyed = true, weaponPower = 20f, weaponRate = 0.4f, maxHealth = 280f, maxSpeed = 20f });
        }
        Assert.True(Tuning.TryParse(Cars, GameSession.TunableConfig(), out var tuning, out string error), error);
        using var game = new ShippedGame(seed: 5, record, autoplay: true, tuning: tuning);

        var bot = new AutoplayBot(game.Engine);
        bot.Tick();
        for (int frame = 0; frame < 60 * 90 && game.State != GameStateID.Game; frame++)
        {
            game.Step();
            bot.Tick();
        }
        Assert.True(game.State == GameStateID.Game, "the bot never boarded");

        var player = game.Player;
        Assert.Equal(boarded, player.currentCar);
        if (moneyLeft >= 0f) Assert.Equal(moneyLeft, player.Money);
        for (int c = 1; c < player.carUpgrades.Count; c++)
            Assert.Equal(c == boarded || (ownsTruck && c == 2), player.carUpgrades[c].buyed);
        Assert.Equal(player.currentCar, game.Saved.currentCar);
        Assert.Equal(boarded == 0 || ownsTruck ? 0 : 1, CarsBought(game));
    }

    /// <summary>Cars bought this session, as the analytics heard of them.</summary>
    static int CarsBought(ShippedGame game) =>
        game.Engine.Analytics.Events.Count(e => e.Id.StartsWith("buy_car", StringComparison.Ordinal));
}
