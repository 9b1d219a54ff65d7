/*
 * Checks timed destruction, a progress bar made of coloured cells, and a gradient strobe, by
 * stepping a test engine and reading the results. Bar builds a bar whose layer colours carry their
 * own list index in the red channel, and Layers turns the cells' colours back into those indices,
 * so the expected arrays can be written as plain numbers. Sixty steps make one second of unscaled
 * time. Engines returned by Bar belong to the calling test, which disposes them.
 */
using Tessar.Platform;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Util;

public class VisualComponentTests
{
    /// <summary>
    /// Gives the strobe something to colour on an object that has no mesh renderer.
    /// </summary>
    public sealed class Swatch : Component, IColored
    {
        public Color Color { get; set; } = new(0.1f, 0.2f, 0.3f);
    }

    [Fact]
    public void AutoDestroy_UsesTheTimerSetRightAfterAdding_InGameTime()
    {
        using var engine = TestScene.Load(s => s.Create("Chunk"));
        var chunk = engine.Scene.Find("Chunk")!;
        // Set after AddComponent has returned, so the timer must not be read for good at the
        // moment of adding.
        chunk.AddComponent<AutoDestroy>().Timer = 10f;

        engine.Step(60 * 5);
        Assert.False(chunk.IsDestroyed);
        engine.Time.TimeScale = 0.5f;
        // Game time so far is 5 s at full speed plus 540 frames at half speed (4.5 s), 9.5 s in
        // all. The next 120 frames add 1 s and pass the 10 s timer.
        engine.Step(60 * 9);
        Assert.False(chunk.IsDestroyed);
        engine.Step(60 * 2);
        Assert.True(chunk.IsDestroyed);
    }

    [Fact]
    public void AutoDestroy_StillDestroysAnObjectThatWasSwitchedOff()
    {
        using var engine = TestScene.Load(s => s.Create("Car"));
        var car = engine.Scene.Find("Car")!;
        car.AddComponent<AutoDestroy>().Timer = 0.5f;
        engine.Step(2);
        // Switched off after two frames, well before the 0.5 s timer ends, so the countdown has to
        // go on without the object being active.
        car.SetActive(false);
        engine.Step(60);
        Assert.True(car.IsDestroyed);
    }

    static (Engine, CellProgressBarComponent, Image[]) Bar(int cells, int presetColors, bool usePreset = false)
    {
        var engine = TestScene.Load(s =>
        {
            var go = s.Create("Bar");
            var bar = go.AddComponent<CellProgressBarComponent>();
            bar.usePresetColors = usePreset;
            var swatches = new Image?[cells];
            for (int i = 0; i < cells; i++)
            {
                swatches[i] = s.Create("cell" + i, go.Transform).AddComponent<Image>();
                swatches[i]!.Color = new Color(0.1f, 0.2f, 0.3f);
            }
            bar.ImageCells = swatches;
            // Red is index / 100, so colour 7 has red 0.07 and Layers reads it back as 7. Cells
            // start at red 0.1, which would read as 10, so an untouched cell stands out while
            // there are no more than ten colours.
            for (int i = 0; i < presetColors; i++) bar.colors.Add(new Color(i / 100f, 0, 0));
        });
        engine.Step();
        var b = engine.Scene.FindObjectOfType<CellProgressBarComponent>()!;
        return (engine, b, b.ImageCells.Cast<Image>().ToArray());
    }

    /// <summary>The colour layer each cell shows, by its index in the colour list.</summary>
    static int[] Layers(Image[] cells) => cells.Select(c => (int)MathF.Round(c.Color.R * 100f)).ToArray();

    /// <summary>
    /// With 10 cells, 13 is one full layer and 3 over: the first three cells show colour 2 and the
    /// rest colour 1. Colours wrap round, so 79 of 80 puts colour 0 on nine cells and 7 on the
    /// last, and 80 shows colour 0 throughout. Values below zero show colour 0 as well.
    /// </summary>
    [Theory]
    [InlineData(10, 8, 0, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(10, 8, 80, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(10, 8, 79, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 7 })]
    [InlineData(10, 8, 13, new[] { 2, 2, 2, 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(10, 8, 5, new[] { 1, 1, 1, 1, 1, 0, 0, 0, 0, 0 })]
    [InlineData(3, 2, 4, new[] { 0, 1, 1 })]
    [InlineData(10, 8, -5, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(10, 8, -25, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void CellBar_CountsInColourLayers(int cells, int colors, int value, int[] expected)
    {
        var (engine, bar, swatches) = Bar(cells, colors);
        using var _ = engine;
        bar.Set(value);
        Assert.Equal(expected, Layers(swatches));
    }

    [Fact]
    public void CellBar_WithoutColoursOrCells_DoesNothing()
    {
        var (engine, bar, swatches) = Bar(4, 0);
        using var _ = engine;
        bar.Set(3);
        // An empty colour list must leave the cells' starting colour as it was; the call with no
        // cells only has to return without throwing.
        Assert.All(swatches, s => Assert.Equal(new Color(0.1f, 0.2f, 0.3f), s.Color));
        bar.ImageCells = [];
        bar.Set(3);
    }

    [Fact]
    public void CellBar_PresetPalette_StartsWithWhiteAfterTheAuthoredColours()
    {
        var (engine, bar, swatches) = Bar(2, 0, usePreset: true);
        using var _ = engine;
        Assert.Equal(8, bar.colors.Count);
        Assert.Equal(Color.White, bar.colors[0]);
        Assert.Equal(Color.FromHex("#7395FB"), bar.colors[1]);
        // With two cells, a value of 1 lifts the first cell to colour 1 and leaves the second on
        // colour 0.
        bar.testNum = 1;
        bar.Test();
        Assert.Equal(bar.colors[1], swatches[0].Color);
        Assert.Equal(Color.White, swatches[1].Color);
    }

    /// <summary>
    /// The phase rises for 0.5 s and falls for 0.5 s, so it repeats each second: 0.75 s is halfway
    /// down, and 1.25 s matches 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(1.25f, 0.5f)]
    public void GradientPhase_PingPongsOverOneDuration(float seconds, float expected)
    {
        Assert.Equal(expected, GradientEvaluate.Phase(seconds, 0.5f), 4);
    }

    [Fact]
    public void GradientEvaluate_KeepsStrobingInRealTime_EvenWhenTheGameIsFrozen()
    {
        using var engine = TestScene.Load(s =>
        {
            var go = s.Create("Box");
            go.AddComponent<Swatch>();
            go.AddComponent<GradientEvaluate>();
        });
        var swatch = engine.Scene.FindObjectOfType<Swatch>()!;
        var strobe = engine.Scene.FindObjectOfType<GradientEvaluate>()!;
        // Without a renderer, the strobe drives the IColored component on its own object.
        Assert.Same(swatch, strobe.MyMat);
        Assert.Equal(8, strobe.myGradient.ColorKeys.Count);

        // Game time stands still from here, so a strobe run by scaled time would show one colour;
        // more than 10 different ones in 20 frames prove it uses real time.
        engine.Time.TimeScale = 0f;
        var seen = new HashSet<Color>();
        for (int i = 0; i < 20; i++)
        {
            engine.Step();
            Assert.True(float.IsFinite(swatch.Color.R));
            seen.Add(swatch.Color);
        }
        Assert.True(seen.Count > 10);
        Assert.Equal(new Color(1f, 0f, 0f), strobe.myGradient.Evaluate(0f));
        Assert.Equal(new Color(0f, 0f, 1f), strobe.myGradient.Evaluate(0.75f));
    }
}
