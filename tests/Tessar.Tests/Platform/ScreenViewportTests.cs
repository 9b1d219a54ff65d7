using System.Numerics;
using Tessar.Platform.Hosting;

namespace Tessar.Tests.Platform;

public class ScreenViewportTests
{
    public static TheoryData<int, int, int, int, int> Windows() => new()
    {
        // window, then the view in it: x, width (always the window's full height)
        { 540, 960, 0, 540, 960 },
        { 1080, 1920, 0, 1080, 1920 },
        { 960, 540, 328, 304, 540 },
        { 1000, 1000, 219, 562, 1000 },
        { 1920, 1080, 656, 608, 1080 },
        { 541, 960, 0, 541, 960 },        // a pixel over: no slivers of backdrop
        { 450, 1000, 0, 450, 1000 },      // narrower than portrait: the whole window
        { 0, 0, 0, 1, 1 },                // minimised: never an empty view
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AWindowWiderThanPortrait_GetsThePortraitViewWholeInItsMiddle(int w, int h, int x, int width, int height)
    {
        var view = ScreenViewport.Fit(w, h);
        Assert.Equal(new ScreenViewport(x, 0, width, height), view);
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
    }
}
