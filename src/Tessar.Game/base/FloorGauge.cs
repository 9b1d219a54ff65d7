using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>A fill zone's gauge drawn flat on the floor: a dim full ring, and over it a lit arc that grows clockwise
/// (seen from above) from the far side (+Z) as the fill amount rises. The arc is one of a fixed set of prebuilt
/// meshes shared by every gauge of the same size, so changing the amount only swaps a mesh reference.</summary>
public sealed class FloorGauge : Component, IFillable
{
    /// <summary>Steps of the lit arc; any fill above zero lights at least one.</summary>
    public const int Segments = 48;

    float fillAmount;
    int litSegments;

    /// <summary>The dim ring under the arc.</summary>
    public MeshRenderer? Ring;
    /// <summary>The lit arc.</summary>
    public MeshRenderer? Arc;
    /// <summary>The arc meshes for 0 to <see cref="Segments"/> lit steps.</summary>
    public IReadOnlyList<Mesh> ArcMeshes = [];

    /// <summary>0 to 1; values outside are clamped, a non-number counts as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ShowArc();
        }
    }

    /// <summary>How many steps of the arc are lit now.</summary>
    public int LitSegments => litSegments;

    /// <summary>Builds a gauge under <paramref name="parent"/>: the ring lies <paramref name="height"/> above the
    /// parent's origin, between <paramref name="innerRadius"/> and <paramref name="outerRadius"/>.</summary>
    public static FloorGauge Create(Scene scene, Transform parent, float innerRadius, float outerRadius,
        Material lit, Material dim, float height = 0.02f)
    {
        var meshes = ArcSet(innerRadius, outerRadius);
        var go = scene.Create("Gauge", new Vector3(0f, height, 0f), parent);
        var gauge = go.AddComponent<FloorGauge>();
        gauge.ArcMeshes = meshes;
        var ring = scene.Create("Ring", go.Transform);
        gauge.Ring = MeshRenderer.Attach(ring, meshes[Segments], dim);
        // Just above the ring so the two never flicker against each other.
        var arc = scene.Create("Arc", new Vector3(0f, 0.01f, 0f), go.Transform);
        gauge.Arc = MeshRenderer.Attach(arc, meshes[0], lit);
        gauge.ShowArc();
        return gauge;
    }

    void ShowArc()
    {
        int steps = (int)MathF.Ceiling(fillAmount * Segments - 1e-4f);
        litSegments = Math.Clamp(steps, 0, Segments);
        if (Arc is null || ArcMeshes.Count <= litSegments) return;
        Arc.Mesh = ArcMeshes[litSegments];
        Arc.Visible = litSegments > 0;
    }

    static readonly Dictionary<(float, float), Mesh[]> arcSets = new();
    static readonly Lock arcSetsLock = new();

    /// <summary>The shared arc meshes of one ring size; built the first time that size is asked for (under the lock,
    /// whichever engine asks first) and read-only, since every engine in the process draws them.</summary>
    public static IReadOnlyList<Mesh> ArcSet(float innerRadius, float outerRadius)
    {
        innerRadius = MathF.Max(0f, innerRadius);
        outerRadius = MathF.Max(innerRadius + 0.01f, outerRadius);
        var key = (innerRadius, outerRadius);
        lock (arcSetsLock)
        {
            if (arcSets.TryGetValue(key, out var found)) return found;
            var set = new Mesh[Segments + 1];
            var b = new MeshBuilder();
            for (int k = 0; k <= Segments; k++)
            {
                b.Clear();
                for (int i = 0; i < k; i++) AddStep(b, i, innerRadius, outerRadius);
                set[k] = b.ToMesh("Gauge Arc " + k).MakeReadOnly();
            }
            arcSets[key] = set;
            return set;
        }
    }

    static void AddStep(MeshBuilder b, int i, float inner, float outer)
    {
        float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
        // Angles run from +Z toward +X: clockwise seen from above.
        var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
        var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
        b.AddQuad(d0 * inner, d0 * outer, d1 * outer, d1 * inner, Vector3.UnitY);
    }
}
