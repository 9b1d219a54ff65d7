using System.Numerics;

namespace Tessar.Platform.UI;

/// <summary>Where a UI element sits in canvas units (origin bottom-left, y up), relative to the nearest parent
/// rectangle (a parent <see cref="RectTransform"/>, else the canvas). Anchors are fractions of the parent rectangle;
/// the element's size is the anchored span plus <see cref="SizeDelta"/>; its <see cref="Pivot"/> (fraction of its own
/// size) sits at the anchor point plus <see cref="AnchoredPosition"/>, and it rotates and scales about the pivot.
/// <para>The anchored position, scale and rotation live in the object's <see cref="Transform"/> (local position x/y,
/// local scale x/y, local rotation about z), so position, scale and rotation tweens of the transform move UI too.</para></summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Offset of the pivot from the anchor point, in canvas units (the transform's local x and y).</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Rotation in degrees about the view axis, counter-clockwise (the transform's local rotation about z).</summary>
    public float Rotation
    {
        get
        {
            var q = Transform.LocalRotation;
            return 2f * MathF.Atan2(q.Z, q.W) * Quat.Rad2Deg;
        }
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Quat.Deg2Rad);
    }

    /// <summary>Scale about the pivot (the transform's local scale x and y).</summary>
    public Vector2 Scale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set { var s = Transform.LocalScale; Transform.LocalScale = new Vector3(value.X, value.Y, s.Z); }
    }

    /// <summary>Lower-left corner relative to the anchors' lower-left (as the editor's left/bottom).</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner relative to the anchors' upper-right.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * Pivot;
        }
    }

    /// <summary>Anchors both at one point of the parent (0..1 each way), keeping size and offset.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Fills the parent rectangle, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle in its own space (origin at the pivot, before rotation and scale).</summary>
    public Rect Rect { get { Compute(out _, out var r); return r; } }

    /// <summary>The actual size in canvas units (before scale).</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Own space to canvas space (row vectors).</summary>
    public Matrix3x2 LocalToCanvas { get { Compute(out var m, out _); return m; } }

    /// <summary>The four corners in canvas units: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        Compute(out var m, out var r);
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// <summary>The axis-aligned box around the element in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The pivot's position in canvas units. Setting it moves the anchored position to match.</summary>
    public Vector2 CanvasPosition
    {
        get => Vector2.Transform(Vector2.Zero, LocalToCanvas);
        set
        {
            ParentFrame(out var pm, out _);
            if (!Matrix3x2.Invert(pm, out var inv)) return;
            var inParent = Vector2.Transform(value, inv);
            var current = Vector2.Transform(Vector2.Zero, LocalToCanvas);
            var currentInParent = Vector2.Transform(current, inv);
            AnchoredPosition += inParent - currentInParent;
        }
    }

    /// <summary>Puts the pivot at a screen point (pixels, origin bottom-left), e.g. over a 3D object.</summary>
    public void SetScreenPosition(Vector2 screenPixels)
    {
        var canvas = RootCanvas;
        CanvasPosition = canvas is null ? screenPixels : canvas.ScreenToCanvas(screenPixels);
    }

    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        Compute(out var m, out var r);
        return Matrix3x2.Invert(m, out var inv) && r.Contains(Vector2.Transform(canvasPoint, inv));
    }

    /// <summary>The root canvas this element is drawn on, or null.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } c) found = c;
            return found;
        }
    }

    /// <summary>The layout step shared by queries and the per-frame walk: own frame from the parent's.</summary>
    internal void ComputeFrom(in Matrix3x2 parentToCanvas, in Rect parentRect, out Matrix3x2 toCanvas, out Rect rect)
    {
        var pmin = parentRect.Min;
        var psize = parentRect.Size;
        var aMin = AnchorMin;
        var aMax = AnchorMax;
        var size = psize * (aMax - aMin) + SizeDelta;
        var pivot = Pivot;
        var anchorRef = pmin + psize * (aMin + (aMax - aMin) * pivot);
        var pivotPos = anchorRef + AnchoredPosition;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var s = Scale;
        var local = Matrix3x2.CreateScale(s) * Matrix3x2.CreateRotation(Rotation * Quat.Deg2Rad) * Matrix3x2.CreateTranslation(pivotPos);
        toCanvas = local * parentToCanvas;
    }

    void Compute(out Matrix3x2 toCanvas, out Rect rect)
    {
        if (GameObject.GetComponent<Canvas>() is { Enabled: true } canvas && canvas.IsRoot)
        {
            toCanvas = Matrix3x2.Identity;
            rect = canvas.Rect;
            return;
        }
        ParentFrame(out var pm, out var pr);
        ComputeFrom(pm, pr, out toCanvas, out rect);
    }

    void ParentFrame(out Matrix3x2 toCanvas, out Rect rect)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<Canvas>() is { Enabled: true } c && c.IsRoot)
            {
                toCanvas = Matrix3x2.Identity;
                rect = c.Rect;
                return;
            }
            if (go.GetComponent<RectTransform>() is { } rt)
            {
                rt.Compute(out toCanvas, out rect);
                return;
            }
        }
        toCanvas = Matrix3x2.Identity;
        rect = new Rect(0, 0, Math.Max(1, Engine.ScreenWidth), Math.Max(1, Engine.ScreenHeight));
    }
}
