using System.Globalization;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The road's content in one place: registers the chunk, enemy, boss, prop and effect templates and fills the configuration's tables with their templates.</summary>
public static class RoadContent
{
    /// <summary>The level spawner's <c>totalLevelsCount</c>: chunks are drawn from 1 to 7, 4 never drawn.</summary>
    public const int TotalLevelsCount = 7;
    /// <summary>The chunk template prefix; template n lies at "Level_" + n.</summary>
    public const string ChunkPrefix = "Level_";
    public const string PlayerEffectPath = "Fx_OnPlayer";

    /// <summary>Template path of each enemy kind, in the order of the configuration's table.</summary>
    public static readonly IReadOnlyDictionary<enemyType, string> EnemyPaths = new Dictionary<enemyType, string>
    {
        [enemyType.light] = EnemyTemplates.LightPath,
        [enemyType.medium] = EnemyTemplates.MediumPath,
        [enemyType.hard] = EnemyTemplates.HardPath,
        [enemyType.barrel] = EnemyTemplates.BarrelPath,
        [enemyType.barrelInHands] = EnemyTemplates.BarrelInHandsPath,
        [enemyType.fence] = EnemyTemplates.FencePath,
        [enemyType.fenceInHands] = EnemyTemplates.FenceInHandsPath,
        [enemyType.boss] = EnemyTemplates.BossPath,
    };

    /// <summary>Template path of each row of <see cref="ShippedConfig.Destructibles"/>.</summary>
    public static readonly string[] PropPaths =
    [
        PropTemplates.LootChestPath, PropTemplates.LootStrongboxPath, PropTemplates.CratePath, PropTemplates.CratePath,
        PropTemplates.WoodBarrelPath, PropTemplates.WoodBarrelPath, PropTemplates.BarrierPath, PropTemplates.OldCarPath,
    ];

    /// <summary>Registers every template of the road in <paramref name="engine"/> and fills
    /// <paramref name="config"/>'s enemy, boss and prop tables with them (rows are added from the shipped tables
    /// where a table is empty; rows already there get the template of their kind).</summary>
    public static void Register(Engine engine, GameConfig config)
    {
        var lib = engine.Templates;
        foreach (int n in Chunks.Numbers)
        {
            var design = Chunks.Design(n)!;
            design.Prepare();
            lib.Register(ChunkPrefix + n.ToString(CultureInfo.InvariantCulture), s => ChunkKit.Build(s, design));
        }
        EnemyTemplates.Register(lib);
        PropTemplates.Register(lib);
        lib.Register(PlayerEffectPath, PlayerEffect);

        if (config.enemies.Count == 0) config.enemies.AddRange(ShippedConfig.Enemies());
        if (config.bosses.Count == 0) config.bosses.AddRange(ShippedConfig.Bosses());
        if (config.destructibles.Count == 0) config.destructibles.AddRange(ShippedConfig.Destructibles());
        foreach (var e in config.enemies) e.prefab ??= Load(lib, EnemyPaths[e.type]);
        foreach (var b in config.bosses) b.prefab ??= Load(lib, EnemyPaths[enemyType.boss]);
        for (int i = 0; i < config.destructibles.Count; i++)
        {
            var d = config.destructibles[i];
            d.prefab ??= Load(lib, i < PropPaths.Length ? PropPaths[i] : d.lootbox ? PropTemplates.LootChestPath : PropTemplates.CratePath);
        }
        config.OnPlayerEffect ??= lib.Load(PlayerEffectPath);
    }

    static Template? Load(TemplateLibrary lib, string path)
    {
        var t = lib.Load(path);
        if (t is null) Log.Error($"The road content has no template \"{path}\".");
        return t;
    }

    /// <summary>A burst of gold sparks that clears itself away (the cheat panel's effect on the car).</summary>
    static GameObject PlayerEffect(Scene scene)
    {
        var go = scene.Create(PlayerEffectPath);
        go.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Looping = false;
        fx.Duration = 0.2f;
        fx.EmissionRate = 0f;
        fx.BurstCount = 40;
        fx.StartLifetime = new FloatRange(0.6f, 1.1f);
        fx.StartSpeed = new FloatRange(4f, 9f);
        fx.StartSize = new FloatRange(0.15f, 0.3f);
        fx.StartColor = Palette.Gold;
        fx.GravityModifier = 1f;
        fx.ConeAngle = 50f;
        fx.Look = ParticleLook.Cube;
        fx.Lit = true;
        go.AddComponent<AutoDestroy>().Timer = 2f;
        return go;
    }
}
