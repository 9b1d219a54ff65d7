using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using static Tessar.ModelKit;

namespace Tessar;

/// <summary>The wheel models of the six wheel levels: each level bigger and chunkier, with deeper tread and a
/// brighter rim. The axle runs along X; the rim faces outward (left wheels to -X, right wheels to +X). A wider tyre
/// grows outward only, so its inner edge stays clear of the body at every level.</summary>
internal static class WheelModels
{
    public static readonly float[] Radius = [0.45f, 0.5f, 0.55f, 0.6f, 0.66f, 0.72f];
    static readonly float[] Width = [0.34f, 0.38f, 0.42f, 0.46f, 0.5f, 0.56f];
    static readonly Color[] Rim = [Steel, Chrome, Red, Hazard, Cyan, Gold];
    static readonly ModelMesh[] Left = Meshes(-1f);
    static readonly ModelMesh[] Right = Meshes(1f);

    public static int Levels => Radius.Length;

    static ModelMesh[] Meshes(float side)
    {
        var list = new ModelMesh[Radius.Length];
        for (int i = 0; i < list.Length; i++)
        {
            int level = i;
            list[i] = Lazy($"Wheel {(side < 0 ? "L" : "R")}{level}", b => BuildWheel(b, level, side), b => BuildFarWheel(b, level, side));
        }
        return list;
    }

    public static GameObject Build(Scene s, int level, bool left)
    {
        var go = s.Create(left ? "Wheel_L" : "Wheel_R");
        Attach(go, (left ? Left : Right)[level], Paint);
        return go;
    }

    /// <summary>The wheel as the garage's high camera sees it: the tyre out to the tread's reach, with no inner face
    /// (it faces the car's body), and the rim a flat disc on the outer face. Lugs, spokes and hub are a pixel or two
    /// from there.</summary>
    static void BuildFarWheel(MeshBuilder b, int level, float side)
    {
        float r = Radius[level], w = Width[level];
        float shift = side * (w - Width[0]) * 0.5f;
        float inner = shift - w * 0.5f, outer = shift + w * 0.5f;
        float lugDepth = level == 0 ? 0f : 0.03f + level * 0.012f;
        float body = r - lugDepth;
        float face = side > 0 ? outer : inner;
        float back = side > 0 ? inner : outer;
        // The tyre's open end is its inner one: "from" is the inner face.
        b.Cylinder(new Vector3(back, 0, 0), new Vector3(face, 0, 0), r, Tyre, 10, fromCap: false);
        b.Cylinder(new Vector3(face, 0, 0), new Vector3(face + side * 0.03f, 0, 0), body * 0.62f, Rim[level], 8, fromCap: false);
    }

    static void BuildWheel(MeshBuilder b, int level, float side)
    {
        float r = Radius[level], w = Width[level];
        float shift = side * (w - Width[0]) * 0.5f;
        float inner = shift - w * 0.5f, outer = shift + w * 0.5f;
        int lugs = level == 0 ? 0 : 8 + level * 2;
        float lugDepth = level == 0 ? 0f : 0.03f + level * 0.012f;
        float body = r - lugDepth;
        int sides = level < 3 ? 14 : 16;

        b.Cylinder(new Vector3(inner, 0, 0), new Vector3(outer, 0, 0), body, Tyre, sides);
        for (int i = 0; i < lugs; i++)
        {
            float a = MathF.Tau * i / lugs;
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f - a);
            var centre = new Vector3(shift, MathF.Sin(a) * (body + lugDepth * 0.5f), MathF.Cos(a) * (body + lugDepth * 0.5f));
            // Chunkier levels get blocks as wide as the tyre.
            float across = level >= 4 ? w : w * 0.86f;
            b.Box(centre, new Vector3(across, lugDepth, MathF.Tau * r / lugs * 0.5f), Tyre, spin);
        }

        // Rim on the outer face, a hub cap, and spokes from level two.
        float face = side > 0 ? outer : inner;
        float outward = side;
        // Their inner ends sit inside the tyre and on the rim: no caps there.
        b.Cylinder(new Vector3(face - outward * 0.02f, 0, 0), new Vector3(face + outward * 0.03f, 0, 0), body * 0.62f, Rim[level], 12, fromCap: false);
        b.Cylinder(new Vector3(face + outward * 0.03f, 0, 0), new Vector3(face + outward * 0.06f, 0, 0), body * 0.2f, Dark, 8, fromCap: false);
        if (level >= 2)
        {
            int spokes = level >= 4 ? 6 : 5;
            for (int i = 0; i < spokes; i++)
            {
                float a = MathF.Tau * i / spokes;
                var dir = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
                b.Box(new Vector3(face + outward * 0.045f, 0, 0) + dir * body * 0.36f,
                    new Vector3(0.03f, 0.05f, body * 0.42f), Dark, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a));
            }
        }
        // A painted ring round the sidewall reads as a racing tyre from above.
        if (level >= 3)
        {
            b.Cylinder(new Vector3(face, 0, 0), new Vector3(face + outward * 0.008f, 0, 0), body * 0.86f, (Rim[level] * 0.8f) with { A = 1f }, 14, fromCap: false);
            b.Cylinder(new Vector3(face, 0, 0), new Vector3(face + outward * 0.016f, 0, 0), body * 0.74f, Tyre, 14, fromCap: false);
        }
    }
}
