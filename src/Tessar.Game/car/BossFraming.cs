using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>Where the chase camera sits under its rig while it faces a boss. The boss closes in from anywhere up to a
/// few hundred metres behind the car, so no one fixed place shows both: the camera keeps its distance from the car and
/// is as steep as it can be while the car sits at its height on the screen and the boss stands whole under the top of
/// the aiming area. Points are in the rig's space (its forward looks at the boss); the camera only pitches.</summary>
public sealed class BossFraming
{
    /// <summary>Metres from the rig to the camera.</summary>
    public float Distance = 35f;
    /// <summary>Elevation of the camera over the rig, degrees: the steepest, for a boss close behind the car, and the
    /// flattest it gets for a boss far off.</summary>
    public float SteepestDegrees = 43f;
    public float FlattestDegrees = 18f;
    /// <summary>Where the car sits, as a share of the screen's height from its bottom.</summary>
    public float CarHeight = 0.25f;
    /// <summary>How high the boss's head may reach, as a share of the screen's height from its bottom.</summary>
    public float BossTopHeight = 0.86f;
    /// <summary>The boss's height, metres.</summary>
    public float BossHeight = 6f;

    const int Steps = 14;

    /// <summary>The camera's local position and Euler angles (degrees) under the rig for the car and the boss at
    /// these rig-space points, through a lens of <paramref name="verticalFovDegrees"/>.</summary>
    public (Vector3 Position, Vector3 Euler) Frame(Vector3 car, Vector3 boss, float verticalFovDegrees)
    {
        float tanHalf = MathF.Tan(Math.Clamp(verticalFovDegrees, 1f, 170f) * 0.5f * Quat.Deg2Rad);
        // The pitch below the car's sight line that puts the car at its height, and the angle the view spans from
        // there up to where the boss's head may reach.
        float carOffset = MathF.Atan((2f * CarHeight - 1f) * tanHalf);
        float span = MathF.Atan((2f * BossTopHeight - 1f) * tanHalf) - carOffset;
        float steep = SteepestDegrees * Quat.Deg2Rad, flat = MathF.Min(FlattestDegrees, SteepestDegrees) * Quat.Deg2Rad;
        var head = boss + Vector3.UnitY * BossHeight;

        float elevation = steep;
        // A boss not yet behind the car as the camera sees it (the rig still turning) asks nothing of the framing.
        if (head.Z > car.Z + 1f && Spread(steep, car, head) > span)
        {
            float low = flat, high = steep;
            for (int i = 0; i < Steps; i++)
            {
                float mid = 0.5f * (low + high);
                if (Spread(mid, car, head) > span) high = mid;
                else low = mid;
            }
            elevation = low;
        }
        var position = new Vector3(0f, Distance * MathF.Sin(elevation), -Distance * MathF.Cos(elevation));
        float pitch = Below(position, car) + carOffset;
        return (position, new Vector3(pitch * Quat.Rad2Deg, 0f, 0f));
    }

    // How far apart, as angles below the horizon, the car and the boss's head are seen from the camera at this elevation.
    float Spread(float elevation, Vector3 car, Vector3 head)
    {
        var camera = new Vector3(0f, Distance * MathF.Sin(elevation), -Distance * MathF.Cos(elevation));
        return Below(camera, car) - Below(camera, head);
    }

    // The angle below the horizon at which the camera sees a point, in the rig's upright plane.
    static float Below(Vector3 camera, Vector3 point) => MathF.Atan2(camera.Y - point.Y, point.Z - camera.Z);
}
