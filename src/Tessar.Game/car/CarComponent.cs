using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The root of every car: references to its parts, its top speed and its driving state.</summary>
public class CarComponent : Component
{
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
}
