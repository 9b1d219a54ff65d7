/*
 * Plays the upgrade shop through ShopGame, a harness that runs the garage frame by frame. A test
 * may fill the record first, then calls Start, moves the player with StepInto, StepOut or BuyItem,
 * and reads the money, the hands, the stands and the zones. A purchase goes through in stages: the
 * gauge fills while the player stands in the zone, then the price is taken and the stand's model
 * goes into the hands. Levels builds the car records that start a test at a given upgrade level.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Storage;

namespace Tessar.Tests.Shop;

/// <summary>The upgrade shop in the shipped garage: prices on the zones, buying, carrying, handing back, the stands.</summary>
public class ShopTests
{
    [Theory]
    [InlineData(upgradeType.weapon, 0, "150")]
    [InlineData(upgradeType.weapon, 2, "900")]
    [InlineData(upgradeType.wheels, 0, "170")]
    [InlineData(upgradeType.wheels, 3, "1445")]
    [InlineData(upgradeType.bumper, 0, "120")]
    [InlineData(upgradeType.bumper, 1, "420")]
    [InlineData(upgradeType.armor, 0, "130")]
    [InlineData(upgradeType.armor, 4, "1430")]
    public void EachZonesLabelShowsThePriceOfTheNextLevelForTheCurrentCar(upgradeType kind, int level, string label)
    {
        using var shop = new ShopGame();
        // The record has to be filled before Start, because the labels are checked straight after
        // it with no further step.
        shop.Record.carUpgrades.Add(Levels(kind, level));
        shop.Start();
        Assert.Equal(label, shop.Sale(kind).cost!.Value);
        // Precision 0 rounds both numbers to whole ones before comparing, so a fraction in the
        // computed cost does not fail the row.
        Assert.Equal(float.Parse(label), shop.Buy.costs[kind], 0);
    }

    [Fact]
    public void WithTooLittleMoneyTheZoneStaysInert_AndMoneyEarnedWhileStandingThereDoesNotUnlockIt()
    {
        // The first bumper level costs 120, so 79 is too little.
        using var shop = new ShopGame { Record = { Money = 79f } };
        shop.Start();
        var zone = shop.Zone(upgradeType.bumper);
        shop.StepInto(zone);
        // A purchase that can be paid takes 60 frames, so 120 would be ample if the gauge were
        // running.
        shop.Step(120);
        Assert.False(shop.Game.deviceInHands);
        Assert.Equal(79f, shop.Player.Money);
        Assert.Equal(0f, shop.Fill(zone).value);
        Assert.Equal(upgradeType.bumper, shop.Player.playerUpgradeType);

        // Now 500 covers the 120, but the player has not left the zone, and another 120 frames
        // still buy nothing.
        shop.Player.Money = 500f;
        shop.Step(120);
        Assert.False(shop.Game.deviceInHands);

        // Stepping out and back in is what unlocks it.
        shop.StepOut();
        shop.BuyItem(upgradeType.bumper);
        // 500 less the bumper's 120.
        Assert.Equal(380f, shop.Player.Money);
    }

    [Fact]
    public void ThePriceIsTakenInOnePieceOnTheFrameTheGaugeFills_AndTheModelMovesIntoTheHands()
    {
        using var shop = new ShopGame { Record = { Money = 120f } };
        shop.Start();
        var zone = shop.Zone(upgradeType.bumper);
        var stand = shop.Stand(upgradeType.bumper);
        // The model is remembered before the purchase, because afterwards the stand has no child
        // to find it by.
        var model = stand.GetChild(0).GameObject;
        shop.StepInto(zone);
        // The count starts at 1 for the frame of entry, so the loop adds 59 more to reach 60. The
        // limit of 200 ends the loop if the purchase never comes.
        int frames = 1;
        while (!shop.Game.deviceInHands && frames < 200)
        {
            // Checked before each step, so a price drained bit by bit while the gauge fills would
            // fail here.
            Assert.Equal(120f, shop.Player.Money);
            shop.Step();
            frames++;
        }
        Assert.Equal(60, frames);
        Assert.Equal(0f, shop.Player.Money);
        Assert.Equal(120f, shop.Player.playerUpgradeCost);
        Assert.Same(shop.Character.ItemPoint, model.Transform.Parent);
        Assert.Equal(0, stand.ChildCount);

        // Carrying: the install zone is there and the boarding zone is not; the purchase is saved at once.
        Assert.True(shop.Base.DeviceSetZone!.GameObject.ActiveSelf);
        Assert.False(shop.Base.GoZone!.GameObject.ActiveSelf);
        // Read back from the store and not from the live player, with an empty record as the
        // default, so 120 can only come from a save already made.
        var saved = SaveExtension.Load(shop.Engine.Store, PlayerDataInstaller.saveKey, new PlayerData());
        Assert.Equal(120f, saved.playerUpgradeCost);
        shop.Step(3);
        Assert.True(shop.Character.Anim!.GetBool(BuySystem.ItemParameter));
    }

    [Fact]
    public void ACarriedItemGoesBackOnlyToItsOwnZone_ForAFullRefundAfterThreeSeconds()
    {
        using var shop = new ShopGame { Record = { Money = 300f } };
        shop.Start();
        shop.BuyItem(upgradeType.weapon);
        Assert.Equal(150f, shop.Player.Money);

        // Another kind's zone ignores the carrier.
        shop.StepInto(shop.Zone(upgradeType.armor));
        // Longer than the 180 frames a refund takes, so a zone that wrongly accepted the weapon
        // would have paid out by now.
        shop.Step(240);
        Assert.Null(shop.Buy.zoneTouched);
        Assert.True(shop.Game.deviceInHands);
        shop.StepOut();

        shop.StepInto(shop.Zone(upgradeType.weapon));
        int frames = 1;
        while (shop.Game.deviceInHands && frames < 400)
        {
            shop.Step();
            frames++;
        }
        // Three seconds at 60 frames a second, against one second for buying.
        Assert.Equal(180, frames);
        Assert.Equal(300f, shop.Player.Money);
        Assert.Equal(0f, shop.Player.playerUpgradeCost);
        // The money is back on the refund frame itself, while the hands and the stand are looked
        // at one frame later.
        shop.Step();
        Assert.Equal(0, shop.Character.ItemPoint!.ChildCount);
        Assert.Equal(1, shop.Stand(upgradeType.weapon).ChildCount);
        Assert.True(shop.Base.GoZone!.GameObject.ActiveSelf);
        Assert.False(shop.Base.DeviceSetZone!.GameObject.ActiveSelf);
        // Buying alone does not raise the car's level, so handing the item back leaves nothing to
        // undo.
        Assert.Equal(0, shop.Car.weaponLevel);
    }

    [Theory]
    [InlineData(4, true, "Shop Weapon 5")]
    [InlineData(5, false, null)]
    [InlineData(7, false, null)]   // a record beyond the top level sells nothing either
    public void AtTheTopLevelTheZoneAndItsPriceTagAreGoneAndTheStandIsEmpty(int level, bool onSale, string? model)
    {
        using var shop = new ShopGame();
        shop.Record.carUpgrades.Add(Levels(upgradeType.weapon, level));
        shop.Start();
        var stand = shop.Stand(upgradeType.weapon);
        Assert.Equal(onSale, shop.Zone(upgradeType.weapon).GameObject.ActiveSelf);
        Assert.Equal(onSale ? 1 : 0, stand.ChildCount);
        // The stand shows the next level, so a car at level 4 gets model 5. Only the start of the
        // name is compared, which leaves room for a suffix.
        if (model is not null) Assert.StartsWith(model, stand.GetChild(0).Name);
        var tag = shop.Sale(upgradeType.weapon).cost!.GetComponentInParent<WorldLabel>()!;
        // Walked over to the weapon's corner, so the camera has its pad in view: the tag shows only for a sale.
        shop.MoveTo(shop.Zone(upgradeType.weapon).Position + new Vector3(3f, 0f, 0f));
        shop.Step(120);
        Assert.Equal(onSale, tag.Shown);
        // The other kinds are still on sale.
        Assert.True(shop.Zone(upgradeType.armor).GameObject.ActiveSelf);
    }

    [Fact]
    public void AnItemCarriedWhenTheGameWasClosedIsPaidBackAtTheNextStart()
    {
        // Declared outside the using block because the store has to outlive the first game and
        // carry its save into the second.
        KeyValueStore store;
        using (var first = new ShopGame { Record = { Money = 500f } })
        {
            first.Start();
            first.BuyItem(upgradeType.wheels);
            Assert.Equal(330f, first.Player.Money);
            store = first.Engine.Store;
        }
        using var again = new ShopGame().Start(store);
        // The 330 left after the purchase plus the 170 paid for the wheels.
        Assert.Equal(500f, again.Player.Money);
        Assert.Equal(0f, again.Player.playerUpgradeCost);
        Assert.False(again.Game.deviceInHands);
        Assert.Equal(0, again.Character.ItemPoint!.ChildCount);
        Assert.Equal(1, again.Stand(upgradeType.wheels).ChildCount);
    }

    [Fact]
    public void AStandWhoseModelIsMissingStillPutsTheBoughtItemInTheHands()
    {
        using var shop = new ShopGame();
        shop.Start();
        var stand = shop.Stand(upgradeType.armor);
        // With the model destroyed there is nothing on the stand to move, so the item in the hands
        // has to come from elsewhere.
        shop.Engine.Scene.DestroyImmediate(stand.GetChild(0).GameObject);
        shop.BuyItem(upgradeType.armor);
        Assert.Equal(1, shop.Character.ItemPoint!.ChildCount);
        Assert.StartsWith("Shop Armor 1", shop.Character.ItemPoint.GetChild(0).Name);
    }

    [Fact]
    public void APriceThatIsNotANumberIsNeverCharged()
    {
        using var shop = new ShopGame();
        shop.Start();
        // Echo is shared by the whole process, so the finally block turns it on again even when an
        // assertion fails.
        Log.Echo = false;
        try
        {
            // Comparisons such as less-than are false for NaN, so a plain test for too little
            // money would let this purchase through.
            shop.Game.DictUpgradeCosts[upgradeType.bumper].CostPerLevel = float.NaN;
            shop.Buy.Costs();
            Assert.Equal(BuySystem.NoPrice, shop.Sale(upgradeType.bumper).cost!.Value);
            shop.StepInto(shop.Zone(upgradeType.bumper));
            shop.Step(120);
            Assert.False(shop.Game.deviceInHands);
            Assert.Equal(1000f, shop.Player.Money);
        }
        finally { Log.Echo = true; }
    }

    /// <summary>
    /// Builds an owned car with one upgrade at the given level and the other three at 0, so a test
    /// sees the effect of that kind alone.
    /// </summary>
    internal static CarUpgrade Levels(upgradeType kind, int level) => new()
    {
        buyed = true,
        weaponPower = 10f,
        weaponRate = 0.5f,
        maxSpeed = 20f,
        maxHealth = 100f,
        weaponLevel = kind == upgradeType.weapon ? level : 0,
        WheelsLevel = kind == upgradeType.wheels ? level : 0,
        bumperLevel = kind == upgradeType.bumper ? level : 0,
        armorLevel = kind == upgradeType.armor ? level : 0,
    };
}
