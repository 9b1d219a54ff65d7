using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>A frame-rate read-out (or, with <see cref="TimeShow"/>, the game clock) on the labels of its object.
/// The rate follows the instantaneous one by at most 0.1 a frame, so it reads steadily.</summary>
public class FPSScript : Component
{
    /// <summary>The label on this object; found when the component starts if not authored.</summary>
    public Text? txt;
    /// <summary>A second label on this object (an outline twin, say); found when the component starts if there is one.</summary>
    public Text? TMtext;
    /// <summary>Smoothed frames per second, times ten.</summary>
    public int FPS;
    /// <summary>Show the game clock instead of the frame rate.</summary>
    public bool TimeShow;

    readonly char[] clock = new char[24];
    readonly List<Text> found = new();

    protected override void Start()
    {
        found.Clear();
        GameObject.GetComponents(found);
        txt ??= found.Count > 0 ? found[0] : null;
        if (TMtext is null && found.Count > 1 && found[1] != txt) TMtext = found[1];
        found.Clear();
    }

    protected override void Update()
    {
        if (TimeShow)
        {
            int n = My.TimeMinSec(Time.TimeSinceStart, true, clock);
            txt?.SetText(clock.AsSpan(0, n));
            TMtext?.SetText(clock.AsSpan(0, n));
            return;
        }

        // A frame of no length (paused, or the game frozen by a time scale of 0) says nothing about the rate.
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        int f = (int)MathF.Min(1f / dt * 10f, 10_000_000f);
        if (FPS < f) FPS++;
        if (FPS > f) FPS--;
        txt?.SetNumber(FPS / 10);
        TMtext?.SetNumber(FPS / 10);
    }
}
