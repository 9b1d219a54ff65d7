using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Audio;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The combat's authored objects: three bullets (a tracer, a heavy explosive shell, a laser beam), the
/// muzzle flash, the hit spark, the blast and the floating damage number. Everything that flies or flashes is bright,
/// unlit and short-lived so it reads against the road; all of it is taken from the combat pool.</summary>
public static partial class CombatTemplates
{
    public const string Tracer = "Combat/Tracer";
    public const string Shell = "Combat/Shell";
    public const string Laser = "Combat/Laser";
    public const string MuzzleFlash = "Combat/MuzzleFlash";
    public const string HitSpark = "Combat/HitSpark";
    public const string Explosion = "Combat/Explosion";
    public const string FloatingNumber = "Combat/FloatingNumber";

    /// <summary>Radius of the heavy shell's blast.</summary>
    public const float ShellBlastRadius = 8f;

    /// <summary>Registers every combat template under its path.</summary>
    public static void Register(TemplateLibrary library)
    {
        library.Register(Tracer, BuildTracer);
        library.Register(Shell, BuildShell);
        library.Register(Laser, BuildLaser);
        library.Register(MuzzleFlash, BuildMuzzleFlash);
        library.Register(HitSpark, BuildHitSpark);
        library.Register(Explosion, BuildExplosion);
        library.Register(FloatingNumber, BuildFloatingNumber);
    }

    // Shared looks, made once: every clone of a template draws with the same materials (and so in one batch).
    static readonly Lazy<Material> TracerCore = new(() => Glow("Tracer Core", new Color(1f, 0.86f, 0.3f), new Color(1f, 0.7f, 0.15f)));
    static readonly Lazy<Material> TracerHalo = new(() => Halo("Tracer Halo", new Color(1f, 0.45f, 0.05f, 0.75f)));
    static readonly Lazy<Material> ShellCore = new(() => Glow("Shell Core", new Color(1f, 0.6f, 0.2f), new Color(1f, 0.35f, 0.05f)));
    static readonly Lazy<Material> ShellHalo = new(() => Halo("Shell Halo", new Color(1f, 0.3f, 0.05f, 0.5f)));
    static readonly Lazy<Material> LaserCore = new(() => Glow("Laser Core", new Color(0.85f, 1f, 1f), new Color(0.4f, 1f, 1f)));
    static readonly Lazy<Material> LaserHalo = new(() => Halo("Laser Halo", new Color(0.1f, 0.85f, 1f, 0.6f)));

    static Material Glow(string name, Color color, Color emission) =>
        new Material(name, color) { EmissionColor = emission, Unlit = true, ReceivesFog = false }.MakeReadOnly();

    static Material Halo(string name, Color color) =>
        new Material(name, color) { Blend = BlendMode.Additive, Unlit = true, ReceivesFog = false }.MakeReadOnly();

    /// <summary>A fast yellow streak that dies on its first hit.</summary>
    static GameObject BuildTracer(Scene s)
    {
        var root = s.Create("Tracer");
        var bullet = root.AddComponent<BulletComponent>();
        bullet.lifeTime = 3f;
        bullet.fireSound = SoundBank.LightGun;
        bullet.hitGroundEffect = s.Engine.Templates.Load(HitSpark);
        bullet.hitEnemyEffect = s.Engine.Templates.Load(HitSpark);
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.5f, 0.5f, 1.6f);
        s.CreatePrimitive(PrimitiveType.Cube, "Streak", TracerCore.Value, Vector3.Zero, new Vector3(0.12f, 0.12f, 1.6f), root.Transform);
        s.CreatePrimitive(PrimitiveType.Cube, "Glow", TracerHalo.Value, new Vector3(0, 0, -0.2f), new Vector3(0.32f, 0.32f, 2.2f), root.Transform);
        return root;
    }

    /// <summary>A slow glowing ball that blasts every enemy near where it lands.</summary>
    static GameObject BuildShell(Scene s)
    {
        var root = s.Create("Shell");
        var bullet = root.AddComponent<BulletComponent>();
        bullet.explosionRadius = ShellBlastRadius;
        bullet.lifeTime = 4f;
        bullet.fireSound = SoundBank.HeavyCannon;
        bullet.hitGroundEffect = s.Engine.Templates.Load(HitSpark);
        bullet.hitEnemyEffect = s.Engine.Templates.Load(Explosion);
        var sphere = root.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.6f;
        s.CreatePrimitive(PrimitiveType.Sphere, "Core", ShellCore.Value, Vector3.Zero, new Vector3(0.7f), root.Transform);
        s.CreatePrimitive(PrimitiveType.Sphere, "Halo", ShellHalo.Value, Vector3.Zero, new Vector3(1.3f), root.Transform);
        var trail = s.Create("Trail", root.Transform);
        var fx = trail.AddComponent<ParticleEffect>();
        fx.EmissionRate = 30f;
        fx.StartLifetime = new FloatRange(0.15f, 0.3f);
        fx.StartSpeed = new FloatRange(0.2f, 1f);
        fx.StartSize = new FloatRange(0.45f, 0.75f);
        fx.StartColor = new Color(1f, 0.55f, 0.15f, 0.9f);
        fx.EndTint = new Color(1f, 0.2f, 0.05f, 0f);
        fx.EndSizeScale = 0.2f;
        fx.Shape = ParticleShape.Sphere;
        fx.Blend = BlendMode.Additive;
        fx.MaxParticles = 12;
        return root;
    }

    /// <summary>A beam from the muzzle to the aim point that flashes for a moment and hurts everything it crosses.
    /// Its first child is stretched along z to the beam's length; the trigger is the root's box.</summary>
    static GameObject BuildLaser(Scene s)
    {
        var root = s.Create("Laser");
        var bullet = root.AddComponent<BulletComponent>();
        bullet.parented = true;
        bullet.singleTimeUse = false;
        bullet.lifeTime = 0.12f;
        bullet.fireSound = SoundBank.Laser;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.2f, 0.2f, 1f);
        box.Center = new Vector3(0, 0, 0.5f);
        bullet.boxCollider = box;
        var beam = s.Create("Beam", root.Transform);
        s.CreatePrimitive(PrimitiveType.Cube, "Core", LaserCore.Value, new Vector3(0, 0, 0.5f), new Vector3(0.09f, 0.09f, 1f), beam.Transform);
        s.CreatePrimitive(PrimitiveType.Cube, "Glow", LaserHalo.Value, new Vector3(0, 0, 0.5f), new Vector3(0.34f, 0.34f, 1f), beam.Transform);
        return root;
    }
}
