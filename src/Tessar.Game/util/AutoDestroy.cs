using System.Collections;
using Tessar.Platform;

namespace Tessar;

/// <summary>Destroys its object <see cref="Timer"/> seconds of game time after it starts. Set the timer right after
/// adding the component: it is read when the component starts.</summary>
public class AutoDestroy : Component
{
    public float Timer = 1f;

    protected override void Start()
    {
        // Not owned by this component: switching the object off does not call the destruction off.
        Engine.Routines.Start(DestroyLater(GameObject, Timer));
    }

    static IEnumerator DestroyLater(GameObject target, float seconds)
    {
        if (seconds > 0f) yield return Wait.Seconds(seconds);
        if (GameObject.Exists(target)) target.Scene.Destroy(target);
    }
}
