using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>Builds the car's health bar for the run's HUD: a wide bar low on the screen, right of the speed dial and
/// below the car (the screen's lowest third, which the crosshair never enters), with a heart badge and the
/// "current / maximum" label over the fill. Sizes are canvas units of the 1080x1920 reference, so at 540x960 the bar
/// is 360 pixels wide and its label 22 pixels high.</summary>
public static class HealthBarBuilder
{
    public const string BarName = "Health Bar";

    /// <summary>Where the bar's centre stands from the middle of the parent's bottom edge.</summary>
    public static readonly Vector2 Position = new(120f, 95f);
    public static readonly Vector2 Size = new(720f, 68f);

    static readonly Color Back = new(0.09f, 0.1f, 0.13f, 0.8f);
    static readonly Color Trough = new(0.25f, 0.05f, 0.06f, 0.9f);
    static readonly Color Heart = new(0.93f, 0.22f, 0.26f);

    /// <summary>Creates the bar under <paramref name="parent"/> (the game screen's panel) and returns its parts.</summary>
    public static HealthBarScreen Build(Transform parent)
    {
        var plate = UiFactory.CreateImage(parent, BarName, Back, Position, Size, Sprite.RoundedRect(Size.Y * 0.5f),
            anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0.5f));
        plate.RaycastTarget = false;

        // The trough shows how much health is gone; the fill is drawn over it from the left.
        var inner = new Vector2(Size.X - 110f, Size.Y - 18f);
        var innerAt = new Vector2(36f, 0f);
        var trough = UiFactory.CreateImage(plate.Transform, "Trough", Trough, innerAt, inner, Sprite.RoundedRect(inner.Y * 0.5f));
        trough.RaycastTarget = false;
        var fill = UiFactory.CreateImage(plate.Transform, "Fill", Color.Green, innerAt, inner, Sprite.RoundedRect(inner.Y * 0.5f));
        fill.Filled(FillMethod.Horizontal, FillOrigin.Left, 1f);
        fill.RaycastTarget = false;

        var badge = UiFactory.CreateImage(plate.Transform, "Heart", Heart, new Vector2(44f, 0f), new Vector2(60f, 60f),
            Sprite.Circle(), anchor: new Vector2(0f, 0.5f));
        badge.RaycastTarget = false;
        var plus = UiFactory.CreateText(badge.Transform, "Cross", "+", 56f, Color.White, new Vector2(0f, 3f), new Vector2(60f, 60f));
        plus.Outline = false;

        var label = UiFactory.CreateText(plate.Transform, "Value", "0 / 0", 44f, Color.White, innerAt, inner);
        label.Outline = true;
        label.OutlineWidth = 3f;
        label.WordWrap = false;

        var screen = plate.GameObject.AddComponent<HealthBarScreen>();
        screen.text = label;
        screen.value = fill;
        return screen;
    }
}
