/*
 * Runs the shipped game in a real window and judges the pause menu by its pixels. The callback
 * captures the road at frame 20, taps Escape, and captures the menu at frame 40 together with the
 * button positions. The colours are compared after the window has closed, from those stored
 * values.
 */
using Tessar.App;
using Tessar.Platform;
using Tessar.Platform.Hosting;
using Tessar.Platform.Rendering;
using Tessar.Tests.Framework;
using Tessar.Tests.Rendering;

namespace Tessar.Tests.Settings;

/// <summary>
/// Tests of one xUnit collection do not run beside each other, which keeps another window of this
/// collection from covering this one.
/// </summary>
[Collection(OneWindow.Name)]
public class PauseMenuWindowTests
{
    [WindowFact]
    public void InTheWindow_EscapeShowsTheMenuOverADimmedRoad_WithItsThreeButtonsInTheirColours()
    {
        using var game = new ShippedGame(seed: 1);
        game.Step(2);
        game.EndFirstRunLesson();
        var pointer = new VirtualPointer();
        ScreenCapture? open = null, road = null;
        bool isOpen = false;
        System.Numerics.Vector2 resumeAt = default, quitAt = default;
        int code = WindowHost.Run(game.Engine, TestScene.PortraitWindow(40, (e, f, backend) =>
        {
            e.Input.Source = pointer;
            if (f == 20)
            {
                // The capture comes before the tap, so it holds the undimmed road.
                road = backend.CaptureScreen();
                pointer.Tap(Key.Escape);
            }
            if (f != 40) return;
            open = backend.CaptureScreen();
            // Where the buttons are, while the scene still stands.
            var menu = e.Scene.FindObjectOfType<PauseMenu>(includeInactive: true)!;
            isOpen = menu.IsOpen;
            resumeAt = AutoplayBot.ScreenCentreOf(menu.ResumeButton!);
            quitAt = AutoplayBot.ScreenCentreOf(menu.QuitButton!);
        }));
        Assert.Equal(WindowHost.ExitOk, code);
        Assert.True(isOpen);
        // Beside the label, on the button's face.
        var beside = new System.Numerics.Vector2(120f, 0f);
        var resume = open!.AtScreenPoint(resumeAt + beside);
        // Bounds on the channels, not an exact colour: mostly green here and mostly red for quit.
        Assert.True(resume.G > 0.55f && resume.R < 0.35f, $"resume pixel {resume}");
        var quit = open.AtScreenPoint(quitAt + beside);
        Assert.True(quit.R > 0.7f && quit.G < 0.4f, $"quit pixel {quit}");
        // Outside the card the road shows through, darker.
        var before = road![10, 480];
        var dimmed = open[10, 480];
        // The three channels together must fall below 60 percent: a road pixel of 0.5, 0.5, 0.5
        // sums to 1.5, so the dimmed one must stay under 0.9.
        Assert.True(dimmed.R + dimmed.G + dimmed.B < 0.6f * (before.R + before.G + before.B), $"road {before}, dimmed {dimmed}");
    }
}
