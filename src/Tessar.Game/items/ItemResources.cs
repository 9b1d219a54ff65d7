using System.Collections.Frozen;

namespace Tessar;

/// <summary>The item definitions shipped with the build, by resource folder, in the order they were added. The table
/// is built once for the process and never changes; a load hands out copies, since a definition's fields can be
/// changed by whoever holds one and two games in one process must not see each other's changes.</summary>
public static class ItemResources
{
    static readonly FrozenDictionary<string, ItemConfig[]> Folders = new Dictionary<string, ItemConfig[]>(StringComparer.Ordinal)
    {
        [ItemsDemoContent.Folder.Folder] = ItemsDemoContent.Folder.Items,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>A copy of every definition in <paramref name="folder"/>; none when there is no such folder.</summary>
    public static ItemConfig[] LoadAll(string? folder)
    {
        if (folder is null || !Folders.TryGetValue(folder, out var shipped)) return [];
        var copies = new ItemConfig[shipped.Length];
        for (int i = 0; i < shipped.Length; i++)
        {
            var c = shipped[i];
            copies[i] = new ItemConfig(c.name, c.hasMaxValue, c.maxValue, c.icon, c.prefab);
        }
        return copies;
    }
}
