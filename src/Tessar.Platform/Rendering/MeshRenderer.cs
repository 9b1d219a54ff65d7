using System.Numerics;

namespace Tessar.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's pose. Renderers with the same mesh are drawn together in one
/// instanced draw whatever their colours. As an <see cref="IColored"/> its colour is its own material's main colour
/// (reading does not make a copy; writing does).</summary>
public sealed class MeshRenderer : Component, IColored
{
    // Where the render queue keeps it: its place in the moving list, or in a cell of settled renderers, and the
    // queue builds it has stood still (see SettledRenderers).
    internal RenderCell? cell;
    internal int listSlot = -1;
    internal byte stillBuilds;
    bool castsShadow;
    float shadowSize;
    Mesh? mesh;
    internal RenderBatch? cachedBatch;
    // Where the blob shadow's ground was last looked up, and what was found there (see RenderQueue).
    internal System.Numerics.Vector3 shadowProbeFrom;
    internal float shadowGroundY;
    internal bool shadowGroundFound;
    internal long shadowProbeFrame = long.MinValue;
    internal GroundProbe? shadowProbeBy;
    // Whether the far mesh was drawn last time (the switch back to the near one waits for a little nearer).
    internal bool drawsFar;
    Material? shared;
    Material? instance;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value)) return;
            mesh = value;
            cell?.Owner.Unsettle(this);
        }
    }

    /// <summary>A simpler mesh drawn instead of <see cref="Mesh"/> when the renderer is farther than
    /// <see cref="FarDistance"/> from the camera (null: always <see cref="Mesh"/>). Culling goes by
    /// <see cref="Mesh"/>'s bounds, so the far mesh should fill the same box.</summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>How far from the camera (to the nearest point of the renderer's bounding sphere) the far mesh takes
    /// over; see <see cref="LevelOfDetail"/>.</summary>
    public float FarDistance { get; set; }

    /// <summary>The material shared with other renderers. Setting it drops this renderer's own copy, if any.</summary>
    public Material? SharedMaterial
    {
        get => shared;
        set { shared = value; instance = null; }
    }

    /// <summary>This renderer's own material: made on first use as a copy of the shared one, so changing it changes this
    /// object only. Setting it makes the given material this renderer's own.</summary>
    public Material Material
    {
        get => instance ??= shared is null
            ? new Material("Default") { Owner = GameObject }
            : new Material(shared) { Name = shared.Name + " (Instance)", Owner = GameObject };
        set => instance = value;
    }

    /// <summary>The drawn colour; setting it changes this renderer's own material only.</summary>
    public Color Color
    {
        get => ActiveMaterial?.Color ?? Color.White;
        set => Material.Color = value;
    }

    /// <summary>True once this renderer has its own copy of the material.</summary>
    public bool HasOwnMaterial => instance is not null;

    /// <summary>The material drawn: the renderer's own copy if it has one, else the shared one (white if none).</summary>
    public Material? ActiveMaterial => instance ?? shared;

    public bool Visible { get; set; } = true;
    /// <summary>Puts a soft dark disc on the ground under the object.</summary>
    public bool CastsShadow
    {
        get => castsShadow;
        set
        {
            if (castsShadow == value) return;
            castsShadow = value;
            cell?.Owner.Unsettle(this);
        }
    }
    /// <summary>Shadow diameter in world units; 0 sizes it from the object's bounds.</summary>
    public float ShadowSize
    {
        get => shadowSize;
        set
        {
            if (shadowSize == value) return;
            shadowSize = value;
            cell?.Owner.Unsettle(this);
        }
    }

    /// <summary>The axis-aligned world box around the mesh at the object's current pose.</summary>
    public Bounds WorldBounds => Mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected internal override void OnEnable() => Engine.RenderSettings.Registry.Add(this);
    protected internal override void OnDisable() => Engine.RenderSettings.Registry.Remove(this);

    /// <summary>Adds a renderer showing <paramref name="mesh"/> with a shared material.</summary>
    public static MeshRenderer Attach(GameObject go, Mesh mesh, Material? material, bool castsShadow = false)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastsShadow = castsShadow;
        return r;
    }
}
