using System.Numerics;

namespace Tessar.Platform.Rendering;

public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Quad, Cone, Wedge }

/// <summary>Shared built-in meshes, all centred on the origin and fitting a unit box (the capsule is 2 high):
/// cube 1x1x1; sphere, cylinder and cone 1 across and 1 high; capsule 1 across and 2 high; plane 1x1 on XZ facing up;
/// quad 1x1 on XY facing -Z (toward a camera behind it); wedge a 1x1x1 ramp rising toward +Z.
/// They are read-only: clone one to change it. Scale the object to size it.</summary>
public static class Primitives
{
    static readonly Lazy<Mesh> cube = new(() => Build("Cube", b => b.AddBox(Vector3.Zero, Vector3.One)));
    static readonly Lazy<Mesh> sphere = new(() => Build("Sphere", b => b.AddSphere(Vector3.Zero, 0.5f, 16, 8)));
    static readonly Lazy<Mesh> cylinder = new(() => Build("Cylinder", b => b.AddCylinder(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, 0.5f, 16)));
    static readonly Lazy<Mesh> capsule = new(() => Build("Capsule", b => b.AddCapsule(Vector3.Zero, 2f, 0.5f, 12, 3)));
    static readonly Lazy<Mesh> plane = new(() => Build("Plane", b => b.AddQuad(
        new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY)));
    static readonly Lazy<Mesh> quad = new(() => Build("Quad", b => b.AddQuad(
        new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0), -Vector3.UnitZ)));
    static readonly Lazy<Mesh> cone = new(() => Build("Cone", b => b.AddCylinder(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, 0f, 16)));
    static readonly Lazy<Mesh> wedge = new(() => Build("Wedge", b => b.AddWedge(Vector3.Zero, Vector3.One)));
    static readonly Lazy<Mesh> shadowDisc = new(BuildShadowDisc);

    public static Mesh Cube => cube.Value;
    public static Mesh Sphere => sphere.Value;
    public static Mesh Cylinder => cylinder.Value;
    public static Mesh Capsule => capsule.Value;
    public static Mesh Plane => plane.Value;
    public static Mesh Quad => quad.Value;
    public static Mesh Cone => cone.Value;
    public static Mesh Wedge => wedge.Value;
    /// <summary>A unit disc on XZ facing up, opaque in the middle and fading to clear at the rim (blob shadows).</summary>
    internal static Mesh ShadowDisc => shadowDisc.Value;

    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Plane => Plane,
        PrimitiveType.Quad => Quad,
        PrimitiveType.Cone => Cone,
        _ => Wedge,
    };

    static Mesh Build(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        var mesh = b.ToMesh(name);
        mesh.IsReadOnly = true;
        return mesh;
    }

    static Mesh BuildShadowDisc()
    {
        // Shared vertices so the alpha fades smoothly from the centre to the rim.
        const int Segments = 20;
        var v = new Vector3[Segments * 2 + 1];
        var c = new Color[v.Length];
        var n = new Vector3[v.Length];
        var idx = new List<int>();
        v[0] = Vector3.Zero;
        c[0] = new Color(1, 1, 1, 1);
        for (int i = 0; i < Segments; i++)
        {
            float a = MathF.Tau * i / Segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            v[1 + i] = dir * 0.3f;
            c[1 + i] = new Color(1, 1, 1, 0.8f);
            v[1 + Segments + i] = dir * 0.5f;
            c[1 + Segments + i] = new Color(1, 1, 1, 0);
        }
        for (int i = 0; i < Segments; i++)
        {
            int j = (i + 1) % Segments;
            int inner0 = 1 + i, inner1 = 1 + j, outer0 = 1 + Segments + i, outer1 = 1 + Segments + j;
            AddUp(idx, v, 0, inner0, inner1);
            AddUp(idx, v, inner0, outer0, outer1);
            AddUp(idx, v, inner0, outer1, inner1);
        }
        for (int i = 0; i < n.Length; i++) n[i] = Vector3.UnitY;
        var mesh = Mesh.Create("ShadowDisc", v, idx.ToArray(), c, n);
        mesh.IsReadOnly = true;
        return mesh;

        static void AddUp(List<int> idx, Vector3[] v, int a, int b, int c)
        {
            if (Vector3.Cross(v[b] - v[a], v[c] - v[a]).Y < 0) (b, c) = (c, b);
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
    }
}
