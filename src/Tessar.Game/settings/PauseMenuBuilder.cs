/*
 * Creates the pause menu's objects and returns the PauseMenu component that runs them. Build only
 * fills that component's public fields; PauseMenu.Start later reads them to attach its click
 * handlers, so the buttons have to be assigned before Start runs.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>Builds the pause menu on the 1080x1920 canvas, over everything else: a dimmed screen that catches every
/// touch, and a card with the title, three wide buttons and a line saying how to get back.</summary>
public static class PauseMenuBuilder
{
    public const string ScreenName = "Pause Screen";

    static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.72f);
    static readonly Color Card = new(0.12f, 0.13f, 0.17f, 0.97f);
    static readonly Color Green = new(0.2f, 0.72f, 0.34f);
    static readonly Color Slate = new(0.3f, 0.36f, 0.48f);
    static readonly Color Red = new(0.86f, 0.27f, 0.24f);
    static readonly Color Hint = new(0.72f, 0.75f, 0.82f);

    public static PauseMenu Build(Transform canvas, SettingsUiParts? settings)
    {
        var holder = UiFactory.CreateStretched(canvas, ScreenName);
        // The component sits on the holder, not on the dimmed panel: closing the menu deactivates
        // the panel, while Update has to keep running to notice the Esc press that opens it again.
        var menu = holder.GameObject.AddComponent<PauseMenu>();
        menu.Settings = settings;

        var dim = UiFactory.CreateImage(holder.Transform, "Pause Panel", Dim, Vector2.Zero, Vector2.Zero);
        dim.RectTransform.Stretch();
        menu.Panel = dim.GameObject;
        var card = UiFactory.CreateImage(dim.Transform, "Card", Card, new Vector2(0f, 40f), new Vector2(800f, 900f), Sprite.RoundedRect(56f));
        var title = UiFactory.CreateText(card.Transform, "Title", "PAUSED", 96f, Color.White, new Vector2(0f, -110f), new Vector2(700f, 130f),
            anchor: new Vector2(0.5f, 1f));
        title.OutlineWidth = 3f;

        // The buttons' heights step down by 170 (130, -40, -210) and each is 140 tall, which
        // leaves a gap of 30; a fourth button in the same rhythm would go to -380.
        menu.ResumeButton = Wide(card.Transform, "Resume", "RESUME", Green, 130f);
        menu.SettingsButton = Wide(card.Transform, "Settings", "SETTINGS", Slate, -40f);
        menu.QuitButton = Wide(card.Transform, "Quit", "QUIT", Red, -210f);
        UiFactory.CreateText(card.Transform, "Hint", "Esc to resume", 44f, Hint, new Vector2(0f, 70f), new Vector2(700f, 70f),
            anchor: new Vector2(0.5f, 0f)).RaycastTarget = false;

        // Hidden here so the menu does not show before PauseMenu.Start, which sets the panel to
        // match IsOpen.
        dim.GameObject.SetActive(false);
        return menu;
    }

    static Button Wide(Transform card, string name, string label, Color color, float y) =>
        UiFactory.CreateButton(card, name, label, color, new Vector2(0f, y), new Vector2(600f, 140f), sprite: Sprite.RoundedRect(44f), fontSize: 64f);
}
