/*
 * Checks the two ways objects are animated: drivers that read an Animator's parameters each frame,
 * and a ClipPlayer that poses objects from keyed clips. The animator tests set parameters between
 * stepped frames and look at what a driver on the same object saw or how it turned a limb. The
 * clip tests build a small gate through Gate, start a clip with Play, and move it on either by
 * engine frames or by calling Advance with exact seconds. Play has to come first, as it chooses
 * the clip that Advance then moves.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>
    /// Notes what a driver sees on each call. It reads Run but consumes Set, so it also uses the
    /// trigger up for later frames.
    /// </summary>
    sealed class RecordingDriver : Component, IAnimatorDriver
    {
        public readonly List<(bool Run, bool Set)> Seen = new();
        public void Animate(Animator animator, float deltaTime) => Seen.Add((animator.GetBool("Run"), animator.ConsumeTrigger("Set")));
    }

    [Fact]
    public void DriversOnTheAnimatorsObjectReadItsParametersEachFrame()
    {
        Animator anim = null!;
        RecordingDriver driver = null!;
        using var engine = TestKit.Engine(s =>
        {
            var go = s.Create("Walker");
            anim = go.AddComponent<Animator>();
            driver = go.AddComponent<RecordingDriver>();
        });
        TestKit.Step(engine);
        anim.SetBool("Run", true);
        anim.SetTrigger("Set");
        TestKit.Step(engine);
        TestKit.Step(engine);
        // One entry per stepped frame: nothing set yet, then both set, then Run still true while
        // Set is gone because the driver consumed it the frame before.
        Assert.Equal(new[] { (false, false), (true, true), (true, false) }, driver.Seen);
    }

    [Fact]
    public void TriggersStaySetUntilConsumedOrReset()
    {
        using var engine = TestKit.Engine(s => s.Create("A").AddComponent<Animator>());
        var anim = engine.Scene.FindObjectOfType<Animator>()!;
        anim.SetTrigger("StopSet");
        Assert.True(anim.IsTriggerSet("StopSet"));
        // No driver sits on this object, so nothing consumes the trigger and frames alone must not
        // clear it.
        TestKit.Step(engine, 3);
        Assert.True(anim.IsTriggerSet("StopSet"));
        anim.ResetTrigger("StopSet");
        // ConsumeTrigger returns whether the trigger was set and clears it in the same call, hence
        // true and then false further down.
        Assert.False(anim.ConsumeTrigger("StopSet"));
        anim.SetTrigger("StopSet");
        Assert.True(anim.ConsumeTrigger("StopSet"));
        Assert.False(anim.ConsumeTrigger("StopSet"));
        // A parameter that was never set reads as false and needs no declaring.
        Assert.False(anim.GetBool("Never set"));
    }

    [Fact]
    public void DestroyingTheAnimatorStopsTheMotion()
    {
        Animator anim = null!;
        RecordingDriver driver = null!;
        using var engine = TestKit.Engine(s =>
        {
            var go = s.Create("Walker");
            anim = go.AddComponent<Animator>();
            driver = go.AddComponent<RecordingDriver>();
        });
        TestKit.Step(engine, 2);
        engine.Scene.Destroy(anim);
        // This frame lets the destruction take effect before the count is taken. The driver itself
        // stays on its object, so any later entry would mean it is still being called.
        TestKit.Step(engine);
        int seen = driver.Seen.Count;
        TestKit.Step(engine, 5);
        Assert.Equal(seen, driver.Seen.Count);
    }

    [Fact]
    public void LimbsSwingWhileRunIsTrueAndSettleBackToRestAfter()
    {
        Animator anim = null!;
        Transform leg = null!;
        using var engine = TestKit.Engine(s =>
        {
            var go = s.Create("Walker");
            leg = s.Create("Leg", go.Transform).Transform;
            // A rest pose other than identity shows that the limb swings about its own rest and
            // returns to it, not to zero.
            leg.LocalRotation = Quat.Euler(0, 20, 0);
            go.AddComponent<LimbSwingDriver>().AddLimb(leg, 0.25f);
            anim = go.AddComponent<Animator>();
        });
        var rest = leg.LocalRotation;
        TestKit.Step(engine, 10);
        Assert.True(Quat.Angle(rest, leg.LocalRotation) < 0.01f, "still while not running");

        anim.SetBool("Run", true);
        float maxAngle = 0f;
        for (int i = 0; i < 60; i++)
        {
            TestKit.Step(engine);
            // The largest angle is kept because a swing passes back through rest, so a single
            // frame could read close to 0.
            maxAngle = MathF.Max(maxAngle, Quat.Angle(rest, leg.LocalRotation));
        }
        // The lower bound proves a real swing, the upper one that it does not overshoot.
        Assert.InRange(maxAngle, 25f, 35.5f);

        anim.SetBool("Run", false);
        TestKit.Step(engine, 30);
        Assert.True(Quat.Angle(rest, leg.LocalRotation) < 0.01f, "back at rest");
    }

    // A figure standing still is left alone frame after frame; whatever else turns a limb or moves its body while it
    // stands is put back to the rest pose on the next frame, as exactly as if every frame wrote it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStandingFigureHoldsItsRestPose_AndTakesItBackWhenDisturbed(bool disturbBody)
    {
        Transform leg = null!, pelvis = null!;
        using var engine = TestKit.Engine(s =>
        {
            var go = s.Create("Walker");
            pelvis = s.Create("Pelvis", go.Transform).Transform;
            pelvis.LocalPosition = new Vector3(0, 1, 0);
            leg = s.Create("Leg", pelvis).Transform;
            leg.LocalRotation = Quat.Euler(0, 20, 0);
            var swing = go.AddComponent<LimbSwingDriver>().AddLimb(leg, 0.25f);
            swing.Body = pelvis;
            go.AddComponent<Animator>();
        });
        TestKit.Step(engine, 5);
        var heldRotation = leg.LocalRotation;
        var heldPlace = pelvis.LocalPosition;
        var heldWorld = leg.LocalToWorld;
        TestKit.Step(engine, 5);
        Assert.Equal(heldRotation, leg.LocalRotation);
        // Compared exactly, without a tolerance: a standing figure may not drift even by a
        // rounding error.
        Assert.Equal(heldWorld, leg.LocalToWorld);

        if (disturbBody) pelvis.LocalPosition = new Vector3(0, 3, 0);
        else leg.LocalRotation = Quat.Euler(40, 70, 0);
        TestKit.Step(engine);
        Assert.Equal(heldRotation, leg.LocalRotation);
        Assert.Equal(heldPlace, pelvis.LocalPosition);
        // The leg hangs under the pelvis, so its world matrix is right only if both local poses
        // were put back and the matrix was worked out again.
        Assert.Equal(heldWorld, leg.LocalToWorld);
    }
}

public class ClipPlayerTests
{
    /// <summary>
    /// Builds Gate &gt; Frame &gt; Door with the player on Gate, and hands back the door to check.
    /// Clips can reach the door by its path, "Frame/Door", or by its name alone. The caller owns
    /// the engine and must dispose it; as a deconstructed variable cannot be declared with using,
    /// each test does so through owner.
    /// </summary>
    static (Engine, ClipPlayer, Transform) Gate(AnimationClip clip)
    {
        ClipPlayer player = null!;
        Transform door = null!;
        var engine = TestKit.Engine(s =>
        {
            var gate = s.Create("Gate");
            var frame = s.Create("Frame", gate.Transform);
            door = s.Create("Door", frame.Transform).Transform;
            player = gate.AddComponent<ClipPlayer>();
            player.Add(clip);
        });
        return (engine, player, door);
    }

    [Theory]
    [InlineData(KeyEase.Linear, 0.25f, 1f)]
    [InlineData(KeyEase.EaseIn, 0.5f, 1f)]
    [InlineData(KeyEase.EaseOut, 0.5f, 3f)]
    [InlineData(KeyEase.EaseInOut, 0.5f, 2f)]
    [InlineData(KeyEase.Step, 0.9f, 0f)]
    public void AKeyedMoveBlendsBetweenKeysWithItsEasing(KeyEase ease, float seconds, float expectedX)
    {
        // The ease on a key shapes the stretch from it to the next key. Over 0 to 4 in one second,
        // halfway gives 4 * 0.25 = 1 easing in, 4 * 0.75 = 3 easing out and 2 with both; Step
        // holds the first key, so 0.9 s still gives 0.
        var clip = new AnimationClip("Open").Position("Frame/Door", 0f, Vector3.Zero, ease).Position("Frame/Door", 1f, new Vector3(4, 0, 0));
        var (engine, player, door) = Gate(clip);
        using var owner = engine;
        player.Play("Open");
        player.Advance(seconds);
        Assert.Equal(expectedX, door.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void AClipPlayedOnceEndsOnItsLastPoseAndStops()
    {
        var clip = new AnimationClip("Open").Rotation("Door", 0f, Vector3.Zero).Rotation("Door", 0.5f, new Vector3(0, 90, 0));
        var (engine, player, door) = Gate(clip);
        using var owner = engine;
        int finished = 0;
        player.Finished += (_, _) => finished++;
        Assert.True(player.Play("Open"));
        Assert.True(player.IsPlaying);
        Assert.True(player.IsPlayingClip("Open"));
        // Engine frames move the clip here, well past its end at 0.5 s, so a count of 1 also shows
        // that Finished is not raised again afterwards.
        TestKit.Step(engine, 40);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, finished);
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), door.LocalRotation) < 0.01f);
    }

    [Fact]
    public void ANegativeSpeedPlaysTheClipBackFromItsEnd()
    {
        var clip = new AnimationClip("Open").Scale("Door", 0f, Vector3.One).Scale("Door", 1f, new Vector3(2, 2, 2));
        var (engine, player, door) = Gate(clip);
        using var owner = engine;
        player.Play("Open", -1f);
        // Play poses the object at once, before any Advance: played backwards, the clip starts
        // from its last key.
        Assert.Equal(2f, door.LocalScale.X, 1e-4f);
        player.Advance(0.5f);
        Assert.Equal(1.5f, door.LocalScale.X, 1e-4f);
        // Only 0.5 s is left, so this oversteps the start; the pose must stop at the first key,
        // not run on to a scale of 0.5.
        player.Advance(1f);
        Assert.Equal(1f, door.LocalScale.X, 1e-4f);
        Assert.False(player.IsPlaying);
    }

    [Theory]
    [InlineData(ClipWrap.Loop, 2.5f, 0.5f)]
    [InlineData(ClipWrap.PingPong, 1.25f, 0.75f)]
    [InlineData(ClipWrap.ClampForever, 3f, 1f)]
    public void WrapModesDecideWhatHappensAfterTheEnd(ClipWrap wrap, float seconds, float expectedY)
    {
        var clip = new AnimationClip("Bob") { Wrap = wrap }.Position("", 0f, Vector3.Zero).Position("", 1f, Vector3.UnitY);
        var (engine, player, _) = Gate(clip);
        using var owner = engine;
        player.Play("Bob");
        // Quarter seconds are exact in a float, so the steps add up without error. Loop: 10 steps
        // reach 2.5, which wraps to 0.5. PingPong: 5 steps reach 1.25, which turns back to 2 -
        // 1.25 = 0.75. ClampForever: 12 steps reach 3, held at 1.
        for (int i = 0; i < (int)MathF.Round(seconds * 4); i++) player.Advance(0.25f);
        Assert.Equal(expectedY, player.Transform.LocalPosition.Y, 1e-4f);
        // None of these modes ends the clip, not even ClampForever while it holds the last pose.
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void PlayingAnUnknownClipIsLoggedAndChangesNothing()
    {
        var (engine, player, door) = Gate(new AnimationClip("Open").Position("Door", 0, Vector3.One));
        using var owner = engine;
        Log.Echo = false;
        int errors = engine.Log.ErrorCount;
        try { Assert.False(player.Play("Close")); }
        finally { Log.Echo = true; }
        Assert.Equal(errors + 1, engine.Log.ErrorCount);
        Assert.False(player.IsPlaying);
        // The one key of "Open" would put the door at (1, 1, 1), so zero shows that no other clip
        // was played in place of the unknown one.
        Assert.Equal(Vector3.Zero, door.LocalPosition);
    }
}
