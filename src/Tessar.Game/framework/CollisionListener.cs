/*
 * Turns physics callbacks into C# events that hand subscribers just the other object's transform.
 * In the 3D class trigger calls take it from the collider and contact calls work it out through
 * TriggerListenerComponent, while the 2D class receives it ready-made. Neither class stores
 * anything between calls, and an event without subscribers is skipped.
 */
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>Like <see cref="TriggerListenerComponent"/>, with only the events that carry the other transform.</summary>
public class CollisionListener : Component, ITriggerHandler, IContactHandler
{
    public event Action<Transform>? CollisionEnterEvent;
    public event Action<Transform>? CollisionExitEvent;
    public event Action<Transform>? TriggerEnterEvent;
    public event Action<Transform>? TriggetExitEvent;

    public void OnTriggerEnter(Collider other) => TriggerEnterEvent?.Invoke(other.Transform);
    public void OnTriggerExit(Collider other) => TriggetExitEvent?.Invoke(other.Transform);
    /// <summary>
    /// HitTransform is shared with TriggerListenerComponent, so a change to how it picks the
    /// transform also changes what both contact events report here.
    /// </summary>
    public void OnContactEnter(Contact contact) => CollisionEnterEvent?.Invoke(TriggerListenerComponent.HitTransform(contact));
    public void OnContactExit(Contact contact) => CollisionExitEvent?.Invoke(TriggerListenerComponent.HitTransform(contact));
}

/// <summary>The same events for flat (2D) physics; a 2D physics layer calls the four entry points.</summary>
public class CollisionListener2D : Component
{
    public event Action<Transform>? CollisionEnterEvent2D;
    public event Action<Transform>? CollisionExitEvent2D;
    public event Action<Transform>? TriggerEnterEvent2D;
    public event Action<Transform>? TriggetExitEvent2D;

    /// <summary>
    /// The class implements no handler interface, so these methods run only when something calls
    /// them by name.
    /// </summary>
    public void OnCollisionEnter2D(Transform other) => CollisionEnterEvent2D?.Invoke(other);
    public void OnCollisionExit2D(Transform other) => CollisionExitEvent2D?.Invoke(other);
    public void OnTriggerEnter2D(Transform other) => TriggerEnterEvent2D?.Invoke(other);
    public void OnTriggerExit2D(Transform other) => TriggetExitEvent2D?.Invoke(other);
}
