using Tessar.Platform;

namespace Tessar;

/// <summary>One cannon on the car: its coefficients, reload timer, muzzles and barrels.</summary>
public class CannonComponent : Component
{
    public float damageCoeff = 1f;
    public float fireRateCoeff = 1f;
    public int bulletsCount = 1;
    public float bulletSpeed = 250f;
    public float explosionRadius;
    /// <summary>Seconds until this cannon may fire again.</summary>
    public float reloadTimer;
    /// <summary>This cannon's slot in the run's cannon list.</summary>
    public int index;
    /// <summary>Template of the bullet this cannon fires.</summary>
    public Template? BulletPrefab;
    /// <summary>The part of the cannon that pitches.</summary>
    public Transform? PivotBase;
    /// <summary>The muzzles, in firing order.</summary>
    public List<Transform> Pivots = new();
    /// <summary>The barrels, parallel to the muzzles.</summary>
    public List<Transform> Burrels = new();
    public GameData? game;
    /// <summary>The muzzle that fires next.</summary>
    public int pivotNumber;
    public SignalDamageEnemy? signalDamage;

    /// <summary>Set-up right after mounting: the run record, the signal the bullets raise and the slot in the run's
    /// cannon list. The cannon sits exactly on its mount.</summary>
    public void PreStart(GameData Game, SignalDamageEnemy SignalDamage, int Index)
    {
        index = Index;
        signalDamage = SignalDamage;
        game = Game;
        Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    }
}
