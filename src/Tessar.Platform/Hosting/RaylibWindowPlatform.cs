using Rl = Raylib_cs;

namespace Tessar.Platform.Hosting;

/// <summary>The open Raylib window's fullscreen switch (borderless, over the whole screen it is on) and the place it
/// had while windowed, which is what is remembered.</summary>
internal sealed class RaylibWindowPlatform : IWindowPlatform
{
    bool fullscreen;

    /// <summary>The window's place and size the last time it was seen windowed (not fullscreen, not minimised).</summary>
    public WindowPlacement Windowed { get; private set; }

    public bool IsFullscreen => fullscreen;

    public void SetFullscreen(bool on)
    {
        if (on == fullscreen) return;
        if (on) Track();
        Rl.Raylib.ToggleBorderlessWindowed();
        fullscreen = on;
    }

    /// <summary>Notes the windowed place; call once a frame.</summary>
    public void Track()
    {
        if (fullscreen || Rl.Raylib.IsWindowMinimized()) return;
        var at = Rl.Raylib.GetWindowPosition();
        Windowed = new WindowPlacement((int)at.X, (int)at.Y, Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight(), false);
    }

    /// <summary>Every monitor's rectangle on the desktop.</summary>
    public static (int X, int Y, int Width, int Height)[] Screens()
    {
        int n = Rl.Raylib.GetMonitorCount();
        var screens = new (int, int, int, int)[Math.Max(0, n)];
        for (int i = 0; i < screens.Length; i++)
        {
            var at = Rl.Raylib.GetMonitorPosition(i);
            screens[i] = ((int)at.X, (int)at.Y, Rl.Raylib.GetMonitorWidth(i), Rl.Raylib.GetMonitorHeight(i));
        }
        return screens;
    }
}
