using System.Globalization;
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using static Tessar.ModelKit;

namespace Tessar;

/// <summary>The models the shop's stands show and the character carries: the next level's cannon, a wheel, a
/// bumper, and an armour plate with a gold chevron per level. They are the car's own parts with everything but the
/// meshes taken off (a stand model never fires, falls or breaks), sized to sit on a stand and in the hands.</summary>
public static class ShopModels
{
    public static string Path(upgradeType kind, int level) =>
        "Shop/" + kind + "_" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Registers the stand models of levels 1 to the top level and puts them in rows 1 on of
    /// <paramref name="rows"/> (row 0 is the car's starting equipment and has none).</summary>
    public static void Apply(TemplateLibrary templates, List<UpgradeModels> rows)
    {
        for (int level = 1; level < rows.Count && level <= BuySystem.MaxLevel; level++)
        {
            int l = level;
            var row = rows[l];
            row.ShopWeapon = Add(templates, Path(upgradeType.weapon, l), s => Weapon(s, l));
            row.ShopWheel = Add(templates, Path(upgradeType.wheels, l), s => Wheel(s, l));
            row.ShopBamper = Add(templates, Path(upgradeType.bumper, l), s => Bumper(s, l));
            row.ShopArmor = Add(templates, Path(upgradeType.armor, l), s => Armor(s, l));
        }
    }

    static Template Add(TemplateLibrary templates, string path, TemplateBuilder builder)
    {
        templates.Register(path, builder);
        return templates.Load(path)!;
    }

    static GameObject Weapon(Scene s, int level)
    {
        var root = s.Create("Shop Weapon " + level);
        var gun = CannonModels.Build(s, Math.Min(level, CannonModels.Levels - 1));
        gun.Transform.SetParent(root.Transform, false);
        gun.Transform.LocalScale = new Vector3(1.3f);
        VisualOnly(gun);
        return root;
    }

    static GameObject Wheel(Scene s, int level)
    {
        int l = Math.Min(level, WheelModels.Levels - 1);
        var root = s.Create("Shop Wheel " + level);
        var wheel = WheelModels.Build(s, l, left: false);
        // A wheel for sale stands up, blown up, showing the face a car's body hides: it keeps its full mesh.
        wheel.GetComponent<MeshRenderer>()!.FarMesh = null;
        wheel.Transform.SetParent(root.Transform, false);
        // Standing on its tread, its rim toward the hall.
        float scale = 1.25f;
        wheel.Transform.LocalPosition = new Vector3(0f, WheelModels.Radius[l] * scale, 0f);
        wheel.Transform.LocalScale = new Vector3(scale);
        VisualOnly(wheel);
        return root;
    }

    static GameObject Bumper(Scene s, int level)
    {
        var root = s.Create("Shop Bumper " + level);
        var bumper = BumperModels.Build(s, Math.Min(level, BumperModels.Levels - 1));
        bumper.Transform.SetParent(root.Transform, false);
        float scale = 0.7f;
        var mesh = bumper.GetComponent<MeshRenderer>()?.Mesh;
        float bottom = mesh is null ? 0f : mesh.Bounds.Center.Y - mesh.Bounds.Size.Y * 0.5f;
        float middle = mesh is null ? 0f : mesh.Bounds.Center.Z;
        bumper.Transform.LocalPosition = new Vector3(0f, -bottom * scale, -middle * scale);
        bumper.Transform.LocalScale = new Vector3(scale);
        VisualOnly(bumper);
        return root;
    }

    static readonly ModelMesh[] Plates = BuildPlates();

    static ModelMesh[] BuildPlates()
    {
        var plates = new ModelMesh[BuySystem.MaxLevel + 1];
        for (int i = 0; i < plates.Length; i++)
        {
            int level = i;
            plates[i] = Lazy("Shop Armor " + level, b => Plate(b, level));
        }
        return plates;
    }

    /// <summary>An upright plate facing +X (the hands turn it to face forward): steel with a darker frame, rivets,
    /// a hazard strip along the foot and one gold chevron per level.</summary>
    static void Plate(MeshBuilder b, int level)
    {
        float h = 0.9f + 0.06f * level, w = 1.05f + 0.05f * level;
        b.Box(new Vector3(0f, h * 0.5f + 0.05f, 0f), new Vector3(0.1f, h, w), Steel);
        b.Box(new Vector3(0.02f, h + 0.05f, 0f), new Vector3(0.12f, 0.07f, w + 0.06f), Gunmetal);
        b.Box(new Vector3(0.02f, 0.05f, 0f), new Vector3(0.12f, 0.1f, w + 0.06f), Gunmetal);
        b.Rivets(new Vector3(0.06f, h - 0.04f, -w * 0.42f), new Vector3(0.06f, h - 0.04f, w * 0.42f), 5, new Vector3(0.04f, 0.05f, 0.05f), Dark);
        b.Rivets(new Vector3(0.06f, 0.2f, -w * 0.42f), new Vector3(0.06f, 0.2f, w * 0.42f), 5, new Vector3(0.04f, 0.05f, 0.05f), Dark);
        for (int i = 0; i < level; i++)
        {
            float y = 0.32f + i * (h - 0.45f) / Math.Max(1, BuySystem.MaxLevel);
            var left = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
            var right = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f);
            b.Box(new Vector3(0.07f, y, -0.14f), new Vector3(0.03f, 0.07f, 0.34f), Gold, left);
            b.Box(new Vector3(0.07f, y, 0.14f), new Vector3(0.03f, 0.07f, 0.34f), Gold, right);
        }
    }

    static GameObject Armor(Scene s, int level)
    {
        var root = s.Create("Shop Armor " + level);
        var plate = s.Create("Plate", root.Transform);
        MeshRenderer.Attach(plate, Plates[Math.Clamp(level, 0, Plates.Length - 1)].Value, Paint);
        return root;
    }

    /// <summary>Takes every component but the mesh renderers off a model and its children.</summary>
    static void VisualOnly(GameObject model)
    {
        var parts = model.GetComponentsInChildren<Component>(includeInactive: true);
        var scene = model.Scene;
        for (int i = parts.Count - 1; i >= 0; i--)
            if (parts[i] is not MeshRenderer) scene.DestroyImmediate(parts[i]);
    }
}
