using System.Globalization;
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The items demo's content: the stone, wood and pickaxe definitions in the "ItemsDemo" folder, and a small
/// scene with a counter per item and the three buttons. The car game does not use it.</summary>
public static class ItemsDemoContent
{
    public const string Stone = "Stone", Wood = "Wood", Pickaxe = "Pickaxe";
    public const float StoneCap = 20f, PickaxeCap = 5f;
    public const float StonePerPress = 1f, WoodPerPress = 1f, StoneForPick = 3f, WoodForPick = 2f;

    static readonly Color StoneColor = new(0.6f, 0.62f, 0.66f);
    static readonly Color WoodColor = new(0.62f, 0.4f, 0.2f);
    static readonly Color PickColor = new(0.98f, 0.62f, 0.14f);

    // A definition's fields can be changed by whoever holds it, so each asker gets its own: one game changing its
    // stone never changes another's.
    public static ItemConfig StoneConfig => new(Stone, hasMaxValue: true, maxValue: StoneCap, icon: Sprite.Circle("Stone"));
    public static ItemConfig WoodConfig => new(Wood, icon: Sprite.RoundedRect(12f, "Wood"));
    public static ItemConfig PickaxeConfig => new(Pickaxe, hasMaxValue: true, maxValue: PickaxeCap, icon: Sprite.UpTriangle);

    /// <summary>The demo's folder of definitions, as the shipped resources hold it.</summary>
    public static (string Folder, ItemConfig[] Items) Folder => (ItemsDemo.resourcesPath, [StoneConfig, WoodConfig, PickaxeConfig]);

    /// <summary>The demo scene: a canvas with a counter per item and the three buttons, and the demo on its root.</summary>
    public static ItemsDemo Build(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "UI");
        var c = canvas.Transform;
        var demo = scene.Create("Items Demo").AddComponent<ItemsDemo>();
        demo.stone = new Item(StoneConfig, StonePerPress);
        demo.wood = new Item(WoodConfig, WoodPerPress);
        demo.pick = new Item(PickaxeConfig, 1f);
        demo.requiredToGetPick = [new Item(StoneConfig, StoneForPick), new Item(WoodConfig, WoodForPick)];

        Counter(c, demo, StoneConfig, StoneColor, 300f);
        Counter(c, demo, WoodConfig, WoodColor, 150f);
        Counter(c, demo, PickaxeConfig, PickColor, 0f);
        demo.getStoneButton = UiFactory.CreateButton(c, "Get Stone", "GET STONE", StoneColor, new Vector2(0f, -220f), new Vector2(560f, 130f));
        demo.getWoodButton = UiFactory.CreateButton(c, "Get Wood", "GET WOOD", WoodColor, new Vector2(0f, -380f), new Vector2(560f, 130f));
        demo.craftPickaxeButton = UiFactory.CreateButton(c, "Craft Pickaxe", "CRAFT PICKAXE", PickColor, new Vector2(0f, -540f), new Vector2(560f, 130f));
        return demo;
    }

    static void Counter(Transform canvas, ItemsDemo demo, ItemConfig config, Color color, float y)
    {
        var row = UiFactory.CreateRect(canvas, config.Id + " Counter", new Vector2(0f, y), new Vector2(560f, 120f));
        UiFactory.CreateImage(row.Transform, "Icon", color, new Vector2(60f, 0f), new Vector2(90f, 90f), config.Icon, anchor: new Vector2(0f, 0.5f));
        var text = UiFactory.CreateText(row.Transform, "Count", config.Id + ": 0", 60f, Color.White, new Vector2(140f, 0f), new Vector2(400f, 110f),
            TextAlign.MiddleLeft, anchor: new Vector2(0f, 0.5f));
        var label = row.GameObject.AddComponent<ItemCountLabel>();
        label.demo = demo;
        label.id = config.Id;
        label.text = text;
    }
}

/// <summary>Shows one item's count of the demo's inventory; rewrites the text only when the count changed.</summary>
public sealed class ItemCountLabel : Component
{
    public ItemsDemo? demo;
    public string id = "";
    public Text? text;
    float shown = float.NaN;

    protected override void LateUpdate()
    {
        var inventory = demo?.inventory;
        if (text is null || inventory?.items is null || !inventory.items.TryGetValue(id, out var item)) return;
        if (item.Count == shown) return;
        shown = item.Count;
        text.Value = id + ": " + shown.ToString("0.##", CultureInfo.InvariantCulture);
    }
}
