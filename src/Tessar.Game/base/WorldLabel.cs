using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>A UI element pinned over a point of the world: after the frame's updates (and so after the camera has
/// moved) it moves its rectangle to where the anchor appears on screen. It shows only while the anchor is active
/// and in front of the camera. Authored with the world object it labels, it moves itself onto the UI layer marked
/// by a <see cref="WorldLabelLayer"/> when it starts; without such a layer it is not drawn.</summary>
public class WorldLabel : Component
{
    /// <summary>The world point the label stands over.</summary>
    public Transform? Anchor;
    /// <summary>Canvas units above the anchor's screen point.</summary>
    public Vector2 Offset;

    RectTransform? rect;
    Canvas? canvas;
    readonly List<Graphic> graphics = new();
    bool shown = true;

    protected override void Start()
    {
        rect = GameObject.GetComponent<RectTransform>();
        var layer = Scene.FindObjectOfType<WorldLabelLayer>(includeInactive: true);
        if (layer is not null)
        {
            Transform.SetParent(layer.Transform, false);
            canvas = layer.GetComponentInParent<Canvas>();
        }
        if (rect is not null) rect.SetAnchor(Vector2.Zero);
        GameObject.GetComponentsInChildren(graphics, includeInactive: true);
        Place();
    }

    protected override void LateUpdate() => Place();

    void Place()
    {
        if (Anchor is null || Anchor.GameObject.IsDestroyed)
        {
            Show(false);
            return;
        }
        var camera = Engine.RenderSettings.MainCamera;
        if (!Anchor.GameObject.ActiveInHierarchy || camera is null || camera.IsDestroyed || rect is null)
        {
            Show(false);
            return;
        }
        var screen = camera.WorldToScreenPoint(Anchor.Position);
        if (screen.Z <= 0f)
        {
            Show(false);
            return;
        }
        float scale = canvas?.ScaleFactor ?? 1f;
        if (scale <= 0f) scale = 1f;
        rect.AnchoredPosition = new Vector2(screen.X, screen.Y) / scale + Offset;
        Show(true);
    }

    /// <summary>Whether the label is drawn now.</summary>
    public bool Shown => shown && GameObject.ActiveInHierarchy;

    void Show(bool on)
    {
        if (shown == on) return;
        shown = on;
        for (int i = 0; i < graphics.Count; i++)
            if (graphics[i] is { IsDestroyed: false } g) g.Enabled = on;
    }
}

/// <summary>Marks the UI layer that world labels move onto.</summary>
public class WorldLabelLayer : Component { }
