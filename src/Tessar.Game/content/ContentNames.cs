using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>The tag and layer names the content is authored with; the shipped configuration hands the same tags to
/// the systems. Layers are numbered from 8 up (0 to 7 are the engine's own) and used by number: layer names are
/// process-wide, so the content leaves them unset rather than claim common names for everyone.</summary>
public static class ContentNames
{
    public const string MovePointTag = "MovePoint";
    public const string EnemyPointTag = "EnemyPoint";
    public const string DestructiblePointTag = "PropPoint";
    public const string EnemyTag = "Enemy";
    public const string GroundTag = "Ground";
    public const string DestructibleTag = "Destructible";
    public const string FillZoneTag = "FillZone";

    /// <summary>Road, terrain, bridges and walls: what the aiming ray lands on and what bodies fall onto.</summary>
    public const int GroundLayer = 8;
    /// <summary>Walkers, drums and fences, alive and dead.</summary>
    public const int EnemyLayer = 9;
    /// <summary>Props and loot boxes, and their pieces.</summary>
    public const int DestructibleLayer = 10;
    /// <summary>Trigger volumes that sense walkers only (the car's anger sphere, the close-range slow motion): the
    /// game's layer table has them meet the enemy layer and nothing else, and the aiming ray passes through them.</summary>
    public const int SenseLayer = 11;

    /// <summary>The name of every chunk END marker: where the next chunk attaches.</summary>
    public const string EndPointName = "END";

    /// <summary>What the aiming ray should hit: ground, enemies and props.</summary>
    public static int AimMask => Layers.MaskOf(GroundLayer) | Layers.MaskOf(EnemyLayer) | Layers.MaskOf(DestructibleLayer);
}
