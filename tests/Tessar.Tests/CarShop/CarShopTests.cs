/*
 * Plays the car shop headless, frame by frame, and compares labels, money, the saved record and
 * the cars in the scene with worked values. A case usually builds its ShopGame through Garage,
 * which fills the record and the tuning before Start; later changes go to the live Player or
 * Config. Buying is driven by position: StepInto or StandIn puts the character in a zone, frames
 * pass until the gauge fills, and StepOut comes before the next use. Zones and cars are looked up
 * again after a switch, since both then change places. A second class checks the number and
 * spacing of the showroom spots.
 */
using System.Globalization;
using Tessar.Platform;
using Tessar.Platform.Storage;
using Tessar.Tests.Shop;

namespace Tessar.Tests.CarShop;

/// <summary>The car shop in the shipped garage: the showroom around the current car, its labels, buying and switching
/// cars, each car's own upgrades and the one-time showcase. The shipped cars are, by number: the buggy (free, always
/// owned), the pickup, the armoured truck, the coupe and the minibus, priced here at 1500, 4000, 2200 and 2800 so the
/// cases do not move with the shipped tuning.</summary>
public class CarShopTests
{
    /// <summary>
    /// Indexed by car number and compared with the names of the car objects, so the order must
    /// follow the configured car list.
    /// </summary>
    static readonly string[] CarNames = ["Buggy", "Pickup", "ArmoredTruck", "Coupe", "Minibus"];

    /// <summary>
    /// Parsed once for the class. A key that the tunable config does not accept stops the cases
    /// with the parser's own message instead of letting them run on other prices.
    /// </summary>
    static readonly Tuning Prices = Tuning.TryParse(
        """{ "cars.Pickup.cost": 1500, "cars.Truck.cost": 4000, "cars.LCoupe.cost": 2200, "cars.Minibus.cost": 2800 }""",
        GameSession.TunableConfig(), out var prices, out string error) ? prices : throw new InvalidOperationException(error);

    /// <summary>A garage whose record owns <paramref name="owned"/> (comma separated car numbers; car 0 is always
    /// owned) with <paramref name="current"/> as the current car.</summary>
    static ShopGame Garage(int current = 0, string owned = "0", float money = 1000f, int level = 1)
    {
        // The record and the tuning are set here because the game reads them in Start; the caller
        // may still edit the record before that.
        var shop = new ShopGame { Record = { Money = money, Level = level, currentCar = current }, Tuning = Prices };
        var numbers = Numbers(owned);
        // Records reach only as far as the highest car named: current 2 with "0,2" gives three,
        // and car 1 between them is present but not bought. Cars beyond that get no record here,
        // so cases that read carUpgrades[1] with only car 0 owned rely on the game's start to add
        // it.
        int records = Math.Max(current, numbers.Length == 0 ? 0 : numbers.Max()) + 1;
        // Membership is the only test, so a repeated number such as "0,0" does no harm.
        for (int i = 0; i < records; i++)
            shop.Record.carUpgrades.Add(new CarUpgrade { buyed = numbers.Contains(i), maxSpeed = 20f, maxHealth = 100f, weaponPower = 10f, weaponRate = 0.5f });
        return shop;
    }

    /// <summary>
    /// The empty list is handled apart because splitting an empty string yields one empty piece,
    /// which int.Parse rejects.
    /// </summary>
    static int[] Numbers(string list) =>
        list.Length == 0 ? [] : list.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();

    static BuyCarSystem CarShop(ShopGame shop) => shop.Root.GetSystem<BuyCarSystem>()!;

    static int[] Shown(ShopGame shop) => CarShop(shop).zones.Select(z => z.carNumber).ToArray();

    /// <summary>
    /// Single makes a missing or doubled car number fail at once. Asking for the current car throws
    /// too, as no zone shows it.
    /// </summary>
    static ZoneBuyCarComponent ZoneOf(ShopGame shop, int car) => CarShop(shop).zones.Single(z => z.carNumber == car);

    /// <summary>
    /// Joined in zone order, so one string checks both the texts and their places.
    /// </summary>
    static string Labels(ShopGame shop) => string.Join("|", CarShop(shop).zones.Select(z => z.costText!.Value));

    /// <summary>The car standing on car spot <paramref name="point"/>.</summary>
    static CarComponent CarOn(ShopGame shop, int point)
    {
        // Heights are dropped from both points, since a car's origin need not lie level with its
        // spot. Single then demands exactly one car within 0.6 of it, so two cars left on one spot
        // fail as surely as none.
        var at = shop.Base.CarPoints[point].Position;
        return shop.Engine.Scene.FindObjectsOfType<CarComponent>()
            .Single(c => System.Numerics.Vector3.Distance(c.Transform.Position with { Y = 0 }, at with { Y = 0 }) < 0.6f);
    }

    /// <summary>Stands in the zone of <paramref name="car"/> for up to <paramref name="frames"/> frames or until the
    /// current car changes; the number of frames stood.</summary>
    static int StandIn(ShopGame shop, int car, int frames = 120)
    {
        // Taken before stepping in, so a change during the very first frame also ends the wait.
        int before = shop.Player.currentCar;
        shop.StepInto(ZoneOf(shop, car).Transform);
        // Stepping in counts as the first frame. A full gauge takes about 60, so the default limit
        // of 120 leaves twice the time needed, and a refused zone returns the limit itself.
        int stood = 1;
        while (shop.Player.currentCar == before && stood < frames)
        {
            shop.Step();
            stood++;
        }
        return stood;
    }

    /// <summary>
    /// Reads the engine's store and not the live Player, so a change that was made but not saved
    /// shows up as a difference.
    /// </summary>
    static PlayerData Saved(ShopGame shop) => SaveExtension.Load(shop.Engine.Store, PlayerDataInstaller.saveKey, new PlayerData());

    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 4 })]
    [InlineData(2, new[] { 0, 1, 3, 4 })]
    [InlineData(4, new[] { 0, 1, 2, 3 })]
    public void TheShowroomShowsEveryCarButTheCurrentOne_InAscendingOrder_EachOnItsOwnSpot(int current, int[] shown)
    {
        // The current car is listed as owned as well, so that the record is consistent; for car 0
        // this gives "0,0".
        using var shop = Garage(current, owned: "0," + current.ToString(CultureInfo.InvariantCulture));
        shop.Start();

        Assert.Equal(shown, Shown(shop));
        // One spot belongs to the car being driven, which leaves one zone fewer than there are
        // cars and one fewer than there are spots.
        Assert.Equal(shop.Session.Config.cars.Count - 1, CarShop(shop).zones.Count);
        Assert.Equal(shop.Base.CarPoints.Count - 1, CarShop(shop).zones.Count);
        Assert.Equal(CarNames[current], CarOn(shop, 0).Name);
        Assert.Same(shop.Game.Car, CarOn(shop, 0));
        // Spot 0 holds the current car, so zone i goes with spot i + 1. With car 2 current, zone 2
        // shows car 3 on spot 3, while zone 1 shows car 1 on spot 2.
        for (int i = 0; i < shown.Length; i++)
        {
            Assert.Equal(CarNames[shown[i]], CarOn(shop, i + 1).Name);
            var zone = CarShop(shop).zones[i];
            Assert.True(zone.GameObject.ActiveInHierarchy);
            // Each label is pinned over its zone and on screen once the player walks over.
            Assert.NotNull(zone.costText);
        }
        // The shown cars plus the driven one, so a leftover or doubled car anywhere in the scene
        // is caught.
        Assert.Equal(shown.Length + 1, shop.Engine.Scene.FindObjectsOfType<CarComponent>().Count);
    }

    /// <summary>
    /// Labels follow the zones, not the car numbers: with car 2 current the zones hold cars 0, 1, 3
    /// and 4, so the owned buggy gives CHANGE first and the pickup's 1500 comes second.
    /// </summary>
    [Theory]
    // current car, cars owned, the labels of the zones in order
    [InlineData(0, "0", "1500|4000|2200|2800")]
    [InlineData(0, "0,2", "1500|CHANGE|2200|2800")]
    [InlineData(2, "0,2", "CHANGE|1500|2200|2800")]
    [InlineData(1, "0,1,4", "CHANGE|4000|2200|CHANGE")]
    [InlineData(3, "0,1,2,3,4", "CHANGE|CHANGE|CHANGE|CHANGE")]
    public void ABoughtCarReadsChange_AnotherItsPrice_InTheirOwnSizes(int current, string owned, string labels)
    {
        using var shop = Garage(current, owned);
        shop.Start();

        Assert.Equal(labels, Labels(shop));
        foreach (var zone in CarShop(shop).zones)
        {
            // The word is set smaller than a price, and the money icon goes with a price only.
            bool change = zone.costText!.Value == BuyCarSystem.Change;
            Assert.Equal(change ? 18f : 22f, zone.costText.FontSize);
            Assert.Equal(!change, zone.costIcon!.ActiveSelf);
        }
    }

    [Fact]
    public void BuyingTakesThePriceOnceWhenTheGaugeFills_AndTheCarMovesToThePlayersSpot()
    {
        using var shop = Garage(money: 1600f);
        shop.Start();
        var zone = ZoneOf(shop, 1);
        shop.StepInto(zone.Transform);
        int frames = 1;
        // Money is checked on each frame before the switch, which rules out a price drained bit by
        // bit as the gauge fills. The limit of 200 turns a gauge that never fills into a failed
        // range check instead of an endless loop.
        while (shop.Player.currentCar == 0 && frames < 200)
        {
            Assert.Equal(1600f, shop.Player.Money);
            shop.Step();
            frames++;
        }
        // One second of standing at 60 frames a second.
        Assert.InRange(frames, 59, 61);
        // 1600 less 1500. The event counts cars from one, so car 1 is reported as buy_car2.
        Assert.Equal(100f, shop.Player.Money);
        Assert.Equal(1, shop.Player.currentCar);
        Assert.True(shop.Player.carUpgrades[1].buyed);
        Assert.Equal(1, shop.Engine.Analytics.Count("buy_car2"));
        Assert.Equal(1, shop.Engine.Audio.Mixer.CountPlayed(Tessar.Platform.Audio.SoundBank.Purchase));
        Assert.Equal(0f, zone.fillZone!.value);

        // Read before any further frame is stepped, so the save must belong to the purchase
        // itself.
        var saved = Saved(shop);
        Assert.Equal(1, saved.currentCar);
        Assert.True(saved.carUpgrades[1].buyed);
        Assert.Equal(100f, saved.Money);

        // The cars and labels are given two frames to settle in their new places.
        shop.Step(2);
        Assert.Equal("Pickup", CarOn(shop, 0).Name);
        Assert.Same(shop.Game.Car, CarOn(shop, 0));
        Assert.Equal(new[] { 0, 2, 3, 4 }, Shown(shop));
        Assert.Equal("CHANGE|4000|2200|2800", Labels(shop));
        // The upgrade shop prices the new car: 150 plus a fifth of 1500.
        Assert.Equal("450", shop.Sale(upgradeType.weapon).cost!.Value);

        // The character now stands in the zone that shows the buggy: staying does not switch back.
        shop.Step(180);
        Assert.Equal(1, shop.Player.currentCar);
        Assert.Equal(100f, shop.Player.Money);
        Assert.Equal(1, shop.Engine.Analytics.Count("buy_car2"));
    }

    [Fact]
    public void WithTooLittleMoneyTheZoneIsRefused_AndMoneyEarnedWhileStandingDoesNotUnlockIt()
    {
        // One short of the price of 1500, the closest whole amount that must be refused.
        using var shop = Garage(money: 1499f);
        shop.Start();
        var zone = ZoneOf(shop, 1);
        shop.StepInto(zone.Transform);
        shop.Step(120);
        Assert.Equal(0, shop.Player.currentCar);
        Assert.Equal(1499f, shop.Player.Money);
        Assert.Equal(0f, zone.fillZone!.value);

        // The refusal is settled on entering: 5000 would pay for the car, yet two more seconds in
        // the zone change nothing. Only leaving and entering again has the money looked at afresh,
        // and 5000 less 1500 leaves 3500.
        shop.Player.Money = 5000f;
        shop.Step(120);
        Assert.Equal(0, shop.Player.currentCar);

        shop.StepOut();
        StandIn(shop, 1);
        Assert.Equal(1, shop.Player.currentCar);
        Assert.Equal(3500f, shop.Player.Money);
    }

    [Fact]
    public void SwitchingToAnOwnedCarCostsNothing_SendsNoPurchase_AndIsSaved()
    {
        using var shop = Garage(owned: "0,2", money: 300f);
        shop.Start();
        // Switching takes the same second of standing as buying does.
        Assert.InRange(StandIn(shop, 2), 59, 61);

        Assert.Equal(2, shop.Player.currentCar);
        Assert.Equal(300f, shop.Player.Money);
        Assert.Equal(0, shop.Engine.Analytics.Count("buy_car3"));
        Assert.Equal(0, shop.Engine.Audio.Mixer.CountPlayed(Tessar.Platform.Audio.SoundBank.Purchase));
        Assert.Equal(2, Saved(shop).currentCar);
        shop.Step(2);
        Assert.Equal("ArmoredTruck", CarOn(shop, 0).Name);
        Assert.Equal(new[] { 0, 1, 3, 4 }, Shown(shop));
        Assert.Equal("CHANGE|1500|2200|2800", Labels(shop));

        // Out and back into the buggy's zone switches back.
        shop.StepOut();
        StandIn(shop, 0);
        Assert.Equal(0, shop.Player.currentCar);
        Assert.Equal(300f, shop.Player.Money);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Shown(shop));
    }

    [Fact]
    public void EveryCarKeepsItsOwnUpgradeLevels()
    {
        // No money at all, so the moves between cars below can succeed only as free switches.
        using var shop = Garage(owned: "0,1", money: 0f);
        shop.Record.carUpgrades[0].weaponLevel = 2;
        shop.Record.carUpgrades[0].armorLevel = 3;
        shop.Record.carUpgrades[1].WheelsLevel = 1;
        shop.Start();
        // Buggy: weapon 150 × (2.5 × 2 + 1) = 900; the pickup waits in the showroom with its own plates.
        Assert.Equal("900", shop.Sale(upgradeType.weapon).cost!.Value);
        // Each armour level shows one plate, so level 3 shows three. The count is taken from the
        // car objects, which proves that a car in the showroom wears its own record's plates as
        // well.
        Assert.Equal(3, CarOn(shop, 0).Armors.Count(a => a.ActiveSelf));
        Assert.Equal(0, CarOn(shop, 1).Armors.Count(a => a.ActiveSelf));

        StandIn(shop, 1);
        shop.Step(2);
        // Pickup: weapon at level 0 plus a fifth of 1500; wheels 170 × 3.5 + 300.
        Assert.Equal("450", shop.Sale(upgradeType.weapon).cost!.Value);
        Assert.Equal("895", shop.Sale(upgradeType.wheels).cost!.Value);
        Assert.Equal(0, CarOn(shop, 0).Armors.Count(a => a.ActiveSelf));
        var buggy = CarOn(shop, 1);
        Assert.Equal("Buggy", buggy.Name);
        Assert.Equal(3, buggy.Armors.Count(a => a.ActiveSelf));
        // The switch must leave both records as they were; sharing or copying one between cars
        // would show here.
        Assert.Equal(2, shop.Player.carUpgrades[0].weaponLevel);
        Assert.Equal(0, shop.Player.carUpgrades[1].weaponLevel);
        Assert.Equal(1, shop.Player.carUpgrades[1].WheelsLevel);

        shop.StepOut();
        StandIn(shop, 0);
        shop.Step(2);
        Assert.Equal("900", shop.Sale(upgradeType.weapon).cost!.Value);
        Assert.Equal(3, CarOn(shop, 0).Armors.Count(a => a.ActiveSelf));
    }

    [Theory]
    // level index, showcase already played, showcase expected
    [InlineData(2, false, true)]
    [InlineData(2, true, false)]
    [InlineData(1, false, false)]
    [InlineData(3, false, false)]
    public void TheShowcasePlaysOnceAtLevelIndexTwo(int level, bool played, bool expected)
    {
        using var shop = Garage(level: level);
        shop.Record.showCars = played;
        shop.Start();
        var camera = shop.Root.GetSystem<ShopCamera>()!;
        var zones = CarShop(shop).zones;
        // The flag is already set when the showcase starts, not when it ends. At the other levels
        // it stays false, so the showcase is still to come.
        Assert.Equal(expected || played, shop.Player.showCars);
        if (!expected)
        {
            Assert.Null(camera.ShowObj);
            // Six seconds, well past the moment when the confetti would have appeared.
            shop.Step(60 * 6);
            Assert.Equal(0, Confetti(shop));
            return;
        }

        // The camera visits zone 0, then 1, then 2, with confetti over every car spot after each arrival.
        Assert.Same(zones[0].Transform, camera.ShowObj);
        // The first arrival falls between the two checks: nothing after 60 frames, confetti on
        // each spot by frame 95.
        shop.Step(60);
        Assert.Equal(0, Confetti(shop));
        shop.Step(35);
        Assert.Equal(shop.Base.CarPoints.Count, Confetti(shop));
        // Seconds 2.5 and 4.5 of the showcase.
        shop.Step(60);
        Assert.Same(zones[1].Transform, camera.ShowObj);
        shop.Step(120);
        Assert.Same(zones[2].Transform, camera.ShowObj);
        shop.Step(60 * 6);
        Assert.Null(camera.ShowObj);
        // Kept with the record at its next save.
        shop.Root.SaveGame();
        Assert.True(Saved(shop).showCars);
    }

    [Fact]
    public void TheShowcaseDoesNotPlayAgainOnTheNextLoadAtTheSameLevel()
    {
        // Declared outside the block because the store must outlive the first game; it carries the
        // record to the second.
        KeyValueStore store;
        using (var first = Garage(level: 2))
        {
            first.Start();
            Assert.NotNull(first.Root.GetSystem<ShopCamera>()!.ShowObj);
            first.Step(60 * 6);
            store = first.Engine.Store;
        }
        using var again = new ShopGame().Start(store);
        // Shows that the stored record was really loaded; otherwise the missing showcase below
        // would prove nothing.
        Assert.Equal(2, again.Player.Level);
        Assert.Null(again.Root.GetSystem<ShopCamera>()!.ShowObj);
        again.Step(60 * 3);
        Assert.Equal(0, Confetti(again));
    }

    /// <summary>
    /// Counts the pieces present at this moment. They carry AutoDestroy, so the number can fall
    /// again as time passes.
    /// </summary>
    static int Confetti(ShopGame shop) =>
        shop.Engine.Scene.FindObjectsOfType<AutoDestroy>().Count(a => a.GameObject.Name.StartsWith("Confetti", StringComparison.Ordinal));

    [Fact]
    public void APriceWithDecimalsTakesItsIntegerPart_AndReportsTheCarCountedFromOne()
    {
        using var shop = Garage(money: 1500.5f);
        shop.Start();
        // Changed after the start, so Costs has to run again before the label shows it.
        shop.Session.Config.cars[3].cost = 1500.7f;
        CarShop(shop).Costs();
        Assert.Equal("1500", ZoneOf(shop, 3).costText!.Value);
        // 1500.7 is more than 1500.5: refused, as the price is compared whole.
        StandIn(shop, 3);
        Assert.Equal(0, shop.Player.currentCar);

        shop.StepOut();
        // The integer part is what is charged: 1600.75 less 1500 leaves 100.75, where the full
        // 1500.7 would leave 100.05.
        shop.Player.Money = 1600.75f;
        StandIn(shop, 3);
        Assert.Equal(3, shop.Player.currentCar);
        Assert.Equal(100.75f, shop.Player.Money, 3);
        Assert.Equal(1, shop.Engine.Analytics.Count("buy_car4"));
    }

    /// <summary>
    /// Each value would slip past a plain comparison or sum in its own way: NaN compares false with
    /// any number, -100 would add money when subtracted, and infinity can never be paid.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-100f)]
    [InlineData(float.PositiveInfinity)]
    public void APriceThatCannotBeChargedShowsADash_AndTheCarCannotBeBought(float price)
    {
        Log.Echo = false;
        using var shop = Garage(money: 10000f);
        shop.Start();
        shop.Session.Config.cars[1].cost = price;
        CarShop(shop).Costs();
        Assert.Equal(BuySystem.NoPrice, ZoneOf(shop, 1).costText!.Value);

        StandIn(shop, 1);
        Assert.Equal(0, shop.Player.currentCar);
        Assert.False(shop.Player.carUpgrades[1].buyed);
        Assert.Equal(10000f, shop.Player.Money);
    }

    [Fact]
    public void MoneyThatFallsBelowThePriceWhileTheGaugeFillsBuysNothing_AndNeverGoesNegative()
    {
        Log.Echo = false;
        using var shop = Garage(money: 1500f);
        shop.Start();
        shop.StepInto(ZoneOf(shop, 1).Transform);
        // About a third of the gauge. The money was enough on entering and drops to 200 here, and
        // the 60 frames that follow pass the moment it would fill, so the price has to be checked
        // again then; charging it anyway would leave -1300.
        shop.Step(20);
        shop.Player.Money = 200f;
        shop.Step(60);
        Assert.Equal(0, shop.Player.currentCar);
        Assert.False(shop.Player.carUpgrades[1].buyed);
        Assert.Equal(200f, shop.Player.Money);
        Assert.Equal(0, shop.Engine.Analytics.Count("buy_car2"));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void ACurrentCarOutsideTheCarListFallsBackToTheFirstCar(int current)
    {
        Log.Echo = false;
        // Built without Garage, so the record is given nothing but the bad number: one past the
        // end of the list, one below zero.
        using var shop = new ShopGame { Record = { currentCar = current } };
        shop.Start();
        Assert.Equal(0, shop.Player.currentCar);
        Assert.Equal("Buggy", CarOn(shop, 0).Name);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Shown(shop));
    }

    [Fact]
    public void AZoneThatNamesTheCurrentCarIsNeverUsed()
    {
        Log.Echo = false;
        using var shop = Garage(money: 5000f);
        shop.Start();
        // A numbering gone wrong: the first zone offers the car already driven.
        var zone = CarShop(shop).zones[0];
        // Set on the live zone after the start, since the game's own numbering leaves the current
        // car out.
        zone.carNumber = 0;
        shop.StepInto(zone.Transform);
        shop.Step(120);
        Assert.Equal(0, shop.Player.currentCar);
        Assert.Equal(5000f, shop.Player.Money);
        Assert.Equal(1, shop.Engine.Scene.FindObjectsOfType<CarComponent>().Count(c => c == shop.Game.Car));
    }
}

/// <summary>
/// Checks the layout rules that the shop relies on: the number of showroom spots is worked out from
/// a bare config, and the distances between zones are measured in the started garage.
/// </summary>
public class ShowroomLayoutTests
{
    /// <summary>
    /// The driven car needs no showroom spot, so 5 cars give 4. The result stays within 1 and 6: a
    /// single car still gets one spot and 9 cars get six. An empty list gives the full six.
    /// </summary>
    [Theory]
    // cars configured, showroom spots
    [InlineData(0, 6)]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 4)]
    [InlineData(7, 6)]
    [InlineData(9, 6)]
    public void TheHallHasOneSpotFewerThanThereAreCars_UpToSix(int cars, int spots)
    {
        var config = new GameConfig();
        for (int i = 0; i < cars; i++) config.cars.Add(new CarData());
        Assert.Equal(spots, BaseTemplate.ShowroomSpots(config));
    }

    [Fact]
    public void EveryCarZoneOfTheShippedGarageStandsClearOfTheOtherZones()
    {
        using var shop = new ShopGame();
        shop.Start();
        var b = shop.Base;
        // The car zones are added to the list as well, so they are measured against each other and
        // against the upgrade zones. Two circles touch at twice the radius, and 0.3 more is
        // demanded so that the character cannot easily stand in both.
        var others = new List<Transform> { b.GoZone!, b.WeaponZone!, b.WheelsZone!, b.ArmorZone!, b.BumperZone!, b.DeviceSetZone! };
        others.AddRange(b.CarZones);
        foreach (var zone in b.CarZones)
            foreach (var other in others)
                if (other != zone)
                    Assert.True(System.Numerics.Vector3.Distance(zone.Position, other.Position) > 2f * BaseTemplate.ZoneRadius + 0.3f,
                        $"{zone.Name} touches {other.Name}");
    }
}
