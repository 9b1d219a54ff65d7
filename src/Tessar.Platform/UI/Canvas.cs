using System.Numerics;

namespace Tessar.Platform.UI;

/// <summary>The root of a screen-space UI. Its children are laid out in canvas units (origin bottom-left, y up) and
/// drawn over the 3D scene, in hierarchy order (later siblings on top); canvases draw in <see cref="SortOrder"/>.
/// A <see cref="CanvasScaler"/> on the same object sets how canvas units map to pixels.</summary>
public sealed class Canvas : Component
{
    internal int registryOrder;

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            return scaler is null ? 1f : scaler.ScaleFactorFor(Engine.ScreenWidth, Engine.ScreenHeight);
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Math.Max(1, Engine.ScreenWidth) / s, Math.Max(1, Engine.ScreenHeight) / s);
        }
    }

    public Rect Rect => new(0, 0, Size.X, Size.Y);

    public Vector2 ScreenToCanvas(Vector2 screenPixels) => screenPixels / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    /// <summary>No canvas above it: it defines its own canvas space (nested canvases are laid out by their parent).</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c && c.Enabled) return false;
            return true;
        }
    }

    protected internal override void OnEnable() => Engine.Ui.Register(this);
    protected internal override void OnDisable() => Engine.Ui.Unregister(this);
}

/// <summary>Scales a canvas from a reference resolution: canvas units are the reference's pixels, stretched to the
/// screen by width, by height, or between (log-blended by <see cref="MatchWidthOrHeight"/>).</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 matches the width, 1 the height (the default: layout follows the portrait screen's height).</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    public float ScaleFactorFor(int screenWidth, int screenHeight) =>
        ScaleFactor(new Vector2(screenWidth, screenHeight), ReferenceResolution, MatchWidthOrHeight);

    /// <summary>Pixels per canvas unit for a screen: 2 to the power of the blend of log2(width ratio) and
    /// log2(height ratio).</summary>
    public static float ScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0) return 1f;
        float w = MathF.Max(1f, screen.X), h = MathF.Max(1f, screen.Y);
        float m = Math.Clamp(match, 0f, 1f);
        float logW = MathF.Log2(w / reference.X), logH = MathF.Log2(h / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
