namespace Tessar.Platform.Physics;

/// <summary>Base of every collider (placeholder until the physics layer lands).</summary>
public abstract partial class Collider : Component
{
    public bool IsTrigger { get; set; }
    /// <summary>The body this collider belongs to: the nearest body on this object or above it.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();
}

/// <summary>A rigid body (placeholder until the physics layer lands).</summary>
public sealed partial class Rigidbody : Component
{
}

/// <summary>A box collider (placeholder until the physics layer lands).</summary>
public sealed partial class BoxCollider : Collider
{
}
