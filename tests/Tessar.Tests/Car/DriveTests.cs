/*
 * Drives cars over synthetic roads, and over a level built by the level spawner, to check how the
 * driving system picks targets, hands over chunks, sets grip, holds speed, takes bends and stops.
 * A test usually adds chunks, calls Drive to spawn, settle and enter the Game state, then steps
 * frames until a condition holds. The system removes points from a chunk's list as the car moves
 * on, so tests keep references or copies from before the drive. Waiting loops are bounded by
 * frames or game time, so a stuck car ends in a failed assertion instead of a hang.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Tessar.Tests.Car;

public class DriveTests(ITestOutputHelper output)
{
    [Fact]
    public void TheDriveStartPutsTheParkedCarIntoDrivingTrim()
    {
        // Does the steps of Drive by hand, because the parked car has to be inspected before the
        // state changes.
        using var scene = new CarScene().Start();
        var chunk = scene.AddChunk(CarScene.Straight(0, 5, 20), CarScene.Caps(5, 20), nearStart: true);
        var car = scene.SpawnOnRoad();
        scene.StepSeconds(1);
        var first = car.CurPoint!;
        Assert.Same(chunk.movePoints[0], first);
        Assert.False(car.WheelsDustEffect!.ActiveSelf);

        // Entering the state does the whole setup; no frame is stepped afterwards, so everything
        // below is the work of the state change alone.
        scene.Root.ChangeGameState(GameStateID.Game);

        Assert.Equal(0f, car.truck!.Brake);
        Assert.Same(car.Rigid, scene.Dial.player);
        Assert.Equal(car.maxSpeed, scene.Dial.maxspeed);
        // The first point stays the target but is no longer listed; the camera looks at the next.
        Assert.Same(first, car.CurPoint);
        Assert.DoesNotContain(first, chunk.movePoints);
        // With the first point dropped, entry 0 is the former second point, 20 m on.
        Assert.Same(chunk.movePoints[0].Transform, scene.Game.CamLookPoint);
        foreach (var axle in car.truck.Trucks)
        {
            // Replaces the shop damping the car was spawned with.
            Assert.Equal(scene.Mover.normalWheelsDamping, axle.Wheel_L!.Damper);
            Assert.Equal(scene.Mover.normalWheelsDamping, axle.Wheel_R!.Damper);
            Assert.Equal(axle.Wheel_L.Spring, axle.Wheel_R.Spring);
        }
        Assert.True(car.WheelsDustEffect.ActiveSelf);
        Assert.Equal(CarMoveSystem.DrivingAngularDrag, car.Rigid!.AngularDrag);
        Assert.Equal(0f, car.Rigid.Drag);
    }

    [Fact]
    public void OnTheRoadTheFirstStepMovesOnToTheNextPointAndCountsThatSegment()
    {
        using var scene = new CarScene().Start();
        var points = new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 24), new Vector3(3, 0, 60), new Vector3(0, 0, 90) };
        var chunk = scene.AddChunk(points, CarScene.Caps(4, 20), nearStart: true);
        // Copied because points leave the chunk's list during the drive and the indexes shift.
        var all = chunk.movePoints.ToArray();
        scene.Drive();
        scene.Step();
        var car = scene.Car;
        Assert.Same(all[1], car.CurPoint);
        // A segment counts as soon as its end becomes the target, not when the car gets there:
        // from (0, 0, 0) to (3, 0, 24) that is about 24.19 after a single step.
        Assert.Equal(Vector3.Distance(points[0], points[1]), scene.Game.distance, 3);
        Assert.DoesNotContain(all[0], scene.Game.MovePoints);
        // The camera looks one point beyond the target: the car heads for point 1, the camera for
        // point 2.
        Assert.Same(all[2].Transform, scene.Game.CamLookPoint);
    }

    [Fact]
    public void AUsedUpChunkIsLetGoTheLevelIsAskedForMoreAndToldWhereTheCarIs()
    {
        using var scene = new CarScene().Start();
        var first = scene.AddChunk([new Vector3(0, 0, 0), new Vector3(0, 0, 30)], CarScene.Caps(2, 15), nearStart: true);
        // Twenty points keep road ahead of the car while the test waits for the first chunk to go.
        var second = scene.AddChunk(CarScene.Straight(60, 20, 20), CarScene.Caps(20, 15));
        int asked = 0;
        var told = new List<int>();
        scene.Engine.Signals.Get<SignalSpawnChunk>().AddListener(() => asked++);
        scene.Engine.Signals.Get<SignalChunkDone>().AddListener(told.Add);
        scene.Drive();

        while (scene.Game.chunks[0] == first && scene.Engine.Time.TimeSinceStart < 30) scene.Step();

        // One used-up chunk brings one request for more road, and the index reported is that of
        // the chunk being entered, not the one left behind.
        Assert.Equal(1, asked);
        Assert.Equal([second.index], told);
        Assert.Same(second, Assert.Single(scene.Game.chunks));
        Assert.Equal(CarMoveSystem.ChunkLinger, first.Linger);
        // Unlike at the drive start, where the target has left the list, the new target is still
        // entry 0 here, so the camera's point is entry 1.
        Assert.Same(second.movePoints[0], scene.Car.CurPoint);
        Assert.Same(second.movePoints[1].Transform, scene.Game.CamLookPoint);
        Assert.False(scene.Game.IsVictory);
        scene.StepSeconds(CarMoveSystem.ChunkLinger + 0.5f);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void WhileABossLivesAUsedUpChunkLingersForAMinute()
    {
        using var scene = new CarScene().Start();
        // The drive start drops this only point from the list, so the chunk is already used up and
        // the first step moves on to the next one.
        var first = scene.AddChunk([new Vector3(0, 0, 0)], [15f], nearStart: true);
        scene.AddChunk(CarScene.Straight(40, 4, 20), CarScene.Caps(4, 15));
        scene.Game.boss = scene.Engine.Scene.Create("Boss").AddComponent<EnemyComponent>();
        scene.Drive();
        scene.Step();
        Assert.Equal(CarMoveSystem.ChunkLingerBoss, first.Linger);
    }

    [Fact]
    public void TheTyresGetTheirHardGripOnceTheFirstSlowPointIsTheTarget()
    {
        using var scene = new CarScene().Start();
        // The fourth cap, 19, is the only one under the 20 that counts as slow in the loop below.
        scene.AddChunk(CarScene.Straight(0, 6, 30), [25f, 25f, 25f, 19f, 25f, 25f], nearStart: true);
        var car = scene.Drive();
        var wheels = car.truck!.Trucks.SelectMany(t => new[] { t.Wheel_L!, t.Wheel_R! }).ToArray();
        var authored = wheels[0].ForwardFriction;
        while (car.CurPoint!.maxSpeed >= 20f && scene.Engine.Time.TimeSinceStart < 30)
        {
            // Checked before each step, so grip applied while the target is still a fast point
            // fails here. If the slow point is never reached, the loop ends at 30 s and the
            // carBrake check after it fails.
            Assert.All(wheels, w => Assert.Equal(authored, w.ForwardFriction));
            Assert.False(scene.Mover.carBrake);
            scene.Step();
        }
        // The step that took the slow point as its target applied the grip.
        Assert.True(scene.Mover.carBrake);
        foreach (var w in wheels)
        {
            Assert.Equal(0.2f, w.ForwardFriction.ExtremumSlip);
            Assert.Equal(5f, w.ForwardFriction.ExtremumValue);
            // Only the extremum is raised; the asymptote value stays as it was.
            Assert.Equal(authored.AsymptoteValue, w.ForwardFriction.AsymptoteValue);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ACarDrivesTheRoadToItsEndAndStopsAtTheCapZeroPoint(int carNumber)
    {
        using var scene = new CarScene().WithUpgrades(car: carNumber, wheels: 2);
        scene.Start();
        // A gentle S through the first chunk, then the finish base that slows the car and stops it.
        var road = new[]
        {
            new Vector3(0, 0, 0), new Vector3(0, 0, 25), new Vector3(6, 0, 55), new Vector3(14, 0, 85),
            new Vector3(14, 0, 115), new Vector3(6, 0, 145), new Vector3(0, 0, 175),
        };
        scene.AddChunk(road, [20f, 20f, 18f, 18f, 20f, 18f, 20f], nearStart: true);
        var finish = new[] { new Vector3(0, 0, 205), new Vector3(0, 0, 230), new Vector3(0, 0, 262) };
        var baseChunk = scene.AddChunk(finish, [15f, 8f, 0f], finishBase: true);
        // Kept now because the list shrinks on the way, and entry 2 would no longer be this point.
        var stop = baseChunk.movePoints[2];
        var car = scene.Drive();

        int frames = 0;
        float worstTilt = 1f;
        while (scene.State == GameStateID.Game && frames < 60 * 60)
        {
            scene.Step();
            frames++;
            // Up.Y is 1 for a level car and falls as it tilts; the 0.95 limit is about 18 degrees.
            worstTilt = MathF.Min(worstTilt, car.Transform.Up.Y);
        }
        output.WriteLine($"stopped after {frames / 60f:F1} s at {car.Transform.Position}, {Vector3.Distance(car.Transform.Position, stop.Transform.Position):F1} m short");

        Assert.Equal(GameStateID.Result, scene.State);
        Assert.True(scene.Game.IsVictory);
        Assert.Same(stop, car.CurPoint);
        Assert.True(car.speed < CarMoveSystem.RestSpeed);
        Assert.True(worstTilt > 0.95f, $"tilted to up.y {worstTilt}");
        // The run's distance is the sum of straight lines between points, including the 30 m gap
        // between the chunks and the last segment up to the stop, although the car rests short of
        // it.
        float pathLength = 0f;
        var all = road.Concat(finish).ToArray();
        for (int i = 0; i + 1 < all.Length; i++) pathLength += Vector3.Distance(all[i], all[i + 1]);
        Assert.Equal(pathLength, scene.Game.distance, 2);
        // It came to rest on the way into the base, past the slow point.
        Assert.InRange(car.Transform.Position.Z, finish[1].Z - 12f, finish[2].Z);
        Assert.True(MathF.Abs(car.Transform.Position.X) < 2f, $"off the line at x {car.Transform.Position.X}");
    }

    /// <summary>
    /// The expected speeds are 20 plus 4 per wheels level: 28 at level 2 and 40 at level 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 20f)]
    [InlineData(1, 2, 28f)]
    [InlineData(2, 5, 40f)]
    [InlineData(0, 5, 40f)]
    public void OnAStraightRoadTheCarHoldsItsTopSpeedOnItsLine(int carNumber, int wheels, float top)
    {
        using var scene = new CarScene().WithUpgrades(car: carNumber, wheels: wheels);
        scene.Start();
        // Caps of 45 lie above the highest top speed, so the car's own limit decides. The road is
        // 1180 m long, enough for 21 s at 40 m/s, which is 840 m.
        scene.AddChunk(CarScene.Straight(0, 60, 20), CarScene.Caps(60, 45f), nearStart: true);
        var car = scene.Drive();
        Assert.Equal(top, car.maxSpeed);
        scene.StepSeconds(18);
        float low = float.MaxValue, high = 0f;
        // After 18 s to get up to speed, three seconds of frames are sampled for the lowest and
        // highest speed.
        for (int i = 0; i < 180; i++)
        {
            scene.Step();
            low = MathF.Min(low, car.speed);
            high = MathF.Max(high, car.speed);
            Assert.True(MathF.Abs(car.Transform.Position.X) < 0.3f, $"drifted to x {car.Transform.Position.X}");
        }
        output.WriteLine($"speed {low:F2}..{high:F2} for top speed {top}");
        Assert.InRange(low, top - 1f, top + 1.5f);
        Assert.InRange(high, top - 1f, top + 1.5f);
    }

    /// <summary>Straight, a right-hand quarter circle, straight, a left-hand quarter circle back, straight.</summary>
    static (Vector3[] Points, float[] Caps) TwoBends(float bendCap, float straightCap, float radius)
    {
        var pts = new List<Vector3>();
        var caps = new List<float>();
        void Add(Vector3 p, float cap) { pts.Add(p); caps.Add(cap); }
        for (int i = 0; i < 5; i++) Add(new Vector3(0, 0, i * 15), straightCap);
        // The centre lies to the right of the last straight point (0, 0, 60). The arc starts at i
        // = 1, since angle 0 would repeat that point; nine steps of 10 degrees end at (radius, 0,
        // 60 + radius), heading along +X.
        var c = new Vector3(radius, 0, 60);
        for (int i = 1; i <= 9; i++)
        {
            float a = MathF.PI / 2 * i / 9f;
            Add(c + new Vector3(-MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), bendCap);
        }
        var end = pts[^1];
        for (int i = 1; i <= 6; i++) Add(end + new Vector3(i * 15, 0, 0), straightCap);
        // The second centre lies a radius further along +Z, which turns the path left and back to
        // +Z. With radius 40 this bend runs from (130, 0, 100) to (170, 0, 140).
        var c2 = pts[^1] + new Vector3(0, 0, radius);
        for (int i = 1; i <= 9; i++)
        {
            float a = MathF.PI / 2 * i / 9f;
            Add(c2 + new Vector3(MathF.Sin(a) * radius, 0, -MathF.Cos(a) * radius), bendCap);
        }
        end = pts[^1];
        for (int i = 1; i <= 8; i++) Add(end + new Vector3(0, 0, i * 15), straightCap);
        return (pts.ToArray(), caps.ToArray());
    }

    static float DistanceToPath(Vector3 p, Vector3[] path)
    {
        // Path points lie at height 0, so dropping the car's height leaves the sideways error
        // alone.
        p.Y = 0;
        float best = float.MaxValue;
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var ab = path[i + 1] - path[i];
            // The share of the segment at which p projects, held to its ends. For p (3, 0, 5) and
            // a segment from the origin to (0, 0, 15), t is 75 / 225 = 1/3 and the distance 3.
            // Neighbouring points must differ, as the squared length is the divisor.
            float t = Math.Clamp(Vector3.Dot(p - path[i], ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, path[i] + ab * t));
        }
        return best;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(2, 5)]
    public void TheCarTakesBendsAtTheirCapsAndStaysNearThePath(int carNumber, int wheels)
    {
        using var scene = new CarScene().WithUpgrades(car: carNumber, wheels: wheels);
        scene.Start();
        // At wheels level 0 the top speed of 20 rules on the straights, at level 5 it is 40, so
        // the same bends are entered from very different speeds.
        var (path, caps) = TwoBends(bendCap: 15f, straightCap: 40f, radius: 40f);
        scene.AddChunk(path, caps, nearStart: true, groundMargin: 80f);
        var car = scene.Drive();
        float worst = 0f;
        int frames = 0;
        // Stops with two points left, before the road runs out, so the end of the path does not
        // affect the measured error.
        while (scene.Game.chunks[0].movePoints.Count > 2 && frames < 60 * 60)
        {
            scene.Step();
            frames++;
            worst = MathF.Max(worst, DistanceToPath(car.Transform.Position, path));
            Assert.True(car.Transform.Up.Y > 0.9f, "the car rolled");
        }
        output.WriteLine($"worst {worst:F2} m off the path, {frames / 60f:F1} s");
        Assert.True(frames < 60 * 60, "the car did not get through");
        Assert.True(worst < 5.5f, $"{worst} m off the path");
    }
}

public class LevelDriveTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void ACarDrivesALevelTheSpawnerBuildsAndStopsInTheFinishBase(int carNumber)
    {
        // Both flags are read while the scene is built, so they must be set before Start, as must
        // the chunk count and the road templates.
        var scene = new CarScene { UseLevelSpawner = true, ResultKeepsDriving = true }.WithUpgrades(car: carNumber, wheels: 1);
        scene.Config.chunksCountStart = 2;
        scene.RoadTemplates();
        using var _ = scene.Start();
        // Counts the regular chunks only; the start base (chunk 0) and the finish base come on
        // top.
        Assert.Equal(2, scene.Game.chunksCount);
        // The enemy spawner asks for the first chunk ahead at the start of the run.
        scene.Engine.Signals.Get<SignalSpawnChunk>().Dispatch();
        var indices = new List<int>();
        scene.Engine.Signals.Get<SignalChunkDone>().AddListener(indices.Add);
        var car = scene.Drive();

        while (scene.State == GameStateID.Game && scene.Engine.Time.TimeSinceStart < 60) scene.Step();
        Assert.Equal(GameStateID.Result, scene.State);
        // Victory comes on entering the base here, before the stop, so the car is still moving
        // when the loop ends.
        Assert.True(scene.Game.IsVictory);
        // The run is won as the car leaves the last regular chunk for the finish base (chunk 3).
        Assert.Equal([1, 2, 3], indices);
        // Used-up chunks leave the front of the list, so entry 0 is the one the car is on.
        var finish = scene.Game.chunks[0];
        Assert.NotNull(finish.GetComponent<BaseComponent>());

        // Still driving in the result, the car rolls into the base and stops short of its cap-0 point.
        scene.StepSeconds(12);
        output.WriteLine($"at rest at {car.Transform.Position}, speed {car.speed:F2}, distance {scene.Game.distance:F1}");
        Assert.True(car.speed < CarMoveSystem.RestSpeed);
        // The stop point has no successor, so the base must stay the current chunk with the cap-0
        // point as target.
        Assert.Same(finish, scene.Game.chunks[0]);
        Assert.Equal(0f, car.CurPoint!.maxSpeed);
        Assert.True(car.Transform.Position.Z > finish.Transform.Position.Z, "the car stopped before the base");
        // Coming to rest while already in Result must not enter that state a second time.
        Assert.Equal(1, scene.Entered.Count(s => s == GameStateID.Result));
    }
}
