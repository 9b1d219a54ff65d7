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

    /// <summary>Forgets every copy that is a destroyed component: after a reload, a copy from the old scene would keep
    /// that whole scene in memory until something asked for its type again.</summary>
    public void ForgetDestroyed()
    {
        List<Type>? gone = null;
        foreach (var (type, value) in byType)
            if (value is Component { IsDestroyed: true }) (gone ??= new List<Type>()).Add(type);
        if (gone is null) return;
        for (int i = 0; i < gone.Count; i++) byType.Remove(gone[i]);
    }

    /// <summary>Forgets <paramref name="value"/> if it is the copy of <typeparamref name="T"/>.</summary>
    public void Forget<T>(T value) where T : class
    {
        if (byType.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, value)) byType.Remove(typeof(T));
    }
}
