/*
 * Plays the crafting demo from the outside: a headless engine loads the scene, a virtual pointer
 * taps the buttons, and the tests read the resulting counts, button states and saved data. Load
 * must come first in a test that taps, since it creates the demo and steps two frames before
 * handing it over. The engine and its store outlive a scene load, which is how a second Load can
 * show what was saved. xUnit builds a new instance of the class for each test, so engine and
 * pointer are not carried from one test to another.
 */
using Tessar.Platform;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Items;

/// <summary>The gather-and-craft demo pressed with the finger in a headless scene, kept from one load to the next.</summary>
public sealed class ItemsDemoTests : IDisposable
{
    readonly Engine engine = new() { ScreenWidth = 540, ScreenHeight = 960 };
    readonly VirtualPointer pointer = new();

    public ItemsDemoTests()
    {
        // This scene gets index 0, the one Load asks for; a scene added later by a test gets index
        // 1.
        engine.AddScene(s => ItemsDemoContent.Build(s));
        engine.Input.Source = pointer;
    }

    public void Dispose() => engine.Dispose();

    ItemsDemo Load()
    {
        engine.LoadSceneNow(0);
        engine.Step(2);
        return engine.Scene.FindObjectOfType<ItemsDemo>()!;
    }

    void Tap(Button button, int times = 1)
    {
        var rt = button.GetComponent<RectTransform>()!;
        for (int i = 0; i < times; i++)
        {
            // The canvas centre of the button is converted to screen coordinates because the
            // pointer works in those. Press and release each get a frame of their own, so the
            // engine sees the button go down and then up.
            pointer.Press(rt.RootCanvas!.CanvasToScreen(rt.CanvasRect.Center));
            engine.Step();
            pointer.Release();
            engine.Step();
        }
    }

    static float Count(ItemsDemo demo, string id) => demo.inventory!.items![id].Count;

    [Fact]
    public void GatheringEnough_EnablesTheCraftButton_AndCraftingPaysTheRecipeForAPickaxe()
    {
        var demo = Load();
        Assert.True(demo.isInited);
        Assert.False(demo.craftPickaxeButton!.Interactable);
        Tap(demo.getStoneButton!, 3);
        Tap(demo.getWoodButton!, 1);
        // Three stone and one wood are not enough; the second wood completes the recipe of 3 stone
        // and 2 wood, which is why both counts end at 0 after the craft.
        Assert.False(demo.craftPickaxeButton.Interactable);
        Tap(demo.getWoodButton!, 1);
        Assert.True(demo.craftPickaxeButton.Interactable);
        Tap(demo.craftPickaxeButton);
        Assert.Equal(0f, Count(demo, ItemsDemoContent.Stone));
        Assert.Equal(0f, Count(demo, ItemsDemoContent.Wood));
        Assert.Equal(1f, Count(demo, ItemsDemoContent.Pickaxe));
        Assert.False(demo.craftPickaxeButton.Interactable);
        engine.Step();
        var label = engine.Scene.Find("Pickaxe Counter")!.Transform.Find("Count")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("Pickaxe: 1", label.Value);
    }

    [Fact]
    public void ACraftWithoutTheRecipe_GivesNothing_EvenWhenCalledPastTheButton()
    {
        var demo = Load();
        Tap(demo.getStoneButton!, 1);
        // Calling the method directly passes by the disabled button, so the method itself has to
        // check the recipe and leave the single stone unspent.
        demo.CraftPickaxe();
        Assert.Equal(0f, Count(demo, ItemsDemoContent.Pickaxe));
        Assert.Equal(1f, Count(demo, ItemsDemoContent.Stone));
    }

    [Fact]
    public void AtThePickaxeCap_CraftingIsOff_SoTheRecipeIsNotSwallowed()
    {
        var demo = Load();
        // The pickaxes are filled to their cap first and a full recipe is gathered after that,
        // which leaves the cap as the only reason for the button to be off.
        demo.inventory!.Add(new Item(ItemsDemoContent.PickaxeConfig, ItemsDemoContent.PickaxeCap));
        Tap(demo.getStoneButton!, 3);
        Tap(demo.getWoodButton!, 2);
        Assert.False(demo.craftPickaxeButton!.Interactable);
        demo.CraftPickaxe();
        Assert.Equal(3f, Count(demo, ItemsDemoContent.Stone));
    }

    [Fact]
    public void TheStoneCapHolds_AndTheInventoryIsKeptForTheNextLoad()
    {
        var demo = Load();
        // Two taps more than the cap allows, so an unchecked count would end at the cap plus 2.
        Tap(demo.getStoneButton!, (int)ItemsDemoContent.StoneCap + 2);
        Tap(demo.getWoodButton!, 4);
        Assert.Equal(ItemsDemoContent.StoneCap, Count(demo, ItemsDemoContent.Stone));

        var again = Load();
        Assert.NotSame(demo, again);
        Assert.True(engine.Store.HasKey(ItemsDemo.saveKey));
        Assert.Equal(ItemsDemoContent.StoneCap, Count(again, ItemsDemoContent.Stone));
        Assert.Equal(4f, Count(again, ItemsDemoContent.Wood));
        // The button is on without a tap in the new scene, so its state is worked out from the
        // loaded counts and not only when something is gathered.
        Assert.True(again.craftPickaxeButton!.Interactable);
    }

    [Fact]
    public void ADamagedDemoSave_IsReportedOnce_AndTheDemoStartsEmpty()
    {
        using var log = new LogCapture();
        // The damaged text has to be in the store before Load, because the demo reads its save
        // while starting.
        engine.Store.SetString(ItemsDemo.saveKey, "%%%");
        var demo = Load();
        Assert.Single(log.Errors);
        Assert.Equal(0f, Count(demo, ItemsDemoContent.Stone));
        Assert.Equal(3, demo.inventory!.itemsToSave!.Count);
    }

    [Fact]
    public void AMissingButton_IsReported_AndTheOthersStillWork()
    {
        using var log = new LogCapture();
        // The reference is cleared while the scene is being built, before the demo starts and
        // looks at its buttons.
        engine.AddScene(s => ItemsDemoContent.Build(s).getWoodButton = null);
        engine.LoadSceneNow(1);
        engine.Step(2);
        var demo = engine.Scene.FindObjectOfType<ItemsDemo>()!;
        Assert.Single(log.Errors, e => e.Contains("getWoodButton", StringComparison.Ordinal));
        Tap(demo.getStoneButton!);
        Assert.Equal(1f, Count(demo, ItemsDemoContent.Stone));
    }

    [Fact]
    public void TheLoadingSystem_LoadsTheDefinitionsOfItsFolder()
    {
        using var log = new LogCapture();
        var loading = new Engine();
        using var _e = loading;
        TestScene.Load(s =>
        {
            TestScene.AddRoot(s, GameStateID.Loading);
            var state = TestScene.AddState(s, GameStateID.Loading, typeof(ItemLoadingSystem));
            // The folder is set during scene building, so the system already has it when the first
            // frames run.
            state.Transform.Children[0].GameObject.GetComponent<ItemLoadingSystem>()!.loadingPath = ItemsDemo.resourcesPath;
        }, loading);
        loading.Step(2);
        var system = loading.Scene.FindObjectOfType<ItemLoadingSystem>()!;
        Assert.Equal([ItemsDemoContent.Stone, ItemsDemoContent.Wood, ItemsDemoContent.Pickaxe], system.Loaded.Select(c => c.Id));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void EachLoadGetsItsOwnDefinitions_SoOneGameChangingACapLeavesTheNextLoadAlone()
    {
        var first = ItemResources.LoadAll(ItemsDemo.resourcesPath);
        // Altering the first list must not show in the second, so LoadAll has to create new
        // definition objects at each call. An unknown or null folder gives an empty list, not
        // null.
        first[0].maxValue = 999f;
        first[0].name = "Changed";
        var second = ItemResources.LoadAll(ItemsDemo.resourcesPath);
        Assert.Equal((ItemsDemoContent.Stone, ItemsDemoContent.StoneCap), (second[0].Id, second[0].MaxValue));
        Assert.Empty(ItemResources.LoadAll("No Such Folder"));
        Assert.Empty(ItemResources.LoadAll(null));
    }
}
