/*
 * Draws the boss's health bar in a real window and checks its place and colours from captured
 * pixels. The scene holds only the root, a canvas with the bar, and the Loading and Game states. A
 * per-frame callback sets up the boss, then later captures the screen and the bar's geometry into
 * locals, which the assertions read once the window has closed.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Hosting;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;
using Tessar.Tests.Rendering;

namespace Tessar.Tests.Enemies;

/// <summary>
/// xUnit runs the tests of one collection one after another, so tests sharing this one do not run
/// their windows in parallel.
/// </summary>
[Collection(OneWindow.Name)]
public class BossHealthWindowTests
{
    [WindowFact]
    public void AtPortraitSizeABossAtHalfHealthShowsAHalfPurpleBarLowOnTheScreen_OverTheCarsHealthBar()
    {
        using var engine = new Engine();
        engine.AddScene(s =>
        {
            TestScene.AddRoot(s, GameStateID.Loading);
            var canvas = TestScene.AddCanvas(s);
            BossHealthScreenBuilder.Build(canvas);
            TestScene.AddState(s, GameStateID.Loading);
            TestScene.AddState(s, GameStateID.Game, typeof(BossHealthSystem));
        });
        engine.LoadSceneNow(0);
        // Another window on the display may take the focus; the bar must not wait on it.
        engine.Window.PauseOnFocusLoss = false;
        ScreenCapture? shot = null;
        Vector2 centre = default;
        float halfWidth = 0f;
        int code = WindowHost.Run(engine, TestScene.PortraitWindow(12, (e, f, backend) =>
            {
                var root = TestScene.RootOf(e);
                if (f == 2)
                {
                    var boss = e.Scene.Create("Boss").AddComponent<EnemyComponent>();
                    var hp = boss.AddComponent<HealthComponent>();
                    hp.PreStart(200f, boss);
                    // The boss and its health are in the game data before the state changes, so
                    // the Game state's system finds them when it starts.
                    root.GameData!.boss = boss;
                    root.GameData.bossHealth = hp;
                    root.ChangeGameState(GameStateID.Game);
                    // 100 of the 200 given to PreStart makes the bar half full.
                    hp.health = 100f;
                }
                if (f != 12) return;
                shot = backend.CaptureScreen();
                var fill = e.Scene.FindObjectOfType<BossHealthScreen>()!.value!;
                centre = Tessar.App.AutoplayBot.ScreenCentreOf(fill);
                // Half the canvas width, scaled from canvas units to pixels: a screen 960 high
                // against 1920 gives a factor of 0.5.
                halfWidth = fill.GetComponent<RectTransform>()!.CanvasRect.Width * 0.5f * (e.ScreenHeight / 1920f);
            }));
        Assert.Equal(WindowHost.ExitOk, code);
        Assert.NotNull(shot);
        // Low on the screen (y counts up from the bottom), in the lowest third that the crosshair never enters.
        float halfHeight = BossHealthScreenBuilder.Size.Y * 0.25f;
        Assert.True(centre.Y + halfHeight < 960f / 3f, $"bar at {centre}");
        // Offsets of 0.6 of the half width fall at 20% and 80% of the bar, well clear of the edge
        // of the fill at 50%.
        var filled = shot!.AtScreenPoint(centre + new Vector2(-0.6f * halfWidth, 0));
        var empty = shot.AtScreenPoint(centre + new Vector2(0.6f * halfWidth, 0));
        Assert.True(filled.B > 0.8f && filled.R > 0.6f && filled.G < 0.35f, $"filled pixel {filled}");
        Assert.True(empty.B < 0.4f && empty.B > empty.G, $"empty pixel {empty}");
        // Clear of the car's health bar, which sits under it at the foot of the screen.
        float carBarTop = (HealthBarBuilder.Position.Y + HealthBarBuilder.Size.Y * 0.5f) * 0.5f;
        Assert.True(centre.Y - halfHeight > carBarTop, $"bar at {centre}, car's bar ends at {carBarTop}");
    }
}
