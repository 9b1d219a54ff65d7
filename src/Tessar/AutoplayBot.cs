using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;

namespace Tessar.App;

/// <summary>Plays the game through a virtual finger, as a player would: in the base it walks the character to the
/// zone that moves things on (buy a weapon, install it, board), during a run it keeps the finger down and drags the
/// crosshair onto the nearest live enemy ahead, and on the result screen it presses the claim button once it can be
/// pressed. It reads only the game's public records (the root object, the run and player records) and the scene's
/// UI, and acts only through the pointer. Call <see cref="Tick"/> between frames.</summary>
public sealed class AutoplayBot
{
    readonly Engine engine;
    readonly AutoplayAim aim = new();
    readonly AutoplayWalk walk = new();
    int sceneLoad = -1;
    GameStateID? lastState;
    ResaultScreen? resultScreen;
    Canvas? canvas;
    RectTransform? aimArea;
    bool aimAreaSought;
    Vector2 anchor;
    bool claimPressed;
    int levelsAtArrival = -1;
    int carAtArrival = -1;

    public AutoplayBot(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
    }

    /// <summary>The bot's finger; it is the engine's input source from the first tick on.</summary>
    public VirtualPointer Pointer { get; } = new();
    /// <summary>Times the bot has pressed the claim button.</summary>
    public int ClaimPresses { get; private set; }
    /// <summary>The enemy the bot aimed at on its last tick during a run.</summary>
    public EnemyComponent? Target { get; private set; }
    public AutoplayAim Aim => aim;

    /// <summary>Reads the game as the last frame left it and sets the finger for the next frame.</summary>
    public void Tick()
    {
        // The window host installs the mouse when it opens; the bot's finger replaces it.
        if (!ReferenceEquals(engine.Input.Source, Pointer)) engine.Input.Source = Pointer;
        if (engine.Scene.LoadCount != sceneLoad) NewScene();

        var root = Bootstrap.In(engine);
        if (root is null || !root.Started || root.currentState is null || root.GameData is not { } game || root.PlayerData is not { } player)
        {
            Lift();
            return;
        }
        var state = root.currentState.ID;
        if (state != lastState)
        {
            // Every phase starts with the finger up, so its first touch is a fresh press.
            lastState = state;
            Lift();
            claimPressed = false;
            if (state == GameStateID.Game) aim.Reset(AimAreaSize(), game.TargetingPoint);
            return;
        }
        switch (state)
        {
            case GameStateID.Game: Drive(game); break;
            case GameStateID.Result: Claim(); break;
            case GameStateID.Shop: Walk(game, player); break;
            default: Lift(); break;
        }
    }

    void NewScene()
    {
        sceneLoad = engine.Scene.LoadCount;
        lastState = null;
        resultScreen = null;
        canvas = null;
        aimArea = null;
        aimAreaSought = false;
        claimPressed = false;
        Target = null;
        walk.Reset();
        levelsAtArrival = -1;
        Lift();
    }

    void Lift()
    {
        if (Pointer.Held) Pointer.Release();
    }

    // ---- a run: the finger stays down and drags the crosshair onto the target ----

    void Drive(GameData game)
    {
        var car = game.Car;
        var camera = game.Cam;
        if (car is null || car.IsDestroyed || camera is null || camera.IsDestroyed)
        {
            Lift();
            return;
        }
        float scale = CanvasScale();
        var size = AimAreaSize();
        aim.Observe(game.TargetingPoint, camera, scale);

        var carPosition = car.Transform.Position;
        var carForward = car.Transform.Forward;
        Target = AutoplayAim.ChooseTarget(game.boss, game.enemies, carPosition, carForward);
        if (!Pointer.Held)
        {
            // A fresh press adds no movement; steering starts next frame.
            Pointer.Press(FreeAnchor());
            return;
        }
        // A loot box on the way is worth a few shots (never while a boss lives): its super weapon helps.
        var loot = AutoplayAim.IsLive(game.boss) ? null : AutoplayAim.LootBoxWorthAShot(game.lootBox, Target, carPosition, carForward);
        var goal = loot is { } box
            ? AutoplayAim.GoalOnCanvas(box, camera, scale)
            : AutoplayAim.GoalOnCanvas(Target, carPosition, carForward, camera, scale);
        if (goal is null) return;
        float timeScale = engine.Time.TimeScale;
        var step = aim.Plan(goal.Value, size, timeScale);
        if (step == Vector2.Zero) return;
        var next = Pointer.Position + step;
        if (!OnScreen(next, margin: 40f))
        {
            // Out of room for the finger: lift it and put it down again in the middle, as on a touchpad.
            Pointer.Release();
            return;
        }
        Pointer.MoveTo(next);
        aim.Moved(step, size, timeScale);
    }

    // ---- the result: press the claim button once it can be pressed ----

    void Claim()
    {
        if (claimPressed)
        {
            // Up over the button: that is the click.
            Pointer.Release();
            claimPressed = false;
            ClaimPresses++;
            return;
        }
        resultScreen ??= engine.Scene.FindObjectOfType<ResaultScreen>(includeInactive: true);
        var button = resultScreen?.claim;
        if (button is null || button.IsDestroyed || !button.IsActiveAndEnabled || !button.Interactable)
        {
            Lift();
            return;
        }
        if (Pointer.Held)
        {
            Pointer.Release();
            return;
        }
        Pointer.Press(ScreenCentreOf(button));
        claimPressed = true;
    }

    /// <summary>The middle of a UI element, in screen pixels.</summary>
    public static Vector2 ScreenCentreOf(Component element)
    {
        var rt = element.GetComponent<RectTransform>();
        if (rt is null) return Vector2.Zero;
        var centre = rt.CanvasRect.Center;
        return rt.RootCanvas is { } root ? root.CanvasToScreen(centre) : centre;
    }

    // ---- the base: walk to the zone that moves things on and stand in it ----

    void Walk(GameData game, PlayerData player)
    {
        var zones = game.Base;
        var character = game.Player;
        if (zones is null || game.DeviceSetup || character is null || character.IsDestroyed || !character.GameObject.ActiveInHierarchy)
        {
            // No base on the very first launch (the drive starts by itself), or an install is playing.
            Lift();
            return;
        }
        int levels = UpgradeLevels(player);
        // A car bought or taken this visit has its own upgrades: the visit's share counts from the change.
        if (levelsAtArrival < 0 || carAtArrival != player.currentCar)
        {
            levelsAtArrival = levels;
            carAtArrival = player.currentCar;
        }
        var root = Bootstrap.In(engine);
        var zone = AutoplayWalk.ChooseZone(zones, player, game, root?.GetSystem<BuySystem>(),
            upgradedThisVisit: levels - levelsAtArrival >= AutoplayWalk.UpgradesPerVisit,
            showroom: root?.GetSystem<BuyCarSystem>(), config: root?.config);
        var position = character.Transform.Position;
        if (zone is null || zone.GameObject.IsDestroyed || AutoplayWalk.Arrived(position, zone.Position))
        {
            if (Pointer.Held) walk.Lifted(position);
            Lift();
            return;
        }
        if (!Pointer.Held)
        {
            anchor = FreeAnchor();
            Pointer.Press(anchor);
            walk.Lifted(position);
            return;
        }
        var goal = game.Car is { IsDestroyed: false } car ? AutoplayWalk.AroundCar(position, zone.Position, car.Transform.Position) : zone.Position;
        Pointer.MoveTo(walk.Steer(position, goal, anchor, CameraYaw(game.Cam)));
    }

    /// <summary>All upgrade levels of the current car together: a rise means an install has ended this visit.</summary>
    static int UpgradeLevels(PlayerData player)
    {
        var cars = player.carUpgrades;
        int c = player.currentCar;
        if (cars is null || c < 0 || c >= cars.Count || cars[c] is not { } u) return 0;
        return u.weaponLevel + u.WheelsLevel + u.bumperLevel + u.armorLevel;
    }

    static float CameraYaw(Camera? camera)
    {
        if (camera is null || camera.IsDestroyed) return 0f;
        var f = camera.Transform.Forward;
        return f.X * f.X + f.Z * f.Z < 1e-8f ? 0f : MathF.Atan2(f.X, f.Z);
    }

    // ---- screen and canvas ----

    /// <summary>A point for the finger to go down that is not on any UI element (a press there would work a button or
    /// be refused by the joystick).</summary>
    Vector2 FreeAnchor()
    {
        float w = engine.ScreenWidth, h = engine.ScreenHeight;
        ReadOnlySpan<Vector2> shares = [new(0.5f, 0.5f), new(0.5f, 0.4f), new(0.5f, 0.6f), new(0.3f, 0.5f), new(0.7f, 0.5f), new(0.5f, 0.3f)];
        for (int i = 0; i < shares.Length; i++)
        {
            var p = new Vector2(shares[i].X * w, shares[i].Y * h);
            if (!engine.Ui.IsOverUI(p)) return p;
        }
        return new Vector2(0.5f * w, 0.5f * h);
    }

    bool OnScreen(Vector2 p, float margin) =>
        p.X >= margin && p.Y >= margin && p.X <= engine.ScreenWidth - margin && p.Y <= engine.ScreenHeight - margin;

    Canvas? UiCanvas()
    {
        if (canvas is { IsDestroyed: false }) return canvas;
        canvas = engine.Scene.FindObjectOfType<UIManager>()?.GetComponent<Canvas>() ?? engine.Scene.FindObjectOfType<Canvas>();
        return canvas;
    }

    float CanvasScale() => UiCanvas()?.ScaleFactor ?? 1f;

    Vector2 CanvasSize() => UiCanvas()?.Size ?? new Vector2(engine.ScreenWidth, engine.ScreenHeight);

    /// <summary>The area the crosshair moves over (the screen below the drive's top band); it starts at the canvas's
    /// bottom-left corner, so its units are the canvas's.</summary>
    Vector2 AimAreaSize()
    {
        // Looked up once a scene: a scene without the targeting system aims over the whole canvas.
        if (!aimAreaSought)
        {
            aimAreaSought = true;
            aimArea = Bootstrap.In(engine)?.GetSystem<TargetingSystem>()?.UICanvas;
        }
        return aimArea is { IsDestroyed: false } area ? area.Size : CanvasSize();
    }
}
