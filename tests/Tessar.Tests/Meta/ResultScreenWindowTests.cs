/*
 * Opens a real window, plays a finished run into the result screen and judges what was drawn. The
 * scene holds a Game and a Result state with FinishPanelSystem under the latter. The per-frame
 * callback drives it by frame number: one early frame fills in the run and switches state, a much
 * later one takes a screenshot and notes where the button and banner stand. Those values leave the
 * callback through captured locals, and the checks run once the window host has returned.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Hosting;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;
using Tessar.Tests.Rendering;

namespace Tessar.Tests.Meta;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, so window tests sharing this name take
/// turns.
/// </summary>
[Collection(OneWindow.Name)]
public class ResultScreenWindowTests
{
    [WindowFact]
    public void AtPortraitSizeTheCountedResultShowsItsBannerFiguresAndABigClaimButton()
    {
        using var engine = new Engine();
        engine.AddScene(s =>
        {
            TestScene.AddRoot(s, GameStateID.Game);
            var canvas = TestScene.AddCanvas(s);
            ResultScreenBuilder.Build(canvas);
            TestScene.AddState(s, GameStateID.Game);
            TestScene.AddState(s, GameStateID.Result, typeof(FinishPanelSystem));
        });
        engine.LoadSceneNow(0);
        // Another window on the display may take the focus; the count must go on regardless.
        engine.Window.PauseOnFocusLoss = false;
        // Stays null if the run ends before the capture frame, which the null check below turns
        // into a failure.
        ScreenCapture? shot = null;
        Vector2 claimAt = default, bannerAt = default;
        Rect claimRect = default;
        int code = WindowHost.Run(engine, TestScene.PortraitWindow(420, (e, f, backend) =>
            {
                var root = TestScene.RootOf(e);
                if (f == 2)
                {
                    // The car record and the figures go in before the state changes, so the result
                    // system starts with a complete run: health 60 of 100.
                    root.PlayerData!.carUpgrades.Add(new CarUpgrade { maxHealth = 100 });
                    root.GameData!.IsVictory = true;
                    root.GameData.distance = 400;
                    root.GameData.moneyEarned = 120;
                    root.GameData.Health = 60;
                    root.GameData.zombiesKilled = 7;
                    root.ChangeGameState(GameStateID.Result);
                }
                if (f != 420) return;
                shot = backend.CaptureScreen();
                var screen = e.Scene.FindObjectOfType<ResaultScreen>()!;
                claimAt = Tessar.App.AutoplayBot.ScreenCentreOf(screen.claim!);
                var rt = screen.claim!.GetComponent<RectTransform>()!;
                // These are canvas units; the size check halves them, so 300 by 90 pixels means at
                // least 600 by 180 here.
                claimRect = rt.CanvasRect;
                bannerAt = Tessar.App.AutoplayBot.ScreenCentreOf(screen.CompletedImage!.GetComponent<RectTransform>()!);
            }));
        Assert.Equal(WindowHost.ExitOk, code);
        Assert.NotNull(shot);
        // At 540x960 the claim button is at least 300 by 90 pixels: a thumb finds it.
        Assert.True(claimRect.Width * 0.5f >= 300 && claimRect.Height * 0.5f >= 90, $"claim is {claimRect}");
        // Off the label, the button shows its own orange; the banner its green.
        var onButton = shot!.AtScreenPoint(claimAt + new Vector2(-140, 0));
        // The sample lies 140 pixels from the centre, still inside a button of the least width
        // allowed, whose half is 150.
        Assert.True(onButton.R > 0.8f && onButton.G > 0.4f && onButton.B < 0.3f, $"claim pixel {onButton}");
        var onBanner = shot.AtScreenPoint(bannerAt + new Vector2(0, 40));
        Assert.True(onBanner.G > 0.5f && onBanner.R < 0.4f, $"banner pixel {onBanner}");
    }
}
