using System.Diagnostics;
using System.Numerics;
using Tessar.Platform.UI;
using Rl = Raylib_cs;
#pragma warning disable RS0030 // where drawing time goes is real time, for the benchmark; nothing in the game reads it

namespace Tessar.Platform.Rendering;

/// <summary>What the window backend drew last frame, and where its time went: building the render queue and the UI's
/// draw list (CPU only), and submitting the draws (GL calls on the main thread). Vertices and triangles count every
/// instance's share; <see cref="Uploads"/> counts meshes sent to the GL at a draw this frame (first use or a change:
/// each stalls its frame), <see cref="Preloads"/> those sent ahead from a preloaded set, <see cref="FontLoads"/> the
/// font sizes and outlined copies made on the main thread (each stalls its frame), <see cref="Flushes"/> the times
/// the submitted work was handed to the GL before the frame's end and <see cref="FlushesPutOff"/> the times that fell
/// due while the GL was still behind.</summary>
public readonly record struct RenderStats(int Cameras, int DrawCalls, int Instances, int Culled, int Shadows, int Particles, int UiTriangles, int Texts,
    double BuildMs = 0, double SubmitMs = 0, long Vertices = 0, long Triangles = 0, int Uploads = 0, PassTimes Passes = default, int FontLoads = 0,
    int Flushes = 0, int Preloads = 0, int FlushesPutOff = 0);

/// <summary>Milliseconds each pass took on the main thread: its GL calls, and with
/// <see cref="RaylibRenderBackend.FinishEachPass"/> also the GL's own work for it, waited for.</summary>
public readonly record struct PassTimes(double Opaque, double Shadow, double Transparent, double Additive, double Ui);

/// <summary>Draws the scene through Raylib: each camera's batches as instanced draws with the lit shader (solid,
/// blob shadows, see-through far to near, additive), the debug lines on top, then the UI canvases. Needs an open
/// window (made by <see cref="Hosting.WindowHost"/>); everything it draws comes from engine state that also works
/// headless. Meshes are uploaded ahead from the set <see cref="Preload"/> gives (a few a frame), else at their first
/// draw, and again when they change; one unused for a while is dropped unless it is in the preloaded set.</summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    sealed class GpuMesh
    {
        public Rl.Mesh Native;
        /// <summary>Vertices as sent (equal corners of a face welded) and indices drawn (0: drawn unindexed).</summary>
        public int Vertices, Indices;
        /// <summary>The instance buffer generation its vertex array's instance attributes point at (0: none).</summary>
        public int InstancesFrom;
    }

    const int GlFloat = 0x1406;
    /// <summary>Where the lit shader reads each instance's matrix (four attributes from here on).</summary>
    internal const uint InstanceAttribute = 8;
    Matrix4x4[] instanceScratch = new Matrix4x4[1024];
    int[] batchFirst = new int[64];
    readonly InstancingGl instancing;
    readonly InstanceRing instanceRing;
    readonly bool canKeepInstanceAttributes;

    readonly RenderQueue queue = new();
    readonly UiDrawList ui = new();
    readonly List<Camera> cameras = new();
    readonly MeshResidency<GpuMesh> meshes = new();
    readonly List<GpuMesh> unloadScratch = new();
    readonly RaylibFonts fonts;
    readonly RaylibUiRenderer uiRenderer;
    /// <summary>One compiled variant of the lit shader with its material and uniform places.</summary>
    sealed class LitProgram
    {
        public Rl.Material Material;
        readonly int locViewPos, locLightDir, locLightColor, locAmbientSky, locAmbientGround, locFogColor, locFogParams, locMvp, locTexture;
        public readonly int InstanceLocation;
        public uint ShaderId => Material.Shader.Id;

        public LitProgram(string fragment, string what)
        {
            var shader = Rl.Raylib.LoadShaderFromMemory(LitShader.Vertex, fragment);
            if (!Rl.Raylib.IsShaderValid(shader)) Log.Error($"The lit shader for {what} did not compile; they will not show.");
            InstanceLocation = Rl.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            shader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = InstanceLocation;
            locMvp = Rl.Raylib.GetShaderLocation(shader, "mvp");
            locTexture = Rl.Raylib.GetShaderLocation(shader, "texture0");
            locViewPos = Rl.Raylib.GetShaderLocation(shader, "viewPos");
            locLightDir = Rl.Raylib.GetShaderLocation(shader, "lightDir");
            locLightColor = Rl.Raylib.GetShaderLocation(shader, "lightColor");
            locAmbientSky = Rl.Raylib.GetShaderLocation(shader, "ambientSky");
            locAmbientGround = Rl.Raylib.GetShaderLocation(shader, "ambientGround");
            locFogColor = Rl.Raylib.GetShaderLocation(shader, "fogColor");
            locFogParams = Rl.Raylib.GetShaderLocation(shader, "fogParams");
            Material = Rl.Raylib.LoadMaterialDefault();
            Material.Shader = shader;
        }

        public void SetFrameUniforms(RenderSettings s, Camera cam)
        {
            var shader = Material.Shader;
            s.ResolveLight(out var dir, out var lightColor, out float intensity);
            var lc = new Vector3(lightColor.R, lightColor.G, lightColor.B) * intensity;
            Rl.Raylib.SetShaderValue(shader, locViewPos, cam.Transform.Position, Rl.ShaderUniformDataType.Vec3);
            Rl.Raylib.SetShaderValue(shader, locLightDir, Vector3.Normalize(dir), Rl.ShaderUniformDataType.Vec3);
            Rl.Raylib.SetShaderValue(shader, locLightColor, lc, Rl.ShaderUniformDataType.Vec3);
            Rl.Raylib.SetShaderValue(shader, locAmbientSky, Rgb(s.AmbientSkyColor), Rl.ShaderUniformDataType.Vec3);
            Rl.Raylib.SetShaderValue(shader, locAmbientGround, Rgb(s.AmbientGroundColor), Rl.ShaderUniformDataType.Vec3);
            Rl.Raylib.SetShaderValue(shader, locFogColor, Rgb(s.FogColor), Rl.ShaderUniformDataType.Vec3);
            var fog = new Vector3(MathF.Max(0f, s.FogDensity), MathF.Max(0f, s.FogStartDistance), s.FogEnabled ? 1f : 0f);
            Rl.Raylib.SetShaderValue(shader, locFogParams, fog, Rl.ShaderUniformDataType.Vec3);
            // Raylib's matrices are column-major: the transpose of ours (row vectors).
            Rl.Rlgl.EnableShader(shader.Id);
            Rl.Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(cam.ViewProjectionMatrix));
            int slot = 0;
            if (locTexture >= 0) Rl.Rlgl.SetUniform(locTexture, &slot, (int)Rl.ShaderUniformDataType.Int, 1);
            Rl.Rlgl.DisableShader();
        }

        public uint Texture => Material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture.Id;

        static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

        // Unloading the material also unloads its shader and its textures.
        public void Dispose() => Rl.Raylib.UnloadMaterial(Material);
    }

    readonly LitProgram solid, blended;
    long frame;
    bool disposed;

    public RaylibRenderBackend(string? fontPath = null)
    {
        glCaughtUp = GlCaughtUp;
        flushFenced = FlushFenced;
        solid = new LitProgram(LitShader.FragmentSolid, "solid surfaces");
        blended = new LitProgram(LitShader.FragmentBlended, "shadows, see-through surfaces and particles");
        instancing = new InstancingGl();
        instanceRing = new InstanceRing(instancing);
        canKeepInstanceAttributes = instancing.CanDrawFromInstance && solid.InstanceLocation == InstanceAttribute && blended.InstanceLocation == InstanceAttribute;
        KeepInstanceAttributes = canKeepInstanceAttributes;
        // Unloading the material later unloads this texture with it.
        blended.Material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = LoadSoftSprite();

        fonts = new RaylibFonts(fontPath ?? RaylibFonts.FindFontFile());
        if (fonts.Path is null) Log.Info("No TrueType font found; UI text uses the built-in font.");
        uiRenderer = new RaylibUiRenderer(fonts);
    }

    static Rl.Texture2D LoadSoftSprite()
    {
        var pixels = SoftSprite.Pixels();
        fixed (byte* p = pixels)
        {
            var image = new Rl.Image
            {
                Data = p,
                Width = SoftSprite.DefaultSize,
                Height = SoftSprite.DefaultSize,
                Mipmaps = 1,
                Format = Rl.PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Rl.Raylib.LoadTextureFromImage(image);
            Rl.Raylib.SetTextureFilter(texture, Rl.TextureFilter.Bilinear);
            Rl.Raylib.SetTextureWrap(texture, Rl.TextureWrap.Clamp);
            return texture;
        }
    }

    /// <summary>The font file the UI uses (null: Raylib's built-in font).</summary>
    public string? FontPath => fonts.Path;
    internal RaylibFonts Fonts => fonts;
    public RenderStats LastStats { get; private set; }

    /// <summary>Waits for the GL to finish each pass before timing the next (a measuring aid: it stalls the pipeline,
    /// so frames get slower, but <see cref="RenderStats.Passes"/> then says where the rasteriser's time went).</summary>
    public bool FinishEachPass { get; set; }

    /// <summary>Each mesh's vertex array keeps its instance attributes, pointed once at the frame-to-frame instance
    /// buffer, and every draw says which instance it starts from: two GL calls a draw instead of fourteen. Off (or
    /// where the GL cannot draw from a given instance) the attributes are pointed again at every draw.</summary>
    internal bool KeepInstanceAttributes
    {
        get => keepInstanceAttributes;
        set => keepInstanceAttributes = value && canKeepInstanceAttributes;
    }
    bool keepInstanceAttributes;

    /// <summary>How often the scene's draws are handed to the GL while the frame is still being submitted.</summary>
    public FlushBudget Flush { get; } = new();

    // The fence after the last mid-frame flush: the next one waits until the GL has passed it.
    nint flushFence;
    readonly Func<bool> glCaughtUp;
    readonly Action flushFenced;

    /// <summary>A measuring aid: flush when the budget says, without asking whether the GL has caught up.</summary>
    internal bool FlushWhenBehind { get; set; }

    bool GlCaughtUp() => SystemGl.Passed(ref flushFence) || FlushWhenBehind;

    void FlushFenced()
    {
        // Our instanced draws bypass Raylib's batch, so there is nothing of its own to send first.
        SystemGl.Drop(ref flushFence);
        flushFence = SystemGl.Fence();
        SystemGl.Flush();
    }

    /// <summary>Measuring aids for the benchmark: batches to leave out, the UI left out, and a look at every batch
    /// drawn (its mesh, pass and instance count).</summary>
    internal Func<Mesh, RenderPass, bool>? LeaveOut { get; set; }
    internal bool LeaveOutUi { get; set; }
    internal Action<Mesh, RenderPass, int>? OnBatch { get; set; }

    public void Render(Engine engine)
    {
        if (disposed) return;
        frame++;
        meshes.BeginFrame();
        bool finish = FinishEachPass && SystemGl.CanFinish;
        if (finish) SystemGl.Finish();
        Flush.BeginFrame();
        long started = Stopwatch.GetTimestamp();
        long building = 0;
        int drawCalls = 0, instances = 0, culled = 0, shadows = 0, particles = 0;
        long vertices = 0, triangles = 0;
        uploads = 0;
        int preloads = UploadPreloaded();
        Span<long> passTicks = stackalloc long[5];
        instanceRing.BeginFrame(frame);

        CameraOrder.Collect(engine.RenderSettings.Registry.Cameras, cameras);

        if (cameras.Count == 0 || !cameras[0].ClearsBackground)
            Rl.Raylib.ClearBackground(ToRl(cameras.Count > 0 ? cameras[0].BackgroundColor : engine.RenderSettings.FogColor));

        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            if (cam.ClearsBackground) Rl.Raylib.ClearBackground(ToRl(cam.BackgroundColor));
            long t0 = Stopwatch.GetTimestamp();
            queue.Build(engine, cam);
            building += Stopwatch.GetTimestamp() - t0;
            culled += queue.CulledRenderers;
            shadows += queue.Shadows;
            particles += queue.Particles;

            var batches = queue.Batches;
            UploadInstances(batches);

            Begin3D(cam);
            solid.SetFrameUniforms(engine.RenderSettings, cam);
            blended.SetFrameUniforms(engine.RenderSettings, cam);
            var pass = (RenderPass)(-1);
            LitProgram program = solid;
            long passStarted = Stopwatch.GetTimestamp();
            for (int b = 0; b < batches.Count; b++)
            {
                var batch = batches[b];
                if (batchFirst[b] < 0) continue;
                if (batch.Pass != pass)
                {
                    if ((int)pass >= 0) passStarted = EndPass(passTicks, pass, passStarted, finish);
                    pass = batch.Pass;
                    ApplyPassState(pass);
                    program = pass == RenderPass.Opaque ? solid : blended;
                    Rl.Rlgl.EnableShader(program.ShaderId);
                    Rl.Rlgl.ActiveTextureSlot(0);
                    Rl.Rlgl.EnableTexture(program.Texture);
                }
                var gpu = Gpu(batch.Mesh);
                if (gpu is null) continue;
                OnBatch?.Invoke(batch.Mesh, pass, batch.Count);
                DrawInstanced(gpu, program.InstanceLocation, batchFirst[b], batch.Count);
                drawCalls++;
                instances += batch.Count;
                long drawn = (long)gpu.Vertices * batch.Count;
                vertices += drawn;
                Flush.Spend(drawn, glCaughtUp, flushFenced);
                triangles += (long)batch.Mesh.TriangleCount * batch.Count;
            }
            Rl.Rlgl.DisableVertexArray();
            Rl.Rlgl.DisableVertexBuffer();
            Rl.Rlgl.DisableTexture();
            Rl.Rlgl.DisableShader();
            if ((int)pass >= 0) EndPass(passTicks, pass, passStarted, finish);
            ApplyPassState(RenderPass.Opaque);
            Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);

            if (ci == cameras.Count - 1 && engine.Debug.Enabled) DrawDebugLines(engine.Debug);
            End3D();
        }
        instanceRing.EndFrame();
        // The scene's last draws start rasterising while the UI is built and submitted.
        Flush.FlushRest(glCaughtUp, flushFenced);

        int uiTriangles = 0, texts = 0;
        long u0 = Stopwatch.GetTimestamp();
        ui.Build(engine.Ui, Math.Max(1, engine.ScreenWidth), Math.Max(1, engine.ScreenHeight));
        long u1 = Stopwatch.GetTimestamp();
        building += u1 - u0;
        if (!LeaveOutUi) drawCalls += uiRenderer.Draw(ui, Math.Max(1, engine.ScreenWidth), Math.Max(1, engine.ScreenHeight), ref uiTriangles, ref texts);
        if (finish) { Rl.Rlgl.DrawRenderBatchActive(); SystemGl.Finish(); }
        int fontLoads = fonts.LoadsInPlace - fontLoadsSeen;
        fontLoadsSeen = fonts.LoadsInPlace;
        passTicks[4] += Stopwatch.GetTimestamp() - u1;
        double total = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        double build = building * 1000.0 / Stopwatch.Frequency;
        var passes = new PassTimes(Ms(passTicks[0]), Ms(passTicks[1]), Ms(passTicks[2]), Ms(passTicks[3]), Ms(passTicks[4]));
        LastStats = new RenderStats(cameras.Count, drawCalls, instances, culled, shadows, particles, uiTriangles, texts, build, total - build,
            vertices + uiTriangles * 3L, triangles + uiTriangles, uploads, passes, fontLoads, Flush.Flushes, preloads, Flush.PutOff);
        meshes.DropIdle(unloadScratch);
        Unload(unloadScratch);
    }

    int uploads, fontLoadsSeen;

    /// <summary>Hands everything drawn so far to the GL without waiting for it, so it draws while the main thread
    /// goes on to other work before the swap.</summary>
    public void HandOver()
    {
        if (disposed) return;
        Rl.Rlgl.DrawRenderBatchActive();
        SystemGl.Flush();
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Books the time since <paramref name="since"/> to <paramref name="pass"/> (after the GL has done it,
    /// when finishing each pass) and returns the time now.</summary>
    static long EndPass(Span<long> ticks, RenderPass pass, long since, bool finish)
    {
        if (finish)
        {
            Rl.Rlgl.DrawRenderBatchActive();
            SystemGl.Finish();
        }
        long now = Stopwatch.GetTimestamp();
        ticks[(int)pass] += now - since;
        return now;
    }

    /// <summary>Copies the drawn batches' instances end to end into the frame's instance buffer in one write; notes
    /// where each batch's range starts among the buffer's instances (-1: not drawn).</summary>
    void UploadInstances(IReadOnlyList<RenderBatch> batches)
    {
        if (batchFirst.Length < batches.Count) Array.Resize(ref batchFirst, Math.Max(batches.Count, batchFirst.Length * 2));
        int total = 0;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Count == 0 || LeaveOut is { } leave && leave(batch.Mesh, batch.Pass)) { batchFirst[b] = -1; continue; }
            if (total + batch.Count > instanceScratch.Length)
                Array.Resize(ref instanceScratch, Math.Max(total + batch.Count, instanceScratch.Length * 2));
            batch.Instances.AsSpan(0, batch.Count).CopyTo(instanceScratch.AsSpan(total));
            batchFirst[b] = total;
            total += batch.Count;
        }
        int first = instanceRing.Append(instanceScratch.AsSpan(0, total));
        for (int b = 0; b < batches.Count; b++)
            if (batchFirst[b] >= 0) batchFirst[b] += first;
    }

    /// <summary>One instanced draw of a mesh from its vertex array, with the instance matrices read from the frame's
    /// instance buffer from instance <paramref name="first"/> on.</summary>
    void DrawInstanced(GpuMesh gpu, int instanceLocation, int first, int count)
    {
        Rl.Rlgl.EnableVertexArray(gpu.Native.VaoId);
        if (keepInstanceAttributes)
        {
            if (gpu.InstancesFrom != instanceRing.Generation)
            {
                PointInstanceAttributes(InstanceAttribute, instanceRing.Vbo, 0);
                gpu.InstancesFrom = instanceRing.Generation;
            }
            if (gpu.Indices > 0) instancing.DrawElements(gpu.Indices, count, first);
            else instancing.DrawArrays(gpu.Vertices, count, first);
            return;
        }
        // Pointed here for this draw only: a vertex array that kept them would read the wrong instances later.
        gpu.InstancesFrom = 0;
        if (instanceLocation >= 0) PointInstanceAttributes((uint)instanceLocation, instanceRing.Vbo, first);
        if (gpu.Indices > 0) Rl.Rlgl.DrawVertexArrayElementsInstanced(0, gpu.Indices, null, count);
        else Rl.Rlgl.DrawVertexArrayInstanced(0, gpu.Vertices, count);
    }

    /// <summary>Points the bound vertex array's instance matrix (at <paramref name="location"/>) at <paramref name="vbo"/> from instance
    /// <paramref name="first"/> on, one instance per matrix.</summary>
    static void PointInstanceAttributes(uint location, uint vbo, int first)
    {
        Rl.Rlgl.EnableVertexBuffer(vbo);
        for (uint i = 0; i < 4; i++)
        {
            uint loc = location + i;
            Rl.Rlgl.EnableVertexAttribute(loc);
            Rl.Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, sizeof(Matrix4x4), first * sizeof(Matrix4x4) + (int)i * 16);
            Rl.Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
    }

    static void Begin3D(Camera cam)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        // BeginMode3D sets up the matrix stack; our own view and projection then replace Raylib's.
        Rl.Raylib.BeginMode3D(new Rl.Camera3D
        {
            Position = new Vector3(0, 0, 1),
            Target = Vector3.Zero,
            Up = Vector3.UnitY,
            FovY = 60,
            Projection = Rl.CameraProjection.Perspective,
        });
        // Raylib's matrices are column-major: transpose ours (row vectors).
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        // The view mirrors our left-handed world into GL's right-handed one, so front faces now wind the other way.
        Rl.Rlgl.SetCullFace(0);
    }

    static void End3D()
    {
        Rl.Raylib.EndMode3D();
        Rl.Rlgl.SetCullFace(1);
    }


    static void ApplyPassState(RenderPass pass)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        switch (pass)
        {
            case RenderPass.Opaque:
                Rl.Rlgl.EnableDepthMask();
                Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
                break;
            case RenderPass.Additive:
                Rl.Rlgl.DisableDepthMask();
                Rl.Rlgl.SetBlendMode(Rl.BlendMode.Additive);
                break;
            default:
                Rl.Rlgl.DisableDepthMask();
                Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
                break;
        }
    }

    static void DrawDebugLines(DebugDraw debug)
    {
        var lines = debug.Lines;
        if (lines.Count == 0) return;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableDepthTest();
        for (int i = 0; i < lines.Count; i++)
        {
            var (a, b, c) = lines[i];
            Rl.Raylib.DrawLine3D(a, b, ToRl(c));
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthTest();
    }

    public void Preload(IReadOnlyList<Mesh> meshes) => this.meshes.Pin(meshes);

    public void PreloadText(IReadOnlyList<TextSizes> texts)
    {
        if (!disposed) fonts.MakeAhead(texts);
    }

    /// <summary>Sends the preloaded meshes this frame's budget allows; how many were sent.</summary>
    int UploadPreloaded()
    {
        int sent = 0;
        while (meshes.NextAhead() is { } mesh)
        {
            Release(meshes.Hold(mesh, Upload(mesh)));
            sent++;
        }
        return sent;
    }

    GpuMesh? Gpu(Mesh mesh)
    {
        if (meshes.Current(mesh) is { } gpu) return gpu;
        if (mesh.VertexCount == 0)
        {
            Release(meshes.Forget(mesh));
            return null;
        }
        gpu = Upload(mesh);
        Release(meshes.Hold(mesh, gpu));
        uploads++;
        return gpu;
    }

    static void Release(GpuMesh? gpu)
    {
        if (gpu is not null) Rl.Raylib.UnloadMesh(gpu.Native);
    }

    static void Unload(List<GpuMesh> released)
    {
        for (int i = 0; i < released.Count; i++) Release(released[i]);
        released.Clear();
    }

    /// <summary>Sends a mesh to the GL with its equal corners welded, indexed when the welded vertices fit 16-bit
    /// indices, else as plain triangles.</summary>
    GpuMesh Upload(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var idx = mesh.Indices;
        if (weldIndices.Length < idx.Length) weldIndices = new int[Math.Max(idx.Length, weldIndices.Length * 2)];
        welder.Weld(mesh, weldCorners, weldIndices);
        bool indexed = MeshWelder.IsIndexed(weldCorners.Count);
        int count = MeshWelder.SentVertices(weldCorners.Count, idx.Length);
        var m = new Rl.Mesh { VertexCount = count, TriangleCount = idx.Length / 3 };
        m.Vertices = (float*)Rl.Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)Rl.Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)Rl.Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        m.Colors = (byte*)Rl.Raylib.MemAlloc((uint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            int s = indexed ? weldCorners[i] : idx[i];
            var p = v[s];
            var nn = n[s];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            ((uint*)m.Colors)[i] = MeshWelder.AsDrawn(c[s]);
        }
        if (indexed)
        {
            m.Indices = (ushort*)Rl.Raylib.MemAlloc((uint)(idx.Length * sizeof(ushort)));
            for (int i = 0; i < idx.Length; i++) m.Indices[i] = (ushort)weldIndices[i];
        }
        Rl.Raylib.UploadMesh(ref m, false);
        return new GpuMesh { Native = m, Vertices = count, Indices = indexed ? idx.Length : 0 };
    }

    readonly MeshWelder welder = new();
    readonly List<int> weldCorners = new();
    int[] weldIndices = [];

    // ---- UI ----

    // ---- screen capture ----

    /// <summary>The current back buffer as RGBA rows from the top (call after drawing, before the frame is shown).</summary>
    public ScreenCapture CaptureScreen()
    {
        Rl.Rlgl.DrawRenderBatchActive();
        var image = Rl.Raylib.LoadImageFromScreen();
        try
        {
            int w = image.Width, h = image.Height;
            var pixels = new Color[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var c = Rl.Raylib.GetImageColor(image, x, y);
                    pixels[y * w + x] = Color.FromBytes(c.R, c.G, c.B, c.A);
                }
            return new ScreenCapture(w, h, pixels);
        }
        finally { Rl.Raylib.UnloadImage(image); }
    }

    /// <summary>Writes the current back buffer to a PNG; false (and an error line) if it cannot.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e)
        {
            Log.Error($"Cannot make the folder for screenshot '{path}': {e.Message}");
            return false;
        }
        Rl.Rlgl.DrawRenderBatchActive();
        var image = Rl.Raylib.LoadImageFromScreen();
        bool ok = Rl.Raylib.ExportImage(image, path);
        Rl.Raylib.UnloadImage(image);
        if (!ok) Log.Error($"Could not write screenshot '{path}'.");
        return ok;
    }

    internal static Rl.Color ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        SystemGl.Drop(ref flushFence);
        meshes.Clear(unloadScratch);
        Unload(unloadScratch);
        instanceRing.Dispose();
        uiRenderer.Dispose();
        fonts.Dispose();
        solid.Dispose();
        blended.Dispose();
    }
}

/// <summary>A copy of the window's pixels: rows from the top, as colours.</summary>
public sealed class ScreenCapture(int width, int height, Color[] pixels)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>The pixel at x from the left and y from the top.</summary>
    public Color this[int x, int y] => pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>The pixel at a screen point in our convention (pixels, origin bottom-left).</summary>
    public Color AtScreenPoint(Vector2 p) => this[(int)MathF.Floor(p.X), Height - 1 - (int)MathF.Floor(p.Y)];
}
