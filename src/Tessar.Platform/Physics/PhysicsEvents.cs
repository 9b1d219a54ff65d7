using System.Numerics;

namespace Tessar.Platform.Physics;

/// <summary>Components on a trigger collider's object (or on the object of the collider that enters one) hear
/// enter and exit here, once per fixed step at most, in a fixed order.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>Components on a dynamic body's object hear its contacts begin and end.</summary>
public interface IContactHandler
{
    void OnContactEnter(Contact contact);
    void OnContactExit(Contact contact);
}

/// <summary>A contact with another collider: its body (if any), a point and the normal toward us.</summary>
public readonly record struct Contact(Collider Other, Rigidbody? OtherBody, Vector3 Point, Vector3 Normal)
{
    /// <summary>The object that was hit: the body's object when the collider belongs to one.</summary>
    public GameObject OtherObject => OtherBody?.GameObject ?? Other.GameObject;
}
