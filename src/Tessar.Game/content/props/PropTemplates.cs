using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The destructible props and loot boxes. Each root carries the destructible tag and layer, its
/// <see cref="DestructibleComponent"/> and <see cref="HealthComponent"/>, and one trigger box that bullets hit
/// (triggers never block the car or the walkers). A prop is made of pieces, each a kinematic rigid body with a
/// sphere collider that starts switched off: when the prop breaks the pieces drop and roll. A loot box does not
/// break: its first child is the chest, whose second child is the lid that swings open.</summary>
public static class PropTemplates
{
    public const string LootChestPath = "Prop_LootChest";
    public const string LootStrongboxPath = "Prop_LootStrongbox";
    public const string CratePath = "Prop_Crate";
    public const string WoodBarrelPath = "Prop_WoodBarrel";
    public const string BarrierPath = "Prop_Barrier";
    public const string OldCarPath = "Prop_OldCar";

    public static void Register(TemplateLibrary library)
    {
        library.Register(LootChestPath, s => LootBox(s, LootChestPath, 1f));
        library.Register(LootStrongboxPath, s => LootBox(s, LootStrongboxPath, 1.35f));
        library.Register(CratePath, Crate);
        library.Register(WoodBarrelPath, WoodBarrel);
        library.Register(BarrierPath, Barrier);
        library.Register(OldCarPath, OldCar);
    }

    static (GameObject Root, DestructibleComponent Prop) Root(Scene scene, string name, Vector3 hitSize, Vector3 hitCentre)
    {
        var root = scene.Create(name);
        root.Tag = ContentNames.DestructibleTag;
        root.Layer = ContentNames.DestructibleLayer;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = hitSize;
        box.Center = hitCentre;
        var prop = root.AddComponent<DestructibleComponent>();
        prop.colliderr = box;
        prop.health = root.AddComponent<HealthComponent>();
        return (root, prop);
    }

    /// <summary>A piece of a prop: its mesh, a kinematic body and a sphere collider that waits switched off. A
    /// centre of mass above and outside the sphere's centre makes the piece roll over and fall away (a sphere alone
    /// would just sit where it stood); kept within the sphere's radius, so the piece never rolls it under ground.</summary>
    static GameObject Piece(Scene scene, DestructibleComponent prop, Transform parent, string name, Mesh mesh, Vector3 at,
        float radius, float mass, bool shadow = false, Vector3 sphereCentre = default, Vector3? centreOfMass = null)
    {
        var go = scene.Create(name, at, parent);
        go.Layer = ContentNames.DestructibleLayer;
        MeshRenderer.Attach(go, mesh, Palette.VertexLit, shadow);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Mass = mass;
        rb.Drag = 0.2f;
        // Spheres roll forever on flat ground; heavy angular drag lets the pieces settle.
        rb.AngularDrag = 4f;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.Center = sphereCentre;
        sphere.Enabled = false;
        if (centreOfMass is { } com) rb.CenterOfMass = com;
        prop.rigids.Add(rb);
        prop.colliders.Add(sphere);
        return go;
    }

    // Every prop mesh is built once and shared by every prop of its kind in every engine of the process: read-only.
    static Mesh Build(string name, Action<MeshBuilder> draw)
    {
        var b = new MeshBuilder();
        draw(b);
        return b.ToSolidMesh(name).MakeReadOnly();
    }

    // ---- loot boxes ----

    sealed record ChestMeshes(Mesh Base, Mesh Lid);

    static readonly Lazy<ChestMeshes> chest = new(() =>
    {
        const float w = 1.3f, d = 0.9f, h = 0.6f;
        var baseMesh = Build("Chest base", b =>
        {
            b.Color = Palette.GoldDark;
            b.AddBox(new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d));
            b.Color = Palette.Gold;
            foreach (float x in new[] { -w * 0.35f, w * 0.35f })
                b.AddBox(new Vector3(x, h * 0.5f, 0), new Vector3(0.14f, h + 0.02f, d + 0.02f));
            b.AddBox(new Vector3(0, 0.05f, 0), new Vector3(w + 0.04f, 0.1f, d + 0.04f));
            b.AddBox(new Vector3(0, h - 0.04f, 0), new Vector3(w + 0.03f, 0.08f, d + 0.03f));
            b.Color = Palette.Warning;
            b.AddBox(new Vector3(0, h * 0.72f, d * 0.5f + 0.02f), new Vector3(0.2f, 0.22f, 0.04f));
            // The treasure, seen once the lid is up.
            b.Color = Palette.Eye;
            for (int i = 0; i < 5; i++)
                b.AddBox(new Vector3(-w * 0.3f + i * w * 0.15f, h + 0.02f, (i % 2 - 0.5f) * d * 0.3f), new Vector3(0.22f, 0.06f, 0.22f), Quat.Euler(0, i * 23f, 0));
        });
        // The chest's front (its lock) is its +Z side. The lid's origin sits on the hinge along the back edge and
        // the lid reaches forward from it, so turning it to -100 degrees about X swings it up and over the back.
        var lidMesh = Build("Chest lid", b =>
        {
            b.Color = Palette.GoldDark;
            b.AddBox(new Vector3(0, 0.1f, d * 0.5f), new Vector3(w + 0.02f, 0.2f, d + 0.02f));
            b.Color = Palette.Gold;
            b.AddBox(new Vector3(0, 0.24f, d * 0.5f), new Vector3(w * 0.9f, 0.1f, d * 0.8f));
            foreach (float x in new[] { -w * 0.35f, w * 0.35f })
                b.AddBox(new Vector3(x, 0.13f, d * 0.5f), new Vector3(0.14f, 0.28f, d + 0.05f));
            b.Color = Palette.Warning;
            b.AddBox(new Vector3(0, 0.27f, d * 0.5f), new Vector3(0.3f, 0.04f, 0.3f));
        });
        return new ChestMeshes(baseMesh, lidMesh);
    });

    static GameObject LootBox(Scene scene, string name, float scale)
    {
        var (root, prop) = Root(scene, name, new Vector3(1.5f, 1.1f, 1.1f) * scale, new Vector3(0, 0.5f, 0) * scale);
        var meshes = chest.Value;
        var chestGo = scene.Create("Chest", root.Transform);
        // Turned round so its front faces the oncoming car and the lid opens away from it.
        chestGo.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        chestGo.Transform.LocalScale = new Vector3(scale);
        chestGo.Layer = ContentNames.DestructibleLayer;
        var baseGo = scene.Create("Base", chestGo.Transform);
        MeshRenderer.Attach(baseGo, meshes.Base, Palette.GoldGlow, castsShadow: true).ShadowSize = 1.6f * scale;
        var lid = scene.Create("Lid", new Vector3(0, 0.6f, -0.45f), chestGo.Transform);
        MeshRenderer.Attach(lid, meshes.Lid, Palette.GoldGlow);

        // Gold sparkles rising off it, so a box on the road is spotted from far away.
        var sparkles = scene.Create("Sparkles", new Vector3(0, 0.9f * scale, 0), root.Transform);
        sparkles.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        var fx = sparkles.AddComponent<ParticleEffect>();
        fx.EmissionRate = 7f;
        fx.StartLifetime = new FloatRange(0.8f, 1.4f);
        fx.StartSpeed = new FloatRange(0.8f, 1.8f);
        fx.StartSize = new FloatRange(0.12f, 0.22f);
        fx.StartColor = new Color(1f, 0.85f, 0.3f);
        fx.ConeAngle = 35f;
        fx.ShapeRadius = 0.5f * scale;
        fx.Blend = BlendMode.Additive;
        fx.MaxParticles = 24;
        return root;
    }

    // ---- crate ----

    static readonly Lazy<Mesh> cratePanel = new(() => Build("Crate panel", b =>
    {
        // One side of a 1.3 crate, lying in the XY plane, facing -Z: planks and a diagonal brace.
        const float s = 1.3f;
        for (int i = 0; i < 4; i++)
        {
            b.Color = i % 2 == 0 ? Palette.Wood : Palette.Shade(Palette.Wood, 0.9f);
            b.AddBox(new Vector3(0, -s * 0.5f + s * (i + 0.5f) / 4f, 0), new Vector3(s, s / 4f - 0.02f, 0.08f));
        }
        b.Color = Palette.WoodDark;
        b.AddBox(new Vector3(0, 0, -0.06f), new Vector3(0.16f, s * 1.3f, 0.05f), Quat.Euler(0, 0, 45f));
        b.AddBox(new Vector3(-s * 0.46f, 0, -0.06f), new Vector3(0.12f, s, 0.05f));
        b.AddBox(new Vector3(s * 0.46f, 0, -0.06f), new Vector3(0.12f, s, 0.05f));
    }));

    static GameObject Crate(Scene scene)
    {
        const float s = 1.3f;
        var (root, prop) = Root(scene, CratePath, new Vector3(s + 0.1f, s + 0.1f, s + 0.1f), new Vector3(0, s * 0.5f, 0));
        var panel = cratePanel.Value;
        var sides = new (string Name, Vector3 At, Quaternion Rot)[]
        {
            ("Front", new Vector3(0, s * 0.5f, -s * 0.5f + 0.04f), Quaternion.Identity),
            ("Back", new Vector3(0, s * 0.5f, s * 0.5f - 0.04f), Quat.Euler(0, 180, 0)),
            ("Left", new Vector3(-s * 0.5f + 0.04f, s * 0.5f, 0), Quat.Euler(0, 90, 0)),
            ("Right", new Vector3(s * 0.5f - 0.04f, s * 0.5f, 0), Quat.Euler(0, -90, 0)),
            ("Top", new Vector3(0, s - 0.04f, 0), Quat.Euler(90, 0, 0)),
        };
        foreach (var (n, at, rot) in sides)
        {
            // Sides tip outward (their -Z); the top drops in.
            var go = n == "Top"
                ? Piece(scene, prop, root.Transform, n, panel, at, 0.3f, 6f, shadow: true)
                : Piece(scene, prop, root.Transform, n, panel, at, 0.3f, 6f, sphereCentre: new Vector3(0, -s * 0.25f, 0), centreOfMass: new Vector3(0, -s * 0.25f + 0.15f, -0.2f));
            go.Transform.LocalRotation = rot;
        }
        return root;
    }

    // ---- wooden barrel ----

    static readonly Lazy<Mesh> stave = new(() => Build("Barrel stave", b =>
    {
        // A quarter of a barrel's wall (local +Z outward), 1.1 high, with its iron hoops.
        const float r = 0.45f, h = 1.1f;
        const int steps = 3;
        for (int i = 0; i < steps; i++)
        {
            float a0 = -MathF.PI / 4 + i * (MathF.PI / 2) / steps, a1 = a0 + (MathF.PI / 2) / steps;
            var p0 = new Vector3(MathF.Sin(a0) * r, 0, MathF.Cos(a0) * r - r);
            var p1 = new Vector3(MathF.Sin(a1) * r, 0, MathF.Cos(a1) * r - r);
            var bulge = new Vector3(0, 0, 0.05f);
            var m0 = p0 + new Vector3(0, h * 0.5f, 0) + Vector3.Transform(bulge, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a0));
            var m1 = p1 + new Vector3(0, h * 0.5f, 0) + Vector3.Transform(bulge, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a1));
            var outward = new Vector3(MathF.Sin((a0 + a1) * 0.5f), 0, MathF.Cos((a0 + a1) * 0.5f));
            b.Color = i % 2 == 0 ? Palette.Wood : Palette.Shade(Palette.Wood, 0.88f);
            b.AddQuad(p0, p1, m1, m0, outward);
            b.AddQuad(m0, m1, p1 + new Vector3(0, h, 0), p0 + new Vector3(0, h, 0), outward);
            b.Color = Palette.Soot;
            foreach (float y in new[] { 0.15f, h - 0.2f })
                b.AddQuad(p0 + new Vector3(0, y, 0) + outward * 0.03f, p1 + new Vector3(0, y, 0) + outward * 0.03f,
                    p1 + new Vector3(0, y + 0.07f, 0) + outward * 0.03f, p0 + new Vector3(0, y + 0.07f, 0) + outward * 0.03f, outward);
        }
    }));

    static readonly Lazy<Mesh> barrelLid = new(() => Build("Barrel lid", b =>
    {
        b.Color = Palette.WoodDark;
        b.AddCylinder(new Vector3(0, -0.03f, 0), new Vector3(0, 0.03f, 0), 0.44f, 0.44f, 10);
    }));

    static GameObject WoodBarrel(Scene scene)
    {
        var (root, prop) = Root(scene, WoodBarrelPath, new Vector3(1f, 1.2f, 1f), new Vector3(0, 0.6f, 0));
        for (int i = 0; i < 4; i++)
        {
            var q = Quat.Euler(0, i * 90f, 0);
            var go = Piece(scene, prop, root.Transform, "Stave" + i, stave.Value, Vector3.Transform(new Vector3(0, 0, 0.45f), q), 0.28f, 5f,
                shadow: i == 0, sphereCentre: new Vector3(0, 0.3f, -0.15f), centreOfMass: new Vector3(0, 0.45f, 0f));
            go.Transform.LocalRotation = q;
        }
        Piece(scene, prop, root.Transform, "Lid", barrelLid.Value, new Vector3(0, 1.07f, 0), 0.3f, 3f);
        return root;
    }

    // ---- road barrier ----

    static readonly Lazy<Mesh> barrierBoard = new(() => Build("Barrier board", b =>
    {
        const float w = 2.6f;
        for (int i = 0; i < 6; i++)
        {
            b.Color = i % 2 == 0 ? Palette.DrumRed : Palette.Warning;
            float x0 = -w * 0.5f + w * i / 6f;
            b.AddBox(new Vector3(x0 + w / 12f, 0, 0), new Vector3(w / 6f, 0.36f, 0.08f), Quat.Euler(0, 0, 0));
        }
        b.Color = Palette.Hazard;
        b.AddBox(new Vector3(-w * 0.5f + 0.1f, 0.28f, 0), new Vector3(0.14f, 0.16f, 0.14f));
        b.AddBox(new Vector3(w * 0.5f - 0.1f, 0.28f, 0), new Vector3(0.14f, 0.16f, 0.14f));
    }));

    static readonly Lazy<Mesh> barrierLeg = new(() => Build("Barrier leg", b =>
    {
        b.Color = Palette.Steel;
        b.AddBox(new Vector3(0, 0.5f, 0.18f), new Vector3(0.08f, 1.05f, 0.08f), Quat.Euler(-14f, 0, 0));
        b.AddBox(new Vector3(0, 0.5f, -0.18f), new Vector3(0.08f, 1.05f, 0.08f), Quat.Euler(14f, 0, 0));
        b.Color = Palette.Soot;
        b.AddBox(new Vector3(0, 0.04f, 0), new Vector3(0.2f, 0.08f, 0.8f));
    }));

    static GameObject Barrier(Scene scene)
    {
        var (root, prop) = Root(scene, BarrierPath, new Vector3(2.8f, 1.3f, 0.8f), new Vector3(0, 0.65f, 0));
        Piece(scene, prop, root.Transform, "Board", barrierBoard.Value, new Vector3(0, 0.85f, 0), 0.3f, 8f, shadow: true);
        Piece(scene, prop, root.Transform, "LegL", barrierLeg.Value, new Vector3(-1.0f, 0, 0), 0.25f, 5f,
            sphereCentre: new Vector3(0, 0.3f, 0), centreOfMass: new Vector3(-0.08f, 0.48f, 0.1f));
        Piece(scene, prop, root.Transform, "LegR", barrierLeg.Value, new Vector3(1.0f, 0, 0), 0.25f, 5f,
            sphereCentre: new Vector3(0, 0.3f, 0), centreOfMass: new Vector3(0.08f, 0.48f, -0.1f));
        return root;
    }

    // ---- old car ----

    sealed record CarMeshes(Mesh Hull, Mesh Roof, Mesh Wheel, Mesh Bonnet);

    static readonly Lazy<CarMeshes> car = new(() => new CarMeshes(
        Build("Old car hull", b =>
        {
            b.Color = Palette.CarPaint;
            b.AddBox(new Vector3(0, 0.55f, 0), new Vector3(1.9f, 0.6f, 4.1f));
            b.Color = Palette.Rust;
            b.AddBox(new Vector3(0.6f, 0.6f, -0.8f), new Vector3(0.72f, 0.4f, 1.2f));
            b.Color = Palette.Steel;
            b.AddBox(new Vector3(0, 0.35f, 2.06f), new Vector3(1.9f, 0.22f, 0.12f));
            b.AddBox(new Vector3(0, 0.35f, -2.06f), new Vector3(1.9f, 0.22f, 0.12f));
            b.Color = Palette.Eye;
            b.AddBox(new Vector3(-0.65f, 0.65f, 2.06f), new Vector3(0.3f, 0.18f, 0.04f));
            b.AddBox(new Vector3(0.65f, 0.65f, 2.06f), new Vector3(0.3f, 0.18f, 0.04f));
        }),
        Build("Old car roof", b =>
        {
            b.Color = Palette.Shade(Palette.CarPaint, 0.9f);
            b.AddBox(new Vector3(0, 0.27f, 0), new Vector3(1.6f, 0.55f, 1.9f));
            b.Color = Palette.Soot;
            b.AddBox(new Vector3(0, 0.27f, 0.96f), new Vector3(1.4f, 0.42f, 0.04f));
            b.AddBox(new Vector3(0, 0.27f, -0.96f), new Vector3(1.4f, 0.42f, 0.04f));
            b.AddBox(new Vector3(0.81f, 0.27f, 0), new Vector3(0.04f, 0.4f, 1.6f));
            b.AddBox(new Vector3(-0.81f, 0.27f, 0), new Vector3(0.04f, 0.4f, 1.6f));
        }),
        Build("Old car wheel", b =>
        {
            b.Color = Palette.Soot;
            b.AddCylinder(new Vector3(-0.13f, 0, 0), new Vector3(0.13f, 0, 0), 0.36f, 0.36f, 8);
            b.Color = Palette.Steel;
            b.AddCylinder(new Vector3(-0.14f, 0, 0), new Vector3(0.14f, 0, 0), 0.16f, 0.16f, 6);
        }),
        Build("Old car bonnet", b =>
        {
            b.Color = Palette.Shade(Palette.CarPaint, 1.05f);
            b.AddBox(Vector3.Zero, new Vector3(1.8f, 0.08f, 1.2f));
        })));

    static GameObject OldCar(Scene scene)
    {
        var (root, prop) = Root(scene, OldCarPath, new Vector3(2.1f, 1.7f, 4.3f), new Vector3(0, 0.85f, 0));
        var m = car.Value;
        Piece(scene, prop, root.Transform, "Hull", m.Hull, Vector3.Zero, 0.7f, 60f, shadow: true, sphereCentre: new Vector3(0, 0.55f, 0))
            .GetComponent<MeshRenderer>()!.ShadowSize = 4.2f;
        Piece(scene, prop, root.Transform, "Roof", m.Roof, new Vector3(0, 0.86f, -0.25f), 0.6f, 20f, centreOfMass: new Vector3(0.35f, 0.3f, 0));
        Piece(scene, prop, root.Transform, "Bonnet", m.Bonnet, new Vector3(0, 0.9f, 1.4f), 0.4f, 8f);
        int i = 0;
        foreach (var (x, z) in new[] { (-0.95f, 1.35f), (0.95f, 1.35f), (-0.95f, -1.35f), (0.95f, -1.35f) })
            Piece(scene, prop, root.Transform, "Wheel" + i++, m.Wheel, new Vector3(x, 0.36f, z), 0.36f, 10f);
        return root;
    }
}
