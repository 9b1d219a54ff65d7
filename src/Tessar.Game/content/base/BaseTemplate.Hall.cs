using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar;

// The building: floor and apron, walls, the roof line and the two pairs of gates.
public static partial class BaseTemplate
{
    const float WallThickness = 0.5f;
    /// <summary>The walls the shop camera looks across (left and front) stand tall; the ones it looks over (right and
    /// back) stay low so they never hide the character.</summary>
    const float FarWallHeight = 4.5f;
    const float NearWallHeight = 2.4f;
    const float ExitGateHeight = 3.6f;
    const float EntryGateHeight = 3f;

    static void BuildGround(Scene scene, Transform root, BasePalette look, BaseTags tags, BaseDressing hall)
    {
        // One static mesh for the floor and the apron: the base's box colliders are switched off when the car
        // leaves, the ground must stay.
        var ground = scene.Create("Ground", root);
        ground.Tag = tags.Ground;
        float w = HalfWidth, a = GateHalfWidth + 0.5f;
        ground.AddComponent<MeshCollider>().SetTriangles(
        [
            new(-w, 0, 0), new(w, 0, 0), new(w, 0, Length), new(-w, 0, Length),
            new(-a, 0, Length), new(a, 0, Length), new(a, 0, EndZ), new(-a, 0, EndZ),
        ],
        [0, 2, 1, 0, 3, 2, 4, 6, 5, 4, 7, 6]);

        hall.Rect(look.Floor, new Vector3(0f, 0f, Length / 2f), 2f * w, Length);
        // A darker band along the walls frames the hall.
        hall.Rect(look.FloorBand, new Vector3(-w + 0.6f, 0.003f, Length / 2f), 1.2f, Length);
        hall.Rect(look.FloorBand, new Vector3(w - 0.6f, 0.003f, Length / 2f), 1.2f, Length);
        hall.Rect(look.FloorBand, new Vector3(0f, 0.003f, 0.6f), 2f * w, 1.2f);
        hall.Rect(look.FloorBand, new Vector3(0f, 0.003f, Length - 0.6f), 2f * w, 1.2f);

        // The car's lane, and hazard strips at both thresholds.
        for (int side = -1; side <= 1; side += 2)
            for (float z = 2f; z < Length - 2f; z += 3f)
                hall.Rect(look.LaneStripe, new Vector3(side * 3.6f, 0.005f, z + 0.9f), 0.18f, 1.8f);
        hall.Rect(look.Hazard, new Vector3(0f, 0.006f, Length - 0.5f), 2f * GateHalfWidth, 0.35f);
        hall.Rect(look.Hazard, new Vector3(0f, 0.006f, 0.5f), 2f * GateHalfWidth, 0.35f);

        hall.Rect(look.Asphalt, new Vector3(0f, 0f, (Length + EndZ) / 2f), 2f * a, EndZ - Length);
        for (float z = Length + 1.5f; z < EndZ; z += 3f)
            hall.Rect(look.RoadMark, new Vector3(0f, 0.005f, z), 0.25f, 1.5f);
        hall.Rect(look.RoadMark, new Vector3(-a + 0.35f, 0.005f, (Length + EndZ) / 2f), 0.2f, EndZ - Length);
        hall.Rect(look.RoadMark, new Vector3(a - 0.35f, 0.005f, (Length + EndZ) / 2f), 0.2f, EndZ - Length);
    }

    static void BuildWalls(Scene scene, Transform root, BasePalette look, BaseDressing hall)
    {
        var walls = scene.Create("Walls", root).Transform;
        float w = HalfWidth + WallThickness / 2f, g = GateHalfWidth + 0.5f;
        float sideLength = (w - g);

        // Left (far), right (near), front either side of the exit gates (far), back either side of the entry (near).
        Wall(scene, walls, hall, "Wall Left", look.WallFar, look, new Vector3(-w, 0f, Length / 2f), new Vector3(WallThickness, FarWallHeight, Length + 2f * WallThickness));
        Wall(scene, walls, hall, "Wall Right", look.WallNear, look, new Vector3(w, 0f, Length / 2f), new Vector3(WallThickness, NearWallHeight, Length + 2f * WallThickness));
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (g + sideLength / 2f);
            Wall(scene, walls, hall, "Wall Front", look.WallFar, look, new Vector3(x, 0f, Length + WallThickness / 2f), new Vector3(sideLength, FarWallHeight, WallThickness));
            Wall(scene, walls, hall, "Wall Back", look.WallNear, look, new Vector3(x, 0f, -WallThickness / 2f), new Vector3(sideLength, NearWallHeight, WallThickness));
        }

        // Gate posts and the beams over both openings.
        for (int side = -1; side <= 1; side += 2)
        {
            Solid(scene, walls, hall, "Exit Post", look.Pillar, new Vector3(side * (GateHalfWidth + 0.25f), (FarWallHeight + 0.3f) / 2f, Length + 0.25f), new Vector3(0.5f, FarWallHeight + 0.3f, 0.9f));
            Solid(scene, walls, hall, "Entry Post", look.Pillar, new Vector3(side * (GateHalfWidth + 0.25f), (EntryGateHeight + 0.8f) / 2f, -0.25f), new Vector3(0.5f, EntryGateHeight + 0.8f, 0.9f));
        }
        Solid(scene, walls, hall, "Exit Beam", look.Pillar, new Vector3(0f, (ExitGateHeight + FarWallHeight) / 2f, Length + 0.25f), new Vector3(2f * GateHalfWidth, FarWallHeight - ExitGateHeight, 0.8f));
        Solid(scene, walls, hall, "Entry Beam", look.Pillar, new Vector3(0f, EntryGateHeight + 0.4f, -0.25f), new Vector3(2f * GateHalfWidth, 0.8f, 0.8f));
        // Hazard stripes on the exit beam tell the way out from afar.
        for (int i = 0; i < 6; i++)
            hall.Box(look.Hazard, new Vector3(-GateHalfWidth + 1f + i * 2f, ExitGateHeight + 0.45f, Length - 0.17f), new Vector3(0.9f, 0.5f, 0.05f));
    }

    static void BuildRoofLine(Scene scene, Transform root, BasePalette look, BaseDressing hall)
    {
        var roof = scene.Create("Roof Line", root).Transform;
        float w = HalfWidth + WallThickness / 2f;
        // A cornice along the top of every wall.
        hall.Box(look.Roof, new Vector3(-w, FarWallHeight + 0.17f, Length / 2f), new Vector3(0.9f, 0.35f, Length + 1.4f));
        hall.Box(look.Roof, new Vector3(w, NearWallHeight + 0.17f, Length / 2f), new Vector3(0.9f, 0.35f, Length + 1.4f));
        hall.Box(look.Roof, new Vector3(0f, FarWallHeight + 0.17f, Length + 0.25f), new Vector3(2f * w + 0.9f, 0.35f, 0.9f));
        hall.Box(look.Roof, new Vector3(0f, NearWallHeight + 0.17f, -0.25f), new Vector3(2f * w + 0.9f, 0.35f, 0.9f));
        // Roof eaves over the tall walls, sloping down toward the hall.
        hall.Box(look.Roof, new Vector3(-w + 0.5f, FarWallHeight + 0.4f, Length / 2f), new Vector3(1.5f, 0.14f, Length + 1.4f), new Vector3(0f, 0f, -10f));
        hall.Box(look.Roof, new Vector3(0f, FarWallHeight + 0.4f, Length - 0.3f), new Vector3(2f * w + 0.9f, 0.14f, 1.5f), new Vector3(10f, 0f, 0f));
        // Pillars at the corners and along the tall walls.
        for (float z = 0f; z <= Length + 0.01f; z += 10f)
            Solid(scene, roof, hall, "Pillar Left", look.Pillar, new Vector3(-w, (FarWallHeight + 0.8f) / 2f, z), new Vector3(0.8f, FarWallHeight + 0.8f, 0.8f));
        Solid(scene, roof, hall, "Pillar Right Back", look.Pillar, new Vector3(w, (NearWallHeight + 0.6f) / 2f, 0f), new Vector3(0.8f, NearWallHeight + 0.6f, 0.8f));
        Solid(scene, roof, hall, "Pillar Right Front", look.Pillar, new Vector3(w, (FarWallHeight + 0.8f) / 2f, Length), new Vector3(0.8f, FarWallHeight + 0.8f, 0.8f));
        for (float x = -HalfWidth + 5f; x < HalfWidth; x += 10f)
            if (MathF.Abs(x) > GateHalfWidth + 1f) Solid(scene, roof, hall, "Pillar Front", look.Pillar, new Vector3(x, (FarWallHeight + 0.8f) / 2f, Length + 0.25f), new Vector3(0.8f, FarWallHeight + 0.8f, 0.8f));
    }

    /// <summary>Both pairs of gates hang on hinges under one clip player. "GatesOut" swings the exit gates out onto
    /// the apron; "GatesIn" swings the entry gates into the hall and holds the exit gates shut.</summary>
    static ClipPlayer BuildGates(Scene scene, Transform root, BasePalette look)
    {
        var gates = scene.Create("Gates", root);
        var player = gates.AddComponent<ClipPlayer>();
        Leaf(scene, gates.Transform, "ExitLeft", -1, Length, ExitGateHeight, look);
        Leaf(scene, gates.Transform, "ExitRight", 1, Length, ExitGateHeight, look);
        Leaf(scene, gates.Transform, "EntryLeft", -1, 0f, EntryGateHeight, look);
        Leaf(scene, gates.Transform, "EntryRight", 1, 0f, EntryGateHeight, look);

        const float swing = 1.4f;
        var gatesOut = new AnimationClip(GatesOutClip);
        gatesOut.Rotation("ExitLeft", 0f, Vector3.Zero, KeyEase.EaseInOut).Rotation("ExitLeft", swing, new Vector3(0f, -100f, 0f));
        gatesOut.Rotation("ExitRight", 0f, Vector3.Zero, KeyEase.EaseInOut).Rotation("ExitRight", swing, new Vector3(0f, 100f, 0f));
        var gatesIn = new AnimationClip(GatesInClip);
        gatesIn.Rotation("EntryLeft", 0f, Vector3.Zero, KeyEase.EaseInOut).Rotation("EntryLeft", swing, new Vector3(0f, -95f, 0f));
        gatesIn.Rotation("EntryRight", 0f, Vector3.Zero, KeyEase.EaseInOut).Rotation("EntryRight", swing, new Vector3(0f, 95f, 0f));
        gatesIn.Rotation("ExitLeft", 0f, Vector3.Zero).Rotation("ExitLeft", swing, Vector3.Zero);
        gatesIn.Rotation("ExitRight", 0f, Vector3.Zero).Rotation("ExitRight", swing, Vector3.Zero);
        player.Add(gatesOut).Add(gatesIn);
        return player;
    }

    /// <summary>One gate leaf on its hinge at the edge of the opening; <paramref name="side"/> −1 hangs it on the
    /// left post, 1 on the right, and it reaches to the lane's centre line.</summary>
    static void Leaf(Scene scene, Transform parent, string name, int side, float z, float height, BasePalette look)
    {
        var hinge = scene.Create(name, new Vector3(side * GateHalfWidth, 0f, z), parent).Transform;
        float width = GateHalfWidth - 0.05f, cx = -side * width / 2f;
        Solid(scene, hinge, "Leaf", look.Gate, new Vector3(cx, height / 2f + 0.02f, 0f), new Vector3(width, height, 0.25f));
        for (int i = 1; i <= 3; i++)
        {
            float y = height * i / 4f;
            Visual(scene, hinge, "Rib", look.GateRib, new Vector3(cx, y, -0.16f), new Vector3(width - 0.3f, 0.16f, 0.08f));
            Visual(scene, hinge, "Rib", look.GateRib, new Vector3(cx, y, 0.16f), new Vector3(width - 0.3f, 0.16f, 0.08f));
        }
        Visual(scene, hinge, "Stripe", look.Hazard, new Vector3(cx, 0.25f, -0.14f), new Vector3(width - 0.1f, 0.2f, 0.04f));
    }

    static void Wall(Scene scene, Transform parent, BaseDressing hall, string name, Material material, BasePalette look, Vector3 foot, Vector3 size)
    {
        Solid(scene, parent, hall, name, material, foot + new Vector3(0f, size.Y / 2f, 0f), size);
        // A dark skirting band hides where the wall meets the floor.
        hall.Box(look.WallBand, foot + new Vector3(0f, 0.2f, 0f), size with { Y = 0.4f } + new Vector3(0.06f, 0f, 0.06f));
    }

    /// <summary>A box that blocks the character (walls, posts, stands, gates).</summary>
    static GameObject Solid(Scene scene, Transform parent, string name, Material material, Vector3 center, Vector3 size)
    {
        var go = Visual(scene, parent, name, material, center, size);
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A box that blocks the character, drawn as part of <paramref name="dressing"/>: the object holds only
    /// its collider (with a parent that is not moved or scaled after the build, as the dressing is drawn from it).</summary>
    static GameObject Solid(Scene scene, Transform parent, BaseDressing dressing, string name, Material material, Vector3 center, Vector3 size)
    {
        var go = scene.Create(name, center, parent);
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
        dressing.Box(material, center, size);
        return go;
    }

    /// <summary>A box that is only seen.</summary>
    static GameObject Visual(Scene scene, Transform parent, string name, Material material, Vector3 center, Vector3 size) =>
        scene.CreatePrimitive(PrimitiveType.Cube, name, material, center, size, parent);

}
