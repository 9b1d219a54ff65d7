using System.Numerics;

namespace Tessar.Platform.Hosting;

/// <summary>Where in the window the game is drawn, in window pixels from the top-left. The game is portrait: in a
/// window wider than that it keeps its portrait view whole, as tall as the window and centred, with a backdrop on
/// both sides (pillarbox); a window as narrow as portrait or narrower is used whole.</summary>
public readonly record struct ScreenViewport(int X, int Y, int Width, int Height)
{
    /// <summary>Width over height of the game's view: 9:16, as 540x960 and 1080x1920.</summary>
    public const float PortraitAspect = 9f / 16f;

    /// <summary>The game's view in a window of the given size.</summary>
    public static ScreenViewport Fit(int windowWidth, int windowHeight, float aspect = PortraitAspect)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        int portraitWidth = Math.Max(1, (int)MathF.Round(h * aspect));
        // A pixel's rounding is not worth two slivers of backdrop.
        if (w <= portraitWidth + 1) return new ScreenViewport(0, 0, w, h);
        return new ScreenViewport((w - portraitWidth) / 2, 0, portraitWidth, h);
    }

    /// <summary>A window point (pixels from the top-left) as the game's screen point (pixels from the bottom-left
    /// of the view, y up). Points on the backdrop fall outside the view.</summary>
    public Vector2 ToScreen(Vector2 windowTopLeft) => new(windowTopLeft.X - X, Y + Height - windowTopLeft.Y);
}
