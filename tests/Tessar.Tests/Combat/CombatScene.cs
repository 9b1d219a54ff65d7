using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Combat;

/// <summary>Mounts the stand-in car's cannons in the run record, as the car spawner does for the player's car.</summary>
public sealed class TestCannonMountSystem : GameSystem
{
    public int CannonCount = 1;
    public string CannonTemplate = CombatScene.CannonPath;

    public override void OnInit()
    {
        var car = Scene.Create("Car");
        game.Car = car.AddComponent<CarComponent>();
        var template = Engine.Templates.Load(CannonTemplate)!;
        for (int i = 0; i < CannonCount; i++)
        {
            var mount = Scene.Create("CannonPoint" + i, new Vector3(-1f + 2f * i, 2f, 0f), car.Transform);
            game.Car.cannonPoints.Add(mount.Transform);
            var cannon = Scene.Instantiate(template, mount.Transform).GetComponent<CannonComponent>()!;
            cannon.PreStart(game, Signals.Get<SignalDamageEnemy>(), i);
            game.cannons.Add(cannon);
            cannon.bulletSpeed = config.bulletSpeed;
        }
    }
}

/// <summary>A headless fight: the loading pass, a stand-in car with cannons, the targeting, weapon and damage systems
/// in one game state, a camera looking down the road, a canvas with the crosshair, a ground chunk, and helpers to put
/// enemies and props on it. Set the options, then <see cref="Start"/>.</summary>
public sealed class CombatScene : IDisposable
{
    public const string GroundTag = "Ground";
    public const string EnemyTag = "Enemy";
    public const string PropTag = "Destructible";
    public const string CannonPath = "Test/Cannon";
    public const string TwinCannonPath = "Test/TwinCannon";

    public GameConfig Config { get; } = NewConfig();
    public VirtualPointer Pointer { get; } = new();
    public int Seed = 1;
    public int Cannons = 1;
    public string Cannon = CannonPath;
    /// <summary>The bullet the test cannons fire.</summary>
    public string Bullet = CombatTemplates.Tracer;
    public float WeaponPower = 10f;
    public float WeaponRate = 0.5f;
    public Action<Scene>? ExtraScene;

    public Engine Engine { get; private set; } = null!;
    public ChunkComponent Chunk { get; private set; } = null!;
    public Collider Ground { get; private set; } = null!;
    public RectTransform Marker { get; private set; } = null!;
    public RectTransform CanvasRect { get; private set; } = null!;
    public Transform FloatingScreen { get; private set; } = null!;
    int enemyCount;

    public static GameConfig NewConfig()
    {
        var c = new GameConfig { GroundTag = GroundTag, EnemyTag = EnemyTag, destructibleTag = PropTag };
        foreach (var t in Enum.GetValues<upgradeType>()) c.upgradeCosts.Add(new upgradeCost { type = t });
        foreach (var t in Enum.GetValues<enemyType>())
            if (t != enemyType.boss) c.enemies.Add(new Enemy { type = t });
        return c;
    }

    public CombatScene Start()
    {
        Config.cars.Clear();
        Config.cars.Add(new CarData { WeaponDamage = WeaponPower, WeaponRate = WeaponRate, Health = 100 });
        Engine = new Engine { Random = new Random(Seed) };
        Engine.Input.Source = Pointer;
        CombatTemplates.Register(Engine.Templates);
        Engine.Templates.Register(CannonPath, s => BuildCannon(s, 1));
        Engine.Templates.Register(TwinCannonPath, s => BuildCannon(s, 2));
        Engine.AddScene(Build);
        Engine.LoadSceneNow(0);
        // The start sequence, then one more frame for the state's per-frame lists.
        Engine.Frame(TestScene.Dt);
        Engine.Frame(TestScene.Dt);
        return this;
    }

    /// <summary>A cannon on a pitching base with <paramref name="barrels"/> barrels, each with a muzzle 1.5 ahead.</summary>
    GameObject BuildCannon(Scene s, int barrels)
    {
        var root = s.Create("Cannon");
        var cannon = root.AddComponent<CannonComponent>();
        cannon.BulletPrefab = s.Engine.Templates.Load(Bullet);
        var pivot = s.Create("PivotBase", new Vector3(0, 0.5f, 0), root.Transform);
        cannon.PivotBase = pivot.Transform;
        for (int i = 0; i < barrels; i++)
        {
            var holder = s.Create("BarrelMount" + i, new Vector3(barrels == 1 ? 0 : -0.4f + 0.8f * i, 0, 0), pivot.Transform);
            var barrel = s.Create("Barrel" + i, holder.Transform);
            var muzzle = s.Create("Muzzle" + i, new Vector3(0, 0, 1.5f), barrel.Transform);
            cannon.Burrels.Add(barrel.Transform);
            cannon.Pivots.Add(muzzle.Transform);
        }
        return root;
    }

    void Build(Scene s)
    {
        var root = TestScene.AddRoot(s, GameStateID.Game);
        root.GetComponent<Bootstrap>()!.config = Config;

        var cam = s.Create("Main Camera", new Vector3(0, 12, -14));
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        cam.AddComponent<Camera>().FarClip = 2000f;

        var canvas = UiFactory.CreateCanvas(s, "HUD");
        CanvasRect = canvas.GameObject.AddComponent<RectTransform>();
        Marker = CombatTemplates.CreateCrosshair(canvas.Transform);
        FloatingScreen = UiFactory.CreateStretched(canvas.Transform, "Numbers").Transform;

        var chunkGo = s.Create("Chunk");
        Chunk = chunkGo.AddComponent<ChunkComponent>();
        Chunk.index = 1;
        var ground = s.Create("Ground", new Vector3(0, -0.5f, 100), chunkGo.Transform);
        ground.Tag = GroundTag;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(200, 1, 400);
        Ground = box;

        var state = s.Create("Game");
        state.AddComponent<GameStateComponent>().id = GameStateID.Game;
        s.Create("FinalizeLoading", state.Transform).AddComponent<FinalizeLoading>();
        var mount = s.Create("Cannons", state.Transform).AddComponent<TestCannonMountSystem>();
        mount.CannonCount = Cannons;
        mount.CannonTemplate = Cannon;
        var targeting = s.Create("Targeting", state.Transform).AddComponent<TargetingSystem>();
        targeting.UICanvas = CanvasRect;
        targeting.TargetImage = Marker;
        s.Create("WeaponFire", state.Transform).AddComponent<WeaponFireSystem>();
        var destroyer = s.Create("TargetDestroyer", state.Transform).AddComponent<TargetDestroyerSystem>();
        destroyer.TargetImage = Marker;
        destroyer.Screen = FloatingScreen;
        destroyer.floatingText = s.Engine.Templates.Load(CombatTemplates.FloatingNumber);
        destroyer.hardExplosionEffect = s.Engine.Templates.Load(CombatTemplates.Explosion);
        destroyer.barrelExplosionEffect = s.Engine.Templates.Load(CombatTemplates.Explosion);
        destroyer.lightMat = new Material("Dead Light", new Color(0.3f, 0.3f, 0.3f));
        var props = s.Create("HitDestructible", state.Transform).AddComponent<HitDestructibleSystem>();
        props.Screen = FloatingScreen;
        props.floatingText = s.Engine.Templates.Load(CombatTemplates.FloatingNumber);
        ExtraScene?.Invoke(s);
    }

    public void Dispose() => Engine?.Dispose();

    public Bootstrap Root => TestScene.RootOf(Engine);
    public GameData Game => Root.GameData!;
    public PlayerData Player => Root.PlayerData!;
    public TargetingSystem Targeting => Root.GetSystem<TargetingSystem>()!;
    public WeaponFireSystem Weapons => Root.GetSystem<WeaponFireSystem>()!;
    public TargetDestroyerSystem Destroyer => Root.GetSystem<TargetDestroyerSystem>()!;
    public HitDestructibleSystem Props => Root.GetSystem<HitDestructibleSystem>()!;
    public CannonComponent Cannon0 => Game.cannons[0];
    public CombatPool Pool => CombatPool.Of(Engine.Scene);

    public void Step(int frames = 1, float dt = TestScene.Dt)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(dt);
    }

    /// <summary>The pointer's screen position for a canvas point (the canvas is twice the headless screen).</summary>
    public Vector2 ScreenOf(Vector2 canvasPoint) => canvasPoint * (Engine.ScreenHeight / 1920f);

    /// <summary>Puts the crosshair on the screen point under <paramref name="world"/>, as a drag would.</summary>
    public void AimAt(Vector3 world)
    {
        var sp = Game.Cam!.WorldToScreenPoint(world);
        Marker.AnchoredPosition = new Vector2(sp.X, sp.Y) / (Engine.ScreenHeight / 1920f);
    }

    /// <summary>An enemy standing in the chunk on a spawn point of its own: a root collider tagged as an enemy, its
    /// health and enemy components, and a kinematic body as its first child. Light, medium and fence enemies also
    /// have hands (a second child); hard zombies and barrels have only the body. Registered as the spawner does.</summary>
    public HealthComponent AddEnemy(enemyType type, Vector3 position, float health = 20f, ChunkComponent? chunk = null,
        Transform? parent = null)
    {
        chunk ??= Chunk;
        var s = Engine.Scene;
        var point = parent ?? s.Create("Point" + enemyCount, position, chunk.Transform).Transform;
        var root = s.Create(type + "_" + enemyCount++, point);
        root.Tag = EnemyTag;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.2f, 2f, 1.2f);
        box.Center = new Vector3(0, 1f, 0);
        var enemy = root.AddComponent<EnemyComponent>();
        var hp = root.AddComponent<HealthComponent>();
        var bodyGo = s.Create("Body", root.Transform);
        var body = bodyGo.AddComponent<BodyComponent>();
        var rb = bodyGo.AddComponent<Rigidbody>();
        bodyGo.AddComponent<BoxCollider>().Enabled = false;
        body.rigid = rb;
        body.rigids.Add(rb);
        s.CreatePrimitive(PrimitiveType.Cube, "Skin", null, new Vector3(0, 1, 0), new Vector3(1, 2, 1), bodyGo.Transform);
        s.Create("Model", bodyGo.Transform).AddComponent<Animator>();
        hp.body = body;
        if (type is not (enemyType.hard or enemyType.barrel or enemyType.barrelInHands or enemyType.boss))
            enemy.HandsPoint = s.Create("Hands", new Vector3(0, 1.2f, 0.6f), root.Transform).Transform;

        enemy.PreStart(5f, type == enemyType.boss ? null : chunk, type, Game.Car?.Transform);
        hp.PreStart(health, enemy);
        Game.enemies.Add(enemy);
        Game.dictColliderEnemy[box] = enemy;
        Game.dictTransformEnemy[root.Transform] = enemy;
        if (type != enemyType.boss) chunk.enemies.Add(hp);
        return hp;
    }

    /// <summary>A barrel or fence in <paramref name="carrier"/>'s hands, registered in the carrier's chunk.</summary>
    public HealthComponent AddCarried(HealthComponent carrier, enemyType type, float health) =>
        AddEnemy(type, Vector3.Zero, health, carrier.enemy!.chunk, carrier.enemy.HandsPoint);

    /// <summary>A prop: collider tagged destructible, its health, a lid (second child of the first child) and two
    /// kinematic pieces with switched-off sphere colliders.</summary>
    public DestructibleComponent AddProp(Vector3 position, float health, float cost, bool lootbox = false)
    {
        var s = Engine.Scene;
        var root = s.Create("Prop", position, Chunk.Transform);
        root.Tag = PropTag;
        var prop = root.AddComponent<DestructibleComponent>();
        prop.health = root.AddComponent<HealthComponent>();
        prop.health.health = health;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.Center = new Vector3(0, 1, 0);
        prop.colliderr = box;
        prop.data = new Destructible { lootbox = lootbox, health = health, cost = cost };
        var model = s.Create("Model", root.Transform);
        s.Create("Box", model.Transform);
        s.Create("Lid", new Vector3(0, 2, 0), model.Transform);
        for (int i = 0; i < 2; i++)
        {
            var piece = s.Create("Piece" + i, new Vector3(i, 1, 0), root.Transform);
            var sphere = piece.AddComponent<SphereCollider>();
            sphere.Enabled = false;
            prop.colliders.Add(sphere);
            var rb = piece.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            prop.rigids.Add(rb);
        }
        Game.dictColliderDestr[box] = prop;
        return prop;
    }

    /// <summary>A bullet of <paramref name="template"/> placed by hand, set up as a cannon would.</summary>
    public BulletComponent SpawnBullet(string template, Vector3 position, Quaternion rotation, float damage = 10f, float speed = 50f)
    {
        var go = Pool.Take(Engine.Templates.Load(template)!, position, rotation);
        var bullet = go.GetComponent<BulletComponent>()!;
        bullet.Prestart(Engine.Signals.Get<SignalDamageEnemy>(), damage, speed);
        Game.bullets.Add(bullet);
        return bullet;
    }

    /// <summary>What a bullet's trigger reports when it meets <paramref name="collider"/>.</summary>
    public void Hit(BulletComponent bullet, Collider collider) => Engine.Signals.Get<SignalDamageEnemy>().Dispatch(bullet, collider);

    public static Collider ColliderOf(Component c) => c.GetComponent<Collider>()!;
}
