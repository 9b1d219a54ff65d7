using Tessar.Platform;

namespace Tessar;

/// <summary>Health of an enemy or a prop.</summary>
public class HealthComponent : Component
{
    public float health = 20f;
    public float healthMax = 20f;
    /// <summary>The enemy this health belongs to; none for props.</summary>
    public EnemyComponent? enemy;
    /// <summary>The enemy's physical body.</summary>
    public BodyComponent? body;

    /// <summary>Set-up right after an enemy is cloned: full health at <paramref name="Health"/>.</summary>
    public void PreStart(float Health, EnemyComponent? enemyComponent)
    {
        enemy = enemyComponent;
        health = Health;
        healthMax = Health;
    }
}
