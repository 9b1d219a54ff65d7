/*
 * Checks FinishPanel, the simpler result system, which shows a win or a fail panel and restarts
 * the game from either of two buttons. Rig builds the panels and buttons under the names the
 * system looks for, EndRun opens the result, and the tests then inspect objects by name, the
 * player and the save. Unlike FinishPanelSystem, it credits no money and reports no analytics.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Meta;

public class FinishPanelTests
{
    /// <summary>The plainer result panel: win and fail panels with a default clip, two buttons, under a result screen
    /// that is closed while the state's systems initialise.</summary>
    static ResultRig Rig() => new([typeof(FinishPanel)], s =>
    {
        var canvas = s.Find("UI")!;
        var holder = s.Create("Panels", canvas.Transform);
        holder.AddComponent<RectTransform>().Stretch();
        var root = UiFactory.CreateStretched(holder.Transform, "Panels Root");
        // Panels and buttons take their names from FinishPanel's constants, because a missing one
        // is reported by that name. The clip must be called "Show", which the outcome test asks
        // for.
        foreach (var name in new[] { FinishPanel.WinPanelName, FinishPanel.FailPanelName })
        {
            var panel = UiFactory.CreateStretched(root.Transform, name).GameObject;
            var clips = panel.AddComponent<ClipPlayer>();
            clips.Add(new AnimationClip("Show").Scale("", 0.5f, Vector3.One));
            clips.PlayAutomatically = "Show";
        }
        UiFactory.CreateButton(root.Transform, FinishPanel.RetryButtonName, "RETRY", Color.White, new Vector2(-250, -700), new Vector2(400, 180));
        UiFactory.CreateButton(root.Transform, FinishPanel.NextButtonName, "NEXT", Color.White, new Vector2(250, -700), new Vector2(400, 180));
        var screen = holder.AddComponent<UIScreen>();
        // The screen opens on entering Result, so the panels become active in the hierarchy
        // without the test opening them.
        screen.shouldOpenWithState = true;
        screen.statesToOpenWith = [GameStateID.Result];
    });

    static GameObject Named(ResultRig rig, string name)
    {
        // Goes through the scene's full object list because the losing panel is inactive when it
        // is looked up. The first match wins, and a missing name throws.
        var all = new List<GameObject>();
        rig.Engine.Scene.AllObjects(all);
        return all.First(g => g.Name == name);
    }

    [Theory]
    [InlineData(true, FinishPanel.WinPanelName, FinishPanel.FailPanelName, 3)]
    [InlineData(false, FinishPanel.FailPanelName, FinishPanel.WinPanelName, 2)]
    public void TheOutcomesPanelPlays_TheOtherIsHidden_AndOnlyAVictoryAdvancesTheLevel(bool victory, string shown, string hidden, int level)
    {
        using var rig = Rig();
        rig.Player.Level = 2;
        rig.Player.Money = 77;
        rig.EndRun(victory);

        Assert.True(rig.Game.GameOver);
        Assert.Equal(level, rig.Player.Level);
        // The save is checked after a victory alone, where the level moves from 2 to 3; a defeat
        // leaves the player at 2.
        if (victory) Assert.Equal(level, rig.Stored().Level);
        // Money, the first-launch flag and analytics must stay untouched here.
        Assert.Equal(77, rig.Player.Money);
        Assert.False(rig.Player.FirstLaunched);
        Assert.True(Named(rig, shown).GetComponent<ClipPlayer>()!.IsPlayingClip("Show"));
        Assert.True(Named(rig, shown).ActiveInHierarchy);
        Assert.False(Named(rig, hidden).ActiveSelf);
        Assert.Empty(rig.Engine.Analytics.Events);
    }

    [Theory]
    [InlineData(FinishPanel.RetryButtonName)]
    [InlineData(FinishPanel.NextButtonName)]
    public void EitherButtonRestartsTheGame(string button)
    {
        using var rig = Rig();
        int loads = rig.Engine.Scene.LoadCount;
        rig.EndRun(victory: true);
        // One frame is enough before tapping: these buttons do not wait for figures to count up.
        rig.Engine.Step();
        rig.Tap(ResultRig.ScreenCentreOf(Named(rig, button).GetComponent<Button>()!));
        Assert.Equal(loads + 1, rig.Engine.Scene.LoadCount);
        Assert.Equal(1, rig.Tally.RunsClaimed);
    }

    [Fact]
    public void MissingPanelsAndButtonsAreReported_AndTheRunStillEnds()
    {
        using var capture = new LogCapture();
        // This rig gets the system but none of the panels or buttons. Each missing piece must be
        // logged by name, and the level and GameOver must still be set.
        using var rig = new ResultRig([typeof(FinishPanel)]);
        rig.EndRun(victory: true);
        Assert.Equal(1, rig.Player.Level);
        Assert.True(rig.Game.GameOver);
        Assert.Contains(capture.Errors, e => e.Contains(FinishPanel.RetryButtonName));
        Assert.Contains(capture.Errors, e => e.Contains(FinishPanel.WinPanelName));
    }
}
