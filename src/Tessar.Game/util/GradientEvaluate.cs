using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>Sweeps its object's colour back and forth through a rainbow. The sweep runs on real time, so it keeps
/// its pace while the game is slowed or paused.</summary>
public class GradientEvaluate : Component
{
    public Gradient myGradient = new();
    /// <summary>Seconds for one sweep from one end of the gradient to the other.</summary>
    public float strobeDuration = 0.5f;
    /// <summary>The object's own colour target: its renderer's own material instance (made when the component is
    /// created, so the shared material stays as it is), or another colour on the object when it has no renderer.</summary>
    public IColored? MyMat;

    protected override void Awake()
    {
        myGradient.SetKeys(
        [
            new(new Color(1f, 0f, 0f), 0f),
            new(new Color(1f, 0.5f, 0f), 0.083f),
            new(new Color(1f, 235f / 255f, 4f / 255f), 0.25f),
            new(new Color(0f, 1f, 0f), 0.416f),
            new(new Color(0f, 1f, 1f), 0.583f),
            new(new Color(0f, 0f, 1f), 0.75f),
            new(new Color(0.5f, 0f, 1f), 0.916f),
            new(new Color(1f, 0f, 0f), 1f),
        ],
        [new(1f, 0f), new(1f, 1f)]);
        MyMat ??= (IColored?)GetComponent<MeshRenderer>()?.Material ?? GetComponent<IColored>();
    }

    protected override void Update()
    {
        if (MyMat is null) return;
        MyMat.Color = myGradient.Evaluate(Phase(Time.UnscaledTimeSinceStart, strobeDuration));
    }

    /// <summary>Rises from 0 to 1 over one duration, falls back over the next, and so on.</summary>
    public static float Phase(float seconds, float duration)
    {
        if (!(duration > 0f)) return 0f;
        float x = seconds / duration % 2f;
        return x <= 1f ? x : 2f - x;
    }
}
