using Tessar.Platform.Rendering;

namespace Tessar.Platform.UI;

/// <summary>Something drawn on a canvas within its object's <see cref="UI.RectTransform"/>: a colour (tweenable through
/// <see cref="IColored"/>), an optional material whose colour multiplies it, and whether it catches the pointer.</summary>
public abstract class Graphic : Component, IColored
{
    RectTransform? rect;

    public Color Color { get; set; } = Color.White;
    /// <summary>Catches the pointer: blocks what is under it and routes presses to a button on it or above it.</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Optional shared material; its colour multiplies <see cref="Color"/>.</summary>
    public Material? Material { get; set; }

    /// <summary>Press and disabled tint set by a <see cref="Button"/>; multiplies the drawn colour.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>The colour drawn: colour × material colour × button tint.</summary>
    public Color DrawnColor => Color * (Material?.Color ?? Color.White) * Tint;

    public RectTransform RectTransform => rect is { IsDestroyed: false } ? rect : rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
