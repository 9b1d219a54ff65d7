using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>While the animator's "InHands" is set, holds a walker's arms still and a little closer together, gripping
/// what it carries, instead of the sleepwalker's sway. Runs after the limb swing on the same animator.</summary>
public sealed class CarryPoseDriver : Component, IAnimatorDriver
{
    public const string Parameter = "InHands";

    Transform? left, right;
    Quaternion leftHold, rightHold;

    public void Set(Transform leftArm, Transform rightArm, Quaternion leftPose, Quaternion rightPose)
    {
        left = leftArm;
        right = rightArm;
        leftHold = leftPose;
        rightHold = rightPose;
    }

    public void Animate(Animator animator, float deltaTime)
    {
        if (!animator.GetBool(Parameter)) return;
        if (left is not null && !left.GameObject.IsDestroyed) left.LocalRotation = leftHold;
        if (right is not null && !right.GameObject.IsDestroyed) right.LocalRotation = rightHold;
    }
}
