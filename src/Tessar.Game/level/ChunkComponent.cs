using Tessar.Platform;

namespace Tessar;

/// <summary>The root of a chunk of road (and of the base chunk): its path points, spawn points and end point.</summary>
public class ChunkComponent : Component
{
    /// <summary>Health of every enemy spawned into this chunk.</summary>
    public List<HealthComponent> enemies = new();
    /// <summary>The car's waypoints through this chunk, in hierarchy order.</summary>
    public List<MovePointComponent> movePoints = new();
    public List<Transform> enemyPoints = new();
    public List<Transform> destructiblePoints = new();
    /// <summary>Where the next chunk attaches.</summary>
    public Transform? endPoint;
    /// <summary>Only the chunk the run starts in; it gets no enemies.</summary>
    public bool nearStart;
    /// <summary>A big chunk gets twice the enemies and is never left empty by chance.</summary>
    public bool big;
    /// <summary>Sequence number within the run: 0 for the start chunk, then 1, 2, ...</summary>
    public int index;
}
