using System.Collections;
using Tessar.Platform;

namespace Tessar;

/// <summary>The root of a chunk of road (and of the base chunk): its path points, spawn points and end point. A chunk
/// the car has left lingers behind it for a while, then leaves play: a chunk from the road's stock goes back to it
/// (with whatever of the other stocks stands on it) to be placed again, any other is destroyed.</summary>
public class ChunkComponent : Component, IReusable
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

        FindTagged(enemyPointTag, enemyPoints);
        FindTagged(destructibleTag, destructiblePoints);
    }

    /// <summary>Seconds it stays in play once the car has left it (<see cref="LeavePlay"/>); 0 before.</summary>
    public float Linger { get; private set; }

    /// <summary>The car has left it: it stays where it is for <paramref name="seconds"/> of game time, then leaves
    /// play at the end of that frame.</summary>
    public void LeavePlay(float seconds)
    {
        Linger = seconds;
        // Not owned by the chunk: switching it off does not call its leaving off.
        Engine.Routines.Start(LeaveLater(GameObject, seconds));
    }

    static IEnumerator LeaveLater(GameObject root, float seconds)
    {
        // The wait starts in the next frame, as a component's added now would start then.
        yield return null;
        if (seconds > 0f) yield return Wait.Seconds(seconds);
        if (!GameObject.Exists(root)) yield break;
        var shelf = StockShelf.Find(root.Scene);
        if (shelf is null || !shelf.RetireWithStanding(root)) root.Scene.Destroy(root);
    }

    /// <summary>Back in the road's stock, it belongs to no run: no enemies, points or number, as a fresh clone.</summary>
    public void ResetForReuse()
    {
        enemies.Clear();
        movePoints.Clear();
        enemyPoints.Clear();
        destructiblePoints.Clear();
        nearStart = false;
        index = 0;
        Linger = 0f;
    }

    /// <summary>The walkers and props of its stocks that stand on it go back to them instead of going with it.</summary>
    protected override void OnDestroy() => StockShelf.Find(Scene)?.Rescue(Transform);

    // A tag the configuration leaves unset marks nothing.
    void FindTagged(string? tag, List<Transform> into)
    {
        into.Clear();
        if (!string.IsNullOrEmpty(tag)) My.FindChildrenByTag(Transform, tag, into);
    }
}
