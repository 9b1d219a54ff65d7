/*
 * Builds a car bumper for a given level as one object with a painted mesh, a switched-off box
 * collider and a kinematic body. Build picks mesh and mass with the same index, so the two tables
 * must keep the same order and length. The shape routines work in the bumper's own space, with the
 * mount at the origin and +Z forward, and start with the two beams that carry the bar. ShopModels
 * builds the same bumpers and strips all but the renderers.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;
using static Tessar.ModelKit;

namespace Tessar;

/// <summary>The bumpers of the six bumper levels, from a plain push bar to a spiked plough; each heavier than the
/// last. A bumper hangs forward of its mount (+Z) and can break off later: it has its own kinematic body and a
/// collider that stays off until then. Each car scales its mount to its own width.</summary>
internal static class BumperModels
{
    static readonly ModelMesh[] Meshes =
    [
        Lazy("Bumper 0", PushBar),
        Lazy("Bumper 1", RamBar),
        Lazy("Bumper 2", PlateBumper),
        Lazy("Bumper 3", b => Plough(b, spikes: 0, height: 0.55f, depth: 0.45f)),
        Lazy("Bumper 4", b => Plough(b, spikes: 5, height: 0.62f, depth: 0.55f)),
        Lazy("Bumper 5", b =>
        {
            Plough(b, spikes: 7, height: 0.75f, depth: 0.65f);
            b.Box(new Vector3(0, 0.41f, 0.42f), new Vector3(2.1f, 0.06f, 0.1f), Gold);
        }),
    ];

    static readonly float[] Mass = [40f, 60f, 90f, 120f, 150f, 190f];

    public static int Levels => Meshes.Length;

    /// <summary>
    /// Takes levels 0 to Levels - 1 without clamping: another index throws at the mesh table, so
    /// ShopModels caps the level first.
    /// </summary>
    public static GameObject Build(Scene s, int level)
    {
        var mesh = Meshes[level].Value;
        var root = s.Create("Bamper_" + level);
        Attach(root, Meshes[level], Paint);
        var box = root.AddComponent<BoxCollider>();
        box.Size = mesh.Bounds.Size;
        // The mesh lies ahead of the root, not around it, so the box needs the centre of the
        // bounds as well as their size.
        box.Center = mesh.Bounds.Center;
        box.Enabled = false;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = Mass[level];
        return root;
    }

    static void Mounts(MeshBuilder b, float length)
    {
        b.Box(new Vector3(-0.5f, 0, length * 0.5f), new Vector3(0.12f, 0.12f, length), Dark);
        b.Box(new Vector3(0.5f, 0, length * 0.5f), new Vector3(0.12f, 0.12f, length), Dark);
    }

    static void PushBar(MeshBuilder b)
    {
        Mounts(b, 0.2f);
        b.Box(new Vector3(0, 0, 0.22f), new Vector3(1.8f, 0.14f, 0.14f), Gunmetal);
        b.Box(new Vector3(0, 0.075f, 0.22f), new Vector3(1.6f, 0.02f, 0.1f), Hazard);
    }

    static void RamBar(MeshBuilder b)
    {
        Mounts(b, 0.25f);
        b.Box(new Vector3(0, 0, 0.28f), new Vector3(1.95f, 0.16f, 0.16f), Gunmetal);
        b.Box(new Vector3(0, 0.3f, 0.28f), new Vector3(1.2f, 0.1f, 0.1f), Gunmetal);
        for (int i = -1; i <= 1; i += 2)
        {
            b.Box(new Vector3(i * 0.55f, 0.12f, 0.4f), new Vector3(0.16f, 0.55f, 0.1f), Steel);
            b.Box(new Vector3(i * 0.55f, 0.41f, 0.4f), new Vector3(0.16f, 0.03f, 0.1f), Hazard);
        }
    }

    static void PlateBumper(MeshBuilder b)
    {
        Mounts(b, 0.3f);
        b.Block(new Vector3(0, -0.22f, 0.36f), new Vector2(1.05f, 0.08f), new Vector2(1.0f, 0.06f), 0.5f, -0.05f, Steel);
        b.HazardStrip(new Vector3(0, 0.29f, 0.31f), new Vector3(1.9f, 0.03f, 0.1f), 9);
        b.Rivets(new Vector3(-0.85f, -0.05f, 0.45f), new Vector3(0.85f, -0.05f, 0.45f), 6, new Vector3(0.05f, 0.05f, 0.03f), Gunmetal);
    }

    /// <summary>A V-shaped plough of two angled plates, optionally with spikes along its nose.</summary>
    static void Plough(MeshBuilder b, int spikes, float height, float depth)
    {
        Mounts(b, 0.35f);
        float half = 1.08f;
        // Each plate is the long side of a right triangle half wide and depth / 2 deep, which
        // gives its yaw and length: a depth of 0.45 makes about 11.8 degrees and 1.10 units.
        float yaw = MathF.Atan2(depth * 0.5f, half) * Quat.Rad2Deg;
        float plateLength = MathF.Sqrt(half * half + depth * depth * 0.25f);
        // Half the height less 0.25 keeps the foot at y = -0.25, before the tilt, however tall the
        // plough is.
        var center = new Vector3(0, height * 0.5f - 0.25f, 0.35f + depth * 0.5f);
        for (int side = -1; side <= 1; side += 2)
        {
            var rot = Quat.Euler(-12f, side * yaw, 0f);
            var at = center + new Vector3(side * half * 0.5f, 0, 0);
            b.Box(at, new Vector3(plateLength, height, 0.09f), Steel, rot);
            b.Box(at + new Vector3(0, height * 0.5f, -0.02f), new Vector3(plateLength, 0.04f, 0.1f), Hazard, rot);
        }
        b.Box(new Vector3(0, center.Y, center.Z + depth * 0.48f), new Vector3(0.14f, height, 0.14f), Gunmetal);
        for (int i = 0; i < spikes; i++)
        {
            // A lone spike goes in the middle; without this case 0 / 0 would make its position
            // NaN.
            float t = spikes == 1 ? 0.5f : i / (float)(spikes - 1);
            float x = (t - 0.5f) * 2f * (half - 0.15f);
            // Spikes start further back towards the sides, following the plates' slant: at depth
            // 0.65 the middle one starts at z = 1.05, the outermost, at x = 0.93, near 0.77.
            float z = center.Z + depth * 0.5f - MathF.Abs(x) / half * depth * 0.5f + 0.05f;
            var from = new Vector3(x, center.Y, z);
            b.Tube(from, from + new Vector3(0, 0, 0.35f + height * 0.2f), 0.08f, 0f, Chrome, 6);
        }
    }
}
