/*
 * Checks how CameraInstaller adapts cameras authored for one screen shape to another, keeping the
 * horizontal coverage by changing the vertical angle. Setup builds a scene with one camera and one
 * installer but no Bootstrap, so tests call Process or AddCamera themselves after adjusting the
 * installer's fields. The authored values are kept in fovDictionary, and the tests compare them
 * with what the camera ends up with. Skipped fits are recognised by an unchanged camera and a log
 * line.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar.Tests.Framework;

public class CameraInstallerTests
{
    /// <summary>
    /// Builds a 60 degree camera and an installer targeting 1080x1920, a ratio of 0.5625, on a
    /// screen of the given size. The caller owns the returned engine and has to dispose it.
    /// </summary>
    static (Engine Engine, CameraInstaller Installer, Camera Camera) Setup(int w, int h, bool scale = true)
    {
        var engine = new Engine { ScreenWidth = w, ScreenHeight = h };
        TestScene.Load(s =>
        {
            var camera = s.Create("Camera").AddComponent<Camera>();
            camera.FieldOfView = 60f;
            var installer = s.Create("Installer").AddComponent<CameraInstaller>();
            installer.scaleFOV = scale;
            installer.cameras = [camera];
            installer.targetResolution = new Vector2(1080, 1920);
        }, engine);
        return (engine, engine.Scene.FindObjectOfType<CameraInstaller>()!, engine.Scene.FindObjectOfType<Camera>()!);
    }

    [Fact]
    public void ATallerScreen_WidensTheVerticalAngleToKeepTheAuthoredHorizontalCoverage()
    {
        var (engine, installer, camera) = Setup(1080, 2340);
        using var _ = engine;
        using var capture = new LogCapture();
        installer.Process();

        // Half the angle is fitted through its tangent: tan 30 is 0.5774, times 0.5625 / 0.4615
        // gives 0.7036, whose arctangent is 35.13 degrees, so 70.26 in full. The dictionary keeps
        // the authored 60.
        Assert.Equal(70.26f, camera.FieldOfView, 0.01f);
        Assert.Equal(60f, installer.fovDictionary[camera]);
        Assert.Contains(capture.Infos, l => l.StartsWith("Current screen size is 1080x2340. Aspect ratio is 0.46", StringComparison.Ordinal));
    }

    /// <summary>
    /// Equal ratios change nothing, a narrower screen widens the angle and a wider one narrows it.
    /// In the last row tan 20 is halved to 0.182, which gives about 20.6 degrees.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.5625f, 0.5625f, 60f)]
    [InlineData(60f, 0.5625f, 0.4615385f, 70.26f)]
    [InlineData(40f, 1f, 2f, 20.6f)]
    public void FitFormula(float authored, float target, float screen, float expected)
    {
        Assert.Equal(expected, CameraInstaller.FitVerticalAngle(authored, target, screen), 0.05f);
    }

    [Fact]
    public void ScaleFovOff_LeavesTheCamerasAlone()
    {
        var (engine, installer, camera) = Setup(1080, 2340, scale: false);
        using var _ = engine;
        installer.Process();
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Empty(installer.fovDictionary);
    }

    /// <summary>
    /// A width or height of zero or less yields no usable ratio, so the camera keeps its angle and
    /// one error is logged.
    /// </summary>
    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-5, 960)]
    public void AScreenWithoutArea_SkipsTheFitWithALogLine(int w, int h)
    {
        var (engine, installer, camera) = Setup(w, h);
        using var _ = engine;
        using var capture = new LogCapture();
        installer.Process();
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Single(capture.Errors);
    }

    /// <summary>
    /// A zero target would make the ratio 0 / 0, and the resulting NaN would end up in the camera's
    /// angle.
    /// </summary>
    [Fact]
    public void AnUnsetTargetResolution_SkipsTheFitWithALogLine()
    {
        var (engine, installer, camera) = Setup(540, 960);
        using var _ = engine;
        using var capture = new LogCapture();
        installer.targetResolution = Vector2.Zero;
        installer.Process();
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Single(capture.Errors);
    }

    /// <summary>
    /// An orthographic size goes through the same formula as if it were an angle, here from 60 to
    /// about 64.05, and FieldOfView stays untouched.
    /// </summary>
    [Fact]
    public void TheClampAppliesToTheTargetRatio_AndOrthographicCamerasUseTheSameFormula()
    {
        var (engine, installer, camera) = Setup(1080, 2340);
        using var _ = engine;
        camera.Orthographic = true;
        camera.OrthographicSize = 60f;
        installer.clampAspectRatio = true;
        installer.screenRatioClamp = new Vector2(0.4615385f, 0.5f);
        installer.Process();
        // Target 0.5625 is clamped to 0.5; the screen is 0.4615.
        Assert.Equal(CameraInstaller.FitVerticalAngle(60f, 0.5f, 1080f / 2340f), camera.OrthographicSize, 0.001f);
        Assert.Equal(60f, camera.FieldOfView);
    }

    [Fact]
    public void AddingACameraTwice_KeepsTheFirstStoredValue()
    {
        var (engine, installer, camera) = Setup(1080, 1920);
        using var _ = engine;
        using var capture = new LogCapture();
        // Processing an empty list leaves the camera unregistered, so its first registration is
        // the AddCamera call below.
        installer.cameras = [];
        installer.Process();
        installer.AddCamera(camera, autoResize: false);
        camera.FieldOfView = 10f;
        // The angle is 10 by now. Storing it again would lose the authored 60, so the second call
        // must keep the first entry and just log.
        installer.AddCamera(camera, autoResize: true);

        Assert.Equal(60f, installer.fovDictionary[camera]);
        Assert.Contains("Camera was already added", capture.Infos);
    }

    /// <summary>
    /// The list is emptied, so both cameras are found through the scene, including the one called
    /// listed. The second goes from 40 to about 47.8 degrees.
    /// </summary>
    [Fact]
    public void WithAllCameras_EveryActiveCameraIsFitted_NotOnlyTheListedOnes()
    {
        var (engine, installer, listed) = Setup(1080, 2340);
        using var _ = engine;
        var unlisted = engine.Scene.Create("Second").AddComponent<Camera>();
        unlisted.FieldOfView = 40f;
        installer.cameras = [];
        installer.allCameras = true;
        installer.Process();

        Assert.Equal(70.26f, listed.FieldOfView, 0.01f);
        Assert.Equal(CameraInstaller.FitVerticalAngle(40f, 1080f / 1920f, 1080f / 2340f), unlisted.FieldOfView, 0.01f);
        Assert.Equal(2, installer.fovDictionary.Count);
    }

    /// <summary>
    /// With scaling off, AddCamera returns without a log line even when a resize is requested.
    /// </summary>
    [Fact]
    public void AddingACamera_WhileScalingIsOff_RegistersNothingAndLeavesItAlone()
    {
        var (engine, installer, camera) = Setup(1080, 2340, scale: false);
        using var _ = engine;
        using var capture = new LogCapture();
        installer.AddCamera(camera, autoResize: true);

        Assert.Empty(installer.fovDictionary);
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Empty(capture.Lines);
    }
}
