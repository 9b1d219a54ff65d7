/*
 * Checks how a floor zone's level rises while a character stands in it, drains once the character
 * leaves, and shows on the gauge. ZoneStander plays the zone's owner: while Standing is set it
 * calls Upd once a frame and notes the frame on which Upd first returned true. The Zone helper
 * builds zone, gauge and owner in a headless engine, and the tests drive them by whole frames, 60
 * to the second. With a two-second fill one standing frame adds 1/120. Draining is a tween, begun
 * at scene start or by Zero, so Standing is cleared before Zero is called.
 */
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Platform.Tweens;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Base;

/// <summary>Calls <see cref="FillZoneComponent.Upd"/> every frame while <see cref="Standing"/>, as a zone owner does
/// while the character stands in a usable zone.</summary>
public sealed class ZoneStander : Component
{
    public FillZoneComponent? Zone;
    public float FillTime = 2f;
    public bool Standing;
    /// <summary>Frames stood since standing began, and the one on which the gauge filled.</summary>
    public int Frames, FilledOnFrame = -1;

    protected internal override void Update()
    {
        if (!Standing || Zone is null) return;
        // Counted before Upd runs, so the first standing frame is number 1 and a one-second fill
        // ends on frame 60.
        Frames++;
        // The zone empties itself when it fills and would fill again if the owner stayed, so only
        // the first fill is kept.
        if (Zone.Upd(FillTime) && FilledOnFrame < 0) FilledOnFrame = Frames;
    }

    public void Begin()
    {
        Standing = true;
        Frames = 0;
        FilledOnFrame = -1;
    }
}

public class FillZoneTests
{
    /// <summary>
    /// Returns before a frame has run, so a test can still set the time scale or let the start-up
    /// drain play. The components are looked up again because the builder's locals do not leave the
    /// lambda.
    /// </summary>
    static (Engine, FillZoneComponent, FloorGauge, ZoneStander) Zone(float value = 0f, float zeroTime = 1f)
    {
        var engine = TestScene.Load(s =>
        {
            var go = s.Create("Zone");
            var zone = go.AddComponent<FillZoneComponent>();
            zone.value = value;
            zone.zeroTime = zeroTime;
            zone.fillImage = FloorGauge.Create(s, go.Transform, 1f, 1.2f, new Material("Lit"), new Material("Dim"));
            s.Create("Owner").AddComponent<ZoneStander>().Zone = zone;
        });
        var z = engine.Scene.FindObjectOfType<FillZoneComponent>()!;
        return (engine, z, (FloorGauge)z.fillImage!, engine.Scene.FindObjectOfType<ZoneStander>()!);
    }

    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(2f, 1f, 120)]
    [InlineData(3f, 1f, 180)]
    [InlineData(2f, 0.5f, 240)]   // slow motion slows the fill: 4 s of real time
    [InlineData(1f, 2f, 30)]
    public void AZoneFillsOnTheFrameItsTimeInScaledSecondsIsUp(float fillTime, float timeScale, int frames)
    {
        var (engine, zone, gauge, owner) = Zone();
        using var _ = engine;
        engine.Step();
        engine.Time.TimeScale = timeScale;
        owner.FillTime = fillTime;
        owner.Begin();

        engine.Step(frames - 1);
        Assert.Equal(-1, owner.FilledOnFrame);
        // One frame short of full: for 60 frames the level is 59/60 = 0.983, between 0.975 and
        // 0.9999. The bound tightens as the frame count grows.
        Assert.InRange(zone.value, 1f - 1.5f / frames, 0.9999f);
        Assert.Equal(zone.value, gauge.FillAmount);

        engine.Step();
        Assert.Equal(frames, owner.FilledOnFrame);
        // Upd reports the fill and resets the level in the same frame, so a full gauge is not seen
        // after the step.
        Assert.Equal(0f, zone.value);
        Assert.Equal(0f, gauge.FillAmount);
        Assert.Equal(0, gauge.LitSegments);
    }

    [Fact]
    public void LeavingAtThreeQuartersDrainsToEmptyInZeroTimeWithTheDefaultEasing()
    {
        var (engine, zone, gauge, owner) = Zone();
        using var _ = engine;
        engine.Step(70); // the start-up drain has finished
        owner.Begin();
        // 90 frames at 1/120 each give 0.75.
        engine.Step(90);
        Assert.Equal(0.75f, zone.value, 4);
        // Standing goes off first; another Upd would cancel the drain that Zero starts.
        owner.Standing = false;
        zone.Zero();

        engine.Step(30);
        // Frame 30 of 60 is half of zeroTime. The drain runs from the level left, not from 1, so
        // an easing value of 0.6 here would leave 0.75 * 0.4 = 0.3.
        float half = 0.75f * (1f - Easing.Evaluate(engine.Tweens.DefaultEase, 0.5f));
        Assert.Equal(half, zone.value, 1e-3);
        Assert.Equal(half, gauge.FillAmount, 1e-3);
        // Frame 59 still holds something; frame 60 must land on exactly zero.
        engine.Step(29);
        Assert.True(zone.value > 0f);
        engine.Step();
        Assert.Equal(0f, zone.value);
        Assert.Equal(0f, gauge.FillAmount);
        // The handle stays set after the drain ends and only turns inactive; Upd is what clears
        // it.
        Assert.False(zone.sequence!.Value.IsActive);
    }

    [Fact]
    public void SteppingBackIntoAHalfDrainedZoneContinuesFromTheLevelLeft()
    {
        var (engine, zone, _, owner) = Zone();
        using var _e = engine;
        engine.Step(70);
        owner.Begin();
        engine.Step(60);
        Assert.Equal(0.5f, zone.value, 4);
        owner.Standing = false;
        zone.Zero();
        while (zone.value > 0.25f) engine.Step();
        float left = zone.value;

        owner.Begin();
        engine.Step();
        // The first standing frame adds a full 1/120 to what was left, with no restart from zero
        // and no pull from the drain.
        Assert.Equal(left + 1f / 120f, zone.value, 4);
        Assert.False(zone.sequence.HasValue);
        // Frames still needed at 1/120 each: a level of exactly 0.25 gives 90. Taking off 1e-3
        // keeps a rounding error from pushing the ceiling up by one.
        int expected = (int)MathF.Ceiling((1f - left) * 120f - 1e-3f);
        // One standing frame has already run, so this stops at expected - 1, the last frame before
        // the fill.
        engine.Step(expected - 2);
        Assert.Equal(-1, owner.FilledOnFrame);
        engine.Step();
        Assert.Equal(expected, owner.FilledOnFrame);
        Assert.InRange(expected, 85, 91); // about 1.5 s for the three quarters left
    }

    [Fact]
    public void ASecondDrainReplacesTheFirst_SoNoOldDrainFightsTheNextFill()
    {
        var (engine, zone, _, owner) = Zone();
        using var _e = engine;
        engine.Step(70);
        owner.Begin();
        engine.Step(60);
        owner.Standing = false;
        // Two owners both drain the zone the character left.
        zone.Zero();
        // Kept before the second Zero puts a new handle in the field, so the old tween can still
        // be asked whether it runs.
        var first = zone.sequence!.Value;
        var firstId = zone.uid;
        engine.Step(5);
        zone.Zero();
        Assert.False(first.IsActive);
        Assert.NotEqual(firstId, zone.uid);
        Assert.Equal(zone.uid, zone.sequence!.Value.Id);
        engine.Step(5);

        owner.Begin();
        var seen = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            engine.Step();
            seen.Add(zone.value);
        }
        // A drain left running would pull the level down between samples and spoil the even 1/120
        // steps. The level starts below 0.5 and gains about 0.17 in 20 frames, so no fill resets
        // it midway.
        for (int i = 1; i < seen.Count; i++) Assert.Equal(1f / 120f, seen[i] - seen[i - 1], 4);
    }

    [Fact]
    public void OnStartTheGaugeShowsTheAuthoredLevel_ThenDrainsIt()
    {
        var (engine, zone, gauge, _) = Zone(value: 0.6f, zeroTime: 0.5f);
        using var _e = engine;
        engine.Step();
        Assert.True(zone.sequence!.Value.IsActive);
        Assert.InRange(gauge.FillAmount, 0.5f, 0.6f);
        // The drain lasts 0.5 s, or 30 frames; 32 in all carry it past its end.
        engine.Step(31);
        Assert.Equal(0f, zone.value);
        Assert.Equal(0f, gauge.FillAmount);
    }

    [Fact]
    public void AFrozenGameFreezesTheGauge()
    {
        var (engine, zone, _, owner) = Zone();
        using var _e = engine;
        engine.Step(70);
        owner.Begin();
        engine.Step(30);
        float before = zone.value;
        engine.Time.TimeScale = 0f;
        // At normal speed 30 + 100 standing frames would pass the 120 a fill needs, so an unscaled
        // clock would show up here.
        engine.Step(100);
        Assert.Equal(before, zone.value);
        Assert.Equal(-1, owner.FilledOnFrame);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void AFillTimeOfNoLengthFillsAtOnce(float time)
    {
        var (engine, zone, _, _) = Zone();
        using var _e = engine;
        engine.Step();
        // Called directly, as the owner is not standing. NaN fails every ordered comparison, so it
        // needs its own case beside zero and negative times.
        Assert.True(zone.Upd(time));
        Assert.Equal(0f, zone.value);
    }
}
