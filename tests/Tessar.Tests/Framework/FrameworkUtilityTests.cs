/*
 * Checks small helpers the game framework leans on: list and enum extensions, range and direction
 * maths, the command queue and component lookup. The tests are independent of each other, and
 * those that need transforms or components build a small scene through TestScene.Load. Most of the
 * cases sit at the edges, such as full lists, coinciding points and an exhausted undo queue.
 */
using System.Numerics;

namespace Tessar.Tests.Framework;

public class FrameworkUtilityTests
{
    /// <summary>
    /// A push to a full list drops one item from the front. An overfull list is not trimmed: four
    /// items with a maximum of 3 stay four. With a maximum of 0 an empty list stays empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b", "c" }, 3, new[] { "b", "c", "d" })]
    [InlineData(new[] { "a", "b" }, 3, new[] { "a", "b", "d" })]
    [InlineData(new[] { "a", "b", "c", "e" }, 3, new[] { "b", "c", "e", "d" })]
    [InlineData(new string[0], 0, new string[0])]
    public void Push_AppendsUntilFull_ThenShiftsTowardTheFront(string[] start, int max, string[] expected)
    {
        var list = new List<string>(start);
        list.Push("d", max);
        Assert.Equal(expected, list);
    }

    /// <summary>
    /// The lower bound is inclusive and the upper exclusive, so 2 and 4 give 2 or 3. Each value
    /// equals its index, which lets one check cover both results. The seed is fixed, so the 400
    /// draws are repeatable.
    /// </summary>
    [Fact]
    public void GetRandom_StaysInItsRange_AndZeroMaxMeansTheWholeList()
    {
        var random = new Random(7);
        var list = new[] { 0, 1, 2, 3, 4, 5 };
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            int v = list.GetRandom(random, out int index, 2, 4);
            Assert.Equal(v, index);
            Assert.InRange(v, 2, 3);
            seen.Add(list.GetRandom(random));
        }
        Assert.Equal(6, seen.Count);
    }

    /// <summary>
    /// The result is a fraction, not a number out of 100: 15 in 0 to 10 gives 1.5. Callers that
    /// need 0 to 1 must clamp it.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0.5f)]
    [InlineData(15f, 0f, 10f, 1.5f)]
    [InlineData(-5f, 0f, 10f, -0.5f)]
    public void PercentOfValueInRange_IsNotClamped(float v, float min, float max, float expected)
    {
        Assert.Equal(expected, MathExtentions.GetPercentOfValueInRange(v, min, max), 5);
    }

    /// <summary>
    /// B lies 5 straight above A, so ignoring Y leaves a zero vector there too. Normalising that by
    /// plain division would give NaN, which would spread into positions.
    /// </summary>
    [Fact]
    public void Directions_BetweenCoincidingPoints_AreZeroNotNaN()
    {
        using var engine = TestScene.Load(s =>
        {
            s.Create("A", new Vector3(1, 2, 3));
            s.Create("B", new Vector3(1, 7, 3));
            s.Create("C", new Vector3(1, 2, 3));
        });
        var a = engine.Scene.Find("A")!.Transform;
        var b = engine.Scene.Find("B")!.Transform;
        var c = engine.Scene.Find("C")!.Transform;

        Assert.Equal(Vector3.Zero, a.GetDirectionNormalized(c));
        Assert.Equal(Vector3.Zero, a.GetDirectionNormalizedIgnoreY(b));
        Assert.Equal(new Vector3(0, 5, 0), a.GetDirection(b));
        Assert.Equal(Vector3.UnitY, a.GetDirectionNormalized(b));
        Assert.Equal(Vector3.Zero, a.GetDirectionIgnoreY(b));
    }

    sealed class Counter(List<string> log, string name) : ICommand
    {
        public void Execute() => log.Add("do " + name);
        public void Undo() => log.Add("undo " + name);
    }

    /// <summary>
    /// Undo takes commands in the order they were processed, as a queue and not a stack. The third
    /// call finds nothing left and does nothing.
    /// </summary>
    [Fact]
    public void CommandProcessor_RunsOnQueueing_AndUndoesTheOldestFirst()
    {
        var log = new List<string>();
        var p = new CommandProcessor(1);
        p.Process(new Counter(log, "a"));
        p.Process(new Counter(log, "b"));
        p.Undo();
        p.Undo();
        p.Undo();
        Assert.Equal(["do a", "do b", "undo a", "undo b"], log);
    }

    enum Sample { first, second }

    [Fact]
    public void EnumNames_AndFindOrUse()
    {
        Assert.Equal("second", Sample.second.GetName());
        Assert.Equal(["second", "first"], new[] { Sample.second, Sample.first }.GetNames());

        using var engine = TestScene.Load(s => s.Create("C").AddComponent<MovePointComponent>());
        var own = new MovePointComponent();
        // A given component is returned as it is, even with another in the scene; the search runs
        // for null.
        Assert.Same(own, engine.Scene.FindOrUse<MovePointComponent>(own));
        Assert.Equal("C", engine.Scene.FindOrUse<MovePointComponent>(null)!.Name);
    }
}
