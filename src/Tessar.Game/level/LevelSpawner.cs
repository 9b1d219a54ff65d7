using System.Globalization;
using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>Builds the road while the car drives: the start chunk when the run begins, then one random chunk each
/// time the car asks for one, with the finish base dropped in when the level is done. Every chunk placed is
/// announced, so the spawners fill it before the next one is placed.</summary>
public class LevelSpawner : GameSystem
{
    /// <summary>Template path of the base chunk.</summary>
    public const string BaseName = "Base";
    /// <summary>Template path prefix of the road chunks, followed by the template number.</summary>
    public const string LevelName = "Level_";
    /// <summary>How far the finish base's second point is pushed ahead, so the car rolls deep into the garage.</summary>
    public const float FinishPointPush = 8f;
    /// <summary>No road template carries this number.</summary>
    public const int SkippedTemplate = 4;

    /// <summary>When 0 or above, every random chunk is this template instead (a tuning override); -1 is off.</summary>
    public int startLevel = -1;
    /// <summary>Road templates are numbered from 1 to this; at least 2.</summary>
    public int totalLevelsCount = 2;
    /// <summary>Where the next chunk attaches: the end point of the chunk placed last.</summary>
    public Transform? End;
    /// <summary>The template number drawn last; never drawn twice in a row.</summary>
    public int prevLevel = -1;

    bool reportedTooFewTemplates;
    TemplateStock? chunkStock;

    /// <summary>Road chunks of every design the run can draw, built while the run loads with their grounds' collision
    /// data (<see cref="ChunksAhead"/> of each), so that placing a chunk builds nothing. A chunk the car has left comes
    /// back to it after its linger, to be placed again. It is not topped up: a chunk is too big to build in a frame of
    /// the fight; when play has every chunk of a design out at once (a boss's long linger), one more is built as it is
    /// placed, and it too comes back.</summary>
    public TemplateStock ChunkStock => chunkStock ??= new TemplateStock(Scene) { KeepsSpotClones = true };

    /// <summary>Physics shapes the road may hold at once, made room for while the run loads: the grounds of the
    /// chunks in play and a dense level's walkers, props and bodies come to some 4,300 at level 21.</summary>
    public const int RoadShapes = 8192;

    public override void OnInit()
    {
        // Without it, the tree doubles its arrays when a chunk's ground joins in the middle of the run.
        Engine.Physics.ReserveBroadphase(RoadShapes);
        StockChunks();
        if (player.FirstLaunched)
        {
            var start = SpawnChunk(BaseName, "", true);
            game.Base = start?.GetComponent<BaseComponent>();
            if (start is not null && game.Base is null)
                Log.Error($"The \"{BaseName}\" template has no {nameof(BaseComponent)} on its root; the run has no base.");
        }
        else
        {
            // The very first run starts on the road, without a base; the draw history stays untouched.
            SpawnChunk(LevelName, "1", true);
        }
        Signals.Get<SignalSpawnChunk>().AddListener(SpawnNextChunk);
    }

    void StockChunks()
    {
        // Road chunks only: a base waiting in the stock holds pads, labels and arrows that the game's searches of
        // the whole scene would find.
        if (startLevel >= 0) WantChunk(startLevel);
        else
        {
            for (int n = 1; n <= totalLevelsCount; n++)
                if (n != SkippedTemplate) WantChunk(n);
        }
        ChunkStock.Fill();
        MakeRoomOnStockedChunks();
    }

    /// <summary>Room made on every stocked chunk while the run loads for what a dense level puts on it: its roster of
    /// enemies (a big chunk's twice the mix, and what they carry), the walkers on each enemy point, and the bodies thrown
    /// beside the points. Growing them at a chunk's first placement was some 2 KB a chunk.</summary>
    public const int RosterRoom = 128, WalkersPerPointRoom = 16;

    void MakeRoomOnStockedChunks()
    {
        var shelf = StockShelf.Find(Scene);
        if (shelf is null || string.IsNullOrEmpty(config.enemyPointTag)) return;
        var points = new List<Transform>();
        var home = shelf.Transform;
        for (int i = 0; i < home.ChildCount; i++)
        {
            var root = home.GetChild(i);
            if (root.GameObject.GetComponent<ChunkComponent>() is not { } chunk) continue;
            chunk.enemies.EnsureCapacity(RosterRoom);
            points.Clear();
            My.FindChildrenByTag(root, config.enemyPointTag, points);
            for (int p = 0; p < points.Count; p++)
            {
                points[p].ReserveChildren(WalkersPerPointRoom);
                points[p].Parent?.ReserveChildren(RosterRoom);
            }
        }
    }

    /// <summary>Chunks of each design built while the run loads. A design is never drawn twice in a row and a chunk
    /// lingers some ten seconds behind the car, so two of a design are out at once at most outside a boss's level.</summary>
    public const int ChunksAhead = 2;

    void WantChunk(int number)
    {
        if (Engine.Templates.Load(LevelName + number.ToString(CultureInfo.InvariantCulture)) is { } template)
            ChunkStock.Want(template, 1, ChunksAhead);
    }

    /// <summary>Clones the template at <paramref name="name"/>+<paramref name="index"/>, attaches it to the end of
    /// the road, registers it and announces it. Null (and an error line) when the template cannot be used.</summary>
    public ChunkComponent? SpawnChunk(string name, string index, bool nearStart)
    {
        string path = name + index;
        var template = Engine.Templates.Load(path);
        if (template is null)
        {
            Log.Error($"There is no chunk template \"{path}\"; no chunk was placed.");
            return null;
        }
        bool atEnd = End is not null && !End.GameObject.IsDestroyed;
        var go = ChunkStock.Take(template, atEnd ? End!.Position : Vector3.Zero, atEnd ? End!.Rotation : Quaternion.Identity, null);
        var chunk = go.GetComponent<ChunkComponent>();
        if (chunk is null)
        {
            Log.Error($"The chunk template \"{path}\" has no {nameof(ChunkComponent)} on its root; no chunk was placed.");
            Scene.Destroy(go);
            return null;
        }

        game.chunks.Add(chunk);

        chunk.PreStart(game.chunkIndex, config.movePointTag, nearStart, config.enemyPointTag, config.destructiblePointTag);
        game.MovePoints.AddRange(chunk.movePoints);
        game.chunkIndex++;
        End = chunk.endPoint;

        Signals.Get<SignalChunkSpawned>().Dispatch(chunk);

        if (name == BaseName)
        {
            if (nearStart) PrepareStartBase(chunk);
            else PrepareFinishBase(chunk);
        }
        return chunk;
    }

    // The car starts inside the start base: it must not drive back to the first point, yet the run's list of points
    // keeps it.
    static void PrepareStartBase(ChunkComponent chunk)
    {
        if (chunk.movePoints.Count > 0) chunk.movePoints.RemoveAt(0);
    }

    // The finish base pulls the car in and stops it at its third point.
    static void PrepareFinishBase(ChunkComponent chunk)
    {
        var points = chunk.movePoints;
        if (points.Count < 3)
        {
            Platform.Log.Error($"The finish base has {points.Count} move point(s) and needs 3; the car will not stop in it.");
            return;
        }
        var second = points[1].Transform;
        second.Position += second.Forward * FinishPointPush;
        points[2].maxSpeed = 0f;
        chunk.GetComponent<BaseComponent>()?.GatesIn.Play();
    }

    /// <summary>Listener of <see cref="SignalSpawnChunk"/>: the finish base when it is due, then one random chunk.</summary>
    public void SpawnNextChunk()
    {
        if (FinishDue()) SpawnChunk(BaseName, "", false);

        int n = DrawTemplate();
        prevLevel = n;
        int shown = startLevel >= 0 ? startLevel : n;
        SpawnChunk(LevelName, shown.ToString(CultureInfo.InvariantCulture), false);
    }

    // On a boss level the base comes once the boss is gone; otherwise right after the last regular chunk.
    bool FinishDue()
    {
        if (game.bossLevel) return game.bossHealth is null || game.bossHealth.IsDestroyed;
        return game.chunkIndex == game.chunksCount + 1;
    }

    /// <summary>A template number in 1..<see cref="totalLevelsCount"/>, never 4 and never the last one drawn.</summary>
    int DrawTemplate()
    {
        // With fewer than two templates no number differs from the last one and the draw would never end.
        if (totalLevelsCount < 2)
        {
            if (!reportedTooFewTemplates)
            {
                reportedTooFewTemplates = true;
                Log.Error($"{nameof(LevelSpawner)}.{nameof(totalLevelsCount)} is {totalLevelsCount} and must be at least 2; " +
                          "every chunk is template 1.");
            }
            return 1;
        }
        int n;
        do n = Engine.Random.Randm(0, totalLevelsCount) + 1;
        while (n == SkippedTemplate || n == prevLevel);
        return n;
    }
}
