using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The definition of a countable item, an authored asset: its id is the asset's name.</summary>
public sealed class ItemConfig
{
    /// <summary>The asset's name, which is the item's id.</summary>
    public string name = "";
    public Sprite? icon;
    public Template? prefab;
    public bool hasMaxValue;
    public float maxValue;

    public ItemConfig() { }

    public ItemConfig(string name, bool hasMaxValue = false, float maxValue = 0f, Sprite? icon = null, Template? prefab = null)
    {
        this.name = name;
        this.hasMaxValue = hasMaxValue;
        this.maxValue = maxValue;
        this.icon = icon;
        this.prefab = prefab;
    }

    public string Id => name ?? "";
    public Sprite? Icon => icon;
    public Template? Prefab => prefab;
    public bool HasMaxValue => hasMaxValue;

    /// <summary>The cap. One below zero or not a number allows nothing: 0.</summary>
    public float MaxValue => maxValue >= 0f ? maxValue : 0f;

    /// <summary>Whether the authored cap is usable.</summary>
    public bool CapIsValid => !hasMaxValue || maxValue >= 0f;

    public override string ToString() => "ItemConfig " + Id;
}
