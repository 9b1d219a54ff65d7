using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The game's one scene: the root object with its installers and states, the camera rig, the light, the
/// walking character, the UI and its screens. Systems sit under the state that runs them, in the order they must
/// initialise: the loading pass alone in Loading; in Shop the prop spawner before the level spawner (so the start
/// chunk gets props), then the car spawner before the base set-up that asks it for cars; in Game the enemy spawner
/// (which needs the car) before the level bar (which reads the boss).</summary>
public static class GameScene
{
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
        Look.Apply(scene.Engine);
        SoundMix.Apply(scene.Engine);
        var ui = GameUi.Build(scene);
        BuildCharacter(scene);
        // The tutorial: its runtime, the world arrow anchored on the character, the screen arrow over the UI.
        TutorialContent.Build(scene, ui.Canvas.Transform);

        var loading = State(scene, root.Transform, GameStateID.Loading);
        System<FinalizeLoading>(scene, loading).UIGrayMat = ui.UIGray;
        // The two records on a scene object, for a look at them, and a save forced from the scene.
        System<PlayerGameData>(scene, loading);

        var shop = State(scene, root.Transform, GameStateID.Shop);
        System<DestructibleSpawnerSystem>(scene, shop);
        System<LevelSpawner>(scene, shop).totalLevelsCount = RoadContent.TotalLevelsCount;
        System<CarSpawnerSystem>(scene, shop);
        System<BaseInitSystem>(scene, shop);
        System<SitToCarSystem>(scene, shop);
        System<ShopUISysytem>(scene, shop).MoneyText = ui.MoneyText;
        // The shop after the base and the cars are in place; the stands after the prices; the install last.
        System<BuySystem>(scene, shop);
        System<ShopModelsSystem>(scene, shop);
        var install = System<DeviceSetupSystem>(scene, shop);
        install.screen = ui.CarUpgrade;
        install.Puff = scene.Engine.Templates.Load(BaseEffects.PuffPath);
        install.Upgrade = scene.Engine.Templates.Load(BaseEffects.UpgradePath);
        var joystick = System<JoystickSystem>(scene, shop);
        joystick.backGround = ui.JoystickBackground;
        joystick.handle = ui.JoystickHandle;
        System<PlayerControl>(scene, shop);
        var shopCamera = System<ShopCamera>(scene, shop);
        // The garage seen square on through the same long lens, from far enough that both rows of pads and their
        // prices fit across the portrait view; the view keeps over the middle of the hall, drifting a little up
        // and down the hall with the character.
        shopCamera.value = 0f;
        shopCamera.CamPos = GarageCamPos;
        shopCamera.CamRot = new Vector3(GaragePitch, 0, 0);
        shopCamera.Overview = new Vector3(-0.5f, 0f, 16.5f);
        shopCamera.OverviewReach = new Vector2(0f, 3f);
        // The car shop once the cars are placed and numbered, and after the camera that its showcase speaks to.
        System<BuyCarSystem>(scene, shop).Confetti = scene.Engine.Templates.Load(BaseEffects.ConfettiPath);
        SettingsUiBuilder.Wire(System<GameSettings>(scene, shop));

        var game = State(scene, root.Transform, GameStateID.Game);
        System<EnemiesSpawnerSystem>(scene, game);
        System<BossHealthSystem>(scene, game).screen = ui.BossHealth;
        System<LevelDistanceSystem>(scene, game);
        System<CarMoveSystem>(scene, game);
        System<CarRightingSystem>(scene, game);
        var enemies = System<EnemiesSystem>(scene, game);
        enemies.enemyToucherPrefab = EnemyToucher.Template;
        enemies.coins = ui.RunCoins;
        System<EnemyRigidPusherSystem>(scene, game);
        var chase = System<GameCamera>(scene, game);
        // High and far behind through a long lens: the car sits low on the screen with the road well ahead of the
        // guns in view, and walkers tens of metres off still stand tall enough to read (the long lens shrinks the far
        // ones less).
        chase.CamPos = new Vector3(0, 26, -25);
        chase.CamRot = new Vector3(36, 0, 0);
        // Facing a boss: the car low over the bars at the foot of the screen, the boss whole under the top band
        // however far back it is; the rig swings round to the boss in a second or two.
        chase.BossFraming = new BossFraming
        {
            Distance = 35f, SteepestDegrees = 43f, FlattestDegrees = 18f,
            CarHeight = 0.25f, BossTopHeight = 0.86f, BossHeight = 6f,
        };
        chase.BossTurnRate = 1.5f;
        // A scene that starts on the road shows the drive's framing from its first frame.
        shopCamera.RoadCamPos = chase.CamPos;
        shopCamera.RoadCamRot = chase.CamRot;
        var targeting = System<TargetingSystem>(scene, game);
        targeting.UICanvas = ui.AimArea;
        targeting.TargetImage = ui.Crosshair;
        targeting.layerMask = ContentNames.AimMask;
        System<CannonSystem>(scene, game);
        System<WeaponFireSystem>(scene, game);
        var kills = System<TargetDestroyerSystem>(scene, game);
        kills.TargetImage = ui.Crosshair;
        kills.Screen = ui.Effects;
        kills.floatingText = scene.Engine.Templates.Load(CombatTemplates.FloatingNumber);
        kills.hardExplosionEffect = scene.Engine.Templates.Load(CombatTemplates.Explosion);
        kills.barrelExplosionEffect = kills.hardExplosionEffect;
        // A killed walker greys as it tumbles: its eyes go out and the body reads as a corpse, not a live one.
        kills.lightMat = Palette.DeadLight;
        kills.mediumMat = Palette.DeadMedium;
        kills.hardMat = Palette.DeadHard;
        var props = System<HitDestructibleSystem>(scene, game);
        props.Screen = ui.Effects;
        props.floatingText = kills.floatingText;
        props.coins = ui.RunCoins;
        // After the damage systems: a box shot open this frame sends its ball at once. The cheat panel's system
        // belongs to no state: its keys work whatever the state.
        var loot = System<LootBoxSystem>(scene, game);
        SuperWeaponContent.Dress(loot, scene.Engine);
        var superHud = System<SuperWeaponHudSystem>(scene, game);
        superHud.Badge = ui.SuperBadge;
        superHud.Fill = ui.SuperFill;
        CheatPanelBuilder.AddSystem(scene, root.Transform, ui.Canvas);
        var runMoney = System<RunMoneySystem>(scene, game);
        runMoney.MoneyText = ui.RunMoneyText;
        runMoney.Coins = ui.RunCoins;

        // Time benders last.
        System<HordesSystem>(scene, game);
        System<SlowMoAtCloseSystem>(scene, game).CloseTrigger = SlowMoAtCloseSystem.CreateTrigger(scene);
        // After the other two, so the first run's freeze values stand as set.
        System<TapToStartSystem>(scene, game).Pic = ui.TapHint;
        var health = System<PlayerHealthSystem>(scene, game);
        health.screen = ui.HealthBar;
        health.hitFlash = ui.HitFlash;
        // What a run sounds like besides the guns and the blasts.
        System<EngineHumSystem>(scene, game);
        System<CarHitSoundSystem>(scene, game);
        System<WalkerGroanSystem>(scene, game);
        System<CarDestructibleSystem>(scene, game);
        // Last: what the others built while the run loads is all there.
        System<MeshPreloadSystem>(scene, game).clonedLater = [loot.Ball, loot.puff, kills.floatingText];

        var result = State(scene, root.Transform, GameStateID.Result);
        var finish = System<FinishPanelSystem>(scene, result);
        finish.screen = ui.Result;
        finish.coins = ui.ResultCoins;
        // After the result system, which holds the credited reward back for its coins.
        var resultMoney = System<ResultMoneySystem>(scene, result);
        resultMoney.MoneyText = ui.ResultMoneyText;
        resultMoney.Coins = ui.ResultCoins;

        if (tally is not null) scene.Create("RunTally").AddComponent<RunTallyWatcher>().Tally = tally;
    }

    static Transform State(Scene scene, Transform parent, GameStateID id)
    {
        var go = scene.Create(id + " State", parent);
        go.AddComponent<GameStateComponent>().id = id;
        return go.Transform;
    }

    static T System<T>(Scene scene, Transform state) where T : GameSystem, new() =>
        scene.Create(typeof(T).Name, state).AddComponent<T>();

    const float GaragePitch = 52f, GarageCamDistance = 57f;
    // A little steeper than the pitch, so the rig's point sits a touch below the middle of the view.
    static readonly Vector3 GarageCamPos = new(0f, GarageCamDistance * MathF.Sin(56.6f * Quat.Deg2Rad), -GarageCamDistance * MathF.Cos(56.6f * Quat.Deg2Rad));

    /// <summary>The camera's vertical view angle, degrees, at the portrait shape the views are authored for.</summary>
    public const float FieldOfView = 40f;

    static Camera BuildCameraRig(Scene scene)
    {
        var rig = scene.Create("CameraPoint");
        var shake = scene.Create("Camera Shake", rig.Transform);
        shake.AddComponent<CameraShake>();
        var camGo = scene.Create("Main Camera", new Vector3(0, 22, -19), shake.Transform);
        camGo.Tag = Camera.MainCameraTag;
        camGo.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
        var camera = camGo.AddComponent<Camera>();
        // A long lens: a narrow view from far off keeps near and far walkers closer in size.
        camera.FieldOfView = FieldOfView;
        camera.FarClip = 400f;
        Look.ApplyTo(camera);
        return camera;
    }

    /// <summary>The character the player walks around the garage: a small figure in overalls, hidden once aboard.</summary>
    static void BuildCharacter(Scene scene)
    {
        // Stands at the garage's start mark, beside the turntable.
        var go = scene.Create("Player", new Vector3(3, 0.05f, 8));
        var player = go.AddComponent<PlayerComponent>();
        player.speed = 9f;
        var controller = go.AddComponent<CharacterController>();
        controller.Height = 1.8f;
        controller.Radius = 0.4f;
        controller.Center = new Vector3(0, 0.9f, 0);
        player.Char = controller;
        player.toucher = go.AddComponent<TriggerListenerComponent>();

        var overalls = new Material("Overalls", new Color(0.16f, 0.42f, 0.86f));
        var skin = new Material("Skin", new Color(0.96f, 0.76f, 0.6f));
        var cap = new Material("Cap", new Color(0.98f, 0.78f, 0.12f));
        var model = scene.Create("Model", go.Transform);
        var animator = model.AddComponent<Animator>();
        var swing = model.AddComponent<LimbSwingDriver>();
        var pose = model.AddComponent<WorkerPoseDriver>();
        player.Anim = animator;
        // The figure hangs under its own node, so a hop lifts it without moving the model off its spot.
        var figure = scene.Create("Figure", model.Transform).Transform;
        pose.Figure = figure;
        var torso = scene.CreatePrimitive(PrimitiveType.Cube, "Torso", overalls, new Vector3(0, 1.15f, 0), new Vector3(0.6f, 0.65f, 0.34f), figure, castsShadow: true);
        scene.CreatePrimitive(PrimitiveType.Sphere, "Head", skin, new Vector3(0, 1.72f, 0), new Vector3(0.42f), figure);
        scene.CreatePrimitive(PrimitiveType.Cylinder, "Cap", cap, new Vector3(0, 1.9f, 0.04f), new Vector3(0.46f, 0.12f, 0.46f), figure);
        swing.Body = torso.Transform;
        foreach (var (name, x, phase, mat) in new[] { ("Arm L", -0.4f, 0f, skin), ("Arm R", 0.4f, 0.5f, skin), ("Leg L", -0.16f, 0.5f, overalls), ("Leg R", 0.16f, 0f, overalls) })
        {
            bool arm = name.StartsWith("Arm", StringComparison.Ordinal);
            var pivot = scene.Create(name, new Vector3(x, arm ? 1.42f : 0.82f, 0), figure);
            float length = arm ? 0.62f : 0.8f;
            scene.CreatePrimitive(PrimitiveType.Cube, name + " Mesh", mat, new Vector3(0, -length / 2, 0), new Vector3(arm ? 0.16f : 0.22f, length, arm ? 0.16f : 0.24f), pivot.Transform);
            swing.AddLimb(pivot.Transform, phase);
            if (name == "Arm L") pose.LeftArm = pivot.Transform;
            if (name == "Arm R") pose.RightArm = pivot.Transform;
        }
        player.ItemPoint = scene.Create("Item Point", new Vector3(0, 1.2f, 0.55f), go.Transform).Transform;
    }
}
