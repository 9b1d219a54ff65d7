namespace Tessar.Platform.Audio;

/// <summary>The audio mixer and the synthesised sounds (placeholder).</summary>
public sealed partial class AudioSystem : IDisposable
{
    internal AudioSystem(Engine engine) { Engine = engine; }
    public Engine Engine { get; }
    public void Dispose() { }
}
