using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;
using Tessar.Platform.Storage;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Base;

/// <summary>Stands in for the car spawner, which answers the base's signals: it answers the respawn signals with simple
/// cars (a body and a box) on the base's car points, or at the road's start when there is no base, and sends its
/// showroom cars away when the showroom closes.</summary>
public sealed class BaseStageSystem : GameSystem
{
    /// <summary>How many showroom cars the respawn of all cars places.</summary>
    public const int ShowroomCars = 3;

    public int RespawnedAll, RespawnedOne, ShowroomClosings;
    readonly List<CarComponent> showroom = new();

    public override void OnInit()
    {
        Signals.Get<SignalRespawnAllCars>().AddListener(RespawnAll);
        Signals.Get<SignalRespawnCar>().AddListener(RespawnCar);
        Signals.Get<SignalCloseShowroom>().AddListener(CloseShowroom);
    }

    void CloseShowroom()
    {
        ShowroomClosings++;
        foreach (var car in showroom) car.AddComponent<AutoDestroy>().Timer = CarSpawnerSystem.ShowroomLinger;
    }

    void RespawnAll()
    {
        RespawnedAll++;
        var points = game.Base!.CarPoints;
        game.Car = Car("Player Car", points[0]);
        for (int i = 1; i <= ShowroomCars; i++) showroom.Add(Car("Showroom Car " + i, points[i]));
    }

    void RespawnCar()
    {
        RespawnedOne++;
        game.Car = Car("Player Car", game.Base?.CarPoints[0]);
    }

    CarComponent Car(string name, Transform? at)
    {
        var go = Scene.Create(name, at?.Position ?? Vector3.Zero);
        go.Transform.Rotation = at?.Rotation ?? Quaternion.Identity;
        go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        var car = go.AddComponent<CarComponent>();
        car.Rigid = go.AddComponent<Rigidbody>();
        car.Rigid.Mass = 1000f;
        return car;
    }
}

/// <summary>Notes the frame the driving state began.</summary>
public sealed class DriveProbeSystem : GameSystem
{
    public int InitFrame = -1;
    public override void OnInit() => InitFrame = Time.FrameCount;
}

/// <summary>A headless scene of the base: the root object with its installers; Loading (the loading pass, the level
/// spawner that places the base, and the car stand-in), Shop (the base's set-up and boarding) and Game states; a
/// walking character with a trigger listener and a high camera. Set the player record, then <see cref="Start"/>: the
/// first frame runs the start sequence.</summary>
public sealed class BaseScene : IDisposable
{
    public static readonly Vector3 CharacterStart = new(3f, 0.05f, 8f);

    /// <summary>The saved player record the scene loads: a finished first run and a first car with a weapon.</summary>
    public PlayerData Record = new()
    {
        FirstLaunched = true,
        // Statistics as a fresh record of each car holds them (a record with zeros would be repaired at load).
        carUpgrades =
        {
            new CarUpgrade { weaponLevel = 1, maxSpeed = 20f, maxHealth = 100f, weaponPower = 10f, weaponRate = 0.5f },
            new CarUpgrade { maxSpeed = 20f, maxHealth = 170f, weaponPower = 14f, weaponRate = 0.45f },
        },
    };

    public Engine Engine { get; } = new();
    public int ExitSignals { get; private set; }

    public BaseScene Start()
    {
        BaseTemplate.Register(Engine);
        Engine.Templates.Register("Level_1", RoadChunk);
        SaveExtension.Save(Engine.Store, Record, PlayerDataInstaller.saveKey);
        Engine.AddScene(Build);
        Engine.LoadSceneNow(0);
        Engine.Step();
        Engine.Signals.Get<SignalExitBase>().AddListener(() => ExitSignals++);
        return this;
    }

    static void Build(Scene s)
    {
        var root = TestScene.AddRoot(s, GameStateID.Loading, GameStateID.Shop);
        TestScene.AddState(s, GameStateID.Loading, typeof(FinalizeLoading), typeof(LevelSpawner), typeof(BaseStageSystem));
        TestScene.AddState(s, GameStateID.Shop, typeof(BaseInitSystem), typeof(SitToCarSystem));
        TestScene.AddState(s, GameStateID.Game, typeof(DriveProbeSystem));

        var cam = s.Create("Main Camera", new Vector3(6f, 16f, -4f));
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();

        var walker = s.Create("Player", CharacterStart);
        var controller = walker.AddComponent<CharacterController>();
        controller.Radius = 0.4f;
        controller.Height = 1.8f;
        controller.Center = new Vector3(0f, 0.9f, 0f);
        var character = walker.AddComponent<PlayerComponent>();
        character.Char = controller;
        character.toucher = walker.AddComponent<TriggerListenerComponent>();
    }

    /// <summary>The road the very first run starts on: two points and its end.</summary>
    static GameObject RoadChunk(Scene s)
    {
        var root = s.Create("Level_1");
        root.AddComponent<ChunkComponent>();
        s.Create("P0", new Vector3(0f, 0f, 5f), root.Transform).AddComponent<MovePointComponent>().maxSpeed = 20f;
        s.Create("P1", new Vector3(0f, 0f, 25f), root.Transform).AddComponent<MovePointComponent>().maxSpeed = 20f;
        s.Create("END", new Vector3(0f, 0f, 30f), root.Transform);
        return root;
    }

    public Bootstrap Root => Bootstrap.In(Engine) ?? throw new InvalidOperationException("no Bootstrap");
    public PlayerData Player => Root.PlayerData!;
    public GameData Game => Root.GameData!;
    public BaseComponent Base => Game.Base ?? throw new InvalidOperationException("no base");
    public GameStateID State => Root.currentState!.ID;
    public T System<T>() where T : GameSystem => Root.GetSystem<T>()!;
    public PlayerComponent Character => Engine.Scene.FindObjectOfType<PlayerComponent>(includeInactive: true)!;
    public FillZoneComponent GoZone => Base.GoZone!.GameObject.GetComponent<FillZoneComponent>()!;
    public FloorGauge GoGauge => (FloorGauge)GoZone.fillImage!;
    public SitToCarSystem Boarding => System<SitToCarSystem>();

    public void Step(int frames = 1) => Engine.Step(frames);

    public void MoveCharacterTo(Vector3 position) => Character.Char!.Teleport(position);

    /// <summary>Puts the character in the boarding zone and steps until the boarding system takes the zone (that
    /// frame already counts one frame of standing). Returns the zone's level just before that frame.</summary>
    public float StepIntoGoZone(int maxFrames = 10)
    {
        MoveCharacterTo(Base.GoZone!.Position + new Vector3(0f, 0.05f, 0f));
        for (int i = 0; i < maxFrames; i++)
        {
            float before = GoZone.value;
            Step();
            if (Boarding.zoneTouched is not null) return before;
        }
        throw new InvalidOperationException("the boarding zone never took the character");
    }

    public void StepOutOfGoZone(int frames = 3)
    {
        MoveCharacterTo(CharacterStart);
        Step(frames);
    }

    public void Dispose()
    {
        Engine.Dispose();
    }
}
