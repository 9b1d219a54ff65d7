using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>Drives the player's car during a run. The drive start puts the parked car into driving trim; then every
/// frame the car steers toward its move point under the point's speed cap, moves on to the next point when one is
/// reached, keeps the distance driven, retires finished chunks (asking the level for the next one) and ends the run
/// with a victory when the car has left the last regular chunk or stands still in the finish base.</summary>
public class CarMoveSystem : GameSystem
{
    /// <summary>Below this speed the car pulls with the strong torque.</summary>
    public const float LowGearSpeed = 15f;
    public const float LowGearTorque = 2500f;
    public const float HighGearTorque = 1200f;
    /// <summary>A car slower than this stands still.</summary>
    public const float RestSpeed = 0.2f;
    /// <summary>The first point capped below this gives the tyres their hard grip.</summary>
    public const float HardGripCap = 20f;
    /// <summary>Seconds a finished chunk stays behind the car, and while a boss lives.</summary>
    public const float ChunkLinger = 10f;
    public const float ChunkLingerBoss = 60f;
    public const float DrivingAngularDrag = 1.5f;
    /// <summary>A car this far below the point it drives to has fallen through the road: no point can be reached from
    /// there, and the run would never end.</summary>
    public const float FellThroughDepth = 50f;

    /// <summary>Suspension damper while driving.</summary>
    public float normalWheelsDamping = 2000f;
    /// <summary>The speed dial, found at the drive start.</summary>
    public SpeedometrComponent? speedomter;
    /// <summary>Set once the hard-grip tyre friction has been applied.</summary>
    public bool carBrake;

    // A run ends once: after asking for the result the rules stay quiet, so the state is never re-entered.
    bool resultRequested;
    bool reportedNoPoints;

    /// <summary>The drive start: release the brake, wake the speed dial, aim past the car's first point, stiffen the
    /// suspension, raise the dust and drop the parked drags.</summary>
    public override void OnInit()
    {
        var car = game.Car;
        if (car is null || car.IsDestroyed)
        {
            Log.Error("The drive cannot start: the run has no car.");
            return;
        }
        if (car.truck is not null) car.truck.Brake = 0f;

        speedomter = Scene.FindObjectOfType<SpeedometrComponent>(includeInactive: true);
        if (speedomter is not null) speedomter.Prestart(car.Rigid, car.maxSpeed);
        else Log.Error($"The driving scene has no {nameof(SpeedometrComponent)}; no speed is shown.");

        // The first point is the car's target already; it stays so until it is reached.
        var chunks = game.chunks;
        if (chunks.Count > 0 && chunks[0].movePoints.Count > 0) chunks[0].movePoints.RemoveAt(0);
        game.CamLookPoint = PointAhead(0) ?? PointAhead(1) ?? game.CamLookPoint;

        if (car.truck is not null)
        {
            var trucks = car.truck.Trucks;
            for (int i = 0; i < trucks.Count; i++)
            {
                var axle = trucks[i];
                if (axle.Wheel_L is null || axle.Wheel_R is null) continue;
                float spring = axle.Wheel_L.Spring, target = axle.Wheel_L.TargetPosition;
                Suspend(axle.Wheel_L, spring, target, normalWheelsDamping);
                Suspend(axle.Wheel_R, spring, target, normalWheelsDamping);
            }
        }

        car.WheelsDustEffect?.SetActive(true);
        if (car.Rigid is not null)
        {
            car.Rigid.AngularDrag = DrivingAngularDrag;
            car.Rigid.Drag = 0f;
        }
    }

    static void Suspend(WheelCollider wheel, float spring, float target, float damper)
    {
        wheel.Spring = spring;
        wheel.TargetPosition = target;
        wheel.Damper = damper;
    }

    /// <summary>One driving step.</summary>
    public override void OnUpdate()
    {
        var car = game.Car;
        if (car is null || car.IsDestroyed) return;

        if (car.truck is not null) car.truck.Torque = car.speed < LowGearSpeed ? LowGearTorque : HighGearTorque;
        speedomter?.Upd();

        if (FellThrough(car)) return;
        if (car.Upd()) PointReached(car);

        // Standing still in the finish base is how a level normally ends: its last point has speed cap 0.
        if (!resultRequested && car.speed < RestSpeed && game.chunks.Count > 0 && IsFinishBase(game.chunks[0]))
            Victory();

        HardGrip(car);
    }

    void PointReached(CarComponent car)
    {
        var reached = car.CurPoint;
        var chunks = game.chunks;
        if (reached is null || chunks.Count == 0) return;
        var from = reached.Transform.Position;

        game.MovePoints.Remove(reached);
        chunks[0].movePoints.Remove(reached);
        if (chunks[0].movePoints.Count == 0) ChunkDone(chunks);
        if (chunks.Count == 0)
        {
            ReportNoPoints();
            car.CurPoint = null;
            return;
        }

        // The camera looks one point ahead of the car's target.
        game.CamLookPoint = PointAhead(1) ?? PointAhead(0) ?? game.CamLookPoint;

        var first = chunks[0].movePoints;
        car.CurPoint = first.Count > 0 ? first[0] : null;
        if (car.CurPoint is null)
        {
            ReportNoPoints();
            return;
        }
        game.distance += Vector3.Distance(from, car.CurPoint.Transform.Position);
    }

    /// <summary>Chunk 0 is used up: let it go, ask for the next one, announce the chunk the car is now in, and win
    /// once the car has left the last regular chunk. A finish base is used up when the car gets to its stop point:
    /// a car too fast to come to rest before that point has still arrived, so it wins there, and the base stays
    /// under it.</summary>
    void ChunkDone(List<ChunkComponent> chunks)
    {
        var done = chunks[0];
        bool arrived = IsFinishBase(done);
        if (!arrived) done.LeavePlay(game.boss is { IsDestroyed: false } ? ChunkLingerBoss : ChunkLinger);
        chunks.RemoveAt(0);
        Signals.Get<SignalSpawnChunk>().Dispatch();
        if (arrived && !resultRequested) Victory();
        if (chunks.Count == 0) return;
        int index = chunks[0].index;
        Signals.Get<SignalChunkDone>().Dispatch(index);
        if (!resultRequested && game.chunksCount < index) Victory();
    }

    /// <summary>The finish base is a base chunk the run did not start in.</summary>
    static bool IsFinishBase(ChunkComponent chunk) => !chunk.nearStart && chunk.GetComponent<BaseComponent>() is not null;

    /// <summary>A car that has dropped through the road is lost with the run, once, with one line saying where:
    /// it would otherwise fall for ever with nothing left to end the run.</summary>
    bool FellThrough(CarComponent car)
    {
        if (resultRequested || car.CurPoint is not { IsDestroyed: false } point) return false;
        var at = car.Transform.Position;
        if (float.IsFinite(at.Y) && !(at.Y < point.Transform.Position.Y - FellThroughDepth)) return false;
        Log.Error(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"The car fell through the road near ({at.X:F1}, {point.Transform.Position.Y:F1}, {at.Z:F1}) in chunk {game.CarChunkIndex}; the run is lost."));
        EndRun(won: false);
        return true;
    }

    void Victory() => EndRun(won: true);

    /// <summary>Settles the run once and shows its result.</summary>
    void EndRun(bool won)
    {
        resultRequested = true;
        var root = Bootstrap.In(Engine);
        // A run already settled (the car lost in the same frame) stays as it ended.
        if (root?.currentState?.ID == GameStateID.Result) return;
        if (won) game.IsVictory = true;
        root?.ChangeGameState(GameStateID.Result);
    }

    /// <summary>Once per run, as soon as the car heads for a point capped below <see cref="HardGripCap"/>: the tyres
    /// grip much harder along their rolling direction, for sharp braking into bends and the base.</summary>
    void HardGrip(CarComponent car)
    {
        if (carBrake || car.CurPoint is not { } point || !(point.maxSpeed < HardGripCap)) return;
        carBrake = true;
        var trucks = car.truck?.Trucks;
        if (trucks is null || trucks.Count == 0 || trucks[0].Wheel_L is not { } reference) return;
        var curve = reference.ForwardFriction;
        curve.ExtremumSlip = 0.2f;
        curve.ExtremumValue = 5f;
        for (int i = 0; i < trucks.Count; i++)
        {
            if (trucks[i].Wheel_L is { } l) l.ForwardFriction = curve;
            if (trucks[i].Wheel_R is { } r) r.ForwardFriction = curve;
        }
    }

    /// <summary>Point number <paramref name="n"/> counted from the front of chunk 0 on into chunk 1; null if the road
    /// does not reach that far.</summary>
    Transform? PointAhead(int n)
    {
        var chunks = game.chunks;
        for (int c = 0; c < chunks.Count && c < 2; c++)
        {
            var points = chunks[c].movePoints;
            if (n < points.Count) return points[n].Transform;
            n -= points.Count;
        }
        return null;
    }

    void ReportNoPoints()
    {
        if (reportedNoPoints) return;
        reportedNoPoints = true;
        Log.Error("The road ahead has no move point: the car stops. The level must keep the next chunk spawned ahead.");
    }
}
