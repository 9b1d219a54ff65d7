/*
 * Registers four loot effect templates under string keys, each paired with a builder that
 * assembles a small object tree in the scene it is given and returns its root. The builders share
 * materials that are created on first use and then kept read-only, while every object and particle
 * effect is made anew per call. The ball and the puff are purely visual; the rocket and the slug
 * also carry a bullet component and a trigger collider. Those two load their hit effects from the
 * engine's template library while being built, so the combat templates must be available there by
 * then.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Audio;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>What a loot box gives off: the glowing ball that flies to the car, the puff of a cannon swap, and the
/// super cannons' own rounds (a rocket that blasts, a rail slug that goes through everything in its way).</summary>
internal static class LootFx
{
    /// <summary>
    /// Keys into the template library: whoever asks for one of these effects must use the same
    /// string that Register files it under.
    /// </summary>
    public const string Ball = "Loot/Ball";
    public const string Puff = "Loot/Puff";
    public const string Rocket = "Loot/Rocket";
    public const string Slug = "Loot/Slug";

    /// <summary>Radius of the rocket's blast (the rocket launcher's record says the same).</summary>
    public const float RocketBlastRadius = 8f;

    static readonly Color Gold = new(1f, 0.84f, 0.3f);
    static readonly Color Violet = new(0.72f, 0.4f, 1f);

    /// <summary>
    /// Lazy runs each factory once, even when several threads ask together, so all copies of an
    /// effect share one material and nothing is made until a builder first reads Value.
    /// </summary>
    static readonly Lazy<Material> OrbCore = new(() => Glow("Orb Core", new Color(1f, 0.97f, 0.82f), new Color(1f, 0.9f, 0.5f)));
    static readonly Lazy<Material> OrbHalo = new(() => Halo("Orb Halo", new Color(1f, 0.7f, 0.15f, 0.55f)));
    static readonly Lazy<Material> OrbOuter = new(() => Halo("Orb Outer", new Color(0.7f, 0.35f, 1f, 0.28f)));
    static readonly Lazy<Material> RocketBody = new(() => new Material("Rocket Body", new Color(0.92f, 0.92f, 0.9f)).MakeReadOnly());
    static readonly Lazy<Material> RocketNose = new(() => Glow("Rocket Nose", new Color(1f, 0.3f, 0.15f), new Color(1f, 0.2f, 0.05f)));
    static readonly Lazy<Material> RocketFlame = new(() => Halo("Rocket Flame", new Color(1f, 0.6f, 0.15f, 0.9f)));
    static readonly Lazy<Material> SlugCore = new(() => Glow("Slug Core", new Color(0.9f, 1f, 1f), new Color(0.5f, 1f, 1f)));
    static readonly Lazy<Material> SlugHalo = new(() => Halo("Slug Halo", new Color(0.25f, 0.6f, 1f, 0.7f)));

    /// <summary>
    /// An opaque bright material: unlit and free of fog, so it keeps its colour at any distance or
    /// time of day. It is read-only because one instance serves every object that uses it; a change
    /// made for one would show on all.
    /// </summary>
    static Material Glow(string name, Color color, Color emission) =>
        new Material(name, color) { EmissionColor = emission, Unlit = true, ReceivesFog = false }.MakeReadOnly();

    /// <summary>
    /// Additive blending only brightens what lies behind, so shells can be nested round a core
    /// without hiding it. The colour's alpha sets how strong the shell is.
    /// </summary>
    static Material Halo(string name, Color color) =>
        new Material(name, color) { Blend = BlendMode.Additive, Unlit = true, ReceivesFog = false }.MakeReadOnly();

    /// <summary>
    /// Only stores the builders; no object or material is made here.
    /// </summary>
    public static void Register(TemplateLibrary library)
    {
        library.Register(Ball, BuildBall);
        library.Register(Puff, BuildPuff);
        library.Register(Rocket, BuildRocket);
        library.Register(Slug, BuildSlug);
    }

    /// <summary>A white-hot orb in a breathing gold halo and a violet haze, trailing gold sparks.</summary>
    static GameObject BuildBall(Scene s)
    {
        var root = s.Create("Ball");
        // Three concentric spheres, 0.55, 1.1 and 1.8 across: the solid core shows through the two
        // additive shells round it.
        s.CreatePrimitive(PrimitiveType.Sphere, "Core", OrbCore.Value, Vector3.Zero, new Vector3(0.55f), root.Transform);
        var halo = s.CreatePrimitive(PrimitiveType.Sphere, "Halo", OrbHalo.Value, Vector3.Zero, new Vector3(1.1f), root.Transform);
        s.CreatePrimitive(PrimitiveType.Sphere, "Haze", OrbOuter.Value, Vector3.Zero, new Vector3(1.8f), root.Transform);
        var glow = root.AddComponent<PickupGlow>();
        glow.halo = halo.Transform;
        // Matches the halo's own scale set above; change the two together.
        glow.haloScale = 1.1f;

        // Left behind in the world, so the arc it flew stays drawn for a moment.
        var trail = s.Create("Trail", root.Transform).AddComponent<ParticleEffect>();
        trail.EmissionRate = 140f;
        trail.StartLifetime = new FloatRange(0.3f, 0.5f);
        trail.StartSpeed = new FloatRange(0f, 0.6f);
        trail.StartSize = new FloatRange(0.35f, 0.6f);
        trail.StartColor = new Color(1f, 0.8f, 0.3f, 0.9f);
        trail.EndTint = new Color(0.8f, 0.3f, 1f, 0f);
        trail.EndSizeScale = 0.15f;
        trail.Shape = ParticleShape.Sphere;
        trail.ShapeRadius = 0.2f;
        trail.Blend = BlendMode.Additive;
        // At 140 a second and at most 0.5 seconds of life, about 70 particles are alive at once,
        // so the cap of 90 does not thin the trail. Raise it along with the rate or lifetime.
        trail.MaxParticles = 90;

        var sparks = s.Create("Sparks", root.Transform).AddComponent<ParticleEffect>();
        sparks.EmissionRate = 40f;
        sparks.StartLifetime = new FloatRange(0.2f, 0.45f);
        sparks.StartSpeed = new FloatRange(2f, 5f);
        sparks.StartSize = new FloatRange(0.08f, 0.16f);
        sparks.StartColor = new Color(1f, 0.95f, 0.6f);
        sparks.EndTint = new Color(1f, 0.6f, 0.1f, 0f);
        sparks.Shape = ParticleShape.Sphere;
        sparks.GravityModifier = 0.6f;
        sparks.Blend = BlendMode.Additive;
        // At most 40 x 0.45 = 18 sparks live at once, well under this cap.
        sparks.MaxParticles = 32;
        return root;
    }

    /// <summary>A ring of white smoke with gold and violet sparks thrown out of it: the cannon changes here.</summary>
    static GameObject BuildPuff(Scene s)
    {
        var root = s.Create("Puff");
        // The longest-lived particles, the violet ones, last 0.8 seconds, so the root goes only
        // after they have faded.
        root.AddComponent<AutoDestroy>().Timer = 1f;

        var smoke = s.Create("Smoke", root.Transform).AddComponent<ParticleEffect>();
        // Thin and quick: the new cannon must be seen through it.
        CombatTemplates.Burst(smoke, 10, new FloatRange(0.25f, 0.45f), new FloatRange(4f, 7f), new FloatRange(0.35f, 0.6f),
            new Color(0.95f, 0.95f, 1f, 0.4f), new Color(1f, 1f, 1f, 0f), BlendMode.Transparent);
        smoke.EndSizeScale = 1.8f;
        // Strong drag stops the fast smoke soon after it bursts out, leaving a ring, and the
        // slightly negative gravity lets it drift upward.
        smoke.Drag = 4f;
        smoke.GravityModifier = -0.15f;

        var gold = s.Create("Sparks", root.Transform).AddComponent<ParticleEffect>();
        CombatTemplates.Burst(gold, 30, new FloatRange(0.3f, 0.6f), new FloatRange(5f, 11f), new FloatRange(0.12f, 0.26f),
            Gold, new Color(1f, 0.5f, 0.1f, 0f), BlendMode.Additive);
        gold.GravityModifier = 1.2f;
        gold.Drag = 1f;

        var violet = s.Create("Glitter", root.Transform).AddComponent<ParticleEffect>();
        CombatTemplates.Burst(violet, 16, new FloatRange(0.4f, 0.8f), new FloatRange(1.5f, 4f), new FloatRange(0.2f, 0.4f),
            Violet, new Color(0.5f, 0.2f, 1f, 0f), BlendMode.Additive);
        violet.EndSizeScale = 0.2f;
        return root;
    }

    /// <summary>A white rocket with a glowing red nose and a flame behind, trailing smoke; it bursts on contact.</summary>
    static GameObject BuildRocket(Scene s)
    {
        var root = s.Create("Rocket");
        var bullet = root.AddComponent<BulletComponent>();
        bullet.super = true;
        bullet.explosionRadius = RocketBlastRadius;
        bullet.lifeTime = 4f;
        bullet.fireSound = SoundBank.HeavyCannon;
        bullet.hitGroundEffect = s.Engine.Templates.Load(CombatTemplates.Explosion);
        bullet.hitEnemyEffect = s.Engine.Templates.Load(CombatTemplates.Explosion);
        var sphere = root.AddComponent<SphereCollider>();
        // A trigger reports what it overlaps without pushing it, so contact is left to the bullet
        // component.
        sphere.IsTrigger = true;
        sphere.Radius = 0.6f;
        // The cylinder stands along Y; turning it 90 degrees about X lays it along Z, the axis on
        // which the nose (+Z) and flame (-Z) sit.
        s.CreatePrimitive(PrimitiveType.Cylinder, "Body", RocketBody.Value, Vector3.Zero, new Vector3(0.3f, 1f, 0.3f), root.Transform)
            .Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        s.CreatePrimitive(PrimitiveType.Sphere, "Nose", RocketNose.Value, new Vector3(0, 0, 0.5f), new Vector3(0.3f, 0.3f, 0.45f), root.Transform);
        s.CreatePrimitive(PrimitiveType.Sphere, "Flame", RocketFlame.Value, new Vector3(0, 0, -0.65f), new Vector3(0.34f, 0.34f, 0.8f), root.Transform);

        var smoke = s.Create("Trail", new Vector3(0, 0, -0.6f), root.Transform).AddComponent<ParticleEffect>();
        smoke.EmissionRate = 70f;
        smoke.StartLifetime = new FloatRange(0.35f, 0.6f);
        smoke.StartSpeed = new FloatRange(0.2f, 1f);
        smoke.StartSize = new FloatRange(0.3f, 0.5f);
        smoke.StartColor = new Color(0.9f, 0.88f, 0.85f, 0.6f);
        smoke.EndTint = new Color(0.6f, 0.6f, 0.6f, 0f);
        smoke.EndSizeScale = 2.5f;
        smoke.Shape = ParticleShape.Sphere;
        // 70 a second for up to 0.6 seconds gives about 42 puffs, just within this cap.
        smoke.MaxParticles = 48;
        return root;
    }

    /// <summary>A long blue-white streak that goes through everything it meets until it burns out.</summary>
    static GameObject BuildSlug(Scene s)
    {
        var root = s.Create("Slug");
        var bullet = root.AddComponent<BulletComponent>();
        bullet.super = true;
        // Keeps the slug going after a hit, so its lifetime of 0.9 seconds is what ends it.
        bullet.singleTimeUse = false;
        bullet.lifeTime = 0.9f;
        bullet.fireSound = SoundBank.Laser;
        bullet.hitGroundEffect = s.Engine.Templates.Load(CombatTemplates.HitSpark);
        bullet.hitEnemyEffect = s.Engine.Templates.Load(CombatTemplates.HitSpark);
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // As long as the streak but far wider than its 0.14, so near misses count as hits.
        box.Size = new Vector3(0.8f, 0.8f, 3f);
        s.CreatePrimitive(PrimitiveType.Cube, "Streak", SlugCore.Value, Vector3.Zero, new Vector3(0.14f, 0.14f, 3f), root.Transform);
        // Set back 0.6 so the fronts line up: the glow spans -2.7 to 1.5 along Z and the streak
        // -1.5 to 1.5, leaving the extra length as a tail.
        s.CreatePrimitive(PrimitiveType.Cube, "Glow", SlugHalo.Value, new Vector3(0, 0, -0.6f), new Vector3(0.45f, 0.45f, 4.2f), root.Transform);
        return root;
    }
}
