/*
 * Checks the item inventory through its public calls: Init creates or relinks one item per
 * definition, Add and Subtract change counts, IsEnough tests a recipe, and Save and Load pass the
 * whole through a KeyValueStore. Init has to run before the other calls, also after a Load,
 * because the lookup and the definitions are not there until then. Tests of bad data capture the
 * log and count its errors, so one more or one fewer message fails them.
 */
using Tessar.Platform.Storage;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Items;

/// <summary>The inventory: one item per id, lookups, enough-of checks and saving as a whole.</summary>
public class InventoryTests
{
    /// <summary>
    /// Only Stone has a cap, 10, so the clamping checks use it. The definitions are shared by the
    /// tests, and some compare them by reference.
    /// </summary>
    static readonly ItemConfig Stone = new("Stone", hasMaxValue: true, maxValue: 10f);
    static readonly ItemConfig Wood = new("Wood");
    static readonly ItemConfig Gold = new("Gold");

    /// <summary>
    /// Init must come first, as Add only changes items that exist. Stone amounts above 10 would be
    /// cut to the cap.
    /// </summary>
    static ItemsInventory Holding(float stone, float wood)
    {
        var inv = new ItemsInventory();
        inv.Init([Stone, Wood]);
        inv.Add(new Item(Stone, stone));
        inv.Add(new Item(Wood, wood));
        return inv;
    }

    [Fact]
    public void Init_GivesEveryDefinitionOneItemAtZero_InOrder()
    {
        var inv = new ItemsInventory();
        inv.Init([Stone, Wood]);
        Assert.Equal(["Stone", "Wood"], inv.itemsToSave!.Select(i => i.Id));
        Assert.All(inv.itemsToSave!, i => Assert.Equal(0f, i.Count));
        // The indexer returns the very object in the list, not a copy, so a change made through
        // either is seen in both.
        Assert.Same(inv.itemsToSave![1], inv["Wood"]);
        Assert.Same(Stone, inv["Stone"]!.Config);
    }

    [Fact]
    public void BeforeInit_OrForAnUnknownId_TheLookupSaysSoAndAnswersNone()
    {
        using var log = new LogCapture();
        var inv = new ItemsInventory();
        Assert.Null(inv["Stone"]);
        inv.Add(new Item(Stone, 2f));
        // Even a need of zero is answered with false before Init. The lookup, Add and IsEnough
        // each log the same error, which makes the three equal lines expected below.
        Assert.False(inv.IsEnough(new Item(Stone, 0f)));
        inv.Init([Stone]);
        Assert.Null(inv["Gold"]);
        Assert.Equal(["Inventory was not initialized", "Inventory was not initialized", "Inventory was not initialized",
            "Item with ID: Gold not found. Check your init function"], log.Errors);
    }

    [Fact]
    public void AddingAndSubtractingThroughTheInventory_ChangesTheHeldItemAndNotifiesItsListeners()
    {
        var inv = Holding(0, 0);
        var notices = new List<float>();
        inv["Stone"]!.OnValueChanged += notices.Add;
        inv.Add(new Item(Stone, 4f));
        inv.Add([new Item(Stone, 4f), new Item(Wood, 2f)]);
        inv.Add(new Item(Stone, 4f));
        inv.Subtract([new Item(Stone, 3f)]);
        Assert.Equal(7f, inv["Stone"]!.Count);
        Assert.Equal(2f, inv["Wood"]!.Count);
        // Stone goes 0 + 4 = 4, 4 + 4 = 8, then 8 + 4 = 12 cut to the cap of 10, and 10 - 3 = 7.
        // The notice carries the new count after the cap, and Wood's change does not appear.
        Assert.Equal([4f, 8f, 10f, 7f], notices);
    }

    /// <summary>
    /// Columns are the held stone, the held wood, the needed amounts in that order, the expected
    /// answer and the missing ids. An empty recipe is enough, and so is holding exactly what is
    /// needed.
    /// </summary>
    public static TheoryData<float, float, float[], bool, string[]> Recipes => new()
    {
        { 0f, 0f, [], true, [] },
        { 3f, 2f, [3f, 2f], true, [] },
        { 2f, 2f, [3f, 2f], false, ["Stone"] },
        { 2f, 1f, [3f, 2f], false, ["Stone", "Wood"] },
        { 5f, 5f, [0f, 5f], true, [] },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void IsEnough_AnswersForTheWholeRecipe_AndNamesWhatIsMissingInOrder(float stone, float wood, float[] recipe, bool enough, string[] missing)
    {
        var inv = Holding(stone, wood);
        var list = new List<Item>();
        if (recipe.Length > 0) list.Add(new Item(Stone, recipe[0]));
        if (recipe.Length > 1) list.Add(new Item(Wood, recipe[1]));
        Assert.Equal(enough, inv.IsEnough(list));
        // Both overloads must agree. The second also fills the list of missing items, which is
        // empty when the answer is true.
        Assert.Equal(enough, inv.IsEnough(list, out var lacking));
        Assert.Equal(missing, lacking.Select(i => i.Id));
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(6f, true)]
    public void ARecipeNamingAnItemTwice_NeedsTheSumOfBoth(float held, bool enough)
    {
        var inv = Holding(held, 0);
        // Five stones would cover either entry alone but not 3 + 3 = 6, so the needs must be
        // summed by id first. The shortage is then listed once, not once per entry.
        Item[] recipe = [new Item(Stone, 3f), new Item(Stone, 3f)];
        Assert.Equal(enough, inv.IsEnough(recipe));
        Assert.Equal(enough, inv.IsEnough(recipe, out var missing));
        Assert.Equal(enough ? 0 : 1, missing.Count);
    }

    [Fact]
    public void SavedAndLoaded_TheCountsComeBack_AndTheDefinitionsAreLinkedAgain()
    {
        var store = new KeyValueStore(null);
        var inv = Holding(7f, 2.5f);
        inv.Save(store, "inv");
        var loaded = ItemsInventory.Load(store, "inv");
        // Loading alone leaves items null; Init builds it and links each saved item to its
        // definition by id. Gold was not in the save, so it is added at zero after the saved ones.
        Assert.Null(loaded.items);
        loaded.Init([Stone, Wood, Gold]);
        Assert.Equal(["Stone", "Wood", "Gold"], loaded.itemsToSave!.Select(i => i.Id));
        Assert.Equal([7f, 2.5f, 0f], loaded.itemsToSave!.Select(i => i.Count));
        Assert.Same(Stone, loaded["Stone"]!.Config);
        // The cap is back with the definition.
        loaded.Add(new Item(Stone, 100f));
        // 7 + 100 is cut to 10, which can only happen once the definition is linked.
        Assert.Equal(10f, loaded["Stone"]!.Count);
    }

    [Fact]
    public void ASavedItemWhoseDefinitionIsGone_KeepsItsCount_AndANewDefinitionStartsAtZero()
    {
        var store = new KeyValueStore(null);
        Holding(4f, 3f).Save(store, "inv");
        var loaded = ItemsInventory.Load(store, "inv");
        loaded.Init([Wood, Gold]);
        // Stone stays in its saved place with its count but a null Config, so its amount survives
        // while no definition exists. Gold is appended after the saved items.
        Assert.Equal(["Stone", "Wood", "Gold"], loaded.itemsToSave!.Select(i => i.Id));
        Assert.Equal(4f, loaded["Stone"]!.Count);
        Assert.Null(loaded["Stone"]!.Config);
        Assert.Equal(0f, loaded["Gold"]!.Count);
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")]
    [InlineData("kZPZ")]
    public void ADamagedSave_IsReportedOnce_KeptAside_AndAFreshInventoryIsUsed(string text)
    {
        using var log = new LogCapture();
        var store = new KeyValueStore(null);
        store.SetString("inv", text);
        var loaded = ItemsInventory.Load(store, "inv");
        loaded.Init([Stone]);
        // One error covers Load and Init together. The unreadable text is copied unchanged under
        // the key with the damaged suffix, and the inventory that comes back can be initialised as
        // usual.
        Assert.Single(log.Errors);
        Assert.Equal(text, store.GetString("inv" + SaveExtension.DamagedSuffix));
        Assert.Equal(0f, loaded["Stone"]!.Count);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-3f)]
    [InlineData(float.PositiveInfinity)]
    public void ALoadedCountThatIsNotACount_IsSetToZeroWithAnError(float stored)
    {
        using var log = new LogCapture();
        var store = new KeyValueStore(null);
        // The item is written through its fields, past Add, so that a count that is not finite or
        // is below zero really reaches the store.
        new ItemsInventory { itemsToSave = [new Item { id = "Stone", count = stored }] }.Save(store, "inv");
        var loaded = ItemsInventory.Load(store, "inv");
        loaded.Init([Stone]);
        Assert.Equal(0f, loaded["Stone"]!.Count);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ALoadedInventoryHoldingAnIdTwiceOrAnEmptyEntry_KeepsTheFirstAndSaysWhatWasDropped()
    {
        using var log = new LogCapture();
        var store = new KeyValueStore(null);
        // Two entries are dropped, the null and the second Stone, which gives the two errors
        // expected. The first Stone wins, so the count is 2 and not 9 or the sum of 11.
        new ItemsInventory { itemsToSave = [new Item { id = "Stone", count = 2 }, null!, new Item { id = "Stone", count = 9 }, new Item { id = "Wood", count = 1 }] }
            .Save(store, "inv");
        var loaded = ItemsInventory.Load(store, "inv");
        loaded.Init([Stone, Wood]);
        Assert.Equal(["Stone", "Wood"], loaded.itemsToSave!.Select(i => i.Id));
        Assert.Equal(2f, loaded["Stone"]!.Count);
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void ACapBelowZero_IsReportedAtInit_AndHoldsNothing()
    {
        using var log = new LogCapture();
        var broken = new ItemConfig("Broken", hasMaxValue: true, maxValue: -4f);
        var inv = new ItemsInventory();
        inv.Init([broken]);
        inv.Add(new Item(broken, 3f));
        // The count stays at zero instead of being pulled down to the cap of -4. The single error
        // comes from Init; adding to the item logs nothing more.
        Assert.Equal(0f, inv["Broken"]!.Count);
        Assert.Single(log.Errors);
    }
}
