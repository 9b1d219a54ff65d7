using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The root of the base (garage) chunk: its zones, car spots, stands and effects, all authored.</summary>
public class BaseComponent : Component
{
    /// <summary>Played when the player leaves the base.</summary>
    public ClipRef GatesOut = new();
    /// <summary>Played by the level spawner when it places the base.</summary>
    public ClipRef GatesIn = new();
    /// <summary>The boarding zone.</summary>
    public Transform? GoZone;
    public Transform? WeaponZone;
    public Transform? WheelsZone;
    public Transform? ArmorZone;
    public Transform? BumperZone;
    /// <summary>The install zone.</summary>
    public Transform? DeviceSetZone;
    public List<Transform> CarZones = new();
    /// <summary>Car spots: 0 holds the player's car, the others the showroom cars.</summary>
    public List<Transform> CarPoints = new();
    /// <summary>Turntable of the player's car.</summary>
    public Transform? UpgradePlacer;
    /// <summary>Spots the character jumps through while installing.</summary>
    public List<Transform> DeviceSetupPlayerPoints = new();
    public Transform? ShopWeaponPoint;
    public Transform? ShopBamperPoint;
    public Transform? ShopArmorPoint;
    public Transform? ShopWheelPoint;
    /// <summary>Shop signs that turn toward the camera.</summary>
    public List<Transform> shopWindows = new();
    /// <summary>Played when an install ends.</summary>
    public ParticleEffect? UpgradeEffect;
    public GameObject? explosionEffect;
    /// <summary>Boss position that sets off the explosion effect.</summary>
    public float explosionActivationCoordinate = 15f;
}
