namespace Tessar.Platform.Rendering;

/// <summary>The directional sunlight: it shines along its object's forward (+Z). The first enabled light overrides
/// the direction, colour and intensity in <see cref="RenderSettings"/>.</summary>
public sealed class Light : Component
{
    internal int registrySlot = -1;

    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 0.85f;

    protected internal override void OnEnable() => Engine.RenderSettings.Registry.Add(this);
    protected internal override void OnDisable() => Engine.RenderSettings.Registry.Remove(this);
}
