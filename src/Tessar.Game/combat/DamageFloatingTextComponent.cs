using System.Globalization;
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>A floating damage number over the point that was hit. It pops up, drifts upward and fades as its
/// template says, and after its time on screen it leaves its list and goes back to its pool.</summary>
public class DamageFloatingTextComponent : Component
{
    /// <summary>The label showing the number.</summary>
    public Text? text;
    /// <summary>Canvas units per second the number rises (0: it stays where it appeared).</summary>
    public float riseSpeed;
    /// <summary>Scale it appears at, settling to 1 over <see cref="popTime"/> seconds.</summary>
    public float popScale = 1f;
    public float popTime = 0.15f;
    /// <summary>Share of its time on screen, at the end, over which it fades out.</summary>
    public float fadeShare = 0.4f;

    List<DamageFloatingTextComponent>? owner;
    float shownFor;
    float timeLeft;
    Color baseColor = Color.White;
    Color baseOutline = new(0, 0, 0, 0.85f);
    bool colorsRead;

    /// <summary>Seconds left on screen; negative while it stays until someone removes it.</summary>
    public float TimeLeft => timeLeft;

    /// <summary>Shows "-" and <paramref name="damage"/> without decimals at a screen point for
    /// <paramref name="seconds"/>, then removes itself from <paramref name="list"/> and goes.</summary>
    public void Show(float damage, Vector2 screenPoint, List<DamageFloatingTextComponent>? list, float seconds)
    {
        owner = list;
        shownFor = MathF.Max(seconds, 1e-3f);
        timeLeft = shownFor;
        if (text is not null)
        {
            if (!colorsRead)
            {
                baseColor = text.Color;
                baseOutline = text.OutlineColor;
                colorsRead = true;
            }
            text.Color = baseColor;
            text.OutlineColor = baseOutline;
            Span<char> chars = stackalloc char[32];
            chars[0] = '-';
            if (!damage.TryFormat(chars[1..], out int written, "F0", CultureInfo.InvariantCulture)) written = 0;
            text.SetText(chars[..(written + 1)]);
        }
        var rect = GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.SetScreenPosition(screenPoint);
            rect.Scale = new Vector2(popScale);
        }
    }

    /// <summary>The number as shown.</summary>
    public string Shown => text?.Value ?? "";

    protected override void Update()
    {
        if (timeLeft <= 0f) return;
        float dt = Time.DeltaTime;
        timeLeft -= dt;
        if (timeLeft <= 0f)
        {
            owner?.Remove(this);
            owner = null;
            CombatPool.Release(GameObject);
            return;
        }
        var rect = GetComponent<RectTransform>();
        if (rect is not null)
        {
            if (riseSpeed != 0f) rect.AnchoredPosition += new Vector2(0f, riseSpeed * dt);
            float age = shownFor - timeLeft;
            float pop = popTime > 0f ? Math.Clamp(age / popTime, 0f, 1f) : 1f;
            rect.Scale = new Vector2(popScale + (1f - popScale) * pop);
        }
        if (text is not null && fadeShare > 0f)
        {
            float a = Math.Clamp(timeLeft / (shownFor * fadeShare), 0f, 1f);
            text.Color = baseColor.WithAlpha(baseColor.A * a);
            text.OutlineColor = baseOutline.WithAlpha(baseOutline.A * a);
        }
    }
}
