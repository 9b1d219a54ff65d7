namespace Tessar;

/// <summary>A place in the state lists for the cannons; the cannons aim through the targeting system and fire
/// through the weapon system, so it has nothing of its own to do.</summary>
public class CannonSystem : GameSystem
{
}
