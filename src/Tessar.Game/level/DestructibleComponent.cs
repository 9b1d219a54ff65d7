using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>The root of every destructible prop and loot box.</summary>
public class DestructibleComponent : Component
{
    public HealthComponent? health;
    /// <summary>The record this prop was made from.</summary>
    public Destructible? data;
    /// <summary>The prop's collider; its key in the run's collider lookup.</summary>
    public Collider? colliderr;
    public List<Rigidbody> rigids = new();
    public List<SphereCollider> colliders = new();
}
