using System.Collections;
using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>The install of a bought upgrade: the camera turns to the car, the carried model vanishes, the character
/// hops round the car with a puff at each spot, an effect plays on the car, and only then is the upgrade applied.
/// The statistics panel shows the car before, then after.</summary>
public class DeviceSetupSystem : GameSystem
{
    /// <summary>Seconds the camera is asked to show the car.</summary>
    public const float ShowCarTime = 4f;
    /// <summary>Seconds at each hop spot.</summary>
    public const float HopTime = 1f;
    public const float ResultDelay = 0.1f;
    public const float ResultTime = 2f;
    public const string SetTrigger = "Set";
    public const string StopSetTrigger = "StopSet";

    /// <summary>Effect cloned at each hop; optional.</summary>
    public Template? Puff;
    /// <summary>Effect cloned on the car at the end; optional.</summary>
    public Template? Upgrade;
    public CarUpgradeScreen? screen;
    /// <summary>The hop spot in use.</summary>
    public Transform? point;

    readonly Action setup;
    Routine? running;
    bool applied;

    public DeviceSetupSystem() { setup = Setup; }

    /// <summary>True from the start of an install until its upgrade has been applied.</summary>
    public bool Installing => running is { IsRunning: true } && !applied;

    public override void OnInit()
    {
        screen = Scene.FindObjectOfType<CarUpgradeScreen>(includeInactive: true);
        Signals.Get<SignalSetupDevice>().AddListener(setup);
    }

    public void Setup()
    {
        // One install at a time: a second request while one plays would apply the upgrade twice.
        if (Installing)
        {
            Log.Error("An install was asked for while another is playing; it is ignored.");
            return;
        }
        // A quick second install cuts the last one's panel short instead of fading the new one out.
        if (running is { IsRunning: true }) Engine.Routines.Stop(running);
        applied = false;
        running = StartRoutine(Setupping());
    }

    IEnumerator Setupping()
    {
        var b = game.Base;
        var character = game.Player;
        if (b?.UpgradePlacer is { } placer) Signals.Get<SignalShowObject>().Dispatch(placer, ShowCarTime);

        var hands = character?.ItemPoint;
        if (hands is not null && hands.ChildCount > 0)
        {
            var item = hands.GetChild(0).GameObject;
            item.Transform.SetParent(null, true);
            item.SetActive(false);
            Scene.Destroy(item);
        }

        game.DeviceSetup = true;
        var anim = character?.Anim;
        anim?.SetTrigger(SetTrigger);
        screen?.PreStart(player);

        var spots = b?.DeviceSetupPlayerPoints;
        var model = anim?.Transform;
        for (int i = 0; spots is not null && i < spots.Count; i++)
        {
            var spot = spots[i];
            if (spot is null || spot.GameObject.IsDestroyed) continue;
            point = spot;
            if (Puff is not null) Scene.Instantiate(Puff, spot.Position, spot.Rotation);
            model?.SetPositionAndRotation(spot.Position, spot.Rotation);
            yield return Wait.Seconds(HopTime);
        }

        game.DeviceSetup = false;
        if (model is not null && !model.GameObject.IsDestroyed) model.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        anim?.SetTrigger(StopSetTrigger);
        b?.UpgradeEffect?.Play();
        if (Upgrade is not null && game.Car is { IsDestroyed: false } car)
            Scene.Instantiate(Upgrade, car.Transform.Position, car.Transform.Rotation);

        applied = true;
        Signals.Get<SignalDeviceSet>().Dispatch();
        yield return Wait.Seconds(ResultDelay);
        screen?.ShowResult(player);
        yield return Wait.Seconds(ResultTime);
        screen?.Fade(true);
    }
}
