using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>The root of every destructible prop and loot box.</summary>
public class DestructibleComponent : Component, IShelved, IReusable
{
    public HealthComponent? health;
    /// <summary>The record this prop was made from.</summary>
    public Destructible? data;
    /// <summary>The prop's collider; its key in the run's collider lookup.</summary>
    public Collider? colliderr;
    public List<Rigidbody> rigids = new();
    public List<SphereCollider> colliders = new();

    // The run whose collider lookup finds this prop.
    GameData? lookups;

    /// <summary>The prop is in <paramref name="run"/>'s lookup under <see cref="colliderr"/>.</summary>
    internal void RegisteredIn(GameData run) => lookups = run;

    /// <summary>A prop that leaves the scene leaves the run's lookup, or every prop shot would stay until the run ends.</summary>
    protected override void OnDestroy()
    {
        Shelved();
        StockShelf.Find(Scene)?.Forget(GameObject);
    }

    /// <summary>Back to its stock, it leaves the run's lookup as one destroyed does.</summary>
    public void Shelved()
    {
        if (colliderr is not null) lookups?.Forget(this, colliderr);
        // A loot box left standing on a cleared chunk no longer holds the next one back.
        if (lookups is not null && ReferenceEquals(lookups.lootBox, this)) lookups.lootBox = null;
        lookups = null;
    }

    /// <summary>Taken again from its stock, it is made from no record yet, as a fresh clone.</summary>
    public void ResetForReuse() => data = null;
}
