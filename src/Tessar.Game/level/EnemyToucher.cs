using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>The car's anger sphere: one trigger sphere on the root of its own object, cloned once per run. Enemies it
/// reaches become angry. It sits on the sensing layer, which meets walkers only; the aiming ray passes straight
/// through it.</summary>
public static class EnemyToucher
{
    public const string Path = "EnemyToucher";

    public static readonly Template Template = new(Path, Build);

    /// <summary>Registers the sphere's template under <see cref="Path"/>.</summary>
    public static void Register(TemplateLibrary library) => library.Register(Path, Build);

    public static GameObject Build(Scene scene)
    {
        var go = scene.Create("Enemy Toucher");
        go.Layer = ContentNames.SenseLayer;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 100f;
        return go;
    }
}
