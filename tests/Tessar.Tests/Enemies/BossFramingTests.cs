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
}
