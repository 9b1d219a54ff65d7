namespace Tessar.Platform;

/// <summary>The one live copy of each class that a game keeps once per engine (its root object, say), so that two
/// engines in one process each find their own.</summary>
public sealed class SingleInstances
{
    readonly Dictionary<Type, object> byType = new();

    /// <summary>The live copy of <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => byType.TryGetValue(typeof(T), out var o) ? (T)o : null;

    /// <summary>Makes <paramref name="value"/> the copy of <typeparamref name="T"/>; null forgets it.</summary>
    public void Set<T>(T? value) where T : class
    {
        if (value is null) byType.Remove(typeof(T));
        else byType[typeof(T)] = value;
    }

    /// <summary>Forgets <paramref name="value"/> if it is the copy of <typeparamref name="T"/>.</summary>
    public void Forget<T>(T value) where T : class
    {
        if (byType.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, value)) byType.Remove(typeof(T));
    }
}
