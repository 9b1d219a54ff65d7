using System.Numerics;

namespace Tessar.Platform.Replay;

/// <summary>One recorded frame: its step length, the screen size and pause state it ran with, the input it polled
/// and, at checkpoints, the state hash after it.</summary>
public struct ReplayFrame
{
    public float Delta;
    public int ScreenWidth, ScreenHeight;
    public bool Paused;
    public bool PointerHeld;
    public Vector2 PointerPosition;
    /// <summary>This frame's pressed keys: <see cref="KeyCount"/> of them from <see cref="KeyStart"/> in the tape's key list.</summary>
    public int KeyStart, KeyCount;
    public bool HasHash;
    public ulong Hash;
}
