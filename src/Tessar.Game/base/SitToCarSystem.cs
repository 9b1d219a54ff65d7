using Tessar.Platform;

namespace Tessar;

/// <summary>The boarding zone: standing two seconds in it leaves the base, once the first car has an upgrade.</summary>
public class SitToCarSystem : GameSystem
{
    /// <summary>Seconds of standing in the boarding zone that board the car.</summary>
    public const float BoardingTime = 2f;

    /// <summary>The boarding zone while the character stands in it and boarding is allowed.</summary>
    public FillZoneComponent? zoneTouched;

    readonly Action<Transform> touched, unTouched;

    public SitToCarSystem()
    {
        touched = Touched;
        unTouched = UnTouched;
    }

    public override void OnInit()
    {
        var toucher = game.Player?.toucher;
        if (toucher is null)
        {
            Log.Error("The player character has no trigger listener; the boarding zone cannot be used.");
            return;
        }
        toucher.TriggerEnterEvent += touched;
        toucher.TriggerExitEvent += unTouched;
    }

    public void Touched(Transform target)
    {
        var goZone = game.Base?.GoZone;
        if (goZone is null || target != goZone) return;
        if (!BoardingAllowed(player)) return;
        zoneTouched = goZone.GameObject.GetComponent<FillZoneComponent>();
    }

    public void UnTouched(Transform target)
    {
        var goZone = game.Base?.GoZone;
        if (goZone is null || target != goZone || zoneTouched is null) return;
        zoneTouched.Zero();
        zoneTouched = null;
    }

    public override void OnUpdate()
    {
        if (zoneTouched is null || !zoneTouched.Upd(BoardingTime)) return;
        // Forgotten at once: if the drive's start were held up, standing on must not ask to leave again.
        zoneTouched = null;
        Signals.Get<SignalExitBase>().Dispatch();
    }

    /// <summary>The first car may leave once it has any upgrade at all; other cars' upgrades do not count.</summary>
    public static bool BoardingAllowed(PlayerData player)
    {
        if (player.carUpgrades.Count == 0 || player.carUpgrades[0] is not { } first) return false;
        return first.weaponLevel > 0 || first.armorLevel > 0 || first.bumperLevel > 0 || first.SpeedLevel > 0 ||
               first.WheelsLevel > 0;
    }
}
