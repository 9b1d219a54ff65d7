using System.Numerics;

namespace Tessar.Platform.Rendering;

/// <summary>Finds the ground height under a point for blob shadows; false when there is no ground below.</summary>
public delegate bool GroundProbe(Vector3 from, out float groundY);

/// <summary>The scene's light, ambient, fog and blob-shadow settings (one per engine). An enabled <see cref="Light"/>
/// component, when there is one, supplies the light's direction, colour and intensity instead.</summary>
public sealed class RenderSettings
{
    Vector3 lightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    /// <summary>The direction the sunlight travels (unit length; a zero vector is ignored).</summary>
    public Vector3 LightDirection
    {
        get => lightDirection;
        set { if (value.LengthSquared() > 1e-12f) lightDirection = Vector3.Normalize(value); }
    }

    public Color LightColor { get; set; } = new(1f, 0.97f, 0.9f);
    public float LightIntensity { get; set; } = 0.85f;
    /// <summary>Ambient light on surfaces facing up; it blends toward <see cref="AmbientGroundColor"/> facing down.</summary>
    public Color AmbientSkyColor { get; set; } = new(0.62f, 0.66f, 0.75f);
    public Color AmbientGroundColor { get; set; } = new(0.4f, 0.37f, 0.35f);

    public bool FogEnabled { get; set; } = true;
    /// <summary>The colour far things fade into; best matched to the camera background (the horizon).</summary>
    public Color FogColor { get; set; } = new(0.55f, 0.75f, 0.95f);
    /// <summary>Exponential-squared fog density per world unit beyond <see cref="FogStartDistance"/>.</summary>
    public float FogDensity { get; set; } = 0.012f;
    public float FogStartDistance { get; set; } = 25f;

    /// <summary>Darkness of a blob shadow right under its object (0 to 1).</summary>
    public float ShadowStrength { get; set; } = 0.55f;
    /// <summary>Shadows fade out as their object rises this high above the ground.</summary>
    public float ShadowFadeHeight { get; set; } = 8f;
    /// <summary>Ground height used when no <see cref="ShadowGround"/> probe is set or it finds nothing.</summary>
    public float ShadowGroundHeight { get; set; }
    /// <summary>Optional ground finder (for example a physics ray down); built once, called per shadow per frame.</summary>
    public GroundProbe? ShadowGround { get; set; }

    /// <summary>The camera the game looks through: the enabled one tagged "MainCamera", else the one with the lowest
    /// depth; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            var cams = Registry.Cameras;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.CompareTagMain()) return c;
                if (best is null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>The cap on live particles across all effects.</summary>
    public ParticleBudget Particles { get; } = new();

    internal RenderRegistry Registry { get; } = new();
    internal int NextParticleSeed() => unchecked(particleSeed = particleSeed * 1103515245 + 12345);
    int particleSeed = 20240601;

    /// <summary>The light actually in effect: the first enabled <see cref="Light"/>, else these settings.</summary>
    internal void ResolveLight(out Vector3 direction, out Color color, out float intensity)
    {
        var lights = Registry.Lights;
        if (lights.Count > 0)
        {
            var l = lights[0];
            direction = l.Transform.Forward;
            color = l.Color;
            intensity = l.Intensity;
            return;
        }
        direction = lightDirection;
        color = LightColor;
        intensity = LightIntensity;
    }
}
