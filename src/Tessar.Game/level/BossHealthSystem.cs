using System.Globalization;
using Tessar.Platform;

namespace Tessar;

/// <summary>Shows the boss's health bar on a boss level: the bar empties with the boss's health and the label reads
/// "1250 / 2000". Once the run has forgotten its dead boss the bar stays as it last was.</summary>
public class BossHealthSystem : GameSystem
{
    const string Separator = " / ";

    public BossHealthScreen? screen;
    /// <summary>The boss's health when the run started.</summary>
    public float HPmax;

    float shownHealth = float.NaN;

    public override void OnInit()
    {
        screen = Scene.FindObjectOfType<BossHealthScreen>(includeInactive: true);
        bool hasBoss = game.boss is not null && !game.boss.IsDestroyed;
        if (screen is null)
        {
            if (hasBoss) Log.Error($"There is no {nameof(BossHealthScreen)} in the scene; the boss's health is not shown.");
        }
        else
        {
            screen.GameObject.SetActive(hasBoss);
        }
        if (game.bossHealth is { } hp) HPmax = hp.health;
    }

    public override void OnUpdate()
    {
        var hp = game.bossHealth;
        var s = screen;
        if (hp is null || s is null || s.IsDestroyed) return;
        float health = hp.health;
        // A boss that started with no health shows an empty bar rather than a division by nothing.
        if (s.value is { } bar) bar.FillAmount = HPmax > 0f ? health / HPmax : 0f;
        if (s.text is { } label && !health.Equals(shownHealth))
        {
            shownHealth = health;
            Span<char> buffer = stackalloc char[64];
            int n = Format(MathF.Max(0f, health), HPmax, buffer);
            label.SetText(buffer[..n]);
        }
    }

    /// <summary>Writes "health / maximum", both without decimals, into <paramref name="destination"/>; returns the
    /// number of characters written.</summary>
    public static int Format(float health, float max, Span<char> destination)
    {
        var inv = CultureInfo.InvariantCulture;
        if (!health.TryFormat(destination, out int a, "F0", inv)) return 0;
        var rest = destination[a..];
        if (!Separator.AsSpan().TryCopyTo(rest)) return a;
        rest = rest[Separator.Length..];
        if (!max.TryFormat(rest, out int b, "F0", inv)) return a + Separator.Length;
        return a + Separator.Length + b;
    }
}
