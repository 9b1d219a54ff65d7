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
}
