using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>Builds the boss's health bar under a canvas: a dark plate low on the screen, just over the car's own
/// health bar and out of the aiming area, with a purple bar (apart from the car's green-to-red one) that empties from
/// the right, a horned badge and the "health / maximum" label. The screen opens with the game state; the bar itself stays hidden unless the
/// run has a boss. Sizes are canvas units of the 1080x1920 reference.</summary>
public static class BossHealthScreenBuilder
{
    public const string ScreenName = "Boss Health Screen";
    public const string BarName = "Boss Health";

    /// <summary>Where the bar's centre stands from the middle of the screen's bottom edge: over the car's bar.</summary>
    public static readonly Vector2 Position = new(120f, 200f);
    public static readonly Vector2 Size = new(720f, 90f);

    static readonly Color Plate = new(0.08f, 0.07f, 0.09f, 0.82f);
    static readonly Color Track = new(0.24f, 0.07f, 0.28f, 0.9f);
    static readonly Color Fill = new(0.72f, 0.24f, 0.92f);
    static readonly Color Badge = new(0.45f, 0.12f, 0.55f);
    static readonly Color Horn = new(0.93f, 0.88f, 0.76f);

    public static BossHealthScreen Build(Canvas canvas) => Build(canvas.Transform);

    /// <summary>Creates the screen under <paramref name="canvas"/> and returns the bar's parts.</summary>
    public static BossHealthScreen Build(Transform canvas)
    {
        var panel = UIScreen.CreateStateScreen(canvas, ScreenName, GameStateID.Game);

        var plate = UiFactory.CreateImage(panel.Transform, BarName, Plate, Position, Size,
            Sprite.RoundedRect(36), anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0.5f));
        var track = UiFactory.CreateImage(plate.Transform, "Track", Track, new Vector2(44, 0), new Vector2(580, 52),
            Sprite.RoundedRect(24));
        var fill = UiFactory.CreateImage(track.Transform, "Fill", Fill, Vector2.Zero, new Vector2(580, 52), Sprite.RoundedRect(24))
            .Filled(FillMethod.Horizontal, FillOrigin.Left, 1f);
        var label = UiFactory.CreateText(track.Transform, "Value", "0 / 0", 42, Color.White, Vector2.Zero, new Vector2(560, 52));
        label.Outline = true;
        label.OutlineWidth = 3f;
        label.WordWrap = false;

        var badge = UiFactory.CreateImage(plate.Transform, "Badge", Badge, new Vector2(56, 0), new Vector2(80, 80), Sprite.Circle(),
            anchor: new Vector2(0f, 0.5f), pivot: new Vector2(0.5f, 0.5f));
        for (int side = -1; side <= 1; side += 2)
        {
            var horn = UiFactory.CreateImage(badge.Transform, side < 0 ? "HornL" : "HornR", Horn, new Vector2(side * 26, 40),
                new Vector2(22, 34), Sprite.UpTriangle);
            horn.GameObject.GetComponent<RectTransform>()!.Rotation = -side * 20f;
        }
        UiFactory.CreateText(badge.Transform, "Mark", "!", 60, Horn, Vector2.Zero, new Vector2(80, 80));

        var screen = plate.GameObject.AddComponent<BossHealthScreen>();
        screen.text = label;
        screen.value = fill;
        // Shown by the boss's health system only when the run has a boss.
        plate.GameObject.SetActive(false);
        return screen;
    }
}
