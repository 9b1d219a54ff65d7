using Rl = Raylib_cs;

namespace Tessar.Platform.Hosting;

/// <summary>What fills the window around the game's portrait view: a vertical gradient, and a soft shadow where it
/// meets the view so the view reads as lying on top (beside it in a wide window, above and below it in a narrow one).</summary>
public sealed record PillarboxBackdrop(Color Top, Color Bottom, Color Shadow)
{
    public static readonly PillarboxBackdrop Plain = new(new Color(0.1f, 0.1f, 0.12f), new Color(0.05f, 0.05f, 0.06f), new Color(0f, 0f, 0f, 0.6f));

    /// <summary>Pixels of shadow along the view, where the view is 1000 pixels across that way.</summary>
    public const float ShadowWidth = 18f;

    internal void Draw(int windowWidth, int windowHeight, ScreenViewport view)
    {
        // The whole window: the view is drawn over its part afterwards.
        Rl.Raylib.DrawRectangleGradientV(0, 0, windowWidth, windowHeight, Rendering.RaylibRenderBackend.ToRl(Top),
            Rendering.RaylibRenderBackend.ToRl(Bottom));
        var dark = Rendering.RaylibRenderBackend.ToRl(Shadow);
        var clear = Rendering.RaylibRenderBackend.ToRl(Shadow with { A = 0f });
        int right = view.X + view.Width, bottom = view.Y + view.Height;
        if (view.Width < windowWidth)
        {
            int shadow = Math.Max(2, (int)(ShadowWidth * view.Height / 1000f));
            Rl.Raylib.DrawRectangleGradientH(view.X - shadow, view.Y, shadow, view.Height, clear, dark);
            Rl.Raylib.DrawRectangleGradientH(right, view.Y, shadow, view.Height, dark, clear);
        }
        if (view.Height < windowHeight)
        {
            int shadow = Math.Max(2, (int)(ShadowWidth * view.Width / 1000f));
            Rl.Raylib.DrawRectangleGradientV(view.X, view.Y - shadow, view.Width, shadow, clear, dark);
            Rl.Raylib.DrawRectangleGradientV(view.X, bottom, view.Width, shadow, dark, clear);
        }
    }
}
