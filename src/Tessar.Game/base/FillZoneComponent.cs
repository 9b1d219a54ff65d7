using Tessar.Platform;

namespace Tessar;

/// <summary>A marked floor patch whose gauge fills while the character stands in it.</summary>
public class FillZoneComponent : Component
{
    /// <summary>Seconds the gauge takes to drain back to empty.</summary>
    public float zeroTime = 1f;
    /// <summary>Current fill level, 0 to 1.</summary>
    public float value;
    /// <summary>Identifies the running drain; regenerated at every drain.</summary>
    public Guid uid;
}
