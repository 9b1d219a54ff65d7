using System.Globalization;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar.Bench;

/// <summary>What the window's frame has to shade, headless: the garage and the level-21 fight are stepped as the window
/// bench steps them, and every so often each camera's render queue is built and its batches counted by mesh: vertices
/// and triangles a draw sends, instances, and their product per frame. Software GL spends the swap on exactly this,
/// so the table says which authored meshes cost most.</summary>
public sealed class GeometryScenario : IScenario
{
    public string Name => "geometry";

    const int GarageFrames = 600, FightFrames = 1800, Warmup = 240, SampleEvery = 30;

    /// <summary>One mesh's share over the sampled frames.</summary>
    sealed class Row(Mesh mesh, string pass)
    {
        public readonly Mesh Mesh = mesh;
        public readonly string Pass = pass;
        public long Instances;
        public long Draws;
    }

    sealed class Tally(string name)
    {
        public readonly string Name = name;
        public readonly Dictionary<(Mesh, string), Row> Rows = new();
        public int Samples;

        public void Add(Mesh mesh, string pass, int instances)
        {
            if (!Rows.TryGetValue((mesh, pass), out var row)) Rows[(mesh, pass)] = row = new Row(mesh, pass);
            row.Instances += instances;
            row.Draws++;
        }
    }

    public int Run(string[] args)
    {
        int top = 30;
        bool window = false;
        string? shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--top" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int n) && n > 0) { top = n; i++; }
            else if (args[i] == "--window") window = true;
            else if (args[i] == "--shots" && i + 1 < args.Length) shots = args[++i];
            else
            {
                Console.Error.WriteLine($"geometry: unknown option '{args[i]}' (--top N: rows per table; --window: what hiding each mesh saves a frozen window frame; --shots DIR: a PNG of each frozen frame, alone or with --window)");
                return 2;
            }
        }
        if (window || shots is not null) return GeometryInWindow.Run(top, shots, measure: window);
        Log.Echo = false;
        Tessar.App.GameLauncher.WarmUp();

        var garage = new Tally("garage");
        using (var engine = new Engine())
        {
            DenseFight.Install(engine, garage: true);
            Run(engine, garage, GarageFrames, afterFrame: null);
        }
        var fight = new Tally("fight (level 21, bot aiming)");
        using (var engine = new Engine())
        {
            DenseFight.Install(engine);
            Run(engine, fight, FightFrames, DenseFight.StartBot(engine));
        }
        Log.Echo = true;

        var fields = new Dictionary<string, object> { ["scenario"] = Name };
        // One count of what each mesh sends, for the meshes both phases draw.
        var sent = new Sent();
        Print(garage, sent, top, fields, "garage");
        Print(fight, sent, top, fields, "fight");
        FrameStats.PrintJson(fields);
        return 0;
    }

    static void Run(Engine engine, Tally tally, int frames, Action? afterFrame)
    {
        var counter = new CountingBackend(tally);
        engine.Renderer = counter;
        for (int f = 0; f < Warmup + frames; f++)
        {
            counter.Counts = f >= Warmup && f % SampleEvery == 0;
            engine.Frame(1f / 60f);
            afterFrame?.Invoke();
        }
    }

    /// <summary>Builds each camera's queue every frame, as the window does (renderers keep the batch their queue gave
    /// them, so the counted queue must be the only one), and tallies it on the sampled frames.</summary>
    sealed class CountingBackend(Tally tally) : IRenderBackend
    {
        readonly RenderQueue queue = new();
        readonly List<Camera> cameras = new();
        public bool Counts;

        public void Render(Engine engine)
        {
            CameraOrder.Collect(engine.RenderSettings.Registry.Cameras, cameras);
            if (Counts) tally.Samples++;
            for (int c = 0; c < cameras.Count; c++)
            {
                queue.Build(engine, cameras[c]);
                if (!Counts) continue;
                var batches = queue.Batches;
                for (int b = 0; b < batches.Count; b++)
                    if (batches[b].Count > 0) tally.Add(batches[b].Mesh, batches[b].Pass.ToString(), batches[b].Count);
            }
        }

        public void Dispose() { }
    }

    /// <summary>Vertices a draw of a mesh sends: the backend welds a mesh's equal corners, then indexes it when the
    /// welded vertices fit 16-bit indices and unrolls it when they do not (the window bench counts the same).</summary>
    sealed class Sent
    {
        readonly MeshWelder welder = new();
        readonly List<int> corners = new();
        readonly Dictionary<Mesh, int> counts = new();

        public int Vertices(Mesh m)
        {
            if (counts.TryGetValue(m, out int n)) return n;
            welder.Weld(m, corners, new int[m.Indices.Length]);
            n = MeshWelder.SentVertices(corners.Count, m.Indices.Length);
            counts[m] = n;
            return n;
        }
    }

    static void Print(Tally t, Sent sent, int top, Dictionary<string, object> fields, string key)
    {
        var ci = CultureInfo.InvariantCulture;
        double s = Math.Max(1, t.Samples);
        var rows = t.Rows.Values.OrderByDescending(r => r.Instances * (long)sent.Vertices(r.Mesh)).ThenBy(r => r.Mesh.Name, StringComparer.Ordinal).ToList();
        double verts = rows.Sum(r => r.Instances * (double)sent.Vertices(r.Mesh)) / s;
        double tris = rows.Sum(r => r.Instances * (double)r.Mesh.TriangleCount) / s;
        double draws = rows.Sum(r => r.Draws) / s;
        double inst = rows.Sum(r => r.Instances) / s;
        Console.WriteLine(string.Create(ci,
            $"{t.Name}: {t.Samples} sampled frames; per frame {draws:F1} draws, {inst:F1} instances, {verts:F0} vertices, {tris:F0} triangles; {rows.Count} meshes"));
        Console.WriteLine("  mesh                                   pass         verts   tris  inst/frame  verts/frame  share");
        for (int i = 0; i < Math.Min(top, rows.Count); i++)
        {
            var r = rows[i];
            double perFrame = r.Instances / s;
            double v = perFrame * sent.Vertices(r.Mesh);
            Console.WriteLine(string.Create(ci,
                $"  {Trim(r.Mesh.Name, 38),-38} {r.Pass,-11} {sent.Vertices(r.Mesh),6} {r.Mesh.TriangleCount,6} {perFrame,11:F1} {v,12:F0} {(verts > 0 ? v / verts : 0),6:P1}"));
        }
        fields[key + "_draws"] = Math.Round(draws, 1);
        fields[key + "_instances"] = Math.Round(inst, 1);
        fields[key + "_vertices"] = Math.Round(verts);
        fields[key + "_triangles"] = Math.Round(tris);
        fields[key + "_meshes"] = rows.Count;
    }

    static string Trim(string s, int n) => s.Length <= n ? s : s[..(n - 1)] + "~";
}
