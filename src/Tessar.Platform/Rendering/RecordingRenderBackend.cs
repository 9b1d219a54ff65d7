namespace Tessar.Platform.Rendering;

/// <summary>Does all the CPU side of drawing a frame and makes no GL call: each camera's render queue (culling,
/// batching, blob shadows, particle instances) and the UI's draw list, as the window backend builds them. Headless
/// benchmarks put it in the engine so that what drawing costs the main thread is counted without a window. It keeps
/// account of the meshes as the window backend keeps them on the GPU (preloaded ahead, sent at a first draw or a
/// change, dropped when idle), so it also counts what that backend would send mid-run.</summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    readonly RenderQueue queue = new();
    readonly UI.UiDrawList ui = new();
    readonly List<Camera> cameras = new();
    /// <summary>The meshes the window backend would hold; what it holds of each is the mesh itself.</summary>
    readonly MeshResidency<Mesh> held = new();
    readonly List<Mesh> uploaded = new();
    readonly List<Mesh> dropped = new();

    /// <summary>Meshes the last frame would have sent to the GPU at a draw (not preloaded, dropped while idle, or
    /// changed): each a stalled frame in a window.</summary>
    public int Uploads { get; private set; }
    /// <summary>Meshes the last frame would have sent ahead from the preloaded set.</summary>
    public int Preloads { get; private set; }
    /// <summary>Preloaded meshes not yet sent ahead.</summary>
    public int PreloadsWaiting => held.Waiting;
    /// <summary>Every mesh that would have been sent at a draw, in order, since this backend was made (or
    /// <see cref="ForgetUploads"/>); a mesh again each time it is sent again.</summary>
    public IReadOnlyList<Mesh> Uploaded => uploaded;

    public void ForgetUploads() => uploaded.Clear();

    public void Preload(IReadOnlyList<Mesh> meshes) => held.Pin(meshes);

    /// <summary>The label sizes last handed over to get ready.</summary>
    public IReadOnlyList<TextSizes> PreloadedText { get; private set; } = [];

    public void PreloadText(IReadOnlyList<TextSizes> texts) => PreloadedText = [.. texts];

    /// <summary>With <see cref="RecordsTextSizes"/>: every pixel size a label was drawn at (rounded, as the window
    /// backend picks its font), since this backend was made.</summary>
    public IReadOnlyCollection<int> TextPixelSizes => textPixelSizes;
    /// <summary>Keeps <see cref="TextPixelSizes"/> (off by default: benchmarks count this backend's allocations).</summary>
    public bool RecordsTextSizes { get; set; }
    readonly SortedSet<int> textPixelSizes = new();

    /// <summary>Instanced draws the last frame's queues held (one per batch), before any UI.</summary>
    public int Batches { get; private set; }
    /// <summary>Instances in those batches.</summary>
    public int Instances { get; private set; }
    /// <summary>UI vertices and texts in the last frame's draw list.</summary>
    public int UiVertices { get; private set; }
    public int UiTexts { get; private set; }

    public void Render(Engine engine)
    {
        int batches = 0, instances = 0, uploads = 0, preloads = 0;
        held.BeginFrame();
        while (held.NextAhead() is { } ahead)
        {
            held.Hold(ahead, ahead);
            preloads++;
        }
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
                var mesh = list[b].Mesh;
                if (held.Current(mesh) is not null) continue;
                held.Hold(mesh, mesh);
                uploaded.Add(mesh);
                uploads++;
            }
        }
        Uploads = uploads;
        Preloads = preloads;
        held.DropIdle(dropped);
        dropped.Clear();
        ui.Build(engine.Ui, Math.Max(1, engine.ScreenWidth), Math.Max(1, engine.ScreenHeight));
        int texts = 0;
        for (int i = 0; i < ui.Commands.Count; i++)
        {
            var cmd = ui.Commands[i];
            if (cmd.Kind != UI.UiCommandKind.Text) continue;
            texts++;
            if (RecordsTextSizes && cmd.Text is { } text && text.FontSize * cmd.PixelsPerUnit >= 1f)
                textPixelSizes.Add((int)MathF.Round(text.FontSize * cmd.PixelsPerUnit));
        }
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
