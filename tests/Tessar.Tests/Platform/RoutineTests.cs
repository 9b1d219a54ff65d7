/*
 * Checks when routines, posted work and the clock move on, with frames stepped by hand instead of
 * by a window. Each test starts a headless engine whose scene is built by the callback it passes,
 * steps frames, and reads what a routine or component wrote to a list, flag or counter, or what
 * the clock reports. Host only supplies the owner that a routine is started on; Poster does its
 * work in its own Update.
 */
using System.Collections;
using Tessar.Platform;

namespace Tessar.Tests.Platform;

public class RoutineTests
{
    sealed class Host : Component { }

    static IEnumerator Steps(List<string> log)
    {
        log.Add("first");
        yield return null;
        log.Add("after a frame");
        yield return Wait.Seconds(1f);
        log.Add("after a second");
    }

    [Fact]
    public void FirstStepRunsAtOnce_ThenOneFrame_ThenScaledSeconds()
    {
        using var engine = Headless.Start(s => s.Create("H").AddComponent<Host>());
        var host = engine.Scene.FindObjectOfType<Host>()!;
        var log = new List<string>();
        host.StartRoutine(Steps(log));
        Assert.Equal(["first"], log);
        engine.Step();
        Assert.Equal(["first", "after a frame"], log);

        engine.Time.TimeScale = 0.5f;
        engine.Step(100); // 100 frames of 1/60 at half speed: 0.83 scaled seconds
        Assert.Equal(2, log.Count);
        // With the 100 frames before, 125 / 60 * 0.5 = 1.04 scaled seconds, just past the wait of
        // 1.
        engine.Step(25);
        Assert.Equal("after a second", log[^1]);
    }

    [Fact]
    public void RealSeconds_IgnoreTheTimeScale()
    {
        using var engine = Headless.Start(s => s.Create("H").AddComponent<Host>());
        var host = engine.Scene.FindObjectOfType<Host>()!;
        bool done = false;
        host.StartRoutine(Body());
        // StartRoutine has already run the body up to its wait, so the whole wait passes at scale
        // 0: 61 frames of 1/60 make 1.02 real seconds.
        engine.Time.TimeScale = 0f;
        engine.Step(61);
        Assert.True(done);

        IEnumerator Body() { yield return Wait.RealSeconds(1f); done = true; }
    }

    [Fact]
    public void Routines_StopWithTheirOwner()
    {
        using var engine = Headless.Start(s => s.Create("H").AddComponent<Host>());
        var host = engine.Scene.FindObjectOfType<Host>()!;
        int ticks = 0;
        host.StartRoutine(Forever());
        engine.Step(3);
        host.GameObject.SetActive(false);
        // Read after the switch-off, so a single tick in the next three frames would show.
        int frozen = ticks;
        engine.Step(3);
        Assert.Equal(frozen, ticks);

        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void PostedWork_RunsLaterInTheSameTurn_AfterTheUpdates()
    {
        var order = new List<string>();
        using var engine = Headless.Start(s => s.Create("U").AddComponent<Poster>().Order = order);
        engine.Step();
        Assert.Equal(["update", "posted"], order);
    }

    sealed class Poster : Component
    {
        public List<string> Order = new();
        bool posted;
        protected internal override void Update()
        {
            Order.Add("update");
            if (posted) return;
            posted = true;
            Engine.Routines.Post(() => Order.Add("posted"));
            Engine.EndOfFrame(() => { });
            // Order is written before the posted check, so only switching off keeps a later frame
            // from adding a second "update".
            Enabled = false;
        }
    }

    [Fact]
    public void Clock_CapsALongFrame_AndScalesDelta()
    {
        using var engine = Headless.Start(_ => { });
        engine.Frame(5f);
        Assert.Equal(Clock.MaxDeltaTime, engine.Time.UnscaledDeltaTime, 5);
        engine.Time.TimeScale = 0.25f;
        // 0.1 is under the cap, so only the scale acts: 0.1 * 0.25 = 0.025.
        engine.Frame(0.1f);
        Assert.Equal(0.025f, engine.Time.DeltaTime, 5);
        engine.Frame(float.NaN);
        Assert.Equal(0f, engine.Time.DeltaTime);
    }
}
