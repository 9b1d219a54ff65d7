using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;
using Tessar.Platform.Storage;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Enemies;

/// <summary>A stand-in car (no wheels: tests place it and set its speed) with a trigger toucher, and the road's chunks
/// put into the run record, before the enemy systems initialise.</summary>
public sealed class TestRoadAndCarSystem : GameSystem
{
    public Vector3 CarAt;

    public override void OnInit()
    {
        var car = Scene.Create("Car", CarAt);
        game.Car = car.AddComponent<CarComponent>();
        var toucher = Scene.Create("Toucher", new Vector3(0, 1, 0), car.Transform);
        var box = toucher.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2.4f, 2f, 4.4f);
        game.Car.toucher = toucher.AddComponent<TriggerListenerComponent>();

        var chunks = Scene.FindObjectsOfType<ChunkComponent>();
        chunks.Sort((a, b) => a.index.CompareTo(b.index));
        game.chunks.AddRange(chunks);
    }
}

/// <summary>A headless stretch of road for the enemy systems: the loading pass, the stand-in car, the real enemy
/// spawner (for the anger listener and the boss), then the systems under test, in a game state over a wide ground
/// collider; an empty result state; a canvas with the UI manager and the boss health screen; the hint picture.
/// Set the options, then <see cref="Start"/>.</summary>
public sealed class EnemyScene : IDisposable
{
    public const string EnemyTag = "Enemy";
    public const string BossPath = "Test/Boss";
    public const float ChunkLength = 200f;

    public GameConfig Config { get; } = NewConfig();
    public PlayerData Player { get; } = new() { FirstLaunched = true, VibroOn = true };
    public Vector3 CarAt = Vector3.Zero;
    /// <summary>Chunks laid along +z from z = 0, each <see cref="ChunkLength"/> long, numbered from 1.</summary>
    public int Chunks = 2;
    /// <summary>The systems after the loading pass, the car and the spawner.</summary>
    public Type[] Systems = [typeof(EnemiesSystem), typeof(EnemyRigidPusherSystem), typeof(BossHealthSystem)];
    public Action<Scene>? ExtraScene;
    /// <summary>Give the close-range slow motion its trigger, as the scene authors it.</summary>
    public bool AuthorCloseTrigger = true;

    public Engine Engine { get; private set; } = null!;
    public GameObject Pic { get; private set; } = null!;
    public BossHealthScreen BossScreen { get; private set; } = null!;
    public readonly List<float> Damage = new();
    public readonly List<(HealthComponent Victim, Transform Hitter, float Force)> Kills = new();
    int enemyCount;

    public static GameConfig NewConfig()
    {
        var c = new GameConfig { EnemyTag = EnemyTag, enemyHealthcoeff = 0.5f };
        c.cars.Add(new CarData { Health = 100f, WeaponDamage = 5f, WeaponRate = 1f });
        c.cars.Add(new CarData { Health = 150f, WeaponDamage = 5f, WeaponRate = 1f });
        foreach (var t in Enum.GetValues<upgradeType>()) c.upgradeCosts.Add(new upgradeCost { type = t });
        foreach (var t in Enum.GetValues<enemyType>())
            if (t != enemyType.boss) c.enemies.Add(new Enemy { type = t, speed = 5f, health = 20f, cost = 10f + (int)t });
        c.bosses.Add(new Enemy { type = enemyType.boss, speed = 6f, health = 400f, prefab = new Template(BossPath, BuildBoss) });
        return c;
    }

    public EnemyScene Start()
    {
        Engine = new Engine();
        SaveExtension.Save(Engine.Store, Player, PlayerDataInstaller.saveKey);
        Engine.AddScene(Build);
        Engine.LoadSceneNow(0);
        // The start sequence, then one more frame for the state's per-frame lists.
        Engine.Frame(TestScene.Dt);
        Engine.Signals.Get<SignalPlayerDamage>().AddListener(Damage.Add);
        Engine.Signals.Get<SignalKillEnemy>().AddListener((h, t, f) => Kills.Add((h, t, f)));
        Engine.Frame(TestScene.Dt);
        return this;
    }

    void Build(Scene s)
    {
        var root = TestScene.AddRoot(s, GameStateID.Game);
        root.GetComponent<Bootstrap>()!.config = Config;
        var canvas = UiFactory.CreateCanvas(s, "UI");
        canvas.GameObject.AddComponent<UIManager>();
        BossScreen = BossHealthScreenBuilder.Build(canvas);
        Pic = UiFactory.CreateImage(canvas.Transform, "Hint", Color.White, Vector2.Zero, new Vector2(300, 300)).GameObject;

        var ground = s.Create("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 4000);
        for (int i = 0; i < Chunks; i++)
        {
            var chunk = s.Create("Chunk" + (i + 1), new Vector3(0, 0, i * ChunkLength)).AddComponent<ChunkComponent>();
            chunk.index = i + 1;
        }

        var state = s.Create("Game");
        state.AddComponent<GameStateComponent>().id = GameStateID.Game;
        s.Create("FinalizeLoading", state.Transform).AddComponent<FinalizeLoading>();
        s.Create("Road", state.Transform).AddComponent<TestRoadAndCarSystem>().CarAt = CarAt;
        s.Create("Spawner", state.Transform).AddComponent<EnemiesSpawnerSystem>();
        foreach (var t in Systems)
        {
            var system = s.Create(t.Name, state.Transform).AddComponent(t);
            if (system is TapToStartSystem tap) tap.Pic = Pic;
            if (system is SlowMoAtCloseSystem close && AuthorCloseTrigger) close.CloseTrigger = SlowMoAtCloseSystem.CreateTrigger(s);
        }
        s.Create("Result").AddComponent<GameStateComponent>().id = GameStateID.Result;
        ExtraScene?.Invoke(s);
    }

    /// <summary>A big walker: a controller on its root and a body with one main part.</summary>
    static GameObject BuildBoss(Scene s)
    {
        var root = s.Create("Boss");
        root.Tag = EnemyTag;
        var cc = root.AddComponent<CharacterController>();
        cc.Radius = 1f;
        cc.Height = 4f;
        cc.Center = new Vector3(0, 2f, 0);
        var enemy = root.AddComponent<EnemyComponent>();
        var hp = root.AddComponent<HealthComponent>();
        enemy.toucher = root.AddComponent<TriggerListenerComponent>();
        var bodyGo = s.Create("Body", root.Transform);
        var body = bodyGo.AddComponent<BodyComponent>();
        bodyGo.AddComponent<BoxCollider>().Size = new Vector3(2, 4, 1);
        body.rigid = bodyGo.AddComponent<Rigidbody>();
        body.rigids.Add(body.rigid);
        hp.body = body;
        bodyGo.AddComponent<Animator>();
        return root;
    }

    public void Dispose() => Engine?.Dispose();

    public Bootstrap Root => TestScene.RootOf(Engine);
    public GameData Game => Root.GameData!;
    public PlayerData Saved => Root.PlayerData!;
    public CarComponent Car => Game.Car!;
    public EnemiesSystem Enemies => Root.GetSystem<EnemiesSystem>()!;
    public EnemiesSpawnerSystem Spawner => Root.GetSystem<EnemiesSpawnerSystem>()!;
    public ChunkComponent Chunk(int index) => Game.chunks.Single(c => c.index == index);
    public GameStateID State => Root.currentState!.ID;

    public void Step(int frames = 1, float dt = TestScene.Dt)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(dt);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / TestScene.Dt));

    /// <summary>Moves the stand-in car (and its toucher) to <paramref name="at"/>.</summary>
    public void PlaceCar(Vector3 at) => Car.Transform.Position = at;

    /// <summary>An enemy standing on its own spawn point of chunk <paramref name="chunkIndex"/> at world
    /// <paramref name="at"/>: a tagged root with a walking controller, its health and its anger listener; a body
    /// (first child) with a main part and two limbs under a hip, all kinematic with their colliders off.
    /// Registered as the spawner registers enemies.</summary>
    public EnemyComponent AddEnemy(Vector3 at, float health = 20f, enemyType type = enemyType.light, int chunkIndex = 1,
        bool angry = false, float speed = 5f)
    {
        var s = Engine.Scene;
        var chunk = Chunk(chunkIndex);
        var point = s.Create("Point" + enemyCount, chunk.Transform);
        point.Transform.Position = at;
        var root = s.Create(type + "_" + enemyCount++, point.Transform);
        root.Tag = EnemyTag;
        var cc = root.AddComponent<CharacterController>();
        cc.Radius = 0.4f;
        cc.Height = 1.8f;
        cc.Center = new Vector3(0, 0.9f, 0);
        var enemy = root.AddComponent<EnemyComponent>();
        var hp = root.AddComponent<HealthComponent>();
        enemy.toucher = root.AddComponent<TriggerListenerComponent>();

        var bodyGo = s.Create("Body", root.Transform);
        var body = bodyGo.AddComponent<BodyComponent>();
        var torso = bodyGo.AddComponent<BoxCollider>();
        torso.Size = new Vector3(0.6f, 0.7f, 0.3f);
        torso.Center = new Vector3(0, 1.1f, 0);
        var main = bodyGo.AddComponent<Rigidbody>();
        main.Mass = 10f;
        var hip = s.Create("Hip", new Vector3(0, 0.9f, 0), bodyGo.Transform);
        var head = Part(s, "Head", new Vector3(0, 0.6f, 0), hip.Transform, 4f);
        var leg = Part(s, "Leg", new Vector3(0.2f, -0.5f, 0), hip.Transform, 5f);
        // The main part last, as the walkers are authored: a hit throws the last part in reach.
        body.rigids.AddRange([head, leg, main]);
        body.rigid = main;
        bodyGo.AddComponent<Animator>();
        hp.body = body;

        enemy.PreStart(speed, chunk, type, Car.Transform);
        hp.PreStart(health, enemy);
        foreach (var c in bodyGo.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        Game.enemies.Add(enemy);
        Game.dictColliderEnemy[cc] = enemy;
        Game.dictTransformEnemy[root.Transform] = enemy;
        chunk.enemies.Add(hp);
        enemy.toucher.TriggerEnterEvent2 += Spawner.Angree;
        enemy.angree = angry;
        return enemy;
    }

    static Rigidbody Part(Scene s, string name, Vector3 local, Transform parent, float mass)
    {
        var go = s.Create(name, local, parent);
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = true;
        return rb;
    }

    /// <summary>What the kill handler does with a body before it asks for the push: the body leaves its enemy for
    /// the enemy's chunk.</summary>
    public static BodyComponent DetachBody(EnemyComponent enemy)
    {
        var body = enemy.health!.body!;
        body.Transform.SetParent(enemy.Transform.Parent?.Parent, true);
        return body;
    }

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
