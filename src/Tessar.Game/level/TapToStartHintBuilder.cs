using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>Builds the first run's hint picture under a canvas: a fingertip on a soft disc near the bottom of the
/// screen (below the car), sliding between two arrows, with a line that says what to do. It starts hidden; the
/// first run's freeze shows it.</summary>
public static class TapToStartHintBuilder
{
    public const string Name = "Tap Hint";

    static readonly Color Glow = new(1f, 1f, 1f, 0.18f);
    static readonly Color Ring = new(1f, 1f, 1f, 0.9f);
    static readonly Color Tip = new(1f, 0.8f, 0.25f, 0.95f);

    public static GameObject Build(Canvas canvas) => Build(canvas.Transform);

    /// <summary>Creates the hidden hint under <paramref name="canvas"/> and returns its object.</summary>
    public static GameObject Build(Transform canvas)
    {
        // Low on the screen, clear of the car and of the speed dial's corner.
        var root = UiFactory.CreateRect(canvas, Name, new Vector2(0, 330), new Vector2(520, 360), anchor: new Vector2(0.5f, 0f));
        UiFactory.CreateImage(root.Transform, "Glow", Glow, Vector2.Zero, new Vector2(240, 240), Sprite.Circle());
        var finger = UiFactory.CreateRect(root.Transform, "Finger", Vector2.Zero, new Vector2(150, 150));
        UiFactory.CreateImage(finger.Transform, "Ring", Ring, Vector2.Zero, new Vector2(150, 150), Sprite.Ring(0.14f));
        UiFactory.CreateImage(finger.Transform, "Tip", Tip, Vector2.Zero, new Vector2(64, 64), Sprite.Circle());
        root.GameObject.AddComponent<HintSwipe>().Finger = finger;
        var caption = UiFactory.CreateText(root.Transform, "Caption", "HOLD AND DRAG TO SHOOT", 60, Color.White,
            new Vector2(0, 190), new Vector2(900, 90));
        caption.OutlineWidth = 4f;
        for (int side = -1; side <= 1; side += 2)
        {
            var arrow = UiFactory.CreateImage(root.Transform, side < 0 ? "Left" : "Right", Ring, new Vector2(side * 200, 0),
                new Vector2(70, 90), Sprite.UpTriangle);
            arrow.GameObject.GetComponent<RectTransform>()!.Rotation = -side * 90f;
        }
        // A picture, not a control: the finger goes through it to the crosshair.
        foreach (var graphic in root.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }
}

/// <summary>Slides the hint's fingertip from side to side on real time, so it moves while the game time stands
/// almost still.</summary>
public sealed class HintSwipe : Component
{
    public const float Reach = 110f;
    public const float Period = 1.6f;

    public RectTransform? Finger;

    protected override void Update()
    {
        if (Finger is null || Finger.IsDestroyed) return;
        float phase = Time.UnscaledTimeSinceStart * (MathF.Tau / Period);
        Finger.AnchoredPosition = new Vector2(MathF.Sin(phase) * Reach, 0f);
    }
}
