namespace Tessar;

/// <summary>Small list helpers.</summary>
public static class CollectionExtensions
{
    public static T GetRandom<T>(this IList<T> list, Random random) => list.GetRandom(random, out _, 0, 0);

    /// <summary>A uniform element with index in [<paramref name="min"/>, <paramref name="max"/>); a
    /// <paramref name="max"/> of 0 means the list's length.</summary>
    public static T GetRandom<T>(this IList<T> list, Random random, int min, int max) => list.GetRandom(random, out _, min, max);

    public static T GetRandom<T>(this IList<T> list, Random random, out int rng, int min = 0, int max = 0)
    {
        if (max == 0) max = list.Count;
        rng = random.Randm(min, max);
        return list[rng];
    }

    /// <summary>Appends while shorter than <paramref name="maxCount"/>; otherwise drops the first element, shifts
    /// the rest one place toward the front and puts <paramref name="item"/> last.</summary>
    public static void Push<T>(this IList<T> list, T item, int maxCount)
    {
        if (list.Count < maxCount)
        {
            list.Add(item);
            return;
        }
        if (list.Count == 0) return;
        for (int i = 1; i < list.Count; i++) list[i - 1] = list[i];
        list[^1] = item;
    }
}
