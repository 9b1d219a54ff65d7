using Tessar.Platform;

namespace Tessar;

/// <summary>The walking player character in the base.</summary>
public class PlayerComponent : Component
{
    /// <summary>Reports the fill zones the character enters and leaves.</summary>
    public TriggerListenerComponent? toucher;
    /// <summary>Walking speed in units per second.</summary>
    public float speed;
    public List<GameObject> AnimEffects = new();
    /// <summary>The hand point where a carried upgrade is held.</summary>
    public Transform? ItemPoint;
}
