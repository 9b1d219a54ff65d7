namespace Tessar.Platform.Rendering;

/// <summary>Does all the CPU side of drawing a frame and makes no GL call: each camera's render queue (culling,
/// batching, blob shadows, particle instances) and the UI's draw list, as the window backend builds them. Headless
/// benchmarks put it in the engine so that what drawing costs the main thread is counted without a window.</summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    readonly RenderQueue queue = new();
    readonly UI.UiDrawList ui = new();
    readonly List<Camera> cameras = new();

    /// <summary>Instanced draws the last frame's queues held (one per batch), before any UI.</summary>
    public int Batches { get; private set; }
    /// <summary>Instances in those batches.</summary>
    public int Instances { get; private set; }
    /// <summary>UI vertices and texts in the last frame's draw list.</summary>
    public int UiVertices { get; private set; }
    public int UiTexts { get; private set; }

    public void Render(Engine engine)
    {
        int batches = 0, instances = 0;
        CameraOrder.Collect(engine.RenderSettings.Registry.Cameras, cameras);
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            queue.Build(engine, cameras[ci]);
            var list = queue.Batches;
            for (int b = 0; b < list.Count; b++)
            {
                if (list[b].Count == 0) continue;
                batches++;
                instances += list[b].Count;
            }
        }
        ui.Build(engine.Ui, Math.Max(1, engine.ScreenWidth), Math.Max(1, engine.ScreenHeight));
        int texts = 0;
        for (int i = 0; i < ui.Commands.Count; i++)
            if (ui.Commands[i].Kind == UI.UiCommandKind.Text) texts++;
        Batches = batches;
        Instances = instances;
        UiVertices = ui.Vertices.Count;
        UiTexts = texts;
    }

    public void Dispose() { }
}

/// <summary>The cameras in the order they draw: by depth, ties in the order they were enabled.</summary>
internal static class CameraOrder
{
    public static void Collect(List<Camera> registered, List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < registered.Count; i++) into.Add(registered[i]);
        // Insertion sort by depth: stable and allocation-free for a handful of cameras.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }
}
