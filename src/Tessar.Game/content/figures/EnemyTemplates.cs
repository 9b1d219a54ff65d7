using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The enemy templates. Every one has, on its root: the enemy tag and layer, its one root collider (the
/// walking capsule of a <see cref="CharacterController"/>, or a trigger for the carried items, which have no
/// controller), the <see cref="EnemyComponent"/>, the <see cref="HealthComponent"/> and the trigger listener that
/// hears the car's anger sphere. The body is the root's first child; hard walkers and drums have nothing else on
/// the root, so their blasts end where the body has already gone. Walkers have a hands point on the root (a drum or
/// a barricade hangs there when carried).</summary>
public static class EnemyTemplates
{
    public const string LightPath = "Enemy_Light";
    public const string MediumPath = "Enemy_Medium";
    public const string HardPath = "Enemy_Hard";
    public const string BarrelPath = "Enemy_Barrel";
    public const string BarrelInHandsPath = "Enemy_BarrelInHands";
    public const string FencePath = "Enemy_Fence";
    public const string FenceInHandsPath = "Enemy_FenceInHands";
    public const string BossPath = "Boss_Brute";

    public static readonly WalkerLook Light = new()
    {
        Name = "Light", Scale = 1.1f, Skin = Palette.LightSkin, Shirt = Palette.LightShirt, Pants = Palette.LightPants,
        TorsoMass = 20f, Stride = 1.7f,
    };

    public static readonly WalkerLook Medium = new()
    {
        Name = "Medium", Scale = 1.45f, Skin = Palette.MediumSkin, Shirt = Palette.MediumShirt, Pants = Palette.MediumPants,
        TorsoWidth = 0.7f, TorsoDepth = 0.38f, ArmThickness = 0.18f, LegThickness = 0.23f, TorsoMass = 28f, Stride = 1.4f,
    };

    public static readonly WalkerLook Hard = new()
    {
        Name = "Hard", Scale = 1.95f, Skin = Palette.HardSkin, Shirt = Palette.Shade(Palette.HardArmour, 1.25f), Pants = Palette.HardArmour,
        TorsoWidth = 0.8f, TorsoDepth = 0.44f, TorsoHeight = 0.62f, HeadSize = 0.36f, ArmThickness = 0.21f, LegThickness = 0.26f,
        Hunch = 20f, Armour = true, Ragged = false, TorsoMass = 55f, Stride = 1.0f, StrideAngle = 30f,
    };

    public static readonly WalkerLook Boss = new()
    {
        Name = "Boss", Scale = 3.3f, Skin = Palette.BossSkin, Shirt = Palette.Shade(Palette.BossSkin, 0.85f), Pants = Palette.BossPants,
        TorsoWidth = 0.92f, TorsoDepth = 0.5f, TorsoHeight = 0.64f, HeadSize = 0.4f, ArmThickness = 0.25f, ArmLength = 0.82f,
        LegThickness = 0.3f, LegLength = 0.86f, Hunch = 24f, Horns = true, Fists = true, Ragged = false,
        TorsoMass = 160f, Stride = 0.9f, StrideAngle = 32f,
    };

    /// <summary>Registers every enemy template in <paramref name="library"/>.</summary>
    public static void Register(TemplateLibrary library)
    {
        library.Register(LightPath, s => Walker(s, LightPath, enemyType.light, Light, 0.42f, 2.02f, handsOnRoot: true));
        library.Register(MediumPath, s => Walker(s, MediumPath, enemyType.medium, Medium, 0.56f, 2.68f, handsOnRoot: true));
        library.Register(HardPath, s => Walker(s, HardPath, enemyType.hard, Hard, 0.84f, 3.62f, handsOnRoot: false));
        library.Register(BossPath, s => Walker(s, BossPath, enemyType.boss, Boss, 1.5f, 5.95f, handsOnRoot: true));
        library.Register(BarrelPath, s => Barrel(s, BarrelPath, enemyType.barrel, 1f));
        library.Register(BarrelInHandsPath, s => Barrel(s, BarrelInHandsPath, enemyType.barrelInHands, 0.6f));
        library.Register(FencePath, s => Fence(s, FencePath, enemyType.fence, 1f));
        library.Register(FenceInHandsPath, s => Fence(s, FenceInHandsPath, enemyType.fenceInHands, 0.5f));
    }

    /// <summary>The root every enemy shares: tag, layer, root collider first (the spawner keys the enemy by the
    /// first collider on the root), then the enemy, its health and its anger listener.</summary>
    static (GameObject Root, EnemyComponent Enemy, HealthComponent Health) Root(GameObject root, enemyType type)
    {
        root.Tag = ContentNames.EnemyTag;
        root.Layer = ContentNames.EnemyLayer;
        var enemy = root.AddComponent<EnemyComponent>();
        enemy.type = type;
        enemy.controller = root.GetComponent<CharacterController>();
        var health = root.AddComponent<HealthComponent>();
        health.enemy = enemy;
        enemy.health = health;
        enemy.toucher = root.AddComponent<TriggerListenerComponent>();
        return (root, enemy, health);
    }

    static CharacterController Controller(GameObject root, float radius, float height)
    {
        var cc = root.AddComponent<CharacterController>();
        cc.Radius = radius;
        cc.Height = height;
        cc.Center = new Vector3(0, height * 0.5f, 0);
        cc.StepOffset = MathF.Min(0.3f * height, 0.9f);
        cc.SlopeLimit = 50f;
        return cc;
    }

    static GameObject Walker(Scene scene, string name, enemyType type, WalkerLook look, float radius, float height, bool handsOnRoot)
    {
        var go = scene.Create(name);
        Controller(go, radius, height);
        var (root, enemy, health) = Root(go, type);
        var (body, animator) = WalkerKit.Build(scene, root.Transform, look);
        health.body = body;
        enemy.Anim = animator;

        // Where the outstretched hands meet, in front of the chest.
        float k = look.Scale;
        var hands = new Vector3(0, (look.LegLength + look.TorsoHeight * 0.78f) * k, (0.25f + look.ArmLength * 0.85f) * k);
        if (handsOnRoot)
            enemy.HandsPoint = scene.Create("HandsPoint", hands, root.Transform).Transform;
        else
            enemy.HandsPoint = scene.Create("HandsPoint", hands / k, body.Transform.Find("Pelvis") ?? body.Transform).Transform;
        return root;
    }

    // ---- explosive drums ----

    static readonly Lazy<Mesh> drumMesh = new(() =>
    {
        var b = new MeshBuilder();
        const float r = 0.42f, h = 1.1f;
        b.Color = Palette.DrumRed;
        b.AddCylinder(Vector3.Zero, new Vector3(0, h, 0), r, r, 12);
        foreach (float y in new[] { 0.28f, 0.78f })
        {
            b.Color = Palette.Hazard;
            b.AddCylinder(new Vector3(0, y, 0), new Vector3(0, y + 0.12f, 0), r + 0.015f, r + 0.015f, 12, caps: false);
        }
        b.Color = Palette.Shade(Palette.DrumRed, 0.7f);
        b.AddCylinder(new Vector3(0, h - 0.04f, 0), new Vector3(0, h + 0.02f, 0), r + 0.02f, r + 0.02f, 12);
        b.AddCylinder(new Vector3(0, 0f, 0), new Vector3(0, 0.05f, 0), r + 0.02f, r + 0.02f, 12);
        b.Color = Palette.Soot;
        b.AddCylinder(new Vector3(0.18f, h + 0.02f, 0.1f), new Vector3(0.18f, h + 0.08f, 0.1f), 0.07f, 0.07f, 6);
        // A hazard mark on two sides.
        for (int side = -1; side <= 1; side += 2)
        {
            b.Color = Palette.Hazard;
            var c = new Vector3(0, 0.55f, side * (r + 0.02f));
            b.AddTriangle(c + new Vector3(-0.16f, -0.12f, 0), c + new Vector3(0, 0.16f, 0), c + new Vector3(0.16f, -0.12f, 0), new Vector3(0, 0, side));
            b.Color = Palette.Soot;
            b.AddBox(c + new Vector3(0, -0.01f, side * 0.005f), new Vector3(0.04f, 0.12f, 0.01f));
        }
        return b.ToSolidMesh("Drum").MakeReadOnly();
    });

    static GameObject Barrel(Scene scene, string name, enemyType type, float scale)
    {
        bool carried = type == enemyType.barrelInHands;
        var go = scene.Create(name);
        if (carried)
        {
            var cap = go.AddComponent<CapsuleCollider>();
            cap.IsTrigger = true;
            cap.Radius = 0.46f * scale;
            cap.Height = 1.15f * scale;
        }
        else Controller(go, 0.5f, 1.2f);
        var (root, _, health) = Root(go, type);

        // A carried drum hangs centred on the hands; a standing one stands on its base.
        var bodyGo = scene.Create("Body", carried ? new Vector3(0, -0.55f * scale, 0) : Vector3.Zero, root.Transform);
        bodyGo.Transform.LocalScale = new Vector3(scale);
        bodyGo.Layer = ContentNames.EnemyLayer;
        var body = bodyGo.AddComponent<BodyComponent>();
        // A carried drum shares its carrier's shadow.
        MeshRenderer.Attach(bodyGo, drumMesh.Value, Palette.VertexLit, castsShadow: !carried).ShadowSize = 1.1f * scale;
        var box = bodyGo.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 1.1f, 0.8f);
        box.Center = new Vector3(0, 0.55f, 0);
        var rb = WalkerKit.Part(bodyGo, 25f * scale);
        body.rigid = rb;
        body.rigids.Add(rb);
        health.body = body;
        // The body is the only child; the hands point (unused by a drum) lives inside it.
        root.GetComponent<EnemyComponent>()!.HandsPoint = scene.Create("HandsPoint", new Vector3(0, 1.2f, 0), bodyGo.Transform).Transform;
        return root;
    }

    // ---- spiked barricades ----

    sealed record FenceMeshes(Mesh Beam, Mesh Stakes, Mesh Wire);

    static readonly Lazy<FenceMeshes> fenceMeshes = new(() =>
    {
        var b = new MeshBuilder();
        // A log beam striped in warning colours.
        const float len = 2.8f;
        for (int i = 0; i < 7; i++)
        {
            b.Color = i % 2 == 0 ? Palette.DrumRed : Palette.Warning;
            float x0 = -len * 0.5f + len * i / 7f, x1 = -len * 0.5f + len * (i + 1) / 7f;
            b.AddCylinder(new Vector3(x0, 0, 0), new Vector3(x1, 0, 0), 0.16f, 0.16f, 7, caps: i == 0 || i == 6);
        }
        var beam = b.ToMesh("Fence beam");

        // Crossed sharpened stakes through the beam: points forward, back and up.
        b.Clear();
        for (int i = 0; i < 5; i++)
        {
            float x = -1.1f + i * 0.55f;
            foreach (float a in new[] { 40f, -40f })
            {
                var dir = Vector3.Transform(Vector3.UnitZ, Quat.Euler(a, 0, 0));
                var from = new Vector3(x, 0, 0) - dir * 0.9f;
                var to = new Vector3(x, 0, 0) + dir * 0.9f;
                // The point sits on the shaft's end, which closes it, so the point needs no base.
                var shaftEnd = Vector3.Lerp(from, to, 0.82f);
                b.Color = Palette.Wood;
                // The point covers the shaft's end, which needs no cap.
                b.AddCylinder(from, shaftEnd, 0.07f, 0.07f, 5, topCap: false);
                b.Color = Palette.Bone;
                b.AddCylinder(shaftEnd, to, 0.07f, 0f, 5, caps: false);
            }
        }
        var stakes = b.ToMesh("Fence stakes");

        b.Clear();
        for (int i = 0; i < 10; i++)
        {
            float x0 = -1.3f + i * 0.26f;
            Stamps.Wire(b, new Vector3(x0, 0.25f + (i % 2) * 0.1f, 0.05f), new Vector3(x0 + 0.26f, 0.25f + ((i + 1) % 2) * 0.1f, 0.05f), 0.03f, Palette.Steel);
        }
        var wire = b.ToMesh("Fence wire");
        // Shared by every fence in every engine of the process: read-only.
        return new FenceMeshes(beam.MakeReadOnly(), stakes.MakeReadOnly(), wire.MakeReadOnly());
    });

    static GameObject Fence(Scene scene, string name, enemyType type, float scale)
    {
        bool carried = type == enemyType.fenceInHands;
        var go = scene.Create(name);
        if (carried)
        {
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2.9f, 1.3f, 1.0f) * scale;
        }
        else Controller(go, 0.95f, 1.7f);
        var (root, enemy, health) = Root(go, type);
        var meshes = fenceMeshes.Value;

        // The beam rests on the stakes' lower points, 0.6 up; carried, it is held centred on the hands.
        var bodyGo = scene.Create("Body", carried ? Vector3.Zero : new Vector3(0, 0.62f, 0), root.Transform);
        bodyGo.Transform.LocalScale = new Vector3(scale);
        bodyGo.Layer = ContentNames.EnemyLayer;
        var body = bodyGo.AddComponent<BodyComponent>();
        MeshRenderer.Attach(bodyGo, meshes.Beam, Palette.VertexLit, castsShadow: !carried).ShadowSize = 2.4f * scale;
        // Thrown pieces need some thickness to land on the ground's triangles (see WalkerKit.MinPartThickness).
        float thick = WalkerKit.MinPartThickness / scale;
        var beamBox = bodyGo.AddComponent<BoxCollider>();
        beamBox.Size = new Vector3(2.8f, MathF.Max(0.3f, thick), MathF.Max(0.3f, thick));
        var main = WalkerKit.Part(bodyGo, 40f * scale);
        body.rigid = main;

        var stakes = scene.Create("Stakes", bodyGo.Transform);
        stakes.Layer = ContentNames.EnemyLayer;
        MeshRenderer.Attach(stakes, meshes.Stakes, Palette.VertexLit);
        var stakeBox = stakes.AddComponent<BoxCollider>();
        // Clear of the beam's box, so the pieces do not start out pressed into each other when they fall apart.
        stakeBox.Size = new Vector3(2.4f, 0.8f, MathF.Max(0.5f, thick));
        stakeBox.Center = new Vector3(0, 0, 0.3f + stakeBox.Size.Z * 0.5f);
        var stakesRb = WalkerKit.Part(stakes, 30f * scale);

        var wire = scene.Create("Wire", bodyGo.Transform);
        wire.Layer = ContentNames.EnemyLayer;
        MeshRenderer.Attach(wire, meshes.Wire, Palette.VertexLit);
        var wireBox = wire.AddComponent<BoxCollider>();
        wireBox.Size = new Vector3(2.6f, thick, thick);
        wireBox.Center = new Vector3(0, 0.2f + thick * 0.5f, 0.05f);
        var wireRb = WalkerKit.Part(wire, 20f * scale);

        body.rigids.AddRange([stakesRb, wireRb, main]);
        health.body = body;
        enemy.HandsPoint = scene.Create("HandsPoint", new Vector3(0, 0.8f, 0), root.Transform).Transform;
        return root;
    }
}
