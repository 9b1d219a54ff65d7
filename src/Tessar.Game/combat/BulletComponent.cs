using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>One bullet (or laser).</summary>
public class BulletComponent : Component
{
    public float damage;
    /// <summary>0: hits what it touches; above 0: explodes.</summary>
    public float explosionRadius;
    public float speed = 250f;
    public bool super;
    /// <summary>Destroyed by its first damaging contact; false for lasers and piercing shots.</summary>
    public bool singleTimeUse = true;
    /// <summary>A laser: stretched to the aim distance and kept on the first muzzle.</summary>
    public bool parented;
    public BoxCollider? boxCollider;
    public Template? hitGroundEffect;
    public Template? hitEnemyEffect;
    public SignalDamageEnemy? signal;
}
