using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The game's colours. The world is dusty and warm and a little washed out (road grey-brown, verges sandy,
/// rock red-brown); whatever the player must see and shoot is saturated (green, orange, purple and red walkers, red
/// drums, gold chests), so it stands apart from the ground at a glance even through the haze.</summary>
public static class Palette
{
    // ---- sky and light ----
    /// <summary>The haze the far road fades into; also the camera's background.</summary>
    public static readonly Color Haze = new(0.86f, 0.74f, 0.58f);
    public static readonly Color Sun = new(1f, 0.9f, 0.74f);
    public static readonly Color AmbientSky = new(0.62f, 0.62f, 0.68f);
    public static readonly Color AmbientGround = new(0.46f, 0.38f, 0.30f);

    // ---- road and ground ----
    public static readonly Color Asphalt = new(0.41f, 0.37f, 0.34f);
    public static readonly Color AsphaltWorn = new(0.47f, 0.42f, 0.37f);
    public static readonly Color Marking = new(0.93f, 0.86f, 0.62f);
    public static readonly Color Gravel = new(0.63f, 0.56f, 0.46f);
    public static readonly Color Verge = new(0.84f, 0.71f, 0.50f);
    public static readonly Color Sand = new(0.88f, 0.76f, 0.55f);
    public static readonly Color Dune = new(0.91f, 0.80f, 0.60f);
    public static readonly Color Rock = new(0.66f, 0.45f, 0.34f);
    public static readonly Color RockDark = new(0.52f, 0.35f, 0.28f);
    public static readonly Color Mud = new(0.45f, 0.38f, 0.30f);
    public static readonly Color Water = new(0.22f, 0.52f, 0.62f, 0.82f);
    public static readonly Color Paving = new(0.74f, 0.68f, 0.58f);
    public static readonly Color PavingDark = new(0.64f, 0.58f, 0.50f);

    // ---- scenery ----
    public static readonly Color Concrete = new(0.72f, 0.68f, 0.62f);
    public static readonly Color ConcreteDark = new(0.55f, 0.52f, 0.48f);
    public static readonly Color Brick = new(0.66f, 0.40f, 0.31f);
    public static readonly Color Soot = new(0.22f, 0.20f, 0.19f);
    public static readonly Color Wood = new(0.58f, 0.40f, 0.24f);
    public static readonly Color WoodDark = new(0.43f, 0.29f, 0.18f);
    public static readonly Color Rust = new(0.58f, 0.33f, 0.21f);
    public static readonly Color Steel = new(0.46f, 0.48f, 0.51f);
    public static readonly Color Foliage = new(0.50f, 0.55f, 0.27f);
    public static readonly Color FoliageDry = new(0.62f, 0.58f, 0.30f);
    public static readonly Color Bark = new(0.40f, 0.30f, 0.21f);
    public static readonly Color Cactus = new(0.38f, 0.55f, 0.33f);

    // ---- walkers (saturated, so they read against the sand) ----
    public static readonly Color LightSkin = new(0.58f, 0.74f, 0.48f);
    public static readonly Color LightShirt = new(0.44f, 0.52f, 0.56f);
    public static readonly Color LightPants = new(0.31f, 0.33f, 0.42f);
    public static readonly Color MediumSkin = new(0.52f, 0.72f, 0.38f);
    public static readonly Color MediumShirt = new(1f, 0.50f, 0.08f);
    public static readonly Color MediumPants = new(0.22f, 0.30f, 0.50f);
    public static readonly Color HardSkin = new(0.58f, 0.26f, 0.74f);
    public static readonly Color HardArmour = new(0.34f, 0.30f, 0.42f);
    public static readonly Color HardTrim = new(0.82f, 0.45f, 1f);
    public static readonly Color BossSkin = new(0.90f, 0.17f, 0.13f);
    public static readonly Color BossPants = new(0.24f, 0.17f, 0.15f);
    public static readonly Color Bone = new(0.94f, 0.88f, 0.72f);
    public static readonly Color Shoe = new(0.20f, 0.17f, 0.15f);
    public static readonly Color Eye = new(1f, 0.95f, 0.35f);

    // ---- things to shoot ----
    public static readonly Color DrumRed = new(0.88f, 0.12f, 0.10f);
    public static readonly Color Hazard = new(1f, 0.82f, 0.08f);
    public static readonly Color Warning = new(0.95f, 0.95f, 0.92f);
    public static readonly Color Gold = new(1f, 0.78f, 0.18f);
    public static readonly Color GoldDark = new(0.62f, 0.38f, 0.08f);
    public static readonly Color CarPaint = new(0.30f, 0.48f, 0.62f);

    // ---- shared materials (vertex colours carry the detail; the material only tints) ----
    // Built once for the whole process and read-only: every engine in it draws with them.
    static readonly Lazy<Material> vertexLit = new(() => new Material("VertexLit", Color.White).MakeReadOnly());
    static readonly Lazy<Material> water = new(() => new Material("Water", Water) { Blend = BlendMode.Transparent }.MakeReadOnly());
    static readonly Lazy<Material> gold = new(() => new Material("Gold", Color.White) { EmissionColor = new Color(0.28f, 0.18f, 0.02f) }.MakeReadOnly());
    static readonly Lazy<Material> glow = new(() => new Material("Glow", Color.White) { Unlit = true }.MakeReadOnly());
    static readonly Lazy<Material> deadLight = new(() => new Material("DeadLight", new Color(0.62f, 0.62f, 0.58f)).MakeReadOnly());
    static readonly Lazy<Material> deadMedium = new(() => new Material("DeadMedium", new Color(0.58f, 0.55f, 0.52f)).MakeReadOnly());
    static readonly Lazy<Material> deadHard = new(() => new Material("DeadHard", new Color(0.50f, 0.48f, 0.52f)).MakeReadOnly());

    /// <summary>White, lit: for every vertex-coloured mesh.</summary>
    public static Material VertexLit => vertexLit.Value;
    /// <summary>See-through river water.</summary>
    public static Material WaterSurface => water.Value;
    /// <summary>Vertex colours plus a warm glow of their own: loot boxes shine through the haze.</summary>
    public static Material GoldGlow => gold.Value;
    /// <summary>Ignores the light: walkers' eyes.</summary>
    public static Material Glow => glow.Value;
    /// <summary>Greyed skins for dead walkers (the killing system swaps them in).</summary>
    public static Material DeadLight => deadLight.Value;
    public static Material DeadMedium => deadMedium.Value;
    public static Material DeadHard => deadHard.Value;

    /// <summary>A colour made a little lighter or darker (k above or below 1), alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
}
