using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The speed dial of the driving screen: a needle that sweeps 109 degrees clockwise from rest to top speed
/// and stops there, and the speed as a whole number.</summary>
public class SpeedometrComponent : Component
{
    /// <summary>Needle sweep in degrees at top speed (clockwise, so negative about the view axis).</summary>
    public const float FullSweep = -109f;

    public Text? speedText;
    public RectTransform? Arrow;
    /// <summary>The car's body.</summary>
    public Rigidbody? player;
    public float maxspeed;

    public void Prestart(Rigidbody? Player, float maxSpeed)
    {
        player = Player;
        maxspeed = maxSpeed;
    }

    public void Upd()
    {
        if (player is null || player.IsDestroyed) return;
        float v = player.Velocity.Length();
        if (Arrow is not null)
            Arrow.Rotation = maxspeed > 0f ? Math.Clamp(v / maxspeed * FullSweep, FullSweep, 0f) : v > 0f ? FullSweep : 0f;
        // The label changes only when the whole number does: no text is made per frame.
        speedText?.SetNumber((long)MathF.Round(v, MidpointRounding.AwayFromZero));
    }
}
