using System.Numerics;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Enemies;

/// <summary>The shipped game on its first boss level, headless: what the player sees of the chase.</summary>
public class BossFramingTests
{
    [Fact]
    public void TheChasingBossAndTheCarAreBothInView_BetweenTheHealthBarsAndTheTopBand()
    {
        using var game = new ShippedGame(seed: 5, record: new PlayerData { Level = 2 });
        Assert.True(game.StepUntil(() => game.State == GameStateID.Game, 10));
        game.EndFirstRunLesson();
        Assert.True(game.Run.bossLevel);

        var boss = game.Run.boss!;
        var car = game.Run.Car!;
        float Apart() => Vector3.Distance(boss.Transform.Position, car.Transform.Position);
        // The boss first drops back (well over a hundred metres), then closes in on a car that nobody defends.
        game.Step(900);
        Assert.True(game.StepUntil(() => Apart() <= 45f, 1200));
        Assert.InRange(Apart(), 35f, 45f);
        Assert.Equal(GameStateID.Game, game.State);

        // The bar's plate carries the screen's component.
        var bar = game.Engine.Scene.FindObjectOfType<BossHealthScreen>(includeInactive: true)!.GetComponent<RectTransform>()!;
        Assert.True(bar.GameObject.ActiveInHierarchy, "the boss's bar is up");
        float barTop = bar.CanvasRect.Max.Y;
        float aimTop = game.System<TargetingSystem>().UICanvas!.CanvasRect.Max.Y;
        var canvas = bar.RootCanvas!;
        var camera = game.Run.Cam!;
        float CanvasY(Vector3 world) => canvas.ScreenToCanvas(new Vector2(0f, camera.WorldToScreenPoint(world).Y)).Y;

        // Feet and chest of the boss, and the car, over the bars at the foot of the screen and under the top band.
        foreach (var (what, point) in new[]
        {
            ("the boss's feet", boss.Transform.Position),
            ("the boss's chest", boss.Transform.Position + Vector3.UnitY * 3f),
            ("the car", car.Transform.Position),
        })
        {
            Assert.True(camera.WorldToScreenPoint(point).Z > 0f, $"{what} is in front of the camera");
            Assert.InRange(CanvasY(point), barTop + 20f, aimTop - 20f);
        }
    }

    /// <summary>Speed upgrades slow the boss's closing in, so a fast car keeps it far back (well over a hundred
    /// metres) for most of the fight.</summary>
    [Theory]
    [InlineData(0, 100f)]
    [InlineData(3, 160f)]
    public void FromTheFirstSecondsToTheCatch_TheBossAndTheCarStayInTheAimingArea_HoweverFarBackTheBossIs(int speedLevel, float farthest)
    {
        var record = new PlayerData { Level = 2 };
        record.carUpgrades.Add(new CarUpgrade { SpeedLevel = speedLevel });
        using var game = new ShippedGame(seed: 5, record: record);
        Assert.True(game.StepUntil(() => game.State == GameStateID.Game, 10));
        game.EndFirstRunLesson();
        Assert.True(game.Run.bossLevel);

        var boss = game.Run.boss!;
        var car = game.Run.Car!;
        var bar = game.Engine.Scene.FindObjectOfType<BossHealthScreen>(includeInactive: true)!.GetComponent<RectTransform>()!;
        var canvas = bar.RootCanvas!;
        var camera = game.Run.Cam!;
        float aimTop = game.System<TargetingSystem>().UICanvas!.CanvasRect.Max.Y;
        float barTop = bar.CanvasRect.Max.Y;
        // The rig swings round to the boss, which stands behind the car as the level starts.
        game.Step((int)(1.5f / ShippedGame.Dt));

        float seen = 0f;
        int samples = 0;
        while (game.State == GameStateID.Game && samples < 200)
        {
            float apart = Vector3.Distance(boss.Transform.Position, car.Transform.Position);
            seen = MathF.Max(seen, apart);
            foreach (var (what, point) in new[]
            {
                ("the boss's feet", boss.Transform.Position),
                ("the boss's head", boss.Transform.Position + Vector3.UnitY * 5.9f),
                ("the car", car.Transform.Position),
            })
            {
                var screen = camera.WorldToScreenPoint(point);
                var at = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
                string where = $"{what} at {at} with the boss {apart:F0} m off, {samples * 0.5f + 1.5f} s in";
                Assert.True(screen.Z > 0f, $"{where}: behind the camera");
                Assert.InRange(at.Y, barTop + 40f, aimTop - 40f);
                Assert.True(at.X > 60f && at.X < canvas.Size.X - 60f, $"{where}: off the side");
            }
            game.Step(30);
            samples++;
        }
        Assert.Equal(GameStateID.Result, game.State);
        Assert.True(seen > farthest, $"the boss was never farther than {seen:F0} m back");
    }
}
