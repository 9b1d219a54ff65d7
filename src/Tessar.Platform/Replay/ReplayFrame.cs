using System.Numerics;

namespace Tessar.Platform.Replay;

/// <summary>One recorded frame: its step length, the screen size it ran with and whether its window was minimised, the
/// input it polled (pointer, keys, focus, Alt) and, at checkpoints, the state hash after it.</summary>
public struct ReplayFrame
{
    public float Delta;
    public int ScreenWidth, ScreenHeight;
    /// <summary>The window was minimised (the host pauses the game for it before the frame).</summary>
    public bool Minimised;
    public bool PointerHeld;
    /// <summary>The window did not have the keyboard focus.</summary>
    public bool Unfocused;
    public bool AltHeld;
    public Vector2 PointerPosition;
    /// <summary>This frame's pressed keys: <see cref="KeyCount"/> of them from <see cref="KeyStart"/> in the tape's key list.</summary>
    public int KeyStart, KeyCount;
    public bool HasHash;
    public ulong Hash;
}
