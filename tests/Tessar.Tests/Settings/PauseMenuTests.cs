/*
 * Plays the shipped game without a window and checks how the pause menu, the settings panel, the
 * Escape key and the window's focus work on each other. Each test makes its own Road, which brings
 * the game into a drive with a VirtualPointer as its input. A test then changes the pointer, steps
 * the game so that the input is read, and looks at the menu, the engine's pause reasons and the
 * car. AssertStill and AssertRunning step the game too, so they move the test forward.
 */
using System.Numerics;
using Tessar.App;
using Tessar.Platform;
using Tessar.Platform.UI;
using Tessar.Tests.Framework;

namespace Tessar.Tests.Settings;

/// <summary>The pause menu in the shipped game, headless, driven through the platform's (virtual) input.</summary>
public class PauseMenuTests
{
    sealed class Road : IDisposable
    {
        public readonly ShippedGame Game = new(seed: 1);
        public readonly VirtualPointer Pointer = new();

        public Road()
        {
            // The order matters: the scene gets its first frames, the first-run lesson is ended so
            // that it cannot hold up the drive, and then the pointer takes over the input. The
            // closing assert stops a test that would start outside a drive.
            Game.Step(2);
            Game.EndFirstRunLesson();
            Game.Engine.Input.Source = Pointer;
            Game.Step(60);
            Assert.Equal(GameStateID.Game, Game.State);
        }

        public Engine Engine => Game.Engine;
        /// <summary>
        /// Looked up at each use, inactive objects included, because the menu has to be found while
        /// it is hidden as well.
        /// </summary>
        public PauseMenu Menu => Engine.Scene.FindObjectOfType<PauseMenu>(includeInactive: true)!;
        public SettingsUiParts Settings => Engine.Scene.FindObjectOfType<SettingsUiParts>(includeInactive: true)!;
        public Vector3 Car => Game.Run.Car!.Transform.Position;

        public void Press(Button button)
        {
            // A hidden button fails the test here with its name, instead of a press that lands on
            // whatever else is at that point.
            Assert.True(button.GameObject.ActiveInHierarchy, $"{button.Name} is not showing");
            Pointer.Press(AutoplayBot.ScreenCentreOf(button));
            // Press and release are given a frame each, so the input can see the button go down
            // and then up. Two frames have passed when this method returns.
            Game.Step();
            Pointer.Release();
            Game.Step();
        }

        /// <summary>Game time and the car stand still over <paramref name="frames"/> frames.</summary>
        public void AssertStill(int frames)
        {
            float time = Engine.Time.TimeSinceStart;
            var car = Car;
            Game.Step(frames);
            // Compared without tolerance: a pause must stop time and car completely, not just slow
            // them.
            Assert.Equal(time, Engine.Time.TimeSinceStart);
            Assert.Equal(car, Car);
        }

        public void AssertRunning()
        {
            var car = Car;
            Game.Step(30);
            // Thirty frames must carry the car more than one unit, so a small jitter does not pass
            // for driving.
            Assert.True(Vector3.Distance(car, Car) > 1f, "the car did not move");
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Escape_OpensTheMenu_TimeStandsStillBehindIt_AndResumeOrEscapeGoesOn()
    {
        using var road = new Road();
        road.Pointer.Tap(Key.Escape);
        road.Game.Step();
        Assert.True(road.Menu.IsOpen && road.Menu.Panel!.ActiveInHierarchy);
        // Equality, not HasFlag: the menu must be the only reason for the pause.
        Assert.Equal(PauseReasons.Menu, road.Engine.PauseReasons);
        road.AssertStill(120);

        road.Press(road.Menu.ResumeButton!);
        Assert.False(road.Menu.IsOpen || road.Menu.Panel!.ActiveInHierarchy);
        Assert.False(road.Engine.Paused);
        road.AssertRunning();

        road.Pointer.Tap(Key.Escape);
        road.Game.Step();
        road.AssertStill(30);
        road.Pointer.Tap(Key.Escape);
        road.Game.Step();
        Assert.False(road.Menu.IsOpen);
        road.AssertRunning();
    }

    [Fact]
    public void LosingTheFocus_Pauses_AndLeavesTheMenuOpen_SoTheGameWaitsWhenTheFocusComesBack()
    {
        using var road = new Road();
        road.Pointer.Focused = false;
        road.Game.Step();
        // HasFlag here, because the menu opens as well and adds its own reason. Once the focus is
        // back, only Menu may remain.
        Assert.True(road.Engine.PauseReasons.HasFlag(PauseReasons.Unfocused));
        Assert.True(road.Menu.IsOpen);
        road.AssertStill(60);

        road.Pointer.Focused = true;
        road.Game.Step();
        Assert.Equal(PauseReasons.Menu, road.Engine.PauseReasons);
        road.AssertStill(60);
        road.Press(road.Menu.ResumeButton!);
        road.AssertRunning();
    }

    [Fact]
    public void TheMenusSettings_StepAsideForTheSettingsPanel_AndComeBackWhenItCloses_WhileTimeStaysStill()
    {
        using var road = new Road();
        road.Pointer.Tap(Key.Escape);
        road.Game.Step();
        road.Press(road.Menu.SettingsButton!);
        Assert.False(road.Menu.Panel!.ActiveInHierarchy);
        Assert.True(road.Settings.Panel!.ActiveInHierarchy);
        road.AssertStill(20);

        road.Press(road.Settings.Close!);
        // Press has stepped two frames already; one more is given for the menu to come back after
        // the panel closes.
        road.Game.Step();
        Assert.False(road.Settings.Panel.ActiveInHierarchy);
        Assert.True(road.Menu.Panel.ActiveInHierarchy);
        road.AssertStill(20);

        // Esc inside the settings backs out to the menu, a second Esc resumes.
        road.Press(road.Menu.SettingsButton!);
        road.Pointer.Tap(Key.Escape);
        // Two frames, for the panel to close and the menu to return, with the single Escape not
        // also resuming the game.
        road.Game.Step(2);
        Assert.False(road.Settings.Panel.ActiveInHierarchy);
        Assert.True(road.Menu.IsOpen && road.Menu.Panel.ActiveInHierarchy);
        road.Pointer.Tap(Key.Escape);
        road.Game.Step();
        road.AssertRunning();
    }

    [Fact]
    public void WithTheSettingsOpenFromTheGear_EscapeClosesThemFirst()
    {
        using var road = new Road();
        // Here the settings are open without the menu. The first Escape may only close them, and
        // it takes a second one to open the menu.
        road.Press(road.Settings.Gear!);
        Assert.True(road.Settings.Panel!.ActiveInHierarchy);
        road.Pointer.Tap(Key.Escape);
        road.Game.Step();
        Assert.False(road.Settings.Panel.ActiveInHierarchy);
        Assert.False(road.Menu.IsOpen);
        road.Pointer.Tap(Key.Escape);
        road.Game.Step();
        Assert.True(road.Menu.IsOpen);
    }

    [Fact]
    public void Quit_AsksTheEngineToQuit()
    {
        using var road = new Road();
        road.Pointer.Tap(Key.Escape);
        road.Game.Step();
        // Shows that opening the menu alone does not ask to quit, so the request below comes from
        // the button.
        Assert.False(road.Engine.QuitRequested);
        road.Press(road.Menu.QuitButton!);
        Assert.True(road.Engine.QuitRequested);
    }
}
