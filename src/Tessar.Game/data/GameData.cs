using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The run's blackboard: created fresh on every scene load, shared by every system, never saved.</summary>
public sealed class GameData
{
    /// <summary>Marker in front of every reported event in the log.</summary>
    public const string AnalyticsLogMarker = "[Analytics] ";

    public bool IsVictory;
    public bool GameOver;
    /// <summary>Index the next chunk will get.</summary>
    public int chunkIndex;
    /// <summary>Chunks alive, oldest first; the car works on chunks[0].</summary>
    public List<ChunkComponent> chunks = new();
    /// <summary>Index of the chunk the car works on, or -1 while none is placed (for log lines that say where).</summary>
    public int CarChunkIndex => chunks.Count > 0 ? chunks[0].index : -1;
    public List<MovePointComponent> MovePoints = new();
    public BaseComponent? Base;
    public int zombiesKilled;
    public float moneyEarned;
    public float distance;
    public int chunksCount;
    public bool bossLevel;
    public EnemyComponent? boss;
    public HealthComponent? bossHealth;
    public PlayerComponent? Player;
    public CarComponent? Car;
    public Vector3 TargetingPoint;
    public float TargetingDistance;
    public Collider? targeted;
    public HealthComponent? TargetingHealth;
    public List<BulletComponent> bullets = new();
    public List<CannonComponent> cannons = new();
    /// <summary>The car's current health.</summary>
    public float Health;
    public bool DeviceSetup;
    public DestructibleComponent? lootBox;
    public bool lootBoxInRange;
    public bool superWeaponArmed;
    public int superWeaponNumber;
    public bool deviceInHands;
    public List<EnemyComponent> enemies = new();
    public Dictionary<enemyType, Enemy> dictTypeEnemy = new();
    public Dictionary<Collider, EnemyComponent> dictColliderEnemy = new();
    public Dictionary<Collider, DestructibleComponent> dictColliderDestr = new();
    public Dictionary<Transform, EnemyComponent> dictTransformEnemy = new();

    /// <summary>Takes an enemy that has left the scene out of the lookups by collider and by transform.</summary>
    public void Forget(EnemyComponent enemy, Collider? collider)
    {
        if (collider is not null && dictColliderEnemy.TryGetValue(collider, out var e) && ReferenceEquals(e, enemy))
            dictColliderEnemy.Remove(collider);
        var t = enemy.Transform;
        if (dictTransformEnemy.TryGetValue(t, out e) && ReferenceEquals(e, enemy)) dictTransformEnemy.Remove(t);
    }

    /// <summary>Takes a prop that has left the scene out of the lookup by collider.</summary>
    public void Forget(DestructibleComponent prop, Collider collider)
    {
        if (dictColliderDestr.TryGetValue(collider, out var p) && ReferenceEquals(p, prop)) dictColliderDestr.Remove(collider);
    }
    public Vector3 Joystick;
    public bool fingerTouched;
    public bool hordeTouched;
    public bool closeTouched;
    public Transform? CameraPoint;
    public Camera? Cam;
    public Transform? CamLookPoint;
    /// <summary>A camera system has put the camera in its place since the scene loaded; until then the first one to
    /// run puts it there at once instead of gliding from where the scene left it.</summary>
    public bool CameraPlaced;
    public TutorialArrowComponent? TutorialArrow;
    public TutorialArrow2DComponent? TutorialArrow2D;
    public Dictionary<upgradeType, upgradeCost> DictUpgradeCosts = new();

    /// <summary>Where <see cref="Event"/> sends; the root object connects it to the engine's sink.</summary>
    public IAnalyticsService? Analytics;
    /// <summary>Where <see cref="Vibro"/> plays; the root object connects it to the engine's sink.</summary>
    public IHapticsService? Haptics;
    /// <summary>The root object that made this record: it saves the game and holds the player record.</summary>
    public Bootstrap? Owner;

    /// <summary>Reports a game event: one log line, one analytics event, and a save of the player record.</summary>
    public void Event(string value)
    {
        Log.Info(AnalyticsLogMarker + value);
        Analytics?.DesignEvent(value);
        Owner?.SaveGame();
    }

    /// <summary>Plays a haptic pulse if the player allows it.</summary>
    public void Vibro(HapticKind kind)
    {
        var player = Owner?.PlayerData;
        if (player is null || !player.VibroOn) return;
        Haptics?.Play(kind);
    }

    /// <summary>Disposes of a spent bullet: a single-use bullet leaves the list and goes at frame end (back to
    /// its pool, or destroyed); a reusable one stays.</summary>
    public void DestroyBullet(BulletComponent bullet)
    {
        if (!bullet.singleTimeUse) return;
        bullets.Remove(bullet);
        bullet.Despawn();
    }
}
