/*
 * Fills an empty scene with fixed content so that rendering, animation, particles and UI can be
 * judged by eye. Build is the entry point: it sets fog, camera and light, places the props, then
 * has BuildWalker make the figure and hands its Animator to BuildUi, where the button's handler
 * keeps using it after Build has returned. From then on the per-frame work in this code is done by
 * two small components, both attached to the right-hand box.
 */
using System.Numerics;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;

namespace Tessar.Platform.Hosting;

/// <summary>A small scene to check the look in a window: a lit road with fog, coloured primitives with blob
/// shadows (red on the right, blue on the left), a walker swinging its limbs, sparks, and a UI with a label, gauges
/// and a button that counts its clicks and toggles the walker.</summary>
public static class DemoScene
{
    /// <summary>
    /// Used for both the fog and the camera background, so distant objects fade into the backdrop;
    /// changing only one of them would show a seam.
    /// </summary>
    public static readonly Color Sky = new(0.56f, 0.76f, 0.96f);

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        // These settings hang on the engine, not on the scene, so Build overwrites the fog values
        // already set there.
        var settings = engine.RenderSettings;
        settings.FogColor = Sky;
        settings.FogEnabled = true;
        settings.FogStartDistance = 20f;
        settings.FogDensity = 0.02f;

        var camGo = scene.Create("Main Camera", new Vector3(0, 7, -12));
        camGo.Tag = Camera.MainCameraTag;
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Sky;
        cam.FieldOfView = 60f;
        // Aimed once the camera is in place: from height 7 to 0.5 over 18 units of depth is about
        // 20 degrees downward.
        camGo.Transform.LookAt(new Vector3(0, 0.5f, 6));

        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Quat.Euler(50, 30, 0);
        sun.AddComponent<Light>();

        var grass = new Material("Grass", new Color(0.45f, 0.72f, 0.35f));
        var road = new Material("Road", new Color(0.36f, 0.36f, 0.4f));
        var stripe = new Material("Stripe", new Color(0.95f, 0.95f, 0.9f));
        scene.CreatePrimitive(PrimitiveType.Plane, "Ground", grass, new Vector3(0, 0, 60), new Vector3(80, 1, 200));
        // Flat layers are stacked to avoid flicker between coplanar faces: the road spans heights
        // 0 to 0.02, and the stripes, centred at 0.03, span 0.02 to 0.04.
        scene.CreatePrimitive(PrimitiveType.Cube, "Road", road, new Vector3(0, 0.01f, 60), new Vector3(8, 0.02f, 200));
        for (int i = 0; i < 30; i++)
            scene.CreatePrimitive(PrimitiveType.Cube, "Stripe", stripe, new Vector3(0, 0.03f, i * 6f), new Vector3(0.25f, 0.02f, 2.5f));

        // The boxes and props below are all created with this material; each gets its own colour
        // afterwards through its renderer.
        var shared = new Material("Box");
        var right = scene.CreatePrimitive(PrimitiveType.Cube, "Right Box", shared, new Vector3(3, 0.75f, 4), new Vector3(1.5f, 1.5f, 1.5f), castsShadow: true);
        right.GetComponent<MeshRenderer>()!.Material.Color = new Color(0.9f, 0.2f, 0.2f);
        var left = scene.CreatePrimitive(PrimitiveType.Cube, "Left Box", shared, new Vector3(-3, 0.75f, 4), new Vector3(1.5f, 1.5f, 1.5f), castsShadow: true);
        left.GetComponent<MeshRenderer>()!.Material.Color = new Color(0.2f, 0.4f, 0.95f);
        right.AddComponent<Spinner>();
        right.AddComponent<DebugOutline>();

        var props = new (PrimitiveType Type, Color Color)[]
        {
            (PrimitiveType.Sphere, new Color(1f, 0.75f, 0.1f)), (PrimitiveType.Cylinder, new Color(0.6f, 0.3f, 0.85f)),
            (PrimitiveType.Capsule, new Color(0.2f, 0.8f, 0.7f)), (PrimitiveType.Cone, new Color(1f, 0.5f, 0.2f)),
            (PrimitiveType.Wedge, new Color(0.85f, 0.85f, 0.85f)),
        };
        for (int i = 0; i < props.Length; i++)
        {
            // Five props at -5, -2.5, 0, 2.5 and 5, centred on the road; adding a sixth needs a
            // new start value to stay centred.
            float x = -5f + i * 2.5f;
            var go = scene.CreatePrimitive(props[i].Type, props[i].Type.ToString(), shared, new Vector3(x, props[i].Type == PrimitiveType.Capsule ? 1f : 0.5f, 12f), castsShadow: true);
            go.GetComponent<MeshRenderer>()!.Material.Color = props[i].Color;
        }
        for (int i = 0; i < 40; i++)
        {
            // Even boxes go left and odd ones right; at 2 wide they cover 5 to 7 from the middle,
            // clear of the road's edge at 4.
            var go = scene.CreatePrimitive(PrimitiveType.Cube, "Far Box", shared, new Vector3(i % 2 == 0 ? -6 : 6, 1f, 20 + i * 4f), new Vector3(2, 2, 2), castsShadow: true);
            // The hue passes 1 at i = 15 (1.05) and ends at 2.73, so the farther colours depend on
            // how FromHsv treats values above 1.
            go.GetComponent<MeshRenderer>()!.Material.Color = Color.FromHsv(i * 0.07f, 0.6f, 0.9f);
        }

        var walker = BuildWalker(scene, new Vector3(0, 0, 7));
        var animator = walker.GetComponent<Animator>()!;
        animator.SetBool("Run", true);

        // Placed above the right box, whose top is at 1.5.
        var sparks = scene.Create("Sparks", new Vector3(3, 2.2f, 4));
        sparks.Transform.Rotation = Quat.Euler(-90, 0, 0);
        var fx = sparks.AddComponent<ParticleEffect>();
        fx.EmissionRate = 40f;
        fx.StartColor = new Color(1f, 0.85f, 0.3f);
        fx.StartSpeed = new FloatRange(2f, 4f);
        fx.StartSize = new FloatRange(0.08f, 0.16f);
        fx.GravityModifier = 0.5f;
        fx.Look = ParticleLook.Cube;
        fx.Blend = BlendMode.Additive;

        BuildUi(scene, animator);
    }

    static GameObject BuildWalker(Scene scene, Vector3 at)
    {
        var skin = new Material("Walker", new Color(0.55f, 0.75f, 0.4f));
        var root = scene.Create("Walker", at);
        // The half turn points the walker's local +Z back towards the camera and swaps its sides:
        // the left leg, at local x -0.2, stands at world x +0.2.
        root.Transform.Rotation = Quat.Euler(0, 180, 0);
        var body = scene.CreatePrimitive(PrimitiveType.Cube, "Body", skin, new Vector3(0, 1.3f, 0), new Vector3(0.7f, 0.8f, 0.4f), root.Transform, castsShadow: true);
        // A child of the scaled body, so its numbers are multiplied by the body's: a depth of 1.2
        // becomes 1.2 * 0.4 = 0.48.
        scene.CreatePrimitive(PrimitiveType.Cube, "Head", skin, new Vector3(0, 0.65f, 0), new Vector3(0.6f, 0.6f, 1.2f), body.Transform);
        var driver = root.AddComponent<LimbSwingDriver>();
        driver.Body = body.Transform;
        // Diagonal limbs share a phase, left leg with right arm, and the other pair is offset by
        // 0.5. A leg's pivot height equals its length, 0.9, so the foot just reaches the ground.
        foreach (var (name, x, y, phase, len) in new[] { ("LeftLeg", -0.2f, 0.9f, 0f, 0.9f), ("RightLeg", 0.2f, 0.9f, 0.5f, 0.9f), ("LeftArm", -0.5f, 1.65f, 0.5f, 0.75f), ("RightArm", 0.5f, 1.65f, 0f, 0.75f) })
        {
            var pivot = scene.Create(name, new Vector3(x, y, 0), root.Transform);
            // Hung half its length below the unscaled pivot, so turning the pivot swings the limb
            // from its top end, not its middle.
            scene.CreatePrimitive(PrimitiveType.Cube, name + "Mesh", skin, new Vector3(0, -len / 2, 0), new Vector3(0.25f, len, 0.25f), pivot.Transform);
            driver.AddLimb(pivot.Transform, phase);
        }
        // Build fetches this component without a null check, so it must be on the returned root.
        root.AddComponent<Animator>();
        return root;
    }

    static void BuildUi(Scene scene, Animator walker)
    {
        var canvas = UiFactory.CreateCanvas(scene, "UI");
        var top = new Vector2(0.5f, 1f);
        var title = UiFactory.CreateText(canvas.Transform, "Title", "TESSAR", 120f, Color.White, new Vector2(0, -60), new Vector2(900, 160), anchor: top);
        title.Outline = true;
        title.OutlineWidth = 5f;
        title.Shadow = true;

        // Each corner radius is half the bar's height (30 of 60, 22 of 44), which gives fully
        // round ends.
        var barBack = UiFactory.CreateImage(canvas.Transform, "Bar", new Color(0, 0, 0, 0.45f), new Vector2(0, -250), new Vector2(700, 60), Sprite.RoundedRect(30), top);
        var bar = UiFactory.CreateImage(barBack.Transform, "Fill", new Color(0.3f, 0.9f, 0.35f), Vector2.Zero, new Vector2(680, 44), Sprite.RoundedRect(22));
        bar.Filled(FillMethod.Horizontal, FillOrigin.Left, 0.7f);
        var ring = UiFactory.CreateImage(canvas.Transform, "Timer", new Color(1f, 0.8f, 0.2f), new Vector2(-120, -420), new Vector2(160, 160), Sprite.Ring(0.3f), new Vector2(1, 1));
        ring.Filled(FillMethod.Radial360, FillOrigin.Top, 0.65f);
        var arrow = UiFactory.CreateImage(canvas.Transform, "Arrow", new Color(1f, 0.3f, 0.3f), new Vector2(120, -420), new Vector2(90, 140), Sprite.UpArrow, new Vector2(0, 1));
        arrow.RectTransform.Rotation = -30f;

        var count = UiFactory.CreateText(canvas.Transform, "Clicks", "clicks: 0", 56f, Color.White, new Vector2(0, 420), new Vector2(900, 80), anchor: new Vector2(0.5f, 0f));
        count.Shadow = true;
        // Captured by the handler below, so the count lives on with the button and starts at zero
        // for each UI built.
        int clicks = 0;
        UiFactory.CreateButton(canvas.Transform, "Button", "RUN / STOP", new Color(0.95f, 0.55f, 0.1f), new Vector2(0, 220), new Vector2(560, 150),
            () =>
            {
                clicks++;
                count.Value = "clicks: " + clicks;
                // Flips the current value instead of tracking its own; Build sets "Run" to true,
                // so the first click turns it off. The name must match the one used there.
                walker.SetBool("Run", !walker.GetBool("Run"));
            }, anchor: new Vector2(0.5f, 0f));
    }

    /// <summary>Outlines its object's bounds while the debug lines are on (F3).</summary>
    sealed class DebugOutline : Component
    {
        protected internal override void LateUpdate()
        {
            if (!Engine.Debug.Enabled || GetComponent<MeshRenderer>() is not { Mesh: { } mesh }) return;
            Engine.Debug.WireBox(Transform.LocalToWorld, mesh.Bounds.Size, Color.Yellow);
            // The offset is added in world axes, so the sphere stays above the box while the box
            // spins.
            Engine.Debug.WireSphere(Transform.Position + new Vector3(0, 1.5f, 0), 0.4f, Color.Magenta);
        }
    }

    sealed class Spinner : Component
    {
        /// <summary>
        /// Scaling by the frame time keeps the speed independent of the frame rate: 45 degrees a
        /// second, a full turn in 8 seconds.
        /// </summary>
        protected internal override void Update() => Transform.Rotate(new Vector3(0, 45f * Time.DeltaTime, 0));
    }
}
