namespace Tessar.Platform.Physics;

/// <summary>The 32 object layers: their names, and bit masks over them. Layer 0 is "Default" and layer 2 is
/// "Ignore Raycast" (left out of <see cref="DefaultRaycastLayers"/>); the game names the others it uses.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;
    /// <summary>Every layer except "Ignore Raycast": what a ray cast sees when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    static readonly string[] Names = CreateDefaults();

    static string[] CreateDefaults()
    {
        var names = new string[Count];
        for (int i = 0; i < Count; i++) names[i] = "";
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        return names;
    }

    /// <summary>Names a layer (authoring). An empty name frees it.</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= Count)
        {
            Log.Error($"There is no layer {layer}; layers are 0 to {Count - 1}.");
            return;
        }
        Names[layer] = name ?? "";
    }

    /// <summary>The layer's name, or "" when it has none or does not exist.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : "";

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The mask of one layer (0 for a layer that does not exist).</summary>
    public static int MaskOf(int layer) => (uint)layer < Count ? 1 << layer : 0;

    public static bool Contains(int mask, int layer) => (uint)layer < Count && (mask & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(string name) => MaskOf(NameToLayer(name));

    public static int GetMask(string a, string b) => GetMask(a) | GetMask(b);

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        for (int i = 0; i < names.Length; i++) mask |= GetMask(names[i]);
        return mask;
    }
}
