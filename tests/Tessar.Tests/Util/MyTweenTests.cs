/*
 * Checks the tweened arc move My.ParaMoveLocal and the colour mix My.ColorLerp. ParaMoveLocal
 * starts a move that advances as the test steps the engine, so the tests step well past the
 * duration before reading the final position. ColorLerp returns its result directly and needs no
 * engine.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Tweens;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Util;

public class MyTweenTests
{
    [Fact]
    public void ParaMoveLocal_ArcsUpAndEndsExactlyOnThePoint_ThenCallsBack()
    {
        using var engine = TestScene.Load(s => s.Create("Ball"));
        var ball = engine.Scene.Find("Ball")!.Transform;
        var heights = new List<float>();
        Vector3? atCallback = null;
        My.ParaMoveLocal(ball, new Vector3(10, 0, 0), 1f, () => atCallback = ball.LocalPosition, 0f, 3f, 0f);

        for (int i = 0; i < 70; i++)
        {
            engine.Step();
            heights.Add(ball.LocalPosition.Y);
        }
        // Samples may fall either side of the exact top at 3, hence the looser 2.5; the next check
        // leaves room for float rounding.
        Assert.True(heights.Max() > 2.5f);
        Assert.True(heights.All(h => h <= 3.0001f && h >= -0.0001f));
        Assert.Equal(new Vector3(10, 0, 0), ball.LocalPosition);
        Assert.NotNull(atCallback);
    }

    [Fact]
    public void ParaMoveLocal_KillsTheObjectsRunningTweens_WithoutCompletingThem()
    {
        using var engine = TestScene.Load(s => s.Create("Ball"));
        var ball = engine.Scene.Find("Ball")!.Transform;
        bool firstCompleted = false;
        My.ParaMoveLocal(ball, new Vector3(0, 0, 50), 1f, () => firstCompleted = true);
        engine.Step(10);
        My.ParaMoveLocal(ball, new Vector3(5, 0, 0), 0.5f);
        // Long enough for the first one-second move to have ended too, so its callback would have
        // fired had that tween survived.
        engine.Step(60);
        Assert.False(firstCompleted);
        Assert.Equal(new Vector3(5, 0, 0), ball.LocalPosition);
    }

    [Fact]
    public void ParaMoveLocal_RunsOnGameTime()
    {
        using var engine = TestScene.Load(s => s.Create("Ball"));
        var ball = engine.Scene.Find("Ball")!.Transform;
        engine.Time.TimeScale = 0f;
        My.ParaMoveLocal(ball, new Vector3(5, 0, 0), 0.2f);
        engine.Step(60);
        Assert.Equal(Vector3.Zero, ball.LocalPosition);
    }

    /// <summary>
    /// The even mix is (0.25, 0.25, 0) with alpha 0.5, and dividing by 0.25 gives 1 and 1: the
    /// divisor is the brightest colour channel, not alpha.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]       // all target colour, then brightened
    [InlineData(1f, 1f, 0f, 0f)]       // all start colour
    [InlineData(0.5f, 1f, 1f, 0f)]     // even mix of red and green
    public void ColorLerp_BlendsTargetToStart_AndBrightensTheResult(float percent, float r, float g, float b)
    {
        var c = My.ColorLerp(new Color(0.5f, 0f, 0f, 0.5f), new Color(0f, 0.5f, 0f, 0.5f), percent, Ease.Linear);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
    }

    [Fact]
    public void ColorLerp_UsesTheEasingCurve()
    {
        var linear = My.ColorLerp(Color.Red, Color.Blue, 0.25f, Ease.Linear);
        // OutQuad turns 0.25 into 1 - 0.75 x 0.75 = 0.4375, the share of red. Brightened, red is
        // 0.4375 / 0.5625, about 0.78, against 0.25 / 0.75, about 0.33, for the linear mix.
        var eased = My.ColorLerp(Color.Red, Color.Blue, 0.25f, Ease.OutQuad);
        Assert.True(eased.R > linear.R);
        // Alpha is divided by the brightest channel too.
        Assert.Equal(1f, My.ColorLerp(Color.Red, Color.Blue, 0f, Ease.Linear).A, 4);
    }
}
