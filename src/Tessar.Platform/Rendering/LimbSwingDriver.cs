using System.Numerics;

namespace Tessar.Platform.Rendering;

/// <summary>Swings limbs back and forth while an animator bool is true (a walker's legs and arms while "Run"), and
/// eases them back to rest when it turns false. Put it next to the <see cref="Animator"/>.</summary>
public sealed class LimbSwingDriver : Component, IAnimatorDriver, IReusable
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
        /// <summary>The pose last written while at rest, and the swing angle it was written for.</summary>
        public Quaternion Held;
        public float HeldAngle;
        public bool Holding;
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

    /// <summary>At rest, as before its first swing; the limbs' rest poses are the authored ones and stay.</summary>
    public void ResetForReuse()
    {
        phase = 0f;
        weight = 0f;
        for (int i = 0; i < limbs.Count; i++) limbs[i].Holding = false;
    }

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
            // A figure standing still would be given the very pose it holds, every frame: leaving it alone spares
            // working out every limb's place in the world again (most walkers of a fight wait still).
            if (weight == 0f && limb.Holding && SameBits(angle, limb.HeldAngle) && SameBits(limb.Transform.LocalRotation, limb.Held)) continue;
            limb.Transform.LocalRotation = limb.Rest * Quaternion.CreateFromAxisAngle(limb.Axis, angle * Quat.Deg2Rad);
            limb.Holding = weight == 0f;
            limb.Held = limb.Transform.LocalRotation;
            limb.HeldAngle = angle;
        }

        if (Body is { } body && !body.GameObject.IsDestroyed)
        {
            if (!bodyRestTaken) { bodyRest = body.LocalPosition; bodyRestTaken = true; }
            float bob = MathF.Abs(MathF.Sin(phase * MathF.Tau)) * BobHeight * weight;
            var place = bodyRest + new Vector3(0, bob, 0);
            if (!SameBits(body.LocalPosition, place)) body.LocalPosition = place;
        }
    }

    // Equal to the bit, as a write would leave it (a zero's sign included).
    static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);
    static bool SameBits(Quaternion a, Quaternion b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);
}
