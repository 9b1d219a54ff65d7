using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>A hit on the car seen at a glance: red strips along the screen's edges light up and fade in a quarter of a
/// second (real time, so slow motion does not hold them), leaving the middle of the view, where the fight is, clear.</summary>
public sealed class HitFlash : Component
{
    /// <summary>Opacity of the strips at the moment of the hit.</summary>
    public const float Peak = 0.55f;
    /// <summary>Seconds the strips take to fade out.</summary>
    public const float FadeTime = 0.28f;

    public Image[] Edges = [];
    float level;

    /// <summary>Lights the strips at full strength.</summary>
    public void Flash()
    {
        level = 1f;
        Apply();
    }

    /// <summary>How lit the strips are now, 0 to 1.</summary>
    public float Level => level;

    protected override void Update()
    {
        if (level <= 0f) return;
        level = MathF.Max(0f, level - Time.UnscaledDeltaTime / FadeTime);
        Apply();
    }

    void Apply()
    {
        float a = Peak * level * level;
        for (int i = 0; i < Edges.Length; i++)
            if (Edges[i] is { IsDestroyed: false } e) e.Color = e.Color with { A = a };
    }

    /// <summary>Builds the strips under <paramref name="parent"/> (the drive's screen), clear until a hit.</summary>
    public static HitFlash Build(Transform parent)
    {
        var holder = UiFactory.CreateStretched(parent, "Hit Flash");
        var flash = holder.GameObject.AddComponent<HitFlash>();
        var red = new Color(0.95f, 0.1f, 0.08f, 0f);
        const float T = 70f;
        flash.Edges =
        [
            Strip(holder.Transform, "Top", red, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -T), Vector2.Zero),
            Strip(holder.Transform, "Bottom", red, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, T)),
            Strip(holder.Transform, "Left", red, Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, T), new Vector2(T, -T)),
            Strip(holder.Transform, "Right", red, new Vector2(1f, 0f), Vector2.One, new Vector2(-T, T), new Vector2(0f, -T)),
        ];
        return flash;
    }

    static Image Strip(Transform parent, string name, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var image = UiFactory.CreateImage(parent, name, color, Vector2.Zero, Vector2.Zero, Sprite.Square);
        var rect = image.RectTransform;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        image.RaycastTarget = false;
        return image;
    }
}
