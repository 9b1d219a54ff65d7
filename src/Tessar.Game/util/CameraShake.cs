using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>Sits between the camera rig and the camera and jolts the view a little on blasts. The jolt decays in a
/// few tenths of a second; the cameras keep steering the camera itself, so a shake never moves the framing.</summary>
public sealed class CameraShake : Component
{
    /// <summary>Largest offset in world units at full strength.</summary>
    public float MaxOffset = 0.45f;
    /// <summary>How fast a jolt dies away, per second.</summary>
    public float Decay = 6f;
    float strength;
    float phase;

    /// <summary>Adds a jolt (0..1) to the shake under <paramref name="camera"/>'s parent, if there is one.</summary>
    public static void Kick(Component? camera, float amount)
    {
        if (camera is null || camera.IsDestroyed) return;
        var shake = camera.Transform.Parent?.GameObject.GetComponent<CameraShake>();
        if (shake is not null) shake.strength = MathF.Min(1f, shake.strength + amount);
    }

    protected override void LateUpdate()
    {
        if (strength <= 0.001f)
        {
            if (strength > 0f) { strength = 0f; Transform.LocalPosition = Vector3.Zero; }
            return;
        }
        phase += Time.UnscaledDeltaTime * 55f;
        float s = strength * strength * MaxOffset;
        Transform.LocalPosition = new Vector3(MathF.Sin(phase * 1.3f) * s, MathF.Sin(phase * 1.7f + 1f) * s * 0.6f, 0f);
        strength = MathF.Max(0f, strength - Decay * Time.UnscaledDeltaTime * strength - 0.01f);
    }
}
