/*
 * Checks how the road is built chunk by chunk: which template each chunk gets, where it is
 * attached, when the Base appears at the start or finish, and what a chunk gathers about itself. A
 * test typically sets options on a LevelScene, calls Start, which lays the first chunks, then
 * calls RequestChunk to grow the road and reads the result from Game.chunks. Options and player
 * data have to be set before Start, since the first chunks already depend on them. The
 * ChunkPreStart tests leave the spawner out and call PreStart on a hand-built chunk.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Level;

public class LevelSpawnerTests
{
    /// <summary>
    /// Template names in road order, start chunk first. ToList takes a snapshot, so a list fetched
    /// earlier does not show chunks requested later.
    /// </summary>
    static List<string> Names(LevelScene run) => run.Game.chunks.Select(c => c.Name).ToList();

    [Fact]
    public void FirstRun_StartsOnTemplate1AtTheOrigin_WithTwoChunksAhead_AndNoBase()
    {
        using var run = new LevelScene().Start();

        var chunks = run.Game.chunks;
        Assert.Equal(3, chunks.Count);
        Assert.Equal("Level_1", chunks[0].Name);
        Assert.Equal([0, 1, 2], chunks.Select(c => c.index));
        Assert.Equal([true, false, false], chunks.Select(c => c.nearStart));
        Assert.Equal(Vector3.Zero, chunks[0].Transform.Position);
        Assert.Null(run.Game.Base);
        // chunkIndex is the index the next chunk will receive, so after 0, 1 and 2 it stands at 3.
        Assert.Equal(3, run.Game.chunkIndex);
        // Placing the start chunk does not count as a draw.
        Assert.Equal(chunks[2].Name, "Level_" + run.Spawner.prevLevel);
    }

    [Fact]
    public void WithTwoChunksSet_OnlyOneChunkLiesAheadOfTheStart()
    {
        using var run = new LevelScene();
        run.Config.twoChunks = true;
        run.Start();
        Assert.Equal(2, run.Game.chunks.Count);
    }

    [Fact]
    public void EachChunk_AttachesAtTheEndPointOfThePreviousOne_AndHandsItsPointsToTheCar()
    {
        using var run = new LevelScene().Start();
        // Two requests on top of the three starting chunks give five, so the loop checks four
        // joints, including ones made after the start.
        run.RequestChunk(2);

        var chunks = run.Game.chunks;
        for (int i = 1; i < chunks.Count; i++)
        {
            var end = chunks[i - 1].endPoint!;
            Assert.Equal(ChunkComponent.EndPointName, end.Name);
            Assert.Equal(end.Position, chunks[i].Transform.Position);
            Assert.Equal(i * LevelScene.ChunkLength, chunks[i].Transform.Position.Z, 3);
        }
        // Comparing the whole sequence also pins the order: the car's list must follow the road
        // chunk by chunk, with no point missing or doubled.
        Assert.Equal(chunks.SelectMany(c => c.movePoints), run.Game.MovePoints);
        Assert.All(chunks, c => Assert.Equal(3, c.movePoints.Count));
        Assert.Same(chunks[^1].endPoint, run.Spawner.End);
    }

    [Fact]
    public void AfterAFinishedLevel_TheRunStartsInTheBase_WhoseFirstPointTheCarSkips()
    {
        using var run = new LevelScene();
        // Has to be set before Start, because the start chunk is chosen there.
        run.Player.FirstLaunched = true;
        run.Start();

        var start = run.Game.chunks[0];
        Assert.Equal("Base", start.Name);
        Assert.True(start.nearStart);
        Assert.Same(start.GetComponent<BaseComponent>(), run.Game.Base);
        // The Base carries four move points. As a start chunk it keeps three, while as a finish it
        // keeps all four.
        Assert.Equal(3, start.movePoints.Count);
        // The run's list keeps the point the chunk itself dropped.
        Assert.Equal(4, run.Game.MovePoints.Count(p => p.Transform.IsChildOf(start.Transform)));
    }

    [Fact]
    public void FinishBase_ComesRightAfterTheLastRegularChunk_FollowedByOneMoreChunk()
    {
        using var run = new LevelScene();
        run.Start();
        // With chunksCount at 5, the start takes index 0, the regular chunks take 1 to 5, and the
        // finish Base falls on index 6.
        Assert.Equal(5, run.Game.chunksCount);

        // Start laid indices 0 to 2, so three requests add 3, 4 and 5 and fill the regular quota
        // without reaching the Base.
        run.RequestChunk(3);
        Assert.Equal(6, run.Game.chunkIndex);
        Assert.DoesNotContain("Base", Names(run));

        // This single request places two chunks: the Base at index 6 and a regular chunk at index
        // 7 behind it.
        run.RequestChunk();
        var finish = run.Chunk(6);
        Assert.Equal("Base", finish.Name);
        Assert.False(finish.nearStart);
        Assert.StartsWith("Level_", run.Chunk(7).Name);

        // Going further past the quota must not bring a second Base.
        run.RequestChunk(3);
        Assert.Single(Names(run), n => n == "Base");
    }

    [Fact]
    public void FinishBase_PushesItsSecondPointEightUnitsAlong_AndStopsTheCarAtItsThird()
    {
        using var run = new LevelScene().Start();
        // Indices 3, 4 and 5 take three requests; the fourth brings the finish Base at index 6.
        run.RequestChunk(4);

        var finish = run.Chunk(6);
        var points = finish.movePoints;
        Assert.Equal(4, points.Count);
        float spacing = LevelScene.ChunkLength / 5f;
        // The points stand a fifth of the chunk length apart, so the second starts at 2 * spacing
        // and ends 8 further along. Measuring in the chunk's local space keeps its place on the
        // road out of the sum.
        Assert.Equal(2 * spacing + 8f, finish.Transform.InverseTransformPoint(points[1].Transform.Position).Z, 3);
        // A speed cap of zero is what stops the car. The points on either side keep 20, which
        // shows that the stop is confined to the third one.
        Assert.Equal(0f, points[2].maxSpeed);
        Assert.Equal(20f, points[1].maxSpeed);
        Assert.Equal(20f, points[3].maxSpeed);

        var gates = finish.GetComponent<BaseComponent>()!.GatesIn.Player!;
        Assert.True(gates.IsPlaying);
        Assert.Equal("GatesClose", gates.CurrentClip!.Name);
    }

    [Fact]
    public void TheStartBase_DoesNotCloseItsGates()
    {
        using var run = new LevelScene();
        run.Player.FirstLaunched = true;
        run.Start();
        Assert.False(run.Game.Base!.GatesIn.Player!.IsPlaying);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void RandomChunks_NeverRepeatTheLastTemplate_AndNeverUseTemplate4(int seed)
    {
        // Created before the scene, so that errors logged during Start are captured too.
        using var errors = new CapturedErrors();
        using var run = new LevelScene { Seed = seed, TotalLevelsCount = 5 };
        run.Start();
        run.RequestChunk(300);

        // The start chunk is skipped because it is not drawn. Dropping the Base makes the draws
        // before and after it neighbours, so the no-repeat rule is checked across it as well.
        var drawn = Names(run).Skip(1).Where(n => n != "Base").ToList();
        // Start draws 2 chunks and 300 requests draw 300 more. The request that places the Base
        // still adds a regular chunk, so the Base costs no draw.
        Assert.Equal(302, drawn.Count);
        for (int i = 1; i < drawn.Count; i++) Assert.NotEqual(drawn[i - 1], drawn[i]);
        Assert.Equal(["Level_1", "Level_2", "Level_3", "Level_5"], drawn.Distinct().Order());
        Assert.Empty(errors.Lines);
    }

    [Fact]
    public void WithTwoTemplates_TheRandomChunksAlternateStrictly()
    {
        using var run = new LevelScene { TotalLevelsCount = 2 };
        run.Start();
        run.RequestChunk(20);

        var drawn = Names(run).Skip(1).Where(n => n != "Base").ToList();
        // With only two names to choose from, differing from the neighbour is the same as strict
        // alternation.
        for (int i = 1; i < drawn.Count; i++) Assert.NotEqual(drawn[i - 1], drawn[i]);
    }

    [Fact]
    public void TheFirstRandomChunk_MayRepeatTheStartTemplate_BecauseTheStartIsNoDraw()
    {
        var firsts = new HashSet<string>();
        // One seed shows only one outcome, so twenty are tried; both templates must turn up among
        // the first draws.
        for (int seed = 0; seed < 20; seed++)
        {
            using var run = new LevelScene { Seed = seed }.Start();
            firsts.Add(run.Game.chunks[1].Name);
        }
        Assert.Contains("Level_1", firsts);
        Assert.Contains("Level_2", firsts);
    }

    [Fact]
    public void StartLevelOverride_PlacesThatTemplateEveryTime_WhileTheHiddenDrawGoesOn()
    {
        using var run = new LevelScene { StartLevel = 3, TotalLevelsCount = 5 };
        run.Start();
        var hidden = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            run.RequestChunk();
            // prevLevel holds the hidden draw, not the template placed. A request that drew
            // nothing would leave it unchanged and fail the neighbour check below.
            hidden.Add(run.Spawner.prevLevel);
        }

        Assert.All(Names(run).Skip(1).Where(n => n != "Base"), n => Assert.Equal("Level_3", n));
        Assert.True(hidden.Distinct().Count() > 1);
        for (int i = 1; i < hidden.Count; i++) Assert.NotEqual(hidden[i - 1], hidden[i]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void TooFewTemplates_IsReportedOnce_AndTheRoadKeepsGrowingFromTemplate1(int total)
    {
        using var errors = new CapturedErrors();
        using var run = new LevelScene { TotalLevelsCount = total }.Start();
        run.RequestChunk(5);

        Assert.All(Names(run).Where(n => n != "Base"), n => Assert.Equal("Level_1", n));
        // Start and the five requests all meet the same shortage, yet only one message may mention
        // it.
        Assert.Single(errors.Lines, l => l.Contains("totalLevelsCount"));
    }

    [Fact]
    public void AMissingTemplate_IsLogged_AndPlacesNothing()
    {
        using var errors = new CapturedErrors();
        // The count allows Level_3 to be drawn, but only templates 1 and 2 exist, so some draws
        // find nothing to place.
        using var run = new LevelScene { Templates = [1, 2], TotalLevelsCount = 3 };
        run.Start();
        run.RequestChunk(20);

        Assert.Contains(errors.Lines, l => l.Contains("\"Level_3\""));
        Assert.DoesNotContain("Level_3", Names(run));
        var indices = run.Game.chunks.Select(c => c.index).ToList();
        // Distinct keeps the order, so equality means that no index was given out twice. Gaps in
        // the numbering would still pass.
        Assert.Equal(indices.Distinct(), indices);
    }

    [Fact]
    public void OnABossLevel_TheFinishBaseWaitsUntilTheBossIsGone()
    {
        using var run = new LevelScene();
        run.Player.Level = 2;
        run.Player.FirstLaunched = true;
        run.Start();
        Assert.True(run.Game.bossLevel);

        run.RequestChunk(10);
        // Ten requests go well past the normal finish, so the one Base found here is the start
        // chunk.
        Assert.Single(Names(run), n => n == "Base");

        run.Engine.Scene.Destroy(run.Game.bossHealth!.GameObject);
        // A frame runs between destroying the boss and the next request, so the engine has
        // processed the loss before the spawner is asked.
        run.Engine.Frame(TestScene.Dt);
        run.RequestChunk();
        // The Base is second from the end because the same request puts a regular chunk behind it.
        Assert.Equal("Base", run.Game.chunks[^2].Name);
        Assert.False(run.Game.chunks[^2].nearStart);
    }

    [Fact]
    public void ChunkPreStart_FindsTheTaggedPointsBelowTheRoot_AndTheEndMarkerByName()
    {
        using var engine = new Engine();
        var root = LevelScene.Chunk(engine.Scene, "C", 2, 3, 1, false);
        // The root gets the enemy tag on purpose, to show that the search covers what lies below
        // it and leaves the root out.
        root.Tag = LevelScene.EnemyPointTag;
        var nested = engine.Scene.Create("Nested", root.Transform.GetChild(1));
        nested.Tag = LevelScene.EnemyPointTag;
        var chunk = root.GetComponent<ChunkComponent>()!;

        chunk.PreStart(7, LevelScene.MovePointTag, true, LevelScene.EnemyPointTag, LevelScene.PropPointTag);

        Assert.Equal(7, chunk.index);
        Assert.True(chunk.nearStart);
        Assert.Equal(["Point0", "Point1"], chunk.movePoints.Select(p => p.Name));
        // Depth-first, a point before its children; the tagged root itself is not a spawn point.
        Assert.Equal(["Enemies0", "Nested", "Enemies1", "Enemies2"], chunk.enemyPoints.Select(t => t.Name));
        Assert.Single(chunk.destructiblePoints);
        Assert.Equal(ChunkComponent.EndPointName, chunk.endPoint!.Name);
    }

    [Fact]
    public void ChunkPreStart_KeepsAnAuthoredEndPoint()
    {
        using var engine = new Engine();
        var root = LevelScene.Chunk(engine.Scene, "C", 1, 0, 0, false);
        var chunk = root.GetComponent<ChunkComponent>()!;
        // Named differently from the usual end marker, so a search by name could not return it; it
        // survives only if PreStart respects an endPoint that is already set.
        var authored = engine.Scene.Create("Exit", root.Transform).Transform;
        chunk.endPoint = authored;

        // Null tags are accepted and simply yield no points.
        chunk.PreStart(0, null, false, null, null);

        Assert.Same(authored, chunk.endPoint);
        Assert.Empty(chunk.enemyPoints);
    }

    [Fact]
    public void EachLoad_StartsFromAClearedHub_SoOnlyThisScenesSpawnersListen()
    {
        int stray = 0;
        // The stray listener is added before the scene loads. If the hub kept it, the count would
        // rise with the chunk request and the listener totals below would be one too high.
        using var run = new LevelScene { BeforeLoad = e => e.Signals.Get<SignalSpawnChunk>().AddListener(() => stray++) }.Start();
        run.RequestChunk();
        Assert.Equal(0, stray);
        Assert.Equal(1, run.Engine.Signals.Get<SignalSpawnChunk>().ListenerCount);
        Assert.Equal(2, run.Engine.Signals.Get<SignalChunkSpawned>().ListenerCount);
    }
}
