/*
 * Checks the rules that write the clock's scale and physics step: slowing before a horde, slowing
 * near a close enemy, and the freeze in front of the first enemy of a first run. The Scene helper
 * picks which of these systems run, so a rule is tested alone or against the others. EnemiesSystem
 * is in none of the sets, so enemies stay where they are put and the tests move the car instead.
 * Scale changes are eased, which is why many tests step several seconds before reading the clock.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Enemies;

public class TimeScaleTests
{
    static readonly Type[] SlowMotion = [typeof(HordesSystem), typeof(SlowMoAtCloseSystem)];
    static readonly Type[] AllThree = [typeof(HordesSystem), typeof(SlowMoAtCloseSystem), typeof(TapToStartSystem)];

    /// <summary>
    /// FirstLaunched is true once the game has been launched before, hence the negation. It must be
    /// set before Start, which saves the record.
    /// </summary>
    static EnemyScene Scene(Type[] systems, bool firstRun = false, Vector3? carAt = null)
    {
        var scene = new EnemyScene { Systems = systems, CarAt = carAt ?? Vector3.Zero };
        scene.Player.FirstLaunched = !firstRun;
        return scene.Start();
    }

    static Clock Time(EnemyScene s) => s.Engine.Time;

    /// <summary>A horde of <paramref name="members"/> standing at z = <paramref name="z"/> in chunk 1, announced as the
    /// spawner announces it.</summary>
    static List<HealthComponent> Horde(EnemyScene scene, float z, int members = 2)
    {
        for (int i = 0; i < members; i++) scene.AddEnemy(new Vector3(i * 2 - 1, 0, z));
        // This is the chunk's live list, not a copy, so it includes any enemy already added to
        // chunk 1, and later pruning shows up in what the caller holds. Members have to be added
        // before the signal announces them.
        var list = scene.Chunk(1).enemies;
        scene.Engine.Signals.Get<SignalHorde>().Dispatch(z, list);
        return list;
    }

    /// <summary>
    /// With the horde at 1000, the slow stretch covers roughly the last 150 before it. A car at
    /// 849.9 is 150.1 away and unaffected, 850.5 is inside, and reaching 1000 exactly already ends
    /// it.
    /// </summary>
    [Theory]
    [InlineData(849.9f, false)]
    [InlineData(850.5f, true)]
    [InlineData(999.5f, true)]
    [InlineData(1000f, false)]
    [InlineData(1200f, false)]
    public void TimeSlowsOnlyOnTheStretchBeforeAHorde(float carZ, bool slowed)
    {
        using var scene = Scene(SlowMotion);
        Horde(scene, 1000f);
        scene.PlaceCar(new Vector3(0, 0, carZ));
        scene.Step();
        Assert.Equal(slowed, scene.Game.hordeTouched);
    }

    [Fact]
    public void NearAHorde_TimeSettlesAtHalfSpeed_AndReturnsToNormalOnceItsMembersAreDead()
    {
        using var scene = Scene(SlowMotion);
        var members = Horde(scene, 1000f, members: 3);
        scene.PlaceCar(new Vector3(0, 0, 900));
        scene.StepSeconds(12f);
        Assert.True(scene.Game.hordeTouched);
        Assert.Equal(0.5f, Time(scene).TimeScale, 2);
        // The physics step shrinks with the scale: 0.5 / 30 is about 0.0167.
        Assert.Equal(Time(scene).TimeScale / 30f, Time(scene).FixedDeltaTime, 6);

        // The loop runs over a copy, since members is the list that the systems prune.
        foreach (var hp in members.ToList()) hp.health = 0f;
        scene.Step();
        Assert.False(scene.Game.hordeTouched);
        // The chunk's own list is pruned with the horde's.
        Assert.Empty(scene.Chunk(1).enemies);
        scene.StepSeconds(12f);
        Assert.Equal(1f, Time(scene).TimeScale, 2);
        Assert.Equal(1f / 30f, Time(scene).FixedDeltaTime, 3);
    }

    [Fact]
    public void ALivingEnemyJustAheadOfTheCar_SlowsTimeToAboutAThird_WithThePhysicsStepInProportion()
    {
        using var scene = Scene(SlowMotion);
        // This point is about 2.2 from the sphere's centre at z = 10, well inside it.
        var ahead = scene.AddEnemy(new Vector3(1, 0, 8));
        scene.StepSeconds(15f);
        Assert.True(scene.Game.closeTouched);
        Assert.InRange(Time(scene).TimeScale, 0.32f, 0.345f);
        Assert.Equal(Time(scene).TimeScale / 30f, Time(scene).FixedDeltaTime, 6);
        // The sphere sits ahead of the car with its back at the car's centre.
        var trigger = scene.Root.GetSystem<SlowMoAtCloseSystem>()!.CloseTrigger!;
        Assert.Equal(new Vector3(0, 0, 10), trigger.Transform.Position);

        // Only the health changes and the object stays in the trigger, so the rule has to look at
        // health rather than wait for an exit.
        ahead.health!.health = 0f;
        scene.Step();
        Assert.False(scene.Game.closeTouched);
        scene.StepSeconds(15f);
        Assert.Equal(1f, Time(scene).TimeScale, 2);
    }

    [Fact]
    public void AnEnemyBehindTheCar_IsNotClose()
    {
        using var scene = Scene(SlowMotion);
        // At z = -6 the enemy is 16 from the sphere's centre, beyond its back edge at the car.
        scene.AddEnemy(new Vector3(0, 0, -6));
        scene.Step(10);
        Assert.False(scene.Game.closeTouched);
        Assert.True(Time(scene).TimeScale > 0.99f);
    }

    [Fact]
    public void WithoutAnAuthoredCloseTrigger_APlainSphereIsMade_AndSaysSo()
    {
        var scene = new EnemyScene { Systems = SlowMotion, AuthorCloseTrigger = false };
        using var _s = scene;
        // Capturing begins before Start because the error is logged while the systems initialise.
        using var log = new LogCapture();
        scene.Start();
        Assert.Contains(log.Errors, e => e.Contains("close-range slow motion has no trigger"));
        scene.AddEnemy(new Vector3(0, 0, 5));
        scene.Step(3);
        Assert.True(scene.Game.closeTouched);
    }

    [Fact]
    public void TheFirstRun_FreezesInFrontOfTheFirstEnemy_UntilItIsShot_ThenTimeEasesBackOverASecond()
    {
        using var scene = Scene([typeof(TapToStartSystem)], firstRun: true);
        Assert.False(scene.Pic.ActiveSelf);
        // Both enemies are added before a frame runs, so the system has to choose the nearer one
        // at 40 over the one at 45.
        var first = scene.AddEnemy(new Vector3(0, 0, 40));
        scene.AddEnemy(new Vector3(0, 0, 45));
        scene.Step(2);
        var tap = scene.Root.GetSystem<TapToStartSystem>()!;
        Assert.Same(first.health, tap.HP);
        Assert.Equal(TapToStartSystem.FreezeScale, Time(scene).TimeScale);
        Assert.Equal(TapToStartSystem.FreezeStep, Time(scene).FixedDeltaTime);
        Assert.True(scene.Pic.ActiveSelf);
        scene.StepSeconds(5f);
        // The freeze does not time out: five more seconds of frames leave the scale unchanged.
        Assert.Equal(TapToStartSystem.FreezeScale, Time(scene).TimeScale);

        first.health!.health = 0f;
        scene.Engine.Scene.Destroy(first.GameObject);
        scene.Step(2);
        Assert.True(tap.killed);
        Assert.False(scene.Pic.ActiveSelf);
        // Two frames after the death the scale has left the freeze value but has not reached 1, so
        // it is easing rather than jumping.
        Assert.True(Time(scene).TimeScale is > 0.1f and < 1f);
        // One second of game time, which starts slow.
        scene.StepSeconds(2.5f);
        Assert.Equal(1f, Time(scene).TimeScale);
        Assert.Equal(TapToStartSystem.NormalStep, Time(scene).FixedDeltaTime);

        // Released for good: the second enemy close by freezes nothing.
        scene.Step(10);
        Assert.Equal(1f, Time(scene).TimeScale);
    }

    [Fact]
    public void InTheFirstRun_WithTheOtherRules_TheFreezeHolds_AndTheCloseRuleKeepsThePhysicsStepAfterwards()
    {
        using var scene = Scene(AllThree, firstRun: true);
        // At 30 the enemy is past the close sphere's far edge at 20, so the freeze is tested
        // against rules that have no reason of their own to slow time.
        var first = scene.AddEnemy(new Vector3(0, 0, 30));
        scene.Step(30);
        Assert.Equal(TapToStartSystem.FreezeScale, Time(scene).TimeScale);
        Assert.Equal(TapToStartSystem.FreezeStep, Time(scene).FixedDeltaTime);

        first.health!.health = 0f;
        scene.Engine.Scene.Destroy(first.GameObject);
        scene.StepSeconds(4f);
        Assert.Equal(1f, Time(scene).TimeScale, 3);
        // With the close rule running, the step ends at 1/30; with the freeze rule alone, it ends
        // at NormalStep.
        Assert.Equal(1f / 30f, Time(scene).FixedDeltaTime, 4);
    }

    [Fact]
    public void AFirstEnemyShotDeadFromAfar_StillReleasesTime_ThoughItNeverFroze()
    {
        using var scene = Scene([typeof(TapToStartSystem)], firstRun: true);
        var first = scene.AddEnemy(new Vector3(0, 0, 80));
        scene.Step(3);
        Assert.Equal(1f, Time(scene).TimeScale);
        // At 80 the enemy is too far away to freeze time, so the scale is lowered by hand to give
        // the release something visible to restore.
        Time(scene).TimeScale = 0.5f;
        // Health below zero counts as dead just as zero does.
        first.health!.health = -3f;
        scene.Engine.Scene.Destroy(first.GameObject);
        scene.Step();
        Assert.True(scene.Root.GetSystem<TapToStartSystem>()!.killed);
        scene.StepSeconds(2f);
        Assert.Equal(1f, Time(scene).TimeScale);
    }

    [Fact]
    public void AFirstEnemyWhoseHealthIsGoneButWhoseObjectLingers_DoesNotHoldTheFreeze()
    {
        using var scene = Scene([typeof(TapToStartSystem)], firstRun: true);
        var first = scene.AddEnemy(new Vector3(0, 0, 20));
        scene.Step(3);
        Assert.Equal(TapToStartSystem.FreezeScale, Time(scene).TimeScale);
        // The object is deliberately not destroyed, so the release must come from the health
        // alone.
        first.health!.health = 0f;
        scene.Step();
        Assert.True(scene.Root.GetSystem<TapToStartSystem>()!.killed);
        scene.StepSeconds(3f);
        Assert.Equal(1f, Time(scene).TimeScale);
    }

    [Fact]
    public void DrivingPastTheFirstEnemyAlive_LeavesTheHintUp_AndTimeToTheOtherRules()
    {
        using var scene = Scene(AllThree, firstRun: true);
        scene.AddEnemy(new Vector3(0, 0, 30));
        scene.Step(5);
        Assert.Equal(TapToStartSystem.FreezeScale, Time(scene).TimeScale);
        // The enemy is now 270 behind and still alive. The freeze lets go of the clock, but killed
        // stays false and the hint stays up, because both wait for a death.
        scene.PlaceCar(new Vector3(0, 0, 300));
        scene.StepSeconds(20f);
        Assert.True(scene.Pic.ActiveSelf);
        Assert.Equal(1f, Time(scene).TimeScale, 2);
        Assert.False(scene.Root.GetSystem<TapToStartSystem>()!.killed);
    }

    [Fact]
    public void FromTheSecondRunOn_TheFirstEnemyFreezesNothing_AndTheHintIsLeftAlone()
    {
        using var scene = Scene([typeof(TapToStartSystem)], firstRun: false);
        Assert.True(scene.Pic.ActiveSelf);
        scene.AddEnemy(new Vector3(0, 0, 20));
        scene.Step(10);
        Assert.Equal(1f, Time(scene).TimeScale);
        // Neither the start nor the ten frames near the enemy change the physics step from 0.02.
        Assert.Equal(0.02f, Time(scene).FixedDeltaTime);
        Assert.Null(scene.Root.GetSystem<TapToStartSystem>()!.HP);
    }

    /// <summary>
    /// Distance ignores direction: in the second case 5 and -5 tie and index 0 wins, and in the
    /// third 3 and -3 tie and index 1 wins over the later one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f, 5f, 7f }, 1)]
    [InlineData(new[] { 5f, -5f, 7f }, 0)]
    [InlineData(new[] { 9f, 3f, -3f }, 1)]
    public void TheFirstEnemyIsTheNearest_AndOfTwoAtOneDistanceTheEarlier(float[] zs, int expected)
    {
        // This is not a first run, so the system picks no enemy by itself and Closest is called
        // directly.
        using var scene = Scene([typeof(TapToStartSystem)], carAt: new Vector3(0, 0, -500));
        var list = zs.Select(z => scene.AddEnemy(new Vector3(0, 0, z))).ToList();
        var target = scene.Engine.Scene.Create("Target").Transform;
        Assert.Same(list[expected].health, scene.Root.GetSystem<TapToStartSystem>()!.Closest(target, list));
    }

    [Fact]
    public void TheSlowMotionRulesAllocateNothingPerFrame()
    {
        // A first run, a distant horde and an enemy at 8 give each of the three rules something to
        // evaluate during the measured frames.
        using var scene = Scene(AllThree, firstRun: true);
        Horde(scene, 1000f);
        scene.AddEnemy(new Vector3(0, 0, 8));
        scene.Step(240);
        Assert.Equal(0, Allocations.Steady(() => scene.Step(60)));
    }

    [Fact]
    public void TheHintBuilder_MakesAHiddenPictureUnderTheCanvas()
    {
        using var engine = TestScene.Load(s => TapToStartHintBuilder.Build(Tessar.Platform.UI.UiFactory.CreateCanvas(s, "UI")));
        // Inactive objects must be included because the hint is built hidden; Single also fails if
        // two objects share its name.
        var hint = engine.Scene.FindObjectsOfType<Tessar.Platform.UI.RectTransform>(includeInactive: true)
            .Single(r => r.Name == TapToStartHintBuilder.Name).GameObject;
        Assert.False(hint.ActiveSelf);
        Assert.Equal("UI", hint.Transform.Parent!.Name);
    }
}
