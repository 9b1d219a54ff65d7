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
        var layerSize = Transform.Parent?.GameObject.GetComponent<RectTransform>()?.Size ?? canvas?.Size;
        var at = new Vector2(screen.X, screen.Y) / scale + Offset;
        var size = rect.SizeDelta * rect.Scale;
        if (layerSize is { } area)
        {
            // A label whose point is well off the screen would stand over something else: it hides instead.
            if (FarOutside(at, size, area))
            {
                Show(false);
                return;
            }
            at = KeepInside(at, size, rect.Pivot, area, EdgeMargin);
        }
        rect.AnchoredPosition = at;
        Show(true);
    }

    /// <summary>Whether a label's point lies farther outside the area than the label's own size: its thing is well
    /// off the screen, not just at the edge.</summary>
    public static bool FarOutside(Vector2 at, Vector2 size, Vector2 area) =>
        at.X < -size.X || at.X > area.X + size.X || at.Y < -size.Y || at.Y > area.Y + size.Y;

    /// <summary>Canvas units a label keeps from the screen's edges.</summary>
    public const float EdgeMargin = 12f;

    /// <summary>Moves a label's position (its pivot, at <paramref name="at"/>) so that the whole label of
    /// <paramref name="size"/> stays inside an area of <paramref name="area"/> from the origin, <paramref name="margin"/>
    /// from each edge; a label too big for the area is centred in it.</summary>
    public static Vector2 KeepInside(Vector2 at, Vector2 size, Vector2 pivot, Vector2 area, float margin)
    {
        return new Vector2(Axis(at.X, size.X, pivot.X, area.X), Axis(at.Y, size.Y, pivot.Y, area.Y));

        float Axis(float p, float extent, float pivotShare, float room)
        {
            float low = margin + extent * pivotShare;
            float high = room - margin - extent * (1f - pivotShare);
            if (!float.IsFinite(p)) p = room * 0.5f;
            return low > high ? room * 0.5f - extent * (0.5f - pivotShare) : Math.Clamp(p, low, high);
        }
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
