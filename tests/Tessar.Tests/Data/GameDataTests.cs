/*
 * Exercises the run record, GameData, inside a minimal scene holding a root and the game state.
 * Run builds and steps that scene, and each test reaches the record through RootOf, then watches
 * the engine's analytics, haptics and log for the effects. The last test needs no engine, since it
 * looks at a newly constructed record.
 */
using Tessar.Platform;
using Tessar.Platform.Services;
using Tessar.Tests.Framework;
using static Tessar.Tests.Framework.TestScene;

namespace Tessar.Tests.Data;

public class GameDataTests
{
    /// <summary>
    /// Steps once so the scene has run a frame before a test uses it; the caller owns the engine
    /// and disposes it.
    /// </summary>
    static Engine Run()
    {
        var engine = Load(s =>
        {
            AddRoot(s, GameStateID.Game);
            AddState(s, GameStateID.Game);
        });
        engine.Step();
        return engine;
    }

    [Fact]
    public void EachEvent_WritesOneLogLine_SendsOneAnalyticsEvent_AndSavesOnce()
    {
        using var engine = Run();
        // Opened after Run, so lines logged during start-up stay out of the exact comparison of
        // Infos.
        using var capture = new LogCapture();
        int saves = 0;
        RootOf(engine).EventSave += () => saves++;

        RootOf(engine).GameData!.Event("level_3_started");
        // An empty name still counts as an event: it is sent, saved and logged as the bare marker.
        RootOf(engine).GameData!.Event("");

        Assert.Equal([new AnalyticsEvent(AnalyticsKind.Design, "level_3_started"), new AnalyticsEvent(AnalyticsKind.Design, "")],
            engine.Analytics.Events);
        Assert.Equal(2, saves);
        Assert.Equal([GameData.AnalyticsLogMarker + "level_3_started", GameData.AnalyticsLogMarker], capture.Infos);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Vibro_ReachesTheHapticsOnlyWhenThePlayerAllowsIt(bool vibroOn, int pulses)
    {
        using var engine = Run();
        RootOf(engine).PlayerData!.VibroOn = vibroOn;
        RootOf(engine).GameData!.Vibro(HapticKind.HeavyImpact);
        Assert.Equal(pulses, engine.Haptics.HeavyCount);
        // Equal totals show that no pulse of another kind was played besides the heavy one.
        Assert.Equal(pulses, engine.Haptics.TotalCount);
    }

    [Fact]
    public void DestroyBullet_RemovesASingleUseBulletAtFrameEnd_AndLeavesAReusableOne()
    {
        using var engine = Run();
        var game = RootOf(engine).GameData!;
        var once = engine.Scene.Create("once").AddComponent<BulletComponent>();
        var laser = engine.Scene.Create("laser").AddComponent<BulletComponent>();
        laser.singleTimeUse = false;
        game.bullets.Add(once);
        game.bullets.Add(laser);

        game.DestroyBullet(once);
        game.DestroyBullet(laser);
        Assert.Equal([laser], game.bullets);
        // Leaving the list is immediate, but the object lives until the next Step, so code later
        // in the same frame can still touch it.
        Assert.False(once.IsDestroyed);
        engine.Step();
        Assert.True(once.IsDestroyed);
        Assert.False(laser.IsDestroyed);
    }

    [Fact]
    public void ANewRunRecord_HasEmptyListsAndTables()
    {
        var g = new GameData();
        Assert.Empty(g.chunks);
        Assert.Empty(g.enemies);
        Assert.Empty(g.dictTransformEnemy);
        Assert.Empty(g.DictUpgradeCosts);
        Assert.Null(g.Car);
        Assert.Equal(0f, g.Health);
    }
}
