namespace Tessar;

/// <summary>One horde chunk: the stretch of road in front of its spawn point where time slows, and its enemies (the
/// chunk's own list, so pruning one prunes the other).</summary>
public sealed class Horde
{
    /// <summary>World z at which the slow-down begins.</summary>
    public float startZ;
    /// <summary>World z of the horde's spawn point, where the slow-down ends.</summary>
    public float finishZ;
    public List<HealthComponent> HPs;

    public Horde(float startZ, float finishZ, List<HealthComponent> HPs)
    {
        this.startZ = startZ;
        this.finishZ = finishZ;
        this.HPs = HPs;
    }
}
