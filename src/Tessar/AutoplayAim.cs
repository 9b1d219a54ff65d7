using System.Numerics;
using Tessar.Platform.Rendering;

namespace Tessar.App;

/// <summary>The autoplay bot's aiming: which enemy to shoot, and where the crosshair is. The crosshair moves like a
/// touchpad cursor (finger movement × sensitivity × time scale, in canvas units), so the bot keeps its own estimate
/// of it and corrects that estimate from the aim point the game publishes each frame: the aim point lies under the
/// crosshair, so projecting it back onto the screen tells where the crosshair is.</summary>
public sealed class AutoplayAim
{
    /// <summary>The crosshair's canvas units per pixel of finger movement (the game's tuning).</summary>
    public const float Sensitivity = 4f;
    /// <summary>Aim this far above an enemy's feet: at the chest.</summary>
    public const float AimHeight = 1f;
    /// <summary>With nobody to shoot, keep the crosshair on the road this far ahead of the car.</summary>
    public const float IdleAimDistance = 25f;
    /// <summary>Share of the remaining error corrected per frame: quick without overshooting.</summary>
    public const float Gain = 0.5f;
    /// <summary>Longest finger movement in one frame, in pixels.</summary>
    public const float MaxStepPixels = 80f;

    Vector2 estimate;
    Vector3 lastAimPoint;

    /// <summary>Where the bot believes the crosshair is, in canvas units.</summary>
    public Vector2 Estimate => estimate;

    /// <summary>What to shoot: a living boss first (it chases from behind, where the camera turns to face it, and
    /// only its death ends a boss level), else the nearest live enemy ahead.</summary>
    public static EnemyComponent? ChooseTarget(EnemyComponent? boss, IReadOnlyList<EnemyComponent?> enemies, Vector3 carPosition,
        Vector3 carForward) =>
        IsLive(boss) ? boss : NearestLiveEnemyAhead(enemies, carPosition, carForward);

    /// <summary>The nearest live enemy in front of the car (in front: on the car's forward side), or null. Destroyed
    /// enemies, enemies about to be destroyed, switched-off ones and those with no health left are skipped.</summary>
    public static EnemyComponent? NearestLiveEnemyAhead(IReadOnlyList<EnemyComponent?> enemies, Vector3 carPosition, Vector3 carForward)
    {
        EnemyComponent? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!IsLive(enemy)) continue;
            var offset = enemy!.Transform.Position - carPosition;
            if (Vector3.Dot(offset, carForward) <= 0f) continue;
            float distance = offset.LengthSquared();
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = enemy;
            }
        }
        return best;
    }

    /// <summary>Still there and still standing.</summary>
    public static bool IsLive(EnemyComponent? enemy)
    {
        if (enemy is null || enemy.IsDestroyed) return false;
        var go = enemy.GameObject;
        if (go.IsDestroyed || go.IsDestroyPending || !go.ActiveInHierarchy) return false;
        var health = enemy.health;
        return health is null || (!health.IsDestroyed && health.health > 0f);
    }

    /// <summary>A new run: the game centres the crosshair when the drive starts.</summary>
    public void Reset(Vector2 canvasSize, Vector3 currentAimPoint)
    {
        estimate = canvasSize * 0.5f;
        lastAimPoint = currentAimPoint;
    }

    /// <summary>Takes the crosshair's position from the published aim point when it moved (a frame whose aiming ray
    /// hit nothing leaves the old point standing, and then the estimate carries on).</summary>
    public void Observe(Vector3 aimPoint, Camera camera, float canvasScale)
    {
        if (aimPoint == lastAimPoint) return;
        lastAimPoint = aimPoint;
        var screen = camera.WorldToScreenPoint(aimPoint);
        if (screen.Z <= 0f || canvasScale <= 0f) return;
        estimate = new Vector2(screen.X, screen.Y) / canvasScale;
    }

    /// <summary>The finger movement (pixels) that brings the crosshair toward <paramref name="goal"/> (canvas units,
    /// kept inside the crosshair's range: the whole width, the upper two thirds of the height), and the estimate
    /// after it. Zero when time stands still.</summary>
    public Vector2 Plan(Vector2 goal, Vector2 canvasSize, float timeScale)
    {
        if (timeScale < 0.01f) return Vector2.Zero;
        goal = ClampToRange(goal, canvasSize);
        var error = goal - estimate;
        var step = error * (Gain / (Sensitivity * timeScale));
        float length = step.Length();
        if (length > MaxStepPixels) step *= MaxStepPixels / length;
        return step;
    }

    /// <summary>The finger moved by <paramref name="pixels"/>: the crosshair follows, within its range.</summary>
    public void Moved(Vector2 pixels, Vector2 canvasSize, float timeScale) =>
        estimate = ClampToRange(estimate + pixels * (Sensitivity * timeScale), canvasSize);

    public static Vector2 ClampToRange(Vector2 p, Vector2 canvasSize) =>
        new(Math.Clamp(p.X, 0f, canvasSize.X), Math.Clamp(p.Y, canvasSize.Y / 3f, canvasSize.Y));

    /// <summary>Where to put the crosshair, in canvas units: on the chosen enemy, else on the road ahead; null when
    /// the point is behind the camera.</summary>
    public static Vector2? GoalOnCanvas(EnemyComponent? target, Vector3 carPosition, Vector3 carForward, Camera camera, float canvasScale)
    {
        var world = target is not null
            ? target.Transform.Position + Vector3.UnitY * AimHeight
            : carPosition + carForward * IdleAimDistance;
        return GoalOnCanvas(world, camera, canvasScale);
    }

    /// <summary>Farthest a loot box may be for the bot to turn its guns on it.</summary>
    public const float LootRange = 60f;

    /// <summary>Where to shoot at the road's loot box, when it is worth it: unbroken, ahead of the car (not right
    /// beside it), within <see cref="LootRange"/>, and nearer than the walker the bot would shoot otherwise.</summary>
    public static Vector3? LootBoxWorthAShot(DestructibleComponent? box, EnemyComponent? enemy, Vector3 carPosition, Vector3 carForward)
    {
        if (box is null || box.IsDestroyed) return null;
        var go = box.GameObject;
        if (go.IsDestroyed || go.IsDestroyPending || !go.ActiveInHierarchy) return null;
        if (box.health is { } h && (h.IsDestroyed || !(h.health > 0f))) return null;
        var at = box.Transform.Position;
        var offset = at - carPosition;
        if (Vector3.Dot(offset, carForward) < 8f || offset.Length() > LootRange) return null;
        if (enemy is not null && Vector3.DistanceSquared(enemy.Transform.Position, carPosition) < offset.LengthSquared()) return null;
        return at + Vector3.UnitY * 0.6f;
    }

    /// <summary>A world point on the canvas, or null behind the camera.</summary>
    public static Vector2? GoalOnCanvas(Vector3 world, Camera camera, float canvasScale)
    {
        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0f || canvasScale <= 0f) return null;
        return new Vector2(screen.X, screen.Y) / canvasScale;
    }
}
