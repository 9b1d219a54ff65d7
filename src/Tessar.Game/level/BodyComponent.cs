using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>The physical body of an enemy: its ragdoll parts and its main body.</summary>
public class BodyComponent : Component
{
    public List<Rigidbody> rigids = new();
    public Rigidbody? rigid;
}
