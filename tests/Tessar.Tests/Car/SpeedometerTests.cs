/*
 * Checks the speedometer's needle angle and number against the velocity of a rigidbody. Dial
 * builds the body and the widgets in one scene and connects them through Prestart; each test then
 * sets a velocity and calls Upd by hand. No engine step runs in between, so the dial reads just
 * the velocity that was set.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Car;

public class SpeedometerTests
{
    /// <summary>
    /// The load callback fills the captured locals before Prestart uses them. The caller owns the
    /// returned engine and disposes it.
    /// </summary>
    static (Engine Engine, SpeedometrComponent Dial, Rigidbody Body) Dial(float maxSpeed)
    {
        SpeedometrComponent dial = null!;
        Rigidbody body = null!;
        var engine = TestScene.Load(s =>
        {
            var go = s.Create("Body");
            go.AddComponent<BoxCollider>();
            body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            var canvas = UiFactory.CreateCanvas(s);
            var rect = UiFactory.CreateRect(canvas.Transform, "Speedometer", Vector2.Zero, new Vector2(300, 300));
            dial = rect.GameObject.AddComponent<SpeedometrComponent>();
            dial.Arrow = UiFactory.CreateRect(rect.Transform, "Arrow", Vector2.Zero, new Vector2(10, 100));
            dial.speedText = UiFactory.CreateText(rect.Transform, "Text", "", 40, Color.White, Vector2.Zero, new Vector2(100, 50));
        });
        dial.Prestart(body, maxSpeed);
        return (engine, dial, body);
    }

    /// <summary>
    /// The angle is -109 degrees times speed over top speed, held at the full sweep: 12.6 / 20 is
    /// 0.63, giving -68.67, while the text rounds to 13.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0")]
    [InlineData(10f, -54.5f, "10")]
    [InlineData(12.6f, -68.67f, "13")]
    [InlineData(20f, -109f, "20")]
    [InlineData(35f, -109f, "35")]     // the needle stops at top speed, the number does not
    public void TheNeedleSweepsClockwiseToTopSpeedAndTheNumberShowsWholeUnits(float speed, float angle, string text)
    {
        var (engine, dial, body) = Dial(20f);
        using var _ = engine;
        body.Velocity = new Vector3(0, 0, speed);
        dial.Upd();
        Assert.Equal(angle, dial.Arrow!.Rotation, 1);
        Assert.Equal(text, dial.speedText!.Value);
    }

    [Fact]
    public void AnUnchangedNumberIsNotWrittenAgain()
    {
        var (engine, dial, body) = Dial(20f);
        using var _ = engine;
        body.Velocity = new Vector3(0, 0, 7.2f);
        dial.Upd();
        // Both 7.2 and 6.9 round to 7, so an unchanged version shows that the text was not
        // assigned a second time.
        int version = dial.speedText!.Version;
        body.Velocity = new Vector3(0, 0, 6.9f);
        dial.Upd();
        Assert.Equal(version, dial.speedText.Version);
    }

    [Fact]
    public void WithoutATopSpeedTheNeedleRestsAtZeroOrPinsAtFull()
    {
        // With a top speed of 0 a plain division would be 0 / 0 at rest, which is NaN; the needle
        // must read 0 instead. Any motion then counts as full speed, here sideways along X.
        var (engine, dial, body) = Dial(0f);
        using var _ = engine;
        dial.Upd();
        Assert.Equal(0f, dial.Arrow!.Rotation, 3);
        body.Velocity = new Vector3(3, 0, 0);
        dial.Upd();
        Assert.Equal(SpeedometrComponent.FullSweep, dial.Arrow.Rotation, 3);
    }
}
