using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Physics;

/// <summary>A headless engine with one scene built by the test, stepped at 60 frames a second with one physics step
/// per frame.</summary>
sealed class PhysicsScene : IDisposable
{
    public const float Dt = 1f / 60f;
    public Engine Engine { get; } = new();
    public Scene Scene => Engine.Scene;
    public PhysicsWorld Physics => Engine.Physics;

    public PhysicsScene(Action<Scene> build, float fixedStep = Dt)
    {
        Engine.Time.FixedDeltaTime = fixedStep;
        Engine.AddScene(s => build(s));
        Engine.LoadSceneNow(0);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Dt);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt));

    public GameObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public void Dispose() => Engine.Dispose();

    /// <summary>A static box as ground: its top face at y = <paramref name="top"/>.</summary>
    public static GameObject Ground(Scene s, float top = 0f, float size = 400f)
    {
        var g = s.Create("Ground", new Vector3(0, top - 0.5f, 0));
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return g;
    }

    public static GameObject Box(Scene s, string name, Vector3 position, Vector3 size, float mass = 1f, bool kinematic = false)
    {
        var go = s.Create(name, position);
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        return go;
    }

    public static GameObject TriggerBox(Scene s, string name, Vector3 position, Vector3 size)
    {
        var go = s.Create(name, position);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }
}

/// <summary>Writes every trigger and contact event it hears into a shared log, as "object: enter other".</summary>
sealed class EventRecorder : Component, ITriggerHandler, IContactHandler
{
    public new List<string>? Log { get; set; }

    public void OnTriggerEnter(Collider other) => Log?.Add($"{Name}: enter {other.Name}");
    public void OnTriggerExit(Collider other) => Log?.Add($"{Name}: exit {other.Name}");
    public void OnContactEnter(Contact contact) => Log?.Add($"{Name}: contact {contact.OtherObject.Name}");
    public void OnContactExit(Contact contact) => Log?.Add($"{Name}: contact end {contact.OtherObject.Name}");
}
