using System.Numerics;

namespace Tessar.Platform.Rendering;

/// <summary>Order of the passes: solid, then blob shadows, then see-through far to near, then additive.</summary>
internal enum RenderPass { Opaque, Shadow, Transparent, Additive }

/// <summary>All instances of one mesh in one pass for one camera, ready for one instanced draw.</summary>
internal sealed class RenderBatch(Mesh mesh, RenderPass pass)
{
    public readonly Mesh Mesh = mesh;
    public readonly RenderPass Pass = pass;
    public Matrix4x4[] Instances = new Matrix4x4[16];
    public float[] SortKeys = new float[16];
    public int Count;
    public int IdleFrames;
    public bool Evicted;
    /// <summary>Made room for by the loaded run: kept however long it goes undrawn.</summary>
    public bool Kept;
    /// <summary>The smallest sort key this frame (solid batches: how near their nearest instance reaches).</summary>
    public float NearestKey;

    public void Add(in Matrix4x4 packed, float depth)
    {
        if (Count == Instances.Length)
        {
            Array.Resize(ref Instances, Count * 2);
            Array.Resize(ref SortKeys, Count * 2);
        }
        Instances[Count] = packed;
        SortKeys[Count] = depth;
        Count++;
    }

    /// <summary>Makes room for <paramref name="instances"/> at once (while a run loads, so the fight never grows it).</summary>
    public void Reserve(int instances)
    {
        if (Instances.Length >= instances) return;
        Array.Resize(ref Instances, instances);
        Array.Resize(ref SortKeys, instances);
    }

    /// <summary>Near to far, so that solid surfaces in front hide what is behind them before it is shaded.</summary>
    public void SortNearToFar()
    {
        if (Count < 2) return;
        SortKeys.AsSpan(0, Count).Sort(Instances.AsSpan(0, Count));
    }

    /// <summary>Far to near, so blended surfaces cover what is behind them.</summary>
    public void SortFarToNear()
    {
        if (Count < 2) return;
        for (int i = 0; i < Count; i++) SortKeys[i] = -SortKeys[i];
        SortKeys.AsSpan(0, Count).Sort(Instances.AsSpan(0, Count));
    }
}

/// <summary>The six planes of a camera's view volume, for culling bounding spheres.</summary>
internal readonly struct Frustum
{
    readonly Vector4 p0, p1, p2, p3, p4, p5;

    public Frustum(in Matrix4x4 viewProjection)
    {
        // Row-vector clip = p * VP, so each clip coordinate is a dot product with a column of VP.
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = Normalise(c4 + c1); p1 = Normalise(c4 - c1);
        p2 = Normalise(c4 + c2); p3 = Normalise(c4 - c2);
        p4 = Normalise(c4 + c3); p5 = Normalise(c4 - c3);
    }

    static Vector4 Normalise(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    /// <summary>True unless the box (centre and half extents, on the world axes) lies wholly outside one plane.</summary>
    public bool IntersectsBox(Vector3 c, Vector3 e) =>
        Reach(p0, c, e) >= 0f && Reach(p1, c, e) >= 0f && Reach(p2, c, e) >= 0f
        && Reach(p3, c, e) >= 0f && Reach(p4, c, e) >= 0f && Reach(p5, c, e) >= 0f;

    // How far the box's corner farthest along the plane's normal lies in front of it.
    static float Reach(Vector4 p, Vector3 c, Vector3 e) =>
        p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;

    public bool Intersects(Vector3 c, float radius)
    {
        var v = new Vector4(c, 1f);
        return Vector4.Dot(p0, v) >= -radius && Vector4.Dot(p1, v) >= -radius
            && Vector4.Dot(p2, v) >= -radius && Vector4.Dot(p3, v) >= -radius
            && Vector4.Dot(p4, v) >= -radius && Vector4.Dot(p5, v) >= -radius;
    }
}

/// <summary>Turns the registered renderers, shadows and particles into batches for one camera. Pure CPU work with
/// no allocation once warm; the backend only uploads and draws the batches.</summary>
internal sealed class RenderQueue
{
    internal const int EvictAfterIdleFrames = 600;
    const int ShadowProbeFrames = 20;
    const float ShadowProbeStep = 0.15f;
    /// <summary>A shadow lies this far above its ground, so the ground never shows through it.</summary>
    const float ShadowLift = 0.03f;
    /// <summary>Renderers that would cover less than this many pixels across are left out (with their shadows):
    /// they would show as a flicker of a pixel at most, yet cost their whole mesh's vertices.</summary>
    internal const float MinPixelsAcross = 1.5f;
    /// <summary>Renderers whose bounding sphere is wider than this are also tested by their box: a long, flat one
    /// (a stretch of road with its verges) has a sphere far bigger than itself.</summary>
    internal const float BoxTestRadius = 4f;
    long builds;
    /// <summary>The registry's room version the batches were last sized by.</summary>
    int roomVersion;

    readonly Dictionary<(Mesh Mesh, RenderPass Pass), RenderBatch> byKey = new();
    readonly List<RenderBatch> batches = new();

    public IReadOnlyList<RenderBatch> Batches => batches;
    public int DrawnRenderers { get; private set; }
    public int CulledRenderers { get; private set; }
    /// <summary>Renderers left out because the fog hides them whole.</summary>
    public int FoggedRenderers { get; private set; }
    /// <summary>Renderers left out because they would be smaller than <see cref="MinPixelsAcross"/>.</summary>
    public int TinyRenderers { get; private set; }
    public int Shadows { get; private set; }
    public int Particles { get; private set; }
    public Vector3 CameraPosition { get; private set; }
    public Vector3 CameraForward { get; private set; }
    public Quaternion CameraRotation { get; private set; }

    public void Build(Engine engine, Camera camera)
    {
        builds++;
        for (int i = 0; i < batches.Count; i++) batches[i].Count = 0;
        DrawnRenderers = CulledRenderers = FoggedRenderers = TinyRenderers = Shadows = Particles = 0;

        var settings = engine.RenderSettings;
        if (roomVersion != settings.Registry.RoomVersion) MakeRoom(settings.Registry);
        var frustum = new Frustum(camera.ViewProjectionMatrix);
        var ct = camera.Transform;
        CameraPosition = ct.Position;
        CameraForward = ct.Forward;
        CameraRotation = ct.Rotation;
        int mask = camera.CullingMask;
        // Only where the background is the fog's colour does a wholly fogged surface vanish into it.
        float fogOut = camera.BackgroundColor == settings.FogColor ? FogOutDistance(settings) : float.PositiveInfinity;
        // Pixels per world unit at unit depth (perspective) or anywhere (orthographic); 0 leaves nothing out.
        float pixelScale = engine.ScreenHeight > 0 ? MathF.Abs(camera.ProjectionMatrix.M22) * engine.ScreenHeight * 0.5f : 0f;
        bool orthographic = camera.Orthographic;

        var view = new View(frustum, fogOut, pixelScale, orthographic);
        var settled = settings.Registry.Renderers;
        settled.FollowShadowSettings(settings);
        // Settled renderers by their cells: a cell wholly out of view holds none that could be drawn.
        var cells = settled.Cells;
        var store = settled.Store;
        for (int c = 0; c < cells.Count; c++)
        {
            var cell = cells[c];
            if (!settled.CullByCells)
            {
                for (int m = cell.First; m >= 0; m = store[m].Next) PlaceMoving(settings, view, mask, store[m].Renderer!, out _, out _, out _, out _);
                continue;
            }
            if (!frustum.IntersectsBox(cell.Centre, cell.Extents))
            {
                CulledRenderers += cell.Count;
                continue;
            }
            for (int m = cell.First; m >= 0; m = store[m].Next)
            {
                var r = store[m].Renderer!;
                var mesh = r.Mesh;
                if (!r.Visible || mesh is null || mesh.VertexCount == 0) continue;
                if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
                // Its transform has not moved since it settled: its world matrix is read as cached, with nothing to work out.
                Place(settings, view, r, mesh, r.Transform.LocalToWorld, store[m].Centre, store[m].Radius);
            }
        }

        // Moving renderers, from the end: one that settles leaves the list in the place of the last.
        var moving = settled.Moving;
        for (int i = moving.Count - 1; i >= 0; i--)
        {
            var r = moving[i];
            if (PlaceMoving(settings, view, mask, r, out var mesh, out var world, out var centre, out float radius))
                settled.Watch(settings, r, mesh, world, centre, radius);
        }

        var particles = settings.Registry.Particles;
        for (int i = 0; i < particles.Count; i++) Particles += particles[i].AppendInstances(this);

        for (int i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            if (b.Count > 0)
            {
                b.IdleFrames = 0;
                if (b.Pass == RenderPass.Transparent) b.SortFarToNear();
                else if (b.Pass == RenderPass.Opaque)
                {
                    b.SortNearToFar();
                    b.NearestKey = b.SortKeys[0];
                }
                continue;
            }
            // A batch the loaded run made room for stays: a walker kind met late or a blast after a quiet stretch
            // would otherwise make it and grow its arrays again mid-fight.
            if (b.Kept || ++b.IdleFrames < EvictAfterIdleFrames) continue;
            // A mesh nobody draws any more: forget it so it can be collected.
            b.Evicted = true;
            byKey.Remove((b.Mesh, b.Pass));
            batches.RemoveAt(i);
        }
        // Draw order: passes in order; solid batches nearest first, so the rasteriser skips what they hide; other
        // passes in the order their batches were made (insertion sort: stable, no allocation, and the list is nearly
        // sorted from the last frame).
        for (int i = 1; i < batches.Count; i++)
        {
            var b = batches[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(batches[j], b)) { batches[j + 1] = batches[j]; j--; }
            batches[j + 1] = b;
        }
    }

    /// <summary>What a build needs of its camera for each renderer.</summary>
    readonly record struct View(Frustum Frustum, float FogOut, float PixelScale, bool Orthographic);

    /// <summary>Culls one renderer at its world pose (its bounding sphere: <paramref name="centre"/>,
    /// <paramref name="radius"/>) and, when it shows, adds it to its batch with its shadow.</summary>
    void Place(RenderSettings settings, in View view, MeshRenderer r, Mesh mesh, in Matrix4x4 world, Vector3 centre, float radius)
    {
        if (!view.Frustum.Intersects(centre, radius) || radius > BoxTestRadius && !InView(view.Frustum, mesh.Bounds, world))
        {
            CulledRenderers++;
            if (r.CastsShadow) AddShadow(settings, r, world, view.Frustum);
            return;
        }

        float depth = Vector3.Dot(centre - CameraPosition, CameraForward);
        if (view.PixelScale > 0f && depth > radius && 2f * radius * view.PixelScale < MinPixelsAcross * (view.Orthographic ? 1f : depth))
        {
            TinyRenderers++;
            return;
        }

        // How near the camera the renderer's bounds come: for the far-mesh switch and the fog alike.
        float reach = Vector3.Distance(centre, CameraPosition) - radius;
        var drawn = mesh;
        if (r.FarMesh is { VertexCount: > 0 } far)
        {
            r.drawsFar = LevelOfDetail.DrawsFar(reach, r.FarDistance, r.drawsFar);
            if (r.drawsFar) drawn = far;
        }

        var material = r.ActiveMaterial;
        // Wholly in the fog: a solid or see-through surface there is the fog's colour, which the background
        // already is (additive ones would still brighten it, and shadows fade with the fog anyway).
        if (reach > view.FogOut && (material is null || material is { ReceivesFog: true } && material.Blend != BlendMode.Additive))
        {
            FoggedRenderers++;
            return;
        }
        Color color = Color.White, emission = Color.Black;
        int flags = 0;
        var pass = PassOf(material);
        if (material is not null)
        {
            color = material.Color;
            emission = material.EmissionColor;
            if (material.Unlit) flags |= InstancePacking.Unlit;
            if (!material.ReceivesFog) flags |= InstancePacking.NoFog;
        }

        var batch = r.cachedBatch;
        if (batch is null || batch.Evicted || batch.Mesh != drawn || batch.Pass != pass)
        {
            batch = GetBatch(drawn, pass);
            r.cachedBatch = batch;
        }
        // Solid instances sort by how near they reach, see-through ones by their middle.
        batch.Add(InstancePacking.Pack(world, color, emission, flags), pass == RenderPass.Opaque ? depth - radius : depth);
        DrawnRenderers++;

        if (r.CastsShadow) AddShadow(settings, r, world, view.Frustum);
    }

    /// <summary>The pass a renderer of <paramref name="material"/> draws in.</summary>
    internal static RenderPass PassOf(Material? material) =>
        material is null ? RenderPass.Opaque
        : material.Blend == BlendMode.Additive ? RenderPass.Additive
        : material.IsTransparent ? RenderPass.Transparent
        : RenderPass.Opaque;

    /// <summary>A renderer whose pose is read afresh: places it, and gives what was worked out of it (false when it was
    /// passed over before its pose was read).</summary>
    bool PlaceMoving(RenderSettings settings, in View view, int mask, MeshRenderer r, out Mesh mesh, out Matrix4x4 world, out Vector3 centre, out float radius)
    {
        mesh = r.Mesh!;
        world = default;
        centre = default;
        radius = 0f;
        if (!r.Visible || mesh is null || mesh.VertexCount == 0) return false;
        if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) return false;
        world = r.Transform.LocalToWorld;
        var bounds = mesh.Bounds;
        centre = Vector3.Transform(bounds.Center, world);
        radius = bounds.Extents.Length() * MaxAxisScale(world);
        Place(settings, view, r, mesh, world, centre, radius);
        return true;
    }

    static bool InView(in Frustum frustum, in Bounds local, in Matrix4x4 world)
    {
        var box = local.Transformed(world);
        return frustum.IntersectsBox(box.Center, box.Extents);
    }

    static bool DrawsAfter(RenderBatch a, RenderBatch b)
    {
        if (a.Pass != b.Pass) return a.Pass > b.Pass;
        return a.Pass == RenderPass.Opaque && a.Count > 0 && b.Count > 0 && a.NearestKey > b.NearestKey;
    }

    /// <summary>The batches the loaded run can fill get their full size now and are kept while it lasts; those of the
    /// run before are no longer kept, and go once they stand idle.</summary>
    void MakeRoom(RenderRegistry registry)
    {
        roomVersion = registry.RoomVersion;
        for (int i = 0; i < batches.Count; i++)
        {
            batches[i].Kept = false;
            batches[i].IdleFrames = 0;
        }
        var rooms = registry.BatchRooms;
        batches.EnsureCapacity(batches.Count + rooms.Count);
        byKey.EnsureCapacity(batches.Count + rooms.Count);
        for (int i = 0; i < rooms.Count; i++)
        {
            var batch = GetBatch(rooms[i].Mesh, rooms[i].Pass);
            batch.Reserve(rooms[i].Instances);
            batch.Kept = true;
        }
    }

    internal RenderBatch GetBatch(Mesh mesh, RenderPass pass)
    {
        if (byKey.TryGetValue((mesh, pass), out var batch)) return batch;
        batch = new RenderBatch(mesh, pass);
        byKey[(mesh, pass)] = batch;
        batches.Add(batch);
        return batch;
    }

    void AddShadow(RenderSettings settings, MeshRenderer r, in Matrix4x4 world, in Frustum frustum)
    {
        var wb = r.Mesh!.Bounds.Transformed(world);
        var centre = wb.Center;
        float diameter = ShadowDiameter(r, wb);
        float groundY = settings.ShadowGroundHeight;
        if (settings.ShadowGround is { } probe)
        {
            // Most shadow casters out of view have their shadows out of view too: when no ground the shadow could lie
            // on is in view (from the object's middle down to where its shadow has faded out), nothing is looked up.
            if (settings.ShadowFadeHeight > 1e-4f && !ColumnInView(frustum, centre, wb.Min.Y - settings.ShadowFadeHeight, diameter)) return;
            // The ground is looked up again when the object has moved a little or some frames have passed: a ray
            // per shadow per frame was most of the queue's time in a crowded fight.
            var moved = centre - r.shadowProbeFrom;
            if (!ReferenceEquals(r.shadowProbeBy, probe) || builds - r.shadowProbeFrame >= ShadowProbeFrames
                || MathF.Abs(moved.X) > ShadowProbeStep || MathF.Abs(moved.Z) > ShadowProbeStep || MathF.Abs(moved.Y) > ShadowProbeStep * 2f)
            {
                r.shadowGroundFound = probe(centre, out r.shadowGroundY);
                r.shadowProbeFrom = centre;
                r.shadowProbeFrame = builds;
                r.shadowProbeBy = probe;
            }
            if (!r.shadowGroundFound) return;
            groundY = r.shadowGroundY;
        }
        float height = wb.Min.Y - groundY;
        if (height < -wb.Extents.Y) return; // sunk below the ground
        float fade = settings.ShadowFadeHeight > 1e-4f ? 1f - Math.Clamp(height / settings.ShadowFadeHeight, 0f, 1f) : 1f;
        float alpha = settings.ShadowStrength * fade;
        if (alpha <= 0.004f) return;
        var pos = new Vector3(centre.X, groundY + ShadowLift, centre.Z);
        if (!frustum.Intersects(pos, diameter * 0.5f)) return;
        var m = Matrix4x4.CreateScale(diameter, 1f, diameter) * Matrix4x4.CreateTranslation(pos);
        var batch = GetBatch(Primitives.Plane, RenderPass.Shadow);
        batch.Add(InstancePacking.Pack(m, new Color(0, 0, 0, alpha), Color.Black, InstancePacking.Unlit | InstancePacking.FogFadesAlpha | InstancePacking.RadialFade), 0f);
        Shadows++;
    }

    /// <summary>Whether a shadow disc of <paramref name="diameter"/> under <paramref name="centre"/>, on ground anywhere from
    /// the centre's height down to <paramref name="lowestGround"/>, could be in view. A sphere around the whole
    /// column that reaches as far past its middle as the farthest disc does: outside the view's planes, every disc is.</summary>
    static bool ColumnInView(in Frustum frustum, Vector3 centre, float lowestGround, float diameter)
    {
        var (middle, radius) = ColumnSphere(centre, lowestGround, diameter);
        return frustum.Intersects(middle, radius);
    }

    static (Vector3 Middle, float Radius) ColumnSphere(Vector3 centre, float lowestGround, float diameter)
    {
        float top = centre.Y + ShadowLift, bottom = lowestGround + ShadowLift;
        float halfSpan = MathF.Max(0f, top - bottom) * 0.5f;
        // A centimetre more, for the rounding of the sums.
        return (new Vector3(centre.X, (top + bottom) * 0.5f, centre.Z), halfSpan + diameter * 0.5f + 0.01f);
    }

    /// <summary>The sphere holding every place the blob shadow of <paramref name="r"/> at <paramref name="world"/> could
    /// lie, as <see cref="AddShadow"/> looks for it; false when the settings give it no such bound (no ground probe,
    /// or no height at which it fades out).</summary>
    internal static bool ShadowReach(RenderSettings settings, MeshRenderer r, in Matrix4x4 world, out Vector3 middle, out float radius)
    {
        middle = default;
        radius = 0f;
        if (settings.ShadowGround is null || !(settings.ShadowFadeHeight > 1e-4f) || r.Mesh is not { } mesh) return false;
        var wb = mesh.Bounds.Transformed(world);
        (middle, radius) = ColumnSphere(wb.Center, wb.Min.Y - settings.ShadowFadeHeight, ShadowDiameter(r, wb));
        return true;
    }

    static float ShadowDiameter(MeshRenderer r, in Bounds wb) => r.ShadowSize > 0 ? r.ShadowSize : MathF.Max(wb.Extents.X, wb.Extents.Z) * 2.6f;

    /// <summary>How far away the fog is within 1/512 of its full colour (no colour step left), or infinity.</summary>
    internal static float FogOutDistance(RenderSettings s)
    {
        if (!s.FogEnabled || !(s.FogDensity > 1e-6f)) return float.PositiveInfinity;
        // fog = 1 - exp(-d²) with d = (distance - start) * density.
        return MathF.Max(0f, s.FogStartDistance) + MathF.Sqrt(MathF.Log(512f)) / s.FogDensity;
    }

    static float MaxAxisScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
