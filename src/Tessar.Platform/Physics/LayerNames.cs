namespace Tessar.Platform.Physics;

/// <summary>One engine's names of the 32 layers: the built-in ones, and the ones its game gives the others.</summary>
public sealed class LayerNames
{
    readonly string[] names = new string[Layers.Count];

    public LayerNames()
    {
        Array.Fill(names, "");
        names[Layers.Default] = "Default";
        names[Layers.TransparentFX] = "TransparentFX";
        names[Layers.IgnoreRaycast] = "Ignore Raycast";
        names[Layers.Water] = "Water";
        names[Layers.UI] = "UI";
    }

    /// <summary>Names a layer (authoring). An empty name frees it.</summary>
    public void SetName(int layer, string name)
    {
        if ((uint)layer >= Layers.Count)
        {
            Log.Error($"There is no layer {layer}; layers are 0 to {Layers.Count - 1}.");
            return;
        }
        names[layer] = name ?? "";
    }

    /// <summary>The layer's name, or "" when it has none or does not exist.</summary>
    public string LayerToName(int layer) => (uint)layer < Layers.Count ? names[layer] : "";

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params ReadOnlySpan<string> wanted)
    {
        int mask = 0;
        for (int i = 0; i < wanted.Length; i++) mask |= Layers.MaskOf(NameToLayer(wanted[i]));
        return mask;
    }
}
