namespace Tessar.Platform.Rendering;

/// <summary>Draws the scene's cameras and then the UI canvas. The null backend draws nothing (headless runs).</summary>
public interface IRenderBackend : IDisposable
{
    void Render(Engine engine);

    /// <summary>Gets <paramref name="meshes"/> ready to draw ahead of the frames that first show them (a run's whole
    /// set, while it loads: sending a mesh to the GPU mid-fight stalls that frame) and keeps them until the next set
    /// is given. A backend without a GPU has nothing to get ready.</summary>
    void Preload(IReadOnlyList<Mesh> meshes) { }
}

public sealed class NullRenderBackend : IRenderBackend
{
    public void Render(Engine engine) { }
    public void Dispose() { }
}
