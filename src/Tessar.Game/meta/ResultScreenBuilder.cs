using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>Builds the result screen under a canvas: a dimmed backdrop, a card with the outcome banner, four large
/// figures each with its picture (a walker's head, a coin, a finish flag, a heart) and a big claim button, whose place
/// a greyed stand-in with the count's progress holds until it comes. The screen opens with the result state. Sizes are canvas units of the 1080x1920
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

    /// <summary>Creates the screen under <paramref name="canvas"/> and returns its parts; the claim button's stand-in
    /// wears <paramref name="gray"/> (the UI's shared grey material) when given.</summary>
    public static ResaultScreen Build(Transform canvas, Material? gray = null)
    {
        var panel = UIScreen.CreateStateScreen(canvas, ScreenName, GameStateID.Result);
        panel.GameObject.AddComponent<Image>().Color = Backdrop;

        var card = UiFactory.CreateImage(panel.Transform, "Card", Card, new Vector2(0, 30), new Vector2(940, 1240),
            Sprite.RoundedRect(56));

        var completed = Banner(card.Transform, "CompletedImage", "LEVEL COMPLETE", Won);
        var failed = Banner(card.Transform, "FailedImage", "LEVEL FAILED", Lost);

        var zombies = Figure(card.Transform, 0, "Zombies killed", "0", Color.White, WalkerIcon);
        var money = Figure(card.Transform, 1, "Money earned", "0", Gold, CoinIcon);
        var distance = Figure(card.Transform, 2, "Distance", "0m", Color.White, FlagIcon);
        var health = Figure(card.Transform, 3, "Health bonus", "0%", Color.White, HeartIcon);

        // While the figures count, the claim button's place holds its greyed stand-in with the count's progress, so
        // the card's foot is never empty; the button itself comes over it once it can be pressed.
        ClaimSlot(card.Transform, gray);
        var claim = UiFactory.CreateButton(card.Transform, ClaimName, "CLAIM", ClaimColor, ClaimAt, ClaimSize,
            anchor: new Vector2(0.5f, 0f), fontSize: 104f);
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

    /// <summary>Where the claim button (and its stand-in) stands from the middle of the card's foot.</summary>
    public static readonly Vector2 ClaimAt = new(0, 60);
    public static readonly Vector2 ClaimSize = new(720, 200);
    public const string ClaimSlotName = "Claim Slot";

    /// <summary>A greyed, unpressable claim button with a bar that fills while the figures count (the grey comes from
    /// the UI's shared grey material, which the loading pass copies per button).</summary>
    static void ClaimSlot(Transform card, Material? gray)
    {
        var slot = UiFactory.CreateButton(card, ClaimSlotName, "CLAIM", ClaimColor, ClaimAt, ClaimSize,
            anchor: new Vector2(0.5f, 0f), fontSize: 104f);
        slot.Interactable = false;
        slot.DisabledColor = Color.White;
        if (gray is not null && slot.TargetGraphic is Image plate) plate.Material = gray;
        if (slot.GetComponentInChildren<Text>() is { } label)
        {
            label.Color = new Color(1f, 1f, 1f, 0.45f);
            label.Outline = false;
        }
        var track = UiFactory.CreateImage(slot.Transform, "Track", new Color(0f, 0f, 0f, 0.35f), new Vector2(0, 26), new Vector2(560, 20),
            Sprite.RoundedRect(10), anchor: new Vector2(0.5f, 0f));
        track.RaycastTarget = false;
        var fill = UiFactory.CreateImage(track.Transform, "Fill", Gold, Vector2.Zero, new Vector2(560, 20), Sprite.RoundedRect(10));
        fill.Filled(FillMethod.Horizontal, FillOrigin.Left, 0f);
        fill.RaycastTarget = false;
        slot.GameObject.AddComponent<CountProgress>().Fill = fill;
    }

    static Text Figure(Transform card, int row, string caption, string initial, Color valueColor, Action<Transform> icon)
    {
        var plate = UiFactory.CreateImage(card, caption, Row, new Vector2(0, -290 - 170 * row), new Vector2(860, 150),
            Sprite.RoundedRect(36), anchor: new Vector2(0.5f, 1f));
        var holder = UiFactory.CreateRect(plate.Transform, "Icon", new Vector2(70, 0), new Vector2(80, 80), anchor: new Vector2(0f, 0.5f),
            pivot: new Vector2(0.5f, 0.5f));
        icon(holder.Transform);
        UiFactory.CreateText(plate.Transform, "Caption", caption, 58, Caption, new Vector2(130, 0), new Vector2(420, 130),
            TextAlign.MiddleLeft, anchor: new Vector2(0f, 0.5f));
        var value = UiFactory.CreateText(plate.Transform, "Value", initial, 96, valueColor, new Vector2(-36, 0),
            new Vector2(330, 140), TextAlign.MiddleRight, anchor: new Vector2(1f, 0.5f));
        value.Outline = true;
        value.OutlineWidth = 3f;
        value.WordWrap = false;
        return value;
    }

    static Image Part(Transform at, string name, Color color, Vector2 position, Vector2 size, Sprite sprite, float rotation = 0f)
    {
        var image = UiFactory.CreateImage(at, name, color, position, size, sprite);
        image.RaycastTarget = false;
        image.RectTransform.Rotation = rotation;
        return image;
    }

    /// <summary>A walker's head: green, hunched, two dark eyes.</summary>
    static void WalkerIcon(Transform at)
    {
        var green = new Color(0.5f, 0.78f, 0.34f);
        Part(at, "Neck", Palette.Shade(green, 0.7f), new Vector2(0, -30), new Vector2(30, 24), Sprite.Square);
        Part(at, "Head", green, new Vector2(0, 4), new Vector2(68, 64), Sprite.RoundedRect(18));
        Part(at, "Eye L", new Color(0.12f, 0.1f, 0.08f), new Vector2(-14, 10), new Vector2(14, 14), Sprite.Circle());
        Part(at, "Eye R", new Color(0.12f, 0.1f, 0.08f), new Vector2(14, 10), new Vector2(14, 14), Sprite.Circle());
        Part(at, "Mouth", new Color(0.2f, 0.3f, 0.14f), new Vector2(0, -14), new Vector2(30, 7), Sprite.Square);
    }

    /// <summary>A gold coin with a rim and a mark.</summary>
    static void CoinIcon(Transform at)
    {
        Part(at, "Coin", Gold, Vector2.Zero, new Vector2(72, 72), Sprite.Circle());
        Part(at, "Rim", Palette.Shade(Gold, 0.72f), Vector2.Zero, new Vector2(56, 56), Sprite.Ring(0.14f));
        Part(at, "Mark", Palette.Shade(Gold, 0.72f), Vector2.Zero, new Vector2(12, 30), Sprite.RoundedRect(5));
    }

    /// <summary>A chequered finish flag on its pole.</summary>
    static void FlagIcon(Transform at)
    {
        var blue = new Color(0.4f, 0.7f, 1f);
        Part(at, "Pole", Color.White, new Vector2(-22, -4), new Vector2(8, 76), Sprite.RoundedRect(4));
        Part(at, "Cloth", blue, new Vector2(6, 16), new Vector2(48, 36), Sprite.Square);
        Part(at, "Check", Color.White, new Vector2(-6, 25), new Vector2(24, 18), Sprite.Square);
        Part(at, "Check", Color.White, new Vector2(18, 7), new Vector2(24, 18), Sprite.Square);
    }

    /// <summary>A red heart: two round lobes over a point.</summary>
    static void HeartIcon(Transform at)
    {
        var red = new Color(1f, 0.38f, 0.42f);
        Part(at, "Point", red, new Vector2(0, -6), new Vector2(46, 46), Sprite.Square, 45f);
        Part(at, "Lobe L", red, new Vector2(-16, 12), new Vector2(40, 40), Sprite.Circle());
        Part(at, "Lobe R", red, new Vector2(16, 12), new Vector2(40, 40), Sprite.Circle());
    }
}

/// <summary>Fills a bar over the result's counting time (game time, as the counting runs), from the moment its
/// screen opens.</summary>
public sealed class CountProgress : Component
{
    /// <summary>Seconds from the result's start to its claim button.</summary>
    public const float CountTime = 6f;

    public Image? Fill;
    float elapsed;

    protected override void OnEnable() => elapsed = 0f;

    protected override void Update()
    {
        if (Fill is null || Fill.IsDestroyed) return;
        elapsed += Time.DeltaTime;
        Fill.FillAmount = Math.Clamp(elapsed / CountTime, 0f, 1f);
    }
}
