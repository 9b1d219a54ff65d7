using Tessar.Platform;

namespace Tessar;

/// <summary>The tutorial's screen arrow: its first child is the artwork, shown over <see cref="target"/> while one is
/// set and hidden otherwise.</summary>
public class TutorialArrow2DComponent : Component
{
    public Transform? target;
    public GameObject? uiArrow;

    protected override void Start()
    {
        uiArrow = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (target is not null && target.GameObject.IsDestroyed) target = null;
        bool show = target is not null;
        if (uiArrow is not null && uiArrow.ActiveSelf != show) uiArrow.SetActive(show);
        if (target is not null) Transform.Position = target.Position;
    }
}
