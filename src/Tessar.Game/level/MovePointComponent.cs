using Tessar.Platform;

namespace Tessar;

/// <summary>A waypoint of the car's path inside a chunk.</summary>
public class MovePointComponent : Component
{
    /// <summary>Speed cap while the car heads for this point; 0 stops it here.</summary>
    public float maxSpeed;
}
