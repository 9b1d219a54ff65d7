using System.Numerics;
using Tessar.Platform;

namespace Tessar;

/// <summary>Helpers for fields, enumerations and ranges.</summary>
public static class GantryExtensions
{
    /// <summary><paramref name="field"/> if set, otherwise the first active object of class T in the scene.</summary>
    public static T? FindOrUse<T>(this Scene scene, T? field) where T : class =>
        field ?? scene.FindObjectOfType<T>();

    public static string GetName<T>(this T value) where T : struct, Enum => value.ToString();

    public static string[] GetNames<T>(this IReadOnlyList<T> values) where T : struct, Enum
    {
        var names = new string[values.Count];
        for (int i = 0; i < values.Count; i++) names[i] = values[i].ToString();
        return names;
    }

    /// <summary>A uniform float between range.X and range.Y.</summary>
    public static float FromMinMax(this Vector2 range, Random random) => random.Range(range.X, range.Y);
}
