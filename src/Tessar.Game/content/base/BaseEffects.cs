/*
 * Builds three one-shot particle effects in code and offers them to the template library under
 * fixed paths. Register hands the library a builder method per path; a builder receives a scene
 * and returns a root object whose child objects carry the emitters. The emitters do not loop, and
 * an AutoDestroy timer on the root outlasts their longest-lived particles. The builders share no
 * mutable state, only the confetti colour table, which is read and not changed.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The install's effects as templates: a puff of dust where the character lands at each hop, and a burst
/// of sparks and rising stars on the car when the part is fitted, and a shower of confetti over a showroom spot when
/// the car shop is presented. All play once and remove themselves.</summary>
public static class BaseEffects
{
    public const string PuffPath = "Base/Puff";
    public const string UpgradePath = "Base/Upgrade";
    public const string ConfettiPath = "Base/Confetti";

    /// <summary>The confetti's colours, one emitter each.</summary>
    static readonly Color[] ConfettiColours =
    [
        new(1f, 0.3f, 0.35f), new(1f, 0.85f, 0.2f), new(0.3f, 0.85f, 1f), new(0.45f, 1f, 0.45f), new(0.95f, 0.45f, 1f),
    ];

    /// <summary>
    /// Passes the builders as method references, so no scene object is created by this method
    /// itself. The paths must be registered before anything loads them.
    /// </summary>
    public static void Register(TemplateLibrary templates)
    {
        templates.Register(PuffPath, Puff);
        templates.Register(UpgradePath, Upgrade);
        templates.Register(ConfettiPath, Confetti);
    }

    static GameObject Puff(Scene s)
    {
        var go = s.Create("Puff");
        var dust = s.Create("Dust", new Vector3(0f, 0.3f, 0f), go.Transform).AddComponent<ParticleEffect>();
        dust.Looping = false;
        dust.Duration = 0.1f;
        // With no continuous rate, the 14 burst particles are the whole puff.
        dust.EmissionRate = 0f;
        dust.BurstCount = 14;
        dust.Shape = ParticleShape.Sphere;
        dust.ShapeRadius = 0.35f;
        dust.StartSpeed = new FloatRange(1.2f, 2.6f);
        dust.StartSize = new FloatRange(0.35f, 0.6f);
        dust.EndSizeScale = 2.2f;
        dust.StartLifetime = new FloatRange(0.45f, 0.8f);
        dust.StartColor = new Color(0.92f, 0.9f, 0.86f, 0.85f);
        dust.EndTint = new Color(1f, 1f, 1f, 0f);
        dust.Drag = 3f;
        // Negative gravity makes the dust drift upward while the drag slows its outward spread.
        dust.GravityModifier = -0.1f;
        // Must outlast the emission time plus the longest lifetime, here 0.1 + 0.8 = 0.9 seconds,
        // or the dust would vanish mid-fade.
        go.AddComponent<AutoDestroy>().Timer = 1.2f;
        return go;
    }

    static GameObject Upgrade(Scene s)
    {
        var go = s.Create("Upgrade Burst");
        var ring = s.Create("Ring", new Vector3(0f, 0.4f, 0f), go.Transform).AddComponent<ParticleEffect>();
        ring.Looping = false;
        ring.Duration = 0.1f;
        ring.EmissionRate = 0f;
        ring.BurstCount = 40;
        ring.Shape = ParticleShape.Sphere;
        ring.ShapeRadius = 2f;
        ring.StartSpeed = new FloatRange(0.5f, 1.5f);
        ring.StartSize = new FloatRange(0.3f, 0.5f);
        ring.StartLifetime = new FloatRange(0.8f, 1.4f);
        ring.StartColor = new Color(1f, 0.85f, 0.3f);
        ring.GravityModifier = -0.6f;
        ring.Blend = BlendMode.Additive;
        var stars = s.Create("Stars", new Vector3(0f, 1f, 0f), go.Transform).AddComponent<ParticleEffect>();
        stars.Looping = false;
        stars.Duration = 0.6f;
        // Unlike the ring's single burst, the stars stream out: 50 a second for 0.6 seconds gives
        // about 30.
        stars.EmissionRate = 50f;
        stars.Shape = ParticleShape.Sphere;
        stars.ShapeRadius = 1.4f;
        stars.StartSpeed = new FloatRange(1f, 3f);
        stars.StartSize = new FloatRange(0.12f, 0.25f);
        stars.StartLifetime = new FloatRange(0.7f, 1.2f);
        stars.StartColor = new Color(0.5f, 1f, 0.6f);
        stars.GravityModifier = -0.8f;
        stars.Look = ParticleLook.Cube;
        stars.Blend = BlendMode.Additive;
        // The stars decide this value: the last can appear at 0.6 and live 1.2 seconds, ending at
        // 1.8. Raise it if either grows.
        go.AddComponent<AutoDestroy>().Timer = 2.5f;
        return go;
    }

    /// <summary>Bits of coloured paper shot up from the floor that tumble and drift down over the car.</summary>
    static GameObject Confetti(Scene s)
    {
        var go = s.Create("Confetti");
        // One emitter per colour, since an emitter takes a single start colour here; five colours
        // at 18 bits make 90 pieces. Adding a colour therefore adds pieces too.
        for (int i = 0; i < ConfettiColours.Length; i++)
        {
            var paper = s.Create("Paper", new Vector3(0f, 0.5f, 0f), go.Transform);
            // Straight up, in a wide cone.
            paper.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            var bits = paper.AddComponent<ParticleEffect>();
            bits.Looping = false;
            bits.Duration = 0.1f;
            bits.EmissionRate = 0f;
            bits.BurstCount = 18;
            bits.Shape = ParticleShape.Cone;
            bits.ConeAngle = 35f;
            bits.ShapeRadius = 1f;
            bits.StartSpeed = new FloatRange(7f, 12f);
            bits.StartSize = new FloatRange(0.14f, 0.26f);
            bits.StartLifetime = new FloatRange(1.8f, 2.6f);
            bits.StartColor = ConfettiColours[i];
            bits.EndTint = new Color(1f, 1f, 1f, 0.6f);
            bits.GravityModifier = 0.5f;
            bits.Drag = 1.6f;
            bits.SpinSpeed = 540f;
            bits.Look = ParticleLook.Cube;
        }
        // Covers 0.1 seconds of emission plus a lifetime of up to 2.6, so 2.7 in total.
        go.AddComponent<AutoDestroy>().Timer = 3f;
        return go;
    }
}
