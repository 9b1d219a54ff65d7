using System.Globalization;
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Tweens;

namespace Tessar;

/// <summary>The rules shared by the health bar and the break-up: the health ratio, the bar's label and steady colour,
/// which pieces are gone and which way a piece flies.</summary>
public static class CarHealthRules
{
    /// <summary>Room for "-9223372036854775808 / -9223372036854775808".</summary>
    public const int LabelCapacity = 48;

    /// <summary>The current car's upgraded maximum health; false (and 0) when the player record has no upgrade record
    /// for the current car.</summary>
    public static bool TryMaxHealth(PlayerData player, out float maxHealth)
    {
        var cars = player.carUpgrades;
        int index = player.currentCar;
        if (cars is null || index < 0 || index >= cars.Count || cars[index] is not { } upgrade)
        {
            maxHealth = 0f;
            return false;
        }
        maxHealth = upgrade.maxHealth;
        return true;
    }

    /// <summary>Health over maximum health: 1 at full health, 0 at none, below 0 when the car is past dead. A car
    /// whose maximum is not a positive number has no meaningful share, and a broken health value none either: both
    /// read as 0 so neither the bar nor the break-up ever sees a NaN or an infinity.</summary>
    public static float Ratio(float health, float maxHealth)
    {
        if (!(maxHealth > 0f) || float.IsNaN(health)) return 0f;
        float r = health / maxHealth;
        return float.IsFinite(r) ? r : 0f;
    }

    /// <summary>Writes "health / maxHealth", each rounded to a whole number, into <paramref name="destination"/>
    /// (at least <see cref="LabelCapacity"/> long) and returns the number of characters written.</summary>
    public static int FormatLabel(float health, float maxHealth, Span<char> destination)
    {
        int n = WriteWhole(health, destination);
        " / ".AsSpan().CopyTo(destination[n..]);
        n += 3;
        n += WriteWhole(maxHealth, destination[n..]);
        return n;
    }

    /// <summary>The label as a new string (for tests and logs; the bar itself uses the span form).</summary>
    public static string Label(float health, float maxHealth)
    {
        Span<char> buf = stackalloc char[LabelCapacity];
        return new string(buf[..FormatLabel(health, maxHealth, buf)]);
    }

    static int WriteWhole(float value, Span<char> destination)
    {
        // Rounded to a whole number of the long range: -0.4 shows as "0", not "-0"; a broken value shows as "0".
        long whole = 0;
        if (!float.IsNaN(value))
        {
            double r = Math.Round((double)value, MidpointRounding.AwayFromZero);
            whole = r >= long.MaxValue ? long.MaxValue : r <= long.MinValue ? long.MinValue : (long)r;
        }
        whole.TryFormat(destination, out int written, default, CultureInfo.InvariantCulture);
        return written;
    }

    /// <summary>The bar's colour when no hit is flashing: the eased blend from <paramref name="bad"/> at no health to
    /// <paramref name="normal"/> at full health. The share is held to [0, 1]: past zero the bar stays fully
    /// <paramref name="bad"/> rather than blending into negative channels.</summary>
    public static Color SteadyColor(Color normal, Color bad, float ratio) =>
        My.ColorLerp(normal, bad, Math.Clamp(ratio, 0f, 1f), Ease.OutQuart);

    /// <summary>Whether piece <paramref name="index"/> of <paramref name="count"/> is off the car at health share
    /// <paramref name="ratio"/>: later pieces go first, piece 0 only once health is below zero.</summary>
    public static bool ShouldBreak(int index, float count, float ratio) => count > 0f && index / count > ratio;

    /// <summary>Which way a piece flies off: away from the car's centre and forward. A piece sitting exactly at the
    /// car's centre has no "away", so it flies straight along <paramref name="carForward"/>.</summary>
    public static Vector3 BreakDirection(Vector3 piecePosition, Vector3 carPosition, Vector3 carForward) =>
        MathExtentions.SafeNormalize(piecePosition - carPosition) + carForward;
}
