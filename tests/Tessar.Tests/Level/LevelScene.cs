using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;
using Tessar.Platform.Storage;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Level;

/// <summary>Creates the car before the enemy spawner needs it, as the car spawner does on the base's respawn signal.</summary>
public sealed class TestCarSystem : GameSystem
{
    public override void OnInit()
    {
        var car = Scene.Create("Car");
        game.Car = car.AddComponent<CarComponent>();
        var toucher = Scene.Create("EnemyToucher", car.Transform);
        toucher.AddComponent<BoxCollider>().IsTrigger = true;
        game.Car.enemyToucher = toucher.Transform;
    }
}

/// <summary>A headless run of the level: the loading pass, the car, the level spawner and both spawners in one game
/// state, over small synthetic templates. Build the options, then <see cref="Start"/>.</summary>
public sealed class LevelScene : IDisposable
{
    public const string EnemyPointTag = "EnemyPoint";
    public const string PropPointTag = "PropPoint";
    public const string MovePointTag = "MovePoint";
    /// <summary>Every road template is this long; its END marker lies this far ahead.</summary>
    public const float ChunkLength = 30f;

    public GameConfig Config { get; } = NewConfig();
    public PlayerData Player { get; } = new();
    public int Seed = 1;
    public int TotalLevelsCount = 2;
    public int StartLevel = -1;
    /// <summary>Road templates registered, by number.</summary>
    public int[] Templates = [1, 2, 3, 5];
    /// <summary>Enemy points per road template (by number; others get the default).</summary>
    public Dictionary<int, int> EnemyPoints = new();
    public int DefaultEnemyPoints = 6;
    public int PropPoints = 2;
    public HashSet<int> BigTemplates = new();
    /// <summary>Store the player record before loading (otherwise the store starts empty).</summary>
    public bool SeedStore = true;
    /// <summary>Systems in state order; null means the default order.</summary>
    public Type[]? Systems;
    public Action<Scene>? ExtraScene;
    public bool WithDistanceScreen = true;

    public Engine Engine { get; private set; } = null!;

    public static GameConfig NewConfig()
    {
        var c = new GameConfig
        {
            movePointTag = MovePointTag,
            enemyPointTag = EnemyPointTag,
            destructiblePointTag = PropPointTag,
            // Carried items only where a test asks for them.
            enemyInHandBarrelChance = 0f,
            enemyInHandFenceChance = 0f,
            // Every regular chunk is filled unless a test says otherwise.
            noEnemyChunkChance = 0f,
        };
        c.cars.Add(new CarData { type = carType.Buggy, WeaponDamage = 5, WeaponRate = 1, Health = 100 });
        c.cars.Add(new CarData { type = carType.LCoupe, WeaponDamage = 7, WeaponRate = 1.5f, Health = 150 });
        foreach (var t in Enum.GetValues<upgradeType>()) c.upgradeCosts.Add(new upgradeCost { type = t });
        foreach (var t in Enum.GetValues<enemyType>())
        {
            if (t == enemyType.boss) continue;
            c.enemies.Add(new Enemy { type = t, speed = 3f + (int)t, health = 20f, prefab = EnemyTemplate("Enemy_" + t) });
        }
        c.bosses.Add(new Enemy { type = enemyType.boss, speed = 4f, health = 400f, prefab = EnemyTemplate("Boss") });
        for (int i = 0; i < 3; i++) c.destructibles.Add(new Destructible { lootbox = true, health = 10, prefab = PropTemplate("LootBox" + i) });
        c.destructibles.Add(new Destructible { health = 30, cost = 5, prefab = PropTemplate("Barrier") });
        c.destructibles.Add(new Destructible { health = 40, cost = 8, prefab = PropTemplate("Crate") });
        for (int i = 0; i < 4; i++) c.superWeapons.Add(new SuperWeapon());
        return c;
    }

    public static Type[] DefaultSystems =>
        [typeof(FinalizeLoading), typeof(DestructibleSpawnerSystem), typeof(TestCarSystem), typeof(LevelSpawner),
         typeof(EnemiesSpawnerSystem), typeof(LevelDistanceSystem)];

    /// <summary>Runs on the new engine before its scene loads.</summary>
    public Action<Engine>? BeforeLoad;

    /// <summary>Loads the scene and steps one frame: the start sequence and the game state's init pass run.</summary>
    public LevelScene Start()
    {
        Engine = new Engine { Random = new Random(Seed) };
        BeforeLoad?.Invoke(Engine);
        RegisterTemplates(Engine.Templates);
        if (SeedStore) SaveExtension.Save(Engine.Store, Player, PlayerDataInstaller.saveKey);
        Engine.AddScene(Build);
        Engine.LoadSceneNow(0);
        Engine.Frame(TestScene.Dt);
        return this;
    }

    void Build(Scene s)
    {
        var root = TestScene.AddRoot(s, GameStateID.Game);
        root.GetComponent<Bootstrap>()!.config = Config;
        var cam = s.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        s.Create("Player").AddComponent<PlayerComponent>();
        if (WithDistanceScreen) BuildDistanceScreen(s);

        var state = s.Create("Game");
        state.AddComponent<GameStateComponent>().id = GameStateID.Game;
        foreach (var t in Systems ?? DefaultSystems)
        {
            var system = s.Create(t.Name, state.Transform).AddComponent(t);
            if (system is LevelSpawner spawner)
            {
                spawner.totalLevelsCount = TotalLevelsCount;
                spawner.startLevel = StartLevel;
            }
        }
        ExtraScene?.Invoke(s);
    }

    /// <summary>The level-progress bar, switched off as authored: bar, sliding indicator and level number.</summary>
    static void BuildDistanceScreen(Scene s)
    {
        var canvas = UiFactory.CreateCanvas(s, "HUD");
        var panel = UiFactory.CreateRect(canvas.Transform, "LevelDistance", new Vector2(0, -120), new Vector2(440, 60), new Vector2(0.5f, 1f));
        var screen = panel.GameObject.AddComponent<LevelDistanceScreen>();
        screen.LevelDistanceBar = UiFactory.CreateImage(panel.Transform, "Bar", Color.White, Vector2.Zero, new Vector2(400, 20))
            .Filled(FillMethod.Horizontal, FillOrigin.Left, 0.5f);
        screen.LevelDistanceIndicator = UiFactory.CreateRect(panel.Transform, "Indicator", Vector2.Zero, new Vector2(30, 30));
        screen.LevelNumberText = UiFactory.CreateText(panel.Transform, "Level", "?", 40, Color.White, new Vector2(-240, 0), new Vector2(60, 60));
        panel.GameObject.SetActive(false);
    }

    void RegisterTemplates(TemplateLibrary lib)
    {
        foreach (int n in Templates)
        {
            int number = n;
            int enemyPoints = EnemyPoints.TryGetValue(n, out var e) ? e : DefaultEnemyPoints;
            lib.Register("Level_" + n, s => Chunk(s, "Level_" + number, 3, enemyPoints, PropPoints, BigTemplates.Contains(number)));
        }
        lib.Register("Base", s =>
        {
            var go = Chunk(s, "Base", 4, 0, 1, false);
            var b = go.AddComponent<BaseComponent>();
            b.explosionEffect = s.Create("Explosion", new Vector3(0, 0, 20), go.Transform);
            var blast = b.explosionEffect.AddComponent<ParticleEffect>();
            blast.PlayOnAwake = false;
            blast.Looping = false;
            b.explosionEffect.SetActive(false);
            var gates = s.Create("Gates", go.Transform);
            var player = gates.AddComponent<ClipPlayer>();
            player.Add(new AnimationClip("GatesClose").Position("", 0f, Vector3.Zero).Position("", 1f, new Vector3(0, 0, 2)));
            player.Add(new AnimationClip("GatesOpen").Position("", 0f, new Vector3(0, 0, 2)).Position("", 1f, Vector3.Zero));
            b.GatesIn = new ClipRef { Player = player, Clip = "GatesClose" };
            b.GatesOut = new ClipRef { Player = player, Clip = "GatesOpen" };
            return go;
        });
    }

    /// <summary>A road chunk: move points spread along it, enemy and prop points to the sides, END at its far end.</summary>
    public static GameObject Chunk(Scene s, string name, int movePoints, int enemyPoints, int propPoints, bool big)
    {
        var root = s.Create(name);
        var chunk = root.AddComponent<ChunkComponent>();
        chunk.big = big;
        var path = s.Create("Path", root.Transform);
        for (int i = 0; i < movePoints; i++)
        {
            var p = s.Create("Point" + i, new Vector3(0, 0, (i + 1) * ChunkLength / (movePoints + 1)), path.Transform);
            p.Tag = MovePointTag;
            p.AddComponent<MovePointComponent>().maxSpeed = 20f;
        }
        for (int i = 0; i < enemyPoints; i++)
            s.Create("Enemies" + i, new Vector3(i % 2 == 0 ? -4 : 4, 0, 3 + i * 4), root.Transform).Tag = EnemyPointTag;
        for (int i = 0; i < propPoints; i++)
            s.Create("Prop" + i, new Vector3(6, 0, 5 + i * 10), root.Transform).Tag = PropPointTag;
        s.Create(ChunkComponent.EndPointName, new Vector3(0, 0, ChunkLength), root.Transform);
        return root;
    }

    /// <summary>An enemy: root collider, trigger listener and health; a body child with its own collider; hands.</summary>
    public static Template EnemyTemplate(string name) => new(name, s =>
    {
        var root = s.Create(name);
        root.AddComponent<BoxCollider>();
        root.AddComponent<CharacterController>();
        var enemy = root.AddComponent<EnemyComponent>();
        root.AddComponent<HealthComponent>();
        enemy.toucher = root.AddComponent<TriggerListenerComponent>();
        var body = s.Create("Body", root.Transform);
        body.AddComponent<BoxCollider>();
        body.AddComponent<Rigidbody>();
        var limb = s.Create("Limb", body.Transform);
        limb.AddComponent<BoxCollider>();
        limb.AddComponent<Rigidbody>();
        limb.SetActive(false);
        s.Create("Model", body.Transform).AddComponent<Animator>();
        enemy.HandsPoint = s.Create("Hands", new Vector3(0, 1.2f, 0.5f), root.Transform).Transform;
        return root;
    });

    /// <summary>A prop with its own health (authored maximum 99) and collider.</summary>
    public static Template PropTemplate(string name) => new(name, s =>
    {
        var root = s.Create(name);
        var prop = root.AddComponent<DestructibleComponent>();
        prop.health = root.AddComponent<HealthComponent>();
        prop.health.healthMax = 99f;
        prop.colliderr = root.AddComponent<BoxCollider>();
        var piece = s.Create("Piece", root.Transform);
        piece.AddComponent<SphereCollider>();
        prop.rigids.Add(piece.AddComponent<Rigidbody>());
        return root;
    });

    public void Dispose() => Engine?.Dispose();

    public Bootstrap Root => TestScene.RootOf(Engine);
    public GameData Game => Root.GameData!;
    public PlayerData Saved => Root.PlayerData!;
    public LevelSpawner Spawner => Root.GetSystem<LevelSpawner>()!;
    public EnemiesSpawnerSystem Enemies => Root.GetSystem<EnemiesSpawnerSystem>()!;

    /// <summary>What the car does when it leaves a chunk: ask for the next one.</summary>
    public void RequestChunk(int times = 1)
    {
        for (int i = 0; i < times; i++) Engine.Signals.Get<SignalSpawnChunk>().Dispatch();
    }

    public ChunkComponent Chunk(int index) => Game.chunks.Single(c => c.index == index);

    /// <summary>The chunk's enemies by kind (carried items included).</summary>
    public static int Count(ChunkComponent chunk, enemyType type) => chunk.enemies.Count(h => h.enemy!.type == type);

    public static List<EnemyComponent> EnemiesUnder(Transform point) =>
        point.GameObject.GetComponentsInChildren<EnemyComponent>().Where(e => e.Transform.Parent == point).ToList();

    public static List<DestructibleComponent> Props(ChunkComponent chunk) => chunk.GetComponentsInChildren<DestructibleComponent>().ToList();
}

internal static class ComponentListExtensions
{
    public static List<T> GetComponentsInChildren<T>(this Component c) where T : class => c.GameObject.GetComponentsInChildren<T>();
}
