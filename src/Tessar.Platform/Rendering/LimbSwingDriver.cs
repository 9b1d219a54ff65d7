using System.Numerics;

namespace Tessar.Platform.Rendering;

/// <summary>Swings limbs back and forth while an animator bool is true (a walker's legs and arms while "Run"), and
/// eases them back to rest when it turns false. Put it next to the <see cref="Animator"/>.</summary>
public sealed class LimbSwingDriver : Component, IAnimatorDriver
{
    readonly List<Limb> limbs = new();
    float phase;
    float weight;

    sealed class Limb(Transform transform, float phaseOffset, Vector3 axis, float amplitudeScale)
    {
        public readonly Transform Transform = transform;
        public readonly float PhaseOffset = phaseOffset;
        public readonly Vector3 Axis = axis;
        public readonly float AmplitudeScale = amplitudeScale;
        public Quaternion Rest = transform.LocalRotation;
        public bool RestTaken;
    }

    /// <summary>The bool parameter that switches the motion on.</summary>
    public string Parameter { get; set; } = "Run";
    /// <summary>Swings per second at animator speed 1.</summary>
    public float Frequency { get; set; } = 2f;
    /// <summary>Swing half-angle in degrees.</summary>
    public float Amplitude { get; set; } = 35f;
    /// <summary>How fast the motion fades in and out (per second).</summary>
    public float BlendSpeed { get; set; } = 8f;
    /// <summary>Optional body that bobs up and down twice per swing.</summary>
    public Transform? Body { get; set; }
    public float BobHeight { get; set; } = 0.06f;
    Vector3 bodyRest;
    bool bodyRestTaken;

    /// <summary>Adds a limb. <paramref name="phaseOffset"/> is in swings (0.5 = opposite); the axis is local (X swings
    /// forward and back).</summary>
    public LimbSwingDriver AddLimb(Transform limb, float phaseOffset, Vector3? axis = null, float amplitudeScale = 1f)
    {
        limbs.Add(new Limb(limb, phaseOffset, axis ?? Vector3.UnitX, amplitudeScale));
        return this;
    }

    public int LimbCount => limbs.Count;
    /// <summary>0 at rest, 1 in full swing.</summary>
    public float Weight => weight;

    public void Animate(Animator animator, float deltaTime)
    {
        float target = animator.GetBool(Parameter) ? 1f : 0f;
        float step = BlendSpeed * deltaTime;
        weight = weight < target ? MathF.Min(target, weight + step) : MathF.Max(target, weight - step);
        if (weight > 0f) phase = (phase + Frequency * deltaTime) % 1f;
        else phase = 0f;

        for (int i = 0; i < limbs.Count; i++)
        {
            var limb = limbs[i];
            if (limb.Transform.GameObject.IsDestroyed) continue;
            if (!limb.RestTaken) { limb.Rest = limb.Transform.LocalRotation; limb.RestTaken = true; }
            float angle = MathF.Sin((phase + limb.PhaseOffset) * MathF.Tau) * Amplitude * limb.AmplitudeScale * weight;
            limb.Transform.LocalRotation = limb.Rest * Quaternion.CreateFromAxisAngle(limb.Axis, angle * Quat.Deg2Rad);
        }

        if (Body is { } body && !body.GameObject.IsDestroyed)
        {
            if (!bodyRestTaken) { bodyRest = body.LocalPosition; bodyRestTaken = true; }
            float bob = MathF.Abs(MathF.Sin(phase * MathF.Tau)) * BobHeight * weight;
            body.LocalPosition = bodyRest + new Vector3(0, bob, 0);
        }
    }
}
