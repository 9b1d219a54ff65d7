using Tessar.Platform;
using Tessar.Platform.Tweens;

namespace Tessar;

/// <summary>A marked floor patch whose gauge fills while the character stands in it.</summary>
public class FillZoneComponent : Component
{
    /// <summary>The gauge (a UI image or a floor ring) with a fill amount from 0 to 1.</summary>
    public IFillable? fillImage;
    /// <summary>The drain that is running, if any.</summary>
    public Sequence? sequence;
    /// <summary>Seconds the gauge takes to drain back to empty.</summary>
    public float zeroTime = 1f;
    /// <summary>Current fill level, 0 to 1.</summary>
    public float value;
    /// <summary>Identifies the running drain; regenerated at every drain.</summary>
    public Guid uid;
}
