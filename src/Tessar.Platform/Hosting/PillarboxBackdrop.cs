using Rl = Raylib_cs;

namespace Tessar.Platform.Hosting;

/// <summary>What fills the window beside the game's portrait view: a vertical gradient, and a soft shadow where it
/// meets the view so the view reads as lying on top.</summary>
public sealed record PillarboxBackdrop(Color Top, Color Bottom, Color Shadow)
{
    public static readonly PillarboxBackdrop Plain = new(new Color(0.1f, 0.1f, 0.12f), new Color(0.05f, 0.05f, 0.06f), new Color(0f, 0f, 0f, 0.6f));

    /// <summary>Pixels of shadow beside the view, at the window's height of 1000 pixels.</summary>
    public const float ShadowWidth = 18f;

    internal void Draw(int windowWidth, int windowHeight, ScreenViewport view)
    {
        var top = Rendering.RaylibRenderBackend.ToRl(Top);
        var bottom = Rendering.RaylibRenderBackend.ToRl(Bottom);
        Rl.Raylib.DrawRectangleGradientV(0, 0, view.X, windowHeight, top, bottom);
        int right = view.X + view.Width;
        Rl.Raylib.DrawRectangleGradientV(right, 0, windowWidth - right, windowHeight, top, bottom);
        int shadow = Math.Max(2, (int)(ShadowWidth * windowHeight / 1000f));
        var dark = Rendering.RaylibRenderBackend.ToRl(Shadow);
        var clear = Rendering.RaylibRenderBackend.ToRl(Shadow with { A = 0f });
        Rl.Raylib.DrawRectangleGradientH(view.X - shadow, 0, shadow, windowHeight, clear, dark);
        Rl.Raylib.DrawRectangleGradientH(right, 0, shadow, windowHeight, dark, clear);
    }
}
