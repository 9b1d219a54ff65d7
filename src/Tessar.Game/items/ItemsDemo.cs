using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>Shows the item kit at work: gather stone and wood, craft a pickaxe from them. The inventory is kept in
/// the store from one visit to the next.</summary>
public sealed class ItemsDemo : Component
{
    public const string saveKey = "items.demo";
    public const string resourcesPath = "ItemsDemo";

    public ItemsInventory? inventory;
    public Button? getStoneButton;
    public Button? getWoodButton;
    public Button? craftPickaxeButton;
    /// <summary>How much one press gives.</summary>
    public Item? stone, wood, pick;
    /// <summary>What one pickaxe costs.</summary>
    public Item[] requiredToGetPick = [];
    public bool isInited;

    protected override void Start()
    {
        inventory = ItemsInventory.Load(Engine.Store, saveKey);
        inventory.Init(ItemResources.LoadAll(resourcesPath));
        Wire(getStoneButton, nameof(getStoneButton), GetStone);
        Wire(getWoodButton, nameof(getWoodButton), GetWood);
        Wire(craftPickaxeButton, nameof(craftPickaxeButton), CraftPickaxe);
        isInited = true;
    }

    static void Wire(Button? button, string name, Action action)
    {
        if (button is null) Platform.Log.Error($"The items demo has no {name}; that action is not offered.");
        else button.OnClick.AddListener(action);
    }

    public void GetStone() { if (stone is not null) inventory?.Add(stone); }
    public void GetWood() { if (wood is not null) inventory?.Add(wood); }

    /// <summary>Pays the recipe and gives the pickaxe, only when <see cref="CanCraft"/>: a click that slips past the
    /// disabled button must not hand out a free pickaxe, nor take the recipe for one the cap would swallow.</summary>
    public void CraftPickaxe()
    {
        if (!CanCraft()) return;
        inventory!.Subtract(requiredToGetPick);
        inventory.Add(pick!);
    }

    /// <summary>The whole recipe is held and the pickaxes are below their cap.</summary>
    public bool CanCraft()
    {
        if (inventory?.items is null || pick is null || !inventory.IsEnough(requiredToGetPick)) return false;
        var cap = pick.Config;
        if (cap is null || !cap.HasMaxValue) return true;
        return !inventory.items.TryGetValue(pick.Id, out var held) || held.Count < cap.MaxValue;
    }

    protected override void Update()
    {
        if (!isInited || inventory is null || craftPickaxeButton is null) return;
        craftPickaxeButton.Interactable = CanCraft();
    }

    protected override void OnDestroy()
    {
        if (inventory is not null)
        {
            inventory.Save(Engine.Store, saveKey);
            Engine.Store.SaveIfDirty();
        }
        base.OnDestroy();
    }
}
