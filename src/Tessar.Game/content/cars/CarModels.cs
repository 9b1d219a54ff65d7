/*
 * Assembles a complete drivable car from a table of numbers and meshes. Build takes one of the
 * static blueprints, creates the root with its physics body and controllers, then has small
 * helpers add the touch trigger, axles, plates and particle effects, storing references to them in
 * the car and wheel controller components as it goes. Blueprints are shared and only read, so a
 * value changed in one reaches each car built from it. Body meshes are drawn by one function per
 * car and plate meshes by short callbacks, all with hand-placed coordinates. Colliders, plates,
 * mounts and body are separate numbers that have to agree, so moving one usually means moving the
 * others.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;
using static Tessar.ModelKit;

namespace Tessar;

/// <summary>The car templates: a light yellow buggy, a blue pickup, a heavy red armoured truck, a low green coupe and
/// an orange minibus. All share one
/// rig (below): a root with the body, the car and wheel controller components and the body's box colliders; a trigger
/// through which enemies touch the car; two axles of wheel colliders; cannon mounts on top; five armour plates that
/// the armour level switches on; a bumper mount at the nose; wind streaks, a trail and wheel dust.
/// The root sits at road level under the body; +Z is the nose.</summary>
internal static class CarModels
{
    /// <summary>An armour plate: where it sits on the car, its mesh (around its own centre) and its collider.</summary>
    internal sealed record Plate(string Name, Vector3 At, ModelMesh Mesh, Vector3 Size);

    /// <summary>Everything that differs between the cars.</summary>
    internal sealed record Blueprint
    {
        /// <summary>
        /// Becomes the name of the root object.
        /// </summary>
        public required string Name { get; init; }
        /// <summary>
        /// Goes to the root's rigidbody unchanged. The wheels and plates get their own fixed
        /// masses, which are not taken off this one.
        /// </summary>
        public required float Mass { get; init; }
        /// <summary>
        /// Drawn in the root's own space. Its bounds also size the shadow and the touch trigger, so
        /// a single piece that sticks out, such as the truck's exhaust stacks, enlarges the trigger
        /// too.
        /// </summary>
        public required ModelMesh Body { get; init; }
        /// <summary>Box colliders of the body: centre and size, the first on the root.</summary>
        public required (Vector3 Center, Vector3 Size)[] Boxes { get; init; }
        /// <summary>
        /// Handed to the wheel controller, not set on the rigidbody here. It lies below the middle
        /// of the body on all five cars.
        /// </summary>
        public required Vector3 CenterOfMass { get; init; }
        /// <summary>Half the distance between the left and right wheels.</summary>
        public required float Track { get; init; }
        /// <summary>
        /// Z of the front wheels measured from the root, so it is positive, while the rear one is
        /// negative. The wheelbase is the difference: 1.3 − (−1.2) = 2.5 for the buggy.
        /// </summary>
        public required float FrontAxle { get; init; }
        /// <summary>
        /// Also places the dust emitters, which sit 0.55 behind it.
        /// </summary>
        public required float RearAxle { get; init; }
        /// <summary>Height of the wheel mounts above the root.</summary>
        public required float MountHeight { get; init; }
        /// <summary>
        /// Spring strength of each single wheel, the same front and rear. The heavier the car, the
        /// higher the value: from 30000 for the buggy's 1400 to 45000 for the truck's 2800, with
        /// the light coupe at 32000 as the exception.
        /// </summary>
        public required float Spring { get; init; }
        /// <summary>
        /// Used for the front axle only; Build gives the rear axle 0.
        /// </summary>
        public required float SteeringAngle { get; init; }
        /// <summary>
        /// The rear axle is driven on each car, so true means four driven wheels and false means
        /// rear drive.
        /// </summary>
        public required bool FrontDrive { get; init; }
        /// <summary>
        /// The order matters: it becomes the order of the car's cannon point list. The first entry
        /// is the main mount, and all entries are positions from the root.
        /// </summary>
        public required Vector3[] CannonPoints { get; init; }
        /// <summary>
        /// The order is kept in the car's armour list. All five cars list the front plate first,
        /// then left, right, rear and roof, so a new car should follow the same sequence.
        /// </summary>
        public required Plate[] Plates { get; init; }
        /// <summary>
        /// Position of the bumper mount from the root, at the nose just ahead of or inside the
        /// front of the body.
        /// </summary>
        public required Vector3 BumperPoint { get; init; }
        /// <summary>
        /// Uniform scale of the mount itself, which lets the same bumper model be fitted to cars of
        /// different widths.
        /// </summary>
        public required float BumperScale { get; init; }
        /// <summary>
        /// Source of the wind streaks, near the top front of the car; the effect blows backwards
        /// from here.
        /// </summary>
        public required Vector3 WindPoint { get; init; }
        /// <summary>
        /// Source of the trail puffs, at or near the tail.
        /// </summary>
        public required Vector3 TrailPoint { get; init; }
        public required Color TrailColor { get; init; }
    }

    /// <summary>
    /// Shared by all cars, so ride height is tuned per car through MountHeight and Spring instead.
    /// </summary>
    public const float SuspensionDistance = 0.3f;
    /// <summary>
    /// Mass handed to each plate whatever its size.
    /// </summary>
    public const float PlateMass = 30f;

    // Grippy tyres: the strong low-speed torque must not spin them up (a spinning wheel keeps pushing the car past
    // its speed cap once the drive is cut), so the grip stays high past the peak too.
    static readonly WheelFrictionCurve Forward = new(0.3f, 2.2f, 0.8f, 1.9f);
    /// <summary>
    /// Arguments in the same order as Forward, and each is lower than its counterpart there, so the
    /// tyres give way sideways sooner than they do along the rolling direction.
    /// </summary>
    static readonly WheelFrictionCurve Sideways = new(0.2f, 2f, 0.5f, 1.6f);

    /// <summary>
    /// Creates one car in the given scene and returns its root. It serves as the template builder
    /// for each car path, so it must set up every reference the car component needs from this rig;
    /// nothing here reads saved state or the upgrade level.
    /// </summary>
    public static GameObject Build(Scene s, Blueprint blueprint)
    {
        var root = s.Create(blueprint.Name);
        var t = root.Transform;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = blueprint.Mass;
        body.Drag = 0.05f;
        body.AngularDrag = 0.5f;
        // The first box sits on the root beside the rigidbody and each further one on a child of
        // its own. The children are created without an offset, so all centres can be written in
        // root space. The buggy gets one child, Collider_1, the truck two and the minibus none.
        for (int i = 0; i < blueprint.Boxes.Length; i++)
        {
            var host = i == 0 ? root : s.Create("Collider_" + i, t);
            var box = host.AddComponent<BoxCollider>();
            box.Center = blueprint.Boxes[i].Center;
            box.Size = blueprint.Boxes[i].Size;
        }
        // The car component holds the links to the rigidbody and the wheel controller, so both
        // must exist before the links are set.
        var car = root.AddComponent<CarComponent>();
        car.Rigid = body;
        var truck = root.AddComponent<Truck_Controller>();
        truck.CenterOfMass = blueprint.CenterOfMass;
        car.truck = truck;

        // Placed at zero so that mesh coordinates equal root coordinates; the colliders, plates
        // and mounts in the blueprints rely on that.
        var look = Part(s, "Body", t, Vector3.Zero, blueprint.Body, shadow: true);
        // The shadow follows the drawn length rather than the colliders. The truck's mesh runs
        // from about −2.89 to 2.89, so its shadow size is 5.78 × 0.85, about 4.9.
        look.GetComponent<MeshRenderer>()!.ShadowSize = blueprint.Body.Value.Bounds.Size.Z * 0.85f;

        BuildToucher(s, car, blueprint);
        // Left empty here. The wheel colliders created next hang on the root, not in this folder.
        car.wheelsFolder = s.Create("Wheels", t).Transform;
        // Front axle first, rear axle second, so index 0 is the one that steers. Only the front
        // takes its drive flag and angle from the blueprint.
        truck.Trucks.Add(Axle(s, t, blueprint, blueprint.FrontAxle, "F", blueprint.FrontDrive, blueprint.SteeringAngle));
        truck.Trucks.Add(Axle(s, t, blueprint, blueprint.RearAxle, "R", true, 0f));

        // Empty transforms only: a cannon is fitted to them elsewhere, and the list index equals
        // the index in the blueprint.
        for (int i = 0; i < blueprint.CannonPoints.Length; i++)
            car.cannonPoints.Add(s.Create("CannonPoint_" + i, blueprint.CannonPoints[i], t).Transform);

        var armor = s.Create("Armor", t).Transform;
        // The armour folder has no offset, so each plate's position still counts from the root.
        // The size passed along is that of the plain plate, without its rivets, strips or bars.
        for (int i = 0; i < blueprint.Plates.Length; i++)
        {
            var plate = blueprint.Plates[i];
            car.Armors.Add(Detachable(s, plate.Name, armor, plate.At, plate.Mesh, plate.Size, PlateMass));
        }

        var bumper = s.Create("BumperPoint", blueprint.BumperPoint, t);
        // Scaling the mount scales whatever is parented under it, including the offsets of its
        // children.
        bumper.Transform.LocalScale = new Vector3(blueprint.BumperScale);
        car.BumperPoint = bumper.Transform;

        car.Wind = Wind(s, t, blueprint.WindPoint);
        car.Trail = Trail(s, t, blueprint.TrailPoint, blueprint.TrailColor);
        car.WheelsDustEffect = Dust(s, t, blueprint);
        return root;
    }

    /// <summary>
    /// Makes the trigger box from the drawn body, not from the solid colliders. It has to reach
    /// beyond both the colliders and the armour, or a touching enemy would be stopped before the
    /// trigger notices it.
    /// </summary>
    static void BuildToucher(Scene s, CarComponent car, Blueprint blueprint)
    {
        var bounds = blueprint.Body.Value.Bounds;
        var go = s.Create("Toucher", car.Transform);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = bounds.Center;
        // The amounts are totals over both sides: 0.2 more at left, right, front and rear, 0.1 at
        // top and bottom. The pickup's mesh is 1.0 wide to each side, so the trigger reaches 1.2,
        // past the side plates, which end at 1.02.
        box.Size = bounds.Size + new Vector3(0.4f, 0.2f, 0.4f);
        car.toucher = go.AddComponent<TriggerListenerComponent>();
    }

    /// <summary>
    /// Makes a mirrored pair of wheels at one Z, the left one at negative X. The tag completes the
    /// names: "F" gives Wheel_FL and Wheel_FR. For the pickup's front left wheel the position is
    /// (−1.13, 0.65, 1.55).
    /// </summary>
    static Truck Axle(Scene s, Transform parent, Blueprint blueprint, float z, string tag, bool motor, float steer) => new()
    {
        Wheel_L = Wheel(s, parent, blueprint, new Vector3(-blueprint.Track, blueprint.MountHeight, z), "Wheel_" + tag + "L"),
        Wheel_R = Wheel(s, parent, blueprint, new Vector3(blueprint.Track, blueprint.MountHeight, z), "Wheel_" + tag + "R"),
        Motor = motor,
        SteeringAngle = steer,
    };

    static WheelCollider Wheel(Scene s, Transform parent, Blueprint blueprint, Vector3 at, string name)
    {
        var wheel = s.Create(name, at, parent).AddComponent<WheelCollider>();
        // Starts with the radius of the level 0 wheel. The upgrade rows carry a radius for each
        // level, so this value only fits a car without wheel upgrades.
        wheel.Radius = WheelModels.Radius[0];
        wheel.SuspensionDistance = SuspensionDistance;
        wheel.Spring = blueprint.Spring;
        // Damper, target position and wheel mass are the same on all cars; of the suspension
        // values only the spring comes from the blueprint. A much stiffer spring in a blueprint
        // therefore changes how quickly the bouncing dies down.
        wheel.Damper = 3000f;
        wheel.TargetPosition = 0.5f;
        wheel.Mass = 25f;
        // Both curves are shared by front and rear wheels of all cars, so changing one alters the
        // handling of the whole range.
        wheel.ForwardFriction = Forward;
        wheel.SidewaysFriction = Sideways;
        return wheel;
    }

    static ParticleEffect Wind(Scene s, Transform parent, Vector3 at)
    {
        var go = s.Create("Wind", at, parent);
        // Half a turn about the vertical axis, because +Z is the nose and the streaks have to
        // stream towards the tail.
        go.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        var fx = go.AddComponent<ParticleEffect>();
        // With a rate of zero the effect gives off nothing by itself; the car component holds the
        // reference through which it can be driven.
        fx.EmissionRate = 0f;
        fx.StartLifetime = new FloatRange(0.3f, 0.5f);
        fx.StartSpeed = new FloatRange(6f, 10f);
        fx.StartSize = new FloatRange(0.05f, 0.09f);
        fx.EndSizeScale = 2f;
        fx.StartColor = new Color(1f, 1f, 1f, 0.7f);
        fx.ShapeRadius = 1.1f;
        fx.ConeAngle = 6f;
        fx.MaxParticles = 16;
        return fx;
    }

    static ParticleEffect Trail(Scene s, Transform parent, Vector3 at, Color color)
    {
        var go = s.Create("Trail", at, parent);
        go.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        var fx = go.AddComponent<ParticleEffect>();
        // Soft puffs that swell and thin out behind the car, like exhaust in dust.
        fx.EmissionRate = 22f;
        fx.StartLifetime = new FloatRange(0.45f, 0.65f);
        fx.StartSpeed = new FloatRange(0.2f, 0.8f);
        fx.StartSize = new FloatRange(0.4f, 0.6f);
        fx.EndSizeScale = 2.2f;
        // Only red, green and blue of the blueprint's trail colour are used. The alpha is replaced
        // by 0, so setting one in a blueprint has no effect here.
        fx.StartColor = color with { A = 0f };
        fx.EndTint = new Color(0.85f, 0.8f, 0.75f, 0f);
        fx.ShapeRadius = 0.15f;
        // Enough for the steady rate: 22 puffs a second living at most 0.65 seconds make about 14
        // at once. Raising the rate or lifetime needs a higher cap as well.
        fx.MaxParticles = 16;
        return fx;
    }

    /// <summary>Dust kicked up behind the rear wheels; off until the car drives.</summary>
    static GameObject Dust(Scene s, Transform parent, Blueprint blueprint)
    {
        // Both emitters hang under one folder so that a single switch turns them on and off
        // together.
        var folder = s.Create("WheelsDust", parent);
        // Runs exactly twice, with −1 for the left side and 1 for the right. The body functions
        // use the same loop to mirror their parts.
        for (int side = -1; side <= 1; side += 2)
        {
            // In line with the wheels, just above the road and behind the rear axle. For the buggy
            // that is X ±0.98 and Z −1.2 − 0.55 = −1.75.
            var go = s.Create(side < 0 ? "Dust_L" : "Dust_R", new Vector3(side * blueprint.Track, 0.15f, blueprint.RearAxle - 0.55f), folder.Transform);
            go.Transform.LocalRotation = Quat.Euler(-20f, 180f, 0f);
            var fx = go.AddComponent<ParticleEffect>();
            // Fewer, bigger puffs of sand that swell and fade: reads as dust, not as specks.
            fx.EmissionRate = 16f;
            fx.StartLifetime = new FloatRange(0.6f, 1f);
            fx.StartSpeed = new FloatRange(1.5f, 3f);
            fx.StartSize = new FloatRange(0.5f, 0.8f);
            fx.EndSizeScale = 2.8f;
            fx.StartColor = new Color(0.8f, 0.72f, 0.58f, 0.5f);
            fx.Drag = 1.5f;
            // A slightly negative value lets the puffs drift upwards instead of falling.
            fx.GravityModifier = -0.04f;
            fx.ConeAngle = 30f;
            fx.ShapeRadius = 0.2f;
            // 16 puffs a second living up to 1 second make at most about 16 at once, so the cap of
            // 20 is not reached.
            fx.MaxParticles = 20;
        }
        // Done last, once both emitters are set up. The folder itself is returned, because
        // switching it is what starts the dust.
        folder.SetActive(false);
        return folder;
    }

    /// <summary>
    /// Makes a plate whose steel box and collider share one size, so they cannot drift apart. The
    /// callback then draws details around the plate's own centre, not the car's; these are only
    /// visual and may stick out of the collider.
    /// </summary>
    static Plate Plate_(string name, Vector3 at, Vector3 size, Action<MeshBuilder> extra) =>
        new(name, at, Lazy(name, b =>
        {
            b.Box(Vector3.Zero, size, Steel);
            extra(b);
        }), size);

    /// <summary>Rivets at the four corners of the plate face that looks along <paramref name="normal"/>.</summary>
    static void Corners(MeshBuilder b, Vector3 size, Vector3 normal)
    {
        // The normal must be a unit vector along one axis, since the branches below pick the face
        // by its first non-zero part. The size must repeat the one given to Plate_, or the rivets
        // float or sink. For the buggy's hood, 1.3 × 0.06 × 0.8 facing up, the half size is (0.65,
        // 0.03, 0.4), and the rivets sit at X ±0.5525 and Z ±0.32.
        var h = size * 0.5f;
        var n = Vector3.Abs(normal);
        // Centre of the face, moved out by 0.015. A rivet is 0.06 across, so it stands 0.045 proud
        // and its lower 0.015 is sunk into the plate, leaving no gap.
        var face = normal * (Vector3.Dot(h, n) + 0.015f);
        Vector3 u, v;
        // u and v span the face and stop short of its edges, so the rivets stay on the plate. The
        // sign of the normal does not matter here; it has already chosen the side.
        if (n.X > 0f) { u = new Vector3(0, h.Y * 0.7f, 0); v = new Vector3(0, 0, h.Z * 0.85f); }
        else if (n.Y > 0f) { u = new Vector3(h.X * 0.85f, 0, 0); v = new Vector3(0, 0, h.Z * 0.8f); }
        else { u = new Vector3(h.X * 0.85f, 0, 0); v = new Vector3(0, h.Y * 0.7f, 0); }
        var rivet = new Vector3(0.06f, 0.06f, 0.06f);
        b.Box(face + u + v, rivet, Gunmetal);
        b.Box(face + u - v, rivet, Gunmetal);
        b.Box(face - u + v, rivet, Gunmetal);
        b.Box(face - u - v, rivet, Gunmetal);
    }

    // ---------------------------------------------------------------- buggy

    public static readonly Blueprint Buggy = new()
    {
        Name = "Buggy",
        Mass = 1400f,
        Body = Lazy("Buggy Body", BuggyBody),
        Boxes = [(new Vector3(0, 0.7f, 0.45f), new Vector3(1.6f, 0.5f, 3.4f)), (new Vector3(0, 1.3f, -0.25f), new Vector3(1.3f, 0.7f, 1.1f))],
        CenterOfMass = new Vector3(0, 0.4f, 0.05f),
        Track = 0.98f,
        FrontAxle = 1.3f,
        RearAxle = -1.2f,
        MountHeight = 0.62f,
        Spring = 30000f,
        SteeringAngle = 32f,
        FrontDrive = false,
        CannonPoints = [new Vector3(0, 1.7f, -0.25f), new Vector3(-0.42f, 1.7f, -0.5f), new Vector3(0.42f, 1.7f, -0.5f)],
        Plates =
        [
            Plate_("Armor_Hood", new Vector3(0, 0.93f, 1.05f), new Vector3(1.3f, 0.06f, 0.8f), b =>
            {
                // In plate coordinates: the strip spans Y 0.025 to 0.045 and the plate ends at
                // 0.03, so 0.015 of it shows. It lies along the front edge.
                b.HazardStrip(new Vector3(0, 0.035f, 0.35f), new Vector3(1.2f, 0.02f, 0.08f), 7);
                // The size is written twice, here and in the Plate_ call, and both have to change
                // together.
                Corners(b, new Vector3(1.3f, 0.06f, 0.8f), Vector3.UnitY);
            }),
            Plate_("Armor_Left", new Vector3(-0.84f, 0.69f, 0.2f), new Vector3(0.06f, 0.36f, 2.3f), b => Corners(b, new Vector3(0.06f, 0.36f, 2.3f), -Vector3.UnitX)),
            Plate_("Armor_Right", new Vector3(0.84f, 0.69f, 0.2f), new Vector3(0.06f, 0.36f, 2.3f), b => Corners(b, new Vector3(0.06f, 0.36f, 2.3f), Vector3.UnitX)),
            Plate_("Armor_Rear", new Vector3(0, 0.98f, -1.6f), new Vector3(1.2f, 0.5f, 0.06f), b =>
            {
                // Three slats at heights −0.15, 0 and 0.15. Negative Z is the outer side of a rear
                // plate, and they stand 0.025 out of it.
                for (int i = 0; i < 3; i++) b.Box(new Vector3(0, -0.15f + i * 0.15f, -0.04f), new Vector3(1f, 0.05f, 0.03f), Dark);
            }),
            Plate_("Armor_Roof", new Vector3(0, 1.655f, -0.25f), new Vector3(1.15f, 0.05f, 0.95f), b => Corners(b, new Vector3(1.15f, 0.05f, 0.95f), Vector3.UnitY)),
        ],
        BumperPoint = new Vector3(0, 0.62f, 2.12f),
        BumperScale = 0.85f,
        WindPoint = new Vector3(0, 1.3f, 1.4f),
        TrailPoint = new Vector3(0, 0.8f, -1.7f),
        TrailColor = new Color(1f, 0.7f, 0.15f),
    };

    /// <summary>
    /// Draws in root space with the road at Y 0. The two box colliders in the blueprint roughly
    /// follow the tub and the roll cage, so a changed outline needs those checked as well.
    /// </summary>
    static void BuggyBody(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.47f, 0.3f), new Vector3(1.4f, 0.1f, 3.2f), Dark);
        // A block is given by the centre of its base, half sizes at the bottom and at the top, a
        // height and a shift of the top along Z. This one ends at 0.5 + 0.38 = 0.88, where the
        // black panels below lie.
        b.Block(new Vector3(0, 0.5f, 0.2f), new Vector2(0.8f, 1.35f), new Vector2(0.78f, 1.3f), 0.38f, 0f, Yellow);
        b.Block(new Vector3(0, 0.5f, 1.85f), new Vector2(0.7f, 0.3f), new Vector2(0.62f, 0.14f), 0.3f, -0.12f, Yellow);
        b.Box(new Vector3(0, 0.885f, -0.05f), new Vector3(1.3f, 0.02f, 1.3f), Black);
        // Raised by 0.001 because it overlaps the panel before it between Z 0.4 and 0.6; two
        // surfaces at exactly the same height would flicker.
        b.Box(new Vector3(0, 0.886f, 0.95f), new Vector3(0.3f, 0.02f, 1.1f), Black);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.33f;
            b.Box(new Vector3(x, 0.96f, -0.2f), new Vector3(0.45f, 0.16f, 0.5f), Seat);
            b.Box(new Vector3(x, 1.2f, -0.47f), new Vector3(0.45f, 0.5f, 0.12f), Seat);
            b.Box(new Vector3(side * 0.805f, 0.7f, 0.2f), new Vector3(0.02f, 0.08f, 2.4f), Black);
            b.Box(new Vector3(side * 0.42f, 0.72f, 2.07f), new Vector3(0.22f, 0.12f, 0.08f), Lamp);
            b.Box(new Vector3(side * 0.55f, 0.8f, -1.16f), new Vector3(0.18f, 0.1f, 0.05f), TailLamp);
            b.Cylinder(new Vector3(side * 0.3f, 1.0f, -1.45f), new Vector3(side * 0.3f, 1.42f, -1.6f), 0.06f, Chrome, 8);
            // Roll cage: two hoops joined along the top.
            float px = side * 0.6f, tx = side * 0.53f;
            // The posts lean inwards from 0.6 at the foot to 0.53 at the top. The cross bars after
            // the loop repeat 0.53 and 1.62 as plain numbers, so they must follow any change here.
            b.Bar(new Vector3(px, 0.88f, 0.45f), new Vector3(tx, 1.62f, 0.2f), 0.08f, Black);
            b.Bar(new Vector3(px, 0.88f, -0.72f), new Vector3(tx, 1.62f, -0.72f), 0.08f, Black);
            b.Bar(new Vector3(tx, 1.62f, 0.2f), new Vector3(tx, 1.62f, -0.72f), 0.08f, Black);
            // The rear brace ends inside the dark engine box drawn below, which hides its open
            // end.
            b.Bar(new Vector3(tx, 1.62f, -0.72f), new Vector3(side * 0.45f, 0.95f, -1.45f), 0.07f, Black);
        }
        b.Bar(new Vector3(-0.53f, 1.62f, 0.2f), new Vector3(0.53f, 1.62f, 0.2f), 0.08f, Black);
        b.Bar(new Vector3(-0.53f, 1.62f, -0.72f), new Vector3(0.53f, 1.62f, -0.72f), 0.08f, Black);
        b.Box(new Vector3(0, 0.97f, -1.15f), new Vector3(1.1f, 0.45f, 0.7f), Dark);
        b.Box(new Vector3(0, 1.205f, -1.15f), new Vector3(0.9f, 0.03f, 0.55f), Gunmetal);
        b.Box(new Vector3(0, 0.62f, 2.12f), new Vector3(0.9f, 0.16f, 0.06f), Black);
        b.Box(new Vector3(0, 0.89f, 0.4f), new Vector3(1.56f, 0.02f, 0.12f), Black);
    }

    // ---------------------------------------------------------------- pickup

    public static readonly Blueprint Pickup = new()
    {
        Name = "Pickup",
        Mass = 1800f,
        Body = Lazy("Pickup Body", PickupBody),
        Boxes = [(new Vector3(0, 0.85f, 0), new Vector3(1.9f, 0.7f, 4.6f)), (new Vector3(0, 1.47f, 0.15f), new Vector3(1.85f, 0.7f, 1.35f))],
        CenterOfMass = new Vector3(0, 0.45f, 0.1f),
        Track = 1.13f,
        FrontAxle = 1.55f,
        RearAxle = -1.55f,
        MountHeight = 0.65f,
        Spring = 38000f,
        SteeringAngle = 32f,
        FrontDrive = false,
        CannonPoints = [new Vector3(0, 1.15f, -1.2f), new Vector3(0, 1.81f, 0.1f), new Vector3(0, 1.15f, -1.95f)],
        Plates =
        [
            Plate_("Armor_Grille", new Vector3(0, 0.92f, 2.36f), new Vector3(1.7f, 0.5f, 0.08f), b =>
            {
                // Four upright slats at X −0.6, −0.2, 0.2 and 0.6, even about the middle.
                for (int i = 0; i < 4; i++) b.Box(new Vector3(-0.6f + i * 0.4f, 0, 0.05f), new Vector3(0.06f, 0.42f, 0.03f), Dark);
                Corners(b, new Vector3(1.7f, 0.5f, 0.08f), Vector3.UnitZ);
            }),
            Plate_("Armor_Left", new Vector3(-0.99f, 0.84f, 0.1f), new Vector3(0.06f, 0.42f, 3.4f), b => Corners(b, new Vector3(0.06f, 0.42f, 3.4f), -Vector3.UnitX)),
            Plate_("Armor_Right", new Vector3(0.99f, 0.84f, 0.1f), new Vector3(0.06f, 0.42f, 3.4f), b => Corners(b, new Vector3(0.06f, 0.42f, 3.4f), Vector3.UnitX)),
            Plate_("Armor_Tailgate", new Vector3(0, 1.28f, -2.34f), new Vector3(1.8f, 0.4f, 0.06f), b =>
                b.HazardStrip(new Vector3(0, 0.21f, 0f), new Vector3(1.8f, 0.02f, 0.08f), 9)),
            Plate_("Armor_Roof", new Vector3(0, 1.83f, 0.1f), new Vector3(1.5f, 0.05f, 0.95f), b =>
            {
                Corners(b, new Vector3(1.5f, 0.05f, 0.95f), Vector3.UnitY);
                // Bars over the windscreen.
                for (int i = 0; i < 4; i++)
                {
                    // Gives −0.54, −0.18, 0.18 and 0.54.
                    float x = -0.54f + i * 0.36f;
                    // The bars belong to the roof plate's mesh, so they come and go with it. Added
                    // to the plate's position they run from Y 1.23, Z 0.83 to Y 1.73, Z 0.62,
                    // about 0.02 in front of the sloping glass. Moving the plate or the cab breaks
                    // that fit.
                    b.Bar(new Vector3(x, -0.6f, 0.73f), new Vector3(x, -0.1f, 0.52f), 0.05f, Gunmetal);
                }
            }),
        ],
        BumperPoint = new Vector3(0, 0.72f, 2.34f),
        BumperScale = 1f,
        WindPoint = new Vector3(0, 1.9f, 0.9f),
        TrailPoint = new Vector3(0, 0.9f, -2.4f),
        TrailColor = new Color(0.3f, 0.85f, 1f),
    };

    static void PickupBody(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(1.7f, 0.14f, 4.5f), Dark);
        // The cab is a stack in which each block starts where the last one ends: 0.55 + 0.55 =
        // 1.1, then 1.25, 1.7 and 1.8. Changing one height means shifting everything above it, the
        // roof cannon point and the roof plate too.
        b.Block(new Vector3(0, 0.55f, 0), new Vector2(0.95f, 2.3f), new Vector2(0.95f, 2.28f), 0.55f, 0f, Blue);
        b.Block(new Vector3(0, 1.1f, 1.55f), new Vector2(0.93f, 0.72f), new Vector2(0.88f, 0.6f), 0.12f, -0.06f, Blue);
        b.Block(new Vector3(0, 1.1f, 0.15f), new Vector2(0.93f, 0.68f), new Vector2(0.92f, 0.66f), 0.15f, 0f, Blue);
        b.Block(new Vector3(0, 1.25f, 0.15f), new Vector2(0.92f, 0.66f), new Vector2(0.82f, 0.5f), 0.45f, -0.05f, Glass);
        b.Block(new Vector3(0, 1.7f, 0.1f), new Vector2(0.84f, 0.52f), new Vector2(0.82f, 0.5f), 0.1f, 0f, White);
        b.Box(new Vector3(0, 1.12f, -1.45f), new Vector3(1.75f, 0.04f, 1.7f), Dark);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.25f;
            b.Box(new Vector3(x, 1.225f, 1.45f), new Vector3(0.18f, 0.01f, 1.3f), White);
            // The side walls, with the tailgate after the loop, enclose the open cargo bed; two
            // cannon points lie inside it.
            b.Box(new Vector3(side * 0.9f, 1.3f, -1.45f), new Vector3(0.1f, 0.36f, 1.7f), Blue);
            b.Box(new Vector3(side * 0.9f, 1.49f, -1.45f), new Vector3(0.12f, 0.03f, 1.72f), White);
            b.Box(new Vector3(side * 0.68f, 0.95f, 2.31f), new Vector3(0.3f, 0.16f, 0.05f), Lamp);
            b.Box(new Vector3(side * 0.82f, 0.95f, -2.31f), new Vector3(0.2f, 0.2f, 0.05f), TailLamp);
            b.Box(new Vector3(side * 0.96f, 1.04f, 1.55f), new Vector3(0.08f, 0.1f, 1.1f), Black);
            b.Box(new Vector3(side * 0.96f, 1.04f, -1.55f), new Vector3(0.08f, 0.1f, 1.1f), Black);
        }
        b.Box(new Vector3(0, 1.3f, -2.25f), new Vector3(1.9f, 0.36f, 0.1f), Blue);
        b.Box(new Vector3(0, 1.49f, -2.25f), new Vector3(1.92f, 0.03f, 0.12f), White);
        b.Box(new Vector3(0, 0.85f, 2.31f), new Vector3(1.0f, 0.3f, 0.04f), Black);
        // The roof ends at 1.8, so this stripe shows by 0.006, enough to keep the two surfaces
        // apart.
        b.Box(new Vector3(0, 1.801f, 0.1f), new Vector3(0.5f, 0.01f, 1f), Blue);
    }

    // ---------------------------------------------------------------- armoured truck

    public static readonly Blueprint ArmoredTruck = new()
    {
        Name = "ArmoredTruck",
        Mass = 2800f,
        Body = Lazy("Truck Body", TruckBody),
        Boxes =
        [
            (new Vector3(0, 0.78f, 0), new Vector3(2.0f, 0.5f, 5.6f)),
            (new Vector3(0, 1.7f, -0.8f), new Vector3(2.3f, 1.7f, 4.1f)),
            (new Vector3(0, 1.5f, 2.1f), new Vector3(2.2f, 1.4f, 1.5f)),
        ],
        CenterOfMass = new Vector3(0, 0.55f, 0.1f),
        Track = 1.33f,
        FrontAxle = 1.9f,
        RearAxle = -1.8f,
        MountHeight = 0.72f,
        Spring = 45000f,
        SteeringAngle = 34f,
        FrontDrive = true,
        CannonPoints = [new Vector3(0, 2.63f, -0.3f), new Vector3(0, 2.63f, -2.0f), new Vector3(0, 2.26f, 2.0f)],
        Plates =
        [
            Plate_("Armor_Ram", new Vector3(0, 1.1f, 2.93f), new Vector3(2.1f, 0.7f, 0.1f), b =>
            {
                // Starts level with the plate's front face at 0.05 and stands 0.02 out of it.
                b.HazardStrip(new Vector3(0, -0.2f, 0.06f), new Vector3(2f, 0.2f, 0.02f), 10);
                Corners(b, new Vector3(2.1f, 0.7f, 0.1f), Vector3.UnitZ);
            }),
            Plate_("Armor_LeftSkirt", new Vector3(-1.2f, 1.3f, -0.8f), new Vector3(0.08f, 0.8f, 3.9f), b => Corners(b, new Vector3(0.08f, 0.8f, 3.9f), -Vector3.UnitX)),
            Plate_("Armor_RightSkirt", new Vector3(1.2f, 1.3f, -0.8f), new Vector3(0.08f, 0.8f, 3.9f), b => Corners(b, new Vector3(0.08f, 0.8f, 3.9f), Vector3.UnitX)),
            Plate_("Armor_Rear", new Vector3(0, 1.75f, -2.9f), new Vector3(2.2f, 1.4f, 0.08f), b =>
            {
                // Two diagonals that cross in the middle of the outer face, the second one
                // mirrored in Y.
                b.Bar(new Vector3(-0.95f, -0.6f, -0.06f), new Vector3(0.95f, 0.6f, -0.06f), 0.08f, Gunmetal);
                b.Bar(new Vector3(-0.95f, 0.6f, -0.06f), new Vector3(0.95f, -0.6f, -0.06f), 0.08f, Gunmetal);
            }),
            Plate_("Armor_Roof", new Vector3(0, 2.58f, -0.8f), new Vector3(2.0f, 0.06f, 3.0f), b => Corners(b, new Vector3(2.0f, 0.06f, 3.0f), Vector3.UnitY)),
        ],
        BumperPoint = new Vector3(0, 0.85f, 2.9f),
        BumperScale = 1.2f,
        WindPoint = new Vector3(0, 2.4f, 2.3f),
        TrailPoint = new Vector3(0, 1.2f, -3f),
        TrailColor = new Color(1f, 0.35f, 0.2f),
    };

    static void TruckBody(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.62f, 0), new Vector3(1.6f, 0.3f, 5.6f), Dark);
        // The cab stacks up from 0.78 to 1.83, 2.15 and 2.25. The third cannon point sits at 2.26,
        // just above it.
        b.Block(new Vector3(0, 0.78f, 2.1f), new Vector2(1.15f, 0.75f), new Vector2(1.1f, 0.6f), 1.05f, -0.05f, Red);
        b.Block(new Vector3(0, 1.83f, 2.08f), new Vector2(1.1f, 0.6f), new Vector2(1.02f, 0.45f), 0.32f, -0.08f, Glass);
        b.Block(new Vector3(0, 2.15f, 2.0f), new Vector2(1.03f, 0.47f), new Vector2(1f, 0.45f), 0.1f, 0f, Red);
        // Has the same centre and size as the second box collider in the blueprint; keep the two
        // equal.
        b.Box(new Vector3(0, 1.7f, -0.8f), new Vector3(2.3f, 1.7f, 4.1f), Red);
        b.Box(new Vector3(0, 2.56f, -0.8f), new Vector3(2.1f, 0.03f, 3.8f), Gunmetal);
        // This strip and the next lie behind and ahead of the roof plate, which covers Z −2.3 to
        // 0.7, so they stay visible with the armour on.
        b.HazardStrip(new Vector3(0, 2.58f, -2.65f), new Vector3(2.2f, 0.02f, 0.3f), 8);
        b.HazardStrip(new Vector3(0, 2.58f, 1.05f), new Vector3(2.2f, 0.02f, 0.2f), 8);
        b.Box(new Vector3(0, 1.05f, 2.86f), new Vector3(1.7f, 0.4f, 0.06f), Black);
        for (int side = -1; side <= 1; side += 2)
        {
            b.Box(new Vector3(side * 0.8f, 1.35f, 2.8f), new Vector3(0.3f, 0.16f, 0.06f), Lamp);
            b.Box(new Vector3(side * 1.0f, 1.0f, -2.86f), new Vector3(0.2f, 0.2f, 0.06f), TailLamp);
            // The stacks stand where the cargo box ends, at Z 1.25, and the cab begins, at 1.35,
            // and rise 0.3 above the cargo roof.
            b.Cylinder(new Vector3(side * 0.95f, 1.2f, 1.3f), new Vector3(side * 0.95f, 2.85f, 1.3f), 0.08f, Chrome, 8);
            b.Box(new Vector3(side * 1.16f, 1.3f, 1.9f), new Vector3(0.1f, 0.12f, 1.5f), Black);
            b.Box(new Vector3(side * 1.16f, 1.3f, -1.8f), new Vector3(0.1f, 0.12f, 1.5f), Black);
            // Panel seams on the cargo box.
            for (int i = 0; i < 3; i++) b.Box(new Vector3(side * 1.152f, 1.7f, -2.1f + i * 1.3f), new Vector3(0.01f, 1.5f, 0.05f), Dark);
            b.Box(new Vector3(side * 1.0f, 2.0f, 2.72f), new Vector3(0.06f, 0.5f, 0.06f), Black);
        }
        // The cargo box ends at −2.85, so the door seam shows by 0.007.
        b.Box(new Vector3(0, 1.7f, -2.852f), new Vector3(0.04f, 1.5f, 0.01f), Dark);
    }

    // ---------------------------------------------------------------- low coupe

    public static readonly Blueprint Coupe = new()
    {
        Name = "Coupe",
        Mass = 1300f,
        Body = Lazy("Coupe Body", CoupeBody),
        Boxes = [(new Vector3(0, 0.65f, 0), new Vector3(1.8f, 0.45f, 4.2f)), (new Vector3(0, 1.07f, -0.35f), new Vector3(1.5f, 0.45f, 1.6f))],
        CenterOfMass = new Vector3(0, 0.35f, 0.05f),
        Track = 0.98f,
        FrontAxle = 1.45f,
        RearAxle = -1.35f,
        MountHeight = 0.6f,
        Spring = 32000f,
        SteeringAngle = 32f,
        FrontDrive = false,
        CannonPoints = [new Vector3(0, 1.39f, -0.4f), new Vector3(0, 0.99f, 1.2f), new Vector3(0, 0.88f, -1.5f)],
        Plates =
        [
            Plate_("Armor_Hood", new Vector3(0, 0.95f, 1.2f), new Vector3(1.4f, 0.05f, 1.1f), b =>
            {
                // Along the front edge of the hood plate, 0.015 above its surface.
                b.HazardStrip(new Vector3(0, 0.03f, 0.5f), new Vector3(1.3f, 0.02f, 0.08f), 7);
                Corners(b, new Vector3(1.4f, 0.05f, 1.1f), Vector3.UnitY);
            }),
            Plate_("Armor_Left", new Vector3(-0.94f, 0.65f, 0f), new Vector3(0.06f, 0.3f, 3.2f), b => Corners(b, new Vector3(0.06f, 0.3f, 3.2f), -Vector3.UnitX)),
            Plate_("Armor_Right", new Vector3(0.94f, 0.65f, 0f), new Vector3(0.06f, 0.3f, 3.2f), b => Corners(b, new Vector3(0.06f, 0.3f, 3.2f), Vector3.UnitX)),
            Plate_("Armor_Rear", new Vector3(0, 0.65f, -2.12f), new Vector3(1.6f, 0.3f, 0.06f), b =>
            {
                // Two slats at −0.06 and 0.06, standing out of the rear face.
                for (int i = 0; i < 2; i++) b.Box(new Vector3(0, -0.06f + i * 0.12f, -0.04f), new Vector3(1.4f, 0.04f, 0.03f), Dark);
            }),
            Plate_("Armor_Roof", new Vector3(0, 1.355f, -0.4f), new Vector3(1.2f, 0.05f, 1f), b => Corners(b, new Vector3(1.2f, 0.05f, 1f), Vector3.UnitY)),
        ],
        BumperPoint = new Vector3(0, 0.55f, 2.15f),
        BumperScale = 0.9f,
        WindPoint = new Vector3(0, 1.2f, 1.5f),
        TrailPoint = new Vector3(0, 0.7f, -2.15f),
        TrailColor = new Color(0.4f, 1f, 0.5f),
    };

    static void CoupeBody(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.42f, 0), new Vector3(1.6f, 0.12f, 4.1f), Dark);
        b.Block(new Vector3(0, 0.45f, 0), new Vector2(0.9f, 2.1f), new Vector2(0.9f, 2.05f), 0.4f, 0f, Green);
        // A long hood sloping down to the nose, a short glasshouse set back, a wing on the tail.
        b.Block(new Vector3(0, 0.85f, 1.25f), new Vector2(0.88f, 0.8f), new Vector2(0.86f, 0.7f), 0.06f, -0.05f, Green);
        // The top is shifted back by 0.1, from Z −0.3 to −0.4, which is where the roof block is
        // centred. The heights meet as well: 0.85 + 0.42 = 1.27.
        b.Block(new Vector3(0, 0.85f, -0.3f), new Vector2(0.85f, 1.0f), new Vector2(0.7f, 0.6f), 0.42f, -0.1f, Glass);
        b.Block(new Vector3(0, 1.27f, -0.4f), new Vector2(0.7f, 0.6f), new Vector2(0.68f, 0.58f), 0.06f, 0f, Green);
        b.Box(new Vector3(0, 1.14f, -1.98f), new Vector3(1.7f, 0.05f, 0.35f), Black);
        b.Box(new Vector3(0, 0.6f, 2.08f), new Vector3(0.8f, 0.14f, 0.04f), Black);
        for (int side = -1; side <= 1; side += 2)
        {
            b.Box(new Vector3(side * 0.6f, 1.0f, -1.95f), new Vector3(0.08f, 0.26f, 0.12f), Black);
            // The stripe ends at Y 0.92 and the hood plate starts at 0.925, so the plate covers it
            // without cutting through.
            b.Box(new Vector3(side * 0.25f, 0.915f, 1.25f), new Vector3(0.16f, 0.01f, 1.5f), White);
            b.Box(new Vector3(side * 0.25f, 1.335f, -0.4f), new Vector3(0.16f, 0.01f, 1.1f), White);
            b.Box(new Vector3(side * 0.62f, 0.72f, 2.06f), new Vector3(0.32f, 0.1f, 0.05f), Lamp);
            b.Box(new Vector3(side * 0.65f, 0.75f, -2.06f), new Vector3(0.3f, 0.1f, 0.05f), TailLamp);
            b.Box(new Vector3(side * 0.91f, 0.5f, 0f), new Vector3(0.04f, 0.08f, 3f), Black);
            b.Cylinder(new Vector3(side * 0.35f, 0.5f, -2.02f), new Vector3(side * 0.35f, 0.5f, -2.14f), 0.06f, Chrome, 8);
        }
    }

    // ---------------------------------------------------------------- minibus

    public static readonly Blueprint Minibus = new()
    {
        Name = "Minibus",
        Mass = 2000f,
        Body = Lazy("Minibus Body", MinibusBody),
        Boxes = [(new Vector3(0, 1.2f, 0), new Vector3(2.0f, 1.4f, 4.6f))],
        CenterOfMass = new Vector3(0, 0.6f, 0.1f),
        Track = 1.12f,
        FrontAxle = 1.6f,
        RearAxle = -1.55f,
        MountHeight = 0.68f,
        Spring = 40000f,
        SteeringAngle = 32f,
        FrontDrive = false,
        CannonPoints = [new Vector3(0, 1.95f, 0.3f), new Vector3(0, 1.95f, -1.3f), new Vector3(0, 1.95f, 1.5f)],
        Plates =
        [
            Plate_("Armor_Front", new Vector3(0, 0.95f, 2.34f), new Vector3(1.8f, 0.5f, 0.08f), b =>
            {
                // Low on the front plate, starting level with its face at 0.04.
                b.HazardStrip(new Vector3(0, -0.15f, 0.05f), new Vector3(1.7f, 0.14f, 0.02f), 9);
                Corners(b, new Vector3(1.8f, 0.5f, 0.08f), Vector3.UnitZ);
            }),
            Plate_("Armor_Left", new Vector3(-1.04f, 0.9f, 0f), new Vector3(0.06f, 0.45f, 3.6f), b => Corners(b, new Vector3(0.06f, 0.45f, 3.6f), -Vector3.UnitX)),
            Plate_("Armor_Right", new Vector3(1.04f, 0.9f, 0f), new Vector3(0.06f, 0.45f, 3.6f), b => Corners(b, new Vector3(0.06f, 0.45f, 3.6f), Vector3.UnitX)),
            Plate_("Armor_Rear", new Vector3(0, 1.1f, -2.34f), new Vector3(1.8f, 0.6f, 0.06f), b =>
            {
                // A crossed pair of bars on the outside of the rear plate, as on the truck but
                // flatter.
                b.Bar(new Vector3(-0.8f, -0.25f, -0.05f), new Vector3(0.8f, 0.25f, -0.05f), 0.07f, Gunmetal);
                b.Bar(new Vector3(-0.8f, 0.25f, -0.05f), new Vector3(0.8f, -0.25f, -0.05f), 0.07f, Gunmetal);
            }),
            Plate_("Armor_Roof", new Vector3(0, 1.92f, -0.3f), new Vector3(1.6f, 0.05f, 2.2f), b => Corners(b, new Vector3(1.6f, 0.05f, 2.2f), Vector3.UnitY)),
        ],
        BumperPoint = new Vector3(0, 0.75f, 2.36f),
        BumperScale = 1.05f,
        WindPoint = new Vector3(0, 1.9f, 2f),
        TrailPoint = new Vector3(0, 1f, -2.4f),
        TrailColor = new Color(1f, 0.6f, 0.2f),
    };

    static void MinibusBody(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.52f, 0), new Vector3(1.7f, 0.14f, 4.6f), Dark);
        // Two-tone: orange below the waist, white above, a blunt nose and a band of windows all round.
        b.Block(new Vector3(0, 0.55f, 0), new Vector2(1.0f, 2.3f), new Vector2(1.0f, 2.3f), 0.75f, 0f, Orange);
        // Starts at the waist, 0.55 + 0.75 = 1.3, and ends at 1.85 inside the roof slab, which
        // begins at 1.84, so no gap shows.
        b.Block(new Vector3(0, 1.3f, -0.05f), new Vector2(1.0f, 2.25f), new Vector2(0.97f, 2.15f), 0.55f, -0.05f, White);
        b.Box(new Vector3(0, 1.87f, -0.05f), new Vector3(1.92f, 0.06f, 4.3f), Orange);
        // The glass is upright but the wall behind it slopes from Z 2.2 at the waist to 2.05 at
        // the roof. The front of the glass, at 2.19, keeps it just outside the wall over its whole
        // height.
        b.Box(new Vector3(0, 1.57f, 2.17f), new Vector3(1.7f, 0.42f, 0.04f), Glass);
        b.Box(new Vector3(0, 1.57f, -2.3f), new Vector3(1.5f, 0.36f, 0.02f), Glass);
        b.Box(new Vector3(0, 0.85f, 2.31f), new Vector3(0.9f, 0.26f, 0.04f), Black);
        for (int side = -1; side <= 1; side += 2)
        {
            b.Box(new Vector3(side * 1.0f, 1.57f, -0.2f), new Vector3(0.02f, 0.38f, 3.6f), Glass);
            // Pillars at Z −1.1, 0 and 1.1 cut the long window into four panes. They lie 0.005
            // further out than the glass so that they cover it.
            for (int i = 0; i < 3; i++) b.Box(new Vector3(side * 1.005f, 1.57f, -1.1f + i * 1.1f), new Vector3(0.02f, 0.4f, 0.08f), White);
            // The wall ends at X 1.0 and this waist stripe covers 1.0 to 1.01, so it lies right on
            // the surface.
            b.Box(new Vector3(side * 1.005f, 1.02f, 0f), new Vector3(0.01f, 0.1f, 4.4f), White);
            b.Box(new Vector3(side * 0.7f, 1.0f, 2.31f), new Vector3(0.28f, 0.18f, 0.05f), Lamp);
            b.Box(new Vector3(side * 0.82f, 1.0f, -2.31f), new Vector3(0.18f, 0.26f, 0.05f), TailLamp);
            // Roof rack rails.
            b.Box(new Vector3(side * 0.85f, 1.97f, -0.3f), new Vector3(0.06f, 0.08f, 3.4f), Black);
            b.Box(new Vector3(side * 1.04f, 1.7f, 1.9f), new Vector3(0.12f, 0.1f, 0.08f), Black);
        }
    }
}
