/*
 * Builds a small walking base in a headless engine, for tests of the shop camera, the joystick and
 * walking. The constructor registers the car content and the virtual pointer; Start stores a blank
 * player record, loads the scene that Build describes and steps it into the Shop state. Pad,
 * Handle, Character and the system properties can be used only after Start. Tests then move time
 * on with Step or StepSeconds and dispose the scene to release the engine.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;
using Tessar.Platform.Storage;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Car;

/// <summary>A headless base: the loading pass, then the Shop state with the joystick, walking and the shop camera;
/// a walking character on flat ground, a camera rig, a UI (reference 1080x1920 on a 540x960 screen, so two canvas
/// units per pixel) with the joystick pad and one button in the lower right corner. Driven by a virtual pointer.</summary>
public sealed class BaseScene : IDisposable
{
    /// <summary>
    /// The button's centre in screen pixels: it sits 140 canvas units in from the lower right
    /// corner, so (1080 - 140, 140) = (940, 140), halved to (470, 70). It must move together with
    /// the button in Build.
    /// </summary>
    public static readonly Vector2 ButtonPixels = new(470, 70);

    public Engine Engine { get; } = new();
    public VirtualPointer Finger { get; } = new();
    public GameConfig Config { get; } = new();
    /// <summary>
    /// The height at which Build places the character, so it has an effect only if set before
    /// Start.
    /// </summary>
    public float CharacterHeight;

    public RectTransform Pad { get; private set; } = null!;
    public RectTransform Handle { get; private set; } = null!;
    public PlayerComponent Character { get; private set; } = null!;

    public BaseScene()
    {
        // Fills Config with the car and upgrade lists before Build hands it to the Bootstrap.
        CarContent.Register(Engine).ApplyTo(Config);
        Engine.Input.Source = Finger;
    }

    public BaseScene Start()
    {
        // Goes into the store before the scene loads, so that the loading pass has a record to
        // find.
        SaveExtension.Save(Engine.Store, new PlayerData(), PlayerDataInstaller.saveKey);
        Engine.AddScene(Build);
        Engine.LoadSceneNow(0);
        // Callers read the shop camera's angle right after Start, so the Loading state has to be
        // over by then.
        Step(2);
        return this;
    }

    void Build(Scene s)
    {
        var root = TestScene.AddRoot(s, GameStateID.Loading, GameStateID.Shop);
        root.GetComponent<Bootstrap>()!.config = Config;
        TestScene.AddState(s, GameStateID.Loading, typeof(FinalizeLoading));
        var shop = TestScene.AddState(s, GameStateID.Shop, typeof(JoystickSystem), typeof(PlayerControl), typeof(ShopCamera));

        var rig = s.Create(GameCamera.RigName);
        var cam = s.Create("Main Camera", new Vector3(0, 10, -8), rig.Transform);
        cam.Tag = Tessar.Platform.Rendering.Camera.MainCameraTag;
        cam.AddComponent<Tessar.Platform.Rendering.Camera>();

        // The box is one unit thick and centred at -0.5, which puts the walking surface at exactly
        // y = 0.
        s.Create("Ground", new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        var character = s.Create("Character", new Vector3(0, CharacterHeight, 0));
        var controller = character.AddComponent<CharacterController>();
        controller.Height = 1.8f;
        controller.Radius = 0.4f;
        // Half the height, so the capsule's foot is at the object's origin and a CharacterHeight
        // of 0 stands on the ground.
        controller.Center = new Vector3(0, 0.9f, 0);
        Character = character.AddComponent<PlayerComponent>();
        Character.Char = controller;
        Character.speed = 6f;
        Character.Anim = s.Create("Model", new Vector3(0, 0.2f, 0), character.Transform).AddComponent<Animator>();

        var canvas = UiFactory.CreateCanvas(s, "UI");
        canvas.GameObject.AddComponent<UIManager>();
        UiFactory.CreateImage(canvas.Transform, "Button", Color.White, new Vector2(-140, 140), new Vector2(240, 240), anchor: new Vector2(1, 0));
        Pad = UiFactory.CreateImage(canvas.Transform, "Joystick", new Color(1, 1, 1, 0.3f), Vector2.Zero, new Vector2(300, 300)).RectTransform;
        Handle = UiFactory.CreateImage(canvas.Transform, "Handle", Color.White, Vector2.Zero, new Vector2(120, 120)).RectTransform;
        // The joystick system lives under the Shop state object and is handed its two images here,
        // before the first frame runs.
        var joystick = shop.GetComponentInChildren<JoystickSystem>()!;
        joystick.backGround = Pad;
        joystick.handle = Handle;
    }

    public Bootstrap Root => TestScene.RootOf(Engine);
    public GameData Game => Root.GameData!;
    public JoystickSystem Joystick => Root.GetSystem<JoystickSystem>()!;
    public ShopCamera Camera => Root.GetSystem<ShopCamera>()!;

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>
    /// Rounds up, so at least the asked time passes: at 60 frames a second 0.51 s is 30.6 frames
    /// and runs 31.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / TestScene.Dt));

    public void Dispose() => Engine.Dispose();
}
