using Tessar.Platform;

namespace Tessar;

/// <summary>The root of a chunk of road (and of the base chunk): its path points, spawn points and end point.</summary>
public class ChunkComponent : Component
{
    /// <summary>The name of the child that marks where the next chunk attaches, when no end point is authored.</summary>
    public const string EndPointName = "END";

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

    /// <summary>Set-up right after the spawner has placed the chunk: its number, and the points it finds in its own
    /// hierarchy. Move points are found by component, not by tag; the tag is accepted for the authored call.</summary>
    public void PreStart(int number, string? movePointsTag, bool NearStart, string? enemyPointTag, string? destructibleTag)
    {
        nearStart = NearStart;
        index = number;
        endPoint ??= My.FindChildByName(Transform, EndPointName);

        movePoints.Clear();
        GameObject.GetComponentsInChildren(movePoints);

        enemyPoints = FindTagged(enemyPointTag);
        destructiblePoints = FindTagged(destructibleTag);
    }

    /// <summary>The walkers and props of its stocks that stand on it go back to them instead of going with it.</summary>
    protected override void OnDestroy() => StockShelf.Find(Scene)?.Rescue(Transform);

    // A tag the configuration leaves unset marks nothing.
    List<Transform> FindTagged(string? tag) =>
        string.IsNullOrEmpty(tag) ? new List<Transform>() : My.FindChildrenByTag(Transform, tag);
}
