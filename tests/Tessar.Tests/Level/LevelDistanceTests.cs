/*
 * Checks the level-progress bar against a running level: when it is shown, which number it
 * carries, and how its indicator and fill follow the chunk signal. Run starts a level with the
 * first-launch steps skipped, and Screen finds the bar; tests then dispatch SignalChunkDone with a
 * chunk index and step frames until the move ends. Positions are read from the indicator's
 * anchored X, which runs from -200 to 200 along the 400-wide bar.
 */
using Tessar.Tests.Framework;

namespace Tessar.Tests.Level;

public class LevelDistanceTests
{
    // A little over the five seconds a move takes.
    const int MoveFrames = 310;

    static LevelScene Run(int level = 0)
    {
        var run = new LevelScene();
        run.Player.Level = level;
        run.Player.FirstLaunched = true;
        return run.Start();
    }

    /// <summary>
    /// Inactive objects are included because LevelScene builds the bar switched off and a boss
    /// level keeps it hidden.
    /// </summary>
    static LevelDistanceScreen Screen(LevelScene run) =>
        run.Engine.Scene.FindObjectOfType<LevelDistanceScreen>(includeInactive: true)!;

    [Fact]
    public void OnARegularLevel_TheBarShowsTheLevelNumber_AndStartsAtTheLeftEnd()
    {
        using var run = Run(level: 4);
        var screen = Screen(run);

        Assert.True(screen.GameObject.ActiveSelf);
        // The stored level counts from zero, so level 4 is shown as 5.
        Assert.Equal("5", screen.LevelNumberText!.Value);
        run.Engine.Step(MoveFrames);
        // The bar is authored with the indicator at 0 and the fill at one half, so reaching -200
        // and 0 shows that loading itself starts a move.
        Assert.Equal(-200f, screen.LevelDistanceIndicator!.AnchoredPosition.X, 3);
        Assert.Equal(0f, screen.LevelDistanceIndicator.AnchoredPosition.Y);
        Assert.Equal(0f, screen.LevelDistanceBar!.FillAmount, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the game's own scene authors the bar shown
    public void OnABossLevel_TheWholeBarIsHidden_HoweverItWasAuthored(bool authoredShown)
    {
        var scene = new LevelScene();
        scene.Player.Level = 2;
        scene.Player.FirstLaunched = true;
        if (authoredShown)
            scene.ExtraScene = s => s.FindObjectOfType<LevelDistanceScreen>(includeInactive: true)!.GameObject.SetActive(true);
        using var run = scene.Start();
        Assert.NotNull(run.Game.boss);
        Assert.False(Screen(run).GameObject.ActiveSelf);
    }

    /// <summary>
    /// With five chunks the fill is index / 5, capped at 1, and X is -200 + 400 * fill. Index 3
    /// gives 0.6 and 40; index 7 is capped and ends at 200.
    /// </summary>
    [Theory]
    [InlineData(1, -120f, 0.2f)]
    [InlineData(3, 40f, 0.6f)]
    [InlineData(5, 200f, 1f)]
    [InlineData(7, 200f, 1f)]
    public void EnteringAChunk_MovesTheIndicatorAndFillsTheBar_NeverPastTheEnd(int index, float x, float fill)
    {
        using var run = Run();
        // The expected positions hold only for five chunks, so a changed default fails here first.
        Assert.Equal(5, run.Game.chunksCount);
        var screen = Screen(run);

        run.Engine.Signals.Get<SignalChunkDone>().Dispatch(index);
        run.Engine.Step(MoveFrames / 2);
        float halfway = screen.LevelDistanceIndicator!.AnchoredPosition.X;
        run.Engine.Step(MoveFrames);

        // On its way from where it was authored.
        Assert.InRange(halfway, MathF.Min(0f, x), MathF.Max(0f, x));
        Assert.NotEqual(x, halfway, 1);
        Assert.Equal(x, screen.LevelDistanceIndicator.AnchoredPosition.X, 3);
        Assert.Equal(fill, screen.LevelDistanceBar!.FillAmount, 4);
    }

    [Fact]
    public void ANewMove_EndsTheOneStillRunning()
    {
        using var run = Run();
        var screen = Screen(run);
        var moves = run.Engine.Signals.Get<SignalChunkDone>();
        // Loading leaves two tweens running, matching the two animated values: indicator position
        // and bar fill.
        Assert.Equal(2, run.Engine.Tweens.Count);

        // 60 frames is far short of a full move, so each dispatch interrupts a running one. If the
        // old pair lived on, the count would rise to 4.
        run.Engine.Step(60);
        moves.Dispatch(4);
        Assert.Equal(2, run.Engine.Tweens.Count);
        run.Engine.Step(60);
        moves.Dispatch(1);
        Assert.Equal(2, run.Engine.Tweens.Count);

        // The last move alone decides where the indicator ends.
        run.Engine.Step(MoveFrames);
        Assert.Equal(-120f, screen.LevelDistanceIndicator!.AnchoredPosition.X, 3);
        Assert.Equal(0.2f, screen.LevelDistanceBar!.FillAmount, 4);
        Assert.Equal(0, run.Engine.Tweens.Count);
    }

    [Fact]
    public void WithoutAScreen_TheLevelRunsOn_WithOneErrorLine()
    {
        using var errors = new CapturedErrors();
        using var run = new LevelScene { WithDistanceScreen = false };
        run.Start();
        // The signal is sent with no bar present to show that it neither throws nor logs a second
        // error.
        run.Engine.Signals.Get<SignalChunkDone>().Dispatch(2);

        Assert.Single(errors.Lines, l => l.Contains(nameof(LevelDistanceScreen)));
        Assert.Equal(3, run.Game.chunks.Count);
    }
}
