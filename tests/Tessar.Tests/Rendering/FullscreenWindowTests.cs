/*
 * Runs a real window for a few dozen frames and checks that F11 goes fullscreen, Alt+Enter comes
 * back, and the placement file keeps the windowed size. The per-frame callback presses keys
 * through a VirtualPointer and records screen sizes, and the assertions read those once the window
 * has closed.
 */
using Tessar.Platform;
using Tessar.Platform.Hosting;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Rendering;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(OneWindow.Name)]
public class FullscreenWindowTests
{
    [WindowFact]
    public void F11_FillsTheScreenWithThePortraitViewInItsMiddle_AndBack_AndTheWindowedPlaceIsRemembered()
    {
        string dir = Directory.CreateTempSubdirectory("tessar-fullscreen-").FullName;
        try
        {
            string file = Path.Combine(dir, WindowPlacement.FileName);
            using var engine = new Engine();
            engine.LoadSceneNow(engine.AddScene(_ => { }));
            var keys = new VirtualPointer();
            (int, int) windowed = default, full = default, back = default;
            bool wasFull = false;
            var options = TestScene.PortraitWindow(40, (e, f, _) =>
                {
                    e.Input.Source = keys;
                    // Sizes are read some frames after each key press, at frames 20 and 38, so
                    // that the window has time to change.
                    if (f == 5) windowed = (e.ScreenWidth, e.ScreenHeight);
                    if (f == 6) keys.Tap(Key.F11);
                    if (f == 20)
                    {
                        full = (e.ScreenWidth, e.ScreenHeight);
                        wasFull = e.Window.Fullscreen;
                        keys.AltHeld = true;
                        keys.Tap(Key.Enter);
                    }
                    if (f == 38) back = (e.ScreenWidth, e.ScreenHeight);
                }) with
            { PlacementFile = file };
            Assert.Equal(WindowHost.ExitOk, WindowHost.Run(engine, options));
            Assert.Equal((540, 960), windowed);
            Assert.True(wasFull);
            // The screen's full height, with the portrait view's width.
            var screen = full;
            Assert.True(screen.Item2 > 960, $"fullscreen view {screen}");
            // The width offered is far more than needed, so the height alone limits the fitted
            // view.
            Assert.Equal(ScreenViewport.Fit(10000, screen.Item2).Width, screen.Item1);
            Assert.Equal((540, 960), back);
            Assert.Equal(2, engine.Window.FullscreenToggles);
            var remembered = WindowPlacement.Load(file);
            // The file must hold the windowed size, though the window was fullscreen in between.
            Assert.Equal((540, 960, false), (remembered!.Value.Width, remembered.Value.Height, remembered.Value.Fullscreen));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
