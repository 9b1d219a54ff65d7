using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The game's one scene: the root object with its installers and states, the camera rig, the light, the
/// UI and its screens. Systems sit under the state that runs them, in the order they must initialise.</summary>
public static class GameScene
{
    public static readonly Color Sky = new(0.62f, 0.74f, 0.86f);

    public static void Build(Scene scene, GameConfig config, RunTally? tally)
    {
        var root = scene.Create("Bootstrap");
        var bootstrap = root.AddComponent<Bootstrap>();
        bootstrap.config = config;
        var states = root.AddComponent<GameStateInstaller>();
        states.useArray = true;
        states.gameStatesOrder = [GameStateID.Loading, GameStateID.Shop];
        root.AddComponent<PlayerDataInstaller>();
        root.AddComponent<InjectionsInstaller>();
        var fit = root.AddComponent<CameraInstaller>();
        fit.scaleFOV = true;
        fit.targetResolution = new Vector2(1080, 1920);

        var camera = BuildCameraRig(scene);
        fit.cameras = [camera];
        BuildLight(scene);
        var ui = BuildUi(scene);

        State(scene, root.Transform, GameStateID.Loading);
        var shop = State(scene, root.Transform, GameStateID.Shop);
        State(scene, root.Transform, GameStateID.Game);
        State(scene, root.Transform, GameStateID.Result);

        var money = scene.Create("ShopUI", shop).AddComponent<ShopUISysytem>();
        money.MoneyText = ui.MoneyText;

        BuildPlaceholderYard(scene);

        if (tally is not null) scene.Create("RunTally").AddComponent<RunTallyWatcher>().Tally = tally;
    }

    static Transform State(Scene scene, Transform parent, GameStateID id)
    {
        var go = scene.Create(id + " State", parent);
        go.AddComponent<GameStateComponent>().id = id;
        return go.Transform;
    }

    static Camera BuildCameraRig(Scene scene)
    {
        var rig = scene.Create("CameraPoint");
        var camGo = scene.Create("Main Camera", new Vector3(0, 14, -12), rig.Transform);
        camGo.Tag = Camera.MainCameraTag;
        camGo.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
        var camera = camGo.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 400f;
        camera.BackgroundColor = Sky;
        return camera;
    }

    static void BuildLight(Scene scene)
    {
        var settings = scene.Engine.RenderSettings;
        settings.FogColor = Sky;
        settings.FogEnabled = true;
        settings.FogStartDistance = 40f;
        settings.FogDensity = 0.012f;
        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Quat.Euler(55, -35, 0);
        sun.AddComponent<Light>();
    }

    sealed record UiParts(Text MoneyText);

    static UiParts BuildUi(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "UI");
        canvas.GameObject.AddComponent<UIManager>();
        var shopScreen = scene.Create("Shop Screen", canvas.Transform);
        shopScreen.AddComponent<RectTransform>().Stretch();
        var screen = shopScreen.AddComponent<UIScreen>();
        screen.shouldOpenWithState = true;
        screen.statesToOpenWith = [GameStateID.Shop];
        var panel = UiFactory.CreateStretched(shopScreen.Transform, "Panel");

        var plate = UiFactory.CreateImage(panel.Transform, "Money Plate", new Color(0.1f, 0.12f, 0.16f, 0.78f),
            new Vector2(0, -60), new Vector2(420, 120), Sprite.RoundedRect(40), anchor: new Vector2(0.5f, 1f));
        UiFactory.CreateImage(plate.Transform, "Coin", new Color(1f, 0.8f, 0.2f), new Vector2(60, 0), new Vector2(70, 70),
            Sprite.Circle(), anchor: new Vector2(0f, 0.5f));
        var money = UiFactory.CreateText(plate.Transform, "Money", "0", 72, Color.White, new Vector2(-40, 0),
            new Vector2(280, 100), TextAlign.MiddleRight, anchor: new Vector2(1f, 0.5f));
        money.OutlineWidth = 3f;
        return new UiParts(money);
    }

    /// <summary>A lit yard and a stand-in car until the road and the garage are in place.</summary>
    static void BuildPlaceholderYard(Scene scene)
    {
        var ground = new Material("Yard", new Color(0.55f, 0.5f, 0.42f));
        var body = new Material("Car Body", new Color(0.95f, 0.55f, 0.1f));
        var dark = new Material("Tyre", new Color(0.12f, 0.12f, 0.13f));
        scene.CreatePrimitive(PrimitiveType.Plane, "Ground", ground, new Vector3(0, 0, 20), new Vector3(80, 1, 120));
        var car = scene.Create("Car", new Vector3(0, 0, 0));
        scene.CreatePrimitive(PrimitiveType.Cube, "Body", body, new Vector3(0, 0.9f, 0), new Vector3(2.2f, 0.9f, 4f), car.Transform, castsShadow: true);
        scene.CreatePrimitive(PrimitiveType.Cube, "Cab", body, new Vector3(0, 1.6f, -0.4f), new Vector3(1.8f, 0.6f, 1.8f), car.Transform);
        foreach (var (x, z) in new[] { (-1.15f, 1.3f), (1.15f, 1.3f), (-1.15f, -1.3f), (1.15f, -1.3f) })
        {
            var wheel = scene.CreatePrimitive(PrimitiveType.Cylinder, "Wheel", dark, new Vector3(x, 0.5f, z), new Vector3(1f, 0.5f, 1f), car.Transform);
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        }
    }
}
