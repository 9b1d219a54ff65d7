using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The walking player character in the base.</summary>
public class PlayerComponent : Component
{
    /// <summary>Moves the character.</summary>
    public CharacterController? Char;
    /// <summary>The model's animator: "Run", "Item", triggers "Set" and "StopSet".</summary>
    public Animator? Anim;
    /// <summary>Reports the fill zones the character enters and leaves.</summary>
    public TriggerListenerComponent? toucher;
    /// <summary>Walking speed in units per second.</summary>
    public float speed;
    public List<GameObject> AnimEffects = new();
    /// <summary>The hand point where a carried upgrade is held.</summary>
    public Transform? ItemPoint;
}
