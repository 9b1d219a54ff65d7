/*
 * Plays the tutorial in a real shop scene and checks the running step, the arrow and the analytics
 * events against each other. Small helpers read the live TutorialSystem and arrow from the
 * ShopGame, and the tests push the game on by buying, installing and walking into zones. Reload
 * tests hand the first game's store to a second ShopGame, whose engine counts its events afresh.
 * The last class only reads the results of the shared bot runs, so it must not change them.
 */
using System.Numerics;
using Snippets.Tutorial;
using Tessar.Platform.Storage;
using Tessar.Tests.Framework;
using Tessar.Tests.Shop;

namespace Tessar.Tests.GameTutorial;

/// <summary>The game's tutorial in the shipped garage: where the arrow points at each step, when each step ends and
/// what it reports, and that a finished tutorial stays finished.</summary>
public class GameTutorialTests
{
    /// <summary>
    /// The order matters: the full run compares this array with the recorded events, so it must
    /// match the order in which the steps report.
    /// </summary>
    static readonly string[] StepEvents =
        [TStep_10_BuyWeapon.AnalyticsName, TStep_20_SetupDevice.AnalyticsName, TStep_30_Go.AnalyticsName, TStep_30_Go.CompletedName];

    static TutorialSystem Runtime(ShopGame shop) => shop.Engine.Scene.FindObjectOfType<TutorialSystem>()!;
    static TutorialArrowComponent Arrow(ShopGame shop) => shop.Game.TutorialArrow!;

    /// <summary>
    /// Gives null when the tutorial is not updating or has no node, which the tests read as no step
    /// in progress. Otherwise the step is looked up by the current index.
    /// </summary>
    static TutorialStep? Running(ShopGame shop)
    {
        var t = Runtime(shop);
        return t.shouldUpdate && t.node is { } n ? n.Steps[t.stepIndex] : null;
    }

    static bool WayShown(ShopGame shop) => Arrow(shop).arrowWay!.GameObject.ActiveSelf;
    static bool MarkerShown(ShopGame shop) => Arrow(shop).arrowObj!.GameObject.ActiveSelf;
    static bool Hidden(ShopGame shop) => !WayShown(shop) && !MarkerShown(shop);

    /// <summary>
    /// Walks into the gates' zone and waits at most 240 steps for the state to leave Shop. The
    /// closing assertion makes a timeout fail here rather than in a later check.
    /// </summary>
    static void Board(ShopGame shop)
    {
        shop.StepInto(shop.Base.GoZone!);
        for (int i = 0; i < 60 * 4 && shop.State == GameStateID.Shop; i++) shop.Step();
        Assert.Equal(GameStateID.Game, shop.State);
    }

    [Fact]
    public void OnTheFirstLaunch_TheFirstStepBegins_ButNeverFinishesOnTheRoad()
    {
        // A new PlayerData record starts the game away from the garage, so Base is null and the
        // arrow has nothing to point at.
        using var shop = new ShopGame { Record = new PlayerData() };
        shop.Start();
        shop.Step(60 * 20);
        Assert.Null(shop.Game.Base);
        Assert.IsType<TStep_10_BuyWeapon>(Running(shop));
        Assert.Null(Arrow(shop).tutorailTarget);
        Assert.True(Hidden(shop));
        Assert.False(shop.Game.TutorialArrow2D!.uiArrow!.ActiveSelf);
        foreach (var name in StepEvents) Assert.Equal(0, shop.Engine.Analytics.Count(name));
        // The start is reported once although no step event is. Nothing is stored under the
        // tutorial's key either, because no node has been completed.
        Assert.Equal(1, shop.Engine.Analytics.Count("tutorial_started"));
        Assert.False(shop.Engine.Store.HasKey(TutorialDataController.saveKey));
    }

    [Fact]
    public void InTheGarage_TheTutorialLeadsFromTheWeaponZone_ToTheTurntable_ToTheGates_AndReportsEachStep()
    {
        using var shop = new ShopGame().Start();
        var analytics = shop.Engine.Analytics;

        // Buy a weapon: the pointer waits by the character and turns toward the weapon zone.
        Assert.IsType<TStep_10_BuyWeapon>(Running(shop));
        Assert.Same(shop.Base.WeaponZone, Arrow(shop).tutorailTarget);
        Assert.True(WayShown(shop) && !MarkerShown(shop));
        var arrow = Arrow(shop).Transform;
        Assert.True(Vector3.Distance(arrow.Position, shop.Character.Transform.Position) < 0.1f);
        var toZone = shop.Base.WeaponZone!.Position - arrow.Position;
        // The zone's direction is flattened to the ground before comparing, since the pointer
        // stays level. A dot product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(arrow.Forward), Vector3.Normalize(new Vector3(toZone.X, 0f, toZone.Z))) > 0.999f);
        Assert.Equal(0f, arrow.Forward.Y, 4);

        shop.BuyItem(upgradeType.weapon);
        Assert.Equal(1, analytics.Count(TStep_10_BuyWeapon.AnalyticsName));
        // Install it: the arrow moves to the turntable.
        Assert.IsType<TStep_20_SetupDevice>(Running(shop));
        Assert.Same(shop.Base.UpgradePlacer, Arrow(shop).tutorailTarget);
        Assert.Equal(0, analytics.Count(TStep_20_SetupDevice.AnalyticsName));

        // Into the install zone: beside the turntable, the marker stands over it; the install hides it.
        shop.StepInto(shop.Base.DeviceSetZone!);
        Assert.True(MarkerShown(shop) && !WayShown(shop));
        Assert.Equal(shop.Base.UpgradePlacer!.Position + new Vector3(0f, 3f, 0f), Arrow(shop).Transform.Position);
        bool sawInstall = false;
        // Waits up to 720 steps until the install is over and the upgrade cost is down to zero.
        // The sawInstall term keeps the loop from ending before the install has begun, when
        // DeviceSetup is still false.
        for (int i = 0; i < 60 * 12 && (shop.Game.DeviceSetup || shop.Player.playerUpgradeCost > 0f || !sawInstall); i++)
        {
            shop.Step();
            if (!shop.Game.DeviceSetup) continue;
            sawInstall = true;
            Assert.True(Hidden(shop), "an arrow showed during the install");
            // The second step ends when the install begins, not when it finishes, so the third
            // step is already running here while its arrow stays hidden.
            Assert.IsType<TStep_30_Go>(Running(shop));
        }
        Assert.True(sawInstall);
        Assert.Equal(1, analytics.Count(TStep_20_SetupDevice.AnalyticsName));
        Assert.Equal(1, shop.Car.weaponLevel);

        // Drive off: the arrow is back, on the gates' zone.
        shop.Step(2);
        Assert.Same(shop.Base.GoZone, Arrow(shop).tutorailTarget);
        Assert.False(Hidden(shop));
        Assert.Equal(0, analytics.Count(TStep_30_Go.AnalyticsName));
        Board(shop);
        Assert.True(Hidden(shop));
        Assert.Null(Arrow(shop).tutorailTarget);
        Assert.Null(Running(shop));
        // Each event is counted once, then the whole sequence is compared, because counts alone
        // would not reveal a wrong order.
        foreach (var name in StepEvents) Assert.Equal(1, analytics.Count(name));
        Assert.Equal(StepEvents, DesignEvents(shop, StepEvents));
        // The stored text is compared exactly, so a change to the save format or to the node key
        // fails here.
        Assert.Equal("{\"CompletedNodes\":[\"" + TutorialContent.NodeKey + "\"]}", shop.Engine.Store.GetString(TutorialDataController.saveKey));
    }

    /// <summary>
    /// Keeps the recorded order and any repeats, and drops events whose id is not wanted.
    /// </summary>
    static string[] DesignEvents(ShopGame shop, string[] wanted)
    {
        var list = new List<string>();
        foreach (var e in shop.Engine.Analytics.Events)
            if (Array.IndexOf(wanted, e.Id) >= 0) list.Add(e.Id);
        return list.ToArray();
    }

    [Fact]
    public void AFinishedTutorial_ShowsNoArrowAfterAReload_AndReportsNothingMore()
    {
        KeyValueStore store;
        using (var first = new ShopGame().Start())
        {
            first.BuyItem(upgradeType.weapon);
            first.InstallItem();
            Board(first);
            // The store is taken out before the first game is disposed, and the second game starts
            // from it. Boarding has already put the completed node into it, so no SaveGame call is
            // needed for the tutorial.
            store = first.Engine.Store;
        }
        using var again = new ShopGame().Start(store);
        Assert.True(Runtime(again).IsTutorialCompleted());
        Assert.Null(Running(again));
        // Eight units is far enough for the pointer to show if a step were running, as the
        // distance cases of the theory below bear out.
        again.MoveTo(again.Base.WeaponZone!.Position + new Vector3(8f, 0.05f, 0f));
        again.Step(30);
        Assert.Null(Arrow(again).tutorailTarget);
        Assert.True(Hidden(again));
        // With the first step running, any purchase would end it and report an event; here the
        // counts stay at zero.
        again.BuyItem(upgradeType.wheels);
        foreach (var name in StepEvents) Assert.Equal(0, again.Engine.Analytics.Count(name));
    }

    [Fact]
    public void AnyPurchaseEndsTheFirstStep_AndTakingTheItemBackEndsTheSecond()
    {
        using var shop = new ShopGame().Start();
        // A bumper instead of a weapon: the first step ends on any purchase, whatever its name
        // suggests.
        shop.BuyItem(upgradeType.bumper);
        Assert.Equal(1, shop.Engine.Analytics.Count(TStep_10_BuyWeapon.AnalyticsName));
        Assert.IsType<TStep_20_SetupDevice>(Running(shop));

        // Back to a shop zone with it: refunded, hands empty, on to the gates.
        shop.StepInto(shop.Base.BumperZone!);
        // Waits at most 180 steps for the item to be taken back, and stops as soon as the hands
        // are empty.
        for (int i = 0; i < 60 * 3 && shop.Game.deviceInHands; i++) shop.Step();
        Assert.False(shop.Game.deviceInHands);
        shop.Step();
        Assert.Equal(1, shop.Engine.Analytics.Count(TStep_20_SetupDevice.AnalyticsName));
        Assert.IsType<TStep_30_Go>(Running(shop));
        Assert.Same(shop.Base.GoZone, Arrow(shop).tutorailTarget);
    }

    [Fact]
    public void AReloadBeforeBoarding_RunsThroughTheFinishedStepsAtOnce_AndPointsAtTheGates()
    {
        KeyValueStore store;
        using (var first = new ShopGame().Start())
        {
            first.BuyItem(upgradeType.weapon);
            first.InstallItem();
            // The purchase and the install must be saved explicitly here, because the run stops
            // before boarding.
            first.Root.SaveGame();
            store = first.Engine.Store;
        }
        using var again = new ShopGame().Start(store);
        Assert.IsType<TStep_30_Go>(Running(again));
        Assert.Same(again.Base.GoZone, Arrow(again).tutorailTarget);
        // The unfinished tutorial begins again from its first step after the reload. Steps whose
        // goal is already met end at once but still report, so each counts one in the new engine.
        Assert.Equal(1, again.Engine.Analytics.Count(TStep_10_BuyWeapon.AnalyticsName));
        Assert.Equal(1, again.Engine.Analytics.Count(TStep_20_SetupDevice.AnalyticsName));
        Board(again);
        Assert.Equal(1, again.Engine.Analytics.Count(TStep_30_Go.CompletedName));
    }

    /// <summary>The anchor travels with the character: far from the target it shows the pointer, within the close
    /// distance the marker sits over the target at the arrow's height.</summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(6.5f, true)]
    [InlineData(5f, false)]
    [InlineData(1f, false)]
    public void ThePointerShowsWhileTheTargetIsFar_AndTheMarkerSitsOverItWhenNear(float distance, bool far)
    {
        using var shop = new ShopGame().Start();
        var zone = shop.Base.WeaponZone!;
        shop.MoveTo(zone.Position + new Vector3(distance, 0.05f, 0f));
        shop.Step(20);
        var arrow = Arrow(shop);
        // Despite its name, closeDist is true while the target is far. The cases put the switch
        // between 5 and 6.5 units: at 6.5 the pointer shows, at 5 the marker does.
        Assert.Equal(far, arrow.closeDist);
        Assert.Equal(far, WayShown(shop));
        Assert.Equal(!far, MarkerShown(shop));
        var at = arrow.Transform.Position;
        if (far) Assert.True(Vector3.Distance(at, shop.Character.Transform.Position) < 0.1f);
        else Assert.Equal(zone.Position + new Vector3(0f, arrow.tutorialHeight, 0f), at);
        // Upright whichever way it faces.
        Assert.Equal(0f, arrow.Transform.Forward.Y, 4);
    }
}

/// <summary>The bot plays the shipped game from a fresh save: the tutorial does not stand in its way, and it finishes
/// the tutorial in the garage between the two runs.</summary>
[Collection(TwoBotRuns.Name)]
public class GameTutorialBotTests(TwoBotRuns runs)
{
    /// <summary>
    /// The completion run is recorded while the bot plays: -1 would mean the tutorial was not
    /// completed, and 1 means one run had been claimed by then. That places the event between the
    /// first claim and the second.
    /// </summary>
    [Fact]
    public void TheBotStillWinsTwoRunsWithoutErrors_AndFinishesTheTutorialInTheGarage()
    {
        var play = runs.Play;
        int completedAtRun = runs.TutorialCompletedAtRun;
        Assert.Equal(2, play.Session.RunsClaimed);
        Assert.Equal(2, play.Saved.Level);
        Assert.Equal(0, play.Errors);
        // Finished on the way out of the garage after the first run, once.
        Assert.Equal(1, completedAtRun);
        Assert.Equal(1, play.Engine.Analytics.Count(TStep_30_Go.CompletedName));
        Assert.Contains(TutorialContent.NodeKey, play.Engine.Store.GetString(TutorialDataController.saveKey));
    }
}
