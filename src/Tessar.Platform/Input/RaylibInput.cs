using System.Numerics;
using Rl = Raylib_cs;

namespace Tessar.Platform;

/// <summary>The window's mouse as the finger (left button held = touching) and its keyboard. Raylib reports pixels
/// from the top-left; we report them from the bottom-left, y up. Needs an open window.</summary>
public sealed class RaylibInput : IInputSource
{
    static readonly (Key Key, Rl.KeyboardKey Raylib)[] Keys = BuildKeys();

    readonly bool[] held = new bool[Keys.Length];

    /// <summary>Where the game is drawn in the window: the pointer is reported inside it (none: the whole window).</summary>
    public Hosting.ScreenViewport? Viewport { get; set; }

    public void Poll(InputFrame frame)
    {
        frame.PointerHeld = Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left);
        var mouse = Rl.Raylib.GetMousePosition();
        frame.PointerPosition = Viewport is { } view ? view.ToScreen(mouse) : ToBottomLeft(mouse, Rl.Raylib.GetScreenHeight());
        // A press is a key down now that was up at the last poll, by our own record: the window may read its events
        // more than once between two of our polls, and its own "pressed" would then be lost or seen twice.
        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = Rl.Raylib.IsKeyDown(Keys[i].Raylib);
            if (down && !held[i]) frame.KeysPressed.Add(Keys[i].Key);
            held[i] = down;
        }
        frame.Focused = Rl.Raylib.IsWindowFocused();
        frame.AltHeld = Rl.Raylib.IsKeyDown(Rl.KeyboardKey.LeftAlt) || Rl.Raylib.IsKeyDown(Rl.KeyboardKey.RightAlt);
    }

    /// <summary>A top-left pixel position to ours (origin bottom-left, y up).</summary>
    public static Vector2 ToBottomLeft(Vector2 topLeft, int screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);

    /// <summary>The Raylib key for one of ours (KeyboardKey.Null for <see cref="Key.None"/>).</summary>
    public static Rl.KeyboardKey ToRaylib(Key key)
    {
        for (int i = 0; i < Keys.Length; i++)
            if (Keys[i].Key == key) return Keys[i].Raylib;
        return Rl.KeyboardKey.Null;
    }

    static (Key, Rl.KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, Rl.KeyboardKey)>
        {
            (Key.Space, Rl.KeyboardKey.Space), (Key.Enter, Rl.KeyboardKey.Enter), (Key.Escape, Rl.KeyboardKey.Escape),
            (Key.Tab, Rl.KeyboardKey.Tab), (Key.Backspace, Rl.KeyboardKey.Backspace),
            (Key.Minus, Rl.KeyboardKey.Minus),
            (Key.Up, Rl.KeyboardKey.Up), (Key.Down, Rl.KeyboardKey.Down), (Key.Left, Rl.KeyboardKey.Left), (Key.Right, Rl.KeyboardKey.Right),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, Rl.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, Rl.KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, Rl.KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
