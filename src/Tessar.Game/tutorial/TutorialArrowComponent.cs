using Tessar.Platform;

namespace Tessar;

/// <summary>The tutorial's world arrow: waits at an anchor and points at a target, or sits over it when near.</summary>
public class TutorialArrowComponent : Component
{
    public Transform? tutorialPoint;
    /// <summary>The target the steps set; none hides the arrow.</summary>
    public Transform? tutorailTarget;
    public float tutorialHeight = 3f;
    public float closeDistance = 6f;
    public Transform? PrimaryPoint;
    public Transform? PrimaryTarget;
    public float PrimaryHeight = 2f;
    public Transform? arrowWay;
    public Transform? arrowObj;
    /// <summary>True when the target is far.</summary>
    public bool closeDist;
    public Transform? currentTarget;
    public Transform? currentPoint;
    public Transform? cam;
}
