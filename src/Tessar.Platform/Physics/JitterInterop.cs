using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tessar.Platform.Physics;

/// <summary>Conversions between our maths types and the physics library's. Both lay out three (or four) floats the
/// same way and use the same rotation algebra, so a conversion is a copy.</summary>
internal static class J
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector V(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix M(Quaternion q) => JMatrix.CreateFromQuaternion(Q(q));

    /// <summary>The collider a shape in the physics world stands for; null for anything we did not create.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Collider? Owner(IDynamicTreeProxy? proxy) => (proxy as IOwnedShape)?.Owner;
}

/// <summary>A physics shape that knows the collider it was built for.</summary>
internal interface IOwnedShape
{
    /// <summary>The collider the shape belongs to; none while a pooled shape waits for its next one.</summary>
    Collider? Owner { get; }
}

// One subclass per primitive so that the common case (a collider at its body's origin) needs no extra transform.
internal sealed class OwnedBox(Collider owner, JVector size) : BoxShape(size), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedTransformed(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedTriangle(Collider? owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IOwnedShape
{
    /// <summary>Shared ground triangles change hands when a chunk's ground is built again; none while they wait.</summary>
    public Collider? Owner { get; set; } = owner;
}

/// <summary>Collects tree query hits into a reused list without boxing.</summary>
internal struct ProxySink(List<IDynamicTreeProxy> hits) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
{
    readonly List<IDynamicTreeProxy> hits = hits;
    public readonly void Add(in IDynamicTreeProxy item) => hits.Add(item);
}
