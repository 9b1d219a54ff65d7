using Tessar.Platform.Replay;

namespace Tessar.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Adds the simulated state to a hash: every body's pose and velocities as the library holds them,
    /// every walker's place, and how many colliders and triggers are in the world.</summary>
    public void AddTo(ref StateHasher hasher)
    {
        hasher.Add(StepCount);
        hasher.Add(bodies.Count);
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].body;
            if (body is null)
            {
                hasher.Add(false);
                continue;
            }
            ref var data = ref body.Data;
            hasher.Add(J.V(data.Position));
            hasher.Add(J.Q(data.Orientation));
            hasher.Add(J.V(data.Velocity));
            hasher.Add(J.V(data.AngularVelocity));
            hasher.Add(data.IsActive);
        }
        hasher.Add(controllers.Count);
        for (int i = 0; i < controllers.Count; i++) hasher.Add(controllers[i].Transform.Position);
        hasher.Add(colliders.Count);
        hasher.Add(triggers.Count);
    }
}
