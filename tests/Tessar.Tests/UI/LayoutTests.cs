/*
 * Checks the path from window size to laid out text: the canvas scale, the rectangles placed
 * inside the canvas, and the breaking and updating of text. The rectangle tests get an engine and
 * a canvas from Ui, change a RectTransform and read its place back in canvas units, with y counted
 * upward from the bottom left. The canvas measures 1080 by 1920 at the window sizes they use, so
 * one window pixel is two units there. The text tests need no engine: they lay out strings with a
 * made-up font or change Text objects directly.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;
using Tessar.Tests.Rendering;

namespace Tessar.Tests.UI;

public class CanvasScalerTests
{
    /// <summary>
    /// The two candidates are width / 1080 and height / 1920, and match goes from the first at 0 to
    /// the second at 1. Blending their logarithms multiplies powers: 1080 by 960 gives 1 and 0.5,
    /// halfway √0.5 = 0.7071, where a plain average would give 0.75. Likewise 2 and 1 give √2.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 960, 1f, 0.5f)]   // wide window, matched to height
    [InlineData(1080, 960, 0f, 1f)]     // matched to width
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]
    public void TheScaleFollowsWidthHeightOrTheirLogBlend(int w, int h, float match, float expected)
    {
        Assert.Equal(expected, CanvasScaler.ScaleFactor(new Vector2(w, h), new Vector2(1080, 1920), match), 1e-4f);
    }

    [Fact]
    public void TheCanvasSizeIsTheScreenInCanvasUnits()
    {
        Canvas canvas = null!;
        using var engine = TestKit.Engine(s => canvas = UiFactory.CreateCanvas(s), 720, 1280);
        // The scale is 720 / 1080 = 2/3, and 720 divided by it is 1080 again.
        Assert.Equal(1080f, canvas.Size.X, 1e-3f);
        Assert.Equal(1920f, canvas.Size.Y, 1e-3f);
        Assert.Equal(new Vector2(540, 960), canvas.ScreenToCanvas(new Vector2(360, 640)));
        // Twice the width at the same height: the scale stays at 2/3, because this canvas is
        // matched to height, and the canvas becomes 2160 wide. No frame runs in between, so the
        // size has to follow the screen at once.
        engine.ScreenWidth = 1440;
        Assert.Equal(1080f * 2f, canvas.Size.X, 1e-3f);
    }
}

public class RectTransformTests
{
    /// <summary>
    /// The caller owns the engine and has to dispose it. A deconstructed pair cannot be declared
    /// with using, which is why the tests add a second variable for it.
    /// </summary>
    static (Engine, Canvas) Ui(int w = 540, int h = 960)
    {
        Canvas canvas = null!;
        var engine = TestKit.Engine(s => canvas = UiFactory.CreateCanvas(s), w, h);
        return (engine, canvas);
    }

    // Anchors, pivot, size delta, anchored position → the rectangle in canvas units (canvas 1080 x 1920).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200f, 100f, 0f, 0f, 440f, 910f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 200f, 100f, 10f, 20f, 10f, 20f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 200f, 100f, -10f, -20f, 870f, 1800f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40f, -40f, 0f, 0f, 20f, 20f, 1040f, 1880f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 150f, 0f, 0f, 0f, 1770f, 1080f, 150f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 300f, 300f, 0f, 100f, 390f, 100f, 300f, 300f)]
    public void AnchorsPivotAndOffsetsPlaceTheRectangle(float aMinX, float aMinY, float aMaxX, float aMaxY, float px, float py,
        float sw, float sh, float ax, float ay, float x, float y, float w, float h)
    {
        var (engine, canvas) = Ui();
        using var owner = engine;
        var rt = UiFactory.CreateRect(canvas.Transform, "R", new Vector2(ax, ay), new Vector2(sw, sh));
        // Changing the anchors and pivot keeps the anchored position and size delta given above,
        // so the rectangle itself moves.
        rt.AnchorMin = new Vector2(aMinX, aMinY);
        rt.AnchorMax = new Vector2(aMaxX, aMaxY);
        rt.Pivot = new Vector2(px, py);
        // The size is the anchor span plus the size delta, and the pivot sits at its share of the
        // span plus the anchored position. In the fourth row the width is 1080 - 40 = 1040 and the
        // left edge 540 - 520 = 20. In the third, x is 1080 - 10 - 200 = 870.
        var r = rt.CanvasRect;
        Assert.Equal(x, r.X, 1e-3f); Assert.Equal(y, r.Y, 1e-3f);
        Assert.Equal(w, r.Width, 1e-3f); Assert.Equal(h, r.Height, 1e-3f);
    }

    [Fact]
    public void ChildrenAreLaidOutInTheirParentsRectangleThroughPlainFolders()
    {
        var (engine, canvas) = Ui();
        using var owner = engine;
        var panel = UiFactory.CreateRect(canvas.Transform, "Panel", new Vector2(100, 100), new Vector2(400, 200), anchor: Vector2.Zero);
        // A plain object without a RectTransform. Layout has to look past it, so the child takes
        // the panel as its parent rectangle.
        var folder = engine.Scene.Create("Folder", panel.Transform);
        var child = UiFactory.CreateRect(folder.Transform, "Child", Vector2.Zero, new Vector2(0, 0));
        child.AnchorMin = new Vector2(0.5f, 0f);
        child.AnchorMax = new Vector2(1f, 1f);
        var r = child.CanvasRect;
        // The panel spans x 100 to 500 and y 100 to 300. With no size delta the anchors alone
        // decide: the right half at full height.
        Assert.Equal(new Rect(300, 100, 200, 200), r);
    }

    [Fact]
    public void RotationAndScaleTurnAndGrowTheRectangleAboutItsPivot()
    {
        var (engine, canvas) = Ui();
        using var owner = engine;
        // The pivot is the middle of the left edge, so the needle turns and grows from (500, 500).
        var rt = UiFactory.CreateRect(canvas.Transform, "Needle", new Vector2(500, 500), new Vector2(100, 20), anchor: Vector2.Zero, pivot: new Vector2(0, 0.5f));
        rt.Rotation = 90f;
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        // Counter-clockwise: the needle that pointed right now points up.
        Assert.Equal(500f, (c[2].X + c[3].X) / 2f, 1e-3f);
        Assert.Equal(600f, (c[2].Y + c[3].Y) / 2f, 1e-3f);
        Assert.True(rt.ContainsCanvasPoint(new Vector2(500, 580)));
        Assert.False(rt.ContainsCanvasPoint(new Vector2(580, 500)));

        rt.Rotation = 0f;
        rt.Scale = new Vector2(2, 2);
        // Doubling about the pivot leaves the left edge at 500 and spreads the height evenly, 20
        // up and 20 down from 500.
        Assert.Equal(new Rect(500, 480, 200, 40), rt.CanvasRect);
        Assert.Equal(90f, QuatRoundTrip(90f), 1e-3f);
        // A negative angle has to come back negative and not as 251, or code that reads the
        // rotation and adds to it would see a jump.
        Assert.Equal(-109f, QuatRoundTrip(-109f), 1e-3f);

        float QuatRoundTrip(float deg) { rt.Rotation = deg; return rt.Rotation; }
    }

    [Fact]
    public void TheAnchoredPositionScaleAndRotationLiveInTheTransformSoTransformTweensMoveUi()
    {
        var (engine, canvas) = Ui();
        using var owner = engine;
        var rt = UiFactory.CreateRect(canvas.Transform, "R", Vector2.Zero, new Vector2(100, 100), anchor: Vector2.Zero, pivot: Vector2.Zero);
        rt.Transform.LocalPosition = new Vector3(30, 40, 0);
        rt.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The values are written to the Transform and read from the RectTransform, so there is one
        // store and no copy to keep in step. With the pivot at zero, half scale shrinks the 100
        // units to 50 without moving the corner.
        Assert.Equal(new Vector2(30, 40), rt.AnchoredPosition);
        Assert.Equal(new Rect(30, 40, 50, 50), rt.CanvasRect);
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        Assert.Equal(45f, rt.Rotation, 1e-3f);
    }

    [Fact]
    public void OffsetsAndCanvasPositionRoundTrip()
    {
        var (engine, canvas) = Ui();
        using var owner = engine;
        var parent = UiFactory.CreateRect(canvas.Transform, "P", new Vector2(200, 300), new Vector2(400, 400), anchor: Vector2.Zero);
        // Turned so that the canvas position below has to be converted through a rotated parent
        // and back, which plain addition of offsets would get wrong.
        parent.Rotation = 30f;
        var rt = UiFactory.CreateRect(parent.Transform, "R", new Vector2(10, 10), new Vector2(50, 60));
        rt.OffsetMin = new Vector2(-20, -30);
        rt.OffsetMax = new Vector2(40, 50);
        // The offsets are the lower left and upper right corners measured from the anchors, so the
        // size is their difference: 40 + 20 by 50 + 30. Setting the second must not move the
        // first, as the next check shows.
        Assert.Equal(new Vector2(60, 80), rt.SizeDelta);
        Assert.Equal(new Vector2(-20, -30), rt.OffsetMin);
        rt.CanvasPosition = new Vector2(700, 900);
        Assert.Equal(700f, rt.CanvasPosition.X, 1e-2f);
        Assert.Equal(900f, rt.CanvasPosition.Y, 1e-2f);
        // At half scale, pixel (100, 200) is canvas (200, 400). Here y counts upward from the
        // bottom, unlike the window pixels of the draw list.
        rt.SetScreenPosition(new Vector2(100, 200));
        Assert.Equal(200f, rt.CanvasPosition.X, 1e-2f);
        Assert.Equal(400f, rt.CanvasPosition.Y, 1e-2f);
    }
}

public class TextLayoutTests
{
    /// <summary>
    /// A font in which every character is equally wide. At size 10 with 10 per character, a line's
    /// width is ten times its length.
    /// </summary>
    sealed class FixedWidth(float perChar) : IFontMetrics
    {
        public float Advance(int codepoint, float sizePixels) => perChar * sizePixels / 10f;
    }

    /// <summary>
    /// "one two" is 70 wide: too much for 65, fine for 75. A word longer than the width stays whole
    /// and overflows, an empty text still gives one line, and double spaces inside a line are kept.
    /// </summary>
    [Theory]
    [InlineData("hello", 1000f, new[] { "hello" })]
    [InlineData("one two three", 65f, new[] { "one", "two", "three" })]
    [InlineData("one two three", 75f, new[] { "one two", "three" })]
    [InlineData("line\nbreak", 1000f, new[] { "line", "break" })]
    [InlineData("unbreakable", 20f, new[] { "unbreakable" })]
    [InlineData("", 100f, new[] { "" })]
    [InlineData("a  b", 1000f, new[] { "a  b" })]
    public void TextBreaksAtNewLinesAndBetweenWordsToFitTheWidth(string text, float width, string[] expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Layout(text, 10f, width, new FixedWidth(10f), lines);
        // Lines are ranges in the source text, not strings of their own. The space or newline at a
        // break belongs to neither line and adds nothing to the width checked below.
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        foreach (var l in lines) Assert.Equal(text.Substring(l.Start, l.Length).Length * 10f, l.Width, 1e-3f);
    }

    [Fact]
    public void SettingTheSameTextAgainIsNotAChange()
    {
        var t = new Text();
        t.Value = "100";
        int v = t.Version;
        t.Value = "10" + "0";
        t.SetNumber(100);
        t.SetText("100".AsSpan());
        // Version tells whether the text has changed, so setting equal content through any of the
        // three setters must leave it alone, and a real change raises it by one.
        Assert.Equal(v, t.Version);
        t.SetNumber(101);
        Assert.Equal("101", t.Value);
        Assert.Equal(v + 1, t.Version);
        // Null is taken as empty text, so readers of Value need no null check.
        t.Value = null!;
        Assert.Equal("", t.Value);
    }

    [Fact]
    public void ALabelCountingUpAndDownAgainMakesNoNewStringsOnceItsTextsHaveBeenShown()
    {
        var speed = new Text();
        var damage = new Text();
        void Count()
        {
            for (int v = 0; v <= 120; v++) speed.SetNumber(v);
            for (int v = 120; v >= 0; v--) speed.SetNumber(v);
            // Each run ends on "-250", so both calls are real changes in the next run too.
            damage.SetText("-12".AsSpan());
            damage.SetText("-250".AsSpan());
        }
        // The first run shows every text once and may allocate. Only the runs after it are
        // measured.
        Count();

        long allocated = Allocations.Steady(Count);

        Assert.Equal(0, allocated);
        Assert.Equal("0", speed.Value);
        Assert.Equal("-250", damage.Value);
        speed.SetNumber(77);
        Assert.Equal("77", speed.Value);
    }

    [Fact]
    public void AMoneyLabelCountingThroughFiguresItNeverShowedBeforeMakesNoStrings_UntilItsTextIsAskedFor()
    {
        var money = new Text();
        money.SetNumber(1_000_000); // the buffer grows to its size once
        int version = money.Version;

        // Every try counts on from where the last one stopped: no figure is ever shown twice.
        int next = 1_000_000;
        long allocated = Allocations.Steady(() =>
        {
            // The figures start at seven digits, the length the buffer has already grown to.
            for (int v = 0; v < 5000; v++) money.SetNumber(next++);
        });

        Assert.Equal(0, allocated);
        Assert.True(money.Version > version);
        // The counter has already moved past the last figure shown, hence the minus one.
        string last = (next - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(last, money.Chars.ToString());
        Assert.Equal(last, money.Value);
        // The string is made when asked for and then kept, so a second read without a change
        // returns the same object.
        Assert.Same(money.Value, money.Value);
        // Written as a string, it reads back the same way.
        money.Value = "12 coins";
        Assert.Equal("12 coins", money.Chars.ToString());
        // Shorter than the text before it: nothing of "12 coins" may remain behind the 7.
        money.SetText("7".AsSpan());
        Assert.Equal("7", money.Value);
    }
}
