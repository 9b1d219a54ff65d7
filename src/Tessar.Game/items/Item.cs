using MessagePack;
using Tessar.Platform;

namespace Tessar;

/// <summary>A held amount of one item: a float count, capped when the definition says so, with a notification
/// after every change. Only the id and the count are saved; the definition is linked again by id after loading.</summary>
[MessagePackObject]
public sealed class Item
{
    [Key(0)] public string id = "";
    [Key(1)] public float count;

    [IgnoreMember] ItemConfig? config;

    /// <summary>Raised with the new count after every successful change.</summary>
    public event Action<float>? OnValueChanged;

    [SerializationConstructor]
    public Item() { }

    public Item(ItemConfig config) : this(config, 0f) { }

    public Item(ItemConfig config, float count)
    {
        SetConfig(config);
        this.count = count;
    }

    [IgnoreMember] public ItemConfig? Config => config;
    [IgnoreMember] public float Count => count;

    [IgnoreMember]
    public string Id
    {
        get
        {
            if (config is not null && (string.IsNullOrEmpty(id) || id != config.Id)) SetConfig(config);
            return id ?? "";
        }
    }

    public void SetConfig(ItemConfig config)
    {
        this.config = config;
        id = config?.Id ?? "";
    }

    /// <summary>Adds (or, with a negative amount, takes away) items. Capped items stay within [0, cap]; no count
    /// ever goes below zero.</summary>
    public void Add(float amount)
    {
        if (!float.IsFinite(amount))
        {
            Log.Error($"Cannot add {amount} to the item with id: <color=orange>{Id}</color>; its count stays {count}.");
            return;
        }
        float result = count + amount;
        if (config is not null && config.HasMaxValue) result = Math.Clamp(result, 0f, config.MaxValue);
        else result = Math.Clamp(result, 0f, float.MaxValue);
        count = result;
        OnChange();
    }

    public void Add(Item item)
    {
        if (IsTheSameItemType(item)) Add(item.count);
    }

    public void Subtract(float amount)
    {
        // A negative amount would add past the cap through the back door.
        if (!float.IsFinite(amount) || amount < 0f)
        {
            Log.Error($"Cannot subtract {amount} from the item with id: <color=orange>{Id}</color>; its count stays {count}.");
            return;
        }
        if (amount <= count)
        {
            count = Math.Clamp(count - amount, 0f, float.MaxValue);
            OnChange();
            return;
        }
        Log.Error("You are trying to Subtract count that is bigger than count of this item. Consider using CompareCount() method before any Subtract operations. This ussue adressed to the item with id: <color=orange>" + Id + "</color>");
    }

    public void Subtract(Item item)
    {
        if (IsTheSameItemType(item)) Subtract(item.count);
    }

    /// <summary>Whether at least <paramref name="amount"/> is held.</summary>
    public bool CompareCount(float amount) => amount <= count;

    /// <summary>Whether <paramref name="item"/> is of this type and at most as many as held.</summary>
    public bool CompareCount(Item item) => IsTheSameItemType(item) && item.count <= count;

    public bool IsTheSameItemType(Item? item)
    {
        if (item is not null && string.Equals(Id, item.Id, StringComparison.Ordinal)) return true;
        Log.Error("You are trying to make math operation between two items with different type.<color=orange>" + Id +
                  "</color> and <color=orange>" + (item is null ? "none" : item.Id) + "</color>");
        return false;
    }

    public void OnChange() => OnValueChanged?.Invoke(count);

    public override string ToString() => $"Item {Id} x{count}";
}
