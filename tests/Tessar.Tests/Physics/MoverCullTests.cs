using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Physics;

/// <summary>The controller's and the triggers' early-outs may only skip shapes the full search would also find clear:
/// thousands of random capsules around sloped triangles and a turned box are checked against the search.</summary>
public class MoverCullTests
{
    const float Radius = 0.4f, HalfLength = 0.5f, Skin = CharacterController.SkinWidth;

    static List<RigidBodyShape> StaticShapes(World world)
    {
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var mesh = new TriangleMesh(new JTriangle[]
        {
            new(new JVector(-4, 0, -4), new JVector(4, 0, 4), new JVector(4, 0, -4)),
            new(new JVector(-4, 0, -4), new JVector(-4, 0, 4), new JVector(4, 0, 4)),
            new(new JVector(4, 0, -4), new JVector(4, 0, 4), new JVector(8, 3, 0)), // a ramp
        });
        var shapes = new List<RigidBodyShape>();
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) shapes.Add(t);
        var box = new TransformedShape(new BoxShape(2f, 1f, 3f), new JVector(-2, 1.2f, 1), JMatrix.CreateRotationY(0.6f));
        shapes.Add(box);
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        body.Position = new JVector(0.5f, -0.2f, 0.3f);
        // A crate on a static body of its own, turned and tipped a little: its faces are settled like a triangle's.
        var crateBody = world.CreateRigidBody();
        crateBody.MotionType = MotionType.Static;
        var crate = new OwnedBox(null!, new JVector(1.6f, 1.2f, 2.2f));
        crateBody.AddShape(crate, MassInertiaUpdateMode.Preserve);
        crateBody.Orientation = JQuaternion.CreateFromMatrix(JMatrix.CreateRotationY(0.5f) * JMatrix.CreateRotationX(0.15f));
        crateBody.Position = new JVector(2f, 0.6f, -2.5f);
        shapes.Add(crate);
        return shapes;
    }

    static Vector3 RandomPoint(Random rng) => new(rng.NextSingle() * 14f - 5f, rng.NextSingle() * 5f - 1.5f, rng.NextSingle() * 10f - 5f);

    static Vector3 RandomDirection(Random rng)
    {
        // Half of them flat or straight down, as the controller moves.
        return rng.Next(4) switch
        {
            0 => Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, 0f, rng.NextSingle() - 0.5f)),
            1 => -Vector3.UnitY,
            _ => Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f)),
        };
    }

    /// <summary>The library's general sweep of the test capsule against one shape: whether it blocks the move (met
    /// while moving toward it), and where.</summary>
    static bool Search(RigidBodyShape shape, Vector3 centre, Vector3 dir, out float toi, out Vector3 normal)
    {
        var capsule = SupportPrimitives.CreateCapsule(Radius, HalfLength);
        var identity = JQuaternion.Identity;
        var still = JVector.Zero;
        var c = J.V(centre);
        var d = J.V(dir);
        var bp = shape.RigidBody.Position;
        var bq = shape.RigidBody.Orientation;
        bool hit = NarrowPhase.Sweep(in capsule, in shape, in identity, in bq, in c, in bp, in d, in still,
            out _, out _, out var n, out toi);
        normal = -J.V(n);
        return hit && JVector.Dot(n, d) > 1e-4f;
    }

    [Fact]
    public void AShapeIsPassedOverOnlyWhenTheFullSearchFindsItClearToo()
    {
        var world = new World();
        var shapes = StaticShapes(world);
        var capsule = SupportPrimitives.CreateCapsule(Radius, HalfLength);
        var identity = JQuaternion.Identity;
        var rng = new Random(7);
        int skippedClear = 0, skippedSweeps = 0;
        for (int i = 0; i < 6000; i++)
        {
            var centre = RandomPoint(rng);
            var c = J.V(centre);
            foreach (var shape in shapes)
            {
                var bp = shape.RigidBody.Position;
                var bq = shape.RigidBody.Orientation;
                var facts = MoverCull.Facts.Of(shape);
                if (MoverCull.Clear(facts, centre, Radius, HalfLength, Skin))
                {
                    skippedClear++;
                    bool apart = NarrowPhase.Distance(in capsule, in shape, in identity, in bq, in c, in bp, out _, out _, out _, out float gap);
                    Assert.True(apart && gap >= Skin - 1e-4f, $"passed over a shape {gap} from {centre}");
                }
                var dir = RandomDirection(rng);
                float distance = rng.NextSingle() * 2f;
                if (MoverCull.Unreachable(facts, centre, dir, distance, Radius, HalfLength))
                {
                    skippedSweeps++;
                    bool hit = Search(shape, centre, dir, out float toi, out _) && toi <= distance;
                    Assert.False(hit, $"a sweep from {centre} along {dir} for {distance} hits at {toi}");
                }
                if (MoverCull.NoSooner(facts, centre, dir, distance, Radius, HalfLength))
                {
                    bool hit = Search(shape, centre, dir, out float toi, out _);
                    // The search may stop short of the touch by its tolerance, never more.
                    Assert.False(hit && toi < distance - 2e-3f, $"a sweep from {centre} along {dir} hits at {toi}, before {distance}");
                }
            }
        }
        // The early-outs are worth having only if they do skip most of these.
        Assert.True(skippedClear > 10000, $"{skippedClear} shapes passed over");
        Assert.True(skippedSweeps > 8000, $"{skippedSweeps} sweeps passed over");
    }

    [Fact]
    public void ALandingOnAFaceIsWhereTheFullSearchFindsIt()
    {
        var world = new World();
        var shapes = StaticShapes(world);
        var rng = new Random(11);
        int settled = 0;
        for (int i = 0; i < 6000; i++)
        {
            var centre = RandomPoint(rng);
            var dir = RandomDirection(rng);
            foreach (var shape in shapes)
            {
                if (!MoverCull.FaceHit(MoverCull.Facts.Of(shape), centre, dir, Radius, HalfLength, out float distance, out var normal)) continue;
                settled++;
                Assert.True(Search(shape, centre, dir, out float toi, out var searched), $"from {centre} along {dir}: the search finds no hit, the face one at {distance}");
                // The search stops within its tolerance short of the touch: up to a millimetre or two on these sweeps.
                Assert.InRange(toi - distance, -2e-3f, 1e-5f);
                Assert.Equal(searched, normal, new Vector3Comparer(1e-2f));
            }
        }
        // Most of these capsules start above the flat ground, the ramp or the crate: many land on a face.
        Assert.True(settled > 800, $"{settled} landings settled on a face");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f, true)]     // the box well inside
    [InlineData(0f, 0f, 0f, 1.75f, true)]   // every corner just inside (corner distance 1.732)
    [InlineData(0f, 0f, 0f, 1.5f, null)]    // corners stick out: the shape decides
    [InlineData(3f, 0f, 0f, 1.9f, false)]   // misses the near face by a little
    [InlineData(3f, 0f, 0f, 2.1f, null)]    // reaches into the box
    [InlineData(3f, 3f, 3f, 3.4f, false)]   // misses the corner (distance 3.46)
    public void ASphereSettlesABoxItMissesOrHoldsWhole(float x, float y, float z, float radius, bool? expected)
    {
        // The box stretches -1..1 on every axis (its corners lie 1.732 from the middle); the sphere is at (x, y, z).
        var box = new JBoundingBox(new JVector(-1f), new JVector(1f));
        Assert.Equal(expected, PhysicsWorld.SphereMeetsBox(new Vector3(x, y, z), radius, box));
    }
}
