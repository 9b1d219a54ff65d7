namespace Tessar.Platform.Hosting;

/// <summary>What a real window does for the desktop window (the window host provides it).</summary>
public interface IWindowPlatform
{
    bool IsFullscreen { get; }
    void SetFullscreen(bool on);
}

/// <summary>The desktop habits of the game's window, read from the frame's input: F11 or Alt+Enter toggles
/// fullscreen, and losing the focus stands time still until it comes back. Without a real window (headless, tests)
/// fullscreen is only a flag, so the habits work the same everywhere.</summary>
public sealed class DesktopWindow
{
    readonly Engine engine;
    bool fullscreenFlag;
    bool wasFocused = true;

    internal DesktopWindow(Engine engine) { this.engine = engine; }

    /// <summary>The real window, once the host has opened one.</summary>
    public IWindowPlatform? Platform { get; set; }

    public bool Fullscreen => Platform?.IsFullscreen ?? fullscreenFlag;
    /// <summary>Losing the focus pauses (on by default).</summary>
    public bool PauseOnFocusLoss { get; set; } = true;
    public Key FullscreenKey { get; set; } = Key.F11;
    /// <summary>Times fullscreen was switched since start.</summary>
    public int FullscreenToggles { get; private set; }

    public void ToggleFullscreen() => SetFullscreen(!Fullscreen);

    public void SetFullscreen(bool on)
    {
        if (on == Fullscreen) return;
        FullscreenToggles++;
        if (Platform is { } window) window.SetFullscreen(on);
        else fullscreenFlag = on;
    }

    /// <summary>Runs right after input is polled, before time is taken.</summary>
    internal void Apply()
    {
        var input = engine.Input;
        if ((FullscreenKey != Key.None && input.KeyPressed(FullscreenKey)) || (input.AltHeld && input.KeyPressed(Key.Enter)))
            ToggleFullscreen();
        // Only a focus that was had and then lost pauses: a window that never gets the focus (a virtual display
        // without a window manager) plays on.
        bool focused = input.Focused;
        if (focused != wasFocused)
        {
            wasFocused = focused;
            if (!focused && PauseOnFocusLoss) engine.SetPaused(PauseReasons.Unfocused, true);
            else if (focused) engine.SetPaused(PauseReasons.Unfocused, false);
        }
    }
}
