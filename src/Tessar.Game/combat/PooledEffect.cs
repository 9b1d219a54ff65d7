using Tessar.Platform;

namespace Tessar;

/// <summary>A short-lived effect (a hit spark, a blast): after <see cref="lifeTime"/> seconds of game time it goes
/// back to its pool, or is destroyed when it was not taken from one. The clock restarts each time it is handed out.</summary>
public sealed class PooledEffect : Component
{
    public float lifeTime = 1f;
    float age;

    protected override void OnEnable() => age = 0f;

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= lifeTime) CombatPool.Release(GameObject);
    }
}
