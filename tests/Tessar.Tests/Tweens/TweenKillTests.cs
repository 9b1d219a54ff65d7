/*
 * Checks how tweens end other than by running out: killed by target, by id, by handle, from their
 * own callback, by a failing callback or by a scene load. It also covers handles that no longer
 * point to a live tween and requests refused from the start. The tests read the handle's IsActive,
 * the tween counts and the callbacks to tell a plain stop from a completion.
 */
using System.Numerics;
using Tessar.Platform.Tweens;

namespace Tessar.Tests.Tweens;

public class TweenKillTests
{
    /// <summary>
    /// After 0.25 s a linear move to 10 stands at 2.5. A plain kill leaves it there without
    /// OnComplete; a completing kill jumps to 10 and calls it. OnKill runs once in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f, 0, 1)]
    [InlineData(true, 10f, 1, 1)]
    public void KillingByTargetStopsOrCompletesTheTween(bool complete, float expectedX, int completions, int kills)
    {
        using var s = new TweenScene();
        var go = s.Create();
        int completed = 0, killed = 0;
        var t = go.Transform.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => completed++).OnKill(() => killed++);
        s.Run(0.25f);
        Assert.Equal(1, s.Engine.Tweens.Kill(go.Transform, complete));
        Assert.False(t.IsActive);
        Assert.Equal(expectedX, go.Transform.LocalPosition.X, 1e-3f);
        s.Run(1f);
        Assert.Equal(expectedX, go.Transform.LocalPosition.X, 1e-3f);
        Assert.Equal(completions, completed);
        Assert.Equal(kills, killed);
    }

    [Fact]
    public void KillingByIdEndsOnlyTheTweensWithThatId()
    {
        using var s = new TweenScene();
        float a = 0f, b = 0f, c = 0f;
        var id = Guid.NewGuid();
        s.Engine.Tweens.To(() => a, x => a = x, 1f, 1f).SetId(id);
        s.Engine.Tweens.To(() => b, x => b = x, 1f, 1f).SetId(Guid.NewGuid());
        s.Engine.Tweens.To(() => c, x => c = x, 1f, 1f).SetId(id);
        // The return value is the number of tweens ended, so a second call with the same id gives
        // 0.
        Assert.Equal(2, s.Engine.Tweens.KillById(id, complete: true));
        Assert.Equal(1f, a);
        Assert.Equal(1f, c);
        Assert.Equal(0f, b);
        Assert.Equal(1, s.Engine.Tweens.Count);
        Assert.Equal(0, s.Engine.Tweens.KillById(id));
    }

    [Fact]
    public void KillingByTargetReachesTweensNestedInASequence()
    {
        using var s = new TweenScene();
        var swatch = s.Create().AddComponent<Swatch>();
        float other = 0f;
        var seq = s.Engine.Tweens.Sequence()
            .Append(swatch.TweenFill(0f, 1f))
            .Join(s.Engine.Tweens.To(() => other, x => other = x, 1f, 1f).SetEase(Ease.Linear));
        s.Run(0.5f);
        float fill = swatch.FillAmount;
        Assert.True(s.Engine.Tweens.IsTweening(swatch));
        // Just the fill child belongs to this target, so the count is 1 and the sequence with its
        // other child plays on.
        Assert.Equal(1, swatch.KillTweens());
        Assert.False(s.Engine.Tweens.IsTweening(swatch));
        s.Run(0.25f);
        Assert.Equal(fill, swatch.FillAmount);
        Assert.True(seq.IsActive);
        // The joined tween went on through the kill: 0.5 s and 0.25 s of its 1 s make 0.75.
        Assert.Equal(0.75f, other, 1e-3f);
    }

    [Fact]
    public void AHandleGoesStaleWhenItsTweenEndsEvenAfterThePoolReusesIt()
    {
        using var s = new TweenScene();
        float a = 0f, b = 0f;
        var first = s.Engine.Tweens.To(() => a, x => a = x, 1f, 0.1f);
        s.Run(0.2f);
        Assert.False(first.IsActive);
        Assert.Equal(1, s.Engine.Tweens.PooledCount);
        var second = s.Engine.Tweens.To(() => b, x => b = x, 1f, 1f);
        Assert.Equal(0, s.Engine.Tweens.PooledCount); // the same core again
        // The first handle and the second now share one reused core, so the old one has to be
        // recognised as stale. If these calls got through, they would kill or delay the new tween,
        // or make it throw on completion.
        first.Kill();
        first.SetDelay(5f).OnComplete(() => throw new InvalidOperationException("stale handle reached a live tween"));
        Assert.True(second.IsActive);
        Assert.NotEqual(first, second);
        s.Run(1.1f);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void ADefaultHandleIsInertAndSafe()
    {
        Tween t = default;
        Assert.False(t.IsActive);
        // A chain has to survive too: each call on an inert handle must return one that takes the
        // next call.
        t.SetEase(Ease.OutBack).SetLoops(3).OnComplete(() => { }).Kill(true);
        Sequence q = default;
        q.Append(t).AppendInterval(1f).AppendCallback(() => { }).Kill();
        Assert.False(q.IsActive);
    }

    [Fact]
    public void ATweenMayKillItselfFromItsOwnUpdate()
    {
        using var s = new TweenScene();
        float v = 0f;
        int updates = 0;
        // Declared first because the callback captures it; the real handle is assigned before the
        // first update runs.
        Tween t = default;
        t = s.Engine.Tweens.To(() => v, x => v = x, 1f, 1f).OnUpdate(() => { if (++updates == 3) t.Kill(); });
        s.Run(1f);
        // The kill takes effect at once: the rest of the second brings no fourth update.
        Assert.Equal(3, updates);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndEndsOnlyItsOwnTween()
    {
        using var s = new TweenScene();
        using var errors = new CapturedErrors();
        float a = 0f, b = 0f;
        var bad = s.Engine.Tweens.To(() => a, x => a = x, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var good = s.Engine.Tweens.To(() => b, x => b = x, 1f, 1f);
        s.Run(1.1f);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, b);
        Assert.False(good.IsActive);
        // One line, although the run lasts many frames: the tween ends at its first exception and
        // does not throw again.
        Assert.Single(errors.Lines);
        Assert.Contains("boom", errors.Lines[0]);
    }

    [Fact]
    public void LoadingASceneEndsEveryTweenWithoutCallbacks()
    {
        using var s = new TweenScene();
        var go = s.Create();
        int calls = 0;
        var t = go.Transform.TweenScale(2f, 1f).OnComplete(() => calls++).OnKill(() => calls++);
        s.Run(0.2f);
        // The load drops the tweens outright, so neither OnComplete nor OnKill is called, then or
        // later.
        s.Engine.LoadSceneNow(0);
        Assert.False(t.IsActive);
        Assert.Equal(0, s.Engine.Tweens.Count);
        s.Run(1f);
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ABadDurationIsRefusedWithAnErrorLine(float duration)
    {
        using var s = new TweenScene();
        using var errors = new CapturedErrors();
        float v = 0f;
        var t = s.Engine.Tweens.To(() => v, x => v = x, 1f, duration);
        // A refusal returns an inert handle instead of throwing, so callers can go on chaining.
        Assert.False(t.IsActive);
        Assert.Single(errors.Lines);
        Assert.Equal(0, s.Engine.Tweens.Count);
    }

    [Fact]
    public void MissingAccessorsAndTargetsAreRefusedWithAnErrorLine()
    {
        using var s = new TweenScene();
        using var errors = new CapturedErrors();
        // The typed lambda parameter tells the compiler which overload is meant, as the null
        // getter carries no type.
        Assert.False(s.Engine.Tweens.To(null!, (float x) => { }, 1f, 1f).IsActive);
        Assert.False(s.Engine.Tweens.Fill(null!, 1f, 1f).IsActive);
        Assert.False(new OwnedTint(null).TweenAlpha(0f, 1f).IsActive); // no scene object to find the engine through
        Assert.Equal(3, errors.Lines.Count);
    }
}
