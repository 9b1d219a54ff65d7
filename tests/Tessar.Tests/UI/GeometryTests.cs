/*
 * Checks how images are cut into triangles and how a canvas becomes a list of draw commands. The
 * shape tests call UiGeometry.Tessellate directly and judge the result by area, extent and side,
 * not by exact vertices, so the number of segments in a curve may change freely. The helpers read
 * the vertices as a plain triangle list, three at a time. The draw list tests build an engine with
 * a real canvas, and check pixel positions and that repeated builds allocate nothing.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;
using Tessar.Tests.Rendering;

namespace Tessar.Tests.UI;

public class GeometryTests
{
    /// <summary>
    /// A hundred units square and centred on the origin: the area is 10000, the edges lie at ±50,
    /// one percent of fill is one unit, and each quadrant covers 2500.
    /// </summary>
    static readonly Rect Box = new(-50, -50, 100, 100);

    /// <summary>
    /// The identity matrix leaves the positions in the rectangle's own units, so they can be
    /// compared with it directly. Each call fills a new list.
    /// </summary>
    static List<UiVertex> Tessellate(Image image, Rect? rect = null)
    {
        var output = new List<UiVertex>();
        UiGeometry.Tessellate(image, rect ?? Box, Matrix3x2.Identity, 4f, Color.White, output);
        return output;
    }

    /// <summary>
    /// Adds up half the absolute cross product of two edges of each triangle. The winding does not
    /// matter, and a spot covered twice counts twice. An empty list gives 0.
    /// </summary>
    static float Area(List<UiVertex> v)
    {
        float a = 0;
        for (int i = 0; i + 2 < v.Count; i += 3)
        {
            var p = v[i].Position; var q = v[i + 1].Position; var r = v[i + 2].Position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    static (Vector2 Min, Vector2 Max) Extent(List<UiVertex> v)
    {
        // Starts from reversed limits so that the first vertex replaces both. An empty list would
        // return them as they are, with the minimum above the maximum.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var x in v) { min = Vector2.Min(min, x.Position); max = Vector2.Max(max, x.Position); }
        return (min, max);
    }

    /// <summary>
    /// The circle has radius 50, so its area is π * 2500 = 7853.98, and the triangle is half the
    /// box. A ring keeps 1 - 0.75² = 0.4375 of the circle. Round shapes get one percent of slack
    /// because straight segments only approach the curve.
    /// </summary>
    [Theory]
    [InlineData(SpriteShape.Rectangle, 10000f, 0.001f)]
    [InlineData(SpriteShape.Circle, 7853.98f, 0.01f)]
    [InlineData(SpriteShape.Triangle, 5000f, 0.001f)]
    [InlineData(SpriteShape.Ring, 7853.98f * 0.4375f, 0.01f)] // thickness 0.25: outer minus inner (0.75 radius)
    public void ShapesCoverTheirExpectedArea(SpriteShape shape, float area, float tolerance)
    {
        var image = new Image { Sprite = new Sprite("S", shape) };
        Assert.Equal(area, Area(Tessellate(image)), area * tolerance);
    }

    [Fact]
    public void ARoundedRectangleLosesOnlyItsCorners()
    {
        var image = new Image { Sprite = Sprite.RoundedRect(10) };
        // Each corner loses a 10 by 10 square less a quarter circle, 100 - 25π = 21.46, which
        // leaves about 9914.16.
        float expected = 10000f - 4 * (100 - MathF.PI * 25);
        Assert.Equal(expected, Area(Tessellate(image)), 5f);
    }

    /// <summary>Every piece is cut into triangles that turn the same way and cover it once: the signed areas add up
    /// to the same as the plain ones, and to the shape's own.</summary>
    [Theory]
    [InlineData(SpriteShape.Circle, 0f, 1f, 7853.98f)]
    [InlineData(SpriteShape.RoundedRectangle, 10f, 1f, 9914.16f)]
    [InlineData(SpriteShape.RoundedRectangle, 30f, 1f, 9227.43f)]
    [InlineData(SpriteShape.RoundedRectangle, 10f, 0.4f, 3957.08f)]
    public void ShapesAreCutIntoTrianglesThatNeitherFlipNorOverlap(SpriteShape shape, float corner, float fill, float area)
    {
        var image = new Image { Sprite = new Sprite("S", shape) { CornerRadius = corner } };
        // The radius 10 shape filled to 0.4 is 40 wide: 4000 less its two left corners, 42.92,
        // gives 3957.08. The cut lies beyond the corners, so the right side is straight.
        if (fill < 1f) { image.FillMethod = FillMethod.Horizontal; image.FillAmount = fill; }
        var v = Tessellate(image);
        float signed = 0f;
        for (int i = 0; i + 2 < v.Count; i += 3)
        {
            var p = v[i].Position; var q = v[i + 1].Position; var r = v[i + 2].Position;
            // The same cross product as in Area but with its sign kept, so a flipped triangle
            // takes away instead of adding.
            signed += ((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        // The outer absolute value accepts either winding as long as it is the same throughout.
        // Overlaps would raise both sums alike, so it is the comparison with the true area below
        // that catches them.
        Assert.Equal(Area(v), MathF.Abs(signed), 0.5f);
        Assert.Equal(area, Area(v), area * 0.005f);
    }

    /// <summary>
    /// A fill of 0.3 is 30 of the 100 units: -50 to -20 from the left, 20 to 50 from the right.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Left, 0.3f, -50f, -20f)]
    [InlineData(FillOrigin.Right, 0.3f, 20f, 50f)]
    [InlineData(FillOrigin.Left, 1f, -50f, 50f)]
    public void AHorizontalFillGrowsFromItsOrigin(FillOrigin origin, float fill, float minX, float maxX)
    {
        var image = new Image { Sprite = Sprite.RoundedRect(5) }.Filled(FillMethod.Horizontal, origin, fill);
        var v = Tessellate(image);
        var (min, max) = Extent(v);
        Assert.Equal(minX, min.X, 0.01f);
        Assert.Equal(maxX, max.X, 0.01f);
    }

    [Theory]
    [InlineData(FillOrigin.Bottom, 0.25f, -50f, -25f)]
    [InlineData(FillOrigin.Top, 0.25f, 25f, 50f)]
    public void AVerticalFillGrowsFromItsOrigin(FillOrigin origin, float fill, float minY, float maxY)
    {
        // No sprite is set, and the area of 2500, a full strip of 100 by 25, shows that such an
        // image is drawn as a plain rectangle.
        var image = new Image().Filled(FillMethod.Vertical, origin, fill);
        var (min, max) = Extent(Tessellate(image));
        Assert.Equal(minY, min.Y, 0.01f);
        Assert.Equal(maxY, max.Y, 0.01f);
        Assert.Equal(2500f, Area(Tessellate(image)), 0.5f);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.6f)]
    [InlineData(0.95f)]
    public void ARadialFillCoversItsShareOfACircle(float fill)
    {
        var image = new Image { Sprite = Sprite.Circle() }.Filled(FillMethod.Radial360, FillOrigin.Top, fill);
        // Measured against the circle as it is really cut, not against πr², so that the area lost
        // to straight segments does not blur the share.
        float full = Area(Tessellate(new Image { Sprite = Sprite.Circle() }));
        Assert.Equal(full * fill, Area(Tessellate(image)), full * 0.01f);
    }

    [Theory]
    [InlineData(true, 1f)]   // clockwise from the top: the first quarter is the upper right
    [InlineData(false, -1f)] // counter-clockwise: the upper left
    public void ARadialFillSweepsClockwiseOrCounterClockwiseFromItsOrigin(bool clockwise, float side)
    {
        // In a square a quarter turn from the top covers exactly one 50 by 50 quadrant, hence
        // 2500.
        var image = new Image().Filled(FillMethod.Radial360, FillOrigin.Top, 0.25f);
        image.FillClockwise = clockwise;
        var v = Tessellate(image);
        Assert.Equal(2500f, Area(v), 1f);
        foreach (var p in v)
        {
            // Multiplying by the side makes one check serve both directions. The small margin is
            // for vertices that lie on the axes.
            Assert.True(p.Position.X * side >= -1e-3f, $"{p.Position} on the wrong side");
            Assert.True(p.Position.Y >= -1e-3f);
        }
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0f)]
    [InlineData(FillMethod.Radial360, 0f)]
    public void AnEmptyFillDrawsNothing(FillMethod method, float fill)
    {
        // The list must be truly empty: triangles of no area would also draw nothing but would
        // still cost vertices.
        Assert.Empty(Tessellate(new Image().Filled(method, FillOrigin.Left, fill)));
    }

    [Fact]
    public void FillAmountsAreKeptBetweenZeroAndOne()
    {
        var image = new Image { FillAmount = 3f };
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -2f;
        Assert.Equal(0f, image.FillAmount);
        // NaN fails every ordered comparison, so a clamp made only of less-than and greater-than
        // tests would let it through. It has to read back as 0.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void TheDrawListPlacesCanvasUnitsAtWindowPixelsFromTheTopLeft()
    {
        Image img = null!;
        Text label = null!;
        using var engine = TestKit.Engine(s =>
        {
            var canvas = UiFactory.CreateCanvas(s);
            img = UiFactory.CreateImage(canvas.Transform, "Box", Color.Red, new Vector2(100, 200), new Vector2(300, 400), anchor: Vector2.Zero);
            label = UiFactory.CreateText(canvas.Transform, "Label", "hi", 40, Color.White, Vector2.Zero, new Vector2(100, 50));
            UiFactory.CreateImage(canvas.Transform, "Clear", Color.Clear, Vector2.Zero, new Vector2(100, 100));
        }, 540, 960);
        var list = new UiDrawList();
        list.Build(engine.Ui, 540, 960);
        // Three elements were created but only two commands come out: the fully transparent image
        // is left out, and the box comes before the label as it does in the canvas.
        Assert.Equal(2, list.Commands.Count);
        var tri = list.Commands[0];
        Assert.Equal(UiCommandKind.Triangles, tri.Kind);
        var pts = list.Vertices.Skip(tri.First).Take(tri.Count).Select(v => v.Position).ToList();
        // Canvas (100..400, 200..600) at half scale, y flipped: pixels x 50..200, y 660..860.
        Assert.Equal(50f, pts.Min(p => p.X), 1e-3f);
        Assert.Equal(200f, pts.Max(p => p.X), 1e-3f);
        Assert.Equal(960f - 300f, pts.Min(p => p.Y), 1e-3f);
        Assert.Equal(960f - 100f, pts.Max(p => p.Y), 1e-3f);
        Assert.Same(label, list.Commands[1].Text);
        // The 540 pixel window shows a canvas 1080 units wide, so one unit is half a pixel. Text
        // gets this factor with its command.
        Assert.Equal(0.5f, list.Commands[1].PixelsPerUnit, 1e-4f);
    }

    [Fact]
    public void BuildingTheDrawListAllocatesNothingOnceWarm()
    {
        Image bar = null!;
        using var engine = TestKit.Engine(s =>
        {
            var canvas = UiFactory.CreateCanvas(s);
            for (int i = 0; i < 20; i++)
                UiFactory.CreateButton(canvas.Transform, "B" + i, "Button " + i, Color.White, new Vector2(0, i * 80 - 800), new Vector2(400, 70));
            bar = UiFactory.CreateImage(canvas.Transform, "Bar", Color.Green, Vector2.Zero, new Vector2(600, 50), Sprite.Ring(0.3f));
            bar.Filled(FillMethod.Radial360, FillOrigin.Top, 0.5f);
        });
        var list = new UiDrawList();
        bar.FillAmount = 1f;
        // Builds with the ring full so that the buffers reach their size before anything is
        // measured.
        for (int i = 0; i < 3; i++) list.Build(engine.Ui, 540, 960);
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                // Runs from 0 to 0.95, so the ring differs at each build and stays below the full
                // one used for warming up.
                bar.FillAmount = i / 20f;
                list.Build(engine.Ui, 540, 960);
            }
        }));
    }
}
