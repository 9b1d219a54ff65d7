namespace Tessar.Platform.Hosting;

/// <summary>How <see cref="WindowHost"/> runs: window size and title, when to stop, an optional screenshot, and a
/// callback after each frame (drawn, not yet shown: it may read the screen).</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Tessar";
    public bool Resizable { get; init; } = true;
    /// <summary>Stop after this many frames (null: until the window closes or the game quits).</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Write a PNG of frame <see cref="ScreenshotFrame"/> here, then stop.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>The frame (counted from 1) the screenshot is taken at.</summary>
    public int ScreenshotFrame { get; init; } = 60;
    public int TargetFps { get; init; } = 60;
    public bool VSync { get; init; }
    /// <summary>Four-sample anti-aliasing.</summary>
    public bool Msaa { get; init; } = true;
    /// <summary>Step each frame by this many seconds instead of the measured time (repeatable screenshots).</summary>
    public float? FixedDeltaTime { get; init; }
    /// <summary>Font file for UI text; null finds one through fontconfig.</summary>
    public string? FontPath { get; init; }
    /// <summary>In a window of another shape than portrait, draw the game's portrait view whole in the middle, with
    /// this backdrop around it (null: the game fills the window whatever its shape).</summary>
    public PillarboxBackdrop? Pillarbox { get; init; } = PillarboxBackdrop.Plain;
    /// <summary>Where the window's place and size are remembered between sessions (null: nowhere). A remembered size
    /// is used unless <see cref="SizeGiven"/>; screenshot runs read it but never write it.</summary>
    public string? PlacementFile { get; init; }
    /// <summary>The size was asked for (on the command line): it wins over a remembered one.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>Run each frame's update while the GL still draws the frame before, instead of after its swap: the GL's
    /// drawing and the game's update overlap (a software GL rasterises on other threads until the swap), at the cost
    /// of the update's input being read before that swap rather than after it. Each frame is still drawn and handed
    /// to the callbacks exactly as it was updated.</summary>
    public bool UpdateWhileDrawing { get; init; } = true;
    /// <summary>A measuring aid: decides <see cref="UpdateWhileDrawing"/> frame by frame (by the number of the frame
    /// drawn), so a benchmark can alternate both orders in one run.</summary>
    internal Func<int, bool>? UpdateWhileDrawingAt { get; init; }
    /// <summary>Called just before each engine frame with the measured step length; returns the step length to run it
    /// with (a recording notes it, a replay puts the recorded one in its place).</summary>
    public Func<Engine, float, float>? BeforeFrame { get; init; }
    /// <summary>Called after each frame is drawn with the engine, the frame number (from 1) and the backend.</summary>
    public Action<Engine, int, Rendering.RaylibRenderBackend>? OnFrame { get; init; }
    /// <summary>Called after each frame is shown, with where its time went (benchmarks).</summary>
    public Action<WindowFrameTiming>? OnFrameShown { get; init; }
}

/// <summary>One window frame's times: the whole frame, the part before the buffer swap (the engine frame, drawing
/// included, and the frame callback), the swap itself (which waits for the GL work to finish), and the backend's own
/// figures for the frame.</summary>
public readonly record struct WindowFrameTiming(int Frame, double FrameMs, double BeforeSwapMs, double SwapMs, Rendering.RenderStats Render);
