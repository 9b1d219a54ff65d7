/*
 * Exercises the level's loading pass end to end. A test sets options on a LevelScene (config,
 * player record, system list, extra scene objects) and then calls Start, which stores the record,
 * builds the scene and steps one frame. Options therefore have to be set before Start. Results are
 * read back through the root's live state: Saved for the player record, Game for the run's tables,
 * plus the engine's analytics and signals. Tests that expect a reported problem open
 * CapturedErrors before Start so the lines logged during loading are caught.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Platform.Services;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Level;

public class FinalizeLoadingTests
{
    /// <summary>
    /// Keeps the events in recorded order, so comparing the result with a list checks the sequence
    /// as well as the content.
    /// </summary>
    static List<string> Ids(LevelScene run, AnalyticsKind kind) =>
        run.Engine.Analytics.Events.Where(e => e.Kind == kind).Select(e => e.Id).ToList();

    [Fact]
    public void FirstLoadWithAnEmptyStore_MakesAPlayableRecord()
    {
        // With SeedStore off, Start never writes Player to the store, so the loading code has to
        // make the record itself.
        using var run = new LevelScene { SeedStore = false };
        run.Config.cars[1].Health = 150;
        run.Start();

        var p = run.Saved;
        Assert.Equal(["session_0"], Ids(run, AnalyticsKind.ProgressionStart));
        Assert.Equal(1, p.SessionCounter);
        Assert.Equal(2, p.carUpgrades.Count);
        Assert.True(p.carUpgrades[0].buyed);
        Assert.False(p.carUpgrades[1].buyed);
        for (int i = 0; i < 2; i++)
        {
            var u = p.carUpgrades[i];
            var car = run.Config.cars[i];
            // Both cars are expected to start at the same speed of 20, while the next three stats
            // are compared with each car's own config entry.
            Assert.Equal(20f, u.maxSpeed);
            Assert.Equal(car.Health, u.maxHealth);
            Assert.Equal(car.WeaponDamage, u.weaponPower);
            Assert.Equal(car.WeaponRate, u.weaponRate);
            Assert.Equal(0, u.weaponLevel + u.armorLevel + u.bumperLevel + u.WheelsLevel + u.SpeedLevel);
        }
        Assert.True(p.VibroOn && p.SoundOn && p.Ads);
        Assert.False(p.FirstLaunched);
        Assert.Equal(["tutorial_started", "first_game_launch", "level_1_started"], Ids(run, AnalyticsKind.Design));
        // 100 is the configured Health of car 0, the one car the fresh record owns.
        Assert.Equal(100f, run.Game.Health);
    }

    [Fact]
    public void TheLoadingPass_FillsTheRunRecordsTablesAndSceneReferences()
    {
        using var run = new LevelScene().Start();
        var g = run.Game;

        // The keys are sorted because a dictionary promises no order, while Enum.GetValues returns
        // its values sorted.
        Assert.Equal(Enum.GetValues<upgradeType>(), g.DictUpgradeCosts.Keys.Order());
        // Assert.Same demands the config's own objects in the tables, so a copy with equal values
        // would fail.
        Assert.All(run.Config.upgradeCosts, u => Assert.Same(u, g.DictUpgradeCosts[u.type]));
        Assert.All(run.Config.enemies, e => Assert.Same(e, g.dictTypeEnemy[e.type]));
        Assert.Equal("Main Camera", g.Cam!.Name);
        Assert.Same(run.Engine.Scene.FindObjectOfType<PlayerComponent>(), g.Player);
    }

    [Fact]
    public void TheTutorialArrows_AreFound_EvenOnSwitchedOffObjects()
    {
        using var run = new LevelScene
        {
            ExtraScene = s =>
            {
                var arrows = s.Create("Arrows");
                arrows.AddComponent<TutorialArrowComponent>();
                s.Create("Arrow2D", arrows.Transform).AddComponent<TutorialArrow2DComponent>();
                // Switching off the parent also makes the 2D arrow beneath it inactive, so a
                // search limited to active objects would find neither.
                arrows.SetActive(false);
            },
        };
        run.Start();
        Assert.NotNull(run.Game.TutorialArrow);
        Assert.NotNull(run.Game.TutorialArrow2D);
    }

    [Fact]
    public void ASavedRecordWithFewerCars_GetsFreshRecordsAppended_AndKeepsTheOldOnes()
    {
        using var run = new LevelScene();
        // The config now lists three cars against two saved records, so exactly one record, at
        // index 2, has to be added.
        run.Config.cars.Add(new CarData { type = carType.HCoupe, WeaponDamage = 9, WeaponRate = 2, Health = 220 });
        run.Player.carUpgrades.Add(new CarUpgrade { buyed = false, weaponLevel = 3, maxHealth = 130, maxSpeed = 28 });
        run.Player.carUpgrades.Add(new CarUpgrade { buyed = true, armorLevel = 2, maxHealth = 180, maxSpeed = 24 });
        run.Player.currentCar = 1;
        run.Start();

        var u = run.Saved.carUpgrades;
        Assert.Equal(3, u.Count);
        // The first car was saved as not bought and comes back bought, while its level and stats
        // stay as saved.
        Assert.Equal((true, 3, 130f, 28f), (u[0].buyed, u[0].weaponLevel, u[0].maxHealth, u[0].maxSpeed));
        Assert.Equal((true, 2, 180f, 24f), (u[1].buyed, u[1].armorLevel, u[1].maxHealth, u[1].maxSpeed));
        // The appended record takes health 220 and damage 9 from the new car's config entry,
        // starts at speed 20 and is not bought.
        Assert.Equal((false, 220f, 20f, 9f), (u[2].buyed, u[2].maxHealth, u[2].maxSpeed, u[2].weaponPower));
        // The car starts with the health of its own record.
        Assert.Equal(180f, run.Game.Health);
    }

    /// <summary>
    /// Only the pending cost is rounded down, not the sum: 99.99 becomes 99, and adding 0.5 gives
    /// 99.5. Rounding the total of 100.49 would give 100 instead. Likewise 149.7 becomes 149, plus
    /// 10 makes 159.
    /// </summary>
    [Theory]
    [InlineData(149.7f, 10f, 159f)]
    [InlineData(0f, 10f, 10f)]
    [InlineData(99.99f, 0.5f, 99.5f)]
    public void AnUpgradePaidForButNotInstalled_IsRefundedInWholeUnits(float pending, float money, float expected)
    {
        using var run = new LevelScene();
        run.Player.playerUpgradeCost = pending;
        run.Player.Money = money;
        run.Start();

        Assert.Equal(expected, run.Saved.Money, 3);
        // The pending cost has to be cleared with the refund, or the next load would pay it out
        // again.
        Assert.Equal(0f, run.Saved.playerUpgradeCost);
    }

    /// <summary>
    /// The expected count is start + level * perLevel with the fraction dropped: 5 + 3 * 1.5 = 9.5
    /// gives 9, and 4 + 7 * 0.3 = 6.1 gives 6.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1f, 5)]
    [InlineData(3, 5, 1f, 8)]
    [InlineData(3, 5, 1.5f, 9)]
    [InlineData(7, 4, 0.3f, 6)]
    public void TheChunkCount_GrowsWithTheLevel_RoundedDown(int level, int start, float perLevel, int expected)
    {
        using var run = new LevelScene();
        run.Player.Level = level;
        run.Player.FirstLaunched = true;
        run.Config.chunksCountStart = start;
        run.Config.chunksCountPerLevel = perLevel;
        run.Start();
        Assert.Equal(expected, run.Game.chunksCount);
    }

    [Fact]
    public void EverySceneLoad_BeforeARunReachedTheResults_RepeatsTheFirstLaunchSteps()
    {
        using var run = new LevelScene().Start();
        // Both settings are turned off so that finding them on after the reload proves the
        // first-launch steps ran again.
        run.Saved.VibroOn = false;
        run.Saved.SoundOn = false;
        run.Root.GameRestart(0);
        run.Engine.Step(2);

        Assert.Equal(2, run.Engine.Analytics.Count("tutorial_started"));
        Assert.Equal(2, run.Engine.Analytics.Count("first_game_launch"));
        // The session id carries the counter's value before it is raised, so two loads report 0
        // and 1 and leave the counter at 2.
        Assert.Equal(["session_0", "session_1"], Ids(run, AnalyticsKind.ProgressionStart));
        Assert.True(run.Saved.VibroOn && run.Saved.SoundOn);
        Assert.Equal(2, run.Saved.SessionCounter);
        // The reload starts a fresh road and fresh listeners.
        Assert.Equal(3, run.Game.chunks.Count);
        // A listener surviving from the first load would make this 2, and one request would then
        // be handled twice.
        Assert.Equal(1, run.Engine.Signals.Get<SignalSpawnChunk>().ListenerCount);
    }

    [Fact]
    public void AfterAFinishedRun_TheFirstLaunchStepsAreSkipped()
    {
        using var run = new LevelScene();
        // Loading leaves this flag false, even on the first launch; a record that carries true
        // skips the first-launch steps.
        run.Player.FirstLaunched = true;
        run.Start();

        Assert.Equal(0, run.Engine.Analytics.Count("tutorial_started"));
        Assert.Equal(0, run.Engine.Analytics.Count("first_game_launch"));
        // The record was stored without setting these three, and the skipped steps are what would
        // have turned them on.
        Assert.False(run.Saved.VibroOn || run.Saved.SoundOn || run.Saved.Ads);
    }

    [Fact]
    public void AnUpgradeKindListedTwice_IsReported_AndStopsThePassBeforeTheCarRecords()
    {
        using var errors = new CapturedErrors();
        using var run = new LevelScene();
        // NewConfig already lists each upgrade kind once, so this entry makes armor the duplicate.
        run.Config.upgradeCosts.Add(new upgradeCost { type = upgradeType.armor });
        run.Start();

        Assert.Contains(errors.Lines, l => l.Contains("upgradeCosts") && l.Contains("armor"));
        // Both collections stay empty because the pass fills them after the upgrade cost table,
        // where it stopped.
        Assert.Empty(run.Saved.carUpgrades);
        Assert.Empty(run.Game.dictTypeEnemy);
    }

    [Fact]
    public void ACurrentCarWithoutARecord_IsReported_AndTheFirstCarIsUsed()
    {
        using var errors = new CapturedErrors();
        using var run = new LevelScene();
        // Two cars are configured, so 0 and 1 are the usable indexes. The bad value is already in
        // the stored record here, unlike in the CarPicker test, which changes it after the check.
        run.Player.currentCar = 5;
        run.Start();

        Assert.Contains(errors.Lines, l => l.Contains("currentCar (5 -> 0)"));
        Assert.Equal(0, run.Saved.currentCar);
        Assert.Equal(run.Saved.carUpgrades[0].maxHealth, run.Game.Health);
        // Without this, the comparison above would also pass if both values were zero.
        Assert.True(run.Game.Health > 0f);
        // The index is reset rather than the list being padded up to index 5.
        Assert.Equal(2, run.Saved.carUpgrades.Count);
    }

    /// <summary>Puts a tutorial whose only step listens for boarding from the moment it begins into the scene, just
    /// before the loading pass begins the tutorial.</summary>
    public sealed class BoardingTutorialMaker : GameSystem
    {
        public override void OnInit() =>
            Scene.Create("Tutorial").AddComponent<Snippets.Tutorial.TutorialSystem>().nodes =
                [new Snippets.Tutorial.TutorialNode("Board", new TStep_30_Go())];
    }

    [Fact]
    public void TheLoadingPass_ClearsTheOldListenersBeforeTheTutorialBegins_SoAStepListeningFromItsStartHearsTheSignal()
    {
        // The maker is listed ahead of the default systems so the tutorial exists by the time
        // FinalizeLoading runs.
        using var run = new LevelScene { Systems = [typeof(BoardingTutorialMaker), .. LevelScene.DefaultSystems] }.Start();
        var tutorial = run.Engine.Scene.FindObjectOfType<Snippets.Tutorial.TutorialSystem>()!;
        // The step must still be waiting before the signal goes out; otherwise the completion
        // below would prove nothing.
        Assert.IsType<TStep_30_Go>(tutorial.node!.Steps[tutorial.stepIndex]);
        Assert.False(tutorial.IsTutorialCompleted());

        run.Engine.Signals.Get<SignalExitBase>().Dispatch();

        Assert.True(tutorial.IsTutorialCompleted(), "the first step never heard the boarding");
        Assert.Equal(1, run.Engine.Analytics.Count(TStep_30_Go.CompletedName));
    }

    /// <summary>
    /// Carries the car number to CarPicker through the engine's Singles, since the scene creates
    /// systems from their type alone and can't pass arguments.
    /// </summary>
    public sealed record PickedCar(int Number);

    /// <summary>Changes the player's car after the record was loaded and checked, just before the loading pass.</summary>
    public sealed class CarPicker : GameSystem
    {
        public override void OnInit() => player.currentCar = Engine.Singles.Get<PickedCar>()!.Number;
    }

    /// <summary>
    /// With two configured cars, index 3 needs records 0 to 3, hence four, and borrows car 1's
    /// health of 150. Index -2 falls back to car 0 with 100 and adds no record.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4, 150f)]  // past the configured cars: records up to it, the last car's stats
    [InlineData(-2, 0, 2, 100f)] // below the first: the first car, which has its record
    public void ACurrentCarLeftWithoutARecordAfterTheCheck_GetsAFreshOneAtFullHealth_AndSaysSo(int current, int used, int records, float health)
    {
        using var errors = new CapturedErrors();
        var scene = new LevelScene { Systems = [typeof(CarPicker), .. LevelScene.DefaultSystems] };
        // BeforeLoad runs before the scene is loaded, so the number is in place when CarPicker's
        // OnInit reads it.
        scene.BeforeLoad = e => e.Singles.Set(new PickedCar(current));
        using var run = scene.Start();

        Assert.Equal(used, run.Saved.currentCar);
        Assert.Equal(records, run.Saved.carUpgrades.Count);
        Assert.Equal(health, run.Saved.carUpgrades[used].maxHealth);
        Assert.Equal(health, run.Game.Health);
        Assert.Contains(errors.Lines, l => l.Contains($"The current car {current} had no upgrade record") && l.Contains("full health"));
    }

    [Fact]
    public void EveryButtonImageUsingTheGreyMaterial_GetsACopyOfItsOwn_SwitchedOffButtonsIncluded()
    {
        var grey = new Material("UIGray", new Color(0.5f, 0.5f, 0.5f));
        var other = new Material("Gold", new Color(1f, 0.8f, 0.2f));
        Image[] onButtons = [];
        Image gold = null!, loose = null!;
        using var run = new LevelScene
        {
            ExtraScene = s =>
            {
                // ExtraScene is invoked after the systems are created, so FinalizeLoading can be
                // found here and given the material before the first frame.
                s.FindObjectOfType<FinalizeLoading>()!.UIGrayMat = grey;
                var canvas = UiFactory.CreateCanvas(s, "Shop");
                var buy = UiFactory.CreateButton(canvas.Transform, "Buy", "BUY", Color.White, Vector2.Zero, new Vector2(200, 80));
                var sell = UiFactory.CreateButton(canvas.Transform, "Sell", "SELL", Color.White, Vector2.Zero, new Vector2(200, 80));
                // The icon is a child of the button, which checks that images below a button count
                // too.
                var icon = UiFactory.CreateImage(sell.Transform, "Icon", Color.White, Vector2.Zero, new Vector2(40, 40));
                sell.GameObject.SetActive(false);
                var fancy = UiFactory.CreateButton(canvas.Transform, "Fancy", "GO", Color.White, Vector2.Zero, new Vector2(200, 80));
                gold = fancy.GetComponent<Image>()!;
                // The backdrop uses the grey material but has no button above it, so it must keep
                // the shared one.
                loose = UiFactory.CreateImage(canvas.Transform, "Backdrop", Color.White, Vector2.Zero, new Vector2(900, 900));
                onButtons = [buy.GetComponent<Image>()!, sell.GetComponent<Image>()!, icon];
                foreach (var image in onButtons) image.Material = grey;
                gold.Material = other;
                loose.Material = grey;
            },
        };
        run.Start();

        var copies = onButtons.Select(i => i.Material!).ToList();
        Assert.All(copies, m => Assert.NotSame(grey, m));
        // Three distinct copies mean one per image, not one per button: Sell's own image and its
        // icon don't share.
        Assert.Equal(3, copies.Distinct().Count());
        Assert.All(copies, m => Assert.Equal(grey.Color, m.Color));
        Assert.Same(other, gold.Material);
        Assert.Same(grey, loose.Material);

        // Recolouring one copy must leave the others alone, which is the use of having separate
        // copies.
        copies[0].Color = Color.Black;
        Assert.Equal(grey.Color, copies[1].Color);
    }
}
