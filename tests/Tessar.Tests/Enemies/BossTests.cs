/*
 * Covers the boss fight: the kept distance that shrinks or grows with time, the chase speed
 * derived from it, the catch that ends the run, and the boss's health bar. Most tests build a
 * level through BossLevel, change the car, boss or health directly, step the scene and read the
 * result from the game data, the enemies system or the bar. The last two check the label's
 * formatting and the bar's builder without a running level.
 */
using System.Numerics;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Enemies;

public class BossTests
{
    /// <summary>A boss level (level 2 with the default boss spacing) with the car well away from the boss.</summary>
    static EnemyScene BossLevel(int speedLevel = 0, Vector3? carAt = null, Action<EnemyScene>? setUp = null)
    {
        // The level is set before Start, while the speed level is written into the saved upgrades
        // afterwards, before the first step, so a test measures from its first step with that
        // level in force.
        var scene = new EnemyScene { CarAt = carAt ?? new Vector3(0, 0, -150) };
        scene.Player.Level = 2;
        setUp?.Invoke(scene);
        scene.Start();
        scene.Saved.carUpgrades[0].SpeedLevel = speedLevel;
        return scene;
    }

    [Theory]
    [InlineData(0, -15f)]
    [InlineData(2, -9f)]
    [InlineData(5, 0f)]
    [InlineData(7, 6f)]
    public void TheBossClock_ShrinksTheKeptDistanceUnlessTheCarIsFastEnough(int speedLevel, float perSecond)
    {
        // The rows follow 3 × level − 15 per second: level 2 gives −9, level 5 holds the distance
        // still, level 7 gains 6. Sixty steps make one second.
        using var scene = BossLevel(speedLevel);
        float before = scene.Enemies.bossDist;
        scene.Step(60);
        Assert.Equal(before + perSecond, scene.Enemies.bossDist, 2);
    }

    [Fact]
    public void TheBossClockStops_OnceTheBossIsDead()
    {
        using var scene = BossLevel();
        scene.Game.bossHealth!.health = 0f;
        float before = scene.Enemies.bossDist;
        scene.Step(60);
        Assert.Equal(before, scene.Enemies.bossDist);
    }

    [Theory]
    [InlineData(20f, 400f, 30f)]
    [InlineData(20f, 100f, 10f)]
    [InlineData(5f, 100f, 0f)]
    [InlineData(0f, 400f, 10f)]
    public void TheBoss_ClosesInFasterThanTheCarFromAfar_AndDropsBackInsideTheKeptDistance(float carSpeed, float away, float expected)
    {
        // Speed level 5 freezes the kept distance at about 300, so 400 is outside it and 100
        // inside. Outside, the boss runs 10 faster than the car (20 gives 30); inside, 10 slower
        // but not below zero (20 gives 10, 5 gives 0).
        using var scene = BossLevel(speedLevel: 5, carAt: new Vector3(0, 0, away));
        scene.Car.speed = carSpeed;
        var boss = scene.Game.boss!;
        scene.Step(3);
        var start = boss.Transform.Position;
        scene.StepSeconds(1f);
        Assert.Equal(expected, scene.Enemies.bossSpeed, 3);
        Assert.Equal(expected, Vector3.Distance(start, boss.Transform.Position), 0);
        // The run animation goes with actual movement, so a boss at speed zero must not play it.
        Assert.Equal(expected > 0f, boss.Anim!.GetBool(EnemiesSystem.RunParameter));
        // It follows the car's chunk, and looks at the car.
        Assert.Same(scene.Game.chunks[0], boss.chunk);
        Assert.True(boss.Transform.Forward.Z > 0.999f);
    }

    [Fact]
    public void AtSpeedLevelFive_TheBossSettlesAtTheKeptDistance_AndNeverCatchesAStoppedCar()
    {
        using var scene = BossLevel(speedLevel: 5, carAt: new Vector3(0, 0, 330));
        // Against a stopped car the boss approaches at 10 and stands still once inside the kept
        // distance, so it should come to rest there.
        scene.Car.speed = 0f;
        float kept = scene.Enemies.bossDist;
        Assert.InRange(kept, 299f, 300f);
        scene.StepSeconds(20f);
        float d = Vector3.Distance(scene.Game.boss!.Transform.Position, scene.Car.Transform.Position);
        // At 10 a second one step covers about 0.17, so the boss may overshoot inwards by up to
        // that much before it stops.
        Assert.InRange(d, kept - 0.2f, kept + 0.01f);
        Assert.Equal(kept, scene.Enemies.bossDist);
        Assert.Equal(GameStateID.Game, scene.State);
    }

    [Theory]
    [InlineData(2.5f, 0f, false, true)]
    [InlineData(2f, 6f, false, true)]
    [InlineData(3.5f, 0f, false, false)]
    [InlineData(2.5f, 0f, true, false)]
    public void ABossWithinReachAlongTheGround_CatchesTheCarAndEndsTheRunLost(float flat, float above, bool gameOver, bool caught)
    {
        // The rows put the reach between 2.5 and 3.5, measured without height: 2 across and 6 up
        // is over 6 away in a straight line, yet still a catch. A run already flagged as over is
        // not ended again.
        using var scene = BossLevel(carAt: new Vector3(0, 0, 60));
        // A toucher-free car: the catch rule alone decides.
        scene.Car.toucher!.GameObject.SetActive(false);
        scene.Game.GameOver = gameOver;
        var boss = scene.Game.boss!;
        boss.controller!.Teleport(scene.Car.Transform.Position + new Vector3(flat, above, 0));
        scene.Step();
        Assert.Equal(caught ? GameStateID.Result : GameStateID.Game, scene.State);
        Assert.False(scene.Game.IsVictory);
        // The catch moves the game to Result without touching the GameOver flag, which keeps the
        // value set above.
        Assert.Equal(gameOver, scene.Game.GameOver);
    }

    [Fact]
    public void TheBossHealthBar_ShowsOnABossLevel_AndReadsHealthOverMaximum()
    {
        using var scene = BossLevel();
        var bar = scene.BossScreen;
        // 0.5 × 400 × (0.05 × 2 + 1)
        Assert.Equal(220f, scene.Game.bossHealth!.health, 3);
        Assert.True(bar.GameObject.ActiveInHierarchy);
        Assert.Equal("220 / 220", bar.text!.Value);
        Assert.Equal(1f, bar.value!.FillAmount);

        scene.Game.bossHealth.health = 137.4f;
        scene.Step();
        Assert.Equal("137 / 220", bar.text.Value);
        // The fill uses the exact health, while the label shows it rounded to 137.
        Assert.Equal(137.4f / 220f, bar.value.FillAmount, 4);

        // Health can fall below zero after a large hit; both the label and the fill stop at zero.
        scene.Game.bossHealth.health = -30f;
        scene.Step();
        Assert.Equal("0 / 220", bar.text.Value);
        Assert.Equal(0f, bar.value.FillAmount);
    }

    [Fact]
    public void WithoutABoss_TheBossHealthBarStaysHidden_ThoughItsScreenOpensWithTheGame()
    {
        using var scene = new EnemyScene().Start();
        Assert.Null(scene.Game.boss);
        Assert.False(scene.BossScreen.GameObject.ActiveSelf);
        // The parent screen is open, so the bar is hidden by its own active flag and not by a
        // closed screen.
        Assert.True(scene.BossScreen.Transform.Parent!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheBossHealthBarsLabel_AllocatesNothingWhileTheHealthStandsStill()
    {
        using var scene = BossLevel();
        scene.Game.bossHealth!.health = 100f;
        // These warm-up steps let the label settle on 100 and get first-use allocations out of the
        // way before measuring.
        scene.Step(240);
        Assert.Equal(0, Allocations.Steady(() => scene.Step(60)));
    }

    [Theory]
    [InlineData(1250f, 2000f, "1250 / 2000")]
    [InlineData(0f, 0f, "0 / 0")]
    [InlineData(99.6f, 400f, "100 / 400")]
    public void TheLabelHasNoDecimals(float health, float max, string expected)
    {
        Span<char> buffer = stackalloc char[64];
        // Format writes into the caller's buffer and returns the number of characters used, so
        // only that part is compared. It rounds to the nearest whole number (99.6 becomes 100) and
        // accepts a maximum of zero.
        int n = BossHealthSystem.Format(health, max, buffer);
        Assert.Equal(expected, new string(buffer[..n]));
    }

    [Fact]
    public void TheBuilder_PutsTheBarUnderTheCanvas_OnAScreenThatOpensWithTheGame()
    {
        using var engine = TestScene.Load(s =>
        {
            var canvas = UiFactory.CreateCanvas(s, "UI");
            BossHealthScreenBuilder.Build(canvas);
        });
        // The search includes inactive objects because the bar may be hidden when no boss is
        // present.
        var screen = engine.Scene.FindObjectOfType<BossHealthScreen>(includeInactive: true)!;
        Assert.NotNull(screen.text);
        Assert.Equal(FillMethod.Horizontal, screen.value!.FillMethod);
        var ui = engine.Scene.FindObjectOfType<UIScreen>()!;
        Assert.Equal([GameStateID.Game], ui.statesToOpenWith);
        Assert.True(screen.Transform.IsChildOf(ui.screen!.Transform));
    }
}
