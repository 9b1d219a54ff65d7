using System.Numerics;

namespace Tessar.Platform.Physics;

/// <summary>Enabled components on the object of a trigger collider, and on the object of any collider that overlaps
/// one, hear enter and exit here. Overlaps are measured after every physics step: enter when a pair starts
/// overlapping (also for a trigger that appears on top of something), exit when it stops. Within one step all exits
/// come first, then all enters, each sorted by the trigger's time of joining the world, then the other collider's;
/// for one pair the trigger's object hears first (for two triggers, the one that joined first counts as the
/// trigger). A collider that is disabled, deactivated or destroyed raises nothing more, not even an exit, and a pair
/// one of whose handlers switches a collider off is silent from then on. Colliders on the same object or the same
/// body never pair, nor do layers that ignore each other.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>Enabled components on a dynamic body's object hear its contacts with other colliders begin and end,
/// after the step's trigger events. Only bodies whose object has such a component when a contact begins are
/// followed; a contact whose collider leaves the world ends without a report.</summary>
public interface IContactHandler
{
    void OnContactEnter(Contact contact);
    void OnContactExit(Contact contact);
}

/// <summary>A contact with another collider: its body (if any), a point and the normal toward us. Point and normal
/// are measured when the contact begins; an ending contact carries zeros.</summary>
public readonly record struct Contact(Collider Other, Rigidbody? OtherBody, Vector3 Point, Vector3 Normal)
{
    /// <summary>The object that was hit: the body's object when the collider belongs to one.</summary>
    public GameObject OtherObject => OtherBody?.GameObject ?? Other.GameObject;
}
