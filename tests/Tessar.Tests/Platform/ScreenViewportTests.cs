using System.Numerics;
using Tessar.Platform.Hosting;

namespace Tessar.Tests.Platform;

public class ScreenViewportTests
{
    public static TheoryData<int, int, int, int, int, int> Windows() => new()
    {
        // window, then the view in it: x, y, width, height
        { 540, 960, 0, 0, 540, 960 },
        { 1080, 1920, 0, 0, 1080, 1920 },
        { 960, 540, 328, 0, 304, 540 },
        { 1000, 1000, 219, 0, 562, 1000 },
        { 1920, 1080, 656, 0, 608, 1080 },
        { 541, 960, 0, 0, 541, 960 },        // a pixel over: no slivers of backdrop
        { 540, 961, 0, 0, 540, 961 },        // a pixel taller: none either
        { 450, 1000, 0, 100, 450, 800 },     // narrower than portrait: bars above and below
        { 400, 960, 0, 124, 400, 711 },
        { 540, 1200, 0, 120, 540, 960 },
        { 135, 2000, 0, 880, 135, 240 },     // the narrowest window, very tall
        { 0, 0, 0, 0, 1, 1 },                // minimised: never an empty view
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AWindowOfAnotherShape_GetsThePortraitViewWholeInItsMiddle(int w, int h, int x, int y, int width, int height)
    {
        var view = ScreenViewport.Fit(w, h);
        Assert.Equal(new ScreenViewport(x, y, width, height), view);
        Assert.Equal(w > 1 && (width < w || height < h), view.Boxes(w, h));
    }

    [Fact]
    public void ThePointerIsMappedIntoTheView_FromTheBottomLeftOfIt()
    {
        var view = ScreenViewport.Fit(960, 540);
        Assert.Equal(new Vector2(0f, 540f), view.ToScreen(new Vector2(328f, 0f)));
        Assert.Equal(new Vector2(152f, 270f), view.ToScreen(new Vector2(480f, 270f)));
        Assert.Equal(new Vector2(304f, 0f), view.ToScreen(new Vector2(632f, 540f)));
        // On the backdrop: outside the view, so it touches nothing in it.
        Assert.True(view.ToScreen(new Vector2(10f, 270f)).X < 0f);

        // A narrow window's bars: the view's top-left corner is the screen's top, its bottom edge the screen's 0.
        var narrow = ScreenViewport.Fit(400, 960);
        Assert.Equal(new Vector2(0f, 711f), narrow.ToScreen(new Vector2(0f, 124f)));
        Assert.Equal(new Vector2(200f, 0f), narrow.ToScreen(new Vector2(200f, 835f)));
        Assert.True(narrow.ToScreen(new Vector2(200f, 10f)).Y > 711f);
        Assert.True(narrow.ToScreen(new Vector2(200f, 950f)).Y < 0f);
    }
}
