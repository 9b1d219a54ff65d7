using System.Globalization;
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Tweens;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The statistics panel of an install: four bars (damage, fire rate, health, speed) with their figures.
/// It fades in showing the car as it was, grows the bars to the new values with the changed one flashing red, and
/// fades out. Invisible between installs.</summary>
public class CarUpgradeScreen : Component
{
    /// <summary>Height of every bar.</summary>
    public const float BarHeight = 72f;
    /// <summary>Width per level of the bars that have five levels.</summary>
    public const float LevelWidth = 94.4f;
    /// <summary>Width per level of the health bar, which counts armour and bumper levels together.</summary>
    public const float HealthLevelWidth = 47.2f;
    /// <summary>Width of a full bar.</summary>
    public const float FullWidth = 472f;
    /// <summary>Seconds a flashed bar takes to get its colour back.</summary>
    public const float FlashTime = 2f;
    public const float FadeTime = 1f;
    /// <summary>Shown for a figure that is not a number (a shot interval of zero, for one).</summary>
    public const string NoFigure = "-";

    public RectTransform? DamageBar;
    public Text? DamageText;
    public RectTransform? WeaponRateBar;
    public Text? WeaponRateText;
    public RectTransform? ArmorBar;
    public Text? ArmorText;
    public RectTransform? SpeedBar;
    public Text? SpeedText;

    upgradeType type;
    float shownAlpha;
    readonly List<Graphic> graphics = new();
    readonly Dictionary<RectTransform, Color> barColours = new();

    static readonly Func<object, Vector2> GetSize = static o => ((RectTransform)o).SizeDelta;
    static readonly Action<object, Vector2> SetSize = static (o, v) => ((RectTransform)o).SizeDelta = v;

    /// <summary>The kind being installed.</summary>
    public upgradeType Type => type;

    protected override void Start()
    {
        Collect();
        for (int i = 0; i < graphics.Count; i++) graphics[i].Color = graphics[i].Color.WithAlpha(0f);
    }

    void Collect()
    {
        if (graphics.Count > 0) return;
        GameObject.GetComponentsInChildren(graphics, includeInactive: true);
        Remember(DamageBar);
        Remember(WeaponRateBar);
        Remember(ArmorBar);
        Remember(SpeedBar);
    }

    // A bar's own colour, taken once: taken again at each flash, a flash that starts while another is fading would
    // keep some of the red for good.
    void Remember(RectTransform? bar)
    {
        if (bar?.GetComponent<Image>() is { } image) barColours.TryAdd(bar, image.Color.WithAlpha(1f));
    }

    /// <summary>Shows the car as it is, at once, and fades the panel in.</summary>
    public void PreStart(PlayerData player)
    {
        type = player.playerUpgradeType;
        Show(player, 0f);
        Fade(false);
    }

    /// <summary>Sets the bars and figures to the current car's record; bars grow over <paramref name="time"/>
    /// seconds (0 sets them at once), and only a growing bar of the installed kind flashes.</summary>
    public void Show(PlayerData player, float time)
    {
        Collect();
        var cars = player.carUpgrades;
        int c = player.currentCar;
        if (cars is null || c < 0 || c >= cars.Count) return;
        var u = cars[c];
        Bar(DamageBar, u.weaponLevel * LevelWidth, time);
        if (DamageText is not null) DamageText.Value = Figure(u.weaponPower, "F1", "");
        Bar(WeaponRateBar, u.weaponLevel * LevelWidth, time);
        if (WeaponRateText is not null) WeaponRateText.Value = Figure(u.weaponRate > 0f ? 1f / u.weaponRate : float.NaN, "F1", "/sec");
        Bar(ArmorBar, (u.armorLevel + u.bumperLevel) * HealthLevelWidth, time);
        if (ArmorText is not null) ArmorText.Value = Figure(u.maxHealth, "F0", "");
        Bar(SpeedBar, u.WheelsLevel * LevelWidth, time);
        if (SpeedText is not null) SpeedText.Value = Figure(u.maxSpeed, "F0", "");

        if (time <= 0f) return;
        LightBar(DamageBar, upgradeType.weapon);
        LightBar(WeaponRateBar, upgradeType.weapon);
        LightBar(ArmorBar, upgradeType.armor);
        LightBar(ArmorBar, upgradeType.bumper);
        LightBar(SpeedBar, upgradeType.wheels);
    }

    static string Figure(float value, string format, string suffix) =>
        float.IsFinite(value) ? value.ToString(format, CultureInfo.InvariantCulture) + suffix : NoFigure;

    void Bar(RectTransform? bar, float width, float time)
    {
        if (bar is null) return;
        // A damaged record must not draw a bar out of its frame.
        width = float.IsFinite(width) ? Math.Clamp(width, 0f, FullWidth) : 0f;
        var size = new Vector2(width, BarHeight);
        var tweens = Engine.Tweens;
        tweens.Kill(bar);
        if (time > 0f) tweens.To(bar, GetSize, SetSize, size, time);
        else bar.SizeDelta = size;
    }

    /// <summary>The new values, grown over a second.</summary>
    public void ShowResult(PlayerData player) => Show(player, 1f);

    /// <summary>Flashes <paramref name="bar"/> red if <paramref name="kind"/> is the kind being installed.</summary>
    public void LightBar(RectTransform? bar, upgradeType kind)
    {
        if (bar is null || kind != type) return;
        var image = bar.GetComponent<Image>();
        if (image is null) return;
        if (!barColours.TryGetValue(bar, out var own)) own = image.Color.WithAlpha(1f);
        // The opacity the panel is heading for: a flash that cuts a fade short finishes it.
        image.KillTweens();
        image.Color = new Color(1f, 0f, 0f, image.Color.A);
        Engine.Tweens.Color(image, own.WithAlpha(shownAlpha), FlashTime);
    }

    /// <summary>Fades every image and text of the panel out (true) or in (false), keeping their colours.</summary>
    public void Fade(bool status)
    {
        Collect();
        float to = status ? 0f : 1f;
        shownAlpha = to;
        var tweens = Engine.Tweens;
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (g.IsDestroyed) continue;
            // A flash still running ends on its own colour first, so it cannot bring the opacity back.
            tweens.Kill(g, complete: true);
            tweens.Alpha(g, to, FadeTime);
        }
    }
}
