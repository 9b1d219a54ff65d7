using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>Forwards the trigger volume and contacts of its object to whoever subscribed, so a system can react to
/// a volume on another scene object. "Other" is the other collider's object for a trigger, and the object that was
/// hit (the body's object when the collider belongs to one) for a contact.</summary>
public class TriggerListenerComponent : Component, ITriggerHandler, IContactHandler, IReusable
{
    /// <summary>(other, own)</summary>
    public event Action<Transform, Transform>? CollisionEnterEvent2;
    public event Action<Transform, Transform>? CollisionExitEvent2;
    public event Action<Transform>? CollisionEnterEvent;
    public event Action<Transform>? CollisionExitEvent;
    /// <summary>(other, own)</summary>
    public event Action<Transform, Transform>? TriggerEnterEvent2;
    public event Action<Transform, Transform>? TriggerExitEvent2;
    public event Action<Transform>? TriggerEnterEvent;
    public event Action<Transform>? TriggerExitEvent;

    /// <summary>Taken again from a pool, it has no listener yet, as a fresh one.</summary>
    public void ResetForReuse()
    {
        CollisionEnterEvent2 = CollisionExitEvent2 = null;
        CollisionEnterEvent = CollisionExitEvent = null;
        TriggerEnterEvent2 = TriggerExitEvent2 = null;
        TriggerEnterEvent = TriggerExitEvent = null;
    }

    public void OnTriggerEnter(Collider other)
    {
        var t = other.Transform;
        TriggerEnterEvent2?.Invoke(t, Transform);
        TriggerEnterEvent?.Invoke(t);
    }

    public void OnTriggerExit(Collider other)
    {
        var t = other.Transform;
        TriggerExitEvent2?.Invoke(t, Transform);
        TriggerExitEvent?.Invoke(t);
    }

    // Contact begin raises the one-argument event first; every other pair raises the two-argument one first.
    public void OnContactEnter(Contact contact)
    {
        var t = HitTransform(contact);
        CollisionEnterEvent?.Invoke(t);
        CollisionEnterEvent2?.Invoke(t, Transform);
    }

    public void OnContactExit(Contact contact)
    {
        var t = HitTransform(contact);
        CollisionExitEvent2?.Invoke(t, Transform);
        CollisionExitEvent?.Invoke(t);
    }

    internal static Transform HitTransform(in Contact contact) =>
        (contact.OtherBody ?? contact.Other.AttachedRigidbody)?.Transform ?? contact.Other.Transform;
}
