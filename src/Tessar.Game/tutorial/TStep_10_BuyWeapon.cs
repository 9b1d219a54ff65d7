namespace Tessar;

/// <summary>Points at the weapon zone of the garage and ends with the first purchase of any kind (an item in the hands
/// or any upgrade level on the first car).</summary>
public sealed class TStep_10_BuyWeapon : GameTutorialStep
{
    public const string AnalyticsName = "Tutorial_Step1_BuyWeapon";

    readonly List<ZoneUpgradeComponent> zones = new();

    public override void OnUpdate()
    {
        var game = this.game;
        var player = this.player;
        if (game is null || player is null) return;

        // Only while the arrow has no target, so one set elsewhere stands; the last weapon zone found wins.
        if (player.FirstLaunched && game.TutorialArrow is { tutorailTarget: null } arrow && game.Base is { IsDestroyed: false } b)
        {
            zones.Clear();
            b.GameObject.GetComponentsInChildren(zones);
            for (int i = 0; i < zones.Count; i++)
                if (zones[i].type == upgradeType.weapon) arrow.tutorailTarget = zones[i].Transform;
            zones.Clear();
        }

        if (game.deviceInHands || Upgraded(player)) Complete();
    }

    static bool Upgraded(PlayerData player)
    {
        var cars = player.carUpgrades;
        if (cars is null || cars.Count == 0 || cars[0] is not { } first) return false;
        return first.weaponLevel > 0 || first.armorLevel > 0 || first.bumperLevel > 0 || first.SpeedLevel > 0 || first.WheelsLevel > 0;
    }

    public override void OnComplete()
    {
        ClearArrows();
        game?.Event(AnalyticsName);
    }
}
