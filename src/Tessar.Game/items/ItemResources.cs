namespace Tessar;

/// <summary>The item definitions shipped with the build, by resource folder, in the order they were added.</summary>
public static class ItemResources
{
    static readonly Dictionary<string, List<ItemConfig>> Folders = new(StringComparer.Ordinal);

    static ItemResources() => ItemsDemoContent.Register();

    public static void Register(string folder, ItemConfig config)
    {
        if (folder is null || config is null) return;
        if (!Folders.TryGetValue(folder, out var list)) Folders[folder] = list = new List<ItemConfig>();
        for (int i = 0; i < list.Count; i++)
            if (list[i].Id == config.Id) { list[i] = config; return; }
        list.Add(config);
    }

    /// <summary>Every definition in <paramref name="folder"/>; none when there is no such folder.</summary>
    public static ItemConfig[] LoadAll(string? folder) =>
        folder is not null && Folders.TryGetValue(folder, out var list) ? list.ToArray() : [];
}
