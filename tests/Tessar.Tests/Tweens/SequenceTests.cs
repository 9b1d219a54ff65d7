/*
 * Checks that a sequence plays child tweens and callbacks on one timeline. A typical test builds a
 * timeline over the fields of a Probe, advances it with TweenScene.Run or a single frame, and
 * compares the fields with values worked out from the elapsed time. The cases go from append,
 * join, insert and intervals through loops, kills and nesting to the calls a sequence refuses.
 */
using Tessar.Platform.Tweens;

namespace Tessar.Tests.Tweens;

public class SequenceTests
{
    sealed class Probe
    {
        public float A, B, C;
        public readonly List<string> Events = new();
    }

    /// <summary>
    /// Linear easing makes expected values simple to work out: half of the duration is half of the
    /// distance.
    /// </summary>
    static Tween Linear(TweenScene s, Func<float> get, Action<float> set, float end, float duration) =>
        s.Engine.Tweens.To(get, set, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// The timeline is A from 0 to 1 s, B and the first C from 1 to 2 s, a wait until 2.5 s, then
    /// the second C until 3.5 s. At 1.5 s, B is half way to 10 and C half way to 5, giving 5 and
    /// 2.5; at 2.25 s the wait holds C at 5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f, 0f, 0f)]
    [InlineData(1.5f, 10f, 5f, 2.5f)]
    [InlineData(2.25f, 10f, 10f, 5f)]
    [InlineData(3.5f, 10f, 10f, 10f)]
    public void AppendedTweensPlayInTurnJoinedOnesAlongsideAndIntervalsWait(float seconds, float a, float b, float c)
    {
        using var s = new TweenScene();
        var p = new Probe();
        s.Engine.Tweens.Sequence()
            .Append(Linear(s, () => p.A, x => p.A = x, 10f, 1f))
            .Append(Linear(s, () => p.B, x => p.B = x, 10f, 1f))
            .Join(Linear(s, () => p.C, x => p.C = x, 5f, 1f))
            .AppendInterval(0.5f)
            .Append(Linear(s, () => p.C, x => p.C = x, 10f, 1f));
        s.Run(seconds);
        Assert.Equal(a, p.A, 1e-2f);
        Assert.Equal(b, p.B, 1e-2f);
        Assert.Equal(c, p.C, 1e-2f);
    }

    [Fact]
    public void ATweenInASequenceReadsItsStartWhenItsTurnComes()
    {
        using var s = new TweenScene();
        var p = new Probe();
        s.Engine.Tweens.Sequence()
            .Append(Linear(s, () => p.A, x => p.A = x, 4f, 1f))
            .Append(Linear(s, () => p.A, x => p.A = x, 8f, 1f));
        s.Run(1.5f);
        // The second tween starts from the 4 left by the first, so half way to 8 is 6. Had it read
        // its start when it was created, 0, the result would be 4.
        Assert.Equal(6f, p.A, 1e-2f);
    }

    [Fact]
    public void InsertedTweensAndCallbacksRunAtTheirTimeAndTheDurationCoversThem()
    {
        using var s = new TweenScene();
        var p = new Probe();
        var seq = s.Engine.Tweens.Sequence()
            .AppendCallback(() => p.Events.Add("start"))
            .Insert(2f, Linear(s, () => p.A, x => p.A = x, 1f, 1f))
            .InsertCallback(0.5f, () => p.Events.Add("half"))
            .AppendCallback(() => p.Events.Add("end"))
            .OnComplete(() => p.Events.Add("complete"));
        // The inserted tween starts at 2 s and lasts 1 s, so it stretches the timeline to 3 s. The
        // callback appended after it therefore runs at 3 s, although the one inserted later in the
        // chain runs at 0.5 s.
        Assert.Equal(3f, seq.Duration);
        // One frame is enough for a callback at time zero.
        s.Engine.Frame(TweenScene.Dt);
        Assert.Equal(["start"], p.Events);
        s.Run(0.5f);
        Assert.Equal(["start", "half"], p.Events);
        s.Run(2f);
        // The tween has run from 2 s to about 2.5 s; the wider tolerance takes in the extra single
        // frame above.
        Assert.Equal(0.5f, p.A, 2e-2f);
        s.Run(1f);
        Assert.Equal(["start", "half", "end", "complete"], p.Events);
        Assert.False(seq.IsActive);
        Assert.Equal(1f, p.A);
    }

    [Fact]
    public void ARestartingSequenceWindsItsChildrenBackEachRound()
    {
        using var s = new TweenScene();
        var p = new Probe();
        int starts = 0;
        s.Engine.Tweens.Sequence()
            .AppendCallback(() => starts++)
            .Append(Linear(s, () => p.A, x => p.A = x, 10f, 1f))
            .Append(Linear(s, () => p.B, x => p.B = x, 10f, 1f))
            .SetLoops(2);
        s.Run(2.5f);
        // One round lasts 2 s, so 2.5 s is 0.5 s into the second: A is half way again.
        Assert.Equal(5f, p.A, 1e-2f);
        Assert.Equal(0f, p.B, 1e-2f); // back at its start for the second round
        // The callback at time zero runs once in each round.
        Assert.Equal(2, starts);
        s.Run(2f);
        Assert.Equal(10f, p.A);
        Assert.Equal(10f, p.B);
    }

    [Fact]
    public void AYoyoSequencePlaysItsTimelineBackward()
    {
        using var s = new TweenScene();
        var p = new Probe();
        s.Engine.Tweens.Sequence()
            .Append(Linear(s, () => p.A, x => p.A = x, 10f, 1f))
            .Append(Linear(s, () => p.B, x => p.B = x, 10f, 1f))
            .SetLoops(2, LoopType.Yoyo);
        s.Run(2.5f);
        // The first round ends at 2 s and the way back has used 0.5 s, so the timeline stands at
        // 1.5 s: A is complete and B half way. One second later it stands at 0.5 s.
        Assert.Equal(10f, p.A, 1e-2f);
        Assert.Equal(5f, p.B, 1e-2f);
        s.Run(1f);
        Assert.Equal(5f, p.A, 1e-2f);
        Assert.Equal(0f, p.B, 1e-2f);
        s.Run(1f);
        // Both rounds end by 4 s, and a yoyo with an even number of rounds finishes at its start
        // values.
        Assert.Equal(0f, p.A);
    }

    [Fact]
    public void KillingASequenceWithCompletionFinishesEveryChildAndCallback()
    {
        using var s = new TweenScene();
        var p = new Probe();
        var id = Guid.NewGuid();
        s.Engine.Tweens.Sequence()
            .Append(Linear(s, () => p.A, x => p.A = x, 10f, 1f))
            .AppendCallback(() => p.Events.Add("between"))
            .Append(Linear(s, () => p.B, x => p.B = x, 10f, 1f).OnComplete(() => p.Events.Add("b done")))
            .SetId(id)
            .OnComplete(() => p.Events.Add("complete"));
        s.Run(0.5f);
        // Killed in the middle of the first child. Completion has to play out the rest in timeline
        // order, so the callback between the children comes before the end of B, and the
        // sequence's own callback comes last.
        s.Engine.Tweens.KillById(id, complete: true);
        Assert.Equal(10f, p.A);
        Assert.Equal(10f, p.B);
        Assert.Equal(["between", "b done", "complete"], p.Events);
    }

    [Fact]
    public void KillingASequenceWithoutCompletionLeavesValuesWhereTheyAre()
    {
        using var s = new TweenScene();
        var p = new Probe();
        Tween child = Linear(s, () => p.B, x => p.B = x, 10f, 1f);
        var seq = s.Engine.Tweens.Sequence().Append(Linear(s, () => p.A, x => p.A = x, 10f, 1f)).Append(child);
        s.Run(1.5f);
        seq.Kill();
        // Killing the parent also ends the child's handle, even though the child was half way
        // through.
        Assert.False(child.IsActive);
        s.Run(1f);
        Assert.Equal(10f, p.A);
        // B had run 0.5 s of its 1 s when the kill came, and the extra second does not move it.
        Assert.Equal(5f, p.B, 1e-2f);
    }

    [Fact]
    public void SequencesNestAndFollowTheTimeScale()
    {
        using var s = new TweenScene();
        var p = new Probe();
        var inner = s.Engine.Tweens.Sequence()
            .Append(Linear(s, () => p.A, x => p.A = x, 1f, 1f))
            .Append(Linear(s, () => p.B, x => p.B = x, 1f, 1f));
        s.Engine.Tweens.Sequence().AppendInterval(1f).Append(inner);
        s.Engine.Time.TimeScale = 0.5f;
        s.Run(5f);
        // Five seconds at half speed are 2.5 s of sequence time: 1 s of waiting, 1 s for A and 0.5
        // s for B, which gets half way.
        Assert.Equal(1f, p.A);
        Assert.Equal(0.5f, p.B, 1e-2f);
    }

    [Fact]
    public void ASequenceRefusesTweensThatCannotBelongToIt()
    {
        using var s = new TweenScene();
        using var errors = new CapturedErrors();
        var p = new Probe();
        var running = Linear(s, () => p.A, x => p.A = x, 1f, 1f);
        // One frame sets the tween playing by itself, which is what makes the append below
        // invalid.
        s.Engine.Frame(TweenScene.Dt);
        var seq = s.Engine.Tweens.Sequence();
        seq.Append(running);                                   // already playing on its own
        seq.Append(seq);                                       // itself
        var endless = Linear(s, () => p.B, x => p.B = x, 1f, 1f).SetLoops(-1);
        seq.Append(endless);                                   // accepted, but plays once
        var other = s.Engine.Tweens.Sequence();
        other.Append(endless);                                 // already in a sequence
        endless.SetDelay(1f);                                  // too late: already nested
        // One line for each of the five offending calls, including the endless tween that is still
        // taken in.
        Assert.Equal(5, errors.Lines.Count);
        // Just the endless tween counts, and as a single pass of 1 s; the refused ones add
        // nothing.
        Assert.Equal(1f, seq.Duration);
    }

    [Fact]
    public void AFilledSequenceCannotGrowOnceItPlays()
    {
        using var s = new TweenScene();
        using var errors = new CapturedErrors();
        var p = new Probe();
        var seq = s.Engine.Tweens.Sequence().Append(Linear(s, () => p.A, x => p.A = x, 1f, 1f));
        s.Engine.Frame(TweenScene.Dt);
        // Each of the two calls is refused with its own error, and the chain goes on after the
        // first refusal.
        seq.AppendInterval(1f).AppendCallback(() => { });
        Assert.Equal(2, errors.Lines.Count);
        Assert.Equal(1f, seq.Duration);
    }

    [Fact]
    public void ADelayedCallRunsOnceAfterItsDelay()
    {
        using var s = new TweenScene();
        int calls = 0;
        s.Engine.Tweens.DelayedCall(0.5f, () => calls++);
        s.Run(0.4f);
        Assert.Equal(0, calls);
        s.Run(0.2f);
        Assert.Equal(1, calls);
        s.Run(1f);
        Assert.Equal(1, calls);
        // The call leaves the list of running tweens once it has fired.
        Assert.Equal(0, s.Engine.Tweens.Count);
    }
}
