using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tessar.Platform.Physics;

/// <summary>Static ground made of triangles (vertices in the object's local space, three indices per triangle).
/// It never moves with a rigid body: it always has a static body of its own, placed at its object.</summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] indices = [];

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;
    public int TriangleCount => indices.Length / 3;

    /// <summary>Sets the triangles. Triangles with an index out of range or no area are left out (with one error line).</summary>
    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
            Log.Error($"{this}: {indices.Length} mesh indices are not whole triangles; the last {indices.Length % 3} are ignored.");
        this.vertices = (Vector3[])vertices.Clone();
        this.indices = indices.AsSpan(0, indices.Length - indices.Length % 3).ToArray();
        SharesTriangles = false;
        MarkGeometryChanged();
    }

    /// <summary>Sets triangles that the caller keeps unchanged for good (a chunk design's baked ground): they are not
    /// copied, and every collider given the same arrays at the same scale shares one set of collision data, built the
    /// first time one of them joins the world and handed on when one leaves.</summary>
    public void SetSharedTriangles(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
        {
            SetTriangles(vertices, indices);
            return;
        }
        this.vertices = vertices;
        this.indices = indices;
        SharesTriangles = true;
        MarkGeometryChanged();
    }

    /// <summary>The triangles came from <see cref="SetSharedTriangles"/>.</summary>
    internal bool SharesTriangles { get; private set; }

    internal (Vector3[] Vertices, int[] Indices) SharedArrays => (vertices, indices);

    /// <summary>The shared triangle shapes and body this collider holds while in the world.</summary>
    internal PhysicsWorld.TriangleSet? heldTriangles;

    internal override bool AlwaysStandalone => true;

    // A mesh is many shapes; the world builds them through BuildTriangles instead.
    internal override RigidBodyShape CreateShape(Vector3 absScale) => throw new NotSupportedException();

    internal override void GetShapePose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.Position;
        rotation = t.Rotation;
    }

    /// <summary>The triangles scaled into the static body's frame, skipping broken ones.</summary>
    internal TriangleMesh? BuildMesh(Vector3 lossyScale)
    {
        int count = indices.Length / 3;
        if (count == 0 || vertices.Length == 0) return null;
        var scaled = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) scaled[i] = vertices[i] * lossyScale;
        var kept = new List<int>(indices.Length);
        int dropped = 0;
        for (int t = 0; t < count; t++)
        {
            int a = indices[3 * t], b = indices[3 * t + 1], c = indices[3 * t + 2];
            if ((uint)a >= (uint)scaled.Length || (uint)b >= (uint)scaled.Length || (uint)c >= (uint)scaled.Length ||
                Vector3.Cross(scaled[b] - scaled[a], scaled[c] - scaled[a]).LengthSquared() < 1e-12f)
            {
                dropped++;
                continue;
            }
            kept.Add(a); kept.Add(b); kept.Add(c);
        }
        if (dropped > 0) Log.Error($"{this}: {dropped} mesh triangle(s) with a bad index or no area were left out.");
        if (kept.Count == 0) return null;
        return TriangleMesh.Create<Vector3>(scaled, kept.ToArray(), ignoreDegenerated: true);
    }
}
