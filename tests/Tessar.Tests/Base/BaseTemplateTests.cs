/*
 * Checks the layout of the base template: its lane, car points, zones, shop stands, gates, ground
 * and drawn hall. Most tests call Build, which puts one copy at the origin of a bare engine, and
 * then compare positions with the BaseTemplate constants or send rays through the physics.
 * OnGround asks for the tagged ground mesh below a point, LaneBlocked looks for solid things along
 * the driving lane, and HasFaceOn matches drawn triangles to colliders. One test runs the full
 * BaseScene instead, since it needs the level spawner to place a finish base behind the start.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;
using Tessar.Tests.Framework;
using Tessar.Tests.Physics;

namespace Tessar.Tests.Base;

public class BaseTemplateTests
{
    /// <summary>
    /// The caller owns the returned engine and must dispose it, which is why the tests bind it to a
    /// using variable. The base stands at the origin without rotation, so its world positions can
    /// be compared directly with the template's constants.
    /// </summary>
    static (Engine Engine, BaseComponent Base) Build(GameConfig? config = null)
    {
        var engine = new Engine();
        BaseTemplate.Register(engine, config);
        engine.AddScene(s => s.Instantiate(BaseTemplate.Path, Vector3.Zero, Quaternion.Identity));
        engine.LoadSceneNow(0);
        engine.Step();
        return (engine, engine.Scene.FindObjectOfType<BaseComponent>()!);
    }

    /// <summary>
    /// The tests index this list as the order of travel, so the order in which the hierarchy
    /// returns the points matters.
    /// </summary>
    static List<MovePointComponent> Points(BaseComponent b) => b.GameObject.GetComponentsInChildren<MovePointComponent>();

    /// <summary>
    /// The ray starts 5 units above the point and reaches 5 below it. The first thing hit must be
    /// the ground mesh itself, so a box standing over the spot fails the check just as a hole does,
    /// and the surface may be at most 0.2 units off the given height.
    /// </summary>
    static bool OnGround(Engine engine, Vector3 at, string tag = BaseTemplate.DefaultGroundTag) =>
        engine.Physics.Raycast(at + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f) &&
        hit.Collider is MeshCollider && hit.Collider.Tag == tag && MathF.Abs(hit.Point.Y - at.Y) < 0.2f;

    /// <summary>Whether something solid stands on the lane at car height between two points.</summary>
    static bool LaneBlocked(Engine engine, float fromZ, float toZ, out string what)
    {
        what = "";
        // Three parallel rays cover a strip 2.4 units wide, so a gate leaf that blocks just one
        // side of the lane is found too. The distance needs toZ to lie beyond fromZ.
        foreach (float x in new[] { -1.2f, 0f, 1.2f })
        {
            var from = new Vector3(x, 1f, fromZ);
            if (engine.Physics.Raycast(from, Vector3.UnitZ, out var hit, toZ - fromZ))
            {
                // The name lets callers tell a gate leaf from any other obstacle, and shows up as
                // the message when a lane expected to be clear is not.
                what = hit.Collider.Name;
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void TheTemplateIsRegisteredAsBase_WithAChunkAndTheBaseAtItsRoot()
    {
        var (engine, b) = Build();
        using var _ = engine;
        Assert.True(engine.Templates.Contains("Base"));
        Assert.Null(b.Transform.Parent);
        Assert.NotNull(b.GetComponent<ChunkComponent>());
        Assert.Equal(15f, b.explosionActivationCoordinate);
    }

    [Fact]
    public void ThreeMovePointsLeadDownTheLaneOutThroughTheExitGates_AndTheRoadContinuesFromEnd()
    {
        var (engine, b) = Build();
        using var _ = engine;
        var points = Points(b);
        Assert.True(points.Count >= 3);
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i].Transform.Position;
            Assert.Equal(0f, p.X);
            Assert.True(points[i].maxSpeed > 0f);
            Assert.True(OnGround(engine, p), points[i].Name);
            // The car counts a point within 10 units as reached.
            if (i > 0) Assert.True(p.Z - points[i - 1].Transform.Position.Z > 10f);
            Assert.Equal(Vector3.UnitZ, points[i].Transform.Forward, new Vector3Comparer(1e-5f));
        }
        // The first point lies between the entrance at zero and the turntable, so a car starting
        // on the table already has it behind.
        Assert.InRange(points[0].Transform.Position.Z, 0f, BaseTemplate.TurntablePosition.Z);
        Assert.True(points[^1].Transform.Position.Z > BaseTemplate.Length);
        // A finish base pushes the second point 8 units on: the car must still stop in front of the exit gates.
        Assert.True(points[1].Transform.Position.Z + 8f < BaseTemplate.Length);

        // The chunk's end point must be the very object named END, because the next road piece
        // continues from there.
        var end = My.FindChildByName(b.Transform, "END")!;
        Assert.Same(end, b.GetComponent<ChunkComponent>()!.endPoint);
        Assert.True(end.Position.Z > points[^1].Transform.Position.Z);
        Assert.Equal(0f, end.Position.X);
        Assert.Equal(Quaternion.Identity, end.Rotation);
        // Probes half a unit before END, so that the check stays on this base's own ground and off
        // its edge.
        Assert.True(OnGround(engine, end.Position - new Vector3(0f, 0f, 0.5f)));
    }

    [Fact]
    public void SevenCarPoints_TheFirstOnTheTurntable_TheShowroomAlongOneWallFacingTheHall()
    {
        var (engine, b) = Build();
        using var _ = engine;
        Assert.True(b.CarPoints.Count >= 7);
        // Being a child of the turntable makes the first car point turn with it.
        Assert.True(b.CarPoints[0].IsChildOf(b.UpgradePlacer!));
        // Each point but the first has a zone, as the first holds the player's own car.
        Assert.Equal(b.CarPoints.Count - 1, b.CarZones.Count);
        for (int i = 0; i < b.CarPoints.Count; i++)
        {
            var p = b.CarPoints[i].Position;
            // A car point may sit above the floor by more than OnGround tolerates, so its height
            // is set to zero for the probe.
            Assert.True(OnGround(engine, p with { Y = 0f }), b.CarPoints[i].Name);
            for (int j = 0; j < i; j++) Assert.True(Vector3.Distance(p, b.CarPoints[j].Position) > 4f);
            // The turntable spot takes part in the ground and spacing checks, but the wall and
            // facing rules are for the showroom only.
            if (i == 0) continue;
            Assert.True(p.X > BaseTemplate.HalfWidth / 2f, "showroom spots line the right-hand wall");
            Assert.True(b.CarPoints[i].Forward.X < -0.5f, "showroom cars show their fronts to the hall");
            // Starts at the third point, since the showroom's order along the wall does not
            // include the turntable.
            if (i > 1) Assert.True(p.Z > b.CarPoints[i - 1].Position.Z);
        }
    }

    public static TheoryData<string, bool, bool> ZoneCases => new()
    {
        // zone, carries the fill-zone tag, shown when the base opens
        { "GoZone", false, true },
        { "WeaponZone", true, true },
        { "WheelsZone", true, true },
        { "ArmorZone", true, true },
        { "BumperZone", true, true },
        { "DeviceSetZone", true, false },
        { "CarZone_1", false, true },
        { "CarZone_6", false, true },
    };

    /// <summary>
    /// Maps a case name to the base's own reference, so a wrongly wired property fails the name
    /// check in the test. Car zones are looked up by name in their list, where Single throws if the
    /// name is missing or occurs twice.
    /// </summary>
    static Transform ZoneNamed(BaseComponent b, string name) => name switch
    {
        "GoZone" => b.GoZone!,
        "WeaponZone" => b.WeaponZone!,
        "WheelsZone" => b.WheelsZone!,
        "ArmorZone" => b.ArmorZone!,
        "BumperZone" => b.BumperZone!,
        "DeviceSetZone" => b.DeviceSetZone!,
        _ => b.CarZones.Single(z => z.Name == name),
    };

    [Theory]
    [MemberData(nameof(ZoneCases))]
    public void EveryZoneIsATriggerVolumeWithAFillZoneAndAFloorGauge(string name, bool tagged, bool shown)
    {
        // A tag of the test's own shows that the template takes it from the configuration and not
        // from a fixed default.
        var config = new GameConfig { FillZoneTag = "Shop Zone" };
        var (engine, b) = Build(config);
        using var _ = engine;
        var zone = ZoneNamed(b, name);
        Assert.Equal(name, zone.Name);
        Assert.Equal(shown, zone.GameObject.ActiveSelf);
        // Compares both ways: a zone listed as untagged fails if it does carry the fill-zone tag.
        Assert.Equal(tagged, zone.GameObject.Tag == "Shop Zone");

        var fill = zone.GameObject.GetComponent<FillZoneComponent>()!;
        var gauge = Assert.IsType<FloorGauge>(fill.fillImage);
        Assert.True(gauge.Transform.IsChildOf(zone));
        Assert.True(gauge.Ring!.Transform.Position.Y < 0.1f, "the gauge lies on the floor");
        var trigger = zone.GameObject.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        Assert.True(trigger.Size.X >= 2f && trigger.Size.Y >= 2f);
        Assert.True(OnGround(engine, zone.Position));
    }

    [Fact]
    public void ZonesStayApart_AndOutOfTheCarsLane()
    {
        var (engine, b) = Build();
        using var _ = engine;
        var zones = new List<Transform> { b.GoZone!, b.WeaponZone!, b.WheelsZone!, b.ArmorZone!, b.BumperZone!, b.DeviceSetZone! };
        zones.AddRange(b.CarZones);
        for (int i = 0; i < zones.Count; i++)
        {
            var p = zones[i].Position;
            // The zone's inner edge must stay more than 2 units from the lane's centre line, on
            // whichever side it lies; the next check keeps its outer edge within the walls.
            Assert.True(MathF.Abs(p.X) - BaseTemplate.ZoneRadius > 2f, zones[i].Name);
            Assert.InRange(MathF.Abs(p.X) + BaseTemplate.ZoneRadius, 0f, BaseTemplate.HalfWidth);
            // Two radii plus half a unit leave a gap between neighbouring circles, so a
            // character's position cannot be inside two of them at once.
            for (int j = 0; j < i; j++)
                Assert.True(Vector3.Distance(p, zones[j].Position) >= 2f * BaseTemplate.ZoneRadius + 0.5f, $"{zones[i].Name} and {zones[j].Name}");
        }
        // The boarding zone is by the car.
        Assert.True(Vector3.Distance(b.GoZone!.Position, BaseTemplate.TurntablePosition) < 6f);
    }

    [Fact]
    public void TheShopHasAStandAndASignForEveryUpgrade_BehindItsZone()
    {
        var (engine, b) = Build();
        using var _ = engine;
        var pairs = new[] { (b.ShopWeaponPoint!, b.WeaponZone!), (b.ShopWheelPoint!, b.WheelsZone!), (b.ShopArmorPoint!, b.ArmorZone!), (b.ShopBamperPoint!, b.BumperZone!) };
        foreach (var (stand, zone) in pairs)
        {
            // The stands hold nothing in the template itself.
            Assert.Equal(0, stand.ChildCount);
            Assert.True(stand.Position.Y > 0.5f);
            // Measured along the floor, because the stand is raised: near enough to belong to its
            // zone, yet not inside the spot where the character stands.
            Assert.InRange(Vector3.Distance(stand.Position with { Y = 0f }, zone.Position), 2f, 5f);
        }
        Assert.True(b.shopWindows.Count >= 4);
        Assert.True(b.DeviceSetupPlayerPoints.Count >= 2);
        Assert.All(b.DeviceSetupPlayerPoints, p => Assert.True(Vector3.Distance(p.Position, BaseTemplate.TurntablePosition) < 5f));
    }

    [Fact]
    public void TheEffectsWaitTheirTurn()
    {
        var (engine, b) = Build();
        using var _ = engine;
        // The explosion is switched off as a whole object, while the upgrade effect only has to be
        // not playing.
        Assert.False(b.explosionEffect!.ActiveSelf);
        Assert.NotNull(b.explosionEffect.GetComponent<ParticleEffect>());
        Assert.False(b.UpgradeEffect!.IsPlaying);
    }

    [Fact]
    public void LeavingOpensTheExitGates_SoTheLaneIsClearFromTheTurntableToTheRoad()
    {
        var (engine, b) = Build();
        using var _ = engine;
        float from = BaseTemplate.TurntablePosition.Z + 3f;
        // Finding the shut leaf first proves that the rays do meet the gates, so the clear lane
        // later on means they opened.
        Assert.True(LaneBlocked(engine, from, BaseTemplate.EndZ, out var shut));
        Assert.Equal("Leaf", shut);

        // Both gate references drive one shared player and differ in the clip they start.
        Assert.Same(b.GatesOut.Player, b.GatesIn.Player);
        b.GatesOut.Play();
        // 120 frames are two seconds, enough for the opening clip to move the leaves out of the
        // lane.
        engine.Step(120);
        Assert.False(LaneBlocked(engine, from, BaseTemplate.EndZ + 5f, out var blocker), blocker);
        // The entry gates stay shut behind the car.
        Assert.True(LaneBlocked(engine, -3f, 2f, out var entry));
        Assert.Equal("Leaf", entry);
    }

    [Fact]
    public void AFinishBaseOpensItsEntryGates_AndKeepsTheExitGatesShutInFrontOfTheStoppingCar()
    {
        var (engine, b) = Build();
        using var _ = engine;
        b.GatesIn.Play();
        engine.Step(120);
        var points = Points(b);
        // No spawner runs here, so the test adds the 8 units by which a finish base moves its
        // second point, to get the place where the car stops.
        float pushed = points[1].Transform.Position.Z + 8f;
        Assert.False(LaneBlocked(engine, -5f, pushed, out var blocker), blocker);
        Assert.True(LaneBlocked(engine, pushed, BaseTemplate.EndZ, out var shut));
        Assert.Equal("Leaf", shut);
    }

    [Fact]
    public void TheGroundIsOneStaticMeshUnderTheHallAndTheApron_TaggedAsTheConfigurationSays()
    {
        // Tags unlike the defaults show that both settings reach the built objects.
        var (engine, b) = Build(new GameConfig { GroundTag = "Floor", movePointTag = "Path Point" });
        using var _ = engine;
        // The grid keeps off the floor mesh's diagonal, where a ray exactly on the shared edge slips through.
        for (float x = -BaseTemplate.HalfWidth + 0.3f; x < BaseTemplate.HalfWidth; x += 2.9f)
            for (float z = 0.7f; z < BaseTemplate.Length; z += 3.9f)
                Assert.True(OnGround(engine, new Vector3(x, 0f, z), "Floor"), $"{x}, {z}");
        // Beyond the hall only the lane's centre line is probed, from the exit to the end of the
        // road piece.
        for (float z = BaseTemplate.Length + 1f; z < BaseTemplate.EndZ; z += 2f)
            Assert.True(OnGround(engine, new Vector3(0f, 0f, z + 0.5f), "Floor"));
        Assert.All(Points(b), p => Assert.Equal("Path Point", p.Tag));
    }

    [Fact]
    public void TheLevelSpawnerUsesItAsStartAndFinish_TheFinishLetsTheCarInAndStopsItBeforeTheShutGates()
    {
        using var s = new BaseScene().Start();
        var start = s.Game.chunks[0];
        Assert.Same(s.Base.GetComponent<ChunkComponent>(), start);
        Assert.Equal(2, start.movePoints.Count); // the car starts past the first point

        // Spawned by hand behind the start base, the only chunk this test relies on, so it must
        // land where that base ends.
        var finish = s.System<LevelSpawner>().SpawnChunk(BaseTemplate.Path, "", false)!;
        var b = finish.GetComponent<BaseComponent>()!;
        Assert.Equal(new Vector3(0f, 0f, BaseTemplate.EndZ), finish.Transform.Position);
        Assert.True(b.GatesIn.Player!.IsPlayingClip(BaseTemplate.GatesInClip));
        // A speed limit of zero at the third point is what brings the car to a halt.
        Assert.Equal(0f, finish.movePoints[2].maxSpeed);
        float pushed = finish.movePoints[1].Transform.Position.Z;
        // The template's second point is at 28; the push of 8 makes it 36, counted from the finish
        // base's origin at EndZ.
        Assert.Equal(BaseTemplate.EndZ + 36f, pushed, 3);

        s.Step(120);
        // Starts 4 units before the finish base, so the rays pass through its opened entry gates
        // up to the moved point.
        Assert.False(LaneBlocked(s.Engine, BaseTemplate.EndZ - 4f, pushed, out var blocker), blocker);
        // The finish base ends at twice EndZ, so this stretch holds its exit gates, which must
        // stay shut.
        Assert.True(LaneBlocked(s.Engine, pushed, BaseTemplate.EndZ + BaseTemplate.EndZ, out var shut));
        Assert.Equal("Leaf", shut);
    }

    [Fact]
    public void TheHallIsDrawnAsTwoMeshes_WithAFaceOnEveryWallPostAndPillarItsCollidersStandFor()
    {
        var (engine, b) = Build();
        using var _ = engine;
        var hall = b.Transform.Find("Hall")!.GameObject.GetComponent<MeshRenderer>()!;
        var unlit = b.Transform.Find("Hall Unlit")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.False(hall.ActiveMaterial!.Unlit);
        Assert.True(unlit.ActiveMaterial!.Unlit);
        var walls = b.Transform.Find("Walls")!;
        var roof = b.Transform.Find("Roof Line")!;
        // The hall's own pieces are only colliders now: their look is in the two meshes.
        Assert.Empty(walls.GameObject.GetComponentsInChildren<MeshRenderer>());
        Assert.Empty(roof.GameObject.GetComponentsInChildren<MeshRenderer>());

        var mesh = hall.Mesh!;
        var toWorld = hall.Transform.LocalToWorld;
        var boxes = walls.GameObject.GetComponentsInChildren<BoxCollider>();
        boxes.AddRange(roof.GameObject.GetComponentsInChildren<BoxCollider>());
        // Keeps the loop below from passing on an empty or nearly empty list, should the pieces be
        // renamed or moved.
        Assert.True(boxes.Count >= 16);
        foreach (var box in boxes)
        {
            // The inverse takes world space into the box's own space. HasFaceOn tests against a
            // unit box and the collider's Size is not read, so the transform's scale has to carry
            // the dimensions.
            Assert.True(Matrix4x4.Invert(box.Transform.LocalToWorld, out var toBox));
            // System.Numerics applies the left matrix first: mesh space to world, then world to
            // box.
            Assert.True(HasFaceOn(mesh, toWorld * toBox), box.Name);
        }
        // Nothing faces down from the floor, where no view can see it.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            // The first corner's normal stands for the whole triangle.
            var n = mesh.Normals[mesh.Indices[t]];
            bool onFloor = mesh.Vertices[mesh.Indices[t]].Y < 0.01f && mesh.Vertices[mesh.Indices[t + 1]].Y < 0.01f && mesh.Vertices[mesh.Indices[t + 2]].Y < 0.01f;
            Assert.False(onFloor && n.Y < -0.5f);
        }
    }

    /// <summary>Whether a triangle of the mesh lies on a face of the unit box that <paramref name="toBox"/> maps into.</summary>
    static bool HasFaceOn(Mesh mesh, Matrix4x4 toBox)
    {
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Span<Vector3> q = [Vector3.Transform(mesh.Vertices[mesh.Indices[t]], toBox), Vector3.Transform(mesh.Vertices[mesh.Indices[t + 1]], toBox), Vector3.Transform(mesh.Vertices[mesh.Indices[t + 2]], toBox)];
            bool inside = true;
            // The whole triangle must fit in the box, with a little room for rounding. A larger
            // one that runs past the box does not count, even if it covers a face.
            foreach (var p in q) inside &= MathF.Abs(p.X) < 0.501f && MathF.Abs(p.Y) < 0.501f && MathF.Abs(p.Z) < 0.501f;
            if (!inside) continue;
            for (int axis = 0; axis < 3; axis++)
            {
                bool onFace = true;
                // All three corners must be at 0.5 from the centre on the same side. Corners at
                // 0.5, 0.5 and -0.5 would pass on distance alone, yet that triangle cuts through
                // the box, so the signs are compared with the first corner's.
                foreach (var p in q) onFace &= MathF.Abs(MathF.Abs(p[axis]) - 0.5f) < 0.001f && MathF.Sign(p[axis]) == MathF.Sign(q[0][axis]);
                if (onFace) return true;
            }
        }
        return false;
    }
}
