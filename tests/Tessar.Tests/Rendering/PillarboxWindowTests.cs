using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Hosting;
using Tessar.Platform.Rendering;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Rendering;

[Collection(OneWindow.Name)]
public class PillarboxWindowTests
{
    static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.04f && MathF.Abs(a.G - b.G) < 0.04f && MathF.Abs(a.B - b.B) < 0.04f;

    static float Brightness(Color c) => c.R + c.G + c.B;

    /// <summary>The shipped game on the road in a window of this size with the game's backdrop, the real mouse put at
    /// <paramref name="mouse"/> (window pixels): the last frame, the game's screen size and where the game saw the pointer.</summary>
    static (ScreenCapture Shot, (int W, int H) Screen, Vector2 Pointer) OnTheRoad(int width, int height, Vector2 mouse)
    {
        using var game = new ShippedGame(seed: 1);
        game.Step(2);
        game.EndFirstRunLesson();
        // Other tests open windows of their own (some in other processes) on the same display and may take the
        // focus: a paused game would dim the view under its menu.
        game.Engine.Window.PauseOnFocusLoss = false;
        ScreenCapture? shot = null;
        (int W, int H) screen = default;
        Vector2 pointer = default;
        var options = TestScene.PortraitWindow(30, (e, f, backend) =>
            {
                if (f == 20) Raylib_cs.Raylib.SetMousePosition((int)mouse.X, (int)mouse.Y);
                if (f == 22) pointer = e.Input.PointerPosition;
                if (f != 30) return;
                shot = backend.CaptureScreen();
                screen = (e.ScreenWidth, e.ScreenHeight);
            }) with
        {
            Width = width,
            Height = height,
            Pillarbox = new PillarboxBackdrop(WindowLook.BackdropTop, WindowLook.BackdropBottom, WindowLook.BackdropShadow),
        };
        Assert.Equal(WindowHost.ExitOk, WindowHost.Run(game.Engine, options));
        Assert.Equal((width, height), (shot!.Width, shot.Height));
        return (shot, screen, pointer);
    }

    [WindowFact]
    public void ALandscapeWindow_ShowsThePortraitViewInItsMiddle_OverTheBackdrop_AndThePointerLandsInTheView()
    {
        // The real mouse in the middle of the window: the middle of the view.
        var (shot, screen, pointer) = OnTheRoad(960, 540, new Vector2(480, 270));
        Assert.Equal((304, 540), screen);
        Assert.Equal(new Vector2(152f, 270f), pointer);
        // The backdrop on both sides, its gradient running top to bottom.
        Assert.True(Near(shot[4, 0], WindowLook.BackdropTop), $"top left {shot[4, 0]}");
        Assert.True(Near(shot[955, 0], WindowLook.BackdropTop), $"top right {shot[955, 0]}");
        Assert.True(Near(shot[4, 539], WindowLook.BackdropBottom), $"bottom left {shot[4, 539]}");
        // The view shows the game: the sunny road and sand, far brighter than the backdrop.
        Assert.True(Brightness(shot[480, 200]) > Brightness(WindowLook.BackdropTop) + 0.5f, $"view {shot[480, 200]}");
        Assert.True(Brightness(shot[340, 300]) > Brightness(WindowLook.BackdropTop) + 0.5f, $"view's left edge {shot[340, 300]}");
    }

    [WindowFact]
    public void ANarrowWindow_ShowsThePortraitViewWholeBetweenBarsAboveAndBelow_AndThePointerLandsInTheView()
    {
        var (shot, screen, pointer) = OnTheRoad(400, 960, new Vector2(200, 480));
        // 400 wide makes a 711-pixel-tall portrait view, 124 pixels down from the top.
        Assert.Equal((400, 711), screen);
        Assert.Equal(new Vector2(200f, 355f), pointer);
        Assert.True(Near(shot[4, 2], WindowLook.BackdropTop), $"top bar {shot[4, 2]}");
        Assert.True(Near(shot[395, 2], WindowLook.BackdropTop), $"top bar's right end {shot[395, 2]}");
        Assert.True(Near(shot[200, 957], WindowLook.BackdropBottom), $"bottom bar {shot[200, 957]}");
        Assert.True(Brightness(shot[200, 400]) > Brightness(WindowLook.BackdropTop) + 0.5f, $"view {shot[200, 400]}");
        Assert.True(Brightness(shot[200, 140]) > Brightness(WindowLook.BackdropTop) + 0.5f, $"view's top edge {shot[200, 140]}");
    }
}
