/*
 * Tests the autoplay bot from single decisions up to whole screens: what it aims at, how it drags
 * the crosshair, when it presses the claim button and where it walks in the base. Aim choices are
 * checked by calling AutoplayAim directly on a few placed objects. The driving, claiming and
 * walking tests alternate engine frames with bot.Tick: the bot moves its virtual pointer, the next
 * frame reads it through Engine.Input, and the bot corrects from what it then sees.
 * TouchpadCrosshair and FloatingJoystickWalker close that loop by turning pointer movement into a
 * crosshair or steps. The bot becomes the input source on its first Tick, so tests tick it once
 * before counting on it.
 */
using System.Numerics;
using Tessar.App;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Meta;

public class AutoplayAimChoiceTests
{
    /// <summary>Two enemies ahead of a car at the origin that faces +z: "near" at 10 m, "far" at 30 m, with the near
    /// one put in the given condition.</summary>
    [Theory]
    [InlineData("live", "near")]
    [InlineData("dead", "far")]
    [InlineData("dying", "far")]        // health below zero
    [InlineData("destroyed", "far")]
    [InlineData("destroy pending", "far")]
    [InlineData("switched off", "far")]
    [InlineData("behind", "far")]
    [InlineData("beside", "far")]       // level with the car, not ahead of it
    [InlineData("no health", "near")]   // nothing says it is dead
    [InlineData("health destroyed", "far")]
    public void TheBotAimsAtTheNearestLiveEnemyAhead(string nearCondition, string expected)
    {
        using var engine = TestScene.Load(s =>
        {
            // The far enemy is sound in every row, so it is the one chosen whenever the near one
            // is ruled out. The behind and beside positions are still closer than 30 m, so
            // choosing by distance alone would fail.
            Enemy(s, "far", new Vector3(2, 0, 30));
            Enemy(s, "near", nearCondition switch
            {
                "behind" => new Vector3(0, 0, -5),
                "beside" => new Vector3(6, 0, 0),
                _ => new Vector3(-1, 0, 10),
            });
        });
        engine.Step();
        var near = engine.Scene.Find("near")!.GetComponent<EnemyComponent>()!;
        // The list is filled before the condition is applied, so it still holds an enemy that is
        // then destroyed or switched off. The far one comes first, so taking the first usable
        // entry would not pass as taking the nearest.
        var enemies = new List<EnemyComponent?> { engine.Scene.Find("far")!.GetComponent<EnemyComponent>(), near };
        switch (nearCondition)
        {
            case "dead": near.health!.health = 0; break;
            case "dying": near.health!.health = -4; break;
            case "destroyed": engine.Scene.DestroyImmediate(near.GameObject); break;
            // Destroy leaves the removal pending where DestroyImmediate has carried it out; an
            // enemy in either state must be passed over.
            case "destroy pending": engine.Scene.Destroy(near.GameObject); break;
            case "switched off": near.GameObject.SetActive(false); break;
            // An enemy whose health field is null stays a target, while one whose field still
            // refers to a destroyed component does not, so the two cases cannot be treated alike.
            case "no health": near.health = null; break;
            case "health destroyed": engine.Scene.DestroyImmediate(near.health!); break;
        }

        var chosen = AutoplayAim.NearestLiveEnemyAhead(enemies, Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(expected, chosen?.Name);
    }

    [Theory]
    [InlineData("live", "boss")]        // behind the car, farther than the walker: still first
    [InlineData("dead", "walker")]
    [InlineData("destroyed", "walker")]
    [InlineData("none", "walker")]
    public void ALivingBossIsTheBotsTargetWhereverItIs(string bossCondition, string expected)
    {
        using var engine = TestScene.Load(s =>
        {
            Enemy(s, "walker", new Vector3(0, 0, 12));
            Enemy(s, "boss", new Vector3(0, 0, -60));
        });
        engine.Step();
        var boss = engine.Scene.Find("boss")!.GetComponent<EnemyComponent>()!;
        // The boss is handed to ChooseTarget on its own and is not in this list, so once it is
        // dead, destroyed or null the walker is the one candidate left.
        var enemies = new List<EnemyComponent?> { engine.Scene.Find("walker")!.GetComponent<EnemyComponent>() };
        switch (bossCondition)
        {
            case "dead": boss.health!.health = 0; break;
            case "destroyed": engine.Scene.DestroyImmediate(boss.GameObject); break;
        }
        var chosen = AutoplayAim.ChooseTarget(bossCondition == "none" ? null : boss, enemies, Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(expected, chosen?.Name);
    }

    [Theory]
    [InlineData("ahead", true)]
    [InlineData("beside", false)]       // too late to turn the guns on it
    [InlineData("behind", false)]
    [InlineData("far", false)]
    [InlineData("broken", false)]
    [InlineData("destroyed", false)]
    [InlineData("walker nearer", false)]
    [InlineData("walker farther", true)]
    public void TheBotShootsALootBoxOnTheWay_OnlyWhenItIsAheadInReachAndNearerThanTheWalkers(string condition, bool shot)
    {
        using var engine = TestScene.Load(s =>
        {
            // At (6, 0, 2) the box is slightly ahead of the car, so testing for a positive forward
            // distance would not be enough to refuse it. The default box is about 30 m away,
            // between the walkers at 15 m and 45 m.
            var at = condition switch
            {
                "beside" => new Vector3(6, 0, 2),
                "behind" => new Vector3(0, 0, -20),
                "far" => new Vector3(0, 0, AutoplayAim.LootRange + 10f),
                _ => new Vector3(2, 0, 30),
            };
            var box = s.Create("box", at).AddComponent<DestructibleComponent>();
            box.health = box.GameObject.AddComponent<HealthComponent>();
            box.health.health = 15f;
            if (condition == "walker nearer") Enemy(s, "walker", new Vector3(0, 0, 15));
            if (condition == "walker farther") Enemy(s, "walker", new Vector3(0, 0, 45));
        });
        engine.Step();
        // The reference is taken while the box is whole, so the destroyed case passes a box that
        // is gone, not null.
        var loot = engine.Scene.FindObjectOfType<DestructibleComponent>()!;
        if (condition == "broken") loot.health!.health = 0f;
        if (condition == "destroyed") engine.Scene.DestroyImmediate(loot.GameObject);
        var walker = engine.Scene.Find("walker")?.GetComponent<EnemyComponent>();

        var aim = AutoplayAim.LootBoxWorthAShot(loot, walker, Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(shot, aim is not null);
    }

    [Fact]
    public void WithNobodyLeftAheadTheBotChoosesNoOne_AndEmptySlotsAreSkipped()
    {
        using var engine = TestScene.Load(s => Enemy(s, "behind", new Vector3(0, 0, -20)));
        engine.Step();
        // The null entry comes first, so the search has to step over it before it can reject the
        // enemy behind. An empty list gives null as well.
        var enemies = new List<EnemyComponent?> { null, engine.Scene.Find("behind")!.GetComponent<EnemyComponent>() };
        Assert.Null(AutoplayAim.NearestLiveEnemyAhead(enemies, Vector3.Zero, Vector3.UnitZ));
        Assert.Null(AutoplayAim.NearestLiveEnemyAhead([], Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void AheadFollowsTheCarsHeading()
    {
        using var engine = TestScene.Load(s =>
        {
            Enemy(s, "east", new Vector3(20, 0, 0));
            Enemy(s, "north", new Vector3(0, 0, 8));
        });
        engine.Step();
        // The same two enemies are judged under two headings. Facing +z, east is level with the
        // car, so north wins; facing +x, north is level, so east wins although it is 20 m away
        // against 8 m.
        var enemies = engine.Scene.FindObjectsOfType<EnemyComponent>().Cast<EnemyComponent?>().ToList();
        Assert.Equal("north", AutoplayAim.NearestLiveEnemyAhead(enemies, Vector3.Zero, Vector3.UnitZ)?.Name);
        Assert.Equal("east", AutoplayAim.NearestLiveEnemyAhead(enemies, Vector3.Zero, Vector3.UnitX)?.Name);
    }

    /// <summary>
    /// Links the enemy and its health both ways, as the tests reach the health through the enemy.
    /// No health value is set: the live cases rely on the component's initial value counting as
    /// alive. AllocationTests builds its enemies here too.
    /// </summary>
    internal static EnemyComponent Enemy(Scene s, string name, Vector3 at)
    {
        var go = s.Create(name, at);
        var enemy = go.AddComponent<EnemyComponent>();
        var health = go.AddComponent<HealthComponent>();
        health.enemy = enemy;
        enemy.health = health;
        return enemy;
    }
}

/// <summary>A stand-in for the game's crosshair, as the player sees it: a touchpad cursor on the canvas (finger
/// movement × sensitivity × time scale, kept to the upper two thirds), and the aim point under it (here the ground
/// plane, or the sky when the ray misses it).</summary>
public sealed class TouchpadCrosshair : GameSystem
{
    /// <summary>
    /// Canvas units the crosshair moves per pixel of finger travel. Tests change it to see the bot
    /// cope with a crosshair faster or slower than it expects.
    /// </summary>
    public float Sens = 4f;
    /// <summary>
    /// Crosshair position in canvas units; MarkerOnScreen gives it in screen pixels.
    /// </summary>
    public Vector2 Marker;
    /// <summary>
    /// Where the finger was on the last frame it was down, so movement is measured from frame to
    /// frame and not from the start of the press.
    /// </summary>
    Vector2 touchedPos;
    bool touched;
    Canvas canvas = null!;

    /// <summary>
    /// Fills in the game data the aiming works from. The enemies are copied into the list once, so
    /// they must exist before this runs, and the canvas is reached through the UIManager that sits
    /// on it.
    /// </summary>
    public override void OnInit()
    {
        canvas = Scene.FindObjectOfType<UIManager>()!.GetComponent<Canvas>()!;
        Marker = canvas.Size * 0.5f;
        game.Cam = Scene.FindObjectOfType<Camera>();
        game.Car = Scene.FindObjectOfType<CarComponent>();
        game.enemies.AddRange(Scene.FindObjectsOfType<EnemyComponent>());
    }

    public override void OnUpdate()
    {
        var input = Engine.Input;
        // Storing the position on the press makes that frame's movement zero, so the crosshair
        // stays put when the finger lands elsewhere. Lifting and pressing again can therefore
        // extend a drag.
        if (input.PointerDown) { touched = true; touchedPos = input.PointerPosition; }
        if (input.PointerUp) touched = false;
        game.fingerTouched = touched;
        if (touched)
        {
            // A 10-pixel drag at Sens 4 and time scale 0.3 moves the crosshair 12 units, against
            // 40 at full speed.
            Marker += (input.PointerPosition - touchedPos) * Sens * Time.TimeScale;
            var size = canvas.Size;
            Marker = new Vector2(Math.Clamp(Marker.X, 0, size.X), Math.Clamp(Marker.Y, size.Y / 3f, size.Y));
            touchedPos = input.PointerPosition;
        }
        var ray = game.Cam!.ScreenPointToRay(canvas.CanvasToScreen(Marker));
        // Only a ray that points down meets the ground plane. From a height of 12 with a downward
        // part of -0.5, t is 24. A level or rising ray leaves TargetingPoint at its last value,
        // and the small threshold avoids dividing by nearly zero.
        if (ray.Direction.Y < -1e-4f)
        {
            float t = -ray.Origin.Y / ray.Direction.Y;
            game.TargetingPoint = ray.GetPoint(t);
        }
    }

    public Vector2 MarkerOnScreen => canvas.CanvasToScreen(Marker);
}

public class AutoplayDrivingTests
{
    /// <summary>
    /// Places the camera above and behind the car, tilted 30 degrees down, so enemies ahead appear
    /// on screen. Tests that set Sens straight after loading look the crosshair up with
    /// includeInactive.
    /// </summary>
    static Engine DrivingScene(params (string Name, Vector3 At)[] enemies) => TestScene.Load(s =>
    {
        TestScene.AddRoot(s, GameStateID.Game);
        UiFactory.CreateCanvas(s, "UI").GameObject.AddComponent<UIManager>();
        TestScene.AddState(s, GameStateID.Game, typeof(TouchpadCrosshair));
        var cam = s.Create("Camera", new Vector3(0, 12, -14));
        cam.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        cam.AddComponent<Camera>();
        s.Create("Car").AddComponent<CarComponent>();
        foreach (var (name, at) in enemies) AutoplayAimChoiceTests.Enemy(s, name, at);
    });

    /// <summary>
    /// Drops the depth and keeps the pixel position, so it can be compared with MarkerOnScreen.
    /// </summary>
    static Vector2 ScreenOf(Engine engine, Vector3 world)
    {
        var p = engine.Scene.FindObjectOfType<Camera>()!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The tick follows the frame, so the bot judges the crosshair as that frame left it, and its
    /// pointer change takes effect in the next one.
    /// </summary>
    static void Play(Engine engine, AutoplayBot bot, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.Frame(TestScene.Dt);
            bot.Tick();
        }
    }

    [Theory]
    [InlineData(1f, 4f)]
    [InlineData(0.3f, 4f)]   // slow motion: the same drag moves the crosshair less
    [InlineData(1f, 7f)]     // a livelier crosshair than the bot assumes: it corrects from the aim point
    [InlineData(0.1f, 2.5f)]
    public void TheBotHoldsTheFingerDownAndBringsTheCrosshairOntoTheNearestLiveEnemy(float timeScale, float sens)
    {
        {
            using var engine = DrivingScene(("dead", new Vector3(4, 0, 12)), ("near", new Vector3(-7, 0, 22)), ("far", new Vector3(6, 0, 40)));
            engine.Scene.FindObjectOfType<TouchpadCrosshair>(includeInactive: true)!.Sens = sens;
            engine.Time.TimeScale = timeScale;
            var bot = new AutoplayBot(engine);
            bot.Tick();
            Play(engine, bot, 2);
            // This enemy is the nearest at first and dies after two frames, so the bot has to give
            // up its first choice and settle on the one at (-7, 0, 22), not the farther one.
            engine.Scene.Find("dead")!.GetComponent<HealthComponent>()!.health = 0;

            Play(engine, bot, 90);

            var crosshair = engine.Scene.FindObjectOfType<TouchpadCrosshair>()!;
            Assert.True(bot.Pointer.Held);
            Assert.True(TestScene.RootOf(engine).GameData!.fingerTouched);
            Assert.Equal("near", bot.Target?.Name);
            // The bot aims AimHeight above an enemy's position, so the expected screen point is
            // raised by the same amount. The crosshair may be up to 6 pixels off.
            var enemyOnScreen = ScreenOf(engine, new Vector3(-7, AutoplayAim.AimHeight, 22));
            Assert.InRange(Vector2.Distance(crosshair.MarkerOnScreen, enemyOnScreen), 0f, 6f);
        }
    }

    [Fact]
    public void WhenTheTargetDiesTheCrosshairMovesOnToTheNextOne()
    {
        using var engine = DrivingScene(("first", new Vector3(-6, 0, 18)), ("second", new Vector3(8, 0, 30)));
        var bot = new AutoplayBot(engine);
        bot.Tick();
        // Long enough for the bot to settle on the first enemy; its death then has to release the
        // target without any other signal.
        Play(engine, bot, 60);
        Assert.Equal("first", bot.Target?.Name);
        engine.Scene.Find("first")!.GetComponent<HealthComponent>()!.health = 0;
        Play(engine, bot, 90);
        Assert.Equal("second", bot.Target?.Name);
        var crosshair = engine.Scene.FindObjectOfType<TouchpadCrosshair>()!;
        Assert.InRange(Vector2.Distance(crosshair.MarkerOnScreen, ScreenOf(engine, new Vector3(8, AutoplayAim.AimHeight, 30))), 0f, 6f);
    }

    [Fact]
    public void ATargetFarToTheSideIsReachedByLiftingAndPlacingTheFingerAgain()
    {
        // A slow crosshair needs more finger travel than the screen offers.
        {
            using var engine = DrivingScene(("wide", new Vector3(-9, 0, 20)));
            engine.Scene.FindObjectOfType<TouchpadCrosshair>(includeInactive: true)!.Sens = 0.5f;
            var bot = new AutoplayBot(engine);
            bot.Tick();
            // At Sens 0.5 one stroke covers little ground, so the bot gets 400 frames to repeat
            // its strokes. The last check shows that it kept the finger within the screen's width.
            Play(engine, bot, 400);
            var crosshair = engine.Scene.FindObjectOfType<TouchpadCrosshair>()!;
            Assert.InRange(Vector2.Distance(crosshair.MarkerOnScreen, ScreenOf(engine, new Vector3(-9, AutoplayAim.AimHeight, 20))), 0f, 8f);
            Assert.InRange(bot.Pointer.Position.X, 0f, engine.ScreenWidth);
        }
    }

    [Fact]
    public void TheBotIsTheEnginesInputFromItsFirstTick()
    {
        using var engine = DrivingScene();
        // Another pointer is put in place first, so the test shows that the first tick replaces an
        // existing source and does not merely fill an empty one.
        engine.Input.Source = new VirtualPointer();
        var bot = new AutoplayBot(engine);
        bot.Tick();
        Assert.Same(bot.Pointer, engine.Input.Source);
    }
}

public class AutoplayClaimTests
{
    [Fact]
    public void TheBotPressesTheClaimButtonOnceItCanBePressed_AndTheNextRunLoads()
    {
        using var rig = new ResultRig();
        var bot = new AutoplayBot(rig.Engine);
        // The baseline for spotting the next run: a claim shows up as one more scene load.
        int loads = rig.Engine.Scene.LoadCount;
        bot.Tick();
        rig.EndRun(victory: true);
        for (int i = 0; i < 350; i++) // 5.8 s: the count is still running
        {
            rig.Engine.Step();
            bot.Tick();
        }
        Assert.Equal(0, bot.ClaimPresses);
        Assert.Equal(loads, rig.Engine.Scene.LoadCount);

        // Stops at the first new load, so frames of the next run cannot add presses to the count.
        // If no load comes within 30 frames, the loop ends and the assertion after it fails.
        for (int i = 0; i < 30 && rig.Engine.Scene.LoadCount == loads; i++)
        {
            rig.Engine.Step();
            bot.Tick();
        }
        Assert.Equal(loads + 1, rig.Engine.Scene.LoadCount);
        Assert.Equal(1, bot.ClaimPresses);
        Assert.Equal(1, rig.Tally.RunsClaimed);
        Assert.False(bot.Pointer.Held);
    }

    [Fact]
    public void AFingerHeldFromTheRunIsLiftedBeforeTheClaimPress()
    {
        using var rig = new ResultRig();
        var bot = new AutoplayBot(rig.Engine);
        bot.Tick();
        // Stands for a finger still down when the run ends; the step after it lets the engine see
        // the press. A button needs a new press, so the bot has to let go first or the claim never
        // happens.
        bot.Pointer.Press(new Vector2(100, 100));
        rig.Engine.Step();
        rig.EndRun(victory: false);
        int loads = rig.Engine.Scene.LoadCount;
        // 420 frames are 7 s, beyond the time the count takes, so running out of frames means the
        // claim was not made.
        for (int i = 0; i < 420 && rig.Engine.Scene.LoadCount == loads; i++)
        {
            rig.Engine.Step();
            bot.Tick();
        }
        Assert.Equal(loads + 1, rig.Engine.Scene.LoadCount);
    }
}

/// <summary>A stand-in for the base's floating joystick and walking: a press off the UI sets the centre, the drag
/// direction (past a 25-pixel dead zone) turned by <see cref="Yaw"/> degrees walks the character.</summary>
public sealed class FloatingJoystickWalker : GameSystem
{
    /// <summary>
    /// Angle between the drag on the screen and the walk in the world. Set apart from the camera's
    /// yaw, it makes the bot learn the direction from how the character moves.
    /// </summary>
    public float Yaw;
    public const float Speed = 4f;
    /// <summary>
    /// The joystick's centre, fixed for the whole press, so holding the finger still off centre
    /// keeps the character walking.
    /// </summary>
    Vector2 touchPos;
    bool touched;

    public override void OnInit()
    {
        game.Player = Scene.FindObjectOfType<PlayerComponent>();
        game.Base = Scene.FindObjectOfType<BaseComponent>();
        game.Cam = Scene.FindObjectOfType<Camera>();
    }

    public override void OnUpdate()
    {
        var input = Engine.Input;
        // A press that starts on the UI is ignored until the finger is lifted, even if it is
        // dragged off the UI later.
        if (input.PointerDown && !Engine.Ui.IsPointerOverUI) { touched = true; touchPos = input.PointerPosition; }
        if (input.PointerUp) touched = false;
        if (!touched) return;
        var d = input.PointerPosition - touchPos;
        if (d.Length() < 25f) return;
        // Only the direction counts: past the dead zone, a 30-pixel and a 300-pixel drag walk at
        // the same speed.
        d = Vector2.Normalize(d);
        var dir = Vector3.Transform(new Vector3(d.X, 0, d.Y), Quat.Euler(0, Yaw, 0));
        game.Player!.Transform.Position += dir * Speed * Time.DeltaTime;
    }
}

public class AutoplayWalkTests
{
    /// <summary>
    /// The zones lie in different directions, about 10, 7 and 7 units from the world's origin, so
    /// ending up at the wrong one cannot pass for the right one.
    /// </summary>
    static readonly Vector3 Go = new(8, 0, 6), Weapon = new(-6, 0, 4), Install = new(1, 0, -7);

    /// <summary>
    /// Turns only the camera by cameraYaw; the joystick has its own angle, which the test sets
    /// afterwards.
    /// </summary>
    static Engine BaseScene(float cameraYaw) => TestScene.Load(s =>
    {
        TestScene.AddRoot(s, GameStateID.Shop);
        UiFactory.CreateCanvas(s, "UI").GameObject.AddComponent<UIManager>();
        TestScene.AddState(s, GameStateID.Shop, typeof(FloatingJoystickWalker));
        var cam = s.Create("Camera", new Vector3(0, 10, -10));
        cam.Transform.LocalEulerAngles = new Vector3(40, cameraYaw, 0);
        cam.AddComponent<Camera>();
        s.Create("Character").AddComponent<PlayerComponent>();
        var zones = s.Create("Base").AddComponent<BaseComponent>();
        zones.GoZone = s.Create("GoZone", Go).Transform;
        zones.WeaponZone = s.Create("WeaponZone", Weapon).Transform;
        zones.DeviceSetZone = s.Create("DeviceSetZone", Install).Transform;
    });

    [Theory]
    [InlineData("boarding", 0f, 0f)]
    [InlineData("boarding", 0f, 35f)]     // the joystick turns differently from the camera: the bot learns it
    [InlineData("boarding", 0f, 150f)]    // so differently that steering by the camera alone would walk away
    [InlineData("boarding", 90f, 90f)]
    [InlineData("buying", 20f, -40f)]
    [InlineData("installing", -30f, -30f)]
    public void TheBotWalksTheCharacterIntoTheZoneThatMovesThingsOn_AndStandsStill(string errand, float cameraYaw, float joystickYaw)
    {
        {
            using var engine = BaseScene(cameraYaw);
            engine.Scene.FindObjectOfType<FloatingJoystickWalker>(includeInactive: true)!.Yaw = joystickYaw;
            engine.Step(2);
            var root = TestScene.RootOf(engine);
            // The errand is set through game state alone. Any upgrade on the first car sends the
            // bot to board, none sends it to buy, and a device in hand sends it to install even
            // though this car has no upgrade.
            root.PlayerData!.carUpgrades.Add(new CarUpgrade { WheelsLevel = errand == "boarding" ? 1 : 0 });
            root.GameData!.deviceInHands = errand == "installing";
            var bot = new AutoplayBot(engine);
            var character = engine.Scene.FindObjectOfType<PlayerComponent>()!.Transform;

            // 480 frames are 8 s, enough for 32 units of walking. The longest way is about 10, so
            // there is time to spare for a wrong start while the bot learns the joystick's angle.
            for (int i = 0; i < 60 * 8; i++)
            {
                bot.Tick();
                engine.Step();
            }

            var goal = errand switch { "boarding" => Go, "buying" => Weapon, _ => Install };
            // The extra 0.1 covers about one frame of walking, which is 4 / 60 or roughly 0.07
            // units.
            Assert.InRange(My.DistanceXZ(character.Position, goal), 0f, AutoplayWalk.ArriveRadius + 0.1f);
            Assert.False(bot.Pointer.Held);
            var standing = character.Position;
            // Arriving is not enough: over another 120 frames the position must stay exactly the
            // same, so even one short nudge of the joystick fails.
            for (int i = 0; i < 120; i++)
            {
                bot.Tick();
                engine.Step();
            }
            Assert.Equal(standing, character.Position);
        }
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, false)]
    [InlineData(1, 0, 0, 0, 0, true)]
    [InlineData(0, 1, 0, 0, 0, true)]
    [InlineData(0, 0, 1, 0, 0, true)]
    [InlineData(0, 0, 0, 1, 0, true)]
    [InlineData(0, 0, 0, 0, 1, true)]
    public void BoardingIsAllowedOnceTheFirstCarHasAnyUpgrade(int weapon, int armor, int bumper, int speed, int wheels, bool allowed)
    {
        var player = new PlayerData();
        player.carUpgrades.Add(new CarUpgrade { weaponLevel = weapon, armorLevel = armor, bumperLevel = bumper, SpeedLevel = speed, WheelsLevel = wheels });
        // The second car is upgraded in every row, so the all-zero row shows that it does not
        // count. A player with no cars at all is refused and causes no failure.
        player.carUpgrades.Add(new CarUpgrade { weaponLevel = 3 });
        Assert.Equal(allowed, AutoplayWalk.BoardingAllowed(player));
        Assert.False(AutoplayWalk.BoardingAllowed(new PlayerData()));
    }

    [Fact]
    public void OnTheFirstLaunchWithoutABaseTheBotKeepsItsFingerUp()
    {
        // The scene has neither a base nor a character, so the bot has no zone to walk to and must
        // cope with both missing for 30 frames.
        using var engine = TestScene.Load(s =>
        {
            TestScene.AddRoot(s, GameStateID.Shop);
            TestScene.AddState(s, GameStateID.Shop);
        });
        engine.Step(2);
        var bot = new AutoplayBot(engine);
        for (int i = 0; i < 30; i++)
        {
            bot.Tick();
            engine.Step();
        }
        Assert.False(bot.Pointer.Held);
    }
}
