using System.Globalization;
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>Decides once per run how many enemies of which kind the level has and whether a boss hunts the car, and
/// fills every chunk the level spawner announces with that mix, plus fences, barrels and carried items.</summary>
public class EnemiesSpawnerSystem : GameSystem
{
    /// <summary>Every chunk whose index is a multiple of this is a horde: all its enemies on one point.</summary>
    public const int HordeEvery = 5;
    /// <summary>Animator flag of a walker that carries a barrel or a fence.</summary>
    public const string InHandsParameter = "InHands";
    /// <summary>At most this many enemies are built ahead in a frame (a walker is some 14 KB).</summary>
    public const int StockTopUpPerFrame = 2;
    /// <summary>Chunks' worth of enemies out in play at once at the busiest, counted from a dense level: the chunk
    /// the car is in, those placed ahead of it, the one it left (it lingers) and the bodies still lying about. That many
    /// are built while the run loads, beside a chunk's worth kept ready; the enemies come back to the stock when their
    /// chunk is cleared or their bodies are, so a run then builds no more.</summary>
    public const int ChunksOut = 4;

    // Kinds in a fixed order: the stock is built in the order kinds are first wanted.
    static readonly enemyType[] StockedKinds =
        [enemyType.light, enemyType.medium, enemyType.hard, enemyType.barrelInHands, enemyType.fenceInHands, enemyType.fence, enemyType.barrel];

    readonly List<Collider> Colliders = new();
    readonly List<Rigidbody> Bodies = new();

    /// <summary>The level's mix: hard entries first, then medium, then light.</summary>
    public List<enemyType> currentLevelEnemies = new();
    /// <summary>Still to be placed in the chunk being filled; spawning removes the first entry of its type.</summary>
    public List<enemyType> currentEnemies = new();
    /// <summary>The boss has passed the base's explosion line.</summary>
    public bool BossExplosion;

    Action<Transform, Transform>? angreeListener;
    TemplateStock? stock;

    /// <summary>The enemies built ahead for the chunks still to come.</summary>
    public TemplateStock Stock => stock ??= new TemplateStock(Scene);

    public override void OnInit()
    {
        game.Event("level_" + (player.Level + 1).ToString(CultureInfo.InvariantCulture) + "_started");
        Signals.Get<SignalChunkSpawned>().AddListener(SpawnEnemies);
        if (game.Car is null) Log.Error("The enemies are spawned before the car exists; they have nothing to chase.");
        BossLevel();
        BuildLevelMix();
        WantStock();
        Stock.Fill();
        // The run's lists of enemies get room for all that were built, so a busy moment grows none of them.
        int room = Stock.ReadyCount;
        game.enemies.EnsureCapacity(room);
        game.dictColliderEnemy.EnsureCapacity(room);
        game.dictTransformEnemy.EnsureCapacity(room);

        var spawnChunk = Signals.Get<SignalSpawnChunk>();
        spawnChunk.Dispatch();
        if (!config.twoChunks) spawnChunk.Dispatch();
    }

    /// <summary>Fills <see cref="currentLevelEnemies"/> from the level counter: N enemies, of which the hard and
    /// then the medium ones grow with the level from their first level on; the rest are light.</summary>
    public void BuildLevelMix()
    {
        currentLevelEnemies.Clear();
        int level = player.Level;
        int n = (int)MathF.Min(config.enemiesCountMax, config.enemiesCountPerLevel * level + config.enemiesCountStart);
        if (level >= config.enemyHardFirstLevel)
            n = AppendWhile(enemyType.hard, n, config.enemyHardCountPerLevel * (level - config.enemyHardFirstLevel) + 1f);
        if (level >= config.enemyMediumFirstLevel)
            n = AppendWhile(enemyType.medium, n, config.enemyMediumCountPerLevel * (level - config.enemyMediumFirstLevel) + 1f);
        for (int i = 0; i < n; i++) currentLevelEnemies.Add(enemyType.light);
    }

    /// <summary>How many of each kind a chunk can take at most (a big chunk takes the mix twice), carried items as
    /// many as the walkers that may carry them: that many are built ahead.</summary>
    void WantStock()
    {
        int level = player.Level;
        for (int k = 0; k < StockedKinds.Length; k++)
        {
            var kind = StockedKinds[k];
            if (!game.dictTypeEnemy.TryGetValue(kind, out var data) || data.prefab is null) continue;
            int lights = 2 * Count(enemyType.light);
            int n = kind switch
            {
                enemyType.barrelInHands => level >= config.enemyInHandBarrelFirstLevel ? (int)MathF.Ceiling(lights * config.enemyInHandBarrelChance) : 0,
                enemyType.fenceInHands => level >= config.enemyInHandFenceFirstLevel ? (int)MathF.Ceiling(lights * config.enemyInHandFenceChance) : 0,
                enemyType.fence => config.enemyFenceFirstLevel <= level ? config.enemyFenceCountPerChunkMax : 0,
                enemyType.barrel => config.enemyBarrelFirstLevel <= level ? 1 : 0,
                _ => 2 * Count(kind),
            };
            if (n > 0) Stock.Want(data.prefab, n, (ChunksOut + 1) * n);
        }
    }

    int Count(enemyType kind)
    {
        int n = 0;
        for (int i = 0; i < currentLevelEnemies.Count; i++)
            if (currentLevelEnemies[i] == kind) n++;
        return n;
    }

    // Appends while min(n, x) exceeds the count appended so far; n shrinks with every entry. Returns what is left.
    int AppendWhile(enemyType type, int n, float x)
    {
        for (int i = 0; MathF.Min(n, x) > i; i++)
        {
            currentLevelEnemies.Add(type);
            n--;
        }
        return n;
    }

    /// <summary>Decides whether this run is a boss level (every <see cref="GameConfig.BossEveryLevel"/>-th level)
    /// and, if so, creates the boss, already angry, at the base.</summary>
    public bool BossLevel()
    {
        if (config.BossEveryLevel <= 0)
        {
            Log.Error($"{nameof(GameConfig.BossEveryLevel)} is {config.BossEveryLevel} and must be positive; no level has a boss.");
            game.bossLevel = false;
            return false;
        }
        game.bossLevel = (player.Level + config.BossFirstLevel + 1) % config.BossEveryLevel == 0;
        if (!game.bossLevel) return false;

        var bosses = config.bosses;
        if (bosses.Count == 0)
        {
            Log.Error("This level is a boss level but the configuration lists no boss; it is played as a regular level.");
            game.bossLevel = false;
            return false;
        }
        var data = bosses[Engine.Random.Randm(0, bosses.Count)];
        var boss = data.prefab is null ? null : Clone(data.prefab, BossPosition());
        if (boss is null)
        {
            Log.Error($"Boss template {data.prefab?.Path ?? "(none)"} cannot be used; the level is played as a regular level.");
            game.bossLevel = false;
            return false;
        }

        game.boss = boss;
        game.bossHealth = boss.GetComponent<HealthComponent>();
        boss.PreStart(data.speed, null, enemyType.boss, game.Car?.Transform);
        game.bossHealth?.PreStart(config.enemyHealthcoeff * (data.health * (config.BossHPPerLevel * player.Level + 1f)), boss);

        game.enemies.Add(boss);
        boss.angree = true;
        Register(boss);
        return true;
    }

    // The boss waits at the base; a run without a base (the very first) has it wait at the start chunk instead.
    Vector3 BossPosition()
    {
        if (game.Base is not null && !game.Base.IsDestroyed) return game.Base.Transform.Position;
        if (game.chunks.Count > 0) return game.chunks[0].Transform.Position;
        return Vector3.Zero;
    }

    EnemyComponent? Clone(Template template, Vector3 position)
    {
        var go = Scene.Instantiate(template, position, Quaternion.Identity);
        var enemy = go.GetComponent<EnemyComponent>();
        if (enemy is null)
        {
            Log.Error($"The template \"{template.Path}\" has no {nameof(EnemyComponent)} on its root.");
            Scene.Destroy(go);
        }
        return enemy;
    }

    /// <summary>Listener of <see cref="SignalChunkSpawned"/>: fills the chunk with the level's mix.</summary>
    public void SpawnEnemies(ChunkComponent chunk)
    {
        // Drawn for every ordinary chunk, even those the next checks leave empty anyway.
        if (!chunk.big && Engine.Random.Value01() < config.noEnemyChunkChance) return;
        if (chunk.nearStart) return;
        if (chunk.index > game.chunksCount || game.bossLevel) return;

        var points = chunk.enemyPoints;
        if (points.Count == 0)
        {
            Log.Error($"Chunk {chunk.index} ('{chunk.Name}') has no enemy spawn point; it stays empty.");
            return;
        }

        currentEnemies.Clear();
        currentEnemies.AddRange(currentLevelEnemies);
        if (chunk.big) currentEnemies.AddRange(currentLevelEnemies);

        if (chunk.index % HordeEvery == 0)
        {
            var hordePoint = points[Engine.Random.Randm(0, points.Count)];
            while (currentEnemies.Count > 0) SpawnEnemy(chunk, PickPending(), hordePoint, false);
            Signals.Get<SignalHorde>().Dispatch(hordePoint.Position.Z, chunk.enemies);
            return;
        }

        if (config.enemyFenceFirstLevel <= player.Level)
        {
            // The bound is drawn afresh at every test, so long rows of fences are rare.
            for (int i = 0; i < Engine.Random.Randm(0, config.enemyFenceCountPerChunkMax); i++) currentEnemies.Add(enemyType.fence);
        }
        if (config.enemyBarrelFirstLevel <= player.Level && Engine.Random.Rand(config.enemyBarrelChancePerChunk))
            currentEnemies.Add(enemyType.barrel);

        for (int i = 0; i < points.Count; i++)
        {
            if (currentEnemies.Count == 0) break;
            SpawnEnemy(chunk, PickPending(), points[i], false);
        }
        while (currentEnemies.Count > 0)
        {
            var t = PickPending();
            SpawnEnemy(chunk, t, points[Engine.Random.Randm(0, points.Count)], false);
        }
    }

    enemyType PickPending() => currentEnemies[Engine.Random.Randm(0, currentEnemies.Count)];

    /// <summary>Creates one enemy of <paramref name="curEnemy"/> under <paramref name="parent"/>: fanned out around
    /// the point (or in the hands, when carried), set up, registered, and counted in the chunk. A light walker may
    /// pick up a barrel or a fence.</summary>
    public void SpawnEnemy(ChunkComponent chunk, enemyType curEnemy, Transform parent, bool inHands) =>
        CreateEnemy(chunk, curEnemy, parent, inHands);

    EnemyComponent? CreateEnemy(ChunkComponent chunk, enemyType curEnemy, Transform parent, bool inHands)
    {
        if (currentEnemies.Count == 0) return null;
        if (!game.dictTypeEnemy.TryGetValue(curEnemy, out var data) || data.prefab is null)
        {
            Log.Error($"There is no enemy template for {curEnemy}; that enemy is left out.");
            // Dropped from the pending list all the same, so the chunk's fill loops still come to an end.
            currentEnemies.Remove(curEnemy);
            return null;
        }
        var go = Stock.Take(data.prefab, parent);
        var enemy = go.GetComponent<EnemyComponent>();
        if (enemy is null)
        {
            Log.Error($"The enemy template \"{data.prefab.Path}\" has no {nameof(EnemyComponent)} on its root; that enemy is left out.");
            Scene.Destroy(go);
            currentEnemies.Remove(curEnemy);
            return null;
        }

        var t = go.Transform;
        if (inHands)
        {
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
        }
        else
        {
            float x = Engine.Random.Range(-1f, 1f), z = Engine.Random.Range(-1f, 1f);
            // Enemies sharing a point spread over a disc that grows with their number.
            t.LocalPosition = MathExtentions.SafeNormalize(new Vector3(x, 0f, z)) * (2f * MathF.Sqrt(parent.ChildCount));
            t.LocalEulerAngles = new Vector3(0f, Engine.Random.Range(0f, 360f), 0f);
        }

        enemy.PreStart(data.speed, chunk, curEnemy, game.Car?.Transform);
        // On the first level every enemy dies from any hit.
        float health = player.Level == 0
            ? 1f
            : config.enemyHealthcoeff * (data.health * (config.enemiesHealthPerLevel * player.Level + 1f));
        var healthComponent = enemy.health;
        healthComponent?.PreStart(health, enemy);

        game.enemies.Add(enemy);
        currentEnemies.Remove(curEnemy);
        Register(enemy);
        if (enemy.toucher is not null) enemy.toucher.TriggerEnterEvent2 += angreeListener ??= Angree;
        if (healthComponent is not null) chunk.enemies.Add(healthComponent);

        if (curEnemy == enemyType.light) MaybeCarry(chunk, enemy);
        return enemy;
    }

    // The barrel roll comes first; a walker carries one item at most.
    void MaybeCarry(ChunkComponent chunk, EnemyComponent carrier)
    {
        int level = player.Level;
        enemyType item;
        if (level >= config.enemyInHandBarrelFirstLevel && Engine.Random.Rand(config.enemyInHandBarrelChance)) item = enemyType.barrelInHands;
        else if (level >= config.enemyInHandFenceFirstLevel && Engine.Random.Rand(config.enemyInHandFenceChance)) item = enemyType.fenceInHands;
        else return;

        if (carrier.HandsPoint is null)
        {
            Log.Error($"Enemy '{carrier.Name}' has no hands point; it carries nothing.");
            return;
        }
        // A walker whose item could not be made (the pending list ran out with it) walks empty-handed.
        if (CreateEnemy(chunk, item, carrier.HandsPoint, true) is not null) carrier.Anim?.SetBool(InHandsParameter, true);
    }

    // The root collider and transform are the enemy's keys for hits and contacts; the ragdoll under the first child
    // stays out of the way until the enemy dies: its colliders off, and its bodies (kinematic) switched off too, so
    // that a living walker costs the physics one controller instead of a controller and six bodies. A kill switches
    // on what it throws.
    void Register(EnemyComponent enemy)
    {
        var root = enemy.GameObject;
        var collider = root.GetComponent<Collider>();
        if (collider is not null) game.dictColliderEnemy[collider] = enemy;
        game.dictTransformEnemy[enemy.Transform] = enemy;
        enemy.RegisteredIn(game, collider);

        if (enemy.Transform.ChildCount == 0) return;
        Colliders.Clear();
        enemy.Transform.GetChild(0).GameObject.GetComponentsInChildren(Colliders, includeInactive: true);
        for (int i = 0; i < Colliders.Count; i++) Colliders[i].Enabled = false;
        Colliders.Clear();
        Bodies.Clear();
        enemy.Transform.GetChild(0).GameObject.GetComponentsInChildren(Bodies, includeInactive: true);
        for (int i = 0; i < Bodies.Count; i++) Bodies[i].Enabled = false;
        Bodies.Clear();
    }

    /// <summary>Listener of each enemy's toucher: the car's anger sphere reaching an enemy makes it angry for good.</summary>
    public void Angree(Transform toucher, Transform target)
    {
        var carToucher = game.Car?.enemyToucher;
        if (carToucher is null || !ReferenceEquals(toucher, carToucher)) return;
        if (game.dictTransformEnemy.TryGetValue(target, out var enemy)) enemy.angree = true;
    }

    /// <summary>Sets off the base's explosion effect once, when the boss crosses the base's explosion line.</summary>
    public override void OnUpdate()
    {
        stock?.TopUp(StockTopUpPerFrame);
        if (!game.bossLevel || BossExplosion) return;
        var boss = game.boss;
        var baseChunk = game.Base;
        if (boss is null || boss.IsDestroyed || baseChunk is null || baseChunk.IsDestroyed) return;
        if (!(boss.Transform.Position.Z > baseChunk.explosionActivationCoordinate)) return;

        BossExplosion = true;
        var effect = baseChunk.explosionEffect;
        if (effect is null || effect.IsDestroyed) return;
        effect.SetActive(true);
        effect.GetComponent<ParticleEffect>()?.Play();
    }
}
