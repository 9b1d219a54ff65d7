using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Shop;

/// <summary>The install in the shipped garage: the routine's timing, the statistics panel, the rise in level and
/// statistics, and the analytics event.</summary>
public class InstallTests
{
    /// <summary>Which panel bars an install of each kind grows and flashes, and the event it reports.</summary>
    [Theory]
    [InlineData(upgradeType.weapon, "damage,rate", "upgrade_car1_weapon_lvl1")]
    [InlineData(upgradeType.wheels, "speed", "upgrade_car1_speed_lvl1")]
    [InlineData(upgradeType.bumper, "health", "upgrade_car1_bumper_lvl1")]
    [InlineData(upgradeType.armor, "health", "upgrade_car1_armor_lvl1")]
    public void AnInstallGrowsAndFlashesTheBarsOfItsKind_ThenRaisesTheLevelAndReportsIt(upgradeType kind, string lit, string analytics)
    {
        using var shop = new ShopGame();
        shop.Start();
        var panel = shop.Panel;
        var bars = new Dictionary<string, RectTransform>
        {
            ["damage"] = panel.DamageBar!, ["rate"] = panel.WeaponRateBar!, ["health"] = panel.ArmorBar!, ["speed"] = panel.SpeedBar!,
        };
        var colours = bars.ToDictionary(b => b.Key, b => b.Value.GetComponent<Image>()!.Color);
        shop.BuyItem(kind);
        shop.StepInto(shop.Base.DeviceSetZone!);
        while (shop.Game.deviceInHands) shop.Step();

        // The install has begun this frame: the part left the hands, the character works, the panel shows the car as it was.
        Assert.True(shop.Game.DeviceSetup);
        shop.Step();
        Assert.Equal(0, shop.Character.ItemPoint!.ChildCount);
        Assert.Equal(panel.Type, kind);
        foreach (var bar in bars.Values) Assert.Equal(0f, bar.SizeDelta.X);
        Assert.Equal(CarUpgradeScreen.BarHeight, panel.DamageBar!.SizeDelta.Y);
        Assert.Equal(0, shop.Car.weaponLevel + shop.Car.WheelsLevel + shop.Car.bumperLevel + shop.Car.armorLevel);

        // Four hops of a second, then the upgrade; a tenth of a second later the bars start to grow.
        int spots = shop.Base.DeviceSetupPlayerPoints.Count;
        Assert.Equal(4, spots);
        shop.Step(60 * spots - 2);
        Assert.True(shop.Game.DeviceSetup);
        Assert.Equal(0, BuySystem.LevelOf(shop.Car, kind));
        shop.Step(2);
        Assert.False(shop.Game.DeviceSetup);
        Assert.Equal(1, BuySystem.LevelOf(shop.Car, kind));
        Assert.Equal(1, shop.Engine.Analytics.Count(analytics));
        Assert.Equal(0f, shop.Player.playerUpgradeCost);

        shop.Step(7);
        var litBars = lit.Split(',');
        foreach (var (name, bar) in bars)
        {
            var image = bar.GetComponent<Image>()!;
            bool isLit = litBars.Contains(name);
            Assert.True(isLit == (image.Color.R > 0.95f && image.Color.G < 0.1f && image.Color.B < 0.1f),
                $"{name} bar is {image.Color} during a {kind} install");
        }
        shop.Step(60);
        float expected = kind switch
        {
            upgradeType.bumper or upgradeType.armor => CarUpgradeScreen.HealthLevelWidth,
            _ => CarUpgradeScreen.LevelWidth,
        };
        foreach (var (name, bar) in bars)
            Assert.Equal(litBars.Contains(name) ? expected : 0f, bar.SizeDelta.X, 2);

        // The flash ends on each bar's own colour, and the panel fades out.
        shop.Step(60 * 3);
        foreach (var (name, bar) in bars)
            Assert.Equal(colours[name].WithAlpha(0f), bar.GetComponent<Image>()!.Color);
        Assert.True(shop.Base.GoZone!.GameObject.ActiveSelf);
    }

    [Fact]
    public void InstallsCompound_AndPricesAndStandsFollowTheNewLevels()
    {
        using var shop = new ShopGame { Record = { Money = 2000f } };
        shop.Start();
        var start = shop.Car.maxHealth;
        shop.BuyItem(upgradeType.bumper);
        shop.InstallItem();
        shop.BuyItem(upgradeType.armor);
        shop.InstallItem();
        Assert.Equal(start * 1.2f * 1.25f, shop.Car.maxHealth, 3);
        Assert.Equal(1.5f * start, shop.Car.maxHealth, 3);

        shop.BuyItem(upgradeType.weapon);
        shop.InstallItem();
        shop.BuyItem(upgradeType.weapon);
        shop.InstallItem();
        Assert.Equal(2, shop.Car.weaponLevel);
        Assert.Equal(10f * 1.25f * 1.25f, shop.Car.weaponPower, 3);
        Assert.Equal(0.5f * 0.8f * 0.8f, shop.Car.weaponRate, 4);
        Assert.Equal("900", shop.Sale(upgradeType.weapon).cost!.Value);
        Assert.Equal("420", shop.Sale(upgradeType.bumper).cost!.Value);
        Assert.StartsWith("Shop Weapon 3", shop.Stand(upgradeType.weapon).GetChild(0).Name);
        Assert.Equal(2000f - 120f - 130f - 150f - 525f, shop.Player.Money);
        Assert.Equal(1, shop.Engine.Analytics.Count("upgrade_car1_weapon_lvl2"));
        // The rebuilt car carries the new health.
        Assert.Equal(shop.Car.maxHealth, shop.Game.Health, 3);
    }

    [Theory]
    [InlineData(0.64f, 12.345f, 3, 2, 155.5f, 28f, "1.6/sec", "12.3", "156", "28", 236f)]
    [InlineData(0.5f, 10f, 0, 0, 100f, 20f, "2.0/sec", "10.0", "100", "20", 0f)]
    [InlineData(0f, 10f, 5, 5, 100f, 20f, "-", "10.0", "100", "20", 472f)]      // no interval: no rate to show
    [InlineData(0.4f, 10f, 6, 6, 100f, 20f, "2.5/sec", "10.0", "100", "20", 472f)] // a damaged record stays in the frame
    public void ThePanelShowsTheCarsFigures(float rate, float power, int armor, int bumper, float health, float speed,
        string rateText, string damageText, string healthText, string speedText, float healthWidth)
    {
        using var shop = new ShopGame();
        shop.Record.carUpgrades.Add(new CarUpgrade { buyed = true });
        shop.Start();
        // Set in play: loading repairs a stored record's zero rate and levels past the top before the panel sees them.
        var u = shop.Player.carUpgrades[0];
        (u.weaponRate, u.weaponPower, u.armorLevel, u.bumperLevel, u.maxHealth, u.maxSpeed, u.weaponLevel) =
            (rate, power, armor, bumper, health, speed, 1);
        shop.Panel.Show(shop.Player, 0f);
        Assert.Equal(rateText, shop.Panel.WeaponRateText!.Value);
        Assert.Equal(damageText, shop.Panel.DamageText!.Value);
        Assert.Equal(healthText, shop.Panel.ArmorText!.Value);
        Assert.Equal(speedText, shop.Panel.SpeedText!.Value);
        Assert.Equal(healthWidth, shop.Panel.ArmorBar!.SizeDelta.X, 2);
        Assert.Equal(CarUpgradeScreen.LevelWidth, shop.Panel.DamageBar!.SizeDelta.X, 2);
    }
}

/// <summary>The bot plays the shipped game from a fresh save through the first run, the garage and the second run.</summary>
[Collection(TwoBotRuns.Name)]
public class ShopBotTests(TwoBotRuns runs)
{
    [Fact]
    public void TheBotBuysTheCheapestUpgradeInstallsItBoardsAndWinsTwoRuns()
    {
        var play = runs.Play;
        Assert.Equal(2, play.Session.RunsClaimed);
        Assert.Equal(2, play.Session.Tally.Victories);
        // The claim saved the record before asking for the next scene.
        var player = play.Saved;
        Assert.Equal(2, player.Level);
        // The bumper was the cheapest thing on sale after the first run.
        Assert.Equal(1, play.Engine.Analytics.Count("upgrade_car1_bumper_lvl1"));
        Assert.Equal(1, player.carUpgrades[0].bumperLevel);
        Assert.Equal(0, play.Errors);
    }
}
