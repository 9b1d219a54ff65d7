namespace Tessar.Tests.Base;

public class BoardingTests
{
    // weapon, armor, bumper, speed and wheels levels of the first car; whether the second car has upgrades.
    [Theory]
    [InlineData(0, 0, 0, 0, 0, false, false)]
    [InlineData(0, 0, 0, 0, 0, true, false)]   // another car's upgrades do not unlock boarding
    [InlineData(1, 0, 0, 0, 0, false, true)]
    [InlineData(0, 1, 0, 0, 0, false, true)]
    [InlineData(0, 0, 1, 0, 0, false, true)]
    [InlineData(0, 0, 0, 1, 0, false, true)]
    [InlineData(0, 0, 0, 0, 1, false, true)]   // wheels alone are enough
    [InlineData(2, 1, 0, 0, 3, false, true)]
    public void TheBoardingZoneFillsOnlyOnceTheFirstCarHasAnUpgrade(int weapon, int armor, int bumper, int speed,
        int wheels, bool secondCarUpgraded, bool boards)
    {
        var record = new PlayerData
        {
            FirstLaunched = true,
            carUpgrades =
            {
                new CarUpgrade { weaponLevel = weapon, armorLevel = armor, bumperLevel = bumper, SpeedLevel = speed, WheelsLevel = wheels },
                new CarUpgrade { weaponLevel = secondCarUpgraded ? 3 : 0, WheelsLevel = secondCarUpgraded ? 2 : 0 },
            },
        };
        using var s = new BaseScene { Record = record }.Start();
        s.Step(70);
        int entered = 0;
        s.Character.toucher!.TriggerEnterEvent += t => { if (t == s.Base.GoZone) entered++; };

        s.MoveCharacterTo(s.Base.GoZone!.Position);
        s.Step(130);

        Assert.Equal(1, entered);
        Assert.Equal(boards, SitToCarSystem.BoardingAllowed(s.Player));
        if (boards)
        {
            Assert.Equal(1, s.ExitSignals);
            Assert.Equal(GameStateID.Game, s.State);
            // The zone is forgotten with the signal: more boarding frames ask for nothing more.
            Assert.Null(s.Boarding.zoneTouched);
            for (int i = 0; i < 130; i++) s.Boarding.OnUpdate();
            Assert.Equal(1, s.ExitSignals);
        }
        else
        {
            // Refused silently: the gauge stays still and the player stays in the base.
            Assert.Null(s.Boarding.zoneTouched);
            Assert.Equal(0f, s.GoZone.value);
            Assert.Equal(0, s.GoGauge.LitSegments);
            Assert.Equal(0, s.ExitSignals);
            Assert.Equal(GameStateID.Shop, s.State);
            Assert.True(s.Character.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void APlayerRecordWithoutCarsCannotBoard()
    {
        Assert.False(SitToCarSystem.BoardingAllowed(new PlayerData()));
    }

    [Fact]
    public void OnlyLeavingTheBoardingZoneDrainsIt()
    {
        using var s = new BaseScene().Start();
        s.Step(70);
        s.StepIntoGoZone();
        s.Step(30);

        // Leaving some other volume changes nothing: the gauge keeps filling.
        s.Boarding.UnTouched(s.Base.WeaponZone!);
        float level = s.GoZone.value;
        s.Step();
        Assert.NotNull(s.Boarding.zoneTouched);
        Assert.Equal(level + 1f / 120f, s.GoZone.value, 4);

        // Walking over to the weapon zone leaves the boarding zone, which drains.
        s.MoveCharacterTo(s.Base.WeaponZone!.Position);
        s.Step(3);
        Assert.Null(s.Boarding.zoneTouched);
        Assert.True(s.GoZone.sequence!.Value.IsActive);
        Assert.True(s.GoZone.value < level);
        s.Step(70);
        Assert.Equal(0f, s.GoZone.value);
        Assert.Equal(0, s.ExitSignals);
    }
}
