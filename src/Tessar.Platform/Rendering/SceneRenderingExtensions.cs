using System.Numerics;

namespace Tessar.Platform.Rendering;

/// <summary>Shortcuts for authoring scenes in code.</summary>
public static class SceneRenderingExtensions
{
    /// <summary>Creates an object showing a built-in primitive with a shared material.</summary>
    public static GameObject CreatePrimitive(this Scene scene, PrimitiveType type, string name, Material? material,
        Vector3 localPosition = default, Vector3? localScale = null, Transform? parent = null, bool castsShadow = false)
    {
        var go = scene.Create(name, localPosition, parent);
        if (localScale is { } s) go.Transform.LocalScale = s;
        MeshRenderer.Attach(go, Primitives.Get(type), material, castsShadow);
        return go;
    }

    /// <summary>Creates an object showing <paramref name="mesh"/> with a shared material.</summary>
    public static GameObject CreateMeshObject(this Scene scene, string name, Mesh mesh, Material? material,
        Vector3 localPosition = default, Transform? parent = null, bool castsShadow = false)
    {
        var go = scene.Create(name, localPosition, parent);
        MeshRenderer.Attach(go, mesh, material, castsShadow);
        return go;
    }
}
