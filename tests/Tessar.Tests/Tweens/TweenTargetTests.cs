/*
 * Checks where tweens take the properties of scene objects, and what becomes of a tween once its
 * target is destroyed. Each test builds its own TweenScene, starts tweens, steps it with Run and
 * reads the target back. Run steps whole frames of 1/60 second, so 0.5 is 30 frames, and a
 * one-second tween is often given 1.1 to be well past its end. The later tests destroy the target
 * midway and compare its values and callback counts with those noted before.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Tweens;

namespace Tessar.Tests.Tweens;

public class TweenTargetTests
{
    /// <summary>
    /// Compares by the distance between the points, so the tolerance covers the three axes together
    /// rather than each one alone.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldAndLocalMovesDifferUnderAMovedParent()
    {
        using var s = new TweenScene();
        var parent = s.Create("Parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var a = s.Create("A");
        var b = s.Create("B");
        a.Transform.SetParent(parent.Transform, false);
        b.Transform.SetParent(parent.Transform, false);
        // The same vector is a world position for A and a local one for B. Under a parent at x
        // 100, A has to end at local x -100, while B stays at local x 0 and so lands at world x
        // 100.
        a.Transform.TweenPosition(new Vector3(0, 5, 0), 1f);
        b.Transform.TweenLocalPosition(new Vector3(0, 5, 0), 1f);
        s.Run(1.1f);
        AssertNear(new Vector3(0, 5, 0), a.Transform.Position);
        AssertNear(new Vector3(100, 5, 0), b.Transform.Position);
    }

    [Fact]
    public void AnEulerRotationTakesTheShortWayUnlessToldOtherwise()
    {
        using var s = new TweenScene();
        var fast = s.Create();
        var spin = s.Create();
        fast.Transform.LocalEulerAngles = new Vector3(0, 350, 0);
        spin.Transform.LocalEulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 degrees the short way is 20 degrees forward through 0, so halfway is the
        // identity. FastBeyond360 follows the plain numbers, 340 degrees downward, and is at 180
        // halfway. Linear easing makes half the time half the turn.
        fast.Transform.TweenLocalRotation(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        spin.Transform.TweenLocalRotation(new Vector3(0, 10, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        s.Run(0.5f);
        Assert.Equal(0f, Quat.Angle(fast.Transform.LocalRotation, Quaternion.Identity), 0.5f);
        Assert.Equal(180f, Quat.Angle(spin.Transform.LocalRotation, Quaternion.Identity), 0.5f);
        // Both routes must meet at the same end, so only the halfway check above can tell them
        // apart.
        s.Run(0.6f);
        Assert.Equal(0f, Quat.Angle(fast.Transform.LocalRotation, Quat.Euler(0, 10, 0)), 0.01f);
        Assert.Equal(0f, Quat.Angle(spin.Transform.LocalRotation, Quat.Euler(0, 10, 0)), 0.01f);
    }

    [Fact]
    public void AQuaternionRotationTurnsHalfWayInHalfTheTime()
    {
        using var s = new TweenScene();
        var go = s.Create();
        // Linear easing is needed for the 45 degrees expected below: an out-quad curve would
        // already be at 67.5 by half time.
        go.Transform.TweenLocalRotation(Quat.Euler(0, 90, 0), 1f).SetEase(Ease.Linear);
        s.Run(0.5f);
        Assert.Equal(0f, Quat.Angle(go.Transform.LocalRotation, Quat.Euler(0, 45, 0)), 0.5f);
    }

    [Fact]
    public void ScaleColourAlphaAndFillReachTheirEnds()
    {
        using var s = new TweenScene();
        var go = s.Create();
        var swatch = go.AddComponent<Swatch>();
        // Opaque red to start with, so that the (1, 0, 0, 0) expected below shows that the fade
        // left the other channels alone.
        swatch.Color = new Color(1, 0, 0, 1);
        go.Transform.TweenScale(new Vector3(2, 3, 4), 1f);
        swatch.TweenFill(0.25f, 1f);
        swatch.TweenAlpha(0f, 1f);
        s.Run(1.1f);
        AssertNear(new Vector3(2, 3, 4), go.Transform.LocalScale);
        Assert.Equal(0.25f, swatch.FillAmount);
        Assert.Equal(new Color(1, 0, 0, 0), swatch.Color);
        // Started only after the alpha tween has run out, since both write Color and would
        // otherwise overwrite each other.
        swatch.TweenColor(Color.Blue, 0.5f);
        s.Run(0.6f);
        Assert.Equal(Color.Blue, swatch.Color);
    }

    [Fact]
    public void AnAlphaTweenKeepsTheColourChannelsSomeoneElseChanges()
    {
        using var s = new TweenScene();
        var swatch = s.Create().AddComponent<Swatch>();
        swatch.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        s.Run(0.5f);
        // Turns white into green in mid-fade and hands back the current alpha, about 0.5. A tween
        // that had kept the whole starting colour would bring red back to 1 on its next write.
        // After 45 of 60 frames, alpha is 0.25.
        swatch.Color = new Color(0, 1, 0, swatch.Color.A);
        s.Run(0.25f);
        Assert.Equal(0f, swatch.Color.R);
        Assert.Equal(1f, swatch.Color.G);
        Assert.Equal(0.25f, swatch.Color.A, 1e-2f);
    }

    [Fact]
    public void ASizeTweenWorksThroughStaticAccessorsOfTheTarget()
    {
        using var s = new TweenScene();
        var rect = new SizeBox { Size = new Vector2(10, 72) };
        // The static lambdas capture nothing. They get the target as an argument, and the same
        // object is the key by which Kill finds the tween below and counts it. Halfway from 10 to
        // 200 is 105.
        s.Engine.Tweens.To(rect, static o => ((SizeBox)o).Size, static (o, v) => ((SizeBox)o).Size = v, new Vector2(200, 72), 1f)
            .SetEase(Ease.Linear);
        s.Run(0.5f);
        Assert.Equal(105f, rect.Size.X, 1e-1f);
        Assert.Equal(1, s.Engine.Tweens.Kill(rect));
    }

    /// <summary>
    /// A class, so that the setter, which casts the object back, writes into the very instance the
    /// test reads.
    /// </summary>
    sealed class SizeBox
    {
        public Vector2 Size;
    }

    /// <summary>
    /// "gameobject" has no arm of its own in the switch below and takes the default one, as a
    /// misspelt name would.
    /// </summary>
    public static TheoryData<string> DestroyedTargets => new() { "transform", "component", "gameobject", "owned" };

    [Theory]
    [MemberData(nameof(DestroyedTargets))]
    public void ATweenWhoseTargetIsDestroyedEndsQuietlyWithoutTouchingIt(string kind)
    {
        using var s = new TweenScene();
        var go = s.Create();
        var swatch = go.AddComponent<Swatch>();
        var tint = new OwnedTint(go);
        float v = 0f;
        int writes = 0, completed = 0, killed = 0;
        // Four ways for a tween to depend on the object: through its transform, through a
        // component, through an IOwned target that names it as owner, and through SetTarget on a
        // tween made of bare accessors.
        Tween t = kind switch
        {
            "transform" => go.Transform.TweenLocalPosition(Vector3.One, 1f),
            "component" => swatch.TweenFill(0f, 1f),
            "owned" => tint.TweenColor(Color.Red, 1f),
            _ => s.Engine.Tweens.To(() => v, x => { v = x; writes++; }, 1f, 1f).SetTarget(go),
        };
        t.OnComplete(() => completed++).OnKill(() => killed++);
        s.Run(0.25f);
        s.Scene.Destroy(go);
        s.Engine.Frame(TweenScene.Dt); // still alive this frame: destruction comes at its end
        // Noted after the frame in which the object goes, because the tween may still write during
        // that frame. From here on, nothing may change.
        var position = go.Transform.LocalPosition;
        float fill = swatch.FillAmount;
        int tintWrites = tint.Writes, valueWrites = writes;
        s.Run(1f);
        Assert.False(t.IsActive);
        Assert.Equal(position, go.Transform.LocalPosition);
        Assert.Equal(fill, swatch.FillAmount);
        Assert.Equal(tintWrites, tint.Writes);
        Assert.Equal(valueWrites, writes);
        // Losing the target counts as a kill and not as a completion: OnKill runs once and
        // OnComplete does not run.
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
    }

    [Fact]
    public void ASequenceGoesOnWhenOneOfItsTargetsIsDestroyed()
    {
        using var s = new TweenScene();
        var doomed = s.Create("Doomed");
        var kept = s.Create("Kept");
        bool done = false;
        s.Engine.Tweens.Sequence()
            .Append(doomed.Transform.TweenLocalPosition(Vector3.One, 1f))
            .Append(kept.Transform.TweenLocalPosition(Vector3.One, 1f))
            .OnComplete(() => done = true);
        s.Run(0.5f);
        s.Scene.DestroyImmediate(doomed);
        // Together with the first half second this makes 2.1 seconds, enough for both one-second
        // steps even if the dead one still takes up its full time.
        s.Run(1.6f);
        Assert.True(done);
        AssertNear(Vector3.One, kept.Transform.LocalPosition);
    }

    [Fact]
    public void KillingWithCompletionDoesNotTouchADestroyedTarget()
    {
        using var s = new TweenScene();
        var go = s.Create();
        int completed = 0;
        go.Transform.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => completed++);
        s.Run(0.25f);
        var at = go.Transform.LocalPosition;
        s.Scene.DestroyImmediate(go);
        // No frame runs between the destruction and this call, so the tween has had no update in
        // which to notice. Honouring the request to complete would write (1, 1, 1) and raise the
        // count, and both are ruled out below.
        s.Engine.Tweens.Kill(go.Transform, complete: true);
        Assert.Equal(at, go.Transform.LocalPosition);
        Assert.Equal(0, completed);
    }
}
