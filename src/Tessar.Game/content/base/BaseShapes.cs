using System.Numerics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The garage's own meshes: round pads and discs smoother than the built-in primitives, and the flat zone
/// icons. Each is built once and shared by every clone of the base in every engine of the process, so each is read-only;
/// the icon tables fill under a lock, whichever engine asks first.
/// Icons are one unit across; the floor versions face up with their top toward +Z, the sign versions face +Z (the
/// side a sign turns toward the camera) with their top up.</summary>
internal static class BaseShapes
{
    const int RoundSides = 40;

    static readonly Lazy<Mesh> disc = new(() => Build("Base Disc", b => FloorPlane(b).Disc(0f, 0f, 1f, RoundSides)));
    static readonly Lazy<Mesh> puck = new(() => Build("Base Puck",
        b => b.AddCylinder(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f), 0.5f, 0.5f, RoundSides)));
    static readonly Lazy<Mesh> discRing = new(() => Build("Base Disc Ring", b => FloorPlane(b).Ring(0f, 0f, 0.93f, 1f, RoundSides)));
    static readonly Dictionary<BaseZoneKind, Mesh> floorIcons = new();
    static readonly Dictionary<BaseZoneKind, Mesh> signIcons = new();
    static readonly Lock iconLock = new();

    /// <summary>A flat disc of radius 1 facing up.</summary>
    public static Mesh Disc => disc.Value;
    /// <summary>A round slab 1 across and 1 high (a smooth cylinder).</summary>
    public static Mesh Puck => puck.Value;
    /// <summary>A thin flat ring at radius 1, facing up (edges of round things).</summary>
    public static Mesh DiscRing => discRing.Value;

    /// <summary>The zone's icon lying on the floor, top toward +Z.</summary>
    public static Mesh FloorIcon(BaseZoneKind kind) => Icon(floorIcons, kind, FloorPlane);

    /// <summary>The zone's icon on the front (+Z) face of a sign, top up.</summary>
    public static Mesh SignIcon(BaseZoneKind kind) => Icon(signIcons, kind, SignPlane);

    static Mesh Icon(Dictionary<BaseZoneKind, Mesh> cache, BaseZoneKind kind, Func<MeshBuilder, IconPlane> plane)
    {
        lock (iconLock)
        {
            if (cache.TryGetValue(kind, out var mesh)) return mesh;
            var b = new MeshBuilder();
            Draw(plane(b), kind);
            mesh = b.ToMesh("Base Icon " + kind).MakeReadOnly();
            cache[kind] = mesh;
            return mesh;
        }
    }

    static IconPlane FloorPlane(MeshBuilder b) => new(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
    // Seen from in front of a +Z face, the viewer's right is -X.
    static IconPlane SignPlane(MeshBuilder b) => new(b, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);

    static void Draw(IconPlane p, BaseZoneKind kind)
    {
        switch (kind)
        {
            case BaseZoneKind.Go:
                // An arrow toward the gates.
                p.Triangle(new(-0.42f, 0.02f), new(0.42f, 0.02f), new(0f, 0.5f));
                p.Rect(0f, -0.2f, 0.3f, 0.46f);
                break;
            case BaseZoneKind.Weapon:
                // A crosshair.
                p.Ring(0f, 0f, 0.28f, 0.38f, 28);
                p.Disc(0f, 0f, 0.07f, 12);
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.PI / 2f;
                    p.Rect(MathF.Sin(a) * 0.36f, MathF.Cos(a) * 0.36f, 0.08f, 0.26f, a);
                }
                break;
            case BaseZoneKind.Wheels:
                // A tyre with spokes.
                p.Ring(0f, 0f, 0.32f, 0.48f, 28);
                p.Disc(0f, 0f, 0.11f, 14);
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6f;
                    p.Rect(MathF.Sin(a) * 0.21f, MathF.Cos(a) * 0.21f, 0.06f, 0.22f, a);
                }
                break;
            case BaseZoneKind.Armor:
                // A shield.
                p.Polygon([new(-0.38f, 0.42f), new(0.38f, 0.42f), new(0.38f, 0.04f), new(0f, -0.48f), new(-0.38f, 0.04f)]);
                break;
            case BaseZoneKind.Bumper:
                // A bumper bar with its brackets, seen from above.
                p.Rect(0f, 0.12f, 0.92f, 0.2f);
                p.Rect(-0.44f, -0.02f, 0.12f, 0.3f);
                p.Rect(0.44f, -0.02f, 0.12f, 0.3f);
                p.Rect(-0.2f, -0.18f, 0.1f, 0.42f);
                p.Rect(0.2f, -0.18f, 0.1f, 0.42f);
                break;
            case BaseZoneKind.DeviceSet:
                // A gear: fitting a part.
                p.Ring(0f, 0f, 0.16f, 0.34f, 24);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8f;
                    p.Rect(MathF.Sin(a) * 0.4f, MathF.Cos(a) * 0.4f, 0.14f, 0.16f, a);
                }
                break;
            default:
                // A car seen from above, nose toward the top.
                p.Rect(0f, 0f, 0.44f, 0.9f);
                p.Rect(-0.26f, 0.26f, 0.1f, 0.2f);
                p.Rect(0.26f, 0.26f, 0.1f, 0.2f);
                p.Rect(-0.26f, -0.26f, 0.1f, 0.2f);
                p.Rect(0.26f, -0.26f, 0.1f, 0.2f);
                break;
        }
    }

    static Mesh Build(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.ToMesh(name).MakeReadOnly();
    }

    /// <summary>Draws flat shapes into a builder on a plane: <c>u</c> is the shape's right, <c>v</c> its top and
    /// <c>n</c> the side its faces turn to.</summary>
    public readonly struct IconPlane(MeshBuilder b, Vector3 u, Vector3 v, Vector3 n)
    {
        Vector3 P(float x, float y) => u * x + v * y;

        /// <summary>A rectangle centred at (cx, cy), turned by <paramref name="angle"/> radians (clockwise).</summary>
        public void Rect(float cx, float cy, float w, float h, float angle = 0f)
        {
            float c = MathF.Cos(angle), s = MathF.Sin(angle);
            Span<Vector2> corners = [new(-w / 2, -h / 2), new(w / 2, -h / 2), new(w / 2, h / 2), new(-w / 2, h / 2)];
            Span<Vector3> q = stackalloc Vector3[4];
            for (int i = 0; i < 4; i++)
            {
                var k = corners[i];
                q[i] = P(cx + k.X * c + k.Y * s, cy - k.X * s + k.Y * c);
            }
            b.AddQuad(q[0], q[1], q[2], q[3], n);
        }

        public void Triangle(Vector2 a, Vector2 c, Vector2 d) => b.AddTriangle(P(a.X, a.Y), P(c.X, c.Y), P(d.X, d.Y), n);

        /// <summary>A convex polygon, corners in order around it.</summary>
        public void Polygon(ReadOnlySpan<Vector2> corners)
        {
            Span<Vector3> q = stackalloc Vector3[corners.Length];
            for (int i = 0; i < corners.Length; i++) q[i] = P(corners[i].X, corners[i].Y);
            b.AddPolygon(q, n);
        }

        /// <summary>A round disc as one flat polygon on its rim (no fan of slivers from the centre).</summary>
        public void Disc(float cx, float cy, float r, int sides)
        {
            Span<Vector3> rim = stackalloc Vector3[sides];
            for (int i = 0; i < sides; i++)
            {
                float a = i * MathF.Tau / sides;
                rim[i] = P(cx + MathF.Sin(a) * r, cy + MathF.Cos(a) * r);
            }
            b.AddPolygon(rim, n);
        }

        public void Ring(float cx, float cy, float r0, float r1, int sides)
        {
            for (int i = 0; i < sides; i++)
            {
                float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
                float s0 = MathF.Sin(a0), c0 = MathF.Cos(a0), s1 = MathF.Sin(a1), c1 = MathF.Cos(a1);
                b.AddQuad(P(cx + s0 * r0, cy + c0 * r0), P(cx + s0 * r1, cy + c0 * r1),
                    P(cx + s1 * r1, cy + c1 * r1), P(cx + s1 * r0, cy + c1 * r0), n);
            }
        }
    }
}
