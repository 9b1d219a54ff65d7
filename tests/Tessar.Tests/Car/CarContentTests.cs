/*
 * Checks the car content that CarContent registers: the car templates, the upgrade rows with
 * wheels, bumper and cannon, and the lists handed to GameConfig. Content sets up an engine with
 * the templates registered and a bare scene, and the tests create clones there and inspect their
 * parts. The checks pin down what other code relies on, such as axle order, list order and parts
 * that start switched off. The last test drives a car in a CarScene and checks that steady driving
 * allocates nothing.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar.Tests.Car;

public class CarContentTests
{
    /// <summary>
    /// Both template sets are registered before anything is instantiated, since the cannons refer
    /// to bullet templates by path. The caller disposes the engine.
    /// </summary>
    static (Engine Engine, CarContent.Set Set) Content()
    {
        var engine = new Engine();
        var set = CarContent.Register(engine);
        CombatTemplates.Register(engine.Templates);
        engine.AddScene(s => s.Create("Ground"));
        engine.LoadSceneNow(0);
        return (engine, set);
    }

    /// <summary>
    /// Indexes into set.Cars, which holds five cars; a car added to the list needs its number here
    /// to be covered.
    /// </summary>
    public static TheoryData<int> CarNumbers => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(CarNumbers))]
    public void EveryCarTemplateCarriesTheWholeRig(int number)
    {
        var (engine, set) = Content();
        using var _ = engine;
        var go = engine.Scene.Instantiate(set.Cars[number].prefab!, Vector3.Zero, Quaternion.Identity);
        var car = go.GetComponent<CarComponent>()!;

        Assert.Same(go.GetComponent<Rigidbody>(), car.Rigid);
        Assert.InRange(car.Rigid!.Mass, 1200f, 3000f);
        Assert.False(car.Rigid.IsKinematic);
        Assert.NotNull(go.GetComponent<BoxCollider>());
        Assert.Same(go.GetComponent<Truck_Controller>(), car.truck);
        // The controller and the body must agree on the centre of mass, or the car would balance
        // differently from what its controller states.
        Assert.Equal(car.truck!.CenterOfMass, car.Rigid.CenterOfMass);

        var axles = car.truck.Trucks;
        Assert.Equal(2, axles.Count);
        // Axle 0 steers and axle 1 is driven without steering; the position check further down
        // confirms that axle 0 is the front one.
        Assert.True(axles[0].SteeringAngle > 0f);
        Assert.Equal(0f, axles[1].SteeringAngle);
        Assert.True(axles[1].Motor);
        foreach (var axle in axles)
        {
            Assert.NotNull(axle.Wheel_L);
            Assert.NotNull(axle.Wheel_R);
            Assert.True(axle.Wheel_L!.Transform.LocalPosition.X < 0f && axle.Wheel_R!.Transform.LocalPosition.X > 0f);
            // The template has the wheel mounts but no wheel model on them; the models are in the
            // upgrade rows.
            Assert.Null(axle.Wheel_L_Mesh);
        }
        Assert.True(axles[0].Wheel_L!.Transform.LocalPosition.Z > axles[1].Wheel_L!.Transform.LocalPosition.Z);

        Assert.True(car.cannonPoints.Count >= 1);
        Assert.NotNull(car.wheelsFolder);
        Assert.NotNull(car.BumperPoint);
        Assert.True(car.BumperPoint!.LocalPosition.Z > 1.5f, "the bumper mount is at the nose");

        var trigger = car.toucher!.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);

        Assert.NotNull(car.Wind);
        Assert.NotNull(car.Trail);
        // The effects start at rest: the wind emits nothing and the dust object is inactive, which
        // is why its particle effects are searched for with inactive ones included.
        Assert.Equal(0f, car.Wind!.EmissionRate);
        Assert.False(car.WheelsDustEffect!.ActiveSelf);
        Assert.True(car.WheelsDustEffect.GetComponentsInChildren<ParticleEffect>(includeInactive: true).Count >= 2);

        // Armour plates, and the pieces that may break off: their own kinematic body, a collider switched off.
        Assert.True(car.Armors.Count >= 5);
        // A plate listed twice would be handled twice by code that walks the list.
        Assert.Equal(car.Armors.Count, car.Armors.Distinct().Count());
        foreach (var plate in car.Armors)
        {
            Assert.NotSame(go, plate);
            Assert.True(plate.GetComponent<Rigidbody>()!.IsKinematic);
            // An enabled plate collider would add to the car's own collision shape while the plate
            // is still attached.
            Assert.False(plate.GetComponent<BoxCollider>()!.Enabled);
            Assert.NotNull(plate.GetComponent<MeshRenderer>());
        }
    }

    [Fact]
    public void TheCarsLookAndWeighDifferent()
    {
        var (engine, set) = Content();
        using var _ = engine;
        // New cars go at the end: saves index their records by car number.
        Assert.Equal([carType.Buggy, carType.Pickup, carType.Truck, carType.LCoupe, carType.Minibus], set.Cars.Select(c => c.type).ToArray());
        var cars = set.Cars.Select(c => engine.Scene.Instantiate(c.prefab!, Vector3.Zero, Quaternion.Identity).GetComponent<CarComponent>()!).ToArray();
        var masses = cars.Select(c => c.Rigid!.Mass).ToArray();
        // Only the first three, buggy, pickup and truck, have to rise in mass, and below in
        // length; the later cars are free.
        Assert.True(masses[0] < masses[1] && masses[1] < masses[2]);
        var bodies = cars.Select(c => c.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!).ToArray();
        // Counts distinct mesh objects, so two cars sharing one body mesh would fail.
        Assert.Equal(set.Cars.Count, bodies.Distinct().Count());
        var lengths = bodies.Select(m => m.Bounds.Size.Z).ToArray();
        Assert.True(lengths[0] < lengths[1] && lengths[1] < lengths[2]);
        // A clone shares its meshes with every other clone of the template.
        var again = engine.Scene.Instantiate(set.Cars[0].prefab!, Vector3.Zero, Quaternion.Identity);
        Assert.Same(bodies[0], again.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Mesh);
        Assert.All(set.Cars, c => Assert.True(c.Health > 0 && c.WeaponRate > 0 && c.WeaponDamage > 0));
    }

    [Fact]
    public void EachUpgradeLevelHasBiggerWheelsAHeavierBumperAndItsOwnCannon()
    {
        var (engine, set) = Content();
        using var _ = engine;
        var rows = set.UpgradeModels;
        Assert.Equal(CarContent.Levels, rows.Count);
        // Indexed by upgrade level together with the bullets below. A further level needs an entry
        // in both arrays, or the loop runs past their end.
        int[] barrels = [1, 2, 1, 6, 8, 1];
        string[] bullets = [CombatTemplates.Tracer, CombatTemplates.Tracer, CombatTemplates.Shell, CombatTemplates.Tracer, CombatTemplates.Tracer, CombatTemplates.Laser];
        float lastRadius = 0f, lastBumper = 0f, lastWheelWidth = 0f;
        // Stays null until the first level sets it; later levels are compared with that first
        // wheel.
        float? innerEdge = null;
        for (int level = 0; level < rows.Count; level++)
        {
            var row = rows[level];
            Assert.True(row.wheelRadius > lastRadius);
            lastRadius = row.wheelRadius;

            var left = engine.Scene.Instantiate(row.Wheel_L!).GetComponent<MeshRenderer>()!.Mesh!.Bounds;
            var right = engine.Scene.Instantiate(row.Wheel_R!).GetComponent<MeshRenderer>()!.Mesh!.Bounds;
            // The wheel turns about X, so its radius is half the larger of its Y and Z sizes. A
            // stated 0.4 allows a mesh of 0.395 to 0.42, leaving a little room for tread.
            Assert.InRange(MathF.Max(left.Size.Y, left.Size.Z) * 0.5f, row.wheelRadius - 0.005f, row.wheelRadius + 0.02f);
            Assert.True(left.Size.X > lastWheelWidth);
            lastWheelWidth = left.Size.X;
            // Wider tyres grow outward: the inner edge stays put.
            innerEdge ??= left.Max.X;
            // The left wheel is on the car's negative X side, so its Max.X faces the car and the
            // extra width goes toward Min.X.
            Assert.Equal(innerEdge.Value, left.Max.X, 2);
            // The right wheel mirrors the left: an inner edge at 0.1 on one side is at -0.1 on the
            // other.
            Assert.Equal(-left.Max.X, right.Min.X, 2);

            var cannon = engine.Scene.Instantiate(row.Cannon!).GetComponent<CannonComponent>()!;
            Assert.NotNull(cannon.PivotBase);
            Assert.True(cannon.PivotBase!.IsChildOf(cannon.Transform));
            Assert.Equal(barrels[level], cannon.Burrels.Count);
            Assert.Equal(bullets[level], cannon.BulletPrefab?.Path);
            Assert.Equal(cannon.Burrels.Count, cannon.Pivots.Count);
            for (int i = 0; i < cannon.Burrels.Count; i++)
            {
                // A barrel rests at the local origin of its parent, and its pivot, a child placed
                // forward of it, marks the muzzle and moves with it.
                Assert.Equal(Vector3.Zero, cannon.Burrels[i].LocalPosition);
                Assert.True(cannon.Burrels[i].IsChildOf(cannon.PivotBase));
                Assert.Same(cannon.Burrels[i], cannon.Pivots[i].Parent);
                Assert.True(cannon.Pivots[i].LocalPosition.Z > 0.5f, "the muzzle is at the barrel's tip");
                Assert.NotNull(cannon.Pivots[i].GameObject.GetComponent<ParticleEffect>());
            }

            var bumper = engine.Scene.Instantiate(row.Bamper!);
            var body = bumper.GetComponent<Rigidbody>()!;
            Assert.True(body.IsKinematic);
            // Like an armour plate, a fitted bumper is kinematic and has its collider off, so it
            // does not act on the car as a body of its own.
            Assert.False(bumper.GetComponent<BoxCollider>()!.Enabled);
            Assert.True(body.Mass > lastBumper);
            lastBumper = body.Mass;
        }
    }

    [Fact]
    public void RegisteringAgainGivesFreshListsOverTheSameTemplatePaths()
    {
        // Registration needs only a library, with no engine or scene.
        var library = new TemplateLibrary();
        var first = CarContent.Register(library);
        var second = CarContent.Register(library);
        Assert.NotSame(first.Cars, second.Cars);
        Assert.Equal(first.Cars.Select(c => c.prefab!.Path), second.Cars.Select(c => c.prefab!.Path));
        // A second registration leaves the library and the newest list pointing at one template
        // object, so loading by path and reading the list agree.
        Assert.Same(second.Cars[2].prefab, library.Load(CarContent.TruckPath));
        Assert.True(library.Contains(CarContent.CannonPath(5)));
        var config = new GameConfig();
        second.ApplyTo(config);
        // ApplyTo hands over the lists themselves, not copies, so a later change to the set's list
        // shows in the config too.
        Assert.Same(second.Cars, config.cars);
        Assert.Same(second.UpgradeModels, config.upgradeModels);
    }

    [Fact]
    public void DrivingAtItsCapAllocatesNothingPerFrame()
    {
        using var scene = new CarScene().WithUpgrades(wheels: 3);
        scene.Start();
        scene.AddChunk(CarScene.Straight(0, 80, 15), CarScene.Caps(80, 25), nearStart: true);
        scene.Drive();
        // Up to speed: from here on the speed label keeps its number (a new number is a new string).
        scene.StepSeconds(8);
        long allocated = Allocations.Steady(() => scene.Step(100), () => scene.Engine.Physics.LibraryBytesAllocated);
        // Guards the measurement: a car that stalled or left the road might also allocate nothing,
        // so it must still be moving fast.
        Assert.True(scene.Car.speed > 20f);
        Assert.Equal(0, allocated);
    }
}
