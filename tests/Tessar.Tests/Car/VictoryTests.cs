using System.Numerics;

namespace Tessar.Tests.Car;

public class VictoryTests
{
    /// <summary>Level 3 with two start chunks and one more per level: the level has 5 regular chunks, while
    /// Level + 5 would say 8.</summary>
    static CarScene TunedLevel()
    {
        var scene = new CarScene();
        scene.Player.Level = 3;
        scene.Config.chunksCountStart = 2;
        scene.Config.chunksCountPerLevel = 1f;
        return scene.Start();
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(9, true)]
    public void LeavingTheLastRegularChunkWinsByTheLevelsOwnChunkCount(int nextIndex, bool victory)
    {
        using var scene = TunedLevel();
        Assert.Equal(5, scene.Game.chunksCount);
        var first = scene.AddChunk([new Vector3(0, 0, 0), new Vector3(0, 0, 30)], CarScene.Caps(2, 15), nearStart: true, index: nextIndex - 1);
        scene.AddChunk(CarScene.Straight(60, 20, 20), CarScene.Caps(20, 15), index: nextIndex);
        scene.Drive();

        while (scene.Game.chunks[0] == first && scene.Engine.Time.TimeSinceStart < 30) scene.Step();

        Assert.Equal(nextIndex, scene.Game.chunks[0].index);
        Assert.Equal(victory, scene.Game.IsVictory);
        Assert.Equal(victory ? GameStateID.Result : GameStateID.Game, scene.State);
    }

    [Theory]
    [InlineData(true, 2, true)]     // a finish base early in the level still ends it
    [InlineData(true, 1, true)]
    [InlineData(false, 4, false)]   // standing still elsewhere is no win, whatever the chunk's number
    [InlineData(false, 7, false)]
    public void ACarAtRestWinsOnlyInTheFinishBase(bool finishBase, int index, bool victory)
    {
        var scene = new CarScene();
        scene.Player.Level = 4;
        scene.Config.chunksCountStart = 5;
        using var _ = scene.Start();
        scene.Game.chunksCount = 9;
        scene.AddChunk([new Vector3(0, 0, 0), new Vector3(0, 0, 30)], CarScene.Caps(2, 15), nearStart: true, index: index - 1);
        scene.AddChunk([new Vector3(0, 0, 60), new Vector3(0, 0, 85), new Vector3(0, 0, 130)], [12f, 8f, 0f], finishBase: finishBase, index: index);
        var car = scene.Drive();

        scene.StepSeconds(25);

        Assert.True(car.speed < CarMoveSystem.RestSpeed, $"still moving at {car.speed}");
        Assert.Equal(index, scene.Game.chunks[0].index);
        Assert.Equal(victory, scene.Game.IsVictory);
        Assert.Equal(victory ? GameStateID.Result : GameStateID.Game, scene.State);
    }

    /// <summary>On a boss level the finish base can come while the level's chunk count is far from reached, so only
    /// arriving in it ends the run. A fast car cannot come to rest before the base's stop point: reaching that point
    /// used the base up, the car stood still at cap 0 in the chunk after it, never won, and fell through the world when
    /// the used-up base was cleared away.</summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(8f)]
    public void ACarTooFastToStopShortOfTheFinishBasesStopPointWinsThere_AndTheBaseStaysUnderIt(float arrivalCap)
    {
        var scene = new CarScene().WithUpgrades(wheels: 5);
        scene.Player.Level = 4;
        using var _ = scene.Start();
        scene.Game.chunksCount = 40;
        scene.AddChunk(CarScene.Straight(0, 12, 20), CarScene.Caps(12, 40), nearStart: true, index: 1);
        var finish = scene.AddChunk([new Vector3(0, 0, 250), new Vector3(0, 0, 262), new Vector3(0, 0, 270)],
            [arrivalCap, arrivalCap, 0f], finishBase: true, index: 2);
        scene.AddChunk(CarScene.Straight(300, 6, 20), CarScene.Caps(6, 20), index: 3);
        var car = scene.Drive();

        scene.StepSeconds(30);

        Assert.True(scene.Game.IsVictory);
        Assert.Equal(GameStateID.Result, scene.State);
        Assert.False(finish.IsDestroyed || finish.GameObject.IsDestroyPending, "the base the car stands in was cleared away");
        Assert.Null(finish.GetComponent<AutoDestroy>());
        Assert.InRange(car.Transform.Position.Y, -0.5f, 2f);
    }

    [Fact]
    public void TheStartBaseIsNoFinish()
    {
        using var scene = new CarScene().Start();
        scene.AddBase(zones: 0);
        scene.AddChunk(CarScene.Straight(60, 10, 20), CarScene.Caps(10, 15));
        scene.Drive();
        scene.Car.truck!.Brake = 1f;
        scene.Step(3);
        Assert.False(scene.Game.IsVictory);
        Assert.Equal(GameStateID.Game, scene.State);
    }

    /// <summary>The car stands 0.1 short of the only point of its chunk, and the next chunk is the finish base of a
    /// level that is already over: the first step leaves the last regular chunk (one rule) and finds the car at rest
    /// in the finish base (the other).</summary>
    static CarScene BothRulesAtOnce(bool resultKeepsDriving)
    {
        var scene = new CarScene { ResultKeepsDriving = resultKeepsDriving };
        scene.Start();
        scene.Game.chunksCount = 1;
        scene.AddChunk([Vector3.Zero], [15f], nearStart: true, index: 1);
        scene.AddChunk([new Vector3(0, 0, 40), new Vector3(0, 0, 80), new Vector3(0, 0, 120)], [10f, 5f, 0f], finishBase: true, index: 2);
        return scene;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheResultIsAskedForOnceEvenWhenBothRulesHoldOrTheCarKeepsDriving(bool resultKeepsDriving)
    {
        using var scene = BothRulesAtOnce(resultKeepsDriving);
        var car = scene.SpawnOnRoad();
        scene.StepSeconds(1);
        car.truck!.Brake = 1f;
        scene.Root.ChangeGameState(GameStateID.Game);

        scene.Step();
        Assert.True(scene.Game.IsVictory);
        Assert.Equal(1, scene.Entered.Count(s => s == GameStateID.Result));

        // With the driving system still running in the result state the car comes to rest in the base; no new result.
        scene.StepSeconds(15);
        Assert.Equal(1, scene.Entered.Count(s => s == GameStateID.Result));
        Assert.Equal(GameStateID.Result, scene.State);
    }

    [Fact]
    public void ARunAlreadyLostStaysLost()
    {
        using var scene = BothRulesAtOnce(resultKeepsDriving: true);
        scene.Drive();
        // The car's health ran out just before.
        scene.Root.ChangeGameState(GameStateID.Result);
        scene.StepSeconds(5);
        Assert.False(scene.Game.IsVictory);
        Assert.Equal(1, scene.Entered.Count(s => s == GameStateID.Result));
    }
}
