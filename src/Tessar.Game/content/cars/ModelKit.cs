using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>Shapes, colours and materials the car models are made of. Every model is one flat-shaded mesh per
/// moving piece, coloured per face and drawn with a white shared material, so all clones of a piece draw together.
/// Meshes are built once, on first use, and shared by every clone.</summary>
internal static class ModelKit
{
    // Bright paints that stand out from a grey-brown road, plus the dark and metal parts around them.
    public static readonly Color Yellow = new(1f, 0.78f, 0.1f);
    public static readonly Color Blue = new(0.13f, 0.47f, 0.98f);
    public static readonly Color Red = new(0.9f, 0.17f, 0.12f);
    public static readonly Color White = new(0.95f, 0.95f, 0.93f);
    public static readonly Color Black = new(0.1f, 0.1f, 0.11f);
    public static readonly Color Tyre = new(0.13f, 0.13f, 0.14f);
    public static readonly Color Dark = new(0.24f, 0.25f, 0.28f);
    public static readonly Color Steel = new(0.62f, 0.65f, 0.7f);
    public static readonly Color Gunmetal = new(0.33f, 0.36f, 0.4f);
    public static readonly Color Glass = new(0.16f, 0.24f, 0.34f);
    public static readonly Color Seat = new(0.55f, 0.12f, 0.1f);
    public static readonly Color Lamp = new(1f, 0.96f, 0.72f);
    public static readonly Color TailLamp = new(0.95f, 0.1f, 0.08f);
    public static readonly Color Hazard = new(1f, 0.82f, 0.05f);
    public static readonly Color Chrome = new(0.85f, 0.87f, 0.9f);
    public static readonly Color Gold = new(1f, 0.75f, 0.2f);
    public static readonly Color Cyan = new(0.2f, 0.95f, 1f);
    public static readonly Color Green = new(0.16f, 0.72f, 0.36f);
    public static readonly Color Orange = new(1f, 0.5f, 0.1f);

    /// <summary>Vertex colours show as they are under this one.</summary>
    public static readonly Material Paint = new Material("Car Paint", Color.White).MakeReadOnly();
    /// <summary>Parts that glow (laser cores, lamps at level five).</summary>
    public static readonly Material Glow = new Material("Car Glow", Color.White) { EmissionColor = new Color(0.2f, 0.9f, 1f) }.MakeReadOnly();

    /// <summary>Past this distance from the camera a car piece draws its far mesh. The road's chase camera sits some
    /// 36 m from the car, so the car in a fight keeps its detail; the garage looks down from 57 m, where a car is a
    /// hundred pixels long and its rivets, lugs and hub caps are a pixel or two.</summary>
    public const float FarDistance = 46f;

    /// <summary>What a far mesh leaves out: solids shorter than this (metres, some three pixels from the garage's
    /// camera)...</summary>
    public const float FarMinSolidSize = 0.12f;
    /// <summary>...and the sides round solids smaller than <see cref="FarCoarseSize"/> keep.</summary>
    public const int FarRoundSides = 8;
    public const float FarCoarseSize = 0.6f;
    /// <summary>See <see cref="Box(MeshBuilder, Vector3, Vector3, Color)"/>: some a pixel and a half from the garage's camera.</summary>
    public const float FarThinSize = 0.07f;

    /// <summary>A piece's mesh and its far mesh, each built the first time it is asked for and shared by the whole
    /// process from then on: read-only, since every engine in the process draws them.</summary>
    public static ModelMesh Lazy(string name, Action<MeshBuilder> build) => Lazy(name, build, build);

    /// <summary>As <see cref="Lazy(string, Action{MeshBuilder})"/>, with a far mesh of its own making (built with the
    /// same simplifying builder).</summary>
    public static ModelMesh Lazy(string name, Action<MeshBuilder> build, Action<MeshBuilder> buildFar) =>
        new(new(() => Build(name, build).MakeReadOnly()), new(() => BuildFar(name + " Far", buildFar).MakeReadOnly()));

    public static Mesh Build(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.ToSolidMesh(name);
    }

    static Mesh BuildFar(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder { MinSolidSize = FarMinSolidSize, MaxRoundSides = FarRoundSides, CoarseSolidSize = FarCoarseSize };
        build(b);
        return b.ToSolidMesh(name);
    }

    /// <summary>Shows <paramref name="mesh"/> on <paramref name="go"/>, its far mesh past <see cref="FarDistance"/>.</summary>
    public static MeshRenderer Attach(GameObject go, ModelMesh mesh, Material material, bool shadow = false)
    {
        var r = MeshRenderer.Attach(go, mesh.Value, material, shadow);
        r.FarMesh = mesh.Far;
        r.FarDistance = FarDistance;
        return r;
    }

    /// <summary>A child showing <paramref name="mesh"/>.</summary>
    public static GameObject Part(Scene s, string name, Transform parent, Vector3 localPosition, ModelMesh mesh,
        Material? material = null, bool shadow = false)
    {
        var go = s.Create(name, localPosition, parent);
        Attach(go, mesh, material ?? Paint, shadow);
        return go;
    }

    /// <summary>A piece that can break off later: its own kinematic body and a collider that stays off until then.</summary>
    public static GameObject Detachable(Scene s, string name, Transform parent, Vector3 localPosition, ModelMesh mesh,
        Vector3 colliderSize, float mass)
    {
        var go = Part(s, name, parent, localPosition, mesh);
        var box = go.AddComponent<BoxCollider>();
        box.Size = colliderSize;
        box.Center = mesh.Value.Bounds.Center;
        box.Enabled = false;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = mass;
        // Breakable: it comes loose when the car is hurt badly enough.
        go.AddComponent<CarPartComponent>().activated = false;
        return go;
    }

    public static void Box(this MeshBuilder b, Vector3 center, Vector3 size, Color color)
    {
        if (ThinForFar(b, size)) return;
        b.Color = color;
        b.AddBox(center, size);
    }

    public static void Box(this MeshBuilder b, Vector3 center, Vector3 size, Color color, Quaternion rotation)
    {
        if (ThinForFar(b, size)) return;
        b.Color = color;
        b.AddBox(center, size, rotation);
    }

    /// <summary>Panel seams, trims and slats: in a far mesh a box narrower than <see cref="FarThinSize"/> across both
    /// of its smaller sides is left out however long it is. From far off it is a line a pixel wide, and a software
    /// rasteriser pays the most per pixel for such slivers.</summary>
    static bool ThinForFar(MeshBuilder b, Vector3 size)
    {
        if (!(b.MinSolidSize > 0f)) return false;
        var s = Vector3.Abs(size);
        float middle = MathF.Max(MathF.Min(s.X, s.Y), MathF.Min(MathF.Max(s.X, s.Y), s.Z));
        return middle < FarThinSize;
    }

    /// <summary>A six-sided block: a bottom rectangle (half sizes x, z) at <paramref name="bottom"/> height and a
    /// top rectangle (half sizes x, z) <paramref name="height"/> above it, shifted forward by
    /// <paramref name="topShift"/>: cabs that taper, sloped hoods and noses.</summary>
    public static void Block(this MeshBuilder b, Vector3 centerBottom, Vector2 bottomHalf, Vector2 topHalf, float height,
        float topShift, Color color)
    {
        b.Color = color;
        var c = centerBottom;
        var t = c + new Vector3(0f, height, topShift);
        Span<Vector3> p = stackalloc Vector3[8];
        p[0] = c + new Vector3(-bottomHalf.X, 0, -bottomHalf.Y);
        p[1] = c + new Vector3(bottomHalf.X, 0, -bottomHalf.Y);
        p[2] = c + new Vector3(bottomHalf.X, 0, bottomHalf.Y);
        p[3] = c + new Vector3(-bottomHalf.X, 0, bottomHalf.Y);
        p[4] = t + new Vector3(-topHalf.X, 0, -topHalf.Y);
        p[5] = t + new Vector3(topHalf.X, 0, -topHalf.Y);
        p[6] = t + new Vector3(topHalf.X, 0, topHalf.Y);
        p[7] = t + new Vector3(-topHalf.X, 0, topHalf.Y);
        var mid = (c + t) * 0.5f;
        Face(b, p[0], p[1], p[2], p[3], mid);
        Face(b, p[4], p[5], p[6], p[7], mid);
        Face(b, p[0], p[1], p[5], p[4], mid);
        Face(b, p[1], p[2], p[6], p[5], mid);
        Face(b, p[2], p[3], p[7], p[6], mid);
        Face(b, p[3], p[0], p[4], p[7], mid);
    }

    static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 inside)
    {
        var centre = (p0 + p1 + p2 + p3) * 0.25f;
        b.AddQuad(p0, p1, p2, p3, centre - inside);
    }

    /// <summary>A cylinder between two points.</summary>
    public static void Cylinder(this MeshBuilder b, Vector3 from, Vector3 to, float radius, Color color, int sides = 10, bool fromCap = true)
    {
        b.Color = color;
        b.AddCylinder(from, to, radius, radius, sides, bottomCap: fromCap);
    }

    /// <summary>A cone or tapered tube between two points.</summary>
    public static void Tube(this MeshBuilder b, Vector3 from, Vector3 to, float radiusFrom, float radiusTo, Color color, int sides = 10)
    {
        b.Color = color;
        b.AddCylinder(from, to, radiusFrom, radiusTo, sides);
    }

    /// <summary>A bar of square section between two points (roll cages, rails).</summary>
    public static void Bar(this MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var axis = to - from;
        float length = axis.Length();
        if (length < 1e-5f) return;
        var rotation = Quat.LookRotation(axis / length, MathF.Abs(axis.Y) > 0.99f * length ? Vector3.UnitZ : Vector3.UnitY);
        b.Box((from + to) * 0.5f, new Vector3(thickness, thickness, length), color, rotation);
    }

    /// <summary>Alternating yellow and black stripes across a flat strip on top of something (hazard marking).</summary>
    public static void HazardStrip(this MeshBuilder b, Vector3 center, Vector3 size, int stripes)
    {
        float step = size.X / stripes;
        for (int i = 0; i < stripes; i++)
        {
            float x = center.X - size.X * 0.5f + step * (i + 0.5f);
            b.Box(new Vector3(x, center.Y, center.Z), new Vector3(step, size.Y, size.Z), i % 2 == 0 ? Hazard : Black);
        }
    }

    /// <summary>Rivet heads in a row (armour plates).</summary>
    public static void Rivets(this MeshBuilder b, Vector3 from, Vector3 to, int count, Vector3 size, Color color)
    {
        for (int i = 0; i < count; i++)
        {
            float t = count == 1 ? 0.5f : i / (float)(count - 1);
            b.Box(Vector3.Lerp(from, to, t), size, color);
        }
    }
}

/// <summary>A car piece's mesh (<see cref="Value"/>) and the simpler one drawn when it is far from the camera
/// (<see cref="Far"/>); both are made on first use.</summary>
internal sealed class ModelMesh(Lazy<Mesh> near, Lazy<Mesh> far)
{
    public Mesh Value => near.Value;
    public Mesh Far => far.Value;
}
