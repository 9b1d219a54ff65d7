namespace Tessar.Platform.Rendering;

/// <summary>Draws the scene's cameras and then the UI canvas. The null backend draws nothing (headless runs).</summary>
public interface IRenderBackend : IDisposable
{
    void Render(Engine engine);
}

public sealed class NullRenderBackend : IRenderBackend
{
    public void Render(Engine engine) { }
    public void Dispose() { }
}
