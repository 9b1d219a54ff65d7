using System.Collections;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>Creates the cars: in the base the player's current car on the first car spot and one showroom car per
/// car-shop zone, on the road the player's car alone. Every car is dressed with the upgrades the player record holds
/// for its model (wheels, cannons, bumper, armour) and parked: braked, with heavy angular drag and soft suspension.
/// The player's car also fills the run record (car, cannons, health).</summary>
public class CarSpawnerSystem : GameSystem
{
    /// <summary>How far ahead of its spot a car is placed.</summary>
    public const float SpawnNudge = 0.1f;
    /// <summary>Angular drag of a parked car.</summary>
    public const float ParkedAngularDrag = 45f;
    /// <summary>Seconds a showroom car stays after the player leaves the base (it drops out of sight meanwhile).</summary>
    public const float ShowroomLinger = 5f;
    /// <summary>Linear drag that keeps the showroom cars where they stand.</summary>
    public const float ShowroomDrag = 100f;
    /// <summary>Number of armour plates an armour level can show.</summary>
    public const int ArmorPlates = 5;

    readonly List<ZoneBuyCarComponent> zones = new();
    readonly List<CarComponent> found = new();

    /// <summary>Suspension damper of every spawned (parked) car.</summary>
    public float shopWheelsDamping = 400f;
    /// <summary>Every car this system spawned that still exists.</summary>
    public List<CarComponent> cars = new();

    public override void OnInit()
    {
        Signals.Get<SignalRespawnCar>().AddListener(RespawnCar);
        Signals.Get<SignalRespawnAllCars>().AddListener(RespawnAllCars);
        Signals.Get<SignalCloseShowroom>().AddListener(CloseShowroom);
    }

    /// <summary>Every car but the player's goes a few seconds after the player leaves the base.</summary>
    public void CloseShowroom()
    {
        found.Clear();
        Scene.FindObjectsOfType(found);
        for (int i = 0; i < found.Count; i++)
            if (found[i] != game.Car) found[i].AddComponent<AutoDestroy>().Timer = ShowroomLinger;
        found.Clear();
    }

    public override void OnUpdate()
    {
        for (int i = cars.Count - 1; i >= 0; i--)
            if (cars[i] is null || cars[i].IsDestroyed) cars.RemoveAt(i);
    }

    /// <summary>Rebuilds the player's car and the showroom in the base, then tells the shop.</summary>
    public void RespawnAllCars()
    {
        var baseChunk = game.Base;
        if (baseChunk is null || baseChunk.IsDestroyed)
        {
            Log.Error("The cars cannot be respawned in the base: the run has no base.");
            return;
        }

        RepairCurrentCar();

        // The zones list every car but the current one, in car order. A zone left without a car (more zones than
        // cars) is hidden, so it offers nothing and no spawn is asked for it.
        zones.Clear();
        baseChunk.GameObject.GetComponentsInChildren(zones);
        for (int i = 0; i < zones.Count; i++) zones[i].carNumber = i < player.currentCar ? i : i + 1;
        for (int i = zones.Count - 1; i >= 0; i--)
        {
            if (IsCar(zones[i].carNumber)) continue;
            zones[i].GameObject.SetActive(false);
            zones.RemoveAt(i);
        }

        found.Clear();
        Scene.FindObjectsOfType(found);
        for (int i = found.Count - 1; i >= 0; i--) Scene.Destroy(found[i].GameObject);
        found.Clear();

        var points = baseChunk.CarPoints;
        if (points.Count == 0)
        {
            Log.Error("The base has no car spots; no car was placed.");
            zones.Clear();
            return;
        }
        SpawnCar(player.currentCar, points[0], true);
        for (int i = 0; i < zones.Count; i++)
        {
            if (i + 1 >= points.Count)
            {
                Log.Error($"The base has {zones.Count} car zones but only {points.Count} car spots; " +
                          $"the showroom shows {points.Count - 1} cars.");
                break;
            }
            SpawnCar(zones[i].carNumber, points[i + 1], false);
        }
        zones.Clear();

        Signals.Get<SignalCarsRespawned>().Dispatch();
        StartRoutine(CarsRigidDrag());
    }

    /// <summary>Rebuilds the player's car only: on its base spot, or at the first move point of the road.</summary>
    public void RespawnCar()
    {
        if (game.Car is { IsDestroyed: false } old) Scene.Destroy(old.GameObject);
        RepairCurrentCar();
        var spot = game.Base is { IsDestroyed: false } b && b.CarPoints.Count > 0 ? b.CarPoints[0] : FirstMovePoint();
        if (spot is null)
        {
            Log.Error("The player's car has nowhere to stand: no base spot and no move point in the first chunk.");
            return;
        }
        SpawnCar(player.currentCar, spot, true);
    }

    /// <summary>Spawns car number <paramref name="index"/> at <paramref name="pos"/>, dressed with its upgrades and
    /// parked. Null (and an error line) when the car cannot be made.</summary>
    public CarComponent? SpawnCar(int index, Transform pos, bool playerCar)
    {
        if (index < 0 || index >= config.cars.Count || index >= player.carUpgrades.Count)
        {
            Log.Error($"There is no car {index}: {config.cars.Count} cars are configured and the player record " +
                      $"holds {player.carUpgrades.Count}.");
            return null;
        }
        var template = config.cars[index].prefab;
        if (template is null)
        {
            Log.Error($"Car {index} has no template.");
            return null;
        }
        var go = Scene.Instantiate(template, pos.Position, pos.Rotation);
        var car = go.GetComponent<CarComponent>();
        if (car is null)
        {
            Log.Error($"The template of car {index} ('{template.Path}') has no {nameof(CarComponent)} on its root.");
            Scene.Destroy(go);
            return null;
        }
        var upgrade = player.carUpgrades[index];

        if (playerCar) game.Car = car;

        go.Transform.Position += go.Transform.Forward * SpawnNudge;
        car.Rigid?.MoveRotation(pos.Rotation);

        car.CurPoint = FirstMovePoint()?.GameObject.GetComponent<MovePointComponent>();
        if (car.CurPoint is null) Log.Error("The first chunk has no move point: the car has nowhere to drive.");

        car.PreStart(upgrade.maxSpeed);

        if (car.truck is not null) car.truck.Brake = 1f;
        if (car.Rigid is not null) car.Rigid.AngularDrag = ParkedAngularDrag;
        cars.Add(car);

        FitWheels(car, Row(upgrade.WheelsLevel, "wheels"));
        if (playerCar) game.cannons.Clear();
        MountCannons(car, Row(upgrade.weaponLevel, "weapon"), playerCar);
        if (playerCar) game.Health = upgrade.maxHealth;
        ShowArmor(car, upgrade.armorLevel);
        MountBumper(car, Row(upgrade.bumperLevel, "bumper"));
        return car;
    }

    /// <summary>Waits two seconds, then, in the base only, holds the showroom cars in place with heavy drag.</summary>
    public IEnumerator CarsRigidDrag()
    {
        yield return Wait.Seconds(2f);
        if (Bootstrap.In(Engine)?.currentState?.ID != GameStateID.Shop) yield break;
        for (int i = cars.Count - 1; i >= 0; i--)
        {
            var car = cars[i];
            if (car is null || car.IsDestroyed)
            {
                cars.RemoveAt(i);
                continue;
            }
            if (car.Rigid is not null) car.Rigid.Drag = ShowroomDrag;
        }
    }

    /// <summary>A current car that is not a configured car (a damaged save) falls back to the first one, which is
    /// always owned; otherwise there would be no car to drive and the showroom would be numbered past its end.</summary>
    void RepairCurrentCar()
    {
        if (IsCar(player.currentCar) || !IsCar(0)) return;
        Log.Error($"The current car {player.currentCar} is not a configured car; the first car is used.");
        player.currentCar = 0;
    }

    bool IsCar(int index) => index >= 0 && index < config.cars.Count && index < player.carUpgrades.Count;

    Transform? FirstMovePoint()
    {
        var chunks = game.chunks;
        if (chunks.Count == 0 || chunks[0].movePoints.Count == 0) return null;
        return chunks[0].movePoints[0].Transform;
    }

    /// <summary>The models of an upgrade level. A level the rows do not cover (a damaged save) uses the nearest row.</summary>
    UpgradeModels? Row(int level, string kind)
    {
        var rows = config.upgradeModels;
        if (rows.Count == 0)
        {
            Log.Error("The configuration has no upgrade models; the car goes without its " + kind + " models.");
            return null;
        }
        if (level >= 0 && level < rows.Count) return rows[level];
        int used = Math.Clamp(level, 0, rows.Count - 1);
        Log.Error($"There are no {kind} models for level {level}; level {used} is shown.");
        return rows[used];
    }

    void FitWheels(CarComponent car, UpgradeModels? row)
    {
        var truck = car.truck;
        if (truck is null || row is null) return;
        var folder = car.wheelsFolder ?? car.Transform;
        for (int i = 0; i < truck.Trucks.Count; i++)
        {
            var axle = truck.Trucks[i];
            if (row.Wheel_L is not null) axle.Wheel_L_Mesh = Scene.Instantiate(row.Wheel_L, folder);
            if (row.Wheel_R is not null) axle.Wheel_R_Mesh = Scene.Instantiate(row.Wheel_R, folder);
            if (axle.Wheel_L is null || axle.Wheel_R is null) continue;
            float spring = axle.Wheel_L.Spring, target = axle.Wheel_L.TargetPosition;
            SetWheel(axle.Wheel_L, row.wheelRadius, spring, target, shopWheelsDamping);
            SetWheel(axle.Wheel_R, row.wheelRadius, spring, target, shopWheelsDamping);
        }
    }

    static void SetWheel(WheelCollider wheel, float radius, float spring, float target, float damper)
    {
        wheel.Radius = radius;
        wheel.Spring = spring;
        wheel.TargetPosition = target;
        wheel.Damper = damper;
    }

    void MountCannons(CarComponent car, UpgradeModels? row, bool playerCar)
    {
        if (row?.Cannon is not { } template) return;
        var signal = Signals.Get<SignalDamageEnemy>();
        int count = Math.Min(config.cannonsCount, car.cannonPoints.Count);
        for (int i = 0; i < count; i++)
        {
            var go = Scene.Instantiate(template, car.cannonPoints[i]);
            var cannon = go.GetComponent<CannonComponent>();
            if (cannon is null)
            {
                Log.Error($"The cannon template '{template.Path}' has no {nameof(CannonComponent)} on its root.");
                Scene.Destroy(go);
                return;
            }
            cannon.PreStart(game, signal, i);
            if (playerCar) game.cannons.Add(cannon);
            cannon.bulletSpeed = config.bulletSpeed;
        }
    }

    static void ShowArmor(CarComponent car, int level)
    {
        var plates = car.Armors;
        if (plates.Count < ArmorPlates)
            Platform.Log.Error($"Car '{car.Name}' has {plates.Count} armour plates; {ArmorPlates} are needed to show every level.");
        for (int i = 0; i < ArmorPlates && i < plates.Count; i++) plates[i]?.SetActive(i < level);
    }

    void MountBumper(CarComponent car, UpgradeModels? row)
    {
        if (row?.Bamper is not { } template || car.BumperPoint is not { } point) return;
        Scene.Instantiate(template, point.Position, point.Rotation, point);
    }
}
