using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>Makes a switch read at a glance: follows the picture its image shows and, when that is the "on"
/// picture, colours the image, slides the knob across, says ON and shows the icon's "on" mark (and the reverse for
/// anything else). The
/// picture stays the one truth; this only dresses it.</summary>
public sealed class SettingsSwitchFace : Component
{
    public Image? image;
    public Sprite? onSprite;
    public Color onColor = Color.White;
    public Color offColor = Color.White;
    public RectTransform? knob;
    public Vector2 knobOn;
    public Vector2 knobOff;
    public Text? label;
    public string onText = "";
    public string offText = "";
    /// <summary>Parts of the row's icon shown only while the switch is on (a speaker's sound waves), and only while it
    /// is off (the cross over a silent speaker).</summary>
    public GameObject? onMark;
    public GameObject? offMark;

    Sprite? shown;
    bool applied;

    /// <summary>Whether the image shows the "on" picture.</summary>
    public bool IsOn => image is not null && onSprite is not null && ReferenceEquals(image.Sprite, onSprite);

    protected override void LateUpdate()
    {
        if (image is null) return;
        if (applied && ReferenceEquals(image.Sprite, shown)) return;
        Apply();
    }

    /// <summary>Dresses the switch for the picture it shows now.</summary>
    public void Apply()
    {
        if (image is null) return;
        shown = image.Sprite;
        applied = true;
        bool on = IsOn;
        image.Color = on ? onColor : offColor;
        if (knob is not null) knob.AnchoredPosition = on ? knobOn : knobOff;
        if (label is not null) label.Value = on ? onText : offText;
        onMark?.SetActive(on);
        offMark?.SetActive(!on);
    }
}
