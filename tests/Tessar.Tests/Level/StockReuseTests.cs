using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Level;

/// <summary>Walkers and props come back to their stock when play is done with them (a walker shot, once its thrown body
/// is cleared away; whatever stands on a chunk that is cleared) and are put back exactly as their template built
/// them, so that one taken again is a fresh clone in all but name; the same seed still plays the same fight.</summary>
public class StockReuseTests
{
    // Each kind of enemy killed the way it dies in play: a body thrown (light), a blast (hard).
    public static TheoryData<enemyType> Kinds => new() { enemyType.light, enemyType.medium, enemyType.hard };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AShotWalker_ComesBackToItsStock_AsItsTemplateBuiltIt(enemyType kind)
    {
        using var game = new DenseFightGame();
        game.Step(3);
        game.EndFirstRunLesson();
        game.Step(5);
        var scene = game.Engine.Scene;
        var shelf = StockShelf.Find(scene)!;
        var stock = game.System<EnemiesSpawnerSystem>().Stock;
        var enemy = game.Run.enemies.First(e => e.type == kind && shelf.InPlay(e.GameObject) && e.health?.body is not null);
        var root = enemy.GameObject;
        var template = game.Run.dictTypeEnemy[kind].prefab!;
        var fresh = FreshClone(scene, template);
        int life = shelf.LifeOf(root);
        int ready = stock.ReadyOf(template);

        // Angered, carried about and shot as in play.
        enemy.angree = true;
        enemy.Anim?.SetBool(EnemiesSystem.RunParameter, true);
        game.Step(10);
        var body = enemy.health!.body!.GameObject;
        game.System<TargetDestroyerSystem>().KillEnemy(enemy.health!, game.Run.Car!.Transform, 80f);
        game.Step(30);
        Assert.False(root.ActiveInHierarchy);
        Assert.DoesNotContain(enemy, game.Run.enemies);
        Assert.False(game.Run.dictTransformEnemy.ContainsKey(root.Transform));

        // Its body is cleared away (its lifetime is up): the walker is whole again, waiting to be taken.
        if (body.ActiveInHierarchy) shelf.ClearAway(body, life);
        game.Step();
        Assert.False(shelf.InPlay(root));
        // A hard walker's blast sends its neighbours back too.
        Assert.True(stock.ReadyOf(template) > ready, $"{stock.ReadyOf(template)} ready, {ready} before");
        Assert.Equal(Describe(fresh), Describe(root));
    }

    [Fact]
    public void WalkersAndPropsStandingOnAClearedChunk_GoBackToTheirStocks_AndAreTakenAgain()
    {
        using var game = new DenseFightGame();
        game.Step(3);
        var scene = game.Engine.Scene;
        var shelf = StockShelf.Find(scene)!;
        var chunk = game.Run.chunks[^1];
        var standing = chunk.GetComponentsInChildren<EnemyComponent>();
        var props = chunk.GetComponentsInChildren<DestructibleComponent>().Where(p => shelf.InPlay(p.GameObject)).ToList();
        Assert.NotEmpty(standing);
        Assert.NotEmpty(props);
        var fresh = FreshClone(scene, game.Run.dictTypeEnemy[standing[0].type].prefab!);

        scene.Destroy(chunk.GameObject);
        game.Step();
        Assert.True(chunk.IsDestroyed);
        foreach (var e in standing)
        {
            Assert.False(e.IsDestroyed);
            Assert.False(e.GameObject.ActiveInHierarchy);
            Assert.DoesNotContain(e, game.Run.enemies);
        }
        foreach (var p in props) Assert.False(p.IsDestroyed);
        Assert.Equal(Describe(fresh), Describe(standing[0].GameObject));

        // The next chunks take them again: the stock builds nothing for them.
        game.Play(600);
        Assert.Contains(standing, e => e.GameObject.ActiveInHierarchy && shelf.LifeOf(e.GameObject) >= 2);
    }

    [Fact]
    public void AChunkTheCarHasLeft_ComesBackToTheRoadsStockAsBuilt_AndIsPlacedAgain()
    {
        using var game = new DenseFightGame();
        game.Step(3);
        var scene = game.Engine.Scene;
        var shelf = StockShelf.Find(scene)!;
        var chunk = game.Run.chunks.First(c => shelf.InPlay(c.GameObject));
        var root = chunk.GameObject;
        var template = game.Engine.Templates.Load(root.Name)!;
        var fresh = FreshClone(scene, template);

        // The car drives through it and on; it lingers behind, then leaves play.
        for (int f = 0; f < 4000 && shelf.InPlay(root); f++) game.Play(1);
        Assert.False(shelf.InPlay(root), "the chunk is still in play");
        Assert.False(root.IsDestroyed);
        Assert.False(root.ActiveInHierarchy);
        Assert.DoesNotContain(chunk, game.Run.chunks);
        Assert.Equal(Describe(fresh), Describe(root));

        // The next chunk drawn is of its design: that one is placed again, and filled as a new one.
        var spawner = game.System<LevelSpawner>();
        spawner.startLevel = int.Parse(root.Name[LevelSpawner.LevelName.Length..], System.Globalization.CultureInfo.InvariantCulture);
        int placed = game.Run.chunkIndex;
        for (int f = 0; f < 4000 && game.Run.chunkIndex == placed; f++) game.Play(1);
        Assert.Same(chunk, game.Run.chunks[^1]);
        Assert.Equal(2, shelf.LifeOf(root));
        Assert.True(root.ActiveInHierarchy);
        Assert.Equal(placed, chunk.index);
        Assert.Equal(fresh.GetComponentsInChildren<MovePointComponent>(includeInactive: true).Count, chunk.movePoints.Count);
        Assert.NotEmpty(chunk.enemyPoints);
        Assert.Equal(chunk.enemies.Count, chunk.enemies.Distinct().Count());
        Assert.All(chunk.enemies, h => Assert.Same(chunk, h.enemy!.chunk));
    }

    /// <summary>What the frame that places a chunk from the road's stock and fills it with its enemies and props from
    /// theirs may allocate: the bench's line between an ordinary frame and one that builds.</summary>
    public const long ChunkFrameBudget = 64 * 1024;

    // Our own bytes only: the physics library's step allocates different amounts in different processes for the very
    // same game (its tables grow at other moments), so its share of the frame is shown but not counted. The registry's
    // list of moving renderers keeping its room is checked on its own: waking one walker too many grew it by 32 KB,
    // in whichever placement frame the count crossed its room.
    [Fact]
    public void AChunkFilledFromTheStocks_AllocatesUnderTheBudget()
    {
        using var game = new DenseFightGame();
        game.Step(3);
        game.Play(240);
        var renderers = game.Engine.RenderSettings.Registry.Renderers;
        int movingRoom = renderers.Moving.Capacity;
        var physics = game.Engine.Physics;
        var measured = new List<string>();
        for (int f = 0; f < 1500 && measured.Count < 3; f++)
        {
            int placed = game.Run.chunkIndex;
            long library = physics.LibraryBytesAllocated;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Play(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            library = physics.LibraryBytesAllocated - library;
            if (game.Run.chunkIndex == placed) continue;
            long own = bytes - library;
            measured.Add($"{game.Run.chunks[^1].Name}: {own} B (library {library} B, moving {renderers.Moving.Count}/{renderers.Moving.Capacity})");
            Assert.True(own < ChunkFrameBudget, string.Join(", ", measured));
        }
        Assert.NotEmpty(measured);
        Assert.True(renderers.Moving.Capacity == movingRoom, $"the moving renderers' list grew from {movingRoom}: {string.Join(", ", measured)}");
    }

    [Fact]
    public void ADenseFightWithWalkersTakenAgain_PlaysTheSameTwice()
    {
        var (hashesA, reusedA) = PlayDense();
        var (hashesB, reusedB) = PlayDense();
        Assert.True(reusedA > 20, $"{reusedA} walkers were taken again");
        Assert.Equal(reusedA, reusedB);
        Assert.Equal(hashesA, hashesB);
    }

    static (List<ulong> Hashes, int Reused) PlayDense()
    {
        using var game = new DenseFightGame();
        game.Step(3);
        var hashes = new List<ulong>();
        for (int i = 0; i < 12; i++)
        {
            game.Play(500);
            hashes.Add(game.Session.StateHash());
        }
        var shelf = StockShelf.Find(game.Engine.Scene)!;
        int reused = 0;
        foreach (var e in game.Run.enemies) if (shelf.LifeOf(e.GameObject) >= 2) reused++;
        return (hashes, reused);
    }

    // A clone of the template on the shelf, as the stock builds it.
    static GameObject FreshClone(Scene scene, Template template)
    {
        var stock = new TemplateStock(scene);
        stock.Want(template, 1);
        stock.Fill();
        var shelf = StockShelf.Find(scene)!;
        for (int i = shelf.Transform.ChildCount - 1; i >= 0; i--)
        {
            var go = shelf.Transform.GetChild(i).GameObject;
            if (go.Name == template.Path && go.Components.All(c => c.State == ComponentState.Created)) return go;
        }
        throw new InvalidOperationException("no fresh clone on the shelf");
    }

    // Every object with its pose, switch, tag and layer; every component's kind and switch, and the state play changes:
    // bodies' kinematic flags, renderers' materials, the animator's flags, the limb swing, the controller's last move,
    // the enemy's anger and chunk, the toucher's listeners, a chunk's roster and points.
    static List<string> Describe(GameObject root)
    {
        var lines = new List<string>();
        void Walk(Transform t, string at)
        {
            var go = t.GameObject;
            lines.Add($"{at}/{go.Name} active={go.ActiveSelf} tag={go.Tag} layer={go.Layer} local={t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
            foreach (var c in go.Components)
            {
                string state = c switch
                {
                    Rigidbody rb => $"kinematic={rb.IsKinematic} v={rb.Velocity}",
                    MeshRenderer mr => $"material={mr.SharedMaterial?.Name}",
                    Animator a => $"run={a.GetBool(EnemiesSystem.RunParameter)} hands={a.GetBool(EnemiesSpawnerSystem.InHandsParameter)}",
                    LimbSwingDriver s => $"weight={s.Weight}",
                    CharacterController cc => $"grounded={cc.IsGrounded} v={cc.Velocity}",
                    EnemyComponent e => $"angry={e.angree} chunk={e.chunk is not null}",
                    ChunkComponent ch => $"index={ch.index} near={ch.nearStart} big={ch.big} enemies={ch.enemies.Count} points={ch.movePoints.Count} linger={ch.Linger}",
                    MovePointComponent p => $"cap={p.maxSpeed}",
                    _ => "",
                };
                lines.Add($"  {c.GetType().Name} enabled={c.Enabled} {state}");
            }
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), at + "/" + go.Name);
        }
        Walk(root.Transform, "");
        return lines;
    }
}
