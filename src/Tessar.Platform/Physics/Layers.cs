namespace Tessar.Platform.Physics;

/// <summary>The 32 object layers and bit masks over them. Layer 0 is "Default" and layer 2 is "Ignore Raycast" (left
/// out of <see cref="DefaultRaycastLayers"/>); each engine keeps the layers' names (<see cref="LayerNames"/>).</summary>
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

    /// <summary>The mask of one layer (0 for a layer that does not exist).</summary>
    public static int MaskOf(int layer) => (uint)layer < Count ? 1 << layer : 0;

    public static bool Contains(int mask, int layer) => (uint)layer < Count && (mask & (1 << layer)) != 0;
}
