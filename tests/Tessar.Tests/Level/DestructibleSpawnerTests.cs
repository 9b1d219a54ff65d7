/*
 * Checks how destructible props are placed on the prop points of level chunks, how they are
 * registered in the game state, and when a loot box may be drawn. Run prepares a level scene, lets
 * the test change its settings, and starts it; RequestChunk then adds chunks, to which the spawner
 * reacts. Three chunks are present after the start, so the tests look at those together with the
 * requested ones. At most one loot box is in play at a time, and the game state keeps a reference
 * to it.
 */
using Tessar.Tests.Framework;

namespace Tessar.Tests.Level;

public class DestructibleSpawnerTests
{
    static LevelScene Run(Action<LevelScene>? setup = null)
    {
        var run = new LevelScene();
        run.Player.FirstLaunched = true;
        // The setup has to run before Start, because the first chunks are filled during the start
        // with the settings found there.
        setup?.Invoke(run);
        return run.Start();
    }

    [Fact]
    public void EveryPropPoint_GetsOneProp_StandingOnItTurnedAtMost35Degrees()
    {
        using var run = Run(r => r.PropPoints = 3);
        run.RequestChunk(5);

        foreach (var chunk in run.Game.chunks)
        {
            foreach (var point in chunk.destructiblePoints)
            {
                var prop = Assert.Single(point.GameObject.GetComponentsInChildren<DestructibleComponent>());
                Assert.Same(point, prop.Transform.Parent);
                Assert.True((prop.Transform.Position - point.Position).Length() < 1e-4f);
                var euler = prop.Transform.LocalEulerAngles;
                // Euler angles may come back as 0 to 360, so a turn of -30 reads as 330 and is
                // brought back by 330 - 360 = -30 before the range check.
                float yaw = euler.Y > 180f ? euler.Y - 360f : euler.Y;
                Assert.InRange(yaw, -35.001f, 35.001f);
                Assert.Equal(0f, euler.X, 3);
            }
        }
    }

    [Fact]
    public void EachProp_TakesItsRowsHealth_KeepsItsAuthoredMaximum_AndIsRegisteredByItsCollider()
    {
        using var run = Run();
        run.RequestChunk(3);

        var props = run.Game.chunks.SelectMany(LevelScene.Props).ToList();
        Assert.NotEmpty(props);
        foreach (var prop in props)
        {
            Assert.NotNull(prop.data);
            Assert.Contains(prop.data, run.Config.destructibles);
            Assert.Equal(prop.data!.health, prop.health!.health);
            // The 99 is the maximum authored on the prop. Only the current health comes from the
            // table row, so the two may differ.
            Assert.Equal(99f, prop.health.healthMax);
            Assert.Same(prop, run.Game.dictColliderDestr[prop.colliderr!]);
            Assert.All(prop.rigids, b => Assert.True(b.IsKinematic));
        }
        // Equal counts rule out leftover registrations and two props sharing one collider.
        Assert.Equal(props.Count, run.Game.dictColliderDestr.Count);
    }

    [Fact]
    public void ALootBox_IsRemembered_AndNoOtherIsDrawnWhileItLiesOnTheRoad()
    {
        using var run = Run(r => r.PropPoints = 4);
        // Four points on ten more chunks give many draws, so a second loot box would very likely
        // turn up if it were still allowed.
        run.RequestChunk(10);

        var boxes = run.Game.chunks.SelectMany(LevelScene.Props).Where(p => p.data!.lootbox).ToList();
        var box = Assert.Single(boxes);
        Assert.Same(box, run.Game.lootBox);
        Assert.False(run.Game.lootBoxInRange);
        Assert.InRange(run.Game.superWeaponNumber, 0, 3);
    }

    [Fact]
    public void OnceTheLootBoxIsGone_TheLootBoxRowsAreDrawnAgain()
    {
        using var run = Run(r => r.PropPoints = 4);
        var first = run.Game.lootBox!;
        Assert.NotNull(first);

        run.Engine.Scene.Destroy(first.GameObject);
        // A frame passes before new chunks are asked for, so the spawner draws with the old box
        // already gone.
        run.Engine.Step();
        run.RequestChunk(10);

        Assert.NotNull(run.Game.lootBox);
        Assert.NotSame(first, run.Game.lootBox);
        Assert.True(run.Game.lootBox!.data!.lootbox);
    }

    [Fact]
    public void WhileASuperWeaponIsArmed_NoLootBoxIsDrawn()
    {
        using var run = Run(r => r.PropPoints = 4);
        run.Engine.Scene.Destroy(run.Game.lootBox!.GameObject);
        run.Engine.Step();
        // The box is destroyed first, which leaves the armed weapon as the only thing holding back
        // a new one.
        run.Game.superWeaponArmed = true;
        int before = run.Game.chunks.SelectMany(LevelScene.Props).Count(p => p.data!.lootbox && !p.IsDestroyed);

        run.RequestChunk(10);

        Assert.Equal(0, before);
        Assert.DoesNotContain(run.Game.chunks.SelectMany(LevelScene.Props), p => p.data!.lootbox && !p.IsDestroyed);
    }

    [Fact]
    public void ATableWithNothingBeyondTheLootBoxes_LeavesThePointsEmpty_WhileABoxIsInPlay()
    {
        using var errors = new CapturedErrors();
        using var run = Run(r =>
        {
            r.PropPoints = 3;
            // Removing the rows at index 3 and 4 leaves only loot box rows. The first draw takes a
            // box, and from then on no row is allowed.
            r.Config.destructibles.RemoveRange(3, 2);
        });
        Assert.NotNull(run.Game.lootBox);
        run.RequestChunk(3);

        Assert.Single(run.Game.chunks.SelectMany(LevelScene.Props));
        // One line is logged for the table, however many points stay empty, and the chunks
        // themselves keep coming.
        Assert.Single(errors.Lines, l => l.Contains("destructibles"));
        Assert.Equal(6, run.Game.chunks.Count);
    }

    [Fact]
    public void AnEmptyTable_LeavesEveryPointEmpty_WithOneErrorLine()
    {
        using var errors = new CapturedErrors();
        using var run = Run(r => r.Config.destructibles.Clear());
        run.RequestChunk(2);

        Assert.Empty(run.Game.chunks.SelectMany(LevelScene.Props));
        Assert.Single(errors.Lines, l => l.Contains("destructibles"));
    }

    [Fact]
    public void OnlyChunksAnnouncedAfterTheSpawnerStarted_GetProps()
    {
        using var run = new LevelScene
        {
            Systems = [typeof(FinalizeLoading), typeof(TestCarSystem), typeof(LevelSpawner), typeof(EnemiesSpawnerSystem),
                       typeof(DestructibleSpawnerSystem)],
        };
        run.Start();
        run.RequestChunk();

        Assert.Equal([0, 0, 0, 2], run.Game.chunks.Select(c => LevelScene.Props(c).Count));
    }
}
