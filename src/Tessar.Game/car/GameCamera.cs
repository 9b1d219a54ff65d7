using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>The driving camera: once per physics step the rig follows the car and turns to look one move point ahead
/// (or at the boss while it lives), and the camera settles into its place under the rig. Asked to show an object, the
/// rig drifts over to it for a while instead.</summary>
public class GameCamera : GameSystem
{
    public const string RigName = "CameraPoint";
    public const string LookerName = "Camera Looker";

    /// <summary>Target local position of the camera under the rig.</summary>
    public Vector3 CamPos = new(0f, 14f, -12f);
    /// <summary>Target local Euler angles of the camera under the rig, degrees.</summary>
    public Vector3 CamRot = new(45f, 0f, 0f);
    /// <summary>Where the camera settles while it faces a boss, from how far back the boss is; unset, as on the road.
    /// The boss chases from up to a few hundred metres behind the car, where the road framing cannot show it.</summary>
    public BossFraming? BossFraming;
    /// <summary>Follow rate.</summary>
    public float Smooth = 5f;
    /// <summary>How fast the rig turns toward what it looks at (a share of the way per second): the road's next point,
    /// and, faster, a boss, which at the start of its level stands behind the car and out of view until the rig
    /// has turned.</summary>
    public float TurnRate = 0.5f;
    public float BossTurnRate = 0.5f;
    public Transform? ShowObj;
    public float showTimer;
    public Transform? looker;

    public override void OnInit()
    {
        looker = Scene.Create(LookerName).Transform;
        game.CameraPoint = FindRig(Scene);
        Signals.Get<SignalShowObject>().AddListener(ShowObject);
    }

    internal static Transform? FindRig(Scene scene)
    {
        var rig = scene.Find(RigName)?.Transform;
        if (rig is null) Platform.Log.Error($"The scene has no camera rig \"{RigName}\"; the camera stays where it is.");
        return rig;
    }

    public void ShowObject(Transform obj, float time)
    {
        ShowObj = obj;
        showTimer = time;
    }

    public override void OnFixedUpdate()
    {
        var rig = game.CameraPoint;
        var car = game.Car;
        if (rig is null || looker is null || car is null || car.IsDestroyed) return;
        float dt = Time.DeltaTime;

        looker.Position = car.Transform.Position;
        var boss = game.bossHealth;
        bool facingBoss = boss is { IsDestroyed: false };
        if (facingBoss) looker.LookAt(boss!.Transform.Position);
        else if (game.CamLookPoint is { } ahead && !ahead.GameObject.IsDestroyed) looker.LookAt(ahead.Position);

        if (Showing(rig, dt, Smooth * dt / 5f)) return;

        rig.Position = Vector3.Lerp(rig.Position, car.Transform.Position, Clamp01(Smooth * dt));
        rig.Rotation = Quaternion.Lerp(rig.Rotation, looker.Rotation, Clamp01((facingBoss ? BossTurnRate : TurnRate) * dt));
        var e = rig.EulerAngles;
        rig.EulerAngles = new Vector3(e.X, e.Y, 0f);
        var (camPos, camRot) = facingBoss ? BossPlace(rig, car.Transform.Position, boss!.Transform.Position) : (CamPos, CamRot);
        SettleCamera(game, camPos, camRot, Clamp01(Smooth * dt));
    }

    /// <summary>The camera's place under the rig for the car and the boss where they stand now.</summary>
    (Vector3 Position, Vector3 Euler) BossPlace(Transform rig, Vector3 car, Vector3 boss)
    {
        if (BossFraming is null || game.Cam is not { } cam) return (CamPos, CamRot);
        return BossFraming.Frame(rig.InverseTransformPoint(car), rig.InverseTransformPoint(boss), cam.FieldOfView);
    }

    /// <summary>While an object is being shown the rig drifts toward it and nothing else moves; true in that case.
    /// A show whose time has run out ends here.</summary>
    bool Showing(Transform rig, float dt, float rate)
    {
        if (ShowObj is null) return false;
        if (ShowObj.GameObject.IsDestroyed)
        {
            ShowObj = null;
            return false;
        }
        if (showTimer > 0f)
        {
            showTimer -= dt;
            rig.Position = Vector3.Lerp(rig.Position, ShowObj.Position, Clamp01(rate));
            return true;
        }
        ShowObj = null;
        return false;
    }

    /// <summary>The first frame of a drive that nothing has framed yet (a scene that starts on the road) shows the
    /// camera already settled behind the car, looking ahead; from then on the physics steps move it.</summary>
    public override void OnLateUpdate()
    {
        if (game.CameraPlaced) return;
        var rig = game.CameraPoint;
        var car = game.Car;
        if (rig is null || looker is null || car is null || car.IsDestroyed) return;
        looker.Position = car.Transform.Position;
        looker.Rotation = car.Transform.Rotation;
        bool facingBoss = game.bossHealth is { IsDestroyed: false };
        if (facingBoss) looker.LookAt(game.bossHealth!.Transform.Position);
        else if (game.CamLookPoint is { } ahead && !ahead.GameObject.IsDestroyed) looker.LookAt(ahead.Position);
        var e = looker.EulerAngles;
        PlaceCamera(game, rig, car.Transform.Position, Quat.Euler(e.X, e.Y, 0f), CamPos, CamRot);
        if (facingBoss)
        {
            var (camPos, camRot) = BossPlace(rig, car.Transform.Position, game.bossHealth!.Transform.Position);
            SettleCamera(game, camPos, camRot, 1f);
        }
    }

    /// <summary>Puts the rig and the camera straight where they would settle, and marks the camera placed.</summary>
    internal static void PlaceCamera(GameData game, Transform rig, Vector3 position, Quaternion rotation, Vector3 camPos, Vector3 camRot)
    {
        rig.Position = position;
        rig.Rotation = rotation;
        SettleCamera(game, camPos, camRot, 1f);
        game.CameraPlaced = true;
    }

    /// <summary>Brings the camera toward its place under the rig; the angles blend one by one as raw numbers.</summary>
    internal static void SettleCamera(GameData game, Vector3 camPos, Vector3 camRot, float t)
    {
        var cam = game.Cam?.Transform;
        if (cam is null) return;
        cam.LocalPosition = Vector3.Lerp(cam.LocalPosition, camPos, t);
        cam.LocalEulerAngles = Vector3.Lerp(cam.LocalEulerAngles, camRot, t);
    }

    internal static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
