using Tessar.Platform;

namespace Tessar;

/// <summary>Every balance constant of the game. The values here are the construction defaults; the shipped values
/// are authored with the game's content. Systems only read it (the cheat panel flips
/// <see cref="slowMoFireRateIncrease"/>).</summary>
public sealed class GameConfig
{
    public bool Cheats;
    public float enemyHealthcoeff = 0.5f;
    /// <summary>Models per upgrade level; index = level.</summary>
    public List<UpgradeModels> upgradeModels = new();
    /// <summary>Car models; index = car number.</summary>
    public List<CarData> cars = new();
    public List<Enemy> enemies = new();
    public List<Enemy> bosses = new();
    public List<upgradeCost> upgradeCosts = new();
    public List<Destructible> destructibles = new();
    public List<SuperWeapon> superWeapons = new();
    public float superWeaponTime = 15f;
    public float maxLaserDistance = 200f;
    public int cannonsCount = 1;
    public float closeToucherRadius = 10f;
    public bool slowMoFireRateIncrease = true;
    public float moneyPerMeterDistance = 0.5f;
    public float bonusPerHealth = 1f;
    public float carUpgradesCostCoeff = 0.2f;
    public float weaponDamagePerLevel = 0.25f;
    public float weaponRatePerLevel = 0.2f;
    public float healthPerArmorLevel = 0.25f;
    public float healthPerBumperLevel = 0.2f;
    public bool twoChunks;
    public int chunksCountStart = 5;
    public float chunksCountPerLevel = 1f;
    public float enemiesHealthPerLevel = 0.1f;
    public int enemiesCountStart = 5;
    public int enemiesCountMax = 50;
    public float enemiesCountPerLevel = 2f;
    public float noEnemyChunkChance = 0.1f;
    public int enemyMediumFirstLevel = 3;
    public float enemyMediumCountPerLevel = 0.35f;
    public int enemyHardFirstLevel = 6;
    public float enemyHardCountPerLevel = 0.2f;
    public float enemyHardExplosionRadius = 25f;
    public float enemyBarrelFirstLevel = 4f;
    public float enemyBarrelChancePerChunk = 0.5f;
    public float enemyFenceFirstLevel = 25f;
    public int enemyFenceCountPerChunkMax = 3;
    public float enemyAngreeDistance = 100f;
    public float enemyMediumJumpDistance = 15f;
    public int enemyInHandBarrelFirstLevel;
    public float enemyInHandBarrelChance = 0.02f;
    public int enemyInHandFenceFirstLevel;
    public float enemyInHandFenceChance = 0.2f;
    public float BossLevelChance = 0.1f;
    public float BossHPPerLevel = 0.05f;
    public float BossTimer = 15f;
    public float BossTimerPerCarSpeed = 3f;
    public float BossStartDistance = 300f;
    public int BossFirstLevel = 2;
    public int BossEveryLevel = 5;
    public int BossDistanceBonusMulty = 5;
    public float HordeSlowMoDistance = 150f;
    public float bulletSpeed = 50f;
    public float carMaxSpeed = 20f;
    public float carMaxSpeedPlusPerLevel = 4f;
    public float lootBoxRange = 400f;
    public string? movePointTag;
    public string? enemyPointTag;
    public string? EnemyTag;
    public string? FillZoneTag;
    public string? GroundTag;
    public string? destructiblePointTag;
    public string? destructibleTag;
    public Template? OnPlayerEffect;
}

/// <summary>One car model.</summary>
public sealed class CarData
{
    public carType type = carType.Buggy;
    public Template? prefab;
    public float WeaponDamage;
    public float WeaponRate;
    public float Health;
    public float cost = 500f;
}

/// <summary>One enemy or boss kind.</summary>
public sealed class Enemy
{
    public enemyType type = enemyType.light;
    public float speed = 5f;
    public float health = 20f;
    public float cost = 20f;
    public Template? prefab;
}

/// <summary>The price curve of one upgrade kind: level L costs CostStart × (CostPerLevel × L + 1), plus a share of
/// the current car's price.</summary>
public sealed class upgradeCost
{
    public upgradeType type;
    public float CostStart = 100f;
    public float CostPerLevel = 0.25f;
}

/// <summary>One kind of destructible prop; loot boxes are props too.</summary>
public sealed class Destructible
{
    public bool lootbox;
    public float health;
    public float cost;
    public Template? prefab;
}

/// <summary>One super weapon a loot box can grant; its coefficients replace the mounted cannon's own.</summary>
public sealed class SuperWeapon
{
    public float damageCoeff = 1f;
    public float FireRateCoeff = 1f;
    public int BulletsCount = 1;
    public float ExplosionRadius;
    public float bulletSpeed = 250f;
    /// <summary>Template of the super cannon (a cannon component at its root).</summary>
    public Template? prefab;
}

/// <summary>The models of one upgrade level; the list index is the level.</summary>
public sealed class UpgradeModels
{
    public Template? Wheel_R;
    public Template? Wheel_L;
    public float wheelRadius = 0.6f;
    /// <summary>Template of this level's cannon (a cannon component at its root).</summary>
    public Template? Cannon;
    public Template? Bamper;
    public Template? ShopBamper;
    public Template? ShopWeapon;
    public Template? ShopWheel;
    public Template? ShopArmor;
}
