using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.CarHealth;

/// <summary>A headless run for the car's health: the root object starting in an empty Shop state, a Game state with
/// the health and break-up systems, optionally a Result state, the health bar on a canvas and a car stand-in whose
/// breakable pieces are kinematic bodies with their colliders off. <see cref="Begin"/> puts the car in the run
/// record, fills its health and enters the Game state, as boarding would.</summary>
public sealed class HealthRig : IDisposable
{
    public readonly Engine Engine;
    public readonly List<GameStateID> Entered = new();
    public readonly List<CarPartComponent> Pieces = new();
    public CarComponent Car { get; private set; } = null!;
    public HealthBarScreen Bar { get; private set; } = null!;

    /// <summary>Car faces +X, so its forward cannot be mistaken for a default axis.</summary>
    public static readonly Quaternion CarRotation = Quat.Euler(0f, 90f, 0f);
    public static readonly Vector3 CarPosition = new(10f, 2f, 5f);

    /// <param name="pieces">local positions of the car's pieces, in hierarchy order</param>
    /// <param name="breakable">which of them may break off (all when null)</param>
    public HealthRig(Vector3[]? pieces = null, bool[]? breakable = null, bool withResult = true)
    {
        pieces ??= Ring(10);
        Engine = TestScene.Load(s =>
        {
            TestScene.AddRoot(s, GameStateID.Shop);
            var canvas = UiFactory.CreateCanvas(s, "UI");
            Bar = HealthBarBuilder.Build(canvas.Transform);

            var car = s.Create("Car");
            car.Transform.SetPositionAndRotation(CarPosition, CarRotation);
            Car = car.AddComponent<CarComponent>();
            for (int i = 0; i < pieces.Length; i++)
            {
                var go = s.Create("Piece " + i, pieces[i], car.Transform);
                var rigid = go.AddComponent<Rigidbody>();
                rigid.IsKinematic = true;
                go.AddComponent<BoxCollider>().Enabled = false;
                var part = go.AddComponent<CarPartComponent>();
                part.rigid = rigid;
                part.activated = !(breakable?[i] ?? true);
                Pieces.Add(part);
            }

            TestScene.AddState(s, GameStateID.Shop);
            TestScene.AddState(s, GameStateID.Game, typeof(PlayerHealthSystem), typeof(CarDestructibleSystem));
            if (withResult) TestScene.AddState(s, GameStateID.Result);
        });
        Engine.Step(2);
        Root.StateEnterEvent += Entered.Add;
    }

    /// <summary>Pieces spread round the car's centre, a metre out.</summary>
    public static Vector3[] Ring(int count)
    {
        var at = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            at[i] = new Vector3(MathF.Cos(a), 0.5f, MathF.Sin(a));
        }
        return at;
    }

    public Bootstrap Root => TestScene.RootOf(Engine);
    public GameData Game => Root.GameData!;
    public PlayerData Player => Root.PlayerData!;
    public PlayerHealthSystem Health => Root.GetSystem<PlayerHealthSystem>()!;
    public GameStateID State => Root.currentState!.ID;
    public Image Fill => Bar.value!;
    public string Label => Bar.text!.Value;

    /// <summary>Boards: the car and its full health in the run record, then the Game state, settled for a few frames.</summary>
    public HealthRig Begin(float maxHealth = 120f)
    {
        Player.carUpgrades.Add(new CarUpgrade { maxHealth = maxHealth });
        Player.currentCar = 0;
        Game.Health = maxHealth;
        Game.Car = Car;
        Root.ChangeGameState(GameStateID.Game);
        Engine.Step(3);
        return this;
    }

    /// <summary>Damage as an enemy touching the car deals it.</summary>
    public void Hit(float damage) => Engine.Signals.Get<SignalPlayerDamage>().Dispatch(damage);

    /// <summary>Steps frames for this many seconds of game time.</summary>
    public void Wait(float seconds) => Engine.Step((int)MathF.Round(seconds / TestScene.Dt));

    public int ResultEntries => Entered.Count(s => s == GameStateID.Result);

    public void Dispose()
    {
        Engine.Dispose();
    }
}
