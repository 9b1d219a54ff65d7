using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>Builds the result screen under a canvas: a dimmed backdrop, a card with the outcome banner, four large
/// figures and a big claim button. The screen opens with the result state. Sizes are canvas units of the 1080x1920
/// reference, so at 540x960 everything is drawn at half size and still reads comfortably.</summary>
public static class ResultScreenBuilder
{
    public const string ScreenName = "Result Screen";
    public const string ClaimName = "Claim";

    static readonly Color Backdrop = new(0.04f, 0.05f, 0.08f, 0.72f);
    static readonly Color Card = new(0.12f, 0.14f, 0.19f, 0.95f);
    static readonly Color Row = new(1f, 1f, 1f, 0.07f);
    static readonly Color Won = new(0.22f, 0.72f, 0.36f);
    static readonly Color Lost = new(0.86f, 0.26f, 0.22f);
    static readonly Color Caption = new(0.78f, 0.82f, 0.9f);
    static readonly Color Gold = new(1f, 0.8f, 0.2f);
    static readonly Color ClaimColor = new(1f, 0.66f, 0.12f);

    public static ResaultScreen Build(Canvas canvas) => Build(canvas.Transform);

    /// <summary>Creates the screen under <paramref name="canvas"/> and returns its parts.</summary>
    public static ResaultScreen Build(Transform canvas)
    {
        var panel = UIScreen.CreateStateScreen(canvas, ScreenName, GameStateID.Result);
        panel.GameObject.AddComponent<Image>().Color = Backdrop;

        var card = UiFactory.CreateImage(panel.Transform, "Card", Card, new Vector2(0, 30), new Vector2(940, 1240),
            Sprite.RoundedRect(56));

        var completed = Banner(card.Transform, "CompletedImage", "LEVEL COMPLETE", Won);
        var failed = Banner(card.Transform, "FailedImage", "LEVEL FAILED", Lost);

        var zombies = Figure(card.Transform, 0, "Zombies killed", "0", new Color(0.5f, 0.85f, 0.35f), Color.White);
        var money = Figure(card.Transform, 1, "Money earned", "0", Gold, Gold);
        var distance = Figure(card.Transform, 2, "Distance", "0m", new Color(0.4f, 0.7f, 1f), Color.White);
        var health = Figure(card.Transform, 3, "Health bonus", "0%", new Color(1f, 0.4f, 0.45f), Color.White);

        var claim = UiFactory.CreateButton(card.Transform, ClaimName, "CLAIM", ClaimColor, new Vector2(0, 50),
            new Vector2(720, 210), anchor: new Vector2(0.5f, 0f), fontSize: 104f);
        if (claim.GetComponentInChildren<Text>() is { } label) label.OutlineWidth = 4f;

        var result = panel.GameObject.AddComponent<ResaultScreen>();
        result.zombiesKilled = zombies;
        result.MoneyEarned = money;
        result.distance = distance;
        result.healthBonus = health;
        result.claim = claim;
        result.CompletedImage = completed;
        result.FailedImage = failed;
        return result;
    }

    static GameObject Banner(Transform card, string name, string title, Color color)
    {
        var banner = UiFactory.CreateImage(card, name, color, new Vector2(0, -40), new Vector2(860, 200),
            Sprite.RoundedRect(44), anchor: new Vector2(0.5f, 1f));
        var text = UiFactory.CreateText(banner.Transform, "Title", title, 96, Color.White, Vector2.Zero,
            new Vector2(820, 180));
        text.Outline = true;
        text.OutlineWidth = 4f;
        return banner.GameObject;
    }

    static Text Figure(Transform card, int row, string caption, string initial, Color icon, Color valueColor)
    {
        var plate = UiFactory.CreateImage(card, caption, Row, new Vector2(0, -290 - 170 * row), new Vector2(860, 150),
            Sprite.RoundedRect(36), anchor: new Vector2(0.5f, 1f));
        UiFactory.CreateImage(plate.Transform, "Icon", icon, new Vector2(70, 0), new Vector2(72, 72), Sprite.Circle(),
            anchor: new Vector2(0f, 0.5f), pivot: new Vector2(0.5f, 0.5f));
        UiFactory.CreateText(plate.Transform, "Caption", caption, 58, Caption, new Vector2(130, 0), new Vector2(420, 130),
            TextAlign.MiddleLeft, anchor: new Vector2(0f, 0.5f));
        var value = UiFactory.CreateText(plate.Transform, "Value", initial, 96, valueColor, new Vector2(-36, 0),
            new Vector2(330, 140), TextAlign.MiddleRight, anchor: new Vector2(1f, 0.5f));
        value.Outline = true;
        value.OutlineWidth = 3f;
        value.WordWrap = false;
        return value;
    }
}
