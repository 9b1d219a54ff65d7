using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;

namespace Tessar;

public static partial class CombatTemplates
{
    static readonly Lazy<Material> Fireball = new(() =>
        new Material("Fireball", new Color(1f, 0.62f, 0.2f, 0.85f))
        {
            EmissionColor = new Color(1f, 0.45f, 0.1f),
            Blend = BlendMode.Additive,
            Unlit = true,
            ReceivesFog = false,
        }.MakeReadOnly());

    /// <summary>A short cone of hot glows, kept on a muzzle and replayed on every volley: a few big soft sprites read
    /// as a flash where many small squares read as noise.</summary>
    static GameObject BuildMuzzleFlash(Scene s)
    {
        var root = s.Create("MuzzleFlash");
        var fx = root.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Looping = false;
        fx.Duration = 0.05f;
        fx.EmissionRate = 0f;
        fx.BurstCount = 6;
        fx.StartLifetime = new FloatRange(0.05f, 0.11f);
        fx.StartSpeed = new FloatRange(4f, 11f);
        fx.StartSize = new FloatRange(0.35f, 0.7f);
        fx.StartColor = new Color(1f, 0.78f, 0.3f);
        fx.EndTint = new Color(1f, 0.45f, 0.1f, 0f);
        fx.EndSizeScale = 0.3f;
        fx.ConeAngle = 18f;
        fx.Blend = BlendMode.Additive;
        // The flash goes with the barrel: the car drives on while it burns.
        fx.WorldSpace = false;
        fx.MaxParticles = 12;
        return root;
    }

    /// <summary>A burst of bright sparks where a bullet struck.</summary>
    static GameObject BuildHitSpark(Scene s)
    {
        var root = s.Create("HitSpark");
        var fx = root.AddComponent<ParticleEffect>();
        fx.Looping = false;
        fx.Duration = 0.05f;
        fx.EmissionRate = 0f;
        fx.BurstCount = 7;
        fx.StartLifetime = new FloatRange(0.15f, 0.35f);
        fx.StartSpeed = new FloatRange(3f, 9f);
        fx.StartSize = new FloatRange(0.2f, 0.42f);
        fx.StartColor = new Color(1f, 0.92f, 0.55f);
        fx.EndTint = new Color(1f, 0.35f, 0.05f, 0f);
        fx.Shape = ParticleShape.Sphere;
        fx.GravityModifier = 1.5f;
        fx.Blend = BlendMode.Additive;
        fx.MaxParticles = 7;
        root.AddComponent<PooledEffect>().lifeTime = 0.5f;
        return root;
    }

    /// <summary>A blast: a swelling fireball, flying fire, rising smoke and a few dark chunks. Big soft sprites carry
    /// it with a fifth of the particles many small squares needed.</summary>
    static GameObject BuildExplosion(Scene s)
    {
        var root = s.Create("Explosion");
        root.AddComponent<PooledEffect>().lifeTime = 1.5f;

        var ball = s.CreatePrimitive(PrimitiveType.Sphere, "Fireball", Fireball.Value, Vector3.Zero, Vector3.One, root.Transform);
        var pulse = ball.AddComponent<FlashPulse>();
        pulse.target = ball.GetComponent<MeshRenderer>();
        pulse.duration = 0.35f;
        pulse.startScale = 1.5f;
        pulse.endScale = 9f;

        var fire = s.Create("Fire", root.Transform).AddComponent<ParticleEffect>();
        Burst(fire, 10, new FloatRange(0.3f, 0.7f), new FloatRange(5f, 13f), new FloatRange(1.6f, 2.8f),
            new Color(1f, 0.78f, 0.3f), new Color(1f, 0.25f, 0.02f, 0f), BlendMode.Additive);
        fire.EndSizeScale = 2f;
        fire.Drag = 2.5f;

        var smoke = s.Create("Smoke", root.Transform).AddComponent<ParticleEffect>();
        Burst(smoke, 4, new FloatRange(0.8f, 1.3f), new FloatRange(2f, 5f), new FloatRange(2.2f, 3.2f),
            new Color(0.3f, 0.28f, 0.27f, 0.6f), new Color(1f, 1f, 1f, 0f), BlendMode.Transparent);
        smoke.EndSizeScale = 2.5f;
        smoke.GravityModifier = -0.25f;
        smoke.Drag = 1.5f;

        var debris = s.Create("Debris", root.Transform).AddComponent<ParticleEffect>();
        Burst(debris, 5, new FloatRange(0.7f, 1.2f), new FloatRange(6f, 12f), new FloatRange(0.25f, 0.5f),
            new Color(0.18f, 0.15f, 0.13f), new Color(1f, 1f, 1f, 1f), BlendMode.Opaque);
        debris.Look = ParticleLook.Cube;
        debris.GravityModifier = 2f;
        debris.Lit = true;
        return root;
    }

    /// <summary>Sets <paramref name="fx"/> up as a one-off burst of <paramref name="count"/> particles from a sphere.</summary>
    internal static void Burst(ParticleEffect fx, int count, FloatRange life, FloatRange speed, FloatRange size, Color start, Color endTint, BlendMode blend)
    {
        fx.Looping = false;
        fx.Duration = 0.05f;
        fx.EmissionRate = 0f;
        fx.BurstCount = count;
        fx.StartLifetime = life;
        fx.StartSpeed = speed;
        fx.StartSize = size;
        fx.StartColor = start;
        fx.EndTint = endTint;
        fx.Shape = ParticleShape.Sphere;
        fx.Blend = blend;
        // One burst at a time: a pooled effect is not replayed before its particles are gone.
        fx.MaxParticles = count;
    }

    /// <summary>"-12" in warm yellow with a dark outline: pops, rises and fades within its second.</summary>
    static GameObject BuildFloatingNumber(Scene s)
    {
        var root = s.Create("FloatingNumber");
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(320f, 110f);
        var text = root.AddComponent<Text>();
        text.FontSize = 64f;
        text.Color = new Color(1f, 0.9f, 0.3f);
        text.Outline = true;
        text.OutlineWidth = 4f;
        text.OutlineColor = new Color(0.35f, 0.02f, 0f, 0.9f);
        text.WordWrap = false;
        var number = root.AddComponent<DamageFloatingTextComponent>();
        number.text = text;
        number.riseSpeed = 140f;
        number.popScale = 1.5f;
        text.GrowsTo = number.popScale;
        number.popTime = 0.12f;
        number.fadeShare = 0.45f;
        return root;
    }

    /// <summary>A crosshair for <see cref="TargetingSystem.TargetImage"/>: a ring with a dot, anchored at the bottom-left
    /// corner of <paramref name="canvas"/> as the targeting system expects.</summary>
    public static RectTransform CreateCrosshair(Transform canvas, float size = 150f)
    {
        var marker = UiFactory.CreateRect(canvas, "Crosshair", Vector2.Zero, new Vector2(size, size), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var ring = UiFactory.CreateImage(marker.Transform, "Ring", new Color(1f, 1f, 1f, 0.9f), Vector2.Zero, new Vector2(size, size), Sprite.Ring(0.16f));
        ring.RaycastTarget = false;
        var dot = UiFactory.CreateImage(marker.Transform, "Dot", new Color(1f, 0.25f, 0.2f), Vector2.Zero, new Vector2(size * 0.16f, size * 0.16f), Sprite.Circle());
        dot.RaycastTarget = false;
        return marker;
    }
}
