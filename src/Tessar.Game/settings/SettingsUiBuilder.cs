/*
 * Builds the settings screen in code and connects it to GameSettings in two steps. Build creates
 * the objects and collects the references in a SettingsUiParts on the screen's holder; Wire later
 * finds that component in the scene and copies the references over. Wire has to run before
 * GameSettings.OnInit, which returns without attaching a single listener while SettingsPanel is
 * null. The sprites carry the state between the classes: GameSettings assigns the on or off sprite
 * to a button, and SettingsSwitchFace compares it by reference to choose the colours, knob
 * position and marks.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The parts of the settings UI, kept on its screen so the scene can hand them to <see cref="GameSettings"/>.</summary>
public sealed class SettingsUiParts : Component
{
    public GameObject? Panel;
    public Button? Gear;
    public Button? Close;
    public Button? Sound;
    public Button? Vibro;
    /// <summary>
    /// These exact instances matter, not just their looks: the one GameSettings assigns must be the
    /// same object the button's SettingsSwitchFace holds as its onSprite, or the switch would
    /// always be dressed as off.
    /// </summary>
    public Sprite? GearClosed, GearOpened, SoundOn, SoundOff, VibroOn, VibroOff;
}

/// <summary>Builds the settings UI on the 1080x1920 canvas: a gear button in the top left corner (clear of the level
/// bar, the health bar and the money plates) on the garage's and the drive's screens, and the panel it opens: a dimmed
/// screen with a card holding the sound and vibration switches and a close button.</summary>
public static class SettingsUiBuilder
{
    public const string ScreenName = "Settings Screen";
    /// <summary>
    /// Centre of the gear measured from the canvas's top left corner, with y negative because it
    /// runs downwards. At 112 wide and centred on x = 80, the gear spans 24 to 136.
    /// </summary>
    public static readonly Vector2 GearPosition = new(80f, -GameUi.TopBandRowY);
    public static readonly Vector2 GearSize = new(112f, 112f);

    static readonly Color Plate = new(0.09f, 0.1f, 0.13f, 0.8f);
    static readonly Color Accent = new(0.98f, 0.62f, 0.14f);
    static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    static readonly Color Card = new(0.12f, 0.13f, 0.17f, 0.96f);
    static readonly Color SwitchOn = new(0.2f, 0.78f, 0.35f);
    static readonly Color SwitchOff = new(0.42f, 0.44f, 0.5f);
    static readonly Color CloseRed = new(0.9f, 0.26f, 0.24f);
    static readonly Color KnobText = new(0.15f, 0.16f, 0.2f);

    public static SettingsUiParts Build(Transform canvas)
    {
        var holder = canvas.GameObject.Scene.Create(ScreenName, canvas);
        holder.AddComponent<RectTransform>().Stretch();
        var screenPanel = UiFactory.CreateStretched(holder.Transform, "Panel");
        var screen = holder.AddComponent<UIScreen>();
        screen.shouldOpenWithState = true;
        screen.statesToOpenWith = [GameStateID.Shop, GameStateID.Game];
        // A copy taken once from the array above, so states added to statesToOpenWith afterwards
        // do not reach the set.
        screen.statesMap = new HashSet<GameStateID>(screen.statesToOpenWith);
        var parts = holder.AddComponent<SettingsUiParts>();

        parts.GearClosed = Sprite.Circle("Settings Closed");
        parts.GearOpened = Sprite.Circle("Settings Opened");
        // The on and off sprites share one shape, so swapping them changes nothing visible by
        // itself; they must be separate objects for SettingsSwitchFace to tell them apart. The
        // radius of 55 is half the track's height of 110, which gives it fully round ends.
        parts.SoundOn = Sprite.RoundedRect(55f, "Sound On");
        parts.SoundOff = Sprite.RoundedRect(55f, "Sound Off");
        parts.VibroOn = Sprite.RoundedRect(55f, "Vibro On");
        parts.VibroOff = Sprite.RoundedRect(55f, "Vibro Off");

        // The dimmed layer catches every touch while the panel is open, so the joystick and the aim stay still.
        var dim = UiFactory.CreateImage(screenPanel.Transform, "Settings Panel", Dim, Vector2.Zero, Vector2.Zero);
        dim.RectTransform.Stretch();
        parts.Panel = dim.GameObject;
        var card = UiFactory.CreateImage(dim.Transform, "Card", Card, new Vector2(0f, 160f), new Vector2(860f, 620f), Sprite.RoundedRect(48f));
        UiFactory.CreateText(card.Transform, "Title", "SETTINGS", 72f, Color.White, new Vector2(0f, -80f), new Vector2(600f, 100f),
            anchor: new Vector2(0.5f, 1f));
        parts.Close = UiFactory.CreateButton(card.Transform, "Close", "", CloseRed, new Vector2(-74f, -74f), new Vector2(96f, 96f),
            sprite: Sprite.Circle(), anchor: new Vector2(1f, 1f), fontSize: 56f);
        // A drawn cross, not the letter: two white bars.
        for (int side = -1; side <= 1; side += 2)
        {
            var bar = UiFactory.CreateImage(parts.Close.Transform, side < 0 ? "Bar L" : "Bar R", Color.White, Vector2.Zero, new Vector2(14f, 54f),
                Sprite.RoundedRect(7f));
            // The two passes give -45 and +45 degrees, so the bars cross at the button's middle.
            bar.RectTransform.Rotation = side * 45f;
            // The bars lie over the close button and take no raycasts, so a press on the cross
            // reaches the button's own graphic.
            bar.RaycastTarget = false;
        }

        // The rows are 180 apart (10 and -170) and 140 tall, which leaves 40 between them. Both
        // are built looking switched on; the player's saved flags show once GameSettings.Set has
        // assigned the sprites.
        parts.Sound = Row(card.Transform, "Sound", "SOUND", 10f, parts.SoundOn, SpeakerIcon);
        parts.Vibro = Row(card.Transform, "Vibro", "VIBRATION", -170f, parts.VibroOn, PhoneIcon);

        // The gear is a sibling of the dimmed layer, not its child, so hiding the panel leaves the
        // gear in place to open it again.
        parts.Gear = Gear(screenPanel.Transform, parts.GearClosed, parts.GearOpened);
        // Authored hidden, so the gear shows its closed picture from the first frame.
        dim.GameObject.SetActive(false);
        return parts;
    }

    /// <summary>Hands the built UI and the engine's audio mix to the settings system.</summary>
    public static GameSettings Wire(GameSettings settings)
    {
        // Inactive objects are searched too, since the screen may be hidden at the time of wiring.
        var parts = settings.Scene.FindObjectOfType<SettingsUiParts>(includeInactive: true);
        // Assigned before the check for missing parts, so the system gets its mix even when no UI
        // is found.
        settings.audioMixer = settings.Engine.Audio.Mixer;
        if (parts is null)
        {
            Log.Error("The scene has no settings UI; the settings stay closed.");
            // SettingsPanel is left as it was; if that is null, OnInit and ShowPanel both return
            // at once.
            return settings;
        }
        settings.SettingsPanel = parts.Panel;
        settings.ShowButton = parts.Gear;
        settings.ExitButton = parts.Close;
        settings.SoundButton = parts.Sound;
        settings.VibroButton = parts.Vibro;
        settings.SettingsSpriteClosed = parts.GearClosed;
        settings.SettingsSpriteOpened = parts.GearOpened;
        settings.SoundButtonOn = parts.SoundOn;
        settings.SoundButtonOff = parts.SoundOff;
        settings.VibroButtonOn = parts.VibroOn;
        settings.VibroButtonOff = parts.VibroOff;
        return settings;
    }

    /// <summary>
    /// Builds one switch row: icon, caption and a track that is itself the button. The icon
    /// function draws under the holder it is given and returns the two marks the face shows in
    /// turn. The sprite passed as "on" is both the track's first picture and the face's onSprite,
    /// so a new row counts as on until GameSettings swaps it.
    /// </summary>
    static Button Row(Transform card, string name, string caption, float y, Sprite on, Func<Transform, (GameObject On, GameObject Off)> icon)
    {
        var row = UiFactory.CreateRect(card, name + " Row", new Vector2(0f, y), new Vector2(760f, 140f));
        var iconHolder = UiFactory.CreateRect(row.Transform, "Icon", new Vector2(0f, 0f), new Vector2(100f, 100f), anchor: new Vector2(0f, 0.5f));
        var (onMark, offMark) = icon(iconHolder.Transform);
        UiFactory.CreateText(row.Transform, "Caption", caption, 52f, Color.White, new Vector2(140f, 0f), new Vector2(340f, 100f),
            TextAlign.MiddleLeft, anchor: new Vector2(0f, 0.5f));

        var track = UiFactory.CreateImage(row.Transform, name + " Switch", SwitchOn, new Vector2(-110f, 0f), new Vector2(220f, 110f), on,
            anchor: new Vector2(1f, 0.5f));
        var button = track.GameObject.AddComponent<Button>();
        button.TargetGraphic = track;
        // The knob travels between x = 55 and x = -55. Its radius is 47, so it reaches 102 of the
        // track's half width of 110, leaving a margin of 8, the same as above and below it (110 -
        // 94, halved).
        var knob = UiFactory.CreateImage(track.Transform, "Knob", Color.White, new Vector2(55f, 0f), new Vector2(94f, 94f), Sprite.Circle());
        knob.RaycastTarget = false;
        // A child of the knob, so the word slides across with it and needs no position of its own.
        var label = UiFactory.CreateText(knob.Transform, "State", "ON", 32f, KnobText, Vector2.Zero, new Vector2(94f, 94f));
        label.RaycastTarget = false;
        label.WordWrap = false;

        // Redresses the row in LateUpdate whenever the track's sprite has changed, so GameSettings
        // only has to swap the sprite. Colours, knob ends and texts are all set here; the values
        // given when the parts were created only match the on state.
        var face = track.GameObject.AddComponent<SettingsSwitchFace>();
        face.image = track;
        face.onSprite = on;
        face.onColor = SwitchOn;
        face.offColor = SwitchOff;
        face.knob = knob.RectTransform;
        face.knobOn = new Vector2(55f, 0f);
        face.knobOff = new Vector2(-55f, 0f);
        face.label = label;
        face.onText = "ON";
        face.offText = "OFF";
        face.onMark = onMark;
        face.offMark = offMark;
        return button;
    }

    /// <summary>A round plate with a white gear: eight teeth around a ring. Orange while the panel is open.</summary>
    static Button Gear(Transform parent, Sprite closed, Sprite opened)
    {
        var plate = UiFactory.CreateImage(parent, "Settings Button", Plate, GearPosition, GearSize, closed,
            anchor: new Vector2(0f, 1f), pivot: new Vector2(0.5f, 0.5f));
        var button = plate.GameObject.AddComponent<Button>();
        button.TargetGraphic = plate;
        for (int i = 0; i < 8; i++)
        {
            // Each tooth is placed by an angle in radians and turned by the same angle in degrees,
            // so its flat side faces outwards. For i = 2 the angle is a quarter turn: offset (0,
            // 38), rotation 90. A tooth covers 26 to 50 from the centre, overlapping the ring's
            // outer radius of 37 and staying inside the plate's 56.
            float a = i * MathF.PI / 4f;
            var tooth = UiFactory.CreateImage(plate.Transform, "Tooth", Color.White, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 38f,
                new Vector2(24f, 24f), Sprite.Square);
            tooth.RectTransform.Rotation = i * 45f;
            tooth.RaycastTarget = false;
        }
        UiFactory.CreateImage(plate.Transform, "Ring", Color.White, Vector2.Zero, new Vector2(74f, 74f), Sprite.Ring(0.45f)).RaycastTarget = false;

        // The same component as on the switches, but with no knob, label or marks; Apply skips
        // those when null, so only the plate's colour follows the panel.
        var face = plate.GameObject.AddComponent<SettingsSwitchFace>();
        face.image = plate;
        face.onSprite = opened;
        face.onColor = Accent;
        face.offColor = Plate;
        return button;
    }

    /// <summary>
    /// Creates one decorative piece of an icon. Raycasts are switched off, so icons never take a
    /// press; rotation is in degrees.
    /// </summary>
    static Image IconPart(Transform at, string name, Color color, Vector2 position, Vector2 size, Sprite sprite, float rotation = 0f)
    {
        var image = UiFactory.CreateImage(at, name, color, position, size, sprite);
        image.RaycastTarget = false;
        image.RectTransform.Rotation = rotation;
        return image;
    }

    /// <summary>A speaker: two sound waves while on, a red cross beside it while off.</summary>
    static (GameObject On, GameObject Off) SpeakerIcon(Transform at)
    {
        IconPart(at, "Body", Color.White, new Vector2(-26f, 0f), new Vector2(22f, 34f), Sprite.Square);
        // The corners are fractions of the 36 by 72 box: the left edge runs from 0.3 to 0.7 of the
        // height (about 29 tall) and the right edge over all of it, so the cone widens towards the
        // waves. It starts at x = -20, inside the body, which ends at -15, so no gap shows.
        IconPart(at, "Cone", Color.White, new Vector2(-2f, 0f), new Vector2(36f, 72f),
            Sprite.Polygon("Cone", new Vector2(0f, 0.3f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0.7f)));
        var waves = UiFactory.CreateRect(at, "Waves", Vector2.Zero, new Vector2(100f, 100f));
        IconPart(waves.Transform, "Wave Near", Color.White, new Vector2(26f, 0f), new Vector2(9f, 34f), Sprite.RoundedRect(4.5f));
        IconPart(waves.Transform, "Wave Far", Color.White, new Vector2(40f, 0f), new Vector2(9f, 56f), Sprite.RoundedRect(4.5f));
        var cross = UiFactory.CreateRect(at, "Muted", Vector2.Zero, new Vector2(100f, 100f));
        // The cross is centred on x = 33, midway between the waves at 26 and 40, and so takes
        // their place when the sound is off.
        for (int side = -1; side <= 1; side += 2)
            IconPart(cross.Transform, side < 0 ? "Cross L" : "Cross R", CloseRed, new Vector2(33f, 0f), new Vector2(9f, 40f), Sprite.RoundedRect(4.5f), side * 45f);
        // Hidden to match the row's initial on state; from then on SettingsSwitchFace.Apply shows
        // exactly one of the two marks.
        cross.GameObject.SetActive(false);
        return (waves.GameObject, cross.GameObject);
    }

    /// <summary>A phone: buzz marks at its sides while on, none while off.</summary>
    static (GameObject On, GameObject Off) PhoneIcon(Transform at)
    {
        IconPart(at, "Phone", Color.White, Vector2.Zero, new Vector2(44f, 74f), Sprite.RoundedRect(10f));
        // Painted in the card's colour, so the white body reads as a frame around a dark screen.
        IconPart(at, "Screen", Card, new Vector2(0f, 2f), new Vector2(30f, 50f), Sprite.RoundedRect(4f));
        var buzz = UiFactory.CreateRect(at, "Buzz", Vector2.Zero, new Vector2(100f, 100f));
        // The marks stand at 38 to either side and are 8 wide, so their inner edges at 34 clear
        // the phone's side at 22 by 12.
        IconPart(buzz.Transform, "Buzz L", Color.White, new Vector2(-38f, 0f), new Vector2(8f, 40f), Sprite.RoundedRect(4f));
        IconPart(buzz.Transform, "Buzz R", Color.White, new Vector2(38f, 0f), new Vector2(8f, 40f), Sprite.RoundedRect(4f));
        // The off mark is a single red bar laid diagonally over the phone. It starts hidden, like
        // the speaker's cross, and is drawn after the body so that it lies across it.
        var still = UiFactory.CreateRect(at, "Still", Vector2.Zero, new Vector2(100f, 100f));
        IconPart(still.Transform, "Slash", CloseRed, Vector2.Zero, new Vector2(9f, 96f), Sprite.RoundedRect(4.5f), 45f);
        still.GameObject.SetActive(false);
        return (buzz.GameObject, still.GameObject);
    }
}
