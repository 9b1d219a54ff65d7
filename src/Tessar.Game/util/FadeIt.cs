using System.Collections;
using Tessar.Platform;

namespace Tessar;

/// <summary>Fades its object's images and labels out and then destroys the object: <see cref="TimeToStart"/>
/// seconds after it starts the fade begins, and <see cref="FadeTime"/> seconds later the object is gone (game time).</summary>
public class FadeIt : Component
{
    /// <summary>Seconds before the fade begins.</summary>
    public float TimeToStart = 1f;
    /// <summary>Seconds the fade lasts.</summary>
    public float FadeTime = 1f;

    protected override void Start()
    {
        // Not owned by this component, so that switching the object off does not keep it alive for ever.
        Engine.Routines.Start(FadeAndDestroy(GameObject, TimeToStart, FadeTime));
    }

    static IEnumerator FadeAndDestroy(GameObject target, float delay, float fade)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        if (!GameObject.Exists(target)) yield break;
        My.Fade(target.Transform, MathF.Max(0f, fade));
        if (fade > 0f) yield return Wait.Seconds(fade);
        if (GameObject.Exists(target)) target.Scene.Destroy(target);
    }
}
