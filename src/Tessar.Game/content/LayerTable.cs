using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>Which of the game's layers meet which. The sensing volumes meet the walkers only: the car's anger sphere
/// reaches a hundred metres all round, and meeting every ground triangle and prop inside it would cost a physics step
/// as much as the whole rest of the world.</summary>
public static class LayerTable
{
    public static void Apply(PhysicsWorld physics)
    {
        for (int layer = 0; layer < Layers.Count; layer++)
            physics.IgnoreLayerCollision(ContentNames.SenseLayer, layer, layer != ContentNames.EnemyLayer);
    }
}
