/*
 * Runs UI helpers and components in a small engine scene and checks what they leave behind: fades
 * of a panel, the frame-rate and clock readout, the stepping score label and a colour strobe on a
 * mesh material. Panel and Meter build the scenes and return an engine that the calling test must
 * dispose. Each scene test then moves time on with Step and reads the components afterwards. Step
 * counts stand for time, sixty to a second of unscaled time, so the expected numbers hold only for
 * that step length and the TimeScale set beforehand.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Util;

public class UiComponentTests
{
    static readonly Color Gold = new(1f, 0.8f, 0.2f);

    /// <summary>A panel with an image and a label, and a switched-off child with another image.</summary>
    static Engine Panel(Action<GameObject>? onPanel = null) => TestScene.Load(s =>
    {
        var canvas = UiFactory.CreateCanvas(s);
        var panel = UiFactory.CreateRect(canvas.Transform, "Panel", Vector2.Zero, new Vector2(200, 100));
        UiFactory.CreateImage(panel.Transform, "Icon", Gold, Vector2.Zero, new Vector2(50, 50));
        UiFactory.CreateText(panel.Transform, "Label", "12", 40, Color.White, Vector2.Zero, new Vector2(100, 50));
        var hidden = UiFactory.CreateImage(panel.Transform, "Hidden", Gold, Vector2.Zero, new Vector2(50, 50));
        // Switched off while the scene is being built, so a fade started later meets an inactive
        // child.
        hidden.GameObject.SetActive(false);
        // Runs last, so a component added by the callback finds the panel's children already in
        // place.
        onPanel?.Invoke(panel.GameObject);
    });

    /// <summary>
    /// Inactive objects are included so that "Hidden" can be found; Single throws if a name is
    /// missing or used twice.
    /// </summary>
    static Graphic Part(Engine e, string name) => e.Scene.FindObjectsOfType<Graphic>(includeInactive: true).Single(g => g.Name == name);

    [Fact]
    public void Fade_ClearsEveryActiveImageAndLabel_KeepingTheirColours_InGameTime()
    {
        using var engine = Panel();
        engine.Step();
        engine.Time.TimeScale = 0.5f;
        My.Fade(engine.Scene.Find("Panel")!.Transform, 1f);

        engine.Step(60); // half a second of game time
        var icon = Part(engine, "Icon");
        Assert.InRange(icon.Color.A, 0.05f, 0.95f);
        // The 121 frames since the fade began, at half speed, make just over one game second, so
        // the alpha must now be exactly 0 and not merely close to it.
        engine.Step(61);
        Assert.Equal(0f, icon.Color.A);
        Assert.Equal(Gold with { A = 0f }, icon.Color);
        Assert.Equal(0f, Part(engine, "Label").Color.A);
        Assert.Equal(Gold, Part(engine, "Hidden").Color);
    }

    /// <summary>
    /// Timeline in frames: the wait lasts 30 (0.5 s) and the fade 60 more (1 s). Alpha is still 1
    /// at frame 30, below 1 at 35, the object is alive at 89 and gone by 92.
    /// </summary>
    [Fact]
    public void FadeIt_WaitsThenFadesThenDestroysItsObject()
    {
        using var engine = Panel(p =>
        {
            var fade = p.AddComponent<FadeIt>();
            fade.TimeToStart = 0.5f;
            fade.FadeTime = 1f;
        });
        var panel = engine.Scene.Find("Panel")!;
        engine.Step(30);
        Assert.Equal(1f, Part(engine, "Icon").Color.A);
        engine.Step(5);
        Assert.True(Part(engine, "Icon").Color.A < 1f);
        engine.Step(54); // 1.5 s in all, less a frame
        Assert.False(panel.IsDestroyed);
        engine.Step(3);
        Assert.True(panel.IsDestroyed);
    }

    /// <summary>
    /// The panel goes inactive at frame 2, long before the 0.2 s wait (12 frames) is over, so the
    /// destruction cannot depend on the object staying active.
    /// </summary>
    [Fact]
    public void FadeIt_StillDestroysAnObjectSwitchedOffBeforeTheFade()
    {
        using var engine = Panel(p => p.AddComponent<FadeIt>().TimeToStart = 0.2f);
        var panel = engine.Scene.Find("Panel")!;
        engine.Step(2);
        panel.SetActive(false);
        engine.Step(90);
        Assert.True(panel.IsDestroyed);
    }

    /// <summary>
    /// Both labels sit on one object and come back in the order they were added, which the callers
    /// rely on to tell txt from twin. One frame has already run on return, so a caller's frame
    /// count starts at 1.
    /// </summary>
    static (Engine, FPSScript, Text, Text) Meter(bool timeShow = false)
    {
        var engine = TestScene.Load(s =>
        {
            var go = s.Create("Meter");
            go.AddComponent<Text>();
            go.AddComponent<Text>();
            go.AddComponent<FPSScript>().TimeShow = timeShow;
        });
        engine.Step();
        var texts = engine.Scene.Find("Meter")!.GetComponents<Text>();
        return (engine, engine.Scene.FindObjectOfType<FPSScript>()!, texts[0], texts[1]);
    }

    /// <summary>
    /// FPS is held in tenths and climbs by one a frame, while the label shows the whole part: 299
    /// frames give 299 and "29", one more gives 300 and "30".
    /// </summary>
    [Fact]
    public void FpsReadout_ClimbsATenthPerFrame_SoThirtyTakesThreeHundredFrames()
    {
        var (engine, meter, txt, twin) = Meter();
        using var _ = engine;
        Assert.Same(txt, meter.txt);
        Assert.Same(twin, meter.TMtext);
        engine.Step(298); // 299 frames in all
        Assert.Equal("29", txt.Value);
        engine.Step();
        Assert.Equal("30", txt.Value);
        Assert.Equal("30", twin.Value);
        // A sixtieth of a second in floats is a hair over it: the rate settles at 59.9.
        engine.Step(400);
        Assert.Equal(599, meter.FPS);
        Assert.Equal("59", txt.Value);
    }

    [Fact]
    public void FpsReadout_IgnoresFramesOfNoLength()
    {
        var (engine, meter, txt, _) = Meter();
        using var _e = engine;
        engine.Step(99);
        int before = meter.FPS;
        // At zero scale the frames have no length, so the 50 steps must leave the count alone; the
        // first normal frame then adds exactly one.
        engine.Time.TimeScale = 0f;
        engine.Step(50);
        Assert.Equal(before, meter.FPS);
        Assert.Equal((before / 10).ToString(), txt.Value);
        engine.Time.TimeScale = 1f;
        engine.Step();
        Assert.Equal(before + 1, meter.FPS);
    }

    [Fact]
    public void FpsReadout_CanShowTheGameClock()
    {
        var (engine, _, txt, twin) = Meter(timeShow: true);
        using var _e = engine;
        // With the frame spent in Meter this makes 90 frames, or 1.5 s, hence the "00:01:" prefix.
        engine.Step(89);
        Assert.Equal(My.TimeMinSec(engine.Time.TimeSinceStart, true), txt.Value);
        Assert.StartsWith("00:01:", txt.Value);
        Assert.Equal(txt.Value, twin.Value);
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(600f, false)]
    [InlineData(75.4f, false)]
    [InlineData(75.04f, true)]
    [InlineData(59.5f, true)]
    [InlineData(3725f, true)]
    [InlineData(0f, true)]
    public void TimeMinSec_IntoABuffer_WritesWhatTheTextFormSays(float timer, bool msecs)
    {
        Span<char> buffer = stackalloc char[24];
        int n = My.TimeMinSec(timer, msecs, buffer);
        Assert.Equal(My.TimeMinSec(timer, msecs), new string(buffer[..n]));
        // A buffer too short for the text gives 0, not a cut-off text.
        Assert.Equal(0, My.TimeMinSec(timer, msecs, buffer[..3]));
    }

    /// <summary>
    /// The label moves from its shown number towards count by the share t, but by at least one
    /// whole step: 10 towards 11 at 0.01 would be 10.01, yet gives 11. An empty label counts as 0,
    /// so it reaches 1 even with t at 0. With a goal of 1000.5, both 1000 and 1001 stay put, as one
    /// more step would cross the goal.
    /// </summary>
    [Theory]
    [InlineData("10", 11f, 0.01f, "11")]
    [InlineData("10", 9f, 0.01f, "9")]
    [InlineData("0", 5f, 0.5f, "2")]
    [InlineData("", 3f, 0f, "1")]
    [InlineData("1000", 1000.5f, 0.01f, "1000")]  // a goal with a fraction: no stepping over it
    [InlineData("1001", 1000.5f, 0.01f, "1001")]
    [InlineData("1003", 1000.5f, 0.01f, "1002")]
    public void ScoreLerp_OnALabel_StepsTheShownNumber(string shown, float count, float t, string expected)
    {
        using var engine = TestScene.Load(s => s.Create("Money").AddComponent<Text>().Value = shown);
        var label = engine.Scene.FindObjectOfType<Text>()!;
        Assert.Equal(expected, My.ScoreLerp(label, count, t));
        Assert.Equal(expected, label.Value);
    }

    [Fact]
    public void ScoreLerp_CountsUpToAThousandAtSixtyFrames_WithoutStallingOrFlickering()
    {
        using var engine = TestScene.Load(s => s.Create("Money").AddComponent<Text>().Value = "0");
        var label = engine.Scene.FindObjectOfType<Text>()!;
        var shown = new List<int>();
        // The 2000-pass cap ends the loop if the count ever stalls. The first value is 1000 / 60 =
        // 16.67, shown as 17, so the step is rounded and not cut.
        for (int i = 0; i < 2000 && label.Value != "1000"; i++) shown.Add(int.Parse(My.ScoreLerp(label, 1000f, 1f / 60f)));
        Assert.Equal(17, shown[0]);
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] > shown[i - 1]);
        // Near the goal the share falls below one, so the minimum step of 1 carries the count
        // home.
        Assert.Equal(1, shown[^1] - shown[^2]);
        Assert.Equal(1000, shown[^1]);

        // Settled: the label keeps its text object.
        var settled = label.Value;
        int version = label.Version;
        // Once the goal is reached the same string instance must come back and Version must stand
        // still, so a settled label causes no text change.
        Assert.Same(settled, My.ScoreLerp(label, 1000f, 1f / 60f));
        Assert.Equal(version, label.Version);
    }

    [Fact]
    public void GradientEvaluate_DrivesTheRenderersOwnMaterial_LeavingTheSharedOneAlone()
    {
        var shared = new Material("Shared", new Color(0.2f, 0.2f, 0.2f));
        using var engine = TestScene.Load(s =>
        {
            var go = s.CreatePrimitive(PrimitiveType.Cube, "Box", shared);
            go.AddComponent<GradientEvaluate>();
        });
        var renderer = engine.Scene.FindObjectOfType<MeshRenderer>()!;
        var strobe = engine.Scene.FindObjectOfType<GradientEvaluate>()!;
        // The strobe must have given the renderer a material of its own by the end of loading;
        // otherwise its colour changes would reach every user of the shared one.
        Assert.True(renderer.HasOwnMaterial);
        Assert.Same(renderer.Material, strobe.MyMat);
        engine.Step(7);
        Assert.NotEqual(new Color(0.2f, 0.2f, 0.2f), renderer.Material.Color);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), shared.Color);
    }
}
