using System.Numerics;
using Tessar.Platform.Physics;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Enemies;

/// <summary>The shipped game on its first boss level with a fast car, headless: the boss falls early, long before the
/// level's chunk count, so the run can only end by arriving in a finish base.</summary>
public class BossLevelEndTests
{
    [Fact]
    public void OnceTheBossFallsEarly_TheFastCarWinsInTheFinishBase_AndNeverLeavesTheRoad()
    {
        var record = new PlayerData
        {
            Level = 2,
            carUpgrades = [new CarUpgrade { buyed = true, maxSpeed = 32f, maxHealth = 1e5f, weaponPower = 10f, weaponRate = 0.4f }],
        };
        using var game = new ShippedGame(seed: 5, record: record);
        Assert.True(game.StepUntil(() => game.State == GameStateID.Game, 10));
        game.EndFirstRunLesson();
        Assert.True(game.Run.bossLevel);
        game.Step(60);
        var boss = game.Run.bossHealth!;
        game.Engine.Signals.Get<SignalKillEnemy>().Dispatch(boss, game.Run.Car!.Transform, 100f);

        float lowest = float.PositiveInfinity;
        for (int i = 0; i < 60 * 60 && game.State == GameStateID.Game; i++)
        {
            game.Step();
            lowest = MathF.Min(lowest, game.Run.Car!.Transform.Position.Y);
        }

        Assert.Equal(GameStateID.Result, game.State);
        Assert.True(game.Run.IsVictory);
        Assert.True(lowest > -1f, $"the car dropped to {lowest}");
        // It parks in the finish base it arrived in, which stays under it while the result is up.
        game.Step(60 * 15);
        var car = game.Run.Car!.Transform.Position;
        Assert.InRange(car.Y, -1f, 3f);
        // Whatever the car stands on belongs to a finish base.
        var under = new List<Collider>();
        game.Engine.Physics.OverlapSphere(car - Vector3.UnitY * 0.5f, 1.5f, under);
        Assert.Contains(under, c => c.GameObject.GetComponentInParent<ChunkComponent>() is { nearStart: false } chunk
                                    && chunk.GetComponent<BaseComponent>() is not null);
    }
}
