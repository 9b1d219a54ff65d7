using System.Numerics;
using Tessar.Platform;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Level;

/// <summary>Enemies and props built ahead: a clone taken from the stock is the clone the spawner would have built on the
/// spot, and placing a chunk takes its enemies from the stock instead of building them.</summary>
public class TemplateStockTests
{
    public static TheoryData<string> Templates => new() { "Enemy_Light", "Enemy_Hard", "Enemy_BarrelInHands", "Prop_Crate", "Prop_OldCar" };

    [Theory]
    [MemberData(nameof(Templates))]
    public void ATakenClone_WakesAndStandsExactlyAsAFreshClone(string path)
    {
        using var game = new ShippedGame(3, new PlayerData { Level = 21 });
        game.Step(2);
        var engine = game.Engine;
        var template = engine.Templates.Load(path)!;
        var stock = new TemplateStock(engine.Scene);
        stock.Want(template, 1);
        int collidersBefore = engine.Physics.ColliderCount;
        stock.Fill();
        // Built ahead, nothing of it is awake or in the physics yet.
        Assert.Equal(collidersBefore, engine.Physics.ColliderCount);
        Assert.Equal(1, stock.ReadyOf(template));

        var parentA = engine.Scene.Create("A", new Vector3(3f, 0f, 40f)).Transform;
        var parentB = engine.Scene.Create("B", new Vector3(3f, 0f, 40f)).Transform;
        var at = new Vector3(4f, 1f, 42f);
        var turn = Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0f);

        int beforeFresh = engine.Physics.ColliderCount;
        var fresh = engine.Scene.Instantiate(template, at, turn, parentA);
        int freshColliders = engine.Physics.ColliderCount - beforeFresh;
        int beforeTaken = engine.Physics.ColliderCount;
        var taken = stock.Take(template, at, turn, parentB);
        int takenColliders = engine.Physics.ColliderCount - beforeTaken;

        Assert.Equal(0, stock.ReadyOf(template));
        Assert.Equal(freshColliders, takenColliders);
        Assert.Equal(Describe(fresh), Describe(taken));

        // Kept at the template's own local pose under a parent, as the spawner places walkers.
        var freshLocal = engine.Scene.Instantiate(template, parentA);
        stock.Fill();
        var takenLocal = stock.Take(template, parentB);
        Assert.Equal(Describe(freshLocal), Describe(takenLocal));
    }

    /// <summary>What waking a clone from the stock may allocate: the engine's lists taking one more entry now and
    /// then. A walker's bodies and capsule made anew when it wakes came to some 3.7 KB.</summary>
    public const long WakeBudget = 512;

    [Theory]
    [MemberData(nameof(Templates))]
    public void ATakenClone_WakesWithoutBuildingItsBodies(string path)
    {
        using var game = new ShippedGame(3, new PlayerData { Level = 21 });
        game.Step(2);
        var engine = game.Engine;
        var template = engine.Templates.Load(path)!;
        var stock = new TemplateStock(engine.Scene);
        stock.Want(template, 8);
        stock.Fill();
        var parent = engine.Scene.Create("Point", new Vector3(3f, 0f, 40f)).Transform;
        // The first takes may grow the engine's lists; after them a wake costs nothing of its own.
        for (int i = 0; i < 4; i++) stock.Take(template, parent);
        game.Step();

        long least = long.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            stock.Take(template, parent);
            // Its colliders join the world at the next step.
            engine.Physics.Flush();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(least <= WakeBudget, $"waking a {path} from the stock allocated {least} bytes");
    }

    // Every object of the hierarchy with its pose, whether it is active, and each component's kind, life state and switch.
    static List<string> Describe(GameObject root)
    {
        var lines = new List<string>();
        void Walk(Transform t, string at)
        {
            var go = t.GameObject;
            lines.Add($"{at}/{go.Name} active={go.ActiveInHierarchy} local={t.LocalPosition} {t.LocalRotation} world={t.Position}");
            foreach (var c in go.Components) lines.Add($"  {c.GetType().Name} {c.State} enabled={c.Enabled}");
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), at + "/" + go.Name);
        }
        Walk(root.Transform, "");
        return lines;
    }

    [Fact]
    public void ADenseLevel_TakesItsChunksEnemiesFromTheStock()
    {
        using var game = new ShippedGame(3, new PlayerData { Level = 21 });
        game.Step(5);
        game.EndFirstRunLesson();
        var spawner = game.System<EnemiesSpawnerSystem>();
        game.Step(120);
        // Drive until a chunk with enemies is placed: the enemies that frame adds come out of the stock.
        for (int f = 0; f < 2000; f++)
        {
            int enemiesBefore = game.Run.enemies.Count, readyBefore = spawner.Stock.ReadyCount;
            game.Step();
            int added = game.Run.enemies.Count - enemiesBefore;
            if (added < 10) continue;
            Assert.True(readyBefore - spawner.Stock.ReadyCount >= added - EnemiesSpawnerSystem.StockTopUpPerFrame,
                $"{added} enemies placed, the stock went from {readyBefore} to {spawner.Stock.ReadyCount}");
            return;
        }
        Assert.Fail("no chunk with enemies was placed");
    }

    [Fact]
    public void ADenseLevel_PlacesEveryChunkFromTheStock_OnGroundBuiltWhileLoading()
    {
        using var game = new DenseFightGame();
        game.Step(3);
        var spawner = game.System<LevelSpawner>();
        var shelf = StockShelf.Find(game.Engine.Scene)!;
        int designs = RoadContent.TotalLevelsCount - 1;
        int groundsAfterLoading = game.Engine.Physics.TriangleSetsBuilt;
        game.Play(1500);

        Assert.True(game.Run.chunkIndex >= 5, $"{game.Run.chunkIndex} chunks placed");
        // Every chunk placed came out of the stock, and those the car has left went back to it: none was built or lost.
        int inPlay = game.Engine.Scene.FindObjectsOfType<ChunkComponent>().Count(c => shelf.InPlay(c.GameObject));
        Assert.Equal(LevelSpawner.ChunksAhead * designs, spawner.ChunkStock.ReadyCount + inPlay);
        // No ground had to build its triangles while the car drove: two of each design were built ahead.
        Assert.Equal(groundsAfterLoading, game.Engine.Physics.TriangleSetsBuilt);
    }
}
