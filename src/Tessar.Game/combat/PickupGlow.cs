using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>Makes a pick-up read as alive in flight: its halo breathes and its ring spins.</summary>
public sealed class PickupGlow : Component
{
    public Transform? halo;
    public Transform? ring;
    public float haloScale = 1f;
    /// <summary>Breaths a second.</summary>
    public float pulseRate = 6f;
    /// <summary>Share of the halo's size the breath adds and takes away.</summary>
    public float pulseDepth = 0.18f;
    /// <summary>Degrees a second.</summary>
    public float spinSpeed = 540f;

    float age;

    protected override void OnEnable() => age = 0f;

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (halo is not null) halo.LocalScale = new Vector3(haloScale * (1f + pulseDepth * MathF.Sin(age * pulseRate * MathF.Tau)));
        if (ring is not null) ring.LocalEulerAngles = new Vector3(70f, age * spinSpeed, 0f);
    }
}
