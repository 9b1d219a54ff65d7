namespace Tessar.Platform.Rendering;

/// <summary>Every mesh a scene can draw, switched-off objects included (clones waiting in a stock, pooled effects):
/// its renderers' meshes (near and far) and the built-in ones its particles and blob shadows draw with, and those of templates that
/// are only cloned later (sampled by a clone built switched off, which wakes nothing, and destroyed at the frame's end).</summary>
public static class ScenePreload
{
    /// <summary>Collects the meshes, each once, in scene order, and hands them to the engine's backend to get ready.
    /// Returns how many. Meant for loading: it walks the whole scene.</summary>
    public static int Preload(Engine engine, IReadOnlyList<Template?>? clonedLater = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameObject? samples = null;
        if (clonedLater is { Count: > 0 })
        {
            samples = engine.Scene.Create("Preload samples");
            samples.SetActive(false);
            for (int i = 0; i < clonedLater.Count; i++)
                if (clonedLater[i] is { } template) engine.Scene.Instantiate(template, samples.Transform);
        }
        var meshes = Collect(engine.Scene);
        engine.Scene.Destroy(samples);
        engine.Renderer.Preload(meshes);
        return meshes.Count;
    }

    public static List<Mesh> Collect(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var seen = new HashSet<Mesh>();
        var meshes = new List<Mesh>();
        void Add(Mesh? mesh)
        {
            if (mesh is { VertexCount: > 0 } && seen.Add(mesh)) meshes.Add(mesh);
        }
        // Blob shadows are planes; particles are quads or cubes.
        Add(Primitives.Plane);
        Add(Primitives.Quad);
        Add(Primitives.Cube);
        var renderers = scene.FindObjectsOfType<MeshRenderer>(includeInactive: true);
        for (int i = 0; i < renderers.Count; i++)
        {
            Add(renderers[i].Mesh);
            Add(renderers[i].FarMesh);
        }
        return meshes;
    }
}
