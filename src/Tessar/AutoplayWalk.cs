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

    /// <summary>How far from the turntable's centre the bot keeps while walking past the car.</summary>
    public const float CarClearance = 3.8f;

    /// <summary>Upgrades the bot buys and fits in one garage visit, money permitting: enough to keep up with the
    /// levels (the first boss wants more than the starting gun), few enough that a visit stays short.</summary>
    public const int UpgradesPerVisit = 3;

    /// <summary>Which zone to walk to: the install spot with a part in hand; nowhere while an install plays; a better
    /// car the player can have (<see cref="AutoplayShowroom"/>); the cheapest upgrade the money covers, until
    /// <paramref name="upgradedThisVisit"/> says the visit's share is fitted or the money is kept for a better car;
    /// the boarding zone once the first car has an upgrade. Null when the base offers nothing to do.</summary>
    public static Transform? ChooseZone(BaseComponent zones, PlayerData player, GameData game, BuySystem? shop = null,
        bool upgradedThisVisit = false, BuyCarSystem? showroom = null, GameConfig? config = null)
    {
        if (game.deviceInHands) return zones.DeviceSetZone;
        // Paid for and out of the hands: the install is playing until the part is on the car.
        if (game.DeviceSetup || player.playerUpgradeCost > 0f) return null;
        bool boarding = BoardingAllowed(player);
        var cars = config is null ? default : AutoplayShowroom.Choose(showroom, player, config);
        if (cars.Take is { } car) return car;
        if (!upgradedThisVisit && !(cars.Saving && boarding))
        {
            if (CheapestAffordable(shop, player) is { } zone) return zone;
            // A base whose shop cannot be read: try the weapon.
            if (shop is null && !boarding) return zones.WeaponZone;
        }
        return boarding ? zones.GoZone : null;
    }

    /// <summary>The upgrade zone on sale with the lowest price the player's money covers, or null.</summary>
    public static Transform? CheapestAffordable(BuySystem? shop, PlayerData player)
    {
        if (shop is null) return null;
        Transform? best = null;
        float bestPrice = float.PositiveInfinity;
        var zones = shop.zones;
        for (int i = 0; i < zones.Length; i++)
        {
            var zone = zones[i];
            if (zone is null || zone.IsDestroyed || !zone.GameObject.ActiveInHierarchy) continue;
            if (!shop.costs.TryGetValue(zone.type, out var price) || !BuySystem.Affordable(player.Money, price)) continue;
            if (price >= bestPrice) continue;
            bestPrice = price;
            best = zone.Transform;
        }
        return best;
    }

    /// <summary>Where to head for <paramref name="goal"/> without walking into the car on its turntable: the goal
    /// itself when the straight way is clear, else a point beside the car on the side the way passes (the camera's
    /// side, −Z, when it runs straight through the middle).</summary>
    public static Vector3 AroundCar(Vector3 position, Vector3 goal, Vector3 car, float clearance = CarClearance)
    {
        var a = new Vector2(position.X, position.Z);
        var b = new Vector2(goal.X, goal.Z);
        var c = new Vector2(car.X, car.Z);
        if (Vector2.Distance(b, c) < clearance || Vector2.Distance(a, c) < clearance * 0.5f) return goal;
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(c - a, ab) / len2, 0f, 1f);
        var closest = a + ab * t;
        var away = closest - c;
        if (away.Length() >= clearance) return goal;
        if (away.LengthSquared() < 1e-4f)
        {
            var side = new Vector2(-ab.Y, ab.X);
            if (side.Y > 0f) side = -side;
            away = side;
        }
        var point = c + Vector2.Normalize(away) * (clearance + 1f);
        return new Vector3(point.X, position.Y, point.Y);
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
