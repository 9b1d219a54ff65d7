/*
 * Exercises the desktop window's side of the engine: the fullscreen keys, the pause on a lost
 * focus, and the window placement kept in a file between sessions. The key and focus tests feed a
 * virtual pointer into an engine and step frames by hand, since input takes effect only when a
 * frame runs. The placement tests use no engine: they write or save a file in a temporary
 * directory of their own, load it back, and check both the result and which files are left. Those
 * directories are deleted in a finally block, so a failed assertion leaves nothing behind.
 */
using Tessar.Platform;
using Tessar.Platform.Hosting;

namespace Tessar.Tests.Platform;

public class DesktopWindowTests
{
    sealed class FakeWindow : IWindowPlatform
    {
        public bool IsFullscreen { get; private set; }
        public int Calls;
        /// <summary>
        /// Counting calls as well as keeping the state shows up a double toggle, which would end in
        /// the same state as none.
        /// </summary>
        public void SetFullscreen(bool on) { IsFullscreen = on; Calls++; }
    }

    /// <summary>
    /// Key, whether Alt is held, and whether fullscreen toggles: F11 works with or without Alt,
    /// Enter only with it.
    /// </summary>
    public static TheoryData<Key, bool, bool> Presses() => new()
    {
        { Key.F11, false, true },
        { Key.F11, true, true },
        { Key.Enter, true, true },
        { Key.Enter, false, false },
        { Key.F10, false, false },
        { Key.Escape, true, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void F11AndAltEnter_ToggleFullscreen_ThroughTheWindow(Key key, bool alt, bool toggles)
    {
        using var engine = new Engine();
        var window = new FakeWindow();
        engine.Window.Platform = window;
        var input = new VirtualPointer();
        engine.Input.Source = input;
        input.AltHeld = alt;
        input.Tap(key);
        engine.Frame(1f / 60f);
        Assert.Equal(toggles, window.IsFullscreen);
        Assert.Equal(toggles ? 1 : 0, window.Calls);
        // Pressed again, it goes back; held keys alone do nothing.
        input.Tap(key);
        // The second of these frames has no new tap. Were the earlier press read again there, the
        // window would be fullscreen once more and the count would be 3 instead of 2.
        engine.Frame(1f / 60f);
        engine.Frame(1f / 60f);
        Assert.False(window.IsFullscreen);
        Assert.Equal(toggles ? 2 : 0, engine.Window.FullscreenToggles);
    }

    [Fact]
    public void WithoutAWindow_FullscreenIsAFlagThatTogglesTheSame()
    {
        using var engine = new Engine();
        var input = new VirtualPointer();
        engine.Input.Source = input;
        // No platform window is attached here, so the state is read from the engine's own window
        // object.
        input.Tap(Key.F11);
        engine.Frame(1f / 60f);
        Assert.True(engine.Window.Fullscreen);
    }

    [Fact]
    public void LosingTheFocus_StandsTimeStill_AndOnlyALostFocusDoes()
    {
        using var engine = new Engine();
        var input = new VirtualPointer();
        engine.Input.Source = input;
        engine.Frame(0.1f);
        input.Focused = false;
        engine.Frame(0.1f);
        // Paused on the very frame the focus went.
        Assert.Equal(PauseReasons.Unfocused, engine.PauseReasons);
        // Read after the frame that paused, so the next frame's 0.1 s would show up if time still
        // ran.
        float t = engine.Time.TimeSinceStart;
        engine.Frame(0.1f);
        Assert.Equal(t, engine.Time.TimeSinceStart);
        // The second pause reason is added while the first still holds. Regaining the focus must
        // clear only its own reason, so time stays still until this one is lifted too.
        engine.SetPaused(true);
        input.Focused = true;
        engine.Frame(0.1f);
        // Back in focus, but still minimised.
        Assert.Equal(PauseReasons.Minimised, engine.PauseReasons);
        engine.SetPaused(false);
        engine.Frame(0.1f);
        Assert.True(engine.Time.TimeSinceStart > t);

        // With the setting off, the same loss of focus that paused the engine above must leave it
        // running.
        engine.Window.PauseOnFocusLoss = false;
        input.Focused = false;
        engine.Frame(0.1f);
        Assert.False(engine.Paused);
    }

    /// <summary>
    /// File text, whether it is used, and how many errors are logged. An X of -3000 is accepted,
    /// because loading checks the size and not whether the place is on a screen; a width of 20 or a
    /// height of 99999 is refused.
    /// </summary>
    public static TheoryData<string, bool, int> StoredFiles() => new()
    {
        { """{"X":100,"Y":50,"Width":600,"Height":1000,"Fullscreen":true}""", true, 0 },
        { """{"X":-3000,"Y":50,"Width":600,"Height":1000,"Fullscreen":false}""", true, 0 },
        { """{"X":0,"Y":0,"Width":20,"Height":1000,"Fullscreen":false}""", false, 1 },
        { """{"X":0,"Y":0,"Width":600,"Height":99999,"Fullscreen":false}""", false, 1 },
        { "not json at all", false, 1 },
        { "", false, 1 },
        { """{"X":"left"}""", false, 1 },
    };

    [Theory]
    [MemberData(nameof(StoredFiles))]
    public void ARememberedPlacement_IsUsedOnlyWhenWholeAndSane_ElseOneLineAndTheDefault(string text, bool used, int errors)
    {
        string dir = Directory.CreateTempSubdirectory("tessar-window-").FullName;
        try
        {
            string path = Path.Combine(dir, WindowPlacement.FileName);
            File.WriteAllText(path, text);
            using var captured = new CapturedErrors();
            var p = WindowPlacement.Load(path);
            Assert.Equal(used, p is not null);
            // Moving a refused file aside also frees the normal name, so exactly one file is
            // expected in either case.
            Assert.Equal(errors, captured.Lines.Count);
            // A file that is not used is kept aside, whole, for a look later; a used one stays where it is.
            string kept = used ? WindowPlacement.FileName : WindowPlacement.FileName + WindowPlacement.DamagedSuffix;
            Assert.Equal([kept], Directory.GetFiles(dir).Select(Path.GetFileName));
            Assert.Equal(text, File.ReadAllText(Path.Combine(dir, kept)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void DamagedPlacementsFromSeveralSessions_AreEachKeptUnderANameOfTheirOwn_AndTheNextSaveStandsBesideThem()
    {
        string dir = Directory.CreateTempSubdirectory("tessar-window-").FullName;
        try
        {
            string path = Path.Combine(dir, WindowPlacement.FileName);
            // Three ways to be unusable: broken JSON, valid JSON with a 1 by 1 window, and two NUL
            // characters. Each is written to the same path, which works as a new session only
            // because the load before it moved the old file away.
            string[] texts = ["{ broken", """{"X":0,"Y":0,"Width":1,"Height":1,"Fullscreen":false}""", "\0\0"];
            using var captured = new CapturedErrors();
            foreach (var text in texts)
            {
                File.WriteAllText(path, text);
                Assert.Null(WindowPlacement.Load(path));
            }
            Assert.Equal(texts.Length, captured.Lines.Count);
            Assert.Contains("window.json.damaged.3", captured.Lines[^1]);
            // The first kept copy has the plain suffix and later ones count from 2, so no copy
            // overwrites an earlier one.
            string[] names = ["window.json.damaged", "window.json.damaged.2", "window.json.damaged.3"];
            for (int i = 0; i < names.Length; i++) Assert.Equal(texts[i], File.ReadAllText(Path.Combine(dir, names[i])));

            // The session then remembers its own place as usual, without touching the kept copies.
            var p = new WindowPlacement(10, 20, 540, 960, false);
            Assert.True(p.Save(path));
            Assert.Equal(p, WindowPlacement.Load(path));
            // The directory listing has no promised order, so it is sorted ordinally; a name that
            // is the start of another sorts first, which matches the expected list.
            Assert.Equal([WindowPlacement.FileName, .. names], Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void APlacementSavedIsThePlacementLoaded_AndNoFileMeansNone()
    {
        string dir = Directory.CreateTempSubdirectory("tessar-window-").FullName;
        try
        {
            string path = Path.Combine(dir, WindowPlacement.FileName);
            // A missing file is the normal first run: it gives null, not an exception.
            Assert.Null(WindowPlacement.Load(path));
            var p = new WindowPlacement(-1200, 30, 720, 1280, true);
            Assert.True(p.Save(path));
            Assert.Equal(p, WindowPlacement.Load(path));
            // The saved file must be the only one, so a save may leave no temporary file beside
            // it.
            Assert.Equal([WindowPlacement.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The window is 600 wide, so at x = -500 it still shows 100 pixels on the first screen, while
    /// at -590 it shows only 10. At y = 1070 just 10 of the screen's 1080 rows remain for the title
    /// bar.
    /// </summary>
    public static TheoryData<int, int, bool> Places() => new()
    {
        { 100, 100, true },       // on the first screen
        { 2000, 100, true },      // on the second, to the right
        { -500, 100, true },      // hanging off the left edge, its right part on screen
        { -590, 100, false },     // all but a sliver off the left
        { 100, 1070, false },     // title bar below the bottom
        { 100, -20, false },      // title bar above the top
        { 5000, 100, false },     // where a third screen used to be
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void ARememberedPlace_CountsOnlyWhileItsTitleBarIsOnAScreen(int x, int y, bool on)
    {
        (int, int, int, int)[] screens = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];
        // Screens are given as left, top, width and height: the second spans x from 1920 up to
        // 3200, so 2000 lies on it and 5000 lies beyond both.
        Assert.Equal(on, new WindowPlacement(x, y, 600, 1000, false).OnAnyScreen(screens));
    }
}
