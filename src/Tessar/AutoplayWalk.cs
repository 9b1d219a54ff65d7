using System.Numerics;
using Tessar.Platform;

namespace Tessar.App;

/// <summary>The autoplay bot's walking in the base. The joystick floats: it is centred where the finger goes down
/// and points along the drag, turned by the camera's heading. The bot starts from the camera's heading and then
/// learns the actual turn from how the character moves, so it walks straight even if the joystick's heading differs.</summary>
public sealed class AutoplayWalk
{
    /// <summary>Drag length in pixels: well past the joystick's dead zone.</summary>
    public const float DragPixels = 90f;
    /// <summary>Close enough to a zone's centre to stand and let its gauge fill.</summary>
    public const float ArriveRadius = 0.45f;
    /// <summary>Share of a measured heading error taken over per frame.</summary>
    public const float Learning = 0.35f;

    float headingOffset;
    bool calibrated;
    Vector3 lastPosition;
    Vector2 lastDrag;
    int stuckFrames;
    int detourFrames;
    float typicalStep;

    /// <summary>The learned turn from drag direction to walking direction, in radians.</summary>
    public float HeadingOffset => headingOffset;

    /// <summary>A new scene: forget what was learned (the camera may sit differently).</summary>
    public void Reset()
    {
        calibrated = false;
        typicalStep = 0f;
        lastDrag = Vector2.Zero;
        stuckFrames = detourFrames = 0;
    }

    /// <summary>Which zone to walk to: the install spot with a part in hand, the boarding zone once the first car has
    /// an upgrade, else the weapon zone to buy one. Null when the base offers nothing to do.</summary>
    public static Transform? ChooseZone(BaseComponent zones, PlayerData player, GameData game)
    {
        if (game.deviceInHands) return zones.DeviceSetZone;
        if (BoardingAllowed(player)) return zones.GoZone;
        return zones.WeaponZone;
    }

    /// <summary>The base lets the player board once the first car has at least one upgrade.</summary>
    public static bool BoardingAllowed(PlayerData player)
    {
        if (player.carUpgrades is not { Count: > 0 } cars || cars[0] is not { } first) return false;
        return first.weaponLevel > 0 || first.armorLevel > 0 || first.bumperLevel > 0 || first.SpeedLevel > 0 || first.WheelsLevel > 0;
    }

    /// <summary>True when the character stands at <paramref name="goal"/> (on the ground plane).</summary>
    public static bool Arrived(Vector3 position, Vector3 goal) => My.DistanceXZ(position, goal) < ArriveRadius;

    /// <summary>One frame of walking with the finger already down at <paramref name="anchor"/>: where the finger goes
    /// next. <paramref name="cameraYaw"/> (radians) seeds the heading until movement has been seen.</summary>
    public Vector2 Steer(Vector3 position, Vector3 goal, Vector2 anchor, float cameraYaw)
    {
        if (!calibrated)
        {
            headingOffset = cameraYaw;
            calibrated = true;
        }
        else
        {
            Learn(position - lastPosition);
        }
        lastPosition = position;

        var toGoal = goal - position;
        float heading = MathF.Atan2(toGoal.X, toGoal.Z) - headingOffset;
        if (detourFrames > 0)
        {
            // Blocked: slide along whatever is in the way for a moment.
            heading += MathF.PI / 2f;
            detourFrames--;
        }
        var drag = new Vector2(MathF.Sin(heading), MathF.Cos(heading));
        lastDrag = drag;
        return anchor + drag * DragPixels;
    }

    /// <summary>The finger went up: the next movement seen is not the answer to a drag.</summary>
    public void Lifted(Vector3 position)
    {
        lastDrag = Vector2.Zero;
        lastPosition = position;
        stuckFrames = 0;
    }

    void Learn(Vector3 moved)
    {
        if (lastDrag == Vector2.Zero) return;
        float distance = MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z);
        if (distance < 1e-3f)
        {
            if (++stuckFrames > 45 && detourFrames == 0) { detourFrames = 30; stuckFrames = 0; }
            return;
        }
        stuckFrames = 0;
        typicalStep = MathF.Max(typicalStep * 0.99f, distance);
        // A short step is the character sliding along something: it says little about the heading.
        if (detourFrames > 0 || distance < 0.5f * typicalStep) return;
        float walked = MathF.Atan2(moved.X, moved.Z);
        float dragged = MathF.Atan2(lastDrag.X, lastDrag.Y);
        float measured = walked - dragged;
        headingOffset += Learning * WrapAngle(measured - headingOffset);
    }

    /// <summary>An angle brought into (−π, π].</summary>
    public static float WrapAngle(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a <= -MathF.PI) a += MathF.Tau;
        return a;
    }
}
