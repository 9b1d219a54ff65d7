using MessagePack;
using Tessar.Platform;
using Tessar.Platform.Storage;

namespace Tessar;

/// <summary>One <see cref="Item"/> per id. Saved and loaded as a whole (only the items' ids and counts matter);
/// after loading, <see cref="Init"/> rebuilds the lookup and links the definitions again. Answers whether enough of
/// a set of items is held, for crafting-style checks.</summary>
[MessagePackObject]
public sealed class ItemsInventory
{
    /// <summary>The saved content, in creation order.</summary>
    [Key(0)] public List<Item>? itemsToSave;

    /// <summary>Lookup by id, rebuilt by <see cref="Init"/>; the same objects as in <see cref="itemsToSave"/>.</summary>
    [IgnoreMember] public Dictionary<string, Item>? items;

    /// <summary>Builds the lookup from the saved items, then makes sure every definition has its item (new ones
    /// start at 0). Saved items whose definition is gone stay as they are. Damage in loaded content is repaired
    /// with an error line: a missing entry is dropped, a count below zero or not a number becomes 0, a second item
    /// with an id already held is dropped.</summary>
    public void Init(IEnumerable<ItemConfig>? itemConfigs)
    {
        itemsToSave ??= new List<Item>();
        items = new Dictionary<string, Item>(itemsToSave.Count, StringComparer.Ordinal);
        int kept = 0;
        for (int i = 0; i < itemsToSave.Count; i++)
        {
            var item = itemsToSave[i];
            if (item is null)
            {
                Log.Error("The inventory holds an empty entry; it is dropped.");
                continue;
            }
            string id = item.Id;
            if (!(item.count >= 0f) || float.IsPositiveInfinity(item.count))
            {
                Log.Error($"The item with id: <color=orange>{id}</color> holds {item.count}; it is set to 0.");
                item.count = 0f;
            }
            if (!items.TryAdd(id, item))
            {
                Log.Error($"The inventory holds the id <color=orange>{id}</color> twice; the second ({item.count}) is dropped.");
                continue;
            }
            itemsToSave[kept++] = item;
        }
        if (kept < itemsToSave.Count) itemsToSave.RemoveRange(kept, itemsToSave.Count - kept);

        if (itemConfigs is null) return;
        foreach (var config in itemConfigs) CreateOrInitItem(config);
    }

    public void CreateOrInitItem(ItemConfig config)
    {
        if (config is null)
        {
            Log.Error("The inventory was given no item definition.");
            return;
        }
        if (items is null)
        {
            Init([config]);
            return;
        }
        if (!config.CapIsValid)
            Log.Error($"The item <color=orange>{config.Id}</color> is capped at {config.maxValue}; a cap below zero holds nothing, so it is 0.");
        if (items.TryGetValue(config.Id, out var held))
        {
            held.SetConfig(config);
            return;
        }
        var item = new Item(config);
        items.Add(item.Id, item);
        (itemsToSave ??= new List<Item>()).Add(item);
    }

    public Item? this[string id]
    {
        get
        {
            if (items is null)
            {
                Log.Error("Inventory was not initialized");
                return null;
            }
            if (id is not null && items.TryGetValue(id, out var item)) return item;
            Log.Error("Item with ID: " + id + " not found. Check your init function");
            return null;
        }
    }

    public void Add(Item item)
    {
        if (item is null) { Log.Error("The inventory was asked to add no item."); return; }
        this[item.Id]?.Add(item);
    }

    public void Add(IReadOnlyList<Item>? list)
    {
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) Add(list[i]);
    }

    public void Subtract(Item item)
    {
        if (item is null) { Log.Error("The inventory was asked to subtract no item."); return; }
        this[item.Id]?.Subtract(item);
    }

    public void Subtract(IReadOnlyList<Item>? list)
    {
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) Subtract(list[i]);
    }

    public bool IsEnough(Item item)
    {
        if (item is null) return false;
        return this[item.Id]?.CompareCount(item) ?? false;
    }

    /// <summary>Whether every element is held; an empty list is. An id listed more than once needs the sum.</summary>
    public bool IsEnough(IReadOnlyList<Item>? list)
    {
        if (list is null) return true;
        for (int i = 0; i < list.Count; i++)
            if (!IsEnoughAt(list, i)) return false;
        return true;
    }

    /// <summary>Checks every element and hands out, in order, those that are not held.</summary>
    public bool IsEnough(IReadOnlyList<Item>? list, out List<Item> missingItems)
    {
        missingItems = new List<Item>();
        if (list is null) return true;
        for (int i = 0; i < list.Count; i++)
            if (!IsEnoughAt(list, i)) missingItems.Add(list[i]);
        return missingItems.Count == 0;
    }

    // Element i is enough when the held count covers it together with the earlier elements of the same id.
    bool IsEnoughAt(IReadOnlyList<Item> list, int i)
    {
        var wanted = list[i];
        if (wanted is null) return false;
        var held = this[wanted.Id];
        if (held is null) return false;
        float need = wanted.count;
        if (!(need >= 0f)) return false;
        string id = wanted.Id;
        for (int j = 0; j < i; j++)
        {
            var earlier = list[j];
            if (earlier is not null && earlier.count > 0f && string.Equals(earlier.Id, id, StringComparison.Ordinal)) need += earlier.count;
        }
        return held.CompareCount(need);
    }

    /// <summary>Saves the whole inventory under <paramref name="key"/>.</summary>
    public void Save(KeyValueStore store, string key) => SaveExtension.Save(store, this, key);

    /// <summary>The inventory saved under <paramref name="key"/>; a new, empty one when there is none or it cannot
    /// be read (the damaged text is kept aside with one error line). Call <see cref="Init"/> next.</summary>
    public static ItemsInventory Load(KeyValueStore store, string key) => SaveExtension.Load(store, key, new ItemsInventory());
}
