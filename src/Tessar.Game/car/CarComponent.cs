using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The root of every car: references to its parts, its top speed and its driving state. The car spawner
/// sets it up with <see cref="PreStart"/>; the driving system calls <see cref="Upd"/> once a frame.</summary>
public class CarComponent : Component
{
    /// <summary>Name of the steering helper made by <see cref="PreStart"/>.</summary>
    public const string LookerName = "Way Looker";
    /// <summary>A point more than this many degrees off the heading is beside or behind the car: it counts as passed.</summary>
    public const float PassedAngle = 70f;
    /// <summary>A point closer than this counts as reached.</summary>
    public const float ReachDistance = 10f;
    /// <summary>A car tilted further than this from upright is over on its side or roof: it has no heading to drive by.</summary>
    public const float TippedAngle = 45f;
    static readonly float TippedCos = MathF.Cos(TippedAngle * MathF.PI / 180f);

    /// <summary>The car's wheel controller.</summary>
    public Truck_Controller? truck;
    /// <summary>The move point the car is driving toward.</summary>
    public MovePointComponent? CurPoint;
    public Rigidbody? Rigid;
    /// <summary>Cannon mounts, in order.</summary>
    public List<Transform> cannonPoints = new();
    /// <summary>The trigger volume through which enemies touch the car.</summary>
    public TriggerListenerComponent? toucher;
    public Transform? wheelsFolder;
    public Transform? BumperPoint;
    /// <summary>Armour plates in level order.</summary>
    public List<GameObject> Armors = new();
    /// <summary>Speed of the body, refreshed every driving step.</summary>
    public float speed;
    /// <summary>Sphere trigger that follows the car and angers nearby enemies.</summary>
    public Transform? enemyToucher;
    public GameObject? WheelsDustEffect;
    /// <summary>Wind streaks; emission follows speed.</summary>
    public ParticleEffect? Wind;
    /// <summary>Trail; opacity follows speed.</summary>
    public ParticleEffect? Trail;
    public Color TrailColor;
    /// <summary>The "Way Looker" child used for steering.</summary>
    public Transform? looker;
    /// <summary>The steering step runs only once this is set.</summary>
    public bool started;
    public float maxSpeed;
    /// <summary>The speed limit in force during the current step.</summary>
    public float currentMaxSpeed;

    /// <summary>Set when a point was last passed for lying too far off the heading, until the car faces within
    /// <see cref="PassedAngle"/> of its target again.</summary>
    public bool passedByHeading;
    /// <summary>The car faces more than <see cref="PassedAngle"/> away from the point it has just turned to, right
    /// after passing one so: it is turning back to the road.</summary>
    public bool turnedAway;

    bool reportedNoTarget;

    /// <summary>Set-up right after the car has been cloned: its top speed, the steering helper, the trail's colour.
    /// Releases the brake; the spawner parks the car again straight after.</summary>
    public void PreStart(float MaxSpeed)
    {
        maxSpeed = MaxSpeed;
        looker = Scene.Create(LookerName, Transform).Transform;
        if (truck is not null) truck.Brake = 0f;
        started = true;
        if (Trail is not null) TrailColor = Trail.StartColor;
    }

    /// <summary>Wind and trail follow the speed: at top speed 20 wind streaks a second and a half-opaque trail,
    /// linear in speed and not capped above it.</summary>
    public void VFX()
    {
        if (Rigid is null || !(maxSpeed > 0f)) return;
        float v = Rigid.Velocity.Length();
        if (Wind is not null) Wind.EmissionRate = v * 20f / maxSpeed;
        if (Trail is not null)
        {
            TrailColor = TrailColor with { A = v * 0.5f / maxSpeed };
            Trail.StartColor = TrailColor;
        }
    }

    /// <summary>One steering step: turn toward <see cref="CurPoint"/>, hold its speed cap. True when the point has
    /// been reached (closer than <see cref="ReachDistance"/>) or passed (more than <see cref="PassedAngle"/> degrees
    /// off the heading, one point in a row so); the caller then moves the car on to the next point.</summary>
    public bool Upd()
    {
        VFX();
        speed = Rigid is null ? 0f : Rigid.Velocity.Length();
        if (!started) return false;

        var truckNow = truck;
        var point = CurPoint;
        if (point is null || point.IsDestroyed || looker is null || truckNow is null)
        {
            // Nowhere to go: stand still rather than roll on with the last commands.
            if (!reportedNoTarget)
            {
                reportedNoTarget = true;
                Log.Error($"Car '{Name}' has no move point to drive to (or no wheel controller); it stops.");
            }
            if (truckNow is not null)
            {
                truckNow.Moving = 0f;
                truckNow.Brake = truckNow.Torque;
            }
            return false;
        }
        reportedNoTarget = false;

        // Tipped over, the car's facing says nothing about the way it goes: every point would count as passed at
        // once, and the whole road as driven. It waits, without driving its wheels in the air, to be set back.
        if (TippedOver())
        {
            turnedAway = false;
            truckNow.Moving = 0f;
            return false;
        }

        var target = point.Transform.Position;
        looker.LookAt(target);
        // A car thrown sideways or round faces away from every point ahead on a straight road: passing each one for
        // it would run the whole road down in a few frames (its chunks cleared away under the car). One point is
        // passed so; the next is steered back to.
        if (HeadingError(looker.Rotation, Transform.Rotation) > PassedAngle)
        {
            if (!passedByHeading)
            {
                passedByHeading = true;
                return true;
            }
            turnedAway = true;
        }
        else
        {
            passedByHeading = false;
            turnedAway = false;
        }
        if (Vector3.Distance(Transform.Position, target) < ReachDistance) return true;

        float yaw = looker.LocalEulerAngles.Y;
        if (yaw > 180f) yaw -= 360f;
        float goal = Math.Clamp(yaw / 90f, -1f, 1f);
        float t = Math.Clamp(Time.DeltaTime * maxSpeed / 3f, 0f, 1f);
        truckNow.Steering += (goal - truckNow.Steering) * t;

        currentMaxSpeed = MathF.Min(point.maxSpeed, maxSpeed);
        truckNow.Brake = speed > 2f * currentMaxSpeed ? truckNow.Torque : 0f;
        truckNow.Moving = speed > currentMaxSpeed ? 0f : 1f - MathF.Abs(truckNow.Steering);
        return false;
    }

    /// <summary>The car's body is tilted past <see cref="TippedAngle"/>.</summary>
    public bool TippedOver()
    {
        var rotation = Rigid is not null ? Rigid.Rotation : Transform.Rotation;
        return Vector3.Transform(Vector3.UnitY, rotation).Y < TippedCos;
    }

    /// <summary>Angle in degrees between two rotations; 0 when they all but coincide.</summary>
    public static float HeadingError(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(a, b));
        if (dot > 1f - 1e-6f) return 0f;
        return 2f * MathF.Acos(MathF.Min(dot, 1f)) * 57.29578f;
    }
}
