using Tessar.Platform.UI;

namespace Tessar.Platform.Rendering;

/// <summary>Every mesh a scene can draw, switched-off objects included (clones waiting in a stock, pooled effects):
/// its renderers' meshes (near and far) and the built-in ones its particles and blob shadows draw with, and those of templates that
/// are only cloned later (sampled by a clone built switched off, which wakes nothing, and destroyed at the frame's end).</summary>
public static class ScenePreload
{
    /// <summary>Collects the meshes, each once, in scene order, and hands them to the engine's backend to get ready;
    /// makes room in the render registry for as many renderers, and in the render queues' batches for as many
    /// instances, as the scene holds. Returns how many meshes. Meant for loading: it walks the whole scene.</summary>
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
        var renderers = engine.Scene.FindObjectsOfType<MeshRenderer>(includeInactive: true);
        var meshes = Collect(renderers);
        var effects = engine.Scene.FindObjectsOfType<ParticleEffect>(includeInactive: true);
        engine.RenderSettings.Registry.MakeRoom(BatchRooms.Count(renderers, effects, engine.RenderSettings.Particles), renderers.Count);
        var texts = CollectTexts(engine.Scene);
        engine.Scene.Destroy(samples);
        engine.Renderer.Preload(meshes);
        engine.Renderer.PreloadText(texts);
        return meshes.Count;
    }

    /// <summary>The sizes of every label in the scene on the current screen, each once (switched-off ones too: a
    /// run's own screen is switched on only once it has loaded). A label outside any canvas (a sample of a template
    /// cloned later under one) is taken at the scale of the scene's first canvas.</summary>
    public static List<TextSizes> CollectTexts(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var sizes = new List<TextSizes>();
        var canvases = scene.FindObjectsOfType<Canvas>(includeInactive: true);
        float fallback = canvases.Count > 0 ? canvases[0].ScaleFactor : 1f;
        var texts = scene.FindObjectsOfType<Text>(includeInactive: true);
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (text.FontSize <= 0) continue;
            float scale = text.GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? fallback;
            var size = new TextSizes(text.FontSize * scale, MathF.Max(1f, text.GrowsTo), text.Outline ? text.OutlineWidth / text.FontSize : 0f);
            if (!sizes.Contains(size)) sizes.Add(size);
        }
        return sizes;
    }

    public static List<Mesh> Collect(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Collect(scene.FindObjectsOfType<MeshRenderer>(includeInactive: true));
    }

    static List<Mesh> Collect(List<MeshRenderer> renderers)
    {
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
        for (int i = 0; i < renderers.Count; i++)
        {
            Add(renderers[i].Mesh);
            Add(renderers[i].FarMesh);
        }
        return meshes;
    }
}
