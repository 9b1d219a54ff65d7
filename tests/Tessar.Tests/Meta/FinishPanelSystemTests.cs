/*
 * Checks what happens when a run ends and the result opens. Each test builds a ResultRig, sets up
 * the player or the clock, calls EndRun and reads the player, the save and the screen. Money and
 * level are settled within EndRun itself; the figures then count up over about six seconds of game
 * time, moved on by Wait, and after that the claim button appears and reloads the scene. Checks on
 * labels therefore wait, while checks on the credit do not.
 */
using Tessar.Platform.Services;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Meta;

public class FinishPanelSystemTests
{
    [Fact]
    public void AVictoryCreditsTheReward_AdvancesTheLevel_ReportsIt_AndSavesTheAdvancedLevel()
    {
        using var rig = new ResultRig();
        // Levels are stored from zero but reported from one: the run played at 4 is reported as
        // level_5, which happens to equal the stored level after the advance. The defeat below, at
        // stored level 0, reports level_1.
        rig.Player.Level = 4;
        rig.Player.Money = 30;
        rig.EndRun(victory: true);

        Assert.Equal(30 + 512, rig.Player.Money);
        Assert.Equal(5, rig.Player.Level);
        Assert.True(rig.Player.FirstLaunched);
        Assert.Equal(new AnalyticsEvent(AnalyticsKind.Design, "level_5_completed"), rig.Engine.Analytics.Last);
        Assert.True(rig.Screen.CompletedImage!.ActiveSelf);
        Assert.False(rig.Screen.FailedImage!.ActiveSelf);
        // Quitting on the result screen must not lose the level that was just won.
        var stored = rig.Stored();
        Assert.Equal(5, stored.Level);
        Assert.Equal(542, stored.Money);
        Assert.True(stored.FirstLaunched);
    }

    [Fact]
    public void ADefeatOnTheFirstLevelStillPaysDistanceAndKills_ButKeepsTheLevel()
    {
        using var rig = new ResultRig();
        // With no health left there is no bonus, so the reward is 400 / 2 + 120 = 320.
        rig.EndRun(victory: false, distance: 400, earned: 120, health: 0);

        Assert.Equal(320, rig.Player.Money);
        Assert.Equal(0, rig.Player.Level);
        Assert.Equal("level_1_failed", rig.Engine.Analytics.Last!.Value.Id);
        Assert.False(rig.Screen.CompletedImage!.ActiveSelf);
        Assert.True(rig.Screen.FailedImage!.ActiveSelf);
        Assert.Equal(320, rig.Stored().Money);
    }

    /// <summary>
    /// Both outcomes pay the same 1600; the outcome changes the kill figure alone. The 23 real
    /// kills are overwritten in the run's own data, not just on the label, and the wait lets the
    /// count settle first.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1600f)]
    [InlineData(false, 0, 1600f)]
    public void ABossLevelShowsOneKillOnAVictoryAndNoneOnADefeat_WhateverWasKilled(bool victory, int shown, float money)
    {
        using var rig = new ResultRig();
        rig.EndRun(victory, distance: 300, earned: 50, health: 100, boss: true, kills: 23);
        Assert.Equal(money, rig.Player.Money);
        rig.Wait(7);
        Assert.Equal(shown, rig.Game.zombiesKilled);
        Assert.Equal(shown.ToString(), rig.Screen.zombiesKilled!.Value);
    }

    [Fact]
    public void TheBossStopsRunningWhenTheResultOpens()
    {
        using var rig = new ResultRig(extra: s =>
        {
            var boss = s.Create("Boss");
            boss.AddComponent<EnemyComponent>().Anim = boss.AddComponent<Tessar.Platform.Rendering.Animator>();
        });
        var enemy = rig.Engine.Scene.FindObjectOfType<EnemyComponent>()!;
        // The animation is switched on by hand so that the check after EndRun can tell a cleared
        // flag from one that was never set.
        enemy.Anim!.SetBool("Run", true);
        rig.Game.boss = enemy;
        rig.EndRun(victory: false, boss: true);
        Assert.False(enemy.Anim.GetBool("Run"));
    }

    [Fact]
    public void TheFiguresCountUpInTurn_AndTheClaimButtonAppearsAfterSixSeconds()
    {
        using var rig = new ResultRig();
        // These inputs give the 512 expected below: 400 / 2 + 120 = 320, raised by 60% health to
        // 320 * 1.6.
        rig.EndRun(victory: true, distance: 400, earned: 120, health: 60, kills: 7);
        var screen = rig.Screen;
        rig.Engine.Step();
        Assert.False(rig.Claim.GameObject.ActiveSelf);
        Assert.Equal(("0", "0", "0m", "0%"), Labels(screen));

        rig.Wait(1.5f); // 1.5 s: kills and money are counting, distance and health not yet
        // The bounds leave out both the start and the final value (7 kills, 512 money), so a
        // figure that has not begun or has already jumped to its end fails.
        Assert.InRange(rig.System.showZombiesKilled, 1, 6);
        Assert.InRange(rig.System.showMoney, 1f, 511f);
        Assert.Equal(0f, rig.System.showDistance);
        Assert.Equal(0f, rig.System.showHealthBonus);

        rig.Wait(1f); // 2.5 s: the distance counts too
        Assert.InRange(rig.System.showDistance, 1f, 399f);
        Assert.Equal(0f, rig.System.showHealthBonus);

        rig.Wait(3.3f); // 5.8 s: all figures have settled, the button is still hidden
        Assert.Equal(("7", "512", "400m", "60%"), Labels(screen));
        Assert.False(rig.Claim.GameObject.ActiveSelf);
        Assert.False(rig.System.Counted);

        rig.Wait(0.4f); // 6.2 s
        Assert.True(rig.Claim.GameObject.ActiveSelf);
        Assert.True(rig.System.Counted);
    }

    [Fact]
    public void CountingTicksSteadily_AndFallsSilentOnceTheFiguresSettle()
    {
        using var rig = new ResultRig();
        rig.EndRun(victory: true, distance: 400, earned: 120, health: 60, kills: 7);
        rig.Wait(6.5f);
        int ticks = rig.Engine.Audio.PlayCountOf("counter_tick");
        // At most one tick per TickSpacing fits into 6.5 s, plus one at the very start. The lower
        // bound of 10 catches a counter that ticks just once per figure.
        Assert.InRange(ticks, 10, (int)(6.5f / FinishPanelSystem.TickSpacing) + 1);
        rig.Wait(3);
        Assert.Equal(ticks, rig.Engine.Audio.PlayCountOf("counter_tick"));
    }

    [Fact]
    public void TheMoneyFigureCountsToTheUntruncatedReward_WhileOnlyItsIntegerPartIsCredited()
    {
        using var rig = new ResultRig();
        // Without distance or health the reward is the 511.6 earned. The credit drops the fraction
        // and gives 511, while the label rounds the same value to 512.
        rig.EndRun(victory: true, distance: 0, earned: 511.6f, health: 0);
        rig.Wait(7);
        Assert.Equal(511, rig.Player.Money);
        Assert.Equal("512", rig.Screen.MoneyEarned!.Value);
    }

    [Fact]
    public void HealthAboveTheMaximumShowsMoreThanAHundredPercent()
    {
        using var rig = new ResultRig();
        // The bonus is not capped at full health: 100 / 2 = 50, times 1 + 1.5, gives 125.
        rig.EndRun(victory: true, distance: 100, earned: 0, health: 150);
        Assert.Equal(125, rig.Player.Money);
        rig.Wait(7);
        Assert.Equal("150%", rig.Screen.healthBonus!.Value);
    }

    /// <summary>
    /// Dividing 60 health by a maximum of 0 gives infinity, and by -20 gives -3, which would turn
    /// the reward negative. Both must count as no bonus, leaving 320 and "0%".
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-20f)]
    public void ACarWithoutMaximumHealthPaysNoBonus_AndNoNaNReachesMoneyOrLabels(float maxHealth)
    {
        using var rig = new ResultRig(maxHealth: maxHealth);
        rig.EndRun(victory: true, distance: 400, earned: 120, health: 60);
        Assert.Equal(320, rig.Player.Money);
        rig.Wait(7);
        Assert.Equal(("7", "320", "400m", "0%"), Labels(rig.Screen));
        Assert.Equal(320, rig.Stored().Money);
    }

    [Fact]
    public void TheResultSetsGameOverBeforeAnyOtherResultSystemInitialises()
    {
        // The probe is listed after FinishPanelSystem and copies GameOver during its own OnInit,
        // so it records what a later system sees at that moment, not the value after the whole
        // state has opened.
        using var rig = new ResultRig([typeof(FinishPanelSystem), typeof(GameOverProbe)]);
        rig.EndRun(victory: false);
        Assert.True(rig.Game.GameOver);
        Assert.True(rig.Engine.Scene.FindObjectOfType<GameOverProbe>(includeInactive: true)!.SawGameOver);
    }

    public sealed class GameOverProbe : GameSystem
    {
        public bool SawGameOver;
        public override void OnInit() => SawGameOver = game.GameOver;
    }

    [Fact]
    public void AskingForTheResultAgainChangesNothing()
    {
        using var rig = new ResultRig([typeof(FinishPanelSystem), typeof(SysA)]);
        rig.EndRun(victory: true);
        rig.Wait(1);
        var exits = new List<GameStateID>();
        // Listening and clearing the journal come after the first entry into Result, so what is
        // recorded belongs to the second request. A repeated settlement would also show as level 2
        // or as more money.
        rig.Root.StateExitEvent += exits.Add;
        Journal.Clear();
        float money = rig.Player.Money;

        rig.Root.ChangeGameState(GameStateID.Result);
        rig.Engine.Step();

        Assert.Empty(exits);
        Assert.Equal(0, Journal.Count("SysA.OnStateExit"));
        Assert.Equal(0, Journal.Count("SysA.OnStateEnter"));
        Assert.True(rig.Engine.Scene.Find(ResultScreenBuilder.ScreenName)!.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(money, rig.Player.Money);
        Assert.Equal(1, rig.Player.Level);
        Assert.Equal(GameStateID.Result, rig.Root.GetCurrentGamestateID());
    }

    [Fact]
    public void LeavingTheResultForAnotherStateStillWorks()
    {
        using var rig = new ResultRig();
        rig.EndRun(victory: true);
        rig.Root.ChangeGameState(GameStateID.Game);
        Assert.Equal(GameStateID.Game, rig.Root.GetCurrentGamestateID());
    }

    [Fact]
    public void ASlowMotionLeftFromTheRunIsLifted_KeepingThePhysicsStepsPerRealSecond()
    {
        using var rig = new ResultRig();
        // The fixed step is divided by the old time scale: 0.01 / 0.3 is 1/30, so the number of
        // physics steps per real second stays the same. In the next test 0.002 / 0.1 gives 0.02.
        rig.Engine.Time.TimeScale = 0.3f;
        rig.Engine.Time.FixedDeltaTime = 0.3f / 30f;
        rig.EndRun(victory: true);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.Equal(1f / 30f, rig.Engine.Time.FixedDeltaTime, 5);
        rig.Wait(6.2f);
        Assert.True(rig.Claim.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheFirstRunsFreezeIsLiftedToo()
    {
        using var rig = new ResultRig();
        rig.Engine.Time.TimeScale = 0.1f;
        rig.Engine.Time.FixedDeltaTime = 0.002f;
        rig.EndRun(victory: false);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.Equal(0.02f, rig.Engine.Time.FixedDeltaTime, 5);
    }

    /// <summary>
    /// The button needs 6 s of game time. At scale 2 it is still hidden after 2.8 real seconds (5.6
    /// s) and up after 3.2 (6.4 s). A scale above one is kept, unlike slow motion, which is raised
    /// to one.
    /// </summary>
    [Theory]
    [InlineData(2f, 3.2f)]
    [InlineData(1f, 6.2f)]
    public void TheCountRunsOnGameTime_SoAFasterGameSpeedShowsTheButtonSooner(float timeScale, float realSeconds)
    {
        using var rig = new ResultRig();
        rig.Engine.Time.TimeScale = timeScale;
        rig.EndRun(victory: true);
        Assert.Equal(timeScale, rig.Engine.Time.TimeScale);
        rig.Wait(realSeconds - 0.4f);
        Assert.False(rig.Claim.GameObject.ActiveSelf);
        rig.Wait(0.4f);
        Assert.True(rig.Claim.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheClaimButtonReloadsTheSceneForTheNextLevel_WithTheCreditedMoney()
    {
        using var rig = new ResultRig();
        var oldRoot = rig.Root;
        int loads = rig.Engine.Scene.LoadCount;
        rig.EndRun(victory: true);
        rig.Wait(6.2f);

        rig.Tap(ResultRig.ScreenCentreOf(rig.Claim));

        Assert.Equal(loads + 1, rig.Engine.Scene.LoadCount);
        Assert.Equal(1, rig.Tally.RunsClaimed);
        // The reload has happened by now, but the new scene gets one frame before its root is
        // looked up. The money and level read there have survived the change of root.
        rig.Engine.Step();
        var root = TestScene.RootOf(rig.Engine);
        Assert.NotSame(oldRoot, root);
        Assert.Equal(512, root.PlayerData!.Money);
        Assert.Equal(1, root.PlayerData.Level);
        Assert.True(root.PlayerData.FirstLaunched);
    }

    [Fact]
    public void TheClaimButtonCannotBePressedBeforeTheCountEnds()
    {
        using var rig = new ResultRig();
        int loads = rig.Engine.Scene.LoadCount;
        rig.EndRun(victory: true);
        // The position is taken while the button is hidden. The tap tests the pointer's path and
        // Click the direct call; neither may restart the game at 3 s.
        var at = ResultRig.ScreenCentreOf(rig.Claim);
        rig.Wait(3);
        rig.Tap(at);
        rig.Claim.Click();
        rig.Engine.Step();
        Assert.Equal(loads, rig.Engine.Scene.LoadCount);
        Assert.Equal(0, rig.Tally.RunsClaimed);
    }

    [Fact]
    public void ClaimingTwiceBeforeTheReloadRestartsOnce()
    {
        using var rig = new ResultRig();
        rig.EndRun(victory: true);
        rig.Wait(6.2f);
        int ends = 0;
        rig.Root.GameEndEvent += () => ends++;
        // No frame runs between the two clicks, so the second arrives while the old scene still
        // stands and must be ignored.
        rig.Claim.Click();
        rig.Claim.Click();
        Assert.Equal(1, ends);
        rig.Engine.Step();
        Assert.Equal(1, rig.Tally.RunsClaimed);
    }

    [Fact]
    public void WithoutAResultScreenTheRunIsStillSettled()
    {
        using var capture = new LogCapture();
        using var rig = new ResultRig();
        // The screen is removed before the run ends, so settling must not depend on it: the loss
        // is logged as an error, and money and level still change.
        rig.Engine.Scene.DestroyImmediate(rig.Engine.Scene.Find(ResultScreenBuilder.ScreenName)!);
        rig.EndRun(victory: true);
        rig.Wait(7);
        Assert.Equal(512, rig.Player.Money);
        Assert.Equal(1, rig.Player.Level);
        Assert.Contains(capture.Errors, e => e.Contains("no result screen"));
    }

    [Fact]
    public void TheResultScreenOpensOnlyWithTheResultState()
    {
        using var rig = new ResultRig();
        var panel = rig.Engine.Scene.Find(ResultScreenBuilder.ScreenName)!.Transform.GetChild(0).GameObject;
        Assert.False(panel.ActiveSelf);
        rig.EndRun(victory: true);
        Assert.True(panel.ActiveSelf);
        Assert.Same(panel.GetComponent<ResaultScreen>(), rig.Screen);
    }

    /// <summary>
    /// Gathers the four labels in the order kills, money, distance, health, so that one comparison
    /// covers them all.
    /// </summary>
    static (string, string, string, string) Labels(ResaultScreen s) =>
        (s.zombiesKilled!.Value, s.MoneyEarned!.Value, s.distance!.Value, s.healthBonus!.Value);
}
