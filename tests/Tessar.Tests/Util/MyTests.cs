/*
 * Pins the results of the static My helpers and the random-draw helpers, mostly by passing in
 * values and comparing with worked answers. The two tree searches run on small scenes built by
 * TestScene.Load, where tags or names tell which object was found. The random tests build their
 * generators from fixed seeds, so a failing run can be repeated.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Util;

public class MyTests
{
    /// <summary>
    /// Where rounding would leave the number unchanged it still moves one unit, so a counter cannot
    /// stall short of its goal: 10 toward 11 at 0.01 gives 10.01, which would round back to 10.
    /// </summary>
    [Theory]
    [InlineData("10", 11f, 0.01f, "11")]   // at least one unit toward the goal
    [InlineData("10", 10f, 0.01f, "10")]   // already there
    [InlineData("10", 9f, 0.01f, "9")]     // counting down
    [InlineData("0", 100f, 0.5f, "50")]
    [InlineData("0", 5f, 0.5f, "2")]       // 2.5 rounds to the even neighbour
    [InlineData("0", 7f, 0.5f, "4")]       // 3.5 rounds to the even neighbour
    [InlineData("0", 100f, 3f, "100")]     // t clamped to 1
    [InlineData("20", 100f, -1f, "21")]    // t clamped to 0, then the minimum step
    [InlineData("", 3f, 0f, "1")]          // no number shown counts as 0
    public void ScoreLerp(string shown, float count, float t, string expected)
    {
        Assert.Equal(expected, My.ScoreLerp(shown, count, t));
    }

    /// <summary>
    /// The limit itself is a valid value: below it the result is one more, at or above it the
    /// result is 0.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0)]
    [InlineData(0, 3, 1)]
    [InlineData(2, 3, 3)]
    [InlineData(7, 3, 0)]
    public void PlusClamp(int target, int clamp, int expected) => Assert.Equal(expected, My.PlusClamp(target, clamp));

    [Fact]
    public void PlusClamp_CyclesOverZeroToClamp()
    {
        int v = 0;
        var seen = new List<int> { v };
        for (int i = 0; i < 4; i++) seen.Add(v = My.PlusClamp(v, 3));
        Assert.Equal([0, 1, 2, 3, 0], seen);
    }

    /// <summary>
    /// Minutes do not roll over into hours (3725 is 62 x 60 + 5), and hundredths are not padded, so
    /// 0.04 shows as 4 and 0.5 as 50.
    /// </summary>
    [Theory]
    [InlineData(5f, false, "00:05")]
    [InlineData(600f, false, "10:00")]
    [InlineData(75.4f, false, "01:15")]
    [InlineData(75.04f, true, "01:15:4")]
    [InlineData(59.5f, true, "00:59:50")]
    [InlineData(3725f, false, "62:05")]
    public void TimeMinSec(float timer, bool msecs, string expected) => Assert.Equal(expected, My.TimeMinSec(timer, msecs));

    /// <summary>
    /// The arc adds 4 x height x t x (1 - t) to the straight line: with height 2 that is 1.5 at t
    /// 0.25 and the full 2 at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 5f, 2f, 0f)]
    [InlineData(1f, 10f, 0f, 0f)]
    [InlineData(0.25f, 2.5f, 1.5f, 0f)]
    public void Parabola_PeaksHalfwayAndVanishesAtTheEnds(float t, float x, float y, float z)
    {
        var p = My.Parabola(Vector3.Zero, new Vector3(10, 0, 0), 0f, 2f, 0f, t);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void Parabola_BetweenEqualPoints_RisesByTheHeightHalfway()
    {
        var at = new Vector3(3, 1, 4);
        // Start and end coincide, so the three axis heights show alone. At t 3 the arc term is 4 x
        // 2 x 3 x (1 - 3) = -48.
        Assert.Equal(at + new Vector3(1, 2, 3), My.Parabola(at, at, 1, 2, 3, 0.5f));
        // Past the end the line stays at the end point while the arc term goes on.
        Assert.Equal(at + new Vector3(0, -48, 0), My.Parabola(at, at, 0, 2, 0, 3f));
    }

    [Fact]
    public void FindChildByName_IsBreadthFirst_StartingWithTheParentItself()
    {
        using var engine = TestScene.Load(s =>
        {
            var root = s.Create("X");
            var a = s.Create("A", root.Transform);
            // This deeper match is created first, so a depth-first search would return it; the tag
            // tells the two apart.
            s.Create("Deep", s.Create("A1", a.Transform).Transform).Tag = "deep";
            s.Create("Deep", root.Transform).Tag = "shallow";
        });
        var root = engine.Scene.Find("X")!.Transform;
        Assert.Same(root, My.FindChildByName(root, "X"));
        Assert.Equal("shallow", My.FindChildByName(root, "Deep")!.GameObject.Tag);
        Assert.Null(My.FindChildByName(root, "Nope"));
    }

    [Fact]
    public void FindChildrenByTag_IsDepthFirstPreOrder_WithoutTheObjectItself()
    {
        using var engine = TestScene.Load(s =>
        {
            var root = s.Create("R");
            root.Tag = "p";
            var a = s.Create("a", root.Transform);
            a.Tag = "p";
            s.Create("a1", a.Transform).Tag = "p";
            s.Create("b", root.Transform).Tag = "q";
            s.Create("c", root.Transform).Tag = "p";
        });
        var found = My.FindChildrenByTag(engine.Scene.Find("R")!.Transform, "p");
        // Breadth-first order would give a, c, a1. R carries the tag too but is left out.
        Assert.Equal(["a", "a1", "c"], found.Select(t => t.Name));
    }

    [Fact]
    public void MaxColor_BrightensTheLargestChannelToOne_AlphaIncluded_AndLeavesBlackAlone()
    {
        // Dividing by the largest colour channel, 0.4, takes alpha from 0.4 to 1 as well. Black
        // has no colour channel above zero to divide by, so it comes back unchanged.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), My.MaxColor(new Color(0.4f, 0.2f, 0.1f, 0.4f)));
        Assert.Equal(Color.Black, My.MaxColor(Color.Black));
        Assert.Equal(Color.Clear, My.MaxColor(Color.Clear));
    }

    [Fact]
    public void RandomDraws_StayInTheirRanges()
    {
        var random = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            Assert.False(random.Rand(0f));
            Assert.InRange(random.Randm(2, 5), 2, 4);
            Assert.InRange(random.Randm(3), 0, 2);
            Assert.InRange(random.Randm(2.5f), 0f, 2.5f);
            var d = random.RandomVector3();
            Assert.Equal(1f, d.Length(), 3);
        }
        // Equal bounds pin the draw to one value; the next line uses this to show that the six
        // arguments are lower and upper bounds for x, y and z in turn.
        Assert.Equal(4, random.Randm(4, 4));
        Assert.Equal(new Vector3(1, 2, 3), random.RandomVector3(1, 1, 2, 2, 3, 3));
        Assert.Equal(5f, My.DistanceXZ(new Vector3(0, 100, 0), new Vector3(3, -7, 4)));
    }

    [Fact]
    public void Draws_ComeOnlyFromTheGeneratorGiven_SoAnotherEnginesDrawsInBetweenChangeNothing()
    {
        static List<float> Draw(Random random, Random? other)
        {
            var seen = new List<float>();
            for (int i = 0; i < 50; i++)
            {
                seen.Add(random.Range(-1f, 1f));
                seen.Add(random.Randm(0, 7));
                if (other is not null) { other.Value01(); other.RandomVector3(); }
            }
            return seen;
        }
        using var a = new Engine { Random = new Random(42) };
        using var b = new Engine { Random = new Random(42) };
        // The first list is drawn alone, the second with draws from b mixed in. A helper using a
        // shared generator would be moved on by those extra draws, and the lists would differ.
        Assert.Equal(Draw(new Random(42), null), Draw(a.Random, b.Random));
    }
}
