using System.Numerics;

namespace Tessar.Platform.UI;

/// <summary>Shortcuts for building UI in code. Positions and sizes are in canvas units; <c>anchor</c> is the point
/// of the parent (0..1 each way) the element hangs from, and also its pivot unless given.</summary>
public static class UiFactory
{
    /// <summary>A root canvas scaled from the reference resolution (1080x1920 by default).</summary>
    public static Canvas CreateCanvas(Scene scene, string name = "Canvas", int sortOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 1f)
    {
        var go = scene.Create(name);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution ?? new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty UI element (a panel, a group).</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchoredPosition, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = parent.GameObject.Scene.Create(name, parent);
        var rt = go.AddComponent<RectTransform>();
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.AnchorMin = a;
        rt.AnchorMax = a;
        rt.Pivot = pivot ?? a;
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>An element that fills its parent, inset on every side.</summary>
    public static RectTransform CreateStretched(Transform parent, string name, float inset = 0f)
    {
        var go = parent.GameObject.Scene.Create(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch(inset);
        return rt;
    }

    public static Image CreateImage(Transform parent, string name, Color color, Vector2 anchoredPosition, Vector2 size,
        Sprite? sprite = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rt = CreateRect(parent, name, anchoredPosition, size, anchor, pivot);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Text CreateText(Transform parent, string name, string value, float fontSize, Color color,
        Vector2 anchoredPosition, Vector2 size, TextAlign alignment = TextAlign.MiddleCenter, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rt = CreateRect(parent, name, anchoredPosition, size, anchor, pivot);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A button: a coloured image with a centred label child ("Label"), clicking <paramref name="onClick"/>.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Color color, Vector2 anchoredPosition, Vector2 size,
        Action? onClick = null, Sprite? sprite = null, Vector2? anchor = null, float fontSize = 56f, Color? labelColor = null, Vector2? pivot = null)
    {
        var image = CreateImage(parent, name, color, anchoredPosition, size, sprite ?? Sprite.RoundedRect(MathF.Min(size.X, size.Y) * 0.25f), anchor, pivot);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        if (label.Length > 0)
        {
            var rt = CreateStretched(image.Transform, "Label", 8f);
            var text = rt.GameObject.AddComponent<Text>();
            text.Value = label;
            text.FontSize = fontSize;
            text.Color = labelColor ?? Color.White;
            text.Outline = true;
            text.OutlineWidth = 2f;
        }
        return button;
    }
}
