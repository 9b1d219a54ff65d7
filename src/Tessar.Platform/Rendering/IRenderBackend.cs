namespace Tessar.Platform.Rendering;

/// <summary>Draws the scene's cameras and then the UI canvas. The null backend draws nothing (headless runs).</summary>
public interface IRenderBackend : IDisposable
{
    void Render(Engine engine);

    /// <summary>Gets <paramref name="meshes"/> ready to draw ahead of the frames that first show them (a run's whole
    /// set, while it loads: sending a mesh to the GPU mid-fight stalls that frame) and keeps them until the next set
    /// is given. A backend without a GPU has nothing to get ready.</summary>
    void Preload(IReadOnlyList<Mesh> meshes) { }

    /// <summary>Gets the font sizes of <paramref name="texts"/> ready ahead (a run's labels, switched-off and cloned
    /// later ones included, while it loads). A backend that draws no text has nothing to get ready.</summary>
    void PreloadText(IReadOnlyList<TextSizes> texts) { }
}

/// <summary>The sizes a label is drawn at: <see cref="Pixels"/> high, and up to <see cref="GrowsTo"/> times that
/// while it pops; its outline, if any, <see cref="OutlineShare"/> of its size wide (0: none).</summary>
public readonly record struct TextSizes(float Pixels, float GrowsTo, float OutlineShare);

public sealed class NullRenderBackend : IRenderBackend
{
    public void Render(Engine engine) { }
    public void Dispose() { }
}
