namespace Tessar.Platform;

/// <summary>Something that belongs to a scene object without being a component (a material, a mesh's colour):
/// tweens on it end quietly once the owner is destroyed, and tween extensions find the engine through it.</summary>
public interface IOwned
{
    GameObject? Owner { get; }
}
