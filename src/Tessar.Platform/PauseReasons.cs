namespace Tessar.Platform;

/// <summary>Why the game's time stands still; several can hold at once.</summary>
[Flags]
public enum PauseReasons
{
    None = 0,
    /// <summary>The window is minimised.</summary>
    Minimised = 1,
    /// <summary>The window lost the keyboard focus.</summary>
    Unfocused = 2,
    /// <summary>The game's pause menu is open.</summary>
    Menu = 4,
}
