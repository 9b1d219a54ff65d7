using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Storage;
using Tessar.Platform.UI;

namespace Tessar.Tests.Enemies;

/// <summary>The shipped game on its first boss level, headless: what the player sees of the chase.</summary>
public class BossFramingTests
{
    [Fact]
    public void TheChasingBossAndTheCarAreBothInView_BelowTheHealthBars()
    {
        Log.Echo = false;
        using var engine = new Engine { Store = new KeyValueStore(null) };
        try
        {
            new GameSession(engine, seed: 5, autoplay: false).Install();
            SaveExtension.Save(engine.Store, new PlayerData { Level = 2 }, "saveKey");
            for (int i = 0; i < 10 && Bootstrap.Instance?.currentState?.ID != GameStateID.Game; i++) engine.Frame(1f / 60f);
            // A record that has not seen the garage also gets the first run's pause; this one is long past it.
            engine.Scene.FindObjectOfType<TapToStartSystem>(includeInactive: true)!.killed = true;
            var game = Bootstrap.Instance!.GameData!;
            Assert.True(game.bossLevel);

            var boss = game.boss!;
            var car = game.Car!;
            // The boss first drops back (well over a hundred metres), then closes in on a car that nobody defends.
            for (int i = 0; i < 900; i++) engine.Frame(1f / 60f);
            for (int i = 0; i < 1200 && Vector3.Distance(boss.Transform.Position, car.Transform.Position) > 45f; i++)
                engine.Frame(1f / 60f);
            Assert.InRange(Vector3.Distance(boss.Transform.Position, car.Transform.Position), 35f, 45f);
            Assert.Equal(GameStateID.Game, Bootstrap.Instance.currentState!.ID);

            // The bar's plate carries the screen's component.
            var bar = engine.Scene.FindObjectOfType<BossHealthScreen>(includeInactive: true)!.GetComponent<RectTransform>()!;
            Assert.True(bar.GameObject.ActiveInHierarchy, "the boss's bar is up");
            float barBottom = bar.CanvasRect.Min.Y;
            var canvas = bar.RootCanvas!;
            var camera = game.Cam!;
            float CanvasY(Vector3 world) => canvas.ScreenToCanvas(new Vector2(0f, camera.WorldToScreenPoint(world).Y)).Y;

            // Feet and chest of the boss, and the car, between the bottom of the screen and the bars.
            foreach (var (what, point) in new[]
            {
                ("the boss's feet", boss.Transform.Position),
                ("the boss's chest", boss.Transform.Position + Vector3.UnitY * 3f),
                ("the car", car.Transform.Position),
            })
            {
                Assert.True(camera.WorldToScreenPoint(point).Z > 0f, $"{what} is in front of the camera");
                Assert.InRange(CanvasY(point), 40f, barBottom - 20f);
            }
        }
        finally
        {
            Log.Echo = true;
        }
    }
}
