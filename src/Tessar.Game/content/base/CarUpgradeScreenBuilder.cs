using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>Builds the install's statistics panel: a card at the foot of the screen, under the orbiting car, with a
/// row per statistic (caption, a bar in a frame, the figure). Every part is authored transparent; the panel fades
/// in when an install starts. Sizes are canvas units of the 1080x1920 reference.</summary>
public static class CarUpgradeScreenBuilder
{
    public const string CardName = "Car Upgrade Panel";

    static readonly Color Card = new(0.1f, 0.12f, 0.16f, 0f);
    static readonly Color Frame = new(0.04f, 0.05f, 0.07f, 0f);
    static readonly Color Track = new(0.24f, 0.26f, 0.32f, 0f);
    static readonly Color Caption = new(0.8f, 0.84f, 0.92f, 0f);
    static readonly Color Title = new(1f, 0.8f, 0.2f, 0f);

    /// <summary>Row colours: none of them red, which is the flash.</summary>
    public static readonly Color DamageColour = new(1f, 0.58f, 0.12f);
    public static readonly Color RateColour = new(1f, 0.86f, 0.2f);
    public static readonly Color HealthColour = new(0.36f, 0.86f, 0.4f);
    public static readonly Color SpeedColour = new(0.32f, 0.66f, 1f);

    /// <summary>Room of a row's figure, right of its bar.</summary>
    public const float FigureWidth = 210f;

    public static CarUpgradeScreen Build(Transform parent)
    {
        var card = UiFactory.CreateImage(parent, CardName, Card, new Vector2(0, 70), new Vector2(1000, 560),
            Sprite.RoundedRect(48), anchor: new Vector2(0.5f, 0f));
        card.RaycastTarget = false;
        var title = UiFactory.CreateText(card.Transform, "Title", "CAR STATS", 60, Title, new Vector2(0, -50),
            new Vector2(900, 80), anchor: new Vector2(0.5f, 1f));
        title.Outline = true;

        var screen = card.GameObject.AddComponent<CarUpgradeScreen>();
        (screen.DamageBar, screen.DamageText) = Row(card.Transform, 0, "DAMAGE", DamageColour);
        (screen.WeaponRateBar, screen.WeaponRateText) = Row(card.Transform, 1, "FIRE RATE", RateColour);
        (screen.ArmorBar, screen.ArmorText) = Row(card.Transform, 2, "HEALTH", HealthColour);
        (screen.SpeedBar, screen.SpeedText) = Row(card.Transform, 3, "SPEED", SpeedColour);
        return screen;
    }

    static (RectTransform Bar, Text Figure) Row(Transform card, int index, string caption, Color colour)
    {
        var row = UiFactory.CreateRect(card, caption + " Row", new Vector2(0, -130 - 104 * index), new Vector2(960, 92),
            anchor: new Vector2(0.5f, 1f));
        UiFactory.CreateText(row.Transform, "Caption", caption, 40, Caption, new Vector2(24, 0), new Vector2(210, 80),
            TextAlign.MiddleLeft, anchor: new Vector2(0f, 0.5f)).WordWrap = false;

        // The figure gets the room right of the bar: a rate reads "3.9/sec", seven characters.
        var frame = UiFactory.CreateImage(row.Transform, "Frame", Frame, new Vector2(236, 0),
            new Vector2(CarUpgradeScreen.FullWidth + 12, CarUpgradeScreen.BarHeight + 12), Sprite.RoundedRect(14),
            anchor: new Vector2(0f, 0.5f));
        frame.RaycastTarget = false;
        var track = UiFactory.CreateImage(frame.Transform, "Track", Track, new Vector2(6, 0),
            new Vector2(CarUpgradeScreen.FullWidth, CarUpgradeScreen.BarHeight), Sprite.RoundedRect(10),
            anchor: new Vector2(0f, 0.5f));
        track.RaycastTarget = false;
        var bar = UiFactory.CreateImage(frame.Transform, "Bar", colour with { A = 0f }, new Vector2(6, 0),
            new Vector2(0, CarUpgradeScreen.BarHeight), Sprite.RoundedRect(10), anchor: new Vector2(0f, 0.5f));
        bar.RaycastTarget = false;
        // Notches between the levels, over the bar.
        for (int i = 1; i < 5; i++)
            UiFactory.CreateImage(frame.Transform, "Notch", Frame, new Vector2(6 + i * CarUpgradeScreen.LevelWidth, 0),
                new Vector2(4, CarUpgradeScreen.BarHeight), anchor: new Vector2(0f, 0.5f), pivot: new Vector2(0.5f, 0.5f)).RaycastTarget = false;

        var figure = UiFactory.CreateText(row.Transform, "Figure", "0", 50, Color.White with { A = 0f }, new Vector2(-16, 0),
            new Vector2(FigureWidth, 80), TextAlign.MiddleRight, anchor: new Vector2(1f, 0.5f));
        figure.Outline = true;
        figure.WordWrap = false;
        return (bar.GetComponent<RectTransform>()!, figure);
    }
}
