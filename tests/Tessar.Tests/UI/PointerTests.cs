/*
 * Checks how presses, moves and releases reach the UI, and how UiEvent treats listeners that
 * change or re-enter a run. The nested Ui fixture builds a scene with one button, installs a
 * scripted pointer as the engine's input source and counts clicks. Pointer calls set the state and
 * a following Frame lets the engine act on it, so the order is pointer, Frame, assert. The
 * allocation test replaces Frame with Poll and ProcessPointer to measure the routing alone. The
 * UiEvent tests need no engine.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.UI;
using Tessar.Tests.Rendering;

namespace Tessar.Tests.UI;

public class PointerTests
{
    // At 540x960 the 1080x1920 canvas is drawn at half scale: canvas point (x, y) is pixel (x/2, y/2).
    sealed class Ui : IDisposable
    {
        public readonly Engine Engine;
        public readonly VirtualPointer Pointer = new();
        public Canvas Canvas = null!;
        public Scene Scene = null!;
        public Button Play = null!;
        public int Clicks;

        /// <summary>
        /// The extra callback runs inside the scene build, after Play is created, so it can use
        /// Scene, Canvas and Play. Engine is still null at that point, because TestKit.Engine has
        /// not returned yet.
        /// </summary>
        public Ui(Action<Ui>? extra = null)
        {
            Engine = TestKit.Engine(s =>
            {
                Scene = s;
                Canvas = UiFactory.CreateCanvas(s);
                Play = UiFactory.CreateButton(Canvas.Transform, "Play", "PLAY", Color.White, new Vector2(540, 400), new Vector2(400, 200),
                    () => Clicks++, anchor: Vector2.Zero, pivot: Centre);
                extra?.Invoke(this);
            });
            Engine.Input.Source = Pointer;
        }

        public void Frame() => Engine.Frame(1f / 60f);

        public void Tap(Vector2 pixels) => Tap(pixels, pixels);

        /// <summary>
        /// Gives press, move and release a frame each, so the engine sees three separate states.
        /// The click lands in the last frame, so counts can be read as soon as this returns.
        /// </summary>
        public void Tap(Vector2 down, Vector2 up)
        {
            Pointer.Press(down);
            Frame();
            Pointer.MoveTo(up);
            Frame();
            Pointer.Release();
            Frame();
        }

        public void Dispose() => Engine.Dispose();
    }

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    // Play spans canvas (340..740, 300..500), pixels (170..370, 150..250).
    static readonly Vector2 OnPlay = new(270, 200);
    static readonly Vector2 OffPlay = new(50, 900);

    [Fact]
    public void TappingAButtonClicksItOnceOnRelease()
    {
        using var ui = new Ui();
        ui.Pointer.Press(OnPlay);
        ui.Frame();
        Assert.Equal(0, ui.Clicks);
        Assert.True(ui.Play.IsPressed);
        ui.Frame();
        ui.Pointer.Release();
        ui.Frame();
        Assert.Equal(1, ui.Clicks);
        Assert.False(ui.Play.IsPressed);
        ui.Frame();
        Assert.Equal(1, ui.Clicks);
    }

    /// <summary>
    /// The third row goes from canvas (400, 320) to (680, 480), both inside Play, so movement
    /// between press and release does not cancel a click.
    /// </summary>
    [Theory]
    [InlineData(270f, 200f, 50f, 900f, 0)]   // slid off before release
    [InlineData(50f, 900f, 270f, 200f, 0)]   // pressed elsewhere, released on it
    [InlineData(200f, 160f, 340f, 240f, 1)]  // moved about on it
    public void AClickNeedsThePressAndTheReleaseOnTheSameButton(float dx, float dy, float ux, float uy, int clicks)
    {
        using var ui = new Ui();
        ui.Tap(new Vector2(dx, dy), new Vector2(ux, uy));
        Assert.Equal(clicks, ui.Clicks);
    }

    [Fact]
    public void ANonInteractableButtonIgnoresTapsButStillBlocksWhatIsUnder()
    {
        using var ui = new Ui();
        ui.Play.Interactable = false;
        ui.Tap(OnPlay);
        Assert.Equal(0, ui.Clicks);
        // The tap above ended released, so a fresh press is held to read the flags and the tint
        // while the pointer is down.
        ui.Pointer.Press(OnPlay);
        ui.Frame();
        Assert.True(ui.Engine.Ui.IsPointerOverUI);
        Assert.True(ui.Engine.Ui.PointerDownOverUI);
        Assert.Equal(ui.Play.DisabledColor, ui.Play.TargetGraphic!.DrawnColor);
    }

    [Fact]
    public void APressTintsTheButtonAndTheTintGoesWithTheRelease()
    {
        using var ui = new Ui();
        var image = ui.Play.TargetGraphic!;
        ui.Pointer.Press(OnPlay);
        ui.Frame();
        Assert.Equal(ui.Play.PressedColor, image.DrawnColor);
        ui.Pointer.MoveTo(OffPlay);
        ui.Frame();
        Assert.Equal(ui.Play.NormalColor, image.DrawnColor);
        ui.Pointer.Release();
        ui.Frame();
        // The tint shows in DrawnColor; Color still holds the white given at creation.
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void ThePointerIsOverUiOnlyOverGraphicsThatCatchIt()
    {
        Image hud = null!;
        using var ui = new Ui(u =>
        {
            // Canvas (540, 1500) is pixel (270, 750), and the text below at (540, 1200) is pixel
            // (270, 600); the later moves aim at these two centres.
            hud = UiFactory.CreateImage(u.Canvas.Transform, "Crosshair", Color.White, new Vector2(540, 1500), new Vector2(100, 100), anchor: Vector2.Zero, pivot: Centre);
            hud.RaycastTarget = false;
            UiFactory.CreateText(u.Canvas.Transform, "Label", "score", 40, Color.White, new Vector2(540, 1200), new Vector2(300, 100), anchor: Vector2.Zero, pivot: Centre);
        });
        ui.Pointer.MoveTo(OnPlay);
        ui.Frame();
        Assert.True(ui.Engine.Ui.IsPointerOverUI);
        ui.Pointer.MoveTo(new Vector2(270, 750));   // over the crosshair, which does not catch
        ui.Frame();
        Assert.False(ui.Engine.Ui.IsPointerOverUI);
        ui.Pointer.MoveTo(new Vector2(270, 600));   // over a text: texts do not catch by default
        ui.Frame();
        Assert.False(ui.Engine.Ui.IsPointerOverUI);
        ui.Pointer.Press(OffPlay);
        ui.Frame();
        Assert.False(ui.Engine.Ui.PointerDownOverUI);
        Assert.False(ui.Engine.Ui.IsPointerOverUI);
    }

    [Fact]
    public void TheTopmostGraphicGetsThePressLaterSiblingsAndHigherCanvasesFirst()
    {
        int covered = 0, popup = 0;
        using var ui = new Ui(u =>
        {
            u.Play.OnClick.AddListener(() => covered++);
            var top = UiFactory.CreateCanvas(u.Scene, "Popup", sortOrder: 10);
            // Spans pixels (220..320, 175..225), the middle of Play, so OnPlay lies on both
            // buttons while (200, 160) lies on Play alone.
            UiFactory.CreateButton(top.Transform, "Ok", "OK", Color.White, new Vector2(540, 400), new Vector2(200, 100), () => popup++, anchor: Vector2.Zero, pivot: Centre);
        });
        ui.Tap(OnPlay);
        Assert.Equal(1, popup);
        Assert.Equal(0, covered);
        ui.Tap(new Vector2(200, 160)); // the part of Play the popup does not cover
        Assert.Equal(1, popup);
        Assert.Equal(1, covered);
    }

    [Fact]
    public void ALabelOnAButtonPassesTheTapToTheButton()
    {
        using var ui = new Ui();
        var label = ui.Play.GetComponentInChildren<Text>()!;
        label.RaycastTarget = true;
        ui.Tap(OnPlay);
        Assert.Equal(1, ui.Clicks);
        // The raycast reports the label itself, so the click must have passed from the label up to
        // the button that holds it.
        Assert.Same(label, ui.Engine.Ui.Raycast(OnPlay));
    }

    [Fact]
    public void HiddenDisabledOrDestroyedButtonsCannotBeTapped()
    {
        using var ui = new Ui();
        ui.Play.GameObject.SetActive(false);
        ui.Tap(OnPlay);
        ui.Play.GameObject.SetActive(true);
        ui.Play.Enabled = false;
        ui.Tap(OnPlay);
        Assert.Equal(0, ui.Clicks);
        ui.Play.Enabled = true;
        ui.Pointer.Press(OnPlay);
        ui.Frame();
        // Destroyed between press and release, with a frame in between, so the release finds the
        // pressed button gone and must not click.
        ui.Engine.Scene.Destroy(ui.Play.GameObject);
        ui.Frame();
        ui.Pointer.Release();
        ui.Frame();
        Assert.Equal(0, ui.Clicks);
        Assert.False(ui.Engine.Ui.IsOverUI(OnPlay));
    }

    [Fact]
    public void AFailingClickHandlerIsLoggedAndTheOthersStillRun()
    {
        using var ui = new Ui();
        int after = 0;
        ui.Play.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        ui.Play.OnClick.AddListener(() => after++);
        // Echo is static and so shared with other tests; the finally block turns it back on even
        // if the tap throws. Errors are counted from a starting value, so earlier ones do not
        // matter.
        Log.Echo = false;
        int errors = ui.Engine.Log.ErrorCount;
        try { ui.Tap(OnPlay); }
        finally { Log.Echo = true; }
        Assert.Equal(1, ui.Clicks);
        Assert.Equal(1, after);
        Assert.Equal(errors + 1, ui.Engine.Log.ErrorCount);
    }

    [Fact]
    public void TheUiKnowsThePointerIsOverItBeforeTheFramesUpdatesRun()
    {
        bool seen = false;
        using var ui = new Ui(u => u.Scene.Create("Aim").AddComponent<AimProbe>().Seen = v => seen = v);
        ui.Pointer.Press(OnPlay);
        // A single frame runs, so the probe reports what Update read in the very frame of the
        // press. Routing after the updates would leave seen false.
        ui.Frame();
        Assert.True(seen);
    }

    sealed class AimProbe : Component
    {
        public Action<bool> Seen = _ => { };
        protected internal override void Update() => Seen(Engine.Ui.IsPointerOverUI && Engine.Ui.PointerDownOverUI);
    }

    [Fact]
    public void RoutingThePointerAllocatesNothing()
    {
        using var ui = new Ui(u =>
        {
            for (int i = 0; i < 30; i++)
                UiFactory.CreateButton(u.Canvas.Transform, "B" + i, "B", Color.White, new Vector2(100, 700 + i * 30), new Vector2(80, 25), () => { }, anchor: Vector2.Zero);
        });
        for (int i = 0; i < 5; i++) ui.Tap(OnPlay);
        long allocated = 0;
        for (int i = 0; i < 30; i++)
        {
            // Each round of ten presses on Play at step 0, releases on it at step 5 and wanders
            // off for steps 6 to 9.
            if (i % 10 == 0) ui.Pointer.Press(OnPlay);
            if (i % 10 == 5) ui.Pointer.Release();
            ui.Pointer.MoveTo(i % 10 <= 5 ? OnPlay : new Vector2(60 + i, 360 + i * 15));
            ui.Engine.Input.Poll();
            allocated += Allocations.Steady(ui.Engine.Ui.ProcessPointer);
        }
        Assert.Equal(0, allocated);
        // Five warm-up taps plus one click from each of the three rounds: this shows that presses
        // were really routed while allocations were counted.
        Assert.True(ui.Clicks >= 5 + 3);
    }

    [Fact]
    public void ButtonsFollowTheWindowSize()
    {
        using var ui = new Ui();
        // At this size a canvas unit is one pixel, so Play spans pixels (340..740, 300..500):
        // (270, 200) now misses and its double (540, 400) hits the centre.
        ui.Engine.ScreenWidth = 1080;
        ui.Engine.ScreenHeight = 1920;
        ui.Tap(OnPlay);
        Assert.Equal(0, ui.Clicks);
        ui.Tap(OnPlay * 2);
        Assert.Equal(1, ui.Clicks);
    }
}

public class UiEventTests
{
    [Fact]
    public void ListenersRunInOrderAndChangesDuringARunApplyNextTime()
    {
        var e = new UiEvent();
        var order = new List<string>();
        void Late() => order.Add("late");
        e.AddListener(() => order.Add("a"));
        e.AddListener(() => { order.Add("b"); e.AddListener(Late); });
        e.Invoke();
        Assert.Equal(["a", "b"], order);
        order.Clear();
        // Drops the Late added during the first run; left in place, it would be called in the
        // second. That run adds it again, once more too late to be called.
        e.RemoveListener(Late);
        e.Invoke();
        Assert.Equal(["a", "b"], order);
    }

    [Fact]
    public void AListenerMayFireItsOwnEventAgain()
    {
        var e = new UiEvent();
        int depth = 0, calls = 0;
        // depth lets this listener re-enter twice, giving three nested runs of two listeners each,
        // so calls ends at 6.
        e.AddListener(() => { calls++; if (depth++ < 2) e.Invoke(); });
        e.AddListener(() => calls++);
        e.Invoke();
        Assert.Equal(6, calls);
    }
}
