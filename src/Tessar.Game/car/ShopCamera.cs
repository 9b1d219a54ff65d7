using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>The base camera: after the frame's updates the rig follows the walking character at a fixed yaw (and
/// tells the joystick which way the screen faces), or circles the car while a device is being installed. Asked to show
/// an object, the rig drifts over to it for a while instead.</summary>
public class ShopCamera : GameSystem
{
    /// <summary>Degrees per second the view turns around the car during an install.</summary>
    public const float OrbitRate = 90f;

    public Vector3 CamPos = new(0f, 14f, -12f);
    public Vector3 CamRot = new(45f, 0f, 0f);
    public float Smooth = 5f;
    public Transform? ShowObj;
    public float showTimer;
    public JoystickSystem? Joy;
    /// <summary>The base view's yaw in degrees, applied negated.</summary>
    public float value = 22f;
    /// <summary>Where the camera sits over the car when the scene starts on the road (no one to walk): the drive's
    /// framing, so the first frame already looks as the drive will.</summary>
    public Vector3? RoadCamPos;
    public Vector3? RoadCamRot;
    /// <summary>Where over the garage (in the base's frame) the rig stays while the character walks, give or take
    /// <see cref="OverviewReach"/> (x and z) toward the character: the place from which every pad and its price can be
    /// seen. Unset, the rig follows the character anywhere.</summary>
    public Vector3? Overview;
    public Vector2 OverviewReach;

    public override void OnInit()
    {
        Joy = Scene.FindObjectOfType<JoystickSystem>();
        game.CameraPoint = GameCamera.FindRig(Scene);
        Signals.Get<SignalShowObject>().AddListener(ShowObject);
    }

    public void ShowObject(Transform obj, float time)
    {
        ShowObj = obj;
        showTimer = time;
    }

    public void CamSet(float newvalue) => value = newvalue;

    /// <summary>The scene's first frame: straight over the walker at the base's angle, or, with no one to walk, behind
    /// the car in the drive's framing.</summary>
    void PlaceAtStart(Transform rig, PlayerComponent? walker)
    {
        if (walker is not null)
        {
            GameCamera.PlaceCamera(game, rig, Followed(walker), Quat.Euler(0f, -value, 0f), CamPos, CamRot);
            return;
        }
        if (game.Car is not { IsDestroyed: false } car) return;
        var yaw = car.Transform.EulerAngles.Y;
        GameCamera.PlaceCamera(game, rig, car.Transform.Position, Quat.Euler(0f, yaw, 0f), RoadCamPos ?? CamPos, RoadCamRot ?? CamRot);
    }

    /// <summary>Where the rig goes while <paramref name="character"/> walks the garage.</summary>
    Vector3 Followed(PlayerComponent character)
    {
        if (Overview is not { } point || game.Base is not { IsDestroyed: false } garage) return character.Transform.Position;
        var at = garage.Transform.InverseTransformPoint(character.Transform.Position);
        var held = new Vector3(Math.Clamp(at.X, point.X - OverviewReach.X, point.X + OverviewReach.X), point.Y,
            Math.Clamp(at.Z, point.Z - OverviewReach.Y, point.Z + OverviewReach.Y));
        return garage.Transform.TransformPoint(held);
    }

    public override void OnLateUpdate()
    {
        var rig = game.CameraPoint;
        if (rig is null) return;
        float dt = Time.DeltaTime;
        var walker = game.Player is { IsDestroyed: false } p && p.GameObject.ActiveInHierarchy ? p : null;
        if (!game.CameraPlaced && !game.DeviceSetup && ShowObj is null) PlaceAtStart(rig, walker);
        // Nobody to follow (the scene starts on the road): the rig stays where it was put.
        if (walker is null && !game.DeviceSetup && ShowObj is null) return;

        if (ShowObj is not null && ShowObj.GameObject.IsDestroyed) ShowObj = null;
        if (ShowObj is not null)
        {
            if (showTimer > 0f)
            {
                showTimer -= dt;
                rig.Position = Vector3.Lerp(rig.Position, ShowObj.Position, GameCamera.Clamp01(Smooth * dt / 3f));
                return;
            }
            ShowObj = null;
        }

        float follow = GameCamera.Clamp01(Smooth * dt);
        if (game.DeviceSetup)
        {
            if (game.Car is { IsDestroyed: false } car) rig.Position = Vector3.Lerp(rig.Position, car.Transform.Position, follow);
            rig.Rotation = Quat.Euler(0f, OrbitRate * dt, 0f) * rig.Rotation;
        }
        else
        {
            if (game.Player is { IsDestroyed: false } character)
                rig.Position = Vector3.Lerp(rig.Position, Followed(character), follow);
            rig.EulerAngles = new Vector3(0f, -value, 0f);
            if (Joy is not null) Joy.cameraYAngle = -value;
        }
        GameCamera.SettleCamera(game, CamPos, CamRot, follow);
    }
}
