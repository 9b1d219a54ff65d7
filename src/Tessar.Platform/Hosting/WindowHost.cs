using System.Diagnostics;
using Tessar.Platform.Rendering;
using Rl = Raylib_cs;
#pragma warning disable RS0030 // the frame times it reports are real time, for the benchmark; the game runs on the engine clock

namespace Tessar.Platform.Hosting;

/// <summary>Runs an engine in a native window: opens it (portrait 540x960 by default, resizable), puts the Raylib
/// backend and the mouse/keyboard input in the engine, keeps the engine's screen size in step with the window, and
/// loops one engine frame per window frame. Minimising pauses the game, closing the window quits it, F3 toggles the
/// debug lines. Without a display it logs one line and returns <see cref="ExitNoDisplay"/> instead of crashing.</summary>
public static class WindowHost
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitNoDisplay = 3;
    public const int ExitWindowFailed = 4;
    public const int ExitScreenshotFailed = 5;

    /// <summary>The longest real-time delta of the frames after a scene load whose measured time covers its building,
    /// its starting (the game's whole set-up) or its first drawing: hundreds of milliseconds which, as game time,
    /// would run the physics' whole catch-up in one frame and jump everything forward in the very first moments of
    /// play.</summary>
    public const float SettlingDelta = 1f / 60f;

    /// <summary>Holds to <see cref="SettlingDelta"/> every delta measured over a window frame that carried a scene
    /// load's work. Counted in buffer swaps, not updates: an update run while the GL draws the frame before reads the
    /// same measured frame as the update before it, so the long frame of the game's set-up reaches two updates.</summary>
    sealed class LoadSettling
    {
        int loadsSeen = -1, lastHeldSwap = -1;

        /// <param name="swaps">Buffer swaps so far: the delta read is the time of the window frame that ended with the last.</param>
        public float Settle(Engine engine, float dt, int swaps)
        {
            if (engine.Scene.LoadCount != loadsSeen)
            {
                loadsSeen = engine.Scene.LoadCount;
                // The frame under way builds or starts the scene, the next one starts it or draws it first.
                lastHeldSwap = swaps + 2;
            }
            return swaps <= lastHeldSwap ? MathF.Min(dt, SettlingDelta) : dt;
        }
    }

    internal delegate bool DisplayCheck(out string reason);

    /// <summary>Runs until the window closes, the game quits, <see cref="WindowOptions.MaxFrames"/> pass or the
    /// screenshot is taken. Returns an exit code (0 when all went well). The engine keeps its scene state; its
    /// renderer and input source are put back as they were.</summary>
    public static int Run(Engine engine, WindowOptions options) => Run(engine, options, DisplayProbe.IsAvailable);

    // The windowing library keeps one window (and one graphics context) per process: engines that want a window at
    // the same time, on different threads, take turns.
    static readonly Lock OneWindow = new();

    internal static int Run(Engine engine, WindowOptions options, DisplayCheck displayCheck)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        lock (OneWindow) return RunAlone(engine, options, displayCheck);
    }

    static int RunAlone(Engine engine, WindowOptions options, DisplayCheck displayCheck)
    {
        if (!displayCheck(out string reason))
        {
            Log.Error($"Cannot open the game window: {reason}.");
            return ExitNoDisplay;
        }

        var remembered = WindowPlacement.Load(options.PlacementFile);
        int width = Math.Clamp(options.Width, 64, 8192);
        int height = Math.Clamp(options.Height, 64, 8192);
        if (remembered is { } r && !options.SizeGiven)
        {
            width = r.Width;
            height = r.Height;
        }
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        var flags = (Rl.ConfigFlags)0;
        if (options.Resizable) flags |= Rl.ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= Rl.ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= Rl.ConfigFlags.VSyncHint;
        Rl.Raylib.SetConfigFlags(flags);
        Rl.Raylib.InitWindow(width, height, string.IsNullOrEmpty(options.Title) ? "Tessar" : options.Title);
        if (!Rl.Raylib.IsWindowReady())
        {
            Log.Error("Cannot open the game window: the display or graphics driver refused it.");
            return ExitWindowFailed;
        }

        // Escape belongs to the game, not to closing the window.
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        Rl.Raylib.SetWindowMinSize(135, 240);
        if (options.TargetFps > 0) Rl.Raylib.SetTargetFPS(options.TargetFps);

        var previousRenderer = engine.Renderer;
        var previousInput = engine.Input.Source;
        var previousWindow = engine.Window.Platform;
        var window = new RaylibWindowPlatform();
        RaylibRenderBackend? backend = null;
        int code = ExitOk;
        try
        {
            Place(window, remembered);
            engine.Window.Platform = window;
            backend = new RaylibRenderBackend(options.FontPath);
            engine.Renderer = backend;
            var input = new RaylibInput();
            engine.Input.Source = input;
            code = Loop(engine, options, backend, window, input);
        }
        catch (Exception e)
        {
            Log.Error($"The game window stopped on an error: {e.GetType().Name}: {e.Message}");
            code = ExitFailed;
        }
        finally
        {
            if (options.PlacementFile is { } file && options.ScreenshotPath is null && window.Windowed.SizeUsable)
                (window.Windowed with { Fullscreen = window.IsFullscreen }).Save(file);
            engine.Window.Platform = previousWindow;
            backend?.Dispose();
            engine.Renderer = previousRenderer is RaylibRenderBackend ? new NullRenderBackend() : previousRenderer;
            engine.Input.Source = previousInput;
            Rl.Raylib.CloseWindow();
        }
        return code;
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Puts the window where it was last time, if that place is still on a screen, and back to
    /// fullscreen if it was.</summary>
    static void Place(RaylibWindowPlatform window, WindowPlacement? remembered)
    {
        if (remembered is { } r)
        {
            if (r.OnAnyScreen(RaylibWindowPlatform.Screens())) Rl.Raylib.SetWindowPosition(r.X, r.Y);
            else Log.Info($"The window's remembered place ({r.X}, {r.Y}) is on no screen now; it opens where the desktop puts it.");
        }
        window.Track();
        if (remembered is { Fullscreen: true }) window.SetFullscreen(true);
    }

    static int Loop(Engine engine, WindowOptions options, RaylibRenderBackend backend, RaylibWindowPlatform window, RaylibInput input)
    {
        int frame = 0;
        bool minimised = false;
        int code = ExitOk;
        var settling = new LoadSettling();
        // The frame whose update has run and that is still to be drawn, with the part of the window it was laid out for.
        ScreenViewport? updated = null;
        while (true)
        {
            long started = Stopwatch.GetTimestamp();
            if (Rl.Raylib.WindowShouldClose())
            {
                engine.Quit();
                return code;
            }
            var view = updated ?? Update(engine, options, window, input, settling, frame, ref minimised);
            updated = null;
            int windowWidth = Math.Max(1, Rl.Raylib.GetScreenWidth()), windowHeight = Math.Max(1, Rl.Raylib.GetScreenHeight());
            bool boxed = view.Boxes(windowWidth, windowHeight);

            Rl.Raylib.BeginDrawing();
            frame++;
            if (boxed)
            {
                options.Pillarbox!.Draw(windowWidth, windowHeight, view);
                EnterView(view, windowHeight);
            }
            engine.DrawFrame();
            if (boxed) LeaveView(windowWidth, windowHeight);
            if (options.OnFrame is { } onFrame)
            {
                try { onFrame(engine, frame, backend); }
                catch (Exception e) { Log.Error($"The frame callback failed: {e.GetType().Name}: {e.Message}"); }
            }
            bool shoot = options.ScreenshotPath is not null && frame >= Math.Max(1, options.ScreenshotFrame);
            if (shoot)
            {
                if (backend.SaveScreenshot(options.ScreenshotPath!)) Log.Info($"Screenshot of frame {frame} written to {options.ScreenshotPath}.");
                else code = ExitScreenshotFailed;
            }
            bool last = shoot || engine.QuitRequested || (options.MaxFrames is int max && frame >= max);
            // The first frame goes up at once (start-up is timed to it); from then on the GL draws each frame while
            // the next one is computed, and the swap waits for less.
            if (!last && frame > 1 && (options.UpdateWhileDrawingAt?.Invoke(frame) ?? options.UpdateWhileDrawing))
            {
                backend.HandOver();
                Rl.Raylib.PollInputEvents();
                // This frame is not swapped yet: the frame time read is still the one before's.
                updated = Update(engine, options, window, input, settling, frame - 1, ref minimised);
            }
            long swapping = Stopwatch.GetTimestamp();
            Rl.Raylib.EndDrawing();
            if (options.OnFrameShown is { } shown)
            {
                long ended = Stopwatch.GetTimestamp();
                shown(new WindowFrameTiming(frame, Ms(ended - started), Ms(swapping - started), Ms(ended - swapping), backend.LastStats));
            }

            if (last)
            {
                engine.Quit();
                return code;
            }
        }
    }

    /// <summary>The first half of a frame: follows the window (minimised, moved, resized), then runs the engine's
    /// update. Returns the part of the window the frame is laid out for.</summary>
    static ScreenViewport Update(Engine engine, WindowOptions options, RaylibWindowPlatform window, RaylibInput input, LoadSettling settling,
        int swaps, ref bool minimised)
    {
        bool nowMinimised = Rl.Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            engine.SetPaused(minimised);
        }
        window.Track();
        int windowWidth = Math.Max(1, Rl.Raylib.GetScreenWidth()), windowHeight = Math.Max(1, Rl.Raylib.GetScreenHeight());
        var view = options.Pillarbox is null ? new ScreenViewport(0, 0, windowWidth, windowHeight) : ScreenViewport.Fit(windowWidth, windowHeight);
        engine.ScreenWidth = view.Width;
        engine.ScreenHeight = view.Height;
        input.Viewport = view;

        float dt = settling.Settle(engine, options.FixedDeltaTime ?? Rl.Raylib.GetFrameTime(), swaps);
        if (options.BeforeFrame is { } before) dt = before(engine, dt);
        engine.UpdateFrame(dt);
        return view;
    }

    /// <summary>Everything drawn next lands in <paramref name="view"/> as if it were the whole window: the GL
    /// viewport, a 2D projection of its size, and a scissor so that clearing the background stays inside it.</summary>
    static void EnterView(ScreenViewport view, int windowHeight)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        int fromBottom = windowHeight - (view.Y + view.Height);
        Rl.Rlgl.Viewport(view.X, fromBottom, view.Width, view.Height);
        Ortho(view.Width, view.Height);
        Rl.Rlgl.EnableScissorTest();
        Rl.Rlgl.Scissor(view.X, fromBottom, view.Width, view.Height);
    }

    static void LeaveView(int windowWidth, int windowHeight)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableScissorTest();
        Rl.Rlgl.Viewport(0, 0, Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight());
        Ortho(windowWidth, windowHeight);
    }

    static void Ortho(int width, int height)
    {
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
    }
}
