using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using static Tessar.ModelKit;

namespace Tessar;

/// <summary>The loot boxes' four super cannons, bigger and brighter than anything the garage sells, each with a violet
/// and gold trim so a glance tells the player the power-up is on: an eight-barrel minigun with a glowing drum, a
/// scatter gun with two flared barrels, a six-tube rocket pod, and a rail gun with a pair of glowing coils. Built like
/// the regular cannons: a turret that yaws at the root, a <c>PivotBase</c> that pitches, barrels (<c>Burrels</c>) at
/// local zero so they can recoil, each with its muzzle (<c>Pivots</c>) and flash at the tip.</summary>
internal static class SuperCannonModels
{
    public const int Count = 4;

    static readonly Color Violet = new(0.55f, 0.25f, 0.95f);
    static readonly Color Trim = new(1f, 0.78f, 0.2f);
    static readonly Color Flash = new(1f, 0.85f, 0.35f);
    static readonly Color RocketFlash = new(1f, 0.5f, 0.15f);
    static readonly Color RailFlash = new(0.5f, 0.9f, 1f);

    static readonly Material CoreGlow = new Material("Super Glow", Color.White) { EmissionColor = new Color(0.75f, 0.45f, 1f) }.MakeReadOnly();
    static readonly Material RailGlow = new Material("Rail Glow", Color.White) { EmissionColor = new Color(0.3f, 0.85f, 1f) }.MakeReadOnly();

    /// <summary>Per weapon: its name, the round it fires and its look.</summary>
    static readonly (string Name, string Bullet, Action<Scene, GameObject, CannonComponent> Look)[] Weapons =
    [
        ("Minigun", CombatTemplates.Tracer, Minigun),
        ("Scatter", CombatTemplates.Tracer, Scatter),
        ("RocketPod", LootFx.Rocket, RocketPod),
        ("RailGun", LootFx.Slug, RailGun),
    ];

    public static string NameOf(int weapon) => Weapons[weapon].Name;
    public static string BulletOf(int weapon) => Weapons[weapon].Bullet;

    static readonly ModelMesh Ring = Lazy("Super Turret", b =>
    {
        b.Tube(Vector3.Zero, new Vector3(0, 0.24f, 0), 0.58f, 0.5f, Dark, 14);
        b.Cylinder(new Vector3(0, 0.1f, 0), new Vector3(0, 0.16f, 0), 0.6f, Violet, 14);
        b.Cylinder(new Vector3(0, 0.22f, 0), new Vector3(0, 0.25f, 0), 0.5f, Trim, 14);
    });

    static readonly ModelMesh MinigunBody = Lazy("Super Minigun", b =>
    {
        b.Cylinder(new Vector3(0, 0, -0.5f), new Vector3(0, 0, 0.3f), 0.28f, Dark, 12);
        b.Cylinder(new Vector3(0, 0, 0.26f), new Vector3(0, 0, 0.36f), 0.31f, Trim, 12);
        b.Cylinder(new Vector3(0, 0, 0.9f), new Vector3(0, 0, 0.98f), 0.24f, Violet, 12);
        b.Cylinder(new Vector3(0, 0, -0.62f), new Vector3(0, 0, -0.5f), 0.22f, Gunmetal, 12);
        // The ammunition drum on the side.
        b.Cylinder(new Vector3(0.42f, -0.05f, -0.35f), new Vector3(0.42f, -0.05f, 0.05f), 0.22f, Gunmetal, 12);
        b.Box(new Vector3(0.24f, -0.05f, -0.15f), new Vector3(0.16f, 0.12f, 0.2f), Dark);
    });
    static readonly ModelMesh MinigunDrumGlow = Lazy("Super Minigun Drum", b =>
        b.Cylinder(new Vector3(0.42f, -0.05f, 0.04f), new Vector3(0.42f, -0.05f, 0.07f), 0.16f, Color.White, 12));
    static readonly ModelMesh MinigunBarrel = Lazy("Super Minigun Barrel", b =>
    {
        b.Cylinder(new Vector3(0, 0, 0.2f), new Vector3(0, 0, 1.35f), 0.04f, Black, 6);
        b.Cylinder(new Vector3(0, 0, 1.28f), new Vector3(0, 0, 1.36f), 0.055f, Gunmetal, 6);
    });

    static readonly ModelMesh ScatterBody = Lazy("Super Scatter", b =>
    {
        b.Block(new Vector3(0, -0.22f, -0.3f), new Vector2(0.4f, 0.4f), new Vector2(0.32f, 0.3f), 0.44f, 0.06f, Dark);
        b.Box(new Vector3(0, 0.225f, -0.3f), new Vector3(0.5f, 0.02f, 0.5f), Violet);
        b.Box(new Vector3(0, 0.05f, 0.2f), new Vector3(0.62f, 0.26f, 0.18f), Gunmetal);
        b.Box(new Vector3(0, 0.05f, 0.3f), new Vector3(0.66f, 0.06f, 0.04f), Trim);
    });
    static readonly ModelMesh ScatterBarrel = Lazy("Super Scatter Barrel", b =>
    {
        b.Cylinder(new Vector3(0, 0, 0.2f), new Vector3(0, 0, 1.1f), 0.1f, Black, 10);
        // A flared bell at the muzzle.
        b.Tube(new Vector3(0, 0, 1.05f), new Vector3(0, 0, 1.35f), 0.11f, 0.2f, Gunmetal, 10);
        b.Cylinder(new Vector3(0, 0, 0.6f), new Vector3(0, 0, 0.68f), 0.13f, Trim, 10);
    });

    static readonly ModelMesh PodBody = Lazy("Super Rocket Pod", b =>
    {
        b.Box(new Vector3(0, 0.05f, -0.05f), new Vector3(0.92f, 0.66f, 0.9f), Dark);
        b.Box(new Vector3(0, 0.39f, -0.05f), new Vector3(0.96f, 0.04f, 0.94f), Violet);
        b.HazardStrip(new Vector3(0, -0.22f, 0.41f), new Vector3(0.9f, 0.1f, 0.02f), 6);
        b.Box(new Vector3(0.5f, 0.05f, -0.05f), new Vector3(0.06f, 0.5f, 0.7f), Trim);
        b.Box(new Vector3(-0.5f, 0.05f, -0.05f), new Vector3(0.06f, 0.5f, 0.7f), Trim);
    });
    static readonly ModelMesh PodTube = Lazy("Super Rocket Tube", b =>
    {
        b.Tube(new Vector3(0, 0, 0.2f), new Vector3(0, 0, 0.56f), 0.13f, 0.13f, Gunmetal, 10);
        b.Cylinder(new Vector3(0, 0, 0.5f), new Vector3(0, 0, 0.52f), 0.1f, Red, 10);
    });

    static readonly ModelMesh RailBody = Lazy("Super Rail", b =>
    {
        b.Block(new Vector3(0, -0.2f, -0.35f), new Vector2(0.34f, 0.45f), new Vector2(0.26f, 0.34f), 0.4f, 0.08f, White);
        b.Box(new Vector3(0, 0.205f, -0.35f), new Vector3(0.34f, 0.02f, 0.6f), Violet);
        b.Box(new Vector3(0.36f, 0f, -0.4f), new Vector3(0.12f, 0.3f, 0.5f), Gunmetal);
        b.Box(new Vector3(-0.36f, 0f, -0.4f), new Vector3(0.12f, 0.3f, 0.5f), Gunmetal);
    });
    static readonly ModelMesh RailBarrel = Lazy("Super Rail Barrel", b =>
    {
        // Two rails with the slug's channel between them.
        b.Box(new Vector3(0.11f, 0, 1f), new Vector3(0.06f, 0.2f, 1.8f), Gunmetal);
        b.Box(new Vector3(-0.11f, 0, 1f), new Vector3(0.06f, 0.2f, 1.8f), Gunmetal);
        b.Box(new Vector3(0, -0.11f, 1f), new Vector3(0.28f, 0.04f, 1.8f), Dark);
        b.Box(new Vector3(0, 0.12f, 1.84f), new Vector3(0.3f, 0.04f, 0.12f), Trim);
    });
    static readonly ModelMesh RailCoils = Lazy("Super Rail Coils", b =>
    {
        for (int i = 0; i < 4; i++)
            b.Box(new Vector3(0, 0, 0.4f + i * 0.38f), new Vector3(0.34f, 0.3f, 0.1f), Color.White);
    });

    public static GameObject Build(Scene s, int weapon)
    {
        var (name, bullet, look) = Weapons[weapon];
        var root = s.Create("SuperCannon_" + name);
        var cannon = root.AddComponent<CannonComponent>();
        // Looked up when the cannon is cloned: the rounds are the combat's and the loot's templates.
        cannon.BulletPrefab = s.Engine.Templates.Load(bullet);
        Part(s, "Turret", root.Transform, Vector3.Zero, Ring);
        look(s, root, cannon);
        return root;
    }

    static Transform PivotBase(Scene s, GameObject root, CannonComponent cannon, float height, ModelMesh body) =>
        CannonModels.PivotBase(s, root, cannon, height, body);

    /// <summary>A barrel as the regular cannons have, with a bigger, longer flash of <paramref name="sparks"/> sparks.</summary>
    static Transform Barrel(Scene s, CannonComponent cannon, Transform pivotBase, Vector3 mountAt, ModelMesh mesh, float tip,
        Color flash, int sparks = 8) =>
        CannonModels.Barrel(s, cannon, pivotBase, mountAt, mesh, tip, flash,
            new CannonModels.MuzzleFlash(sparks, new FloatRange(0.05f, 0.12f), new FloatRange(2f, 6f), new FloatRange(0.18f, 0.36f), 22f));

    static void Minigun(Scene s, GameObject root, CannonComponent cannon)
    {
        var pivot = PivotBase(s, root, cannon, 0.52f, MinigunBody);
        Part(s, "Drum Glow", pivot, Vector3.Zero, MinigunDrumGlow, CoreGlow);
        // Eight barrels round the spindle, firing in turn: the ring seems to spin.
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            Barrel(s, cannon, pivot, new Vector3(MathF.Cos(a) * 0.15f, MathF.Sin(a) * 0.15f, 0.1f), MinigunBarrel, 1.38f, Flash, 6);
        }
    }

    static void Scatter(Scene s, GameObject root, CannonComponent cannon)
    {
        var pivot = PivotBase(s, root, cannon, 0.5f, ScatterBody);
        Barrel(s, cannon, pivot, new Vector3(-0.17f, 0.05f, 0), ScatterBarrel, 1.36f, Flash, 16);
        Barrel(s, cannon, pivot, new Vector3(0.17f, 0.05f, 0), ScatterBarrel, 1.36f, Flash, 16);
    }

    static void RocketPod(Scene s, GameObject root, CannonComponent cannon)
    {
        var pivot = PivotBase(s, root, cannon, 0.62f, PodBody);
        // Two rows of three tubes, fired left to right, top row first.
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                Barrel(s, cannon, pivot, new Vector3(-0.28f + col * 0.28f, 0.2f - row * 0.3f, 0f), PodTube, 0.6f, RocketFlash, 12);
    }

    static void RailGun(Scene s, GameObject root, CannonComponent cannon)
    {
        var pivot = PivotBase(s, root, cannon, 0.5f, RailBody);
        var barrel = Barrel(s, cannon, pivot, new Vector3(0, 0.05f, 0), RailBarrel, 1.95f, RailFlash, 14);
        Part(s, "Coils", barrel, Vector3.Zero, RailCoils, RailGlow);
    }
}
