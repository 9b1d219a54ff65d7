using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>The tutorial's world arrow: while the target is far it hovers at its anchor (which travels with the
/// character) and turns toward the target; within <see cref="closeDistance"/> it sits over the target, facing the
/// camera. Advanced once a frame by the character's walking system.</summary>
public class TutorialArrowComponent : Component
{
    /// <summary>How fast the hovering pointer catches up with its anchor (fraction of the way per second).</summary>
    public const float FollowRate = 25f;

    public Transform? tutorialPoint;
    /// <summary>The target the steps set; none hides the arrow.</summary>
    public Transform? tutorailTarget;
    public float tutorialHeight = 3f;
    public float closeDistance = 6f;
    public Transform? PrimaryPoint;
    public Transform? PrimaryTarget;
    public float PrimaryHeight = 2f;
    /// <summary>Shown while the target is far: a pointer turning toward it.</summary>
    public Transform? arrowWay;
    /// <summary>Shown while the target is near: a marker over it.</summary>
    public Transform? arrowObj;
    /// <summary>True when the target is far.</summary>
    public bool closeDist;
    public Transform? currentTarget;
    public Transform? currentPoint;
    public Transform? cam;

    protected override void Start()
    {
        Show(false, false);
        cam = Engine.RenderSettings.MainCamera?.Transform;
    }

    public void Set(Transform Point, Transform Target, float Height)
    {
        tutorialPoint = Point;
        tutorailTarget = Target;
        tutorialHeight = Height;
    }

    public void SetPrimary(Transform Point, Transform Target, float Height)
    {
        PrimaryPoint = Point;
        PrimaryTarget = Target;
        PrimaryHeight = Height;
    }

    public void Upd()
    {
        currentTarget = PrimaryTarget is not null ? PrimaryTarget : tutorailTarget;
        currentPoint = PrimaryPoint is not null ? PrimaryPoint : tutorialPoint;
        // A target destroyed with its scene object counts as none.
        if (currentTarget is null || currentPoint is null || currentTarget.GameObject.IsDestroyed || currentPoint.GameObject.IsDestroyed)
        {
            Show(false, false);
            return;
        }

        var t = Transform;
        var target = currentTarget.Position;
        closeDist = DistanceXZ(currentPoint.Position, target) > closeDistance;
        if (closeDist)
        {
            float k = Math.Clamp(Time.DeltaTime * FollowRate, 0f, 1f);
            t.Position += (currentPoint.Position - t.Position) * k;
            t.LookAt(target);
        }
        else
        {
            t.Position = target + Vector3.UnitY * tutorialHeight;
            if (cam is null || cam.GameObject.IsDestroyed) cam = Engine.RenderSettings.MainCamera?.Transform;
            if (cam is not null) t.LookAt(cam.Position);
        }
        Show(way: closeDist, marker: !closeDist);
        t.EulerAngles = new Vector3(0f, t.EulerAngles.Y, 0f);
    }

    /// <summary>Hides both parts at once (the walking system that advances the arrow may not run again).</summary>
    public void Hide() => Show(false, false);

    public static float DistanceXZ(Vector3 pos, Vector3 point)
    {
        float dx = pos.X - point.X, dz = pos.Z - point.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    void Show(bool way, bool marker)
    {
        if (arrowWay is not null && arrowWay.GameObject.ActiveSelf != way) arrowWay.GameObject.SetActive(way);
        if (arrowObj is not null && arrowObj.GameObject.ActiveSelf != marker) arrowObj.GameObject.SetActive(marker);
    }
}
