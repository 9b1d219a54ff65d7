/*
 * Assembles a cannon object for a weapon level from shared meshes. Build creates the root and its
 * CannonComponent, fills in coefficients and bullet from the level's row in Looks, then hands both
 * to that row's look function. Each look function adds a turret ring, calls PivotBase for the part
 * that pitches and hangs one or more barrels on it. PivotBase has to come first because its
 * transform is the barrels' parent, and Barrel appends to the cannon's lists, so the order of
 * calls sets the order of barrels. Meshes are drawn in their part's local space, with the barrels
 * along +Z.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using static Tessar.ModelKit;

namespace Tessar;

/// <summary>The cannons of the six weapon levels, growing from a single light gun through a twin gun, a heavy gun, a
/// rotary gun and a twin rotary gun to a laser. Each is a turret that yaws at its root, a <c>PivotBase</c> that
/// pitches, and barrels (<c>Burrels</c>) resting at local zero so that they can recoil, each with its muzzle
/// (<c>Pivots</c>) at the tip and a muzzle flash on it. The light guns fire tracers, the heavy gun explosive shells
/// and the laser its beam.</summary>
internal static class CannonModels
{
    /// <summary>
    /// Follows the table, so a new row in Looks raises the level count by itself; ShopModels uses
    /// it to cap the level it asks for.
    /// </summary>
    public static int Levels => Looks.Length;

    /// <summary>Per level: damage and reload coefficients, the bullet's template and the look.</summary>
    static readonly (float Damage, float Rate, string Bullet, Action<Scene, GameObject, CannonComponent> Look)[] Looks =
    [
        (1f, 1f, CombatTemplates.Tracer, LightGun),
        (1f, 0.8f, CombatTemplates.Tracer, TwinGun),
        (1.5f, 1.2f, CombatTemplates.Shell, HeavyGun),
        (0.8f, 0.55f, CombatTemplates.Tracer, (s, root, c) => Rotary(s, root, c, clusters: 1)),
        (0.8f, 0.45f, CombatTemplates.Tracer, (s, root, c) => Rotary(s, root, c, clusters: 2)),
        (1.2f, 0.6f, CombatTemplates.Laser, Laser),
    ];

    /// <summary>Template path of the bullet that the cannon of <paramref name="level"/> fires.</summary>
    public static string BulletOf(int level) => Looks[level].Bullet;

    /// <summary>
    /// A ring's height has to suit the pivot height in the look functions: MidRing is 0.18 high,
    /// and the twin gun's body, which reaches 0.16 below a pivot at 0.34, rests right on it.
    /// </summary>
    static readonly ModelMesh SmallRing = Lazy("Turret S", b => Turret(b, 0.34f, 0.16f, Gunmetal, Hazard));
    static readonly ModelMesh MidRing = Lazy("Turret M", b => Turret(b, 0.42f, 0.18f, Gunmetal, Hazard));
    static readonly ModelMesh BigRing = Lazy("Turret L", b => Turret(b, 0.5f, 0.22f, Dark, Red));
    static readonly ModelMesh LaserRing = Lazy("Turret Laser", b => Turret(b, 0.5f, 0.2f, White, Cyan));

    static readonly ModelMesh LightBody = Lazy("Gun Light", b =>
    {
        b.Block(new Vector3(0, -0.13f, -0.05f), new Vector2(0.16f, 0.24f), new Vector2(0.13f, 0.18f), 0.26f, 0.02f, Dark);
        b.Box(new Vector3(0, 0.135f, -0.05f), new Vector3(0.2f, 0.02f, 0.3f), Hazard);
    });
    /// <summary>
    /// Barrel meshes run along +Z from their mount; this one ends at 0.9, and LightGun puts its
    /// muzzle at 0.92. Lengthening a barrel means moving the tip passed to Barrel too.
    /// </summary>
    static readonly ModelMesh LightBarrel = Lazy("Barrel Light", b =>
    {
        b.Cylinder(new Vector3(0, 0, 0.15f), new Vector3(0, 0, 0.85f), 0.05f, Black, 8);
        b.Cylinder(new Vector3(0, 0, 0.78f), new Vector3(0, 0, 0.9f), 0.07f, Gunmetal, 8);
    });

    static readonly ModelMesh TwinBody = Lazy("Gun Twin", b =>
    {
        b.Block(new Vector3(0, -0.16f, -0.08f), new Vector2(0.28f, 0.28f), new Vector2(0.24f, 0.2f), 0.32f, 0.03f, Dark);
        b.Box(new Vector3(0, 0.165f, -0.08f), new Vector3(0.36f, 0.02f, 0.34f), Hazard);
        b.Box(new Vector3(0, 0, 0.22f), new Vector3(0.5f, 0.16f, 0.1f), Gunmetal);
    });
    static readonly ModelMesh TwinBarrel = Lazy("Barrel Twin", b =>
    {
        b.Cylinder(new Vector3(0, 0, 0.2f), new Vector3(0, 0, 1f), 0.055f, Black, 8);
        b.Cylinder(new Vector3(0, 0, 0.9f), new Vector3(0, 0, 1.05f), 0.075f, Gunmetal, 8);
    });

    static readonly ModelMesh HeavyBody = Lazy("Gun Heavy", b =>
    {
        b.Block(new Vector3(0, -0.22f, -0.15f), new Vector2(0.36f, 0.42f), new Vector2(0.3f, 0.3f), 0.44f, 0.06f, Dark);
        b.Box(new Vector3(0, 0.225f, -0.2f), new Vector3(0.44f, 0.02f, 0.44f), Red);
        b.Box(new Vector3(0, 0.05f, 0.3f), new Vector3(0.34f, 0.3f, 0.16f), Gunmetal);
        b.Box(new Vector3(0.33f, 0.02f, -0.3f), new Vector3(0.1f, 0.22f, 0.34f), Gunmetal);
    });
    static readonly ModelMesh HeavyBarrel = Lazy("Barrel Heavy", b =>
    {
        b.Tube(new Vector3(0, 0, 0.3f), new Vector3(0, 0, 1.45f), 0.12f, 0.1f, Black, 10);
        b.Cylinder(new Vector3(0, 0, 0.35f), new Vector3(0, 0, 0.6f), 0.14f, Gunmetal, 10);
        b.Box(new Vector3(0, 0, 1.5f), new Vector3(0.3f, 0.2f, 0.18f), Gunmetal);
        b.Box(new Vector3(0, 0, 1.5f), new Vector3(0.34f, 0.06f, 0.1f), Black);
    });

    static readonly ModelMesh RotaryBody = Lazy("Gun Rotary", b => RotaryHousing(b, 0f));
    static readonly ModelMesh TwinRotaryBody = Lazy("Gun Twin Rotary", b =>
    {
        // The offsets match the two cluster centres in Rotary; change one without the other and
        // the barrels leave their housings.
        RotaryHousing(b, -0.3f);
        RotaryHousing(b, 0.3f);
        b.Box(new Vector3(0, -0.04f, -0.12f), new Vector3(0.7f, 0.22f, 0.36f), Dark);
        b.Box(new Vector3(0, 0.075f, -0.12f), new Vector3(0.5f, 0.02f, 0.3f), Hazard);
    });
    static readonly ModelMesh RotaryBarrel = Lazy("Barrel Rotary", b =>
    {
        // Thin because up to six of these share a ring of radius 0.11: the tube reaches 0.145 from
        // the cluster's axis, inside the housing's 0.17 front band.
        b.Cylinder(new Vector3(0, 0, 0.1f), new Vector3(0, 0, 1.05f), 0.035f, Black, 6);
        b.Cylinder(new Vector3(0, 0, 0.98f), new Vector3(0, 0, 1.06f), 0.048f, Gunmetal, 6);
    });

    static readonly ModelMesh LaserBody = Lazy("Gun Laser", b =>
    {
        b.Block(new Vector3(0, -0.2f, -0.2f), new Vector2(0.3f, 0.4f), new Vector2(0.22f, 0.3f), 0.4f, 0.08f, White);
        b.Box(new Vector3(0, 0.205f, -0.15f), new Vector3(0.3f, 0.02f, 0.5f), Cyan);
        b.Box(new Vector3(0.3f, 0f, -0.25f), new Vector3(0.1f, 0.26f, 0.4f), Gunmetal);
        b.Box(new Vector3(-0.3f, 0f, -0.25f), new Vector3(0.1f, 0.26f, 0.4f), Gunmetal);
    });
    static readonly ModelMesh LaserEmitter = Lazy("Barrel Laser", b =>
    {
        b.Tube(new Vector3(0, 0, 0.15f), new Vector3(0, 0, 1.3f), 0.12f, 0.07f, White, 10);
        // The rings shrink along with the tapering tube: radii 0.14, 0.125 and 0.11 at z = 0.45,
        // 0.75 and 1.05, each about 0.03 proud of it.
        for (int i = 0; i < 3; i++)
            b.Cylinder(new Vector3(0, 0, 0.45f + i * 0.3f), new Vector3(0, 0, 0.52f + i * 0.3f), 0.14f - i * 0.015f, Gunmetal, 10);
    });
    static readonly ModelMesh LaserCore = Lazy("Laser Core", b =>
    {
        b.Cylinder(new Vector3(0, 0, 1.2f), new Vector3(0, 0, 1.38f), 0.06f, Cyan, 8);
        b.Box(new Vector3(0, 0.13f, -0.1f), new Vector3(0.08f, 0.1f, 0.3f), Cyan);
    });

    /// <summary>
    /// The level must be a valid index of Looks, 0 to 5; it is not clamped here.
    /// </summary>
    public static GameObject Build(Scene s, int level)
    {
        var root = s.Create("Cannon_" + level);
        var cannon = root.AddComponent<CannonComponent>();
        var (damage, rate, bullet, look) = Looks[level];
        cannon.damageCoeff = damage;
        cannon.fireRateCoeff = rate;
        // Looked up when the cannon is cloned: the bullets are the combat's templates.
        cannon.BulletPrefab = s.Engine.Templates.Load(bullet);
        // The look function sets the cannon's PivotBase and adds its Burrels and Pivots, so a new
        // look that skips those helpers leaves a cannon with nothing to pitch or fire from.
        look(s, root, cannon);
        return root;
    }

    /// <summary>
    /// A drum that narrows to 88% of its radius at the top. The stripe runs from 45% to 60% of the
    /// height at 102% of the base radius, so it stands proud of the drum, which is down to about
    /// 95% there.
    /// </summary>
    static void Turret(MeshBuilder b, float radius, float height, Color body, Color stripe)
    {
        b.Tube(Vector3.Zero, new Vector3(0, height, 0), radius, radius * 0.88f, body, 12);
        b.Cylinder(new Vector3(0, height * 0.45f, 0), new Vector3(0, height * 0.6f, 0), radius * 1.02f, stripe, 12);
    }

    /// <summary>The part that pitches, on top of the turret, given as the cannon's <c>PivotBase</c>.</summary>
    internal static Transform PivotBase(Scene s, GameObject root, CannonComponent cannon, float height, ModelMesh body)
    {
        var pivot = Part(s, "PivotBase", root.Transform, new Vector3(0, height, 0), body);
        cannon.PivotBase = pivot.Transform;
        return pivot.Transform;
    }

    /// <summary>How a muzzle flashes: a cone of sparks.</summary>
    internal readonly record struct MuzzleFlash(int Sparks, FloatRange Life, FloatRange Speed, FloatRange Size, float Cone);

    static readonly MuzzleFlash RegularFlash = new(6, new FloatRange(0.05f, 0.1f), new FloatRange(2f, 5f), new FloatRange(0.15f, 0.3f), 18f);

    static void Barrel(Scene s, CannonComponent cannon, Transform pivotBase, Vector3 mountAt, ModelMesh mesh, float tip, Color flash) =>
        Barrel(s, cannon, pivotBase, mountAt, mesh, tip, flash, RegularFlash);

    /// <summary>A barrel resting at local zero under a mount, with its muzzle and flash at <paramref name="tip"/>.</summary>
    internal static Transform Barrel(Scene s, CannonComponent cannon, Transform pivotBase, Vector3 mountAt, ModelMesh mesh, float tip,
        Color flash, MuzzleFlash look)
    {
        // The count before this barrel is added serves as its number, so names run from 0 and
        // match its index in the list.
        int n = cannon.Burrels.Count;
        // The mount holds the barrel's offset, so recoil can move the barrel from local zero and
        // back without knowing where on the gun it sits.
        var mount = s.Create("Mount_" + n, mountAt, pivotBase);
        var barrel = Part(s, "Burrel_" + n, mount.Transform, Vector3.Zero, mesh);
        var muzzle = s.Create("Pivot_" + n, new Vector3(0, 0, tip), barrel.Transform);
        var fx = muzzle.AddComponent<ParticleEffect>();
        // The flash waits to be played, then lets out a single burst: with the emission rate at
        // zero there is no steady stream.
        fx.PlayOnAwake = false;
        fx.Looping = false;
        fx.Duration = 0.05f;
        fx.EmissionRate = 0f;
        fx.BurstCount = look.Sparks;
        // Room for two bursts at once, 12 sparks with the regular flash, so a quick second shot
        // still gets its sparks while the first ones fade.
        fx.MaxParticles = look.Sparks * 2;
        fx.StartLifetime = look.Life;
        fx.StartSpeed = look.Speed;
        fx.StartSize = look.Size;
        fx.ConeAngle = look.Cone;
        fx.StartColor = flash;
        fx.Blend = BlendMode.Additive;
        // Sparks live in the muzzle's space, so they travel with a moving car instead of trailing
        // behind it.
        fx.WorldSpace = false;
        // Both lists grow together, so one index gives a barrel and its own muzzle; adding to one
        // alone would break the pairing.
        cannon.Burrels.Add(barrel.Transform);
        cannon.Pivots.Add(muzzle.Transform);
        return barrel.Transform;
    }

    static readonly Color Flash = new(1f, 0.8f, 0.3f);
    static readonly Color LaserFlash = new(0.4f, 1f, 1f);

    static void LightGun(Scene s, GameObject root, CannonComponent cannon)
    {
        Part(s, "Turret", root.Transform, Vector3.Zero, SmallRing);
        var pivot = PivotBase(s, root, cannon, 0.3f, LightBody);
        Barrel(s, cannon, pivot, Vector3.Zero, LightBarrel, 0.92f, Flash);
    }

    static void TwinGun(Scene s, GameObject root, CannonComponent cannon)
    {
        Part(s, "Turret", root.Transform, Vector3.Zero, MidRing);
        var pivot = PivotBase(s, root, cannon, 0.34f, TwinBody);
        Barrel(s, cannon, pivot, new Vector3(-0.15f, 0, 0), TwinBarrel, 1.07f, Flash);
        Barrel(s, cannon, pivot, new Vector3(0.15f, 0, 0), TwinBarrel, 1.07f, Flash);
    }

    static void HeavyGun(Scene s, GameObject root, CannonComponent cannon)
    {
        Part(s, "Turret", root.Transform, Vector3.Zero, BigRing);
        var pivot = PivotBase(s, root, cannon, 0.44f, HeavyBody);
        Barrel(s, cannon, pivot, new Vector3(0, 0.02f, 0), HeavyBarrel, 1.6f, Flash);
    }

    static void RotaryHousing(MeshBuilder b, float x)
    {
        b.Cylinder(new Vector3(x, 0, -0.35f), new Vector3(x, 0, 0.25f), 0.2f, Dark, 10);
        b.Cylinder(new Vector3(x, 0, 0.22f), new Vector3(x, 0, 0.3f), 0.22f, Hazard, 10);
        b.Cylinder(new Vector3(x, 0, 0.7f), new Vector3(x, 0, 0.78f), 0.17f, Gunmetal, 10);
    }

    static void Rotary(Scene s, GameObject root, CannonComponent cannon, int clusters)
    {
        Part(s, "Turret", root.Transform, Vector3.Zero, clusters == 1 ? MidRing : BigRing);
        var pivot = PivotBase(s, root, cannon, 0.42f, clusters == 1 ? RotaryBody : TwinRotaryBody);
        // A single cluster has six barrels 60 degrees apart; two clusters have four each, 90
        // degrees apart, eight in all.
        int perCluster = clusters == 1 ? 6 : 4;
        // Barrels fire in turn round the ring; with two clusters they alternate between them.
        for (int i = 0; i < perCluster; i++)
        {
            for (int c = 0; c < clusters; c++)
            {
                // Only these centres exist, so a third cluster would land on the right-hand one.
                float x = clusters == 1 ? 0f : (c == 0 ? -0.3f : 0.3f);
                // The second cluster is turned by 0.4 radians, about 23 degrees, so the barrels of
                // the two rings don't line up.
                float a = MathF.Tau * i / perCluster + c * 0.4f;
                var at = new Vector3(x + MathF.Cos(a) * 0.11f, MathF.Sin(a) * 0.11f, 0.2f);
                Barrel(s, cannon, pivot, at, RotaryBarrel, 1.08f, Flash);
            }
        }
    }

    static void Laser(Scene s, GameObject root, CannonComponent cannon)
    {
        Part(s, "Turret", root.Transform, Vector3.Zero, LaserRing);
        var pivot = PivotBase(s, root, cannon, 0.42f, LaserBody);
        Barrel(s, cannon, pivot, Vector3.Zero, LaserEmitter, 1.4f, LaserFlash);
        // Hung on the barrel, so it recoils with the emitter; Burrels[0] exists only once Barrel
        // has run. It is a part of its own because it is drawn with Glow, unlike the emitter
        // around it.
        Part(s, "Core", cannon.Burrels[0], Vector3.Zero, LaserCore, Glow);
    }
}
