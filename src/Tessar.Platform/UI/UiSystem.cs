using System.Numerics;

namespace Tessar.Platform.UI;

/// <summary>One graphic as laid out this frame: its own-space rectangle and the map to canvas units.</summary>
internal readonly record struct UiNode(Graphic Graphic, Canvas Canvas, Matrix3x2 ToCanvas, Rect Rect);

/// <summary>The UI's per-frame work: which graphic the pointer is over (<see cref="IsPointerOverUI"/>), and button
/// presses and clicks. It runs right after input is polled, so game code in the frame's updates already knows
/// whether the finger is on the UI. Hit testing follows draw order: the topmost catching graphic wins.</summary>
public sealed partial class UiSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sortedRoots = new();
    readonly List<Button> buttons = new();
    readonly List<UiNode> nodes = new();
    int canvasCounter;

    internal UiSystem(Engine engine) { Engine = engine; }
    public Engine Engine { get; }

    /// <summary>The pointer is over a graphic that catches it (an image, a button, a text set to catch).</summary>
    public bool IsPointerOverUI { get; private set; }
    /// <summary>This frame's press began over the UI (game input should ignore it).</summary>
    public bool PointerDownOverUI { get; private set; }
    /// <summary>The topmost catching graphic under the pointer, or null.</summary>
    public Graphic? HoveredGraphic { get; private set; }
    /// <summary>The button the current press started on, while the pointer is held.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>Heard on every button click (none: clicks are silent).</summary>
    public Audio.SoundClip? ClickSound { get; set; }
    /// <summary>Level of <see cref="ClickSound"/>, in [0, 1].</summary>
    public float ClickVolume { get; set; } = 1f;

    /// <summary>A click lands: its sound, then the button's listeners.</summary>
    internal void Clicked(Button button)
    {
        if (ClickSound is { } click) Engine.Audio.PlayOneShot(click, ClickVolume);
        button.OnClick.Invoke();
    }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registryOrder = canvasCounter++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void Register(Button b)
    {
        if (b.registrySlot >= 0) return;
        b.registrySlot = buttons.Count;
        buttons.Add(b);
    }

    internal void Unregister(Button b)
    {
        int i = b.registrySlot;
        if (i < 0) return;
        int last = buttons.Count - 1;
        if (i != last) { buttons[i] = buttons[last]; buttons[i].registrySlot = i; }
        buttons.RemoveAt(last);
        b.registrySlot = -1;
        if (PressedButton == b) PressedButton = null;
    }

    internal void ProcessPointer()
    {
        var input = Engine.Input;
        var hit = Raycast(input.PointerPosition);
        HoveredGraphic = hit;
        IsPointerOverUI = hit is not null;
        var hitButton = hit is null ? null : ButtonOf(hit);

        if (input.PointerDown)
        {
            PointerDownOverUI = hit is not null;
            PressedButton = hitButton is { Interactable: true } ? hitButton : null;
        }
        else PointerDownOverUI = false;

        var pressed = PressedButton;
        if (pressed is not null && (pressed.IsDestroyed || !pressed.IsActiveAndEnabled)) pressed = PressedButton = null;

        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            b.IsPressed = b == pressed && input.PointerHeld && hitButton == b;
            b.RefreshTint();
        }

        if (pressed is not null && !input.PointerHeld)
        {
            PressedButton = null;
            // A click needs the release over the button the press began on.
            if (hitButton == pressed && pressed.Interactable) Clicked(pressed);
        }
    }

    /// <summary>The topmost catching graphic under a screen point (pixels, origin bottom-left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPixels)
    {
        CollectNodes(nodes);
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.Graphic.RaycastTarget) continue;
            var p = n.Canvas.ScreenToCanvas(screenPixels);
            if (!Matrix3x2.Invert(n.ToCanvas, out var inv)) continue;
            if (n.Rect.Contains(Vector2.Transform(p, inv))) return n.Graphic;
        }
        return null;
    }

    /// <summary>True when a catching graphic is under the screen point.</summary>
    public bool IsOverUI(Vector2 screenPixels) => Raycast(screenPixels) is not null;

    static Button? ButtonOf(Graphic g)
    {
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<Button>() is { } b && b.IsActiveAndEnabled) return b;
            if (go.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    /// <summary>Every drawn graphic in draw order: root canvases by sort order, then hierarchy order (parents before
    /// children, earlier siblings first). Reuses the caller's list.</summary>
    internal void CollectNodes(List<UiNode> into)
    {
        into.Clear();
        sortedRoots.Clear();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsRoot) sortedRoots.Add(canvases[i]);
        // Insertion sort: stable, few canvases.
        for (int i = 1; i < sortedRoots.Count; i++)
        {
            var c = sortedRoots[i];
            int j = i - 1;
            while (j >= 0 && Before(c, sortedRoots[j])) { sortedRoots[j + 1] = sortedRoots[j]; j--; }
            sortedRoots[j + 1] = c;
        }
        for (int i = 0; i < sortedRoots.Count; i++)
        {
            var canvas = sortedRoots[i];
            var root = canvas.GameObject;
            var rect = canvas.Rect;
            AddGraphics(root, canvas, Matrix3x2.Identity, rect, into);
            var children = root.Transform.Children;
            for (int k = 0; k < children.Count; k++) Walk(children[k].GameObject, canvas, Matrix3x2.Identity, rect, into);
        }
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.registryOrder < b.registryOrder);

    static void Walk(GameObject go, Canvas canvas, in Matrix3x2 parentToCanvas, in Rect parentRect, List<UiNode> into)
    {
        if (!go.ActiveInHierarchy) return;
        Matrix3x2 toCanvas = parentToCanvas;
        Rect rect = parentRect;
        var rt = go.GetComponent<RectTransform>();
        // An object without a rectangle passes its parent's straight through (a plain folder).
        rt?.ComputeFrom(parentToCanvas, parentRect, out toCanvas, out rect);
        AddGraphics(go, canvas, toCanvas, rect, into);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, canvas, toCanvas, rect, into);
    }

    static void AddGraphics(GameObject go, Canvas canvas, in Matrix3x2 toCanvas, in Rect rect, List<UiNode> into)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { Enabled: true, IsDestroyed: false } g) into.Add(new UiNode(g, canvas, toCanvas, rect));
    }
}
