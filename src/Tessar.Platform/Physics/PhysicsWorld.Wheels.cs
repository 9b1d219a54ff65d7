namespace Tessar.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Suspension and tyre forces of every wheel, from the bodies' poses at the start of the step.</summary>
    void SimulateWheels(float dt)
    {
        if (wheels.Count == 0) return;
        for (int i = 0; i < wheels.Count; i++)
        {
            var rb = wheels[i].ResolveBody();
            if (rb is not null) rb.wheelCount = 0;
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsActiveAndEnabled) continue;
            var rb = w.AttachedRigidbody;
            if (rb is not null && rb.IsSimulated) rb.wheelCount++;
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.IsActiveAndEnabled) w.Simulate(this, dt);
        }
        for (int i = 0; i < wheels.Count; i++) wheels[i].ApplyPendingImpulse();
    }
}
