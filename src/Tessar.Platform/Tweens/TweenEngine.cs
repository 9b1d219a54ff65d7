namespace Tessar.Platform.Tweens;

/// <summary>Runs the scene's tweens (placeholder).</summary>
public sealed partial class TweenEngine
{
    internal TweenEngine(Engine engine) { Engine = engine; }
    public Engine Engine { get; }
    internal void Update(float scaledDelta, float unscaledDelta) { }
    internal void Clear() { }
}
