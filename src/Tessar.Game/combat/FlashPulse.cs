using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>A flash that swells and fades each time its object is switched on: a blast's fireball. The renderer
/// keeps its own copy of the material, made once, so fading one flash leaves the others alone.</summary>
public sealed class FlashPulse : Component
{
    public float duration = 0.3f;
    public float startScale = 1f;
    public float endScale = 5f;
    public MeshRenderer? target;

    float age;
    Color baseColor;
    Color baseEmission;
    bool read;

    protected override void OnEnable()
    {
        age = 0f;
        if (target is null) return;
        var m = target.Material;
        if (!read)
        {
            baseColor = m.Color;
            baseEmission = m.EmissionColor;
            read = true;
        }
        Apply(0f);
    }

    protected override void Update()
    {
        if (target is null || age > duration) return;
        age += Time.DeltaTime;
        Apply(Math.Clamp(age / MathF.Max(duration, 1e-3f), 0f, 1f));
    }

    void Apply(float t)
    {
        var m = target!.Material;
        float ease = 1f - (1f - t) * (1f - t);
        target.Transform.LocalScale = new Vector3(startScale + (endScale - startScale) * ease);
        float fade = 1f - t;
        m.Color = baseColor.WithAlpha(baseColor.A * fade);
        m.EmissionColor = baseEmission * fade;
        target.Visible = t < 1f;
    }
}
