/*
 * Checks the timing of tweens: time scale, delay, duration, loops, pause and the frame on which
 * callbacks run. Most tests tween a local variable through a getter and a setter, step a
 * TweenScene by whole frames of 1/60 second and compare the variable with a value worked out by
 * hand. Linear easing is set where the value should be proportional to the elapsed time, since the
 * default curve is not. Exact comparisons are kept for end values, and values on the way get a
 * tolerance for the summed frame times.
 */
using System.Numerics;
using Tessar.Platform.Tweens;

namespace Tessar.Tests.Tweens;

public class TweenTimingTests
{
    /// <summary>
    /// The tween runs linearly from 0 to 1 in one second, so its value equals the seconds it has
    /// counted. Sixty frames at scale 0.25 give 0.25, and a scale of 0 holds it at the start.
    /// Unscaled tweens reach 1 even then.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(0.25f, false, 0.25f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0.5f, true, 1f)]
    [InlineData(0f, true, 1f)]
    public void ALinearOneSecondTweenAfterOneSecondOfFramesFollowsTheTimeScaleUnlessUnscaled(float timeScale, bool unscaled, float expected)
    {
        using var s = new TweenScene();
        s.Engine.Time.TimeScale = timeScale;
        float v = 0f;
        s.Engine.Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled);
        s.Run(1f);
        Assert.Equal(expected, v, 1e-3f);
    }

    [Fact]
    public void ATweenFinishesOnTheFrameItsDurationIsReachedWithTheExactEndValue()
    {
        using var s = new TweenScene();
        float v = 0f;
        int completed = 0;
        var t = s.Engine.Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.InOutSine).OnComplete(() => completed++);
        // Stops one frame short, with 59 of 60 frames done. The next one must finish the tween
        // despite the rounding in sixty added frame times, and must write exactly 10, hence no
        // tolerance below.
        s.Run(59 * TweenScene.Dt);
        Assert.True(t.IsActive);
        Assert.Equal(0, completed);
        s.Run(TweenScene.Dt);
        Assert.False(t.IsActive);
        Assert.Equal(10f, v);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void TheDefaultEasingIsOutQuad()
    {
        using var s = new TweenScene();
        Assert.Equal(Ease.OutQuad, s.Engine.Tweens.DefaultEase);
        float v = 0f;
        s.Engine.Tweens.To(() => v, x => v = x, 1f, 1f);
        s.Run(0.5f);
        // Out-quad at half time is 1 - (1 - 0.5)² = 0.75, where a linear tween would be at 0.5.
        Assert.Equal(0.75f, v, 1e-3f);
    }

    [Fact]
    public void ADelayedTweenReadsItsStartValueWhenTheDelayEnds()
    {
        using var s = new TweenScene();
        float v = 0f;
        int started = 0;
        s.Engine.Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        s.Run(0.25f);
        Assert.Equal(0, started);
        v = 6f; // moved by someone else during the delay
        // The first 0.25 uses up the delay and the other 0.5 is half the tween. Starting from 6 it
        // is at 6 + 4 * 0.5 = 8. Had the start been read when the tween was made, it would be at
        // 5.
        s.Run(0.25f + 0.5f);
        Assert.Equal(1, started);
        Assert.Equal(8f, v, 1e-2f);
    }

    [Fact]
    public void AZeroDurationTweenJumpsToItsEndOnTheNextFrame()
    {
        using var s = new TweenScene();
        float v = 0f;
        bool done = false;
        s.Engine.Tweens.To(() => v, x => v = x, 3f, 0f).OnComplete(() => done = true);
        // Creating the tween writes nothing, even with no duration. The jump waits for the next
        // frame, which leaves time to chain OnComplete first.
        Assert.Equal(0f, v);
        s.Engine.Frame(TweenScene.Dt);
        Assert.Equal(3f, v);
        Assert.True(done);
    }

    /// <summary>
    /// The rounds last one second. At 1.25 a restart is a quarter into its second round, at 2.5,
    /// while a yoyo is a quarter of the way back, at 7.5. At 2.25 the yoyo is in its third round
    /// and moving forward again, at 2.5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2.25f, 2.5f)]
    public void LoopsRestartOrComeBack(LoopType type, float seconds, float expected)
    {
        using var s = new TweenScene();
        float v = 0f;
        s.Engine.Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        s.Run(seconds);
        Assert.Equal(expected, v, 1e-2f);
    }

    [Fact]
    public void AFiniteLoopCountsItsRoundsAndEndsWhereTheLastRoundEnds()
    {
        using var s = new TweenScene();
        float v = 0f;
        int rounds = 0, completed = 0;
        var t = s.Engine.Tweens.To(() => v, x => v = x, 10f, 0.5f).SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => rounds++).OnComplete(() => completed++);
        s.Run(1.1f);
        Assert.False(t.IsActive);
        // The last round counts as a step too, so OnStepComplete runs twice and OnComplete once.
        Assert.Equal(2, rounds);
        Assert.Equal(1, completed);
        Assert.Equal(0f, v); // a yoyo of two rounds ends back at the start
    }

    [Fact]
    public void AnEndlessLoopRunsUntilKilled()
    {
        using var s = new TweenScene();
        float v = 0f;
        int rounds = 0;
        var t = s.Engine.Tweens.To(() => v, x => v = x, 1f, 0.1f).SetLoops(-1).OnStepComplete(() => rounds++);
        s.Run(30f);
        Assert.True(t.IsActive);
        // Thirty seconds hold 300 rounds of a tenth. Rounding in the summed frame times can push a
        // round's end into a later frame, so a few may be missing, but there can be no extra ones.
        Assert.InRange(rounds, 295, 300);
        t.Kill();
        Assert.False(t.IsActive);
    }

    [Fact]
    public void AnEndlessLoopKeepsItsPhaseOverAVeryLongTime()
    {
        using var s = new TweenScene();
        float v = 0f;
        // Linear, so the value moves by 1 each second wherever it is in a round. Around 20 000
        // seconds neighbouring floats are about 0.002 apart, an eighth of a frame, so a single
        // growing float total would round every step.
        s.Engine.Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // 20 000 seconds in third-of-a-second steps (the longest frame the clock allows), handed to the tweens as the
        // engine's frame hands them its time (nothing else in the scene needs the whole frame), then a quarter second
        // of whole frames.
        float longest = 1f / 3f;
        // Goes through the engine to prove that the clock passes a step of this length on uncut.
        // It is also the first of the 60 000 steps, which is why the loop starts at 1.
        s.Engine.Frame(longest);
        Assert.Equal(longest, s.Engine.Time.FrameDeltaTime);
        for (int i = 1; i < 60000; i++) s.Engine.Tweens.Update(longest, longest);
        float before = v;
        s.Run(0.25f);
        // The absolute value is taken because a yoyo may be on its way up or down here.
        Assert.Equal(0.25f, MathF.Abs(v - before), 2e-2f);
    }

    [Fact]
    public void ARelativeTweenAddsItsEndToTheStartValue()
    {
        using var s = new TweenScene();
        var go = s.Create();
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        // SetRelative comes after the end value is given and turns it into an offset: y goes from
        // 2 to 12, and the zeros keep x and z where they are.
        go.Transform.TweenLocalPosition(new Vector3(0, 10, 0), 1f).SetRelative();
        s.Run(1.1f);
        Assert.Equal(new Vector3(1, 12, 3), go.Transform.LocalPosition);
    }

    [Fact]
    public void AnIntegerTweenShowsWholeNumbersOnly()
    {
        using var s = new TweenScene();
        int v = 0;
        var seen = new List<int>();
        s.Engine.Tweens.To(() => v, x => { v = x; seen.Add(x); }, 7, 1f).SetEase(Ease.Linear);
        s.Run(0.5f);
        Assert.Equal(4, v); // 3.5 rounds away from zero
        s.Run(0.6f);
        Assert.Equal(7, v);
        // Distinct yields the numbers in the order they first appeared, so being equal to the
        // sorted list means that new numbers came only in rising order.
        Assert.Equal(seen.Distinct().Order(), seen.Distinct());
    }

    [Fact]
    public void APausedTweenHoldsUntilPlayedAgain()
    {
        using var s = new TweenScene();
        float v = 0f;
        var t = s.Engine.Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
        s.Run(0.25f);
        t.Pause();
        Assert.False(t.IsPlaying);
        // Thirty paused frames must not count. The tween resumes at 0.25 and gets to 0.5 below;
        // with the pause included it would have finished.
        s.Run(0.5f);
        Assert.Equal(0.25f, v, 1e-3f);
        t.Play();
        s.Run(0.25f);
        Assert.Equal(0.5f, v, 1e-3f);
    }

    [Fact]
    public void TweensStartedFromACallbackFirstMoveInTheNextFrame()
    {
        using var s = new TweenScene();
        float a = 0f, b = 0f;
        // The zero-length tween completes inside the first frame, so its callback adds the second
        // tween while the tweens are being updated. That one must sit out the frame and then move
        // by exactly one frame's time.
        s.Engine.Tweens.To(() => a, x => a = x, 1f, 0f)
            .OnComplete(() => s.Engine.Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear));
        s.Engine.Frame(TweenScene.Dt);
        Assert.Equal(1f, a);
        Assert.Equal(0f, b);
        s.Engine.Frame(TweenScene.Dt);
        Assert.Equal(TweenScene.Dt, b, 1e-4f);
    }

    [Fact]
    public void ATweenCanTimeTheClockItself()
    {
        // The first run's freeze ends with tweens of the time scale and of the physics step (in scaled time).
        using var s = new TweenScene();
        var time = s.Engine.Time;
        time.TimeScale = 0.1f;
        // The tween runs on the scaled time it is changing, so it starts at a tenth of the speed
        // and hurries itself along. With the default curve that takes about 1.9 real seconds, well
        // inside the five given. From a scale of 0 it could not move at all.
        s.Engine.Tweens.To(() => time.TimeScale, x => time.TimeScale = x, 1f, 1f);
        s.Run(5f);
        Assert.Equal(1f, time.TimeScale);
    }
}
