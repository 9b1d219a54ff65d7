using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The garage character's poses on top of the walk: while the animator's "Item" is set both arms reach
/// forward holding the carried part; between the triggers "Set" and "StopSet" the character works on the car,
/// hopping once a second with its arms up, hammering. Runs after the limb swing on the same animator.</summary>
public sealed class WorkerPoseDriver : Component, IAnimatorDriver
{
    public const string ItemParameter = "Item";
    public const string SetTrigger = "Set";
    public const string StopSetTrigger = "StopSet";
    /// <summary>Height of a hop.</summary>
    public const float HopHeight = 0.45f;

    /// <summary>The node that hops (all of the figure's parts hang under it).</summary>
    public Transform? Figure;
    public Transform? LeftArm, RightArm;

    float carry;
    float workTime;
    bool working;

    /// <summary>True between "Set" and "StopSet".</summary>
    public bool Working => working;
    /// <summary>0 with the arms free, 1 holding the part.</summary>
    public float Carry => carry;

    public void Animate(Animator animator, float deltaTime)
    {
        if (animator.ConsumeTrigger(SetTrigger)) { working = true; workTime = 0f; }
        if (animator.ConsumeTrigger(StopSetTrigger)) working = false;

        float target = animator.GetBool(ItemParameter) ? 1f : 0f;
        float step = 8f * deltaTime;
        carry = carry < target ? MathF.Min(target, carry + step) : MathF.Max(target, carry - step);

        float hop = 0f;
        if (working)
        {
            workTime += deltaTime;
            float t = workTime % 1f;
            // Off the ground for the first half of each second, landing on the next spot.
            hop = t < 0.5f ? MathF.Sin(t * 2f * MathF.PI) * HopHeight : 0f;
            float swing = MathF.Sin(workTime * MathF.Tau * 3f) * 25f;
            Pose(LeftArm, Quat.Euler(-150f + swing, 0f, 10f));
            Pose(RightArm, Quat.Euler(-150f - swing, 0f, -10f));
        }
        else if (carry > 0f)
        {
            Blend(LeftArm, Quat.Euler(-80f, 0f, 8f));
            Blend(RightArm, Quat.Euler(-80f, 0f, -8f));
        }
        if (Figure is not null && !Figure.GameObject.IsDestroyed) Figure.LocalPosition = new Vector3(0f, hop, 0f);
    }

    static void Pose(Transform? arm, Quaternion pose)
    {
        if (arm is not null && !arm.GameObject.IsDestroyed) arm.LocalRotation = pose;
    }

    void Blend(Transform? arm, Quaternion pose)
    {
        if (arm is null || arm.GameObject.IsDestroyed) return;
        arm.LocalRotation = Quaternion.Slerp(arm.LocalRotation, pose, carry);
    }
}
