using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The root of every enemy (the boss included): its kind, speed and the references its behaviour uses.</summary>
public class EnemyComponent : Component, IShelved, IReusable
{
    public enemyType type;
    /// <summary>Units per second; overwritten at set-up.</summary>
    public float speed = 5f;
    /// <summary>The enemy has noticed the car and runs at it.</summary>
    public bool angree;
    /// <summary>Moves the enemy.</summary>
    public CharacterController? controller;
    public HealthComponent? health;
    /// <summary>First animator in the enemy's hierarchy ("Run", "InHands").</summary>
    public Animator? Anim;
    /// <summary>The car's transform.</summary>
    public Transform? Player;
    /// <summary>The trigger listener on the enemy's root that makes it angry.</summary>
    public TriggerListenerComponent? toucher;
    /// <summary>Where a carried barrel or fence hangs.</summary>
    public Transform? HandsPoint;
    /// <summary>The chunk the enemy was spawned in.</summary>
    public ChunkComponent? chunk;

    // The run's lookups that find this enemy by its collider and its transform.
    GameData? lookups;
    Collider? lookupCollider;

    /// <summary>The enemy is in <paramref name="run"/>'s lookups (by <paramref name="collider"/> too, if any).</summary>
    internal void RegisteredIn(GameData run, Collider? collider)
    {
        lookups = run;
        lookupCollider = collider;
    }

    /// <summary>An enemy that leaves the scene leaves the run's lookups and its chunk's roster: a dense level kills
    /// thousands, and each would otherwise stay in memory, thrown body and all, until the run ends.</summary>
    protected override void OnDestroy()
    {
        LeaveRun();
        StockShelf.Find(Scene)?.Forget(GameObject);
    }

    /// <summary>Back to its stock, it leaves the run as one destroyed does, and the run's list of enemies too.</summary>
    public void Shelved()
    {
        lookups?.enemies.Remove(this);
        LeaveRun();
    }

    void LeaveRun()
    {
        lookups?.Forget(this, lookupCollider);
        lookups = null;
        lookupCollider = null;
        if (health is not null && chunk is { IsDestroyed: false } c) c.enemies.Remove(health);
    }

    /// <summary>Taken again from its stock, it has noticed nothing and belongs to no chunk, as a fresh clone.</summary>
    public void ResetForReuse()
    {
        angree = false;
        chunk = null;
        Player = null;
    }

    /// <summary>Set-up right after cloning: what the enemy is, how fast it runs, where it stands and whom it chases.
    /// Its bodies stay kinematic until it dies.</summary>
    public void PreStart(float Speed, ChunkComponent? Chunk, enemyType EnemyType, Transform? Car)
    {
        Player = Car;
        type = EnemyType;
        speed = Speed;
        chunk = Chunk;
        Anim = GetComponentInChildren<Animator>();
        controller = GetComponent<CharacterController>();
        health = GetComponent<HealthComponent>();
        MakeKinematic(GameObject, Engine.Scratch.Get<Rigidbody>());
    }

    /// <summary>Every rigid body in <paramref name="root"/>'s hierarchy, switched-off parts included, becomes kinematic.</summary>
    internal static void MakeKinematic(GameObject root, List<Rigidbody> scratch)
    {
        scratch.Clear();
        root.GetComponentsInChildren(scratch, includeInactive: true);
        for (int i = 0; i < scratch.Count; i++) scratch[i].IsKinematic = true;
        scratch.Clear();
    }
}
