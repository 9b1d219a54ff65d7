using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Physics;

/// <summary>A trigger far wider than the things it meets (the car's anger sphere) is carried about every step: it
/// hears the same enters and exits as a small one would, and queries that look at triggers find it where it is.</summary>
public class WideTriggerTests
{
    const float Radius = 30f;
    const float StepMetres = 2f;

    sealed class Sweeper : Component
    {
        protected internal override void FixedUpdate() => Transform.Position += new Vector3(StepMetres, 0, 0);
    }

    static (PhysicsScene Scene, List<string> Log) Build()
    {
        var log = new List<string>();
        var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene, top: -1f);
            var wide = scene.Create("Wide", new Vector3(-100, 0, 0));
            var sphere = wide.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = Radius;
            wide.AddComponent<EventRecorder>().Log = log;
            wide.AddComponent<Sweeper>();
            // What it passes: a solid box, a small trigger and a standing controller.
            var crate = scene.Create("Crate", new Vector3(0, 0, 0));
            crate.AddComponent<BoxCollider>().Size = Vector3.One;
            crate.AddComponent<EventRecorder>().Log = log;
            var zone = PhysicsScene.TriggerBox(scene, "Zone", new Vector3(40, 0, 0), new Vector3(2f));
            zone.AddComponent<EventRecorder>().Log = log;
            var walker = scene.Create("Walker", new Vector3(-40, -1f, 0));
            walker.AddComponent<CharacterController>().Center = new Vector3(0, 1, 0);
            walker.AddComponent<EventRecorder>().Log = log;
        });
        return (s, log);
    }

    [Fact]
    public void ASweepingWideTriggerEntersAndLeavesEachThingOnce_WhenItsEdgeReachesIt()
    {
        var (s, log) = Build();
        using var _ = s;
        var seen = new List<(int Step, string Line)>();
        for (int step = 1; step <= 110; step++)
        {
            s.Step();
            foreach (var line in log) seen.Add((step, line));
            log.Clear();
        }
        // The sphere's centre is at -100 + 2 × step after a step; an edge meets a thing of half-size h at distance
        // radius + h (the ground below meets it from the start and never leaves).
        (string Name, float X, float Half)[] things = [("Walker", -40f, 0.5f), ("Crate", 0f, 0.5f), ("Zone", 40f, 1f)];
        foreach (var (name, x, half) in things)
        {
            var enters = seen.Where(e => e.Line == $"Wide: enter {name}").ToList();
            var exits = seen.Where(e => e.Line == $"Wide: exit {name}").ToList();
            Assert.Single(enters);
            Assert.Single(exits);
            Assert.Single(seen, e => e.Line == $"{name}: enter Wide");
            float enterAt = (x - Radius - half + 100f) / StepMetres;
            float exitAt = (x + Radius + half + 100f) / StepMetres;
            Assert.InRange(enters[0].Step, enterAt - 1f, enterAt + 1.5f);
            Assert.InRange(exits[0].Step, exitAt - 1f, exitAt + 1.5f);
        }
    }

    [Fact]
    public void ARayThatLooksAtTriggersFindsTheWideTriggerWhereItIsNow()
    {
        var (s, _) = Build();
        using var __ = s;
        s.Step(60); // the centre is at x = 20 now, 120 m from where it started
        var centre = s.Find("Wide").Transform.Position;
        Assert.Equal(20f, centre.X, 3);
        Assert.True(s.Physics.Raycast(centre + new Vector3(0, 100, 0), -Vector3.UnitY, out var hit, 200f,
            Layers.AllLayers, QueryTriggers.Collide));
        Assert.Equal("Wide", hit.Collider.Name);
        Assert.Equal(centre.Y + Radius, hit.Point.Y, 2);
        // Where it started there is nothing of it left.
        var found = new List<Collider>();
        s.Physics.OverlapSphere(new Vector3(-100, 0, 0), 1f, found, Layers.AllLayers, QueryTriggers.Collide);
        Assert.DoesNotContain(found, c => c.Name == "Wide");
    }
}
