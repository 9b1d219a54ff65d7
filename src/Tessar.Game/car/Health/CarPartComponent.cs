using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>A piece of a car's body that can break off when the car is badly hurt. Pieces authored with
/// <see cref="activated"/> false are the breakable ones; once broken off the flag is true for good.</summary>
public class CarPartComponent : Component
{
    /// <summary>The piece's rigid body, kinematic while the piece rides on the car; the car spawner fills it in.</summary>
    public Rigidbody? rigid;
    /// <summary>True on pieces that never break off and on pieces that already have.</summary>
    public bool activated = true;
}
