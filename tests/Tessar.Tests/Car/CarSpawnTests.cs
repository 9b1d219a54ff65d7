/*
 * Checks how the car spawner builds, dresses, replaces and removes cars, by dispatching respawn
 * and showroom signals into a headless CarScene and reading back the car, the run's GameData and
 * the spawner's own list. Road prepares a scene with one chunk and no base, while the showroom
 * tests call AddBase, whose spot 0 is the player's and whose later spots belong to the zones.
 * Spawning takes effect within the dispatch, so many checks read the car at once. Tests step
 * frames only where an effect needs time, such as destruction, settling or the delayed drag.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Car;

public class CarSpawnTests
{
    /// <summary>
    /// Upgrades and the cannon count go in before Start, because Start stores the player record and
    /// runs the loading pass. The chunk comes after it, since AddChunk registers with GameData,
    /// which is read from the loaded scene's root.
    /// </summary>
    static CarScene Road(int car = 0, int wheels = 0, int weapon = 0, int bumper = 0, int armor = 0, int cannons = 1)
    {
        var scene = new CarScene().WithUpgrades(car, wheels, weapon, bumper, armor);
        scene.Config.cannonsCount = cannons;
        scene.Start();
        scene.AddChunk(CarScene.Straight(0, 6, 20), CarScene.Caps(6, 20), nearStart: true);
        return scene;
    }

    /// <summary>
    /// The third row takes level 5 for every upgrade. The fourth has armor 7, above the five plates
    /// checked, so i &lt; 7 switches them all on.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1)]
    [InlineData(0, 3, 2, 1, 3, 1)]
    [InlineData(1, 5, 5, 5, 5, 3)]
    [InlineData(2, 1, 4, 2, 7, 5)]
    [InlineData(2, 2, 3, 4, 1, 2)]
    public void ASpawnedCarWearsTheUpgradesOfItsRecord(int carNumber, int wheels, int weapon, int bumper, int armor, int cannonsCount)
    {
        using var scene = Road(carNumber, wheels, weapon, bumper, armor, cannonsCount);
        var car = scene.SpawnOnRoad();
        var models = scene.Content.UpgradeModels;

        // Ties the car number to its template path, the mapping the showroom test relies on
        // through CarPath.
        Assert.Equal(scene.Content.Cars[carNumber].prefab!.Path, CarPath(carNumber));
        // The expected value comes from the record as loaded from the store, so this also covers
        // the way from saved record to run.
        Assert.Equal(scene.Saved.carUpgrades[carNumber].maxHealth, scene.Game.Health);

        // Armour: the first `armor` plates (all five from level five on), no others.
        Assert.True(car.Armors.Count >= 5);
        for (int i = 0; i < 5; i++) Assert.Equal(i < armor, car.Armors[i].ActiveSelf);

        // Wheels: the row of the wheels level, one model per wheel, in the wheels folder, at that row's radius.
        Assert.Equal(2, car.truck!.Trucks.Count);
        // Two axles with two wheels each make four models; an exact count also shows that no model
        // is left over in the folder.
        Assert.Equal(4, car.wheelsFolder!.ChildCount);
        foreach (var axle in car.truck.Trucks)
        {
            // Each wheel is paired with its model and side letter, so level 3 on the left expects
            // a mesh named "Wheel L3".
            foreach (var (wheel, model, side) in new[] { (axle.Wheel_L!, axle.Wheel_L_Mesh!, "L"), (axle.Wheel_R!, axle.Wheel_R_Mesh!, "R") })
            {
                Assert.Equal(models[wheels].wheelRadius, wheel.Radius);
                Assert.Same(car.wheelsFolder, model.Transform.Parent);
                Assert.Equal($"Wheel {side}{wheels}", model.GetComponent<MeshRenderer>()!.Mesh!.Name);
                // A spawned car has the shop damping until the drive starts, when the driving
                // system puts in its own value.
                Assert.Equal(scene.Spawner.shopWheelsDamping, wheel.Damper);
            }
            // Springs must match across an axle only; front and rear are not compared with each
            // other.
            Assert.Equal(axle.Wheel_L!.Spring, axle.Wheel_R!.Spring);
        }

        // Cannons: as many as the count allows and the car has mounts for, each sitting on its mount.
        int expected = Math.Min(cannonsCount, car.cannonPoints.Count);
        Assert.Equal(expected, scene.Game.cannons.Count);
        for (int i = 0; i < expected; i++)
        {
            var cannon = scene.Game.cannons[i];
            // List order follows mount order: cannon i hangs on mount i and carries i as its
            // index.
            Assert.Same(car.cannonPoints[i], cannon.Transform.Parent);
            Assert.Equal("Cannon_" + weapon, cannon.Name);
            Assert.Equal(i, cannon.index);
            Assert.Equal(Vector3.Zero, cannon.Transform.LocalPosition);
            Assert.Equal(scene.Config.bulletSpeed, cannon.bulletSpeed);
            // Identity matters here and for the signal below: the cannon has to work on this run's
            // data and dispatch the very signal object that listeners get from the engine.
            Assert.Same(scene.Game, cannon.game);
            Assert.Same(scene.Engine.Signals.Get<SignalDamageEnemy>(), cannon.signalDamage);
        }
        // Mounts past the count must stay empty. With at least as many cannons as mounts, the loop
        // has nothing to check.
        for (int i = expected; i < car.cannonPoints.Count; i++) Assert.Equal(0, car.cannonPoints[i].ChildCount);

        // Bumper: the row of the bumper level, at the bumper mount.
        var bumperModel = Assert.Single(car.BumperPoint!.Children);
        Assert.Equal("Bamper_" + bumper, bumperModel.Name);
        Assert.True(Vector3.Distance(car.BumperPoint.Position, bumperModel.Position) < 1e-4f);
    }

    /// <summary>
    /// Any number other than 0 and 1 gives the truck, so this helper does not detect a number out
    /// of range.
    /// </summary>
    static string CarPath(int n) => n switch { 0 => CarContent.BuggyPath, 1 => CarContent.PickupPath, _ => CarContent.TruckPath };

    [Fact]
    public void ASpawnedCarIsParkedAndKeepsItsTemplateDragOutsideTheBase()
    {
        using var scene = Road();
        var car = scene.SpawnOnRoad();
        Assert.True(car.started);
        Assert.Equal(1f, car.truck!.Brake);
        Assert.Equal(CarSpawnerSystem.ParkedAngularDrag, car.Rigid!.AngularDrag);
        // Wheels level 0 adds nothing, which leaves the configured base speed of 20.
        Assert.Equal(20f, car.maxSpeed);
        Assert.Contains(car, scene.Spawner.cars);
        // Read before any time passes. The three seconds that follow go beyond the two after which
        // showroom cars in a base get heavy drag, so an unchanged value shows that the road is
        // exempt.
        float drag = car.Rigid.Drag;
        scene.StepSeconds(3);
        Assert.Equal(drag, car.Rigid.Drag);
        // Parked: it settles on its wheels and stays.
        var rest = car.Transform.Position;
        scene.StepSeconds(2);
        Assert.True(Vector3.Distance(rest, car.Transform.Position) < 0.05f, $"the parked car moved to {car.Transform.Position}");
    }

    [Fact]
    public void OnTheRoadTheCarStandsATenthAheadOfTheFirstMovePointTurnedLikeIt()
    {
        using var scene = new CarScene().Start();
        var yaw = Quat.Euler(0, 30, 0);
        // The second point lies 20 along the yawed heading and AddChunk turns each point towards
        // the next, so the first point carries that yaw.
        var points = new[] { new Vector3(5, 0, 5), new Vector3(5, 0, 5) + Vector3.Transform(new Vector3(0, 0, 20), yaw) };
        var chunk = scene.AddChunk(points, CarScene.Caps(2, 20), nearStart: true);
        var first = chunk.movePoints[0];

        var car = scene.SpawnOnRoad();
        Assert.Same(first, car.CurPoint);
        var expected = first.Transform.Position + first.Transform.Forward * CarSpawnerSystem.SpawnNudge;
        Assert.True(Vector3.Distance(expected, car.Transform.Position) < 1e-4f, $"at {car.Transform.Position}");
        Assert.Equal(0f, Quat.Angle(first.Transform.Rotation, car.Transform.Rotation), 2);
        // After a step the rigid body must hold the turn as well as the transform. The looser
        // limit leaves room for the first physics movement.
        scene.Step();
        Assert.True(Quat.Angle(first.Transform.Rotation, car.Rigid!.Rotation) < 1f);
    }

    [Fact]
    public void RespawningThePlayersCarReplacesItOnItsBaseSpot()
    {
        using var scene = new CarScene().Start();
        var b = scene.AddBase(zones: 2);
        var first = scene.SpawnOnRoad();
        scene.Step();
        var second = scene.SpawnOnRoad();
        // The old car goes at the end of this frame; the spawner lets go of it in the next.
        scene.Step(2);
        Assert.True(first.IsDestroyed);
        Assert.Same(second, scene.Game.Car);
        Assert.Single(scene.Engine.Scene.FindObjectsOfType<CarComponent>());
        // Half a metre of tolerance allows for settling, yet is far less than the 6 m between
        // neighbouring spots.
        Assert.True(Vector3.Distance(b.CarPoints[0].Position, second.Transform.Position) < 0.5f);
        Assert.DoesNotContain(first, scene.Spawner.cars);
    }

    [Theory]
    [InlineData(0, new[] { 1, 2 })]
    [InlineData(1, new[] { 0, 2 })]
    [InlineData(2, new[] { 0, 1 })]
    public void TheShowroomShowsEveryOtherCarAndOnlyThePlayersCarIsRegistered(int current, int[] shown)
    {
        // WithUpgrades makes a record for each configured car, but sets the weapon level only on
        // the current one.
        using var scene = new CarScene().WithUpgrades(car: current, weapon: 2);
        scene.Config.cannonsCount = 3;
        scene.Start();
        var b = scene.AddBase(zones: 2);
        int respawned = 0;
        scene.Engine.Signals.Get<SignalCarsRespawned>().AddListener(() => respawned++);

        scene.Engine.Signals.Get<SignalRespawnAllCars>().Dispatch();
        scene.Step();

        var zones = b.GameObject.GetComponentsInChildren<ZoneBuyCarComponent>();
        // Zones take the remaining car numbers in ascending order; with car 1 as the player's,
        // they hold 0 and 2.
        Assert.Equal(shown, zones.Select(z => z.carNumber).ToArray());
        var cars = scene.Engine.Scene.FindObjectsOfType<CarComponent>();
        Assert.Equal(3, cars.Count);
        Assert.Equal(3, scene.Spawner.cars.Count);
        // The signal comes once per rebuild, not once per car.
        Assert.Equal(1, respawned);

        var playerCar = scene.Game.Car!;
        Assert.Equal(CarPath(current), PathOf(scene, playerCar));
        Assert.True(Vector3.Distance(b.CarPoints[0].Position, playerCar.Transform.Position) < 0.5f);
        for (int i = 0; i < shown.Length; i++)
        {
            // Zone i shows its car on spot i + 1, as spot 0 is the player's. Single fails if a
            // spot holds no car or two.
            var showroomCar = cars.Single(c => Vector3.Distance(c.Transform.Position, b.CarPoints[i + 1].Position) < 0.5f);
            Assert.Equal(CarPath(shown[i]), PathOf(scene, showroomCar));
            // Dressed like any car, but its cannons are not the run's.
            Assert.Equal(3, showroomCar.cannonPoints.Count(p => p.ChildCount == 1));
            Assert.DoesNotContain(scene.Game.cannons, c => c.GetComponentInParent<CarComponent>() == showroomCar);
        }
        Assert.Equal(3, scene.Game.cannons.Count);
        Assert.All(scene.Game.cannons, c => Assert.Same(playerCar, c.GetComponentInParent<CarComponent>()));
        // Showroom cars are spawned too, but must not overwrite the run's health with their own.
        Assert.Equal(scene.Saved.carUpgrades[current].maxHealth, scene.Game.Health);

        // A second rebuild replaces every car rather than adding to them.
        scene.Engine.Signals.Get<SignalRespawnAllCars>().Dispatch();
        // Two frames are needed: the old cars go at the end of the first and the spawner drops
        // them in the second.
        scene.Step(2);
        Assert.Equal(3, scene.Engine.Scene.FindObjectsOfType<CarComponent>().Count);
        Assert.Equal(3, scene.Spawner.cars.Count);
    }

    [Fact]
    public void ClosingTheShowroomSendsEveryCarButThePlayersAwayAfterFiveSeconds()
    {
        using var scene = new CarScene().Start();
        scene.AddBase(zones: 2);
        scene.Engine.Signals.Get<SignalRespawnAllCars>().Dispatch();
        scene.Step();
        var playerCar = scene.Game.Car!;

        scene.Engine.Signals.Get<SignalCloseShowroom>().Dispatch();
        // Nothing has gone yet: closing only attaches timers, and with no frame stepped each still
        // shows the full linger.
        var cars = scene.Engine.Scene.FindObjectsOfType<CarComponent>();
        Assert.Equal(3, cars.Count);
        Assert.Null(playerCar.GetComponent<AutoDestroy>());
        Assert.All(cars.Where(c => c != playerCar), c => Assert.Equal(CarSpawnerSystem.ShowroomLinger, c.GetComponent<AutoDestroy>()!.Timer));

        scene.StepSeconds(CarSpawnerSystem.ShowroomLinger + 0.1f);
        Assert.Same(playerCar, Assert.Single(scene.Engine.Scene.FindObjectsOfType<CarComponent>()));
        Assert.False(playerCar.IsDestroyed);
    }

    /// <summary>
    /// Goes by the name of the car's object; a name other than the first two counts as the truck.
    /// </summary>
    static string PathOf(CarScene scene, CarComponent car) => car.Name switch
    {
        "Buggy" => CarContent.BuggyPath,
        "Pickup" => CarContent.PickupPath,
        _ => CarContent.TruckPath,
    };

    /// <summary>
    /// An expected drag of -1 is a marker for "keeps its template drag", resolved in the last
    /// assertion.
    /// </summary>
    [Theory]
    [InlineData(GameStateID.Shop, CarSpawnerSystem.ShowroomDrag)]
    [InlineData(GameStateID.Loading, -1f)]
    public void InTheBaseTheShowroomCarsAreHeldByHeavyDragAfterTwoSeconds(GameStateID state, float expectedDrag)
    {
        using var scene = new CarScene().Start();
        scene.AddBase(zones: 2);
        // Start leaves the scene in Loading, so only another state needs a change, made before the
        // cars are spawned.
        if (state != GameStateID.Loading) scene.Root.ChangeGameState(state);
        scene.Engine.Signals.Get<SignalRespawnAllCars>().Dispatch();
        var cars = scene.Engine.Scene.FindObjectsOfType<CarComponent>();
        float template = cars[0].Rigid!.Drag;
        // 1.9 s and then 0.2 s more bracket the two-second mark: unchanged just before it,
        // switched just after.
        scene.StepSeconds(1.9f);
        Assert.All(cars, c => Assert.Equal(template, c.Rigid!.Drag));
        scene.StepSeconds(0.2f);
        Assert.All(cars, c => Assert.Equal(expectedDrag < 0 ? template : expectedDrag, c.Rigid!.Drag));
    }

    [Fact]
    public void UpgradeLevelsBeyondTheModelsShowTheLastModelsAndSaySo()
    {
        using var log = new LogCapture();
        using var scene = Road(armor: 3);
        // Set in play: loading brings a stored record's levels into range before any car is built.
        var u = scene.Saved.carUpgrades[0];
        (u.WheelsLevel, u.weaponLevel, u.bumperLevel) = (9, 12, -1);
        // Levels are held to the model rows 0 to 5: wheels 9 and weapon 12 show row 5, bumper -1
        // shows row 0.
        var car = scene.SpawnOnRoad();
        Assert.Equal("Cannon_5", scene.Game.cannons.Single().Name);
        Assert.Equal(scene.Content.UpgradeModels[5].wheelRadius, car.truck!.Trucks[0].Wheel_L!.Radius);
        Assert.Equal("Bamper_0", Assert.Single(car.BumperPoint!.Children).Name);
        // One line each for wheels, weapon and bumper; armor 3 is in range and adds none.
        Assert.Equal(3, log.Errors.Count(e => e.Contains("models for level")));
    }

    [Fact]
    public void ACarNumberWithoutAModelIsRefusedWithAnErrorLine()
    {
        using var log = new LogCapture();
        using var scene = Road();
        var spot = scene.Game.chunks[0].movePoints[0].Transform;
        Assert.Null(scene.Spawner.SpawnCar(7, spot, true));
        // Reads Game.Car because the scene's Car property throws when there is no car.
        Assert.Null(scene.Game.Car);
        Assert.Contains(log.Errors, e => e.Contains("no car 7"));
    }
}
