using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>The physical body of an enemy: its ragdoll parts and its main body.</summary>
public class BodyComponent : Component
{
    /// <summary>Seconds a thrown body lies about before it is cleared away.</summary>
    public const float Lifetime = 20f;

    public List<Rigidbody> rigids = new();
    public Rigidbody? rigid;
}
