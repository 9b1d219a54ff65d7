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
    static readonly Lazy<Mesh> sphere = new(() => Build("Sphere", b => b.AddSphere(Vector3.Zero, 0.5f, 12, 6)));
    static readonly Lazy<Mesh> cylinder = new(() => Build("Cylinder", b => b.AddCylinder(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, 0.5f, 12)));
    static readonly Lazy<Mesh> capsule = new(() => Build("Capsule", b => b.AddCapsule(Vector3.Zero, 2f, 0.5f, 12, 2)));
    static readonly Lazy<Mesh> plane = new(() => Build("Plane", b => b.AddQuad(
        new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY)));
    static readonly Lazy<Mesh> quad = new(() => Build("Quad", b => b.AddQuad(
        new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0), -Vector3.UnitZ)));
    static readonly Lazy<Mesh> cone = new(() => Build("Cone", b => b.AddCylinder(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, 0f, 12)));
    static readonly Lazy<Mesh> wedge = new(() => Build("Wedge", b => b.AddWedge(Vector3.Zero, Vector3.One)));

    public static Mesh Cube => cube.Value;
    public static Mesh Sphere => sphere.Value;
    public static Mesh Cylinder => cylinder.Value;
    public static Mesh Capsule => capsule.Value;
    public static Mesh Plane => plane.Value;
    public static Mesh Quad => quad.Value;
    public static Mesh Cone => cone.Value;
    public static Mesh Wedge => wedge.Value;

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

}
