using System.Collections;
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>Sets the base up when the run begins, keeps the turntable and the shop signs moving while the player
/// walks around, and leaves the base when the player boards (or at once on the first launch, which has no base).</summary>
public class BaseInitSystem : GameSystem
{
    /// <summary>The boarding zone's gauge; set at init when a base exists.</summary>
    public FillZoneComponent? GoZone;

    readonly Action exitBase;
    readonly List<SphereCollider> spheres = new();
    readonly List<BoxCollider> boxes = new();

    readonly Action startDrive;

    public BaseInitSystem()
    {
        exitBase = ExitBase;
        startDrive = StartDrive;
    }

    public override void OnInit()
    {
        // A slow motion of the previous run must not carry over.
        Time.TimeScale = 1f;
        var b = LiveBase;
        if (player.FirstLaunched && b is null)
            Log.Error("There is no base to start in; the run starts on the road.");
        if (player.FirstLaunched && b is not null)
        {
            Signals.Get<SignalRespawnAllCars>().Dispatch();
            GoZone = b.GoZone?.GameObject.GetComponent<FillZoneComponent>();
            if (GoZone is null) Log.Error("The base's boarding zone has no fill zone; the turntable stays put.");
        }
        else
        {
            Signals.Get<SignalRespawnCar>().Dispatch();
            // Starting on the road: the drive begins later in this very frame (once the launch into the shop state
            // is over), so the first frame drawn is the drive's, with its HUD, not the garage's.
            CloseBase();
            Engine.Routines.Post(startDrive);
        }
        Signals.Get<SignalExitBase>().AddListener(exitBase);
    }

    public override void OnUpdate()
    {
        var b = LiveBase;
        if (b is null) return;

        var placer = b.UpgradePlacer;
        if (placer is not null)
        {
            // 45 degrees with an empty boarding gauge, 180 with a full one: the car turns toward the gates as it fills.
            float fill = GoZone?.value ?? 0f;
            placer.LocalRotation = Quat.Euler(0f, 180f - 135f * (1f - fill), 0f);
            var body = game.Car is { IsDestroyed: false } car ? car.Rigid : null;
            if (body is { IsDestroyed: false })
            {
                float k = Math.Clamp(Time.DeltaTime * 10f, 0f, 1f);
                body.MoveRotation(Quaternion.Lerp(body.Rotation, placer.Rotation, k));
            }
        }

        var cam = game.Cam;
        if (cam is null || cam.IsDestroyed) return;
        var eye = cam.Transform.Position;
        var windows = b.shopWindows;
        for (int i = 0; i < windows.Count; i++)
        {
            var w = windows[i];
            if (w is null || w.GameObject.IsDestroyed) continue;
            w.LookAt(eye);
            w.EulerAngles = new Vector3(0f, w.EulerAngles.Y, 0f);
        }
    }

    /// <summary>Leaves the base: opens the gates, puts the player in the car, closes the showroom and switches the
    /// base's zones off; the drive begins one frame later. Also the listener of <see cref="SignalExitBase"/>.</summary>
    public void ExitBase() => StartRoutine(Exiting());

    IEnumerator Exiting()
    {
        CloseBase();
        // Called from inside the change into the shop state, the shop state is current only from the next frame.
        yield return null;
        StartDrive();
    }

    void CloseBase()
    {
        var b = LiveBase;
        b?.GatesOut.Play();

        if (game.Player is { IsDestroyed: false } walker) walker.GameObject.SetActive(false);

        // The cars are the car spawner's; the base only says it is closing.
        Signals.Get<SignalCloseShowroom>().Dispatch();

        if (b is null) return;
        spheres.Clear();
        b.GameObject.GetComponentsInChildren(spheres);
        for (int i = 0; i < spheres.Count; i++) spheres[i].Enabled = false;
        spheres.Clear();
        boxes.Clear();
        b.GameObject.GetComponentsInChildren(boxes);
        for (int i = 0; i < boxes.Count; i++) boxes[i].Enabled = false;
        boxes.Clear();
    }

    void StartDrive()
    {
        var root = Bootstrap.In(Engine);
        if (root is not null && root.currentState?.ID == GameStateID.Shop) root.ChangeGameState(GameStateID.Game);
    }

    BaseComponent? LiveBase => game.Base is { IsDestroyed: false } b ? b : null;
}
