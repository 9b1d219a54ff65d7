namespace Tessar.Platform.Rendering;

/// <summary>How a surface blends with what is behind it.</summary>
public enum BlendMode
{
    /// <summary>Solid (a colour with alpha below 1 is drawn as <see cref="Transparent"/> anyway).</summary>
    Opaque,
    /// <summary>Alpha-blended, drawn after the solid scene, far to near.</summary>
    Transparent,
    /// <summary>Adds light (flashes, sparks).</summary>
    Additive,
}

/// <summary>Surface look: main colour, optional emission, blending and lighting. Materials are shared by reference:
/// change a shared one and every renderer using it changes; ask a renderer for its own copy
/// (<see cref="MeshRenderer.Material"/>) to change one object only. A renderer's own copy is owned by its object, so
/// tweens on it find the engine and end when the object goes.</summary>
public sealed class Material : IColored, IOwned
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";

    Dictionary<string, Color>? colors;
    Dictionary<string, float>? floats;

    public Material(string name = "Material") { Name = name; }

    public Material(string name, Color color) : this(name) { Color = color; }

    /// <summary>A copy of <paramref name="source"/>, named the same.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        EmissionColor = source.EmissionColor;
        Blend = source.Blend;
        Unlit = source.Unlit;
        ReceivesFog = source.ReceivesFog;
        if (source.colors is not null) colors = new Dictionary<string, Color>(source.colors);
        if (source.floats is not null) floats = new Dictionary<string, float>(source.floats);
    }

    Color color = Color.White;
    Color emission = Color.Black;
    BlendMode blend;
    bool unlit;
    bool receivesFog = true;

    public string Name { get; set; }
    /// <summary>The object whose renderer made this copy; null for shared materials.</summary>
    public GameObject? Owner { get; internal set; }
    /// <summary>The main colour ("_Color"); alpha below 1 makes it see-through.</summary>
    public Color Color
    {
        get => color;
        set { if (Writable()) color = value; }
    }
    /// <summary>Light the surface gives off regardless of lighting ("_EmissionColor"); black for none.</summary>
    public Color EmissionColor
    {
        get => emission;
        set { if (Writable()) emission = value; }
    }
    public BlendMode Blend
    {
        get => blend;
        set { if (Writable()) blend = value; }
    }
    /// <summary>Ignores the light: shows its colour as is (markers, effects).</summary>
    public bool Unlit
    {
        get => unlit;
        set { if (Writable()) unlit = value; }
    }
    public bool ReceivesFog
    {
        get => receivesFog;
        set { if (Writable()) receivesFog = value; }
    }

    /// <summary>Refuses every change (copies made from it do not): a material built once for the whole process is
    /// shared by every engine in it, and one game changing it would change the others'.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Makes this material refuse changes from now on; returns it, for building it in one expression.</summary>
    public Material MakeReadOnly()
    {
        IsReadOnly = true;
        return this;
    }

    bool Writable()
    {
        if (!IsReadOnly) return true;
        Log.Error($"Material '{Name}' is shared by the whole game and cannot be changed; ask the renderer for its own copy.");
        return false;
    }

    /// <summary>Drawn in a see-through pass (blended, or a colour with alpha below 1).</summary>
    public bool IsTransparent => Blend != BlendMode.Opaque || Color.A < 0.999f;

    public Material Clone() => new(this);

    /// <summary>Sets a colour property: "_Color" and "_EmissionColor" drive the look; other names are kept for
    /// whoever reads them.</summary>
    public void SetColor(string property, Color value)
    {
        if (!Writable()) return;
        switch (property)
        {
            case ColorProperty: Color = value; break;
            case EmissionProperty: EmissionColor = value; break;
            default: (colors ??= new())[property] = value; break;
        }
    }

    public Color GetColor(string property) => property switch
    {
        ColorProperty => Color,
        EmissionProperty => EmissionColor,
        _ => colors is not null && colors.TryGetValue(property, out var c) ? c : Color.Black,
    };

    public void SetFloat(string property, float value)
    {
        if (Writable()) (floats ??= new())[property] = value;
    }

    public float GetFloat(string property) => floats is not null && floats.TryGetValue(property, out var f) ? f : 0f;

    public bool HasProperty(string property) =>
        property is ColorProperty or EmissionProperty
        || (colors?.ContainsKey(property) ?? false)
        || (floats?.ContainsKey(property) ?? false);

    public override string ToString() => $"Material '{Name}'";
}
