using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The "Base" chunk: the garage the car starts in and, at the end of a level, the one it stops in.
/// In the chunk's own frame the car's lane runs along x = 0 from the entry gates (z = 0, where the chunk attaches)
/// to the exit gates (z = <see cref="Length"/>), and the road continues from "END" along +Z. The player's car stands
/// on the turntable in the lane; the showroom lines the right-hand wall, the upgrade shop the left-hand one.
/// At the start the car drives out through the exit gates ("GatesOut" opens them). A finish base is entered from
/// the back: "GatesIn" opens the entry gates and keeps the exit gates shut, and the car stops on its third point
/// in front of them.</summary>
public static partial class BaseTemplate
{
    public const string Path = "Base";

    /// <summary>Half the inside width of the hall (x from −15 to 15).</summary>
    public const float HalfWidth = 15f;
    /// <summary>The hall runs from the entry gates at z = 0 to the exit gates here.</summary>
    public const float Length = 40f;
    /// <summary>Half the width of both gate openings, centred on the lane.</summary>
    public const float GateHalfWidth = 6f;
    /// <summary>Where the next chunk attaches: the end of the apron outside the exit gates.</summary>
    public const float EndZ = 52f;
    /// <summary>Radius of every fill zone's floor pad.</summary>
    public const float ZoneRadius = 1.4f;
    public static readonly Vector3 TurntablePosition = new(0f, 0f, 16f);

    /// <summary>Tags used when the configuration leaves its own unset.</summary>
    public const string DefaultFillZoneTag = "FillZone";
    public const string DefaultGroundTag = "Ground";
    public const string DefaultMovePointTag = "MovePoint";

    /// <summary>Names of the gate clips on the gates' clip player.</summary>
    public const string GatesOutClip = "GatesOut";
    public const string GatesInClip = "GatesIn";

    /// <summary>Registers the "Base" template. Tags are read from <paramref name="config"/> each time the base is
    /// cloned (so a configuration filled in later still applies), falling back to the defaults above.</summary>
    public static void Register(Engine engine, GameConfig? config = null) =>
        engine.Templates.Register(Path, scene => Build(scene, config));

    /// <summary>Builds one garage at the scene root, its chunk origin at the world origin.</summary>
    static GameObject Build(Scene scene, GameConfig? config = null)
    {
        var tags = new BaseTags(
            Or(config?.FillZoneTag, DefaultFillZoneTag),
            Or(config?.GroundTag, DefaultGroundTag),
            Or(config?.movePointTag, DefaultMovePointTag));
        var look = new BasePalette();

        var root = scene.Create(Path);
        var chunk = root.AddComponent<ChunkComponent>();
        var b = root.AddComponent<BaseComponent>();
        var t = root.Transform;

        var hall = new BaseDressing();
        BuildGround(scene, t, look, tags, hall);
        BuildWalls(scene, t, look, hall);
        BuildRoofLine(scene, t, look, hall);
        hall.Attach(scene, t, "Hall", "Base Hall", look);
        var gates = BuildGates(scene, t, look);
        b.GatesOut = new ClipRef { Player = gates, Clip = GatesOutClip };
        b.GatesIn = new ClipRef { Player = gates, Clip = GatesInClip };

        BuildTurntable(scene, t, look, b);
        b.GoZone = Zone(scene, t, "GoZone", new Vector3(4.6f, 0f, 15.5f), BaseZoneKind.Go, look, null);
        var install = Zone(scene, t, "DeviceSetZone", new Vector3(-4.6f, 0f, 15.5f), BaseZoneKind.DeviceSet, look, tags.FillZone);
        // Shown only while an upgrade is carried.
        install.GameObject.SetActive(false);
        b.DeviceSetZone = install;
        BuildShop(scene, t, look, tags, b);
        BuildShowroom(scene, t, look, b, config);

        BuildPath(scene, t, tags, chunk);
        BuildEffects(scene, t, b);
        scene.Create("PlayerStart", new Vector3(3f, 0f, 8f), t);
        return root;
    }

    static string Or(string? value, string fallback) => string.IsNullOrEmpty(value) ? fallback : value;

    readonly record struct BaseTags(string FillZone, string Ground, string MovePoint);

    /// <summary>Three points along the lane: just inside the entry gates, halfway to the exit gates, and out on the
    /// apron. A finish base pushes the second 8 units on and stops the car at the third, in front of the shut exit
    /// gates. They lie more than 10 units apart, the distance at which the car counts a point as reached.</summary>
    static void BuildPath(Scene scene, Transform root, BaseTags tags, ChunkComponent chunk)
    {
        var path = scene.Create("Path", root);
        Point(scene, path.Transform, "MovePoint_0", 8f, 12f, tags);
        Point(scene, path.Transform, "MovePoint_1", 28f, 12f, tags);
        Point(scene, path.Transform, "MovePoint_2", 48f, 20f, tags);
        var end = scene.Create(ChunkComponent.EndPointName, new Vector3(0f, 0f, EndZ), root);
        chunk.endPoint = end.Transform;
    }

    static void Point(Scene scene, Transform parent, string name, float z, float maxSpeed, BaseTags tags)
    {
        var go = scene.Create(name, new Vector3(0f, 0f, z), parent);
        go.Tag = tags.MovePoint;
        go.AddComponent<MovePointComponent>().maxSpeed = maxSpeed;
    }

    static void BuildEffects(Scene scene, Transform root, BaseComponent b)
    {
        var upgrade = scene.Create("Upgrade Effect", TurntablePosition + new Vector3(0f, 0.6f, 0f), root);
        var sparks = upgrade.AddComponent<ParticleEffect>();
        sparks.PlayOnAwake = false;
        sparks.Looping = false;
        sparks.Duration = 0.2f;
        sparks.EmissionRate = 0f;
        sparks.BurstCount = 60;
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 1.5f;
        sparks.StartSpeed = new FloatRange(2f, 6f);
        sparks.StartSize = new FloatRange(0.15f, 0.35f);
        sparks.StartLifetime = new FloatRange(0.6f, 1.3f);
        sparks.StartColor = new Color(0.4f, 1f, 0.95f);
        sparks.GravityModifier = -0.2f;
        sparks.Blend = BlendMode.Additive;
        b.UpgradeEffect = sparks;

        // The boss bursts in through the entry gates.
        var blast = scene.Create("Explosion", new Vector3(0f, 2f, 0.5f), root);
        var debris = blast.AddComponent<ParticleEffect>();
        debris.Looping = false;
        debris.Duration = 0.3f;
        debris.EmissionRate = 0f;
        debris.BurstCount = 70;
        debris.Shape = ParticleShape.Sphere;
        debris.ShapeRadius = 2f;
        debris.StartSpeed = new FloatRange(6f, 15f);
        debris.StartSize = new FloatRange(0.25f, 0.6f);
        debris.StartLifetime = new FloatRange(1f, 2f);
        debris.StartColor = new Color(0.9f, 0.4f, 0.18f);
        debris.EndTint = new Color(0.5f, 0.5f, 0.5f, 0f);
        debris.GravityModifier = 1.2f;
        debris.Look = ParticleLook.Cube;
        debris.Lit = true;
        var fire = scene.Create("Fire", blast.Transform).AddComponent<ParticleEffect>();
        fire.Looping = false;
        fire.Duration = 0.3f;
        fire.EmissionRate = 0f;
        fire.BurstCount = 50;
        fire.Shape = ParticleShape.Sphere;
        fire.ShapeRadius = 2.5f;
        fire.StartSpeed = new FloatRange(1f, 4f);
        fire.StartSize = new FloatRange(1.2f, 2.4f);
        fire.EndSizeScale = 2f;
        fire.StartLifetime = new FloatRange(0.6f, 1.2f);
        fire.StartColor = new Color(1f, 0.62f, 0.15f);
        fire.Blend = BlendMode.Additive;
        blast.SetActive(false);
        b.explosionEffect = blast;
    }
}
