/*
 * Checks which events a TriggerListenerComponent raises, in what order and with which object.
 * Scene loads a small engine, and the tests then call the listener's hooks directly without
 * stepping a frame, so the outcome does not depend on simulated movement. Handlers append to a
 * shared list, which turns the firing order into something that can be compared as a whole.
 */
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Framework;

public class TriggerListenerTests
{
    /// <summary>
    /// Other has no rigidbody, while Part is a child of Body, which carries one. That difference
    /// lets a test tell the collider's own object from the object of the body it belongs to.
    /// </summary>
    static (Engine, TriggerListenerComponent, BoxCollider Other, BoxCollider BodyPart, Transform Body) Scene()
    {
        var engine = TestScene.Load(s =>
        {
            s.Create("Listener").AddComponent<TriggerListenerComponent>();
            s.Create("Other").AddComponent<BoxCollider>();
            var body = s.Create("Body");
            body.AddComponent<Rigidbody>();
            s.Create("Part", body.Transform).AddComponent<BoxCollider>();
        });
        var sc = engine.Scene;
        return (engine, sc.FindObjectOfType<TriggerListenerComponent>()!, sc.Find("Other")!.GetComponent<BoxCollider>()!,
            sc.Find("Part")!.GetComponent<BoxCollider>()!, sc.Find("Body")!.Transform);
    }

    [Fact]
    public void Triggers_RaiseTheTwoArgumentEventFirst_WithTheOtherCollidersObject()
    {
        var (engine, listener, other, part, _) = Scene();
        using var _e = engine;
        var log = new List<string>();
        listener.TriggerEnterEvent += t => log.Add("enter " + t.Name);
        listener.TriggerEnterEvent2 += (t, own) => log.Add("enter2 " + t.Name + " " + own.Name);
        listener.TriggerExitEvent += t => log.Add("exit " + t.Name);
        listener.TriggerExitEvent2 += (t, own) => log.Add("exit2 " + t.Name + " " + own.Name);

        // Trigger hooks report the collider's own object: Part is logged as Part here although it
        // sits under a rigidbody.
        listener.OnTriggerEnter(other);
        listener.OnTriggerExit(part);
        Assert.Equal(["enter2 Other Listener", "enter Other", "exit2 Part Listener", "exit Part"], log);
    }

    [Fact]
    public void Contacts_NameTheBodysObject_AndContactBeginRaisesTheOneArgumentEventFirst()
    {
        var (engine, listener, other, part, body) = Scene();
        using var _e = engine;
        var log = new List<string>();
        listener.CollisionEnterEvent += t => log.Add("enter " + t.Name);
        listener.CollisionEnterEvent2 += (t, own) => log.Add("enter2 " + t.Name);
        listener.CollisionExitEvent += t => log.Add("exit " + t.Name);
        listener.CollisionExitEvent2 += (t, own) => log.Add("exit2 " + t.Name);

        listener.OnContactEnter(new Contact(part, null, default, default));
        // The order flips between the two hooks: enter raises the one-argument event first, exit
        // the two-argument one. Other has no body, so its own name is reported.
        listener.OnContactExit(new Contact(other, null, default, default));
        Assert.Equal(["enter Body", "enter2 Body", "exit2 Other", "exit Other"], log);
        Assert.Equal("Body", body.Name);
    }

    [Fact]
    public void EventsWithoutSubscribers_AreSimplySkipped()
    {
        var (engine, listener, other, _, _) = Scene();
        using var _e = engine;
        listener.OnTriggerEnter(other);
        listener.OnContactEnter(new Contact(other, null, default, default));
        Transform? seen = null;
        engine.Scene.Create("CL").AddComponent<CollisionListener>().TriggetExitEvent += t => seen = t;
        engine.Scene.Find("CL")!.GetComponent<CollisionListener>()!.OnTriggerExit(other);
        Assert.Equal("Other", seen!.Name);
    }
}
