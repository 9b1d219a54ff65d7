using System.Numerics;

namespace Tessar.Platform;

/// <summary>Keys the game asks about (the debug panel, the window's toggles).</summary>
public enum Key
{
    None, Space, Enter, Escape, Tab, Backspace,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Up, Down, Left, Right, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus,
}

/// <summary>Where input comes from each frame: the window's mouse and keyboard, or a virtual pointer.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's pointer (held flag and position in pixels, origin bottom-left) and pressed keys.</summary>
    void Poll(InputFrame frame);
}

/// <summary>One frame of raw input as a source reports it.</summary>
public sealed class InputFrame
{
    public bool PointerHeld;
    public Vector2 PointerPosition;
    public readonly HashSet<Key> KeysPressed = new();
    /// <summary>The window has the keyboard focus.</summary>
    public bool Focused = true;
    /// <summary>An Alt key is held (for Alt+Enter).</summary>
    public bool AltHeld;
}

/// <summary>The primary pointer (the mouse acts as the finger) and this frame's key presses. Screen positions are
/// in pixels with the origin at the bottom-left, y up.</summary>
public sealed class InputState
{
    readonly InputFrame frame = new();
    bool wasHeld;

    public IInputSource? Source { get; set; }

    public bool PointerHeld { get; private set; }
    /// <summary>Went down this frame.</summary>
    public bool PointerDown { get; private set; }
    /// <summary>Went up this frame.</summary>
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    public bool KeyPressed(Key key) => frame.KeysPressed.Contains(key);
    /// <summary>The window has the keyboard focus (always, without a window).</summary>
    public bool Focused => frame.Focused;
    public bool AltHeld => frame.AltHeld;

    /// <summary>Every key pressed this frame.</summary>
    public IReadOnlyCollection<Key> KeysPressed => frame.KeysPressed;

    internal void Poll()
    {
        frame.KeysPressed.Clear();
        frame.Focused = true;
        frame.AltHeld = false;
        var last = PointerPosition;
        Source?.Poll(frame);
        PointerHeld = frame.PointerHeld;
        PointerDown = PointerHeld && !wasHeld;
        PointerUp = !PointerHeld && wasHeld;
        PointerPosition = frame.PointerPosition;
        PointerDelta = PointerDown ? Vector2.Zero : PointerPosition - last;
        wasHeld = PointerHeld;
    }
}

/// <summary>A pointer that tests and bots drive: press, move, release, and keys to report next frame.</summary>
public sealed class VirtualPointer : IInputSource
{
    readonly HashSet<Key> keys = new();
    public bool Held { get; set; }
    public Vector2 Position { get; set; }
    /// <summary>Whether the (pretend) window has the focus.</summary>
    public bool Focused { get; set; } = true;
    public bool AltHeld { get; set; }

    public void Press(Vector2 at) { Position = at; Held = true; }
    public void MoveTo(Vector2 to) => Position = to;
    public void Release() => Held = false;
    /// <summary>Reports the key as pressed on the next polled frame only.</summary>
    public void Tap(Key key) => keys.Add(key);

    public void Poll(InputFrame frame)
    {
        frame.PointerHeld = Held;
        frame.PointerPosition = Position;
        frame.Focused = Focused;
        frame.AltHeld = AltHeld;
        foreach (var k in keys) frame.KeysPressed.Add(k);
        keys.Clear();
    }
}
