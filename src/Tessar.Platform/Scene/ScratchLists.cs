namespace Tessar.Platform;

/// <summary>One reusable list per element class for an engine's short searches (gather, use, clear), so that many
/// components of one class can share a list without a static one. A user clears it before and after; it must not
/// hand the list to code that may ask for the same class's list meanwhile.</summary>
public sealed class ScratchLists
{
    readonly Dictionary<Type, object> lists = new();

    /// <summary>The engine's list of <typeparamref name="T"/>, emptied.</summary>
    public List<T> Get<T>()
    {
        if (!lists.TryGetValue(typeof(T), out var o))
        {
            o = new List<T>();
            lists[typeof(T)] = o;
        }
        var list = (List<T>)o;
        list.Clear();
        return list;
    }
}
