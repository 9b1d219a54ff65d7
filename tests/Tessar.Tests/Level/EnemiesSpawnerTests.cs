/*
 * Checks how a level's enemies are chosen, placed and registered: the mix for a level number, boss
 * levels, hordes, big chunks, barrels and fences, and items carried in the hands. AtLevel starts a
 * scene at a zero-based level, and the starting chunks are filled at once; RequestChunk adds more,
 * and some tests call SpawnEnemies directly to repeat the draw on one chunk. For a chunk, the
 * spawner works through a pending list, currentEnemies, taken from the level's mix, and it should
 * be empty afterwards. Enemies end up in the chunk's list of health components, in the game's
 * enemy list and in the lookups by collider and transform. Tests of chance set it to 1 or count
 * over many trials.
 */
using System.Numerics;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Level;

public class EnemiesSpawnerTests
{
    static LevelScene AtLevel(int level, Action<LevelScene>? setup = null)
    {
        var run = new LevelScene();
        run.Player.Level = level;
        run.Player.FirstLaunched = true;
        // Setup runs after the level is set and before Start, so it can override the defaults and
        // still reach the first chunks.
        setup?.Invoke(run);
        return run.Start();
    }

    // ---- the level's mix ----

    [Theory]
    [InlineData(0, 0, 0, 5)]
    [InlineData(2, 0, 0, 9)]
    [InlineData(3, 0, 1, 10)]
    [InlineData(5, 0, 2, 13)]
    [InlineData(6, 1, 3, 13)]
    [InlineData(30, 6, 11, 33)]
    [InlineData(100, 20, 15, 15)]
    public void LevelMix_HasHardThenMediumThenLightEntries(int level, int hard, int medium, int light)
    {
        using var run = AtLevel(level);

        // The rows total 5 + 2 × level, up to 50: level 6 gives 1 + 3 + 13 = 17, while level 30
        // stops at 6 + 11 + 33 = 50 instead of 65, and level 100 stays at 50 with more hard
        // entries.
        var mix = run.Enemies.currentLevelEnemies;
        var expected = Enumerable.Repeat(enemyType.hard, hard)
            .Concat(Enumerable.Repeat(enemyType.medium, medium))
            .Concat(Enumerable.Repeat(enemyType.light, light));
        // The lists are compared in order, so hard entries must come first and light ones last.
        Assert.Equal(expected, mix);
    }

    [Fact]
    public void TheRunStart_IsReportedWithTheLevelCountedFromOne()
    {
        using var run = AtLevel(4);
        // Levels are stored from zero, so stored level 4 is reported as level 5.
        Assert.Equal(1, run.Engine.Analytics.Count("level_5_started"));
    }

    // ---- boss levels ----

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(12, true)]
    public void EveryFifthLevelFromTheThird_IsABossLevel(int level, bool boss)
    {
        using var run = AtLevel(level);
        // Boss levels are those where level % 5 is 2, such as 2, 7 and 12. The flag and the boss
        // object must agree, since a flag without a boss would leave the level with no enemies.
        Assert.Equal(boss, run.Game.bossLevel);
        Assert.Equal(boss, run.Game.boss is not null);
    }

    [Fact]
    public void TheBoss_WaitsAtTheBase_AlreadyAngry_RegisteredAndWithItsLevelsHealth()
    {
        using var run = AtLevel(7);

        var boss = run.Game.boss!;
        Assert.Equal(run.Game.Base!.Transform.Position, boss.Transform.Position);
        // The boss belongs to no chunk: it has no parent and no chunk reference, unlike the
        // enemies that are placed on spawn points.
        Assert.Null(boss.Transform.Parent);
        Assert.True(boss.angree);
        Assert.Equal(enemyType.boss, boss.type);
        Assert.Equal(4f, boss.speed);
        Assert.Null(boss.chunk);
        Assert.Same(run.Game.Car!.Transform, boss.Player);
        Assert.Contains(boss, run.Game.enemies);
        Assert.Same(boss, run.Game.dictColliderEnemy[boss.GetComponent<BoxCollider>()!]);
        Assert.Same(boss, run.Game.dictTransformEnemy[boss.Transform]);

        var health = run.Game.bossHealth!;
        Assert.Same(boss.GetComponent<HealthComponent>(), health);
        Assert.Same(boss, health.enemy);
        // For level 7 the growth is 0.05 * 7 + 1 = 1.35, so the health is half of 400 * 1.35,
        // which is 270.
        Assert.Equal(0.5f * (400f * (0.05f * 7 + 1f)), health.health, 3);
        Assert.Equal(health.health, health.healthMax);

        Assert.True(boss.GetComponent<BoxCollider>()!.Enabled);
        // Child 0 holds the body. Its colliders are off while the one on the root stays on, and
        // that root collider is the one registered in the lookup.
        Assert.All(boss.Transform.GetChild(0).GameObject.GetComponentsInChildren<BoxCollider>(), c => Assert.False(c.Enabled));
    }

    [Fact]
    public void ABossLevelWithoutABase_PlacesTheBossAtTheStartChunk()
    {
        using var errors = new CapturedErrors();
        using var run = new LevelScene();
        run.Player.Level = 2;
        // Without the first launch behind it the level has no base, so the boss needs another
        // place to stand.
        run.Player.FirstLaunched = false;
        run.Start();

        Assert.Null(run.Game.Base);
        Assert.NotNull(run.Game.boss);
        Assert.Equal(run.Game.chunks[0].Transform.Position, run.Game.boss!.Transform.Position);
        Assert.Empty(errors.Lines);

        // It follows the start chunk wherever that lies, not the world origin.
        run.Game.chunks[0].Transform.Position = new Vector3(3, 0, 50);
        // Calling BossLevel again after moving the chunk shows that the position is read at the
        // time of the call.
        Assert.True(run.Enemies.BossLevel());
        Assert.Equal(new Vector3(3, 0, 50), run.Game.boss!.Transform.Position);
    }

    [Fact]
    public void OnABossLevel_NoChunkGetsEnemies_ButEveryChunkGetsProps()
    {
        using var run = AtLevel(2);
        run.RequestChunk(6);

        Assert.All(run.Game.chunks, c => Assert.Empty(c.enemies));
        // The single enemy in the game list is the boss itself.
        Assert.Single(run.Game.enemies);
        // The base is left out because it gets one prop where the other chunks get two.
        Assert.All(run.Game.chunks.Where(c => c.Name != "Base"), c => Assert.Equal(2, LevelScene.Props(c).Count));
    }

    [Fact]
    public void TheBossCrossingTheExplosionLine_SetsOffTheBaseEffect_OnlyOnce()
    {
        using var run = AtLevel(2);
        var effect = run.Game.Base!.explosionEffect!;
        // With the boss still far off, two frames must pass without the effect, so the later
        // change can only come from moving the boss.
        run.Engine.Step(2);
        Assert.False(effect.ActiveSelf);

        run.Game.boss!.Transform.Position = new Vector3(0, 0, 15.5f);
        run.Engine.Step();
        Assert.True(run.Enemies.BossExplosion);
        Assert.True(effect.ActiveSelf);

        Assert.True(effect.GetComponent<ParticleEffect>()!.IsPlaying);

        // The boss stays beyond the line while the effect is switched off by hand. A spawner that
        // tested only the position would switch it on again within these three frames.
        effect.SetActive(false);
        run.Engine.Step(3);
        Assert.False(effect.ActiveSelf);
    }

    // ---- populating chunks ----

    [Fact]
    public void FirstLevel_FillsEachRegularChunkWithFiveLightEnemiesOfOneHealthPoint_AndLeavesTheStartEmpty()
    {
        using var run = AtLevel(0);
        run.RequestChunk(2);

        Assert.Empty(run.Chunk(0).enemies);
        // With the three starting chunks, two requests reach chunk 4. Four regular chunks of five
        // enemies give the 20 in the game list, so the start chunk adds none.
        for (int i = 1; i <= 4; i++)
        {
            var chunk = run.Chunk(i);
            Assert.Equal(5, LevelScene.Count(chunk, enemyType.light));
            Assert.Equal(5, chunk.enemies.Count);
            Assert.All(chunk.enemies, h => Assert.Equal(1f, h.health));
            Assert.All(chunk.enemies, h => Assert.Same(chunk, h.enemy!.chunk));
        }
        Assert.Equal(20, run.Game.enemies.Count);
    }

    [Fact]
    public void TheFirstRunsStartChunk_StaysEmpty_ThoughItHasSpawnPoints()
    {
        using var run = new LevelScene().Start();
        var start = run.Chunk(0);
        Assert.Equal("Level_1", start.Name);
        Assert.NotEmpty(start.enemyPoints);
        Assert.Empty(start.enemies);
        // Even when announced to the enemy spawner again.
        run.Enemies.SpawnEnemies(start);
        Assert.Empty(start.enemies);
        Assert.Equal(2, LevelScene.Props(start).Count);
        // The next chunk is filled, so the start chunk is empty by rule and not because the
        // spawner did nothing.
        Assert.NotEmpty(run.Chunk(1).enemies);
    }

    [Fact]
    public void LaterLevels_GiveEnemiesTheirConfiguredHealthGrownByLevel()
    {
        using var run = AtLevel(3);
        var chunk = run.Chunk(1);
        Assert.All(chunk.enemies, h =>
        {
            // At level 3 the growth is 0.1 * 3 + 1 = 1.3, so the health is half of 20 * 1.3, which
            // is 13. Level 0 does not follow this and gives 1.
            Assert.Equal(0.5f * (20f * (0.1f * 3 + 1f)), h.health, 4);
            Assert.Equal(h.health, h.healthMax);
        });
        // The expected speed is 3 plus the numeric value of the type, so reordering the enum
        // changes what this line expects.
        Assert.All(chunk.enemies, h => Assert.Equal(3f + (int)h.enemy!.type, h.enemy.speed));
    }

    [Fact]
    public void ChunksBeyondTheLevelsCount_GetNoEnemies_ButGetProps()
    {
        using var run = AtLevel(0);
        run.RequestChunk(4);

        Assert.Equal("Base", run.Chunk(6).Name);
        Assert.Empty(run.Chunk(6).enemies);
        Assert.Empty(run.Chunk(7).enemies);
        Assert.Single(LevelScene.Props(run.Chunk(6)));
        Assert.Equal(2, LevelScene.Props(run.Chunk(7)).Count);
        // Chunk 5 is the last one with enemies at level 0. The base at 6 and the chunk at 7 lie
        // past it but still get their props.
        Assert.NotEmpty(run.Chunk(5).enemies);
    }

    [Fact]
    public void EveryFifthChunk_IsAHorde_AllOnOnePoint_WithoutFencesOrBarrels_AndAnnounced()
    {
        // Fences are allowed from level 0 and the barrel is certain, so both would show up in the
        // horde if it did not leave them out.
        using var run = AtLevel(4, r =>
        {
            r.Config.enemyFenceFirstLevel = 0;
            r.Config.enemyBarrelChancePerChunk = 1f;
        });
        var hordes = new List<(float Z, List<HealthComponent> Enemies)>();
        // The listener is added before chunk 5 is requested; a horde announced earlier would be
        // missed.
        run.Engine.Signals.Get<SignalHorde>().AddListener((z, list) => hordes.Add((z, list)));
        run.RequestChunk(3);

        var horde = run.Chunk(5);
        // Single fails if a second point has children, so this also proves that the horde stands
        // on one point.
        var point = horde.enemyPoints.Single(p => p.ChildCount > 0);
        Assert.Equal(13, LevelScene.EnemiesUnder(point).Count);
        // Both sides are sorted because only the make-up counts here. A barrel or fence in the
        // horde would make the lists differ.
        Assert.Equal(run.Enemies.currentLevelEnemies.Order(), horde.enemies.Select(h => h.enemy!.type).Order());
        var (z, enemies) = Assert.Single(hordes);
        Assert.Equal(point.Position.Z, z);
        // Listeners get the chunk's own list, not a copy, so later changes to the chunk show in
        // it.
        Assert.Same(horde.enemies, enemies);

        // The chunks around it do get the level's barrel.
        Assert.Equal(1, LevelScene.Count(run.Chunk(4), enemyType.barrel));
        Assert.Empty(run.Enemies.currentEnemies);
    }

    [Fact]
    public void ABigChunk_GetsTwiceTheMix_AndIsNeverLeftEmptyByChance()
    {
        using var run = AtLevel(0, r =>
        {
            r.BigTemplates.Add(2);
            // A chance of 1 empties the ordinary chunks for certain. A big one ignores it and gets
            // 2 * 5 = 10.
            r.Config.noEnemyChunkChance = 1f;
        });
        run.RequestChunk(2);

        var regular = Enumerable.Range(1, 4).Select(run.Chunk).ToList();
        // Both kinds of chunk have to occur, or the check below would prove only half of the rule.
        Assert.Contains(regular, c => c.big);
        Assert.Contains(regular, c => !c.big);
        Assert.All(regular, c => Assert.Equal(c.big ? 10 : 0, c.enemies.Count));
    }

    [Fact]
    public void MoreEnemiesThanPoints_GivesEachPointOne_AndTheRestToRandomPoints()
    {
        using var run = AtLevel(3, r => r.DefaultEnemyPoints = 4);
        run.RequestChunk(3);

        foreach (var chunk in Enumerable.Range(1, 4).Select(run.Chunk))
        {
            var perPoint = chunk.enemyPoints.Select(p => LevelScene.EnemiesUnder(p).Count).ToList();
            Assert.All(perPoint, n => Assert.True(n >= 1));
            // Level 3 brings 5 + 2 * 3 = 11 enemies. Four go one to each point, and the other
            // seven land on points drawn at random.
            Assert.Equal(11, perPoint.Sum());
        }
    }

    [Fact]
    public void EnemiesSharingAPoint_FanOutInAGrowingDisc()
    {
        using var run = AtLevel(3, r => r.DefaultEnemyPoints = 1);

        var point = run.Chunk(1).enemyPoints[0];
        Assert.Equal(11, point.ChildCount);
        for (int k = 0; k < point.ChildCount; k++)
        {
            var local = point.GetChild(k).LocalPosition;
            Assert.Equal(0f, local.Y);
            // The distance depends on the order of arrival at the point: 2 for the first, 4 for
            // the fourth and about 6.63 for the eleventh. The square root keeps the crowd about
            // equally dense as the disc grows.
            Assert.Equal(2f * MathF.Sqrt(k + 1), local.Length(), 3);
            var euler = point.GetChild(k).LocalEulerAngles;
            Assert.Equal(0f, euler.X, 3);
            Assert.Equal(0f, euler.Z, 3);
        }
    }

    [Fact]
    public void EveryEnemy_IsRegisteredByItsRootColliderAndTransform_WithItsBodyCollidersOff()
    {
        using var run = AtLevel(6);
        var enemies = run.Game.enemies.Where(e => e.type != enemyType.boss).ToList();
        Assert.NotEmpty(enemies);
        // Equal totals show that no enemy is in the game list without being in a chunk's list, or
        // the other way round.
        Assert.Equal(enemies.Count, run.Game.chunks.Sum(c => c.enemies.Count));
        foreach (var enemy in enemies)
        {
            var root = enemy.GetComponent<BoxCollider>()!;
            Assert.True(root.Enabled);
            Assert.Same(enemy, run.Game.dictColliderEnemy[root]);
            Assert.Same(enemy, run.Game.dictTransformEnemy[enemy.Transform]);
            Assert.All(enemy.Transform.GetChild(0).GameObject.GetComponentsInChildren<BoxCollider>(),
                c => Assert.False(c.Enabled));
            Assert.Same(run.Game.Car!.Transform, enemy.Player);
            Assert.False(enemy.angree);
        }
    }

    [Fact]
    public void EnemySetUp_FindsItsAnimatorAndController_AndMakesEveryBodyKinematic_SwitchedOffPartsIncluded()
    {
        using var run = AtLevel(3);
        foreach (var enemy in run.Game.enemies)
        {
            // Inactive children are included because part of the body may be switched off. Set-up
            // has to reach those too, or they would start to fall once switched on.
            var all = enemy.GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
            Assert.Equal(2, all.Count);
            Assert.All(all, b => Assert.True(b.IsKinematic));
            Assert.Same(enemy.GetComponentInChildren<Animator>(), enemy.Anim);
            Assert.NotNull(enemy.Anim);
            Assert.Same(enemy.GetComponent<CharacterController>(), enemy.controller);
            Assert.All(enemy.Transform.GetChild(0).GameObject.GetComponentsInChildren<BoxCollider>(includeInactive: true),
                c => Assert.False(c.Enabled));
        }
    }

    [Fact]
    public void TheCarsAngerSphere_MakesTheEnemyItTouchesAngry_AndNothingElseDoes()
    {
        using var run = AtLevel(0);
        var enemies = run.Chunk(1).enemies.Select(h => h.enemy!).ToList();
        var carSphere = run.Game.Car!.enemyToucher!.GameObject.GetComponent<BoxCollider>()!;
        var other = run.Engine.Scene.Create("Stone").AddComponent<BoxCollider>();

        // The trigger handlers are called directly, so the test does not depend on physics
        // bringing the colliders together.
        enemies[0].toucher!.OnTriggerEnter(other);
        Assert.False(enemies[0].angree);

        enemies[0].toucher!.OnTriggerEnter(carSphere);
        Assert.True(enemies[0].angree);
        Assert.All(enemies.Skip(1), e => Assert.False(e.angree));

        // Anger stays after the car's sphere has left; the exit does not undo it.
        enemies[0].toucher!.OnTriggerExit(carSphere);
        Assert.True(enemies[0].angree);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    public void TheBarrel_JoinsFromItsFirstLevelOn(int level, int barrels)
    {
        // With the chance at 1 only the level decides, so the rows put the barrel's first level at
        // 4.
        using var run = AtLevel(level, r => r.Config.enemyBarrelChancePerChunk = 1f);
        Assert.Equal(barrels, LevelScene.Count(run.Chunk(1), enemyType.barrel));
    }

    [Fact]
    public void AFenceBoundOfOne_NeverAddsAFence()
    {
        using var run = AtLevel(0, r =>
        {
            r.Config.enemyFenceFirstLevel = 0;
            // The bound itself is never drawn: with 1 the only possible draw is 0, so no fence is
            // added.
            r.Config.enemyFenceCountPerChunkMax = 1;
        });
        run.RequestChunk(10);
        Assert.DoesNotContain(run.Game.enemies, e => e.type == enemyType.fence);
    }

    [Fact]
    public void TheFenceBound_IsDrawnAfreshAtEveryTest()
    {
        using var run = AtLevel(0, r =>
        {
            r.Config.enemyFenceFirstLevel = 0;
            // Both counts are zero, so the level's mix is empty and whatever a call adds is a
            // fence.
            r.Config.enemiesCountStart = 0;
            r.Config.enemiesCountPerLevel = 0;
        });
        var chunk = run.Chunk(1);
        // Two fences are the most expected. The slot for three is there so that the last check can
        // show it stays at zero.
        var counts = new int[4];
        const int trials = 3000;
        for (int i = 0; i < trials; i++)
        {
            // Enemies from earlier calls stay in the chunk, so a trial is measured by the growth
            // of the list.
            int before = chunk.enemies.Count;
            run.Enemies.SpawnEnemies(chunk);
            counts[chunk.enemies.Count - before]++;
        }

        // One draw would give a third each; drawing anew gives 1/3, 4/9 and 2/9.
        Assert.Equal(1 / 3.0, counts[0] / (double)trials, 0.03);
        // A draw gives 0, 1 or 2. The first fence needs a draw above 0, chance 2/3, and the second
        // a draw above 1, chance 1/3. Exactly one fence is therefore 2/3 * 2/3 = 4/9, and two are
        // 2/3 * 1/3 = 2/9. Over 3000 trials the margin of 0.03 is more than three standard
        // deviations.
        Assert.Equal(4 / 9.0, counts[1] / (double)trials, 0.03);
        Assert.Equal(2 / 9.0, counts[2] / (double)trials, 0.03);
        Assert.Equal(0, counts[3]);
    }

    [Fact]
    public void NoEnemyChunkChance_LeavesSomeRegularChunksEmpty()
    {
        using var run = AtLevel(0, r => r.Config.noEnemyChunkChance = 0.5f);
        var chunk = run.Chunk(1);
        int filled = 0;
        for (int i = 0; i < 200; i++)
        {
            int before = chunk.enemies.Count;
            run.Enemies.SpawnEnemies(chunk);
            if (chunk.enemies.Count > before) filled++;
        }
        // About 100 of 200 calls should fill the chunk. The standard deviation is about 7, so a
        // margin of 30 leaves room for chance but not for a different rate.
        Assert.InRange(filled, 70, 130);
    }

    [Fact]
    public void AChunkWithoutEnemyPoints_StaysEmpty_WithAnErrorLine()
    {
        using var errors = new CapturedErrors();
        using var run = AtLevel(0, r => r.DefaultEnemyPoints = 0);
        run.RequestChunk(3);

        Assert.All(run.Game.chunks, c => Assert.Empty(c.enemies));
        Assert.Contains(errors.Lines, l => l.Contains("no enemy spawn point"));
    }

    [Fact]
    public void AMissingEnemyTemplate_IsLeftOut_AndTheChunkStillFills()
    {
        using var errors = new CapturedErrors();
        using var run = AtLevel(3, r => r.Config.enemies.RemoveAll(e => e.type == enemyType.medium));

        var chunk = run.Chunk(1);
        // The mix for level 3 is 1 medium and 10 light. Without a medium template the ten light
        // ones are still placed.
        Assert.Equal(10, chunk.enemies.Count);
        // The entry that cannot be made has to leave the pending list as well, or it would remain
        // there after the chunk is done.
        Assert.Empty(run.Enemies.currentEnemies);
        Assert.Contains(errors.Lines, l => l.Contains("medium"));
    }

    // ---- carried items ----

    [Fact]
    public void ALightWalker_MayCarryABarrel_RegisteredAsAnEnemyOfItsOwnInItsHands()
    {
        using var run = AtLevel(0, r => r.Config.enemyInHandBarrelChance = 1f);

        var chunk = run.Chunk(1);
        var carriers = chunk.enemies.Select(h => h.enemy!).Where(e => e.type == enemyType.light).ToList();
        var items = chunk.enemies.Select(h => h.enemy!).Where(e => e.type == enemyType.barrelInHands).ToList();
        Assert.Equal(5, carriers.Count);
        // The walker that empties the pending list finds nothing left to carry.
        Assert.Equal(4, items.Count);
        foreach (var item in items)
        {
            // An item hangs directly under its carrier's HandsPoint, so the parent of its parent
            // is the walker. Its local position and rotation are zeroed, so it follows the hands
            // exactly.
            Assert.Same(item.Transform.Parent, item.Transform.Parent!.Parent!.GameObject.GetComponent<EnemyComponent>()!.HandsPoint);
            Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
            Assert.Equal(Quaternion.Identity, item.Transform.LocalRotation);
            Assert.Contains(item, run.Game.enemies);
            Assert.Same(item, run.Game.dictTransformEnemy[item.Transform]);
            Assert.Equal(1f, item.health!.health);
        }
        Assert.DoesNotContain(chunk.enemies, h => h.enemy!.type == enemyType.fenceInHands);
    }

    [Fact]
    public void OnlyAWalkerWhoseItemWasReallyMade_HoldsItsHandsUp()
    {
        using var run = AtLevel(0, r => r.Config.enemyInHandBarrelChance = 1f);
        foreach (var chunk in Enumerable.Range(1, 2).Select(run.Chunk))
        {
            var carriers = chunk.enemies.Select(h => h.enemy!).Where(e => e.type == enemyType.light).ToList();
            Assert.All(carriers, c =>
                Assert.Equal(c.HandsPoint!.ChildCount > 0, c.Anim!.GetBool(EnemiesSpawnerSystem.InHandsParameter)));
            // One walker in each of the two chunks goes without, so the shortage comes from the
            // chunk's own pending list running out and does not carry over.
            Assert.Single(carriers, c => c.HandsPoint!.ChildCount == 0);
        }
    }

    [Fact]
    public void WithoutCarriedItems_NoWalkerHoldsItsHandsUp()
    {
        using var run = AtLevel(0);
        Assert.All(run.Chunk(1).enemies, h => Assert.False(h.enemy!.Anim!.GetBool(EnemiesSpawnerSystem.InHandsParameter)));
    }

    /// <summary>
    /// With both chances at 1 the barrel is tried first, so when both are allowed there are 4
    /// barrels and no fences. A fence appears only where the barrel's first level is not reached,
    /// as in the row 1, 2, 1. Four of five walkers carry, as the last finds nothing pending.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 4, 0)]
    [InlineData(0, 1, 0, 0, 4)]
    [InlineData(1, 1, 2, 4, 0)]
    [InlineData(1, 2, 1, 0, 4)]
    [InlineData(1, 2, 2, 0, 0)]
    public void EachCarriedItem_ComesFromItsFirstLevelOn_TheBarrelRollFirst(
        int level, int barrelFirstLevel, int fenceFirstLevel, int barrels, int fences)
    {
        using var run = AtLevel(level, r =>
        {
            // Growth per level is switched off so that level 1 has the same five light walkers as
            // level 0, and one pair of expected counts serves both.
            r.Config.enemiesCountPerLevel = 0;
            r.Config.enemyInHandBarrelChance = 1f;
            r.Config.enemyInHandBarrelFirstLevel = barrelFirstLevel;
            r.Config.enemyInHandFenceChance = 1f;
            r.Config.enemyInHandFenceFirstLevel = fenceFirstLevel;
        });
        Assert.Equal(barrels, LevelScene.Count(run.Chunk(1), enemyType.barrelInHands));
        Assert.Equal(fences, LevelScene.Count(run.Chunk(1), enemyType.fenceInHands));
    }

    [Fact]
    public void OnlyLightWalkersCarry()
    {
        using var run = AtLevel(6, r => r.Config.enemyInHandFenceChance = 1f);
        var chunk = run.Chunk(1);
        var carried = chunk.enemies.Count(h => h.enemy!.type == enemyType.fenceInHands);
        // The lower bound of 1 keeps the next check from passing on an empty selection. The upper
        // bound holds because a light walker carries at most one item.
        Assert.InRange(carried, 1, LevelScene.Count(chunk, enemyType.light));
        Assert.All(chunk.enemies.Where(h => h.enemy!.type == enemyType.fenceInHands),
            h => Assert.Equal(enemyType.light, h.enemy!.Transform.Parent!.Parent!.GameObject.GetComponent<EnemyComponent>()!.type));
    }

    [Fact]
    public void TheSameSeed_FillsTheLevelTheSameWay()
    {
        static List<(string, Vector3)> Layout(int seed)
        {
            using var run = new LevelScene { Seed = seed };
            run.Player.Level = 8;
            run.Player.FirstLaunched = true;
            run.Start();
            run.RequestChunk(6);
            // The positions are copied into a list before the scene is disposed at the end of the
            // method.
            return run.Game.enemies.Select(e => (e.type.ToString(), e.Transform.Position)).ToList();
        }
        // Two separate scenes are built from one seed, and the lists are compared in order. The
        // second check, with another seed, would fail if the layout ignored the seed.
        Assert.Equal(Layout(5), Layout(5));
        Assert.NotEqual(Layout(5), Layout(6));
    }
}
