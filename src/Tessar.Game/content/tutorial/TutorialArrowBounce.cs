using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>Keeps a tutorial arrow's model moving so it catches the eye: it bobs along <see cref="Axis"/> (local to
/// its parent) with an eased bounce, squashing a little at the turn (shorter along the model's own Z, the arrow's
/// length, and wider across). Runs on scaled time, like the rest of the base.</summary>
public class TutorialArrowBounce : Component
{
    public Vector3 Axis = Vector3.UnitY;
    /// <summary>How far the model travels, in units.</summary>
    public float Amplitude = 0.5f;
    /// <summary>Bounces per second.</summary>
    public float Rate = 1.6f;
    /// <summary>How much the model widens at the bottom of a bounce.</summary>
    public float Squash = 0.12f;

    Vector3 restPosition;
    Vector3 restScale;
    float phase;

    protected override void Awake()
    {
        restPosition = Transform.LocalPosition;
        restScale = Transform.LocalScale;
    }

    protected override void OnEnable() => phase = 0f;

    protected override void Update()
    {
        phase += Time.DeltaTime * Rate;
        if (phase >= 1f) phase -= MathF.Floor(phase);
        // |sin| gives a ball's bounce: quick at the turn, slow at the top.
        float lift = MathF.Abs(MathF.Sin(phase * MathF.PI));
        Transform.LocalPosition = restPosition + Axis * (Amplitude * lift);
        float squash = Squash * (1f - lift) * (1f - lift);
        Transform.LocalScale = restScale * new Vector3(1f + squash, 1f, 1f - squash * 0.6f);
    }
}
