using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The tutorial arrow's mesh: a fat arrow pointing +Z, lying in the XZ plane with its thickness along Y,
/// bright yellow on a dark, slightly larger backing (the backing sits below, toward -Y), so it reads on any floor.
/// Built once and shared.</summary>
internal static class TutorialArrowShapes
{
    public static readonly Color Fill = new(1f, 0.84f, 0.08f);
    public static readonly Color Rim = new(0.16f, 0.09f, 0.02f);

    static readonly Lazy<Mesh> arrow = new(() => Build("Tutorial Arrow"));

    /// <summary>One unit long (tail at z -0.5, tip at +0.5), 0.8 across at the head.</summary>
    public static Mesh Arrow => arrow.Value;

    const float HeadWidth = 0.8f, HeadLength = 0.46f, ShaftWidth = 0.36f, Thickness = 0.14f, Border = 0.07f;

    static Mesh Build(string name)
    {
        var b = new MeshBuilder();
        // The backing: the same arrow grown by the border, sunk below the face.
        Shape(b.WithColor(Rim), Border, -Thickness * 0.55f, Thickness);
        Shape(b.WithColor(Fill), 0f, 0f, Thickness);
        // Built once for the whole process: every engine draws it, none may change it.
        return b.ToMesh(name).MakeReadOnly();
    }

    // The head (a triangle) and the shaft (a box), each extruded between y0 - t/2 and y0 + t/2; grow widens both.
    static void Shape(MeshBuilder b, float grow, float y0, float t)
    {
        const float tip = 0.5f, tail = -0.5f;
        float neck = tip - HeadLength;
        float hw = HeadWidth * 0.5f + grow * 1.6f;
        Prism(b, [new Vector2(-hw, neck - grow), new Vector2(0f, tip + grow * 1.8f), new Vector2(hw, neck - grow)], y0, t);
        float sw = ShaftWidth * 0.5f + grow;
        Prism(b, [new Vector2(-sw, tail - grow), new Vector2(-sw, neck + 0.02f), new Vector2(sw, neck + 0.02f), new Vector2(sw, tail - grow)], y0, t);
    }

    // A convex outline (x, z) extruded along y, with top, bottom and side faces.
    static void Prism(MeshBuilder b, ReadOnlySpan<Vector2> outline, float y0, float t)
    {
        float lo = y0 - t * 0.5f, hi = y0 + t * 0.5f;
        int n = outline.Length;
        Span<Vector3> top = stackalloc Vector3[n];
        Span<Vector3> bottom = stackalloc Vector3[n];
        var centre = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            top[i] = new Vector3(outline[i].X, hi, outline[i].Y);
            bottom[i] = new Vector3(outline[i].X, lo, outline[i].Y);
            centre += outline[i];
        }
        centre /= n;
        b.AddPolygon(top, Vector3.UnitY);
        b.AddPolygon(bottom, -Vector3.UnitY);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var mid = (outline[i] + outline[j]) * 0.5f - centre;
            b.AddQuad(bottom[i], bottom[j], top[j], top[i], new Vector3(mid.X, 0f, mid.Y));
        }
    }
}
