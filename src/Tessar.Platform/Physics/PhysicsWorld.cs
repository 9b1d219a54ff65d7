namespace Tessar.Platform.Physics;

/// <summary>The physics world of the scene (placeholder until the physics layer lands).</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Engine engine) { Engine = engine; }
    public Engine Engine { get; }
    /// <summary>One fixed step: integrate, then deliver trigger and contact events.</summary>
    internal void Step(float dt) { }
    /// <summary>Moves drawn transforms between the last two steps (alpha in [0, 1)).</summary>
    internal void Interpolate(float alpha) { }
    internal void OnSceneUnloaded() { }
    public void Dispose() { }
}
