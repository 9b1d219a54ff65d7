using Tessar.Platform;

namespace Tessar;

/// <summary>The tutorial's screen arrow.</summary>
public class TutorialArrow2DComponent : Component
{
    public Transform? target;
    public GameObject? uiArrow;
}
