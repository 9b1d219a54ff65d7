/*
 * Starts the shipped game with the debug panel on or off, works it through button clicks and key
 * taps, and checks the run, player and config records along with the labels. Each case builds its
 * own nested Game, which sets the switch before the first frame and steps until the scene is up. A
 * click takes effect on the spot, while a tapped key is seen only in the next frame, so each Tap
 * is followed by Step. The reset case also reopens the store's file to see what is left on the
 * disk.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Storage;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;
using Tessar.Tests.Storage;

namespace Tessar.Tests.Cheats;

/// <summary>The shipped game headless with the debug panel switched on or off: what shows, what each button and key
/// does to the records, and the reset that must leave the device as on first launch.</summary>
public class CheatPanelTests
{
    /// <summary>
    /// The seed is fixed so that the road runs the same way each time. A store can be handed in to
    /// carry a save from one game to the next.
    /// </summary>
    sealed class Game : ShippedGame
    {
        public readonly VirtualPointer Pointer = new();

        public Game(bool cheats, KeyValueStore? store = null) : base(seed: 3, store: store)
        {
            // Read when the first frame starts the scene.
            Session.Config.Cheats = cheats;
            // Replaces the input source, so the only keys the game sees are those tapped on
            // Pointer.
            Engine.Input.Source = Pointer;
            Step(10);
        }

        /// <summary>
        /// Inactive objects are included because the panel's items are switched off when cheats
        /// are, and the cases still have to inspect them.
        /// </summary>
        public Tessar.Cheats Cheats => Engine.Scene.FindObjectOfType<Tessar.Cheats>(includeInactive: true)!;
        public CheatPanel Panel => Engine.Scene.FindObjectOfType<CheatPanel>(includeInactive: true)!;
        /// <summary>
        /// Looked up by the object's name through the panel's own wiring; a name that is not wired
        /// throws, so a renamed button fails its case.
        /// </summary>
        public Button ButtonNamed(string name) => Panel.Wiring.First(w => w.Button.Name == name).Button;
        public Text SwitcherLabel => Panel.Switcher!.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
    }

    [Fact]
    public void WithCheatsOff_NoButtonShows_TheSwitchIsInvisibleAndDead_AndNoKeyDoesAnything()
    {
        using var g = new Game(cheats: false);
        var panel = g.Panel;
        Assert.NotEmpty(panel.Items);
        Assert.All(panel.Items, t => Assert.False(t.GameObject.ActiveInHierarchy, t.Name + " is showing"));
        // The switch is hidden by transparency, both its label and its graphic, so it must also
        // refuse clicks to be out of reach.
        Assert.Equal(0f, g.SwitcherLabel.Color.A);
        Assert.False(panel.Switcher!.Interactable);
        Assert.Equal(0f, panel.Switcher.TargetGraphic!.Color.A);

        var truck = g.Run.Car!.truck!;
        float brake = truck.Brake;
        var canvas = g.Engine.Scene.FindObjectOfType<UIManager>()!.GameObject;
        // One key for each kind of shortcut: the whole UI, the brake, and the first and last super
        // weapon.
        foreach (var key in new[] { Key.Minus, Key.Space, Key.Alpha7, Key.Alpha0 })
        {
            g.Pointer.Tap(key);
            g.Step();
        }
        Assert.True(canvas.ActiveSelf);
        Assert.False(g.Run.superWeaponArmed);
        Assert.Equal(brake, truck.Brake);
    }

    [Fact]
    public void WithCheatsOn_ThePanelShowsOnTheRoad_AndTheSwitchFoldsItAwayAndBack()
    {
        using var g = new Game(cheats: true);
        Assert.Equal(GameStateID.Game, g.Root.currentState!.ID);
        var panel = g.Panel;
        Assert.All(panel.Items, t => Assert.True(t.GameObject.ActiveInHierarchy, t.Name + " is hidden"));
        Assert.Equal(Tessar.Cheats.SwitcherOn, g.SwitcherLabel.Color);

        // Folding sets the items' scale to zero and leaves the switch itself in place, which is
        // what lets the second click bring them back.
        panel.Switcher!.Click();
        Assert.True(g.Cheats.CheatsHided);
        Assert.All(panel.Items, t => Assert.Equal(Vector3.Zero, t.LocalScale));
        Assert.Equal(Tessar.Cheats.SwitcherFolded, g.SwitcherLabel.Color);

        panel.Switcher.Click();
        Assert.False(g.Cheats.CheatsHided);
        Assert.All(panel.Items, t => Assert.Equal(Vector3.One, t.LocalScale));
        Assert.Equal(Tessar.Cheats.SwitcherOn, g.SwitcherLabel.Color);
    }

    [Theory]
    [InlineData("Money")]
    [InlineData("Heal")]
    [InlineData("Brake")]
    [InlineData("Ads")]
    [InlineData("SlowMo FireRate")]
    [InlineData("Super 0")]
    [InlineData("Super 3")]
    [InlineData("Player Effect")]
    [InlineData("Restart")]
    public void EachButton_DoesWhatItSays(string button)
    {
        using var g = new Game(cheats: true);
        var run = g.Run;
        var player = g.Player;
        var config = g.Root.config;
        float money = player.Money;
        // Lowered first, so that Heal has something to restore.
        run.Health = 1f;
        var truck = run.Car!.truck!;
        // The toggles are checked against their values before the click, so the case holds
        // whichever way they start.
        bool ads = player.Ads, slowMo = config.slowMoFireRateIncrease;
        var root = g.Root;

        g.ButtonNamed(button).Click();
        switch (button)
        {
            case "Money":
                Assert.Equal(money + 10000f, player.Money);
                break;
            case "Heal":
                Assert.Equal(player.carUpgrades[player.currentCar].maxHealth, run.Health);
                break;
            // One button both brakes and releases, hence the second click.
            case "Brake":
                Assert.Equal(1f, truck.Brake);
                g.ButtonNamed(button).Click();
                Assert.Equal(0f, truck.Brake);
                break;
            case "Ads":
                Assert.Equal(!ads, player.Ads);
                Assert.Equal(player.Ads ? "ADS ON" : "ADS OFF", g.Panel.AdsText!.Value);
                break;
            case "SlowMo FireRate":
                Assert.Equal(!slowMo, config.slowMoFireRateIncrease);
                Assert.Equal(slowMo ? "SlowMo FireRate OFF" : "SlowMo FireRate ON", g.Panel.FireRateText!.Value);
                break;
            case "Super 0":
            case "Super 3":
                Assert.True(run.superWeaponArmed);
                Assert.Equal(button == "Super 0" ? 0 : 3, run.superWeaponNumber);
                // The click only arms the weapon; the cannon takes its place later, and 70 frames
                // leave time for that.
                g.Step(70);
                Assert.StartsWith("SuperCannon_", run.cannons[0].Name);
                // The real car's first mount carries that one cannon and nothing else that aims.
                var mount = run.Car!.cannonPoints[0];
                // Destroyed objects are passed over, so a replaced cannon that still hangs under
                // the mount is not counted as a second one.
                var mounted = Enumerable.Range(0, mount.ChildCount).Select(i => mount.GetChild(i).GameObject)
                    .Where(o => !o.IsDestroyed && o.GetComponent<CannonComponent>() is not null).ToList();
                Assert.Same(run.cannons[0].GameObject, Assert.Single(mounted));
                break;
            case "Player Effect":
                g.Step();
                Assert.True(FoundNear(g.Engine.Scene, run.Player!.Transform.Position), "no effect where the character stands");
                break;
            case "Restart":
                g.Step(2);
                // A different Bootstrap object shows that the scene was built anew and not merely
                // reset.
                Assert.NotSame(root, Bootstrap.In(g.Engine));
                break;
        }
    }

    /// <summary>
    /// Only objects without a parent count, so effects fixed to the car or the character do not
    /// pass for the one just spawned.
    /// </summary>
    static bool FoundNear(Scene scene, Vector3 at)
    {
        var all = new List<GameObject>();
        scene.AllObjects(all);
        return all.Any(o => o.Transform.Parent is null && o.Name.Contains("Fx", StringComparison.OrdinalIgnoreCase)
                            && Vector3.Distance(o.Transform.Position, at) < 0.01f);
    }

    [Fact]
    public void OnAFirstLaunch_TheAdsLabelShowsTheFlagTheLoadingPassSet()
    {
        using var g = new Game(cheats: true);
        Assert.True(g.Player.Ads);
        Assert.Equal("ADS ON", g.Panel.AdsText!.Value);
    }

    [Fact]
    public void TheSpeedButton_GoesTwoQuarterOne_AndItsLabelReadsX2X0X1()
    {
        using var g = new Game(cheats: true);
        var cheats = g.Cheats;
        var button = g.ButtonNamed("Speed");
        var seen = new List<(float, string)>();
        // Set by hand so that the cycle starts from a known speed: 1 goes to 2, then 0.25, then
        // back to 1. The label shows no decimals, so 0.25 reads x0.
        g.Engine.Time.TimeScale = 1f;
        for (int i = 0; i < 3; i++)
        {
            button.Click();
            seen.Add((g.Engine.Time.TimeScale, g.Panel.SpeedText!.Value));
        }
        Assert.Equal(new[] { (2f, "x2"), (0.25f, "x0"), (1f, "x1") }, seen);
        Assert.Same(cheats.GameFastSpeedText, g.Panel.SpeedText);
    }

    /// <summary>
    /// The keys run as they lie on the keyboard, so 0 comes after 9 and starts weapon 3.
    /// </summary>
    [Theory]
    [InlineData(Key.Alpha7, 0)]
    [InlineData(Key.Alpha8, 1)]
    [InlineData(Key.Alpha9, 2)]
    [InlineData(Key.Alpha0, 3)]
    public void TheDigitKeys_StartTheirSuperWeapon(Key key, int weapon)
    {
        using var g = new Game(cheats: true);
        g.Pointer.Tap(key);
        g.Step();
        Assert.True(g.Run.superWeaponArmed);
        Assert.Equal(weapon, g.Run.superWeaponNumber);
        g.Step(70);
        Assert.Equal("SuperCannon_" + SuperCannonModels.NameOf(weapon), g.Run.cannons[0].Name);
    }

    [Fact]
    public void MinusHidesAndShowsTheWholeUi_AndSpaceBrakesAndReleases()
    {
        using var g = new Game(cheats: true);
        var canvas = g.Engine.Scene.FindObjectOfType<UIManager>()!.GameObject;
        Assert.Same(canvas, g.Cheats.Canvas);
        g.Pointer.Tap(Key.Minus);
        g.Step();
        Assert.False(canvas.ActiveSelf);
        // The canvas is inactive by now, so the keys must be read by something that keeps running
        // without it; otherwise the UI could not be brought back.
        g.Pointer.Tap(Key.Minus);
        g.Step();
        Assert.True(canvas.ActiveSelf);

        var truck = g.Run.Car!.truck!;
        g.Pointer.Tap(Key.Space);
        g.Step();
        Assert.True(g.Cheats.brake);
        Assert.Equal(1f, truck.Brake);
        g.Pointer.Tap(Key.Space);
        g.Step();
        Assert.False(g.Cheats.brake);
    }

    [Fact]
    public void OnObjectEffect_WithoutEffectOrTarget_OnlySaysSo()
    {
        using var g = new Game(cheats: true);
        using var log = new Tessar.Tests.Framework.LogCapture();
        // Called with neither field set: it must log the error and return without throwing.
        g.Cheats.OnObjectEffect();
        Assert.Contains("No effect or no target", log.Errors);
        g.Cheats.Effect = g.Engine.Templates.Load(SuperWeaponContent.Puff);
        var target = g.Engine.Scene.Create("Target", new Vector3(4f, 1f, 2f));
        g.Cheats.Target = target.Transform;
        // With Parent set, the effect becomes a child of the target, which is why it is found
        // through the target's transform and shares its position.
        g.Cheats.Parent = true;
        g.Cheats.OnObjectEffect();
        var puff = target.Transform.Find("Puff");
        Assert.NotNull(puff);
        Assert.Equal(new Vector3(4f, 1f, 2f), puff!.Position);
    }

    [Fact]
    public void ResetSave_WipesTheDevice_AndTheNextStartIsAFirstLaunch()
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, KeyValueStore.FileName);
        // Backed by a real file, and disposed before the file is reopened, so closing the game
        // must not write the record back either.
        using (var g = new Game(cheats: true, new KeyValueStore(file)))
        {
            // Values unlike those of a new record, so that a reset that did nothing would be
            // noticed at the end.
            g.Player.FirstLaunched = true;
            g.Player.Money = 777f;
            g.Root.SaveGame();
            Assert.True(g.Engine.Store.HasKey(PlayerDataInstaller.saveKey));

            g.ButtonNamed("Reset Save").Click();
            g.Step();
            Assert.True(g.Engine.QuitRequested);
        }

        // A second store on the same path sees what is on the disk and not what the first one held
        // in memory. No key at all may remain, not just the player's record.
        var reopened = new KeyValueStore(file);
        Assert.Equal(0, reopened.Count);
        using var again = new Game(cheats: false, reopened);
        Assert.False(again.Player.FirstLaunched);
        Assert.Equal(0f, again.Player.Money);
    }
}
