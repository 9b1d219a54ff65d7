using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>Builds the first run's hint picture under a canvas: a fingertip ring on a soft disc in the lower middle
/// of the screen, with arrows either side that say "drag". It starts hidden; the first run's freeze shows it.</summary>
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
        var root = UiFactory.CreateRect(canvas, Name, new Vector2(0, 560), new Vector2(520, 260), anchor: new Vector2(0.5f, 0f));
        UiFactory.CreateImage(root.Transform, "Glow", Glow, Vector2.Zero, new Vector2(240, 240), Sprite.Circle());
        UiFactory.CreateImage(root.Transform, "Ring", Ring, Vector2.Zero, new Vector2(150, 150), Sprite.Ring(0.14f));
        UiFactory.CreateImage(root.Transform, "Tip", Tip, Vector2.Zero, new Vector2(64, 64), Sprite.Circle());
        for (int side = -1; side <= 1; side += 2)
        {
            var arrow = UiFactory.CreateImage(root.Transform, side < 0 ? "Left" : "Right", Ring, new Vector2(side * 200, 0),
                new Vector2(70, 90), Sprite.UpTriangle);
            arrow.GameObject.GetComponent<RectTransform>()!.Rotation = -side * 90f;
        }
        root.GameObject.SetActive(false);
        return root.GameObject;
    }
}
