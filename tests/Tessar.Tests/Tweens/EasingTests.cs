/*
 * Checks the easing functions and custom curves against numbers. General rules, such as fixed end
 * points, clamped input and no jumps, run over the whole Ease enum, while exact values and
 * overshoot are checked for chosen eases. The last tests cover EaseCurve, first by itself and then
 * driving a tween in a TweenScene.
 */
using Tessar.Platform.Tweens;

namespace Tessar.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Read from the enum itself, so a new member is tested without an edit here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndClampsItsInput(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-5f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 1e-5f);
        Assert.Equal(0f, Easing.Evaluate(ease, -3f), 1e-5f);
        Assert.Equal(1f, Easing.Evaluate(ease, 7f), 1e-5f);
        // NaN compares false with any number, so a plain range check can let it through; here it
        // has to count as 0.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN), 1e-5f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseIsContinuous(Ease ease)
    {
        float previous = Easing.Evaluate(ease, 0f);
        for (int i = 1; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            // Samples are 0.001 apart, so the limit allows a slope of about 50. OutCirc comes
            // close: its first step rises to sqrt(1 - 0.999²), about 0.0447.
            Assert.True(MathF.Abs(v - previous) < 0.05f, $"{ease} jumps at {i / 1000f}");
            previous = v;
        }
    }

    /// <summary>
    /// Some values worked out: OutQuart is 1 - 0.5^4 = 0.9375, InExpo is 2^-5 = 0.03125, and
    /// InBounce mirrors OutBounce, 1 - 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    public void EasesMatchTheirTextbookValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-4f);

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InBack, false)]
    [InlineData(Ease.InElastic, false)]
    public void BackAndElasticOvershoot(Ease ease, bool aboveOne)
    {
        // Starts at the opposite limit so that the first sample replaces it. The Out eases are
        // searched for their highest value, the In eases for their lowest.
        float extreme = aboveOne ? float.MinValue : float.MaxValue;
        for (int i = 0; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            extreme = aboveOne ? MathF.Max(extreme, v) : MathF.Min(extreme, v);
        }
        if (aboveOne) Assert.True(extreme > 1.05f);
        else Assert.True(extreme < -0.05f);
    }

    [Fact]
    public void AStrongerOvershootGoesFurther() =>
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f, 4f) > Easing.Evaluate(Ease.OutBack, 0.6f));

    [Fact]
    public void ACustomCurveInterpolatesBetweenItsKeysAndHoldsOutsideThem()
    {
        var line = EaseCurve.Linear(0f, 0f, 2f, 4f);
        Assert.Equal(2f, line.Evaluate(1f), 1e-5f);
        Assert.Equal(0f, line.Evaluate(-1f));
        Assert.Equal(4f, line.Evaluate(3f));
        // Progress 0.5 is half of the time span 0 to 2, so it reads the curve at time 1 and gives
        // 2; the result is not scaled to 0..1.
        Assert.Equal(2f, line.EvaluateProgress(0.5f), 1e-5f);

        var smooth = EaseCurve.EaseInOut();
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 1e-5f);
        // Lying below the straight line early on shows the slow start.
        Assert.True(smooth.Evaluate(0.1f) < 0.1f);

        var bump = new EaseCurve(new CurveKey(1f, 0f), new CurveKey(0f, 0f), new CurveKey(0.5f, 1f));
        Assert.Equal(1f, bump.Evaluate(0.5f), 1e-5f); // keys are sorted by time
    }

    [Fact]
    public void ATweenCanUseACustomCurve()
    {
        using var s = new TweenScene();
        float v = 0f;
        var upAndBack = new EaseCurve(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f));
        s.Engine.Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(upAndBack);
        s.Run(0.5f);
        Assert.Equal(10f, v, 1e-2f);
        s.Run(0.6f);
        // The tween finishes on the curve's last value, 0, and not on its own end value of 10.
        Assert.Equal(0f, v, 1e-4f);
    }
}
