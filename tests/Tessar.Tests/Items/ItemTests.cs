/*
 * Pins down how an item's count moves: how far adding and subtracting may take it, which calls are
 * refused, and how listeners and the error log hear of it. Items are built from two helpers that
 * return a new definition at each call, one with a cap and one without. Tests that look at the log
 * open the capture before building the item, so lines written during construction count too.
 */
using Tessar.Tests.Framework;

namespace Tessar.Tests.Items;

/// <summary>Counts, caps and notices of single items and of the inventory.</summary>
public class ItemTests
{
    static ItemConfig Capped(float cap, string id = "Stone") => new(id, hasMaxValue: true, maxValue: cap);
    static ItemConfig Uncapped(string id = "Wood") => new(id);

    /// <summary>
    /// Results are held between 0 and the cap: 8 + 5 = 13 becomes 10, and 8 - 20 becomes 0. A cap
    /// of -5 or NaN keeps the count at 0 and is not treated as having no cap. None of these rows
    /// logs an error.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, 8f, 5f, 10f)]
    [InlineData(true, 10f, 8f, -20f, 0f)]
    [InlineData(true, 10f, 8f, 1.5f, 9.5f)]
    [InlineData(false, 0f, 2f, 5f, 7f)]
    [InlineData(false, 0f, 2f, -1f, 1f)]
    [InlineData(false, 0f, 2f, -20f, 0f)]
    [InlineData(true, -5f, 0f, 3f, 0f)]
    [InlineData(true, float.NaN, 0f, 3f, 0f)]
    public void Adding_KeepsTheCountWithinZeroAndTheCap(bool capped, float cap, float start, float add, float expected)
    {
        using var log = new LogCapture();
        var item = new Item(capped ? Capped(cap) : Uncapped(), start);
        item.Add(add);
        Assert.Equal(expected, item.Count);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void AddingSomethingThatIsNotANumber_IsRefusedWithAnError(float add)
    {
        using var log = new LogCapture();
        var item = new Item(Uncapped(), 2f);
        int notices = 0;
        item.OnValueChanged += _ => notices++;
        item.Add(add);
        Assert.Equal(2f, item.Count);
        Assert.Equal(0, notices);
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData(2f, 3f, 2f, false)]
    [InlineData(2f, 2f, 0f, true)]
    [InlineData(2f, 0.5f, 1.5f, true)]
    [InlineData(2f, -1f, 2f, false)]
    [InlineData(2f, float.NaN, 2f, false)]
    [InlineData(2f, float.PositiveInfinity, 2f, false)]
    public void Subtracting_TakesOnlyWhatIsHeld(float start, float take, float expected, bool changed)
    {
        using var log = new LogCapture();
        var item = new Item(Uncapped(), start);
        var notices = new List<float>();
        item.OnValueChanged += notices.Add;
        item.Subtract(take);
        Assert.Equal(expected, item.Count);
        // A change sends one notice carrying the new count, such as 1.5 after 2 - 0.5. A refused
        // call sends none and logs one line instead.
        Assert.Equal(changed ? [expected] : [], notices);
        Assert.Equal(changed ? 0 : 1, log.Errors.Count());
    }

    [Fact]
    public void SubtractingTooMuch_SaysSoInTheKitsOwnWords()
    {
        using var log = new LogCapture();
        new Item(Uncapped("Wood"), 2f).Subtract(3f);
        // The whole message is compared, spelling included, so tidying its wording breaks this
        // test.
        Assert.Equal("You are trying to Subtract count that is bigger than count of this item. Consider using CompareCount() method before any Subtract operations. This ussue adressed to the item with id: Wood",
            Assert.Single(log.Errors));
    }

    [Fact]
    public void ItemsOfDifferentKinds_DoNotMix()
    {
        using var log = new LogCapture();
        var stone = new Item(Capped(10), 4f);
        var wood = new Item(Uncapped(), 3f);
        stone.Add(wood);
        stone.Subtract(wood);
        Assert.False(stone.CompareCount(wood));
        Assert.False(stone.IsTheSameItemType(null));
        Assert.Equal(4f, stone.Count);
        // The mismatched calls and the null comparison add up to four lines, and none of them
        // throws.
        Assert.Equal(4, log.Errors.Count());
        Assert.Contains("two items with different type.Stone and Wood", log.Errors.First());
    }

    [Theory]
    [InlineData(3f, 2f, true)]
    [InlineData(3f, 3f, true)]
    [InlineData(3f, 3.5f, false)]
    [InlineData(3f, float.NaN, false)]
    public void CompareCount_IsAtMostWhatIsHeld(float held, float asked, bool enough)
    {
        var item = new Item(Uncapped(), held);
        Assert.Equal(enough, item.CompareCount(asked));
        // The second item has a definition object of its own with the same id, so kinds match
        // without sharing one definition.
        Assert.Equal(enough, item.CompareCount(new Item(Uncapped(), asked)));
    }

    [Fact]
    public void TheIdFollowsTheDefinition_AndAnItemWithoutOneHasAnEmptyId()
    {
        var config = Uncapped("Wood");
        var item = new Item(config);
        // Renaming after construction shows that the id is read through the definition and not
        // copied into the item.
        config.name = "Timber";
        Assert.Equal("Timber", item.Id);
        Assert.Equal("", new Item().Id);
    }
}
