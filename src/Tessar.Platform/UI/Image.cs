namespace Tessar.Platform.UI;

public enum FillMethod
{
    /// <summary>Always drawn whole; the fill amount is ignored.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A sweep around the centre, starting at <see cref="Image.FillOrigin"/>.</summary>
    Radial360,
}

/// <summary>Where a fill starts: horizontal fills use Left/Right, vertical ones Bottom/Top, radial ones any.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>A coloured shape: the rectangle, or a procedural <see cref="Sprite"/>, optionally cut by a fill amount
/// (gauges, health bars, timers).</summary>
public sealed class Image : Graphic, IFillable
{
    float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; }
    public FillOrigin FillOrigin { get; set; }
    /// <summary>Radial fills sweep clockwise (true) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0 to 1; values outside are clamped, a non-number counts as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Makes this a horizontal (or other) fill in one call.</summary>
    public Image Filled(FillMethod method, FillOrigin origin = FillOrigin.Left, float amount = 1f)
    {
        FillMethod = method;
        FillOrigin = origin;
        FillAmount = amount;
        return this;
    }
}
