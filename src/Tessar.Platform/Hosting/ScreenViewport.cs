using System.Numerics;

namespace Tessar.Platform.Hosting;

/// <summary>Where in the window the game is drawn, in window pixels from the top-left. The game is portrait: in a
/// window of any other shape it keeps its portrait view whole, as large as fits and centred, with a backdrop beside
/// it: on both sides in a wider window (pillarbox), above and below in a narrower one (letterbox).</summary>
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
        if (w > portraitWidth + 1) return new ScreenViewport((w - portraitWidth) / 2, 0, portraitWidth, h);
        int portraitHeight = Math.Max(1, (int)MathF.Round(w / aspect));
        if (h > portraitHeight + 1) return new ScreenViewport(0, (h - portraitHeight) / 2, w, portraitHeight);
        return new ScreenViewport(0, 0, w, h);
    }

    /// <summary>Whether the view leaves some of a window of this size to the backdrop.</summary>
    public bool Boxes(int windowWidth, int windowHeight) => Width < windowWidth || Height < windowHeight;

    /// <summary>A window point (pixels from the top-left) as the game's screen point (pixels from the bottom-left
    /// of the view, y up). Points on the backdrop fall outside the view.</summary>
    public Vector2 ToScreen(Vector2 windowTopLeft) => new(windowTopLeft.X - X, Y + Height - windowTopLeft.Y);
}
