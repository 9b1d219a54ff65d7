using Tessar.Platform;

namespace Tessar;

/// <summary>What a window wider than the game's portrait view shows beside it: the desert's haze at dusk, darker
/// toward the bottom, so the lit view in the middle carries the eye.</summary>
public static class WindowLook
{
    public static readonly Color BackdropTop = new(0.36f, 0.3f, 0.25f);
    public static readonly Color BackdropBottom = new(0.13f, 0.11f, 0.1f);
    public static readonly Color BackdropShadow = new(0.04f, 0.03f, 0.02f, 0.75f);
}
