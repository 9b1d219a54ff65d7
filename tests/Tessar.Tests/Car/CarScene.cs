using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Storage;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Car;

/// <summary>A headless game scene for the car: the loading pass and the car spawner in the Loading state, the
/// driving system and the driving camera in the Game state, a camera rig, the walking character, a UI with a speed
/// dial, and the real car templates. The road is built by the test from synthetic chunks with move points; each
/// chunk has its own flat ground.</summary>
public sealed class CarScene : IDisposable
{
    public GameConfig Config { get; } = new();
    public PlayerData Player { get; } = new();
    public CarContent.Set Content { get; }
    public Engine Engine { get; } = new();
    /// <summary>Extra systems of the Game state, after the driving ones.</summary>
    public List<Type> GameSystems { get; } = new();
    /// <summary>The Result state also runs the Game state's systems (the car keeps driving into the base).</summary>
    public bool ResultKeepsDriving;
    public Action<Scene>? ExtraScene;
    /// <summary>The real level spawner builds the road from <see cref="RoadTemplates"/> instead of the test.</summary>
    public bool UseLevelSpawner;
    /// <summary>Every state entered, in order.</summary>
    public List<GameStateID> Entered { get; } = new();

    public CarScene()
    {
        Content = CarContent.Register(Engine);
        Content.ApplyTo(Config);
    }

    public Bootstrap Root => TestScene.RootOf(Engine);
    public GameData Game => Root.GameData!;
    public PlayerData Saved => Root.PlayerData!;
    public CarComponent Car => Game.Car ?? throw new InvalidOperationException("no car");
    public CarSpawnerSystem Spawner => Root.GetSystem<CarSpawnerSystem>()!;
    public CarMoveSystem Mover => Root.GetSystem<CarMoveSystem>()!;
    public GameStateID State => Root.currentState!.ID;
    public SpeedometrComponent Dial { get; private set; } = null!;

    /// <summary>Length of every road template but the base; its END marker lies this far ahead.</summary>
    public const float RoadLength = 60f;

    /// <summary>Flat road templates "Level_1" to "Level_5" with three points each, and an 80-long "Base" with four
    /// whose third point (the stop, once the spawner has made it one) lies far enough in for the car to brake.</summary>
    public void RoadTemplates(float roadCap = 18f)
    {
        foreach (int n in new[] { 1, 2, 3, 5 })
            Engine.Templates.Register("Level_" + n, s => RoadChunk(s, "Level_" + n, RoadLength, [15f, 35f, 55f], [roadCap, roadCap, roadCap], false));
        Engine.Templates.Register("Base", s => RoadChunk(s, "Base", 80f, [5f, 20f, 62f, 75f], [12f, 10f, 10f, 10f], true));
    }

    static GameObject RoadChunk(Scene s, string name, float length, float[] z, float[] caps, bool isBase)
    {
        var root = s.Create(name);
        root.AddComponent<ChunkComponent>();
        if (isBase) root.AddComponent<BaseComponent>();
        var ground = s.Create("Ground", new Vector3(0, -0.5f, length * 0.5f), root.Transform);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, length + 2f);
        for (int i = 0; i < z.Length; i++)
            s.Create("Point" + i, new Vector3(0, 0, z[i]), root.Transform).AddComponent<MovePointComponent>().maxSpeed = caps[i];
        s.Create(ChunkComponent.EndPointName, new Vector3(0, 0, length), root.Transform);
        return root;
    }

    /// <summary>Stores the player record, loads the scene and steps one frame: start sequence and loading pass.</summary>
    public CarScene Start()
    {
        SaveExtension.Save(Engine.Store, Player, PlayerDataInstaller.saveKey);
        Engine.AddScene(Build);
        Engine.LoadSceneNow(0);
        Root.StateEnterEvent += Entered.Add;
        Step();
        return this;
    }

    void Build(Scene s)
    {
        var root = TestScene.AddRoot(s, GameStateID.Loading);
        root.GetComponent<Bootstrap>()!.config = Config;

        var rig = s.Create(GameCamera.RigName);
        var cam = s.Create("Main Camera", new Vector3(0, 14, -12), rig.Transform);
        cam.Tag = Tessar.Platform.Rendering.Camera.MainCameraTag;
        cam.AddComponent<Tessar.Platform.Rendering.Camera>();
        s.Create("Player").AddComponent<PlayerComponent>();

        var canvas = UiFactory.CreateCanvas(s, "UI");
        canvas.GameObject.AddComponent<UIManager>();
        var dial = UiFactory.CreateRect(canvas.Transform, "Speedometer", new Vector2(0, 200), new Vector2(300, 300), new Vector2(0.5f, 0f));
        Dial = dial.GameObject.AddComponent<SpeedometrComponent>();
        Dial.Arrow = UiFactory.CreateRect(dial.Transform, "Arrow", Vector2.Zero, new Vector2(20, 120));
        Dial.speedText = UiFactory.CreateText(dial.Transform, "Speed", "", 60, Color.White, new Vector2(0, -60), new Vector2(200, 80));
        dial.GameObject.SetActive(false);

        if (UseLevelSpawner) AddState(s, GameStateID.Loading, typeof(FinalizeLoading), typeof(LevelSpawner), typeof(CarSpawnerSystem));
        else AddState(s, GameStateID.Loading, typeof(FinalizeLoading), typeof(CarSpawnerSystem));
        AddState(s, GameStateID.Game, [typeof(CarMoveSystem), typeof(GameCamera), .. GameSystems]);
        AddState(s, GameStateID.Shop);
        var result = AddState(s, GameStateID.Result);
        if (ResultKeepsDriving)
        {
            result.useAdditionalStates = true;
            result.additionalStatesInTheBegining = [GameStateID.Game];
        }
        ExtraScene?.Invoke(s);
    }

    static GameStateComponent AddState(Scene s, GameStateID id, params Type[] systems) => TestScene.AddState(s, id, systems);

    public void Step(int frames = 1) => Engine.Step(frames);

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / TestScene.Dt));

    /// <summary>A chunk of road: flat ground under the points and <paramref name="groundMargin"/> beyond them, move
    /// points at the given world positions with the given caps, registered with the run as the level spawner does.
    /// A finish base carries a <see cref="BaseComponent"/>.</summary>
    public ChunkComponent AddChunk(Vector3[] points, float[] caps, bool nearStart = false, bool finishBase = false,
        float groundMargin = 40f, int? index = null)
    {
        var s = Engine.Scene;
        var go = s.Create(finishBase ? "Finish Base" : "Chunk " + Game.chunkIndex);
        var chunk = go.AddComponent<ChunkComponent>();
        if (finishBase) go.AddComponent<BaseComponent>();
        chunk.nearStart = nearStart;
        chunk.index = index ?? Game.chunkIndex;
        Game.chunkIndex = chunk.index + 1;

        var min = points[0];
        var max = points[0];
        for (int i = 0; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
            var p = s.Create("Point" + i, points[i], go.Transform);
            // Each point faces the next one, as authored paths do.
            var next = i + 1 < points.Length ? points[i + 1] : points[i] + (points[i] - (i > 0 ? points[i - 1] : points[i] - Vector3.UnitZ));
            p.Transform.Rotation = Quat.LookRotation(next - points[i]);
            var mp = p.AddComponent<MovePointComponent>();
            mp.maxSpeed = caps[i];
            chunk.movePoints.Add(mp);
        }
        var ground = s.Create("Ground", (min + max) * 0.5f - new Vector3(0, 0.5f, 0), go.Transform);
        ground.AddComponent<BoxCollider>().Size = new Vector3(max.X - min.X + 2 * groundMargin, 1f, max.Z - min.Z + 2 * groundMargin);

        Game.chunks.Add(chunk);
        Game.MovePoints.AddRange(chunk.movePoints);
        return chunk;
    }

    /// <summary>A base in the scene: a chunk with a <see cref="BaseComponent"/>, one car spot per showroom zone plus
    /// the player's, and the zones; registered as the run's start base (chunk 0, its first point already dropped as
    /// the level spawner does).</summary>
    public BaseComponent AddBase(int zones)
    {
        var s = Engine.Scene;
        var chunk = AddChunk(Straight(0, 4, 12), Caps(4, 15), nearStart: true);
        var b = chunk.GameObject.AddComponent<BaseComponent>();
        for (int i = 0; i <= zones; i++)
        {
            var spot = s.Create("CarPoint" + i, new Vector3(-12 + i * 6, 0, -10), chunk.Transform);
            b.CarPoints.Add(spot.Transform);
        }
        for (int i = 0; i < zones; i++) s.Create("Zone" + i, new Vector3(-6 + i * 6, 0, -4), chunk.Transform).AddComponent<ZoneBuyCarComponent>();
        chunk.movePoints.RemoveAt(0);
        Game.Base = b;
        return b;
    }

    /// <summary>Points along +Z from <paramref name="z0"/>, every <paramref name="step"/> metres, all with one cap.</summary>
    public static Vector3[] Straight(float z0, int count, float step, float x = 0f)
    {
        var p = new Vector3[count];
        for (int i = 0; i < count; i++) p[i] = new Vector3(x, 0, z0 + i * step);
        return p;
    }

    public static float[] Caps(int count, float cap)
    {
        var c = new float[count];
        Array.Fill(c, cap);
        return c;
    }

    /// <summary>The player's car is placed on the road (no base), as on the very first run.</summary>
    public CarComponent SpawnOnRoad()
    {
        Engine.Signals.Get<SignalRespawnCar>().Dispatch();
        return Car;
    }

    /// <summary>Spawns the car on the road, lets it settle on its wheels, then starts the drive.</summary>
    public CarComponent Drive(float settleSeconds = 1f)
    {
        var car = SpawnOnRoad();
        StepSeconds(settleSeconds);
        Root.ChangeGameState(GameStateID.Game);
        return car;
    }

    /// <summary>Saves a record for every configured car with the given levels for car <paramref name="car"/>.</summary>
    public CarScene WithUpgrades(int car = 0, int wheels = 0, int weapon = 0, int bumper = 0, int armor = 0, float? maxSpeed = null)
    {
        while (Player.carUpgrades.Count < Config.cars.Count)
        {
            int i = Player.carUpgrades.Count;
            Player.carUpgrades.Add(new CarUpgrade
            {
                maxSpeed = Config.carMaxSpeed,
                maxHealth = Config.cars[i].Health,
                weaponPower = Config.cars[i].WeaponDamage,
                weaponRate = Config.cars[i].WeaponRate,
            });
        }
        var u = Player.carUpgrades[car];
        u.WheelsLevel = wheels;
        u.weaponLevel = weapon;
        u.bumperLevel = bumper;
        u.armorLevel = armor;
        u.maxSpeed = maxSpeed ?? Config.carMaxSpeed + wheels * Config.carMaxSpeedPlusPerLevel;
        Player.currentCar = car;
        return this;
    }

    public void Dispose() => Engine.Dispose();
}
