using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>Fits the cameras' view to the device's screen so that the horizontal coverage the views were authored
/// for (at <see cref="targetResolution"/>) stays the same on any aspect ratio.</summary>
public class CameraInstaller : Installer
{
    /// <summary>Master switch: when off the installer does nothing.</summary>
    public bool scaleFOV;
    /// <summary>Fit every active camera instead of <see cref="cameras"/>.</summary>
    public bool allCameras;
    public bool clampAspectRatio;
    public Camera[] cameras = [];
    /// <summary>The resolution the views were authored for (width, height).</summary>
    public Vector2 targetResolution;
    /// <summary>Bounds (min, max) for the target aspect ratio.</summary>
    public Vector2 screenRatioClamp = new(0f, 1f);
    /// <summary>Each fitted camera's authored value: vertical view angle in degrees, or half-height if orthographic.</summary>
    public Dictionary<Camera, float> fovDictionary = new();

    public override int Order => 1000;

    public override void Process()
    {
        if (!scaleFOV) return;
        var list = allCameras ? Scene.FindObjectsOfType<Camera>() : new List<Camera>(cameras);
        for (int i = 0; i < list.Count; i++)
        {
            var cam = list[i];
            if (cam is null) continue;
            fovDictionary[cam] = AuthoredValue(cam);
        }
        Resize();
    }

    /// <summary>Fits every registered camera again.</summary>
    public void Resize()
    {
        if (!scaleFOV)
        {
            Log.Info("Resize is disabled in Installer's settings");
            return;
        }
        int width = Engine.ScreenWidth, height = Engine.ScreenHeight;
        // A minimised window or an unset target has no aspect ratio to fit to.
        if (width <= 0 || height <= 0 || !(targetResolution.X > 0f) || !(targetResolution.Y > 0f))
        {
            Log.Error($"Camera fit skipped: the screen is {width}x{height} and the target resolution is " +
                      $"{targetResolution.X}x{targetResolution.Y}; both need positive sizes.");
            return;
        }
        float screenAspect = width / (float)height;
        float targetAspect = targetResolution.X / targetResolution.Y;
        if (clampAspectRatio) targetAspect = Math.Clamp(targetAspect, screenRatioClamp.X, MathF.Max(screenRatioClamp.X, screenRatioClamp.Y));
        Log.Info(string.Format("Current screen size is {0}x{1}. Aspect ratio is {2}", width, height, screenAspect));

        foreach (var (cam, authored) in fovDictionary)
        {
            float value = FitVerticalAngle(authored, targetAspect, screenAspect);
            if (cam.Orthographic) cam.OrthographicSize = value;
            else cam.FieldOfView = value;
        }
    }

    /// <summary>The vertical angle, in degrees, that keeps on <paramref name="screenAspect"/> the horizontal angle an
    /// authored vertical angle covers at <paramref name="targetAspect"/>.</summary>
    public static float FitVerticalAngle(float authoredDegrees, float targetAspect, float screenAspect)
    {
        const float deg2Rad = MathF.PI / 180f, rad2Deg = 180f / MathF.PI;
        float horizontal = 2f * MathF.Atan(targetAspect * MathF.Tan(authoredDegrees * 0.5f * deg2Rad));
        return 2f * MathF.Atan(MathF.Tan(horizontal * 0.5f) / screenAspect) * rad2Deg;
    }

    /// <summary>Registers one more camera; the first value stored for a camera stays.</summary>
    public void AddCamera(Camera camera, bool autoResize)
    {
        if (!scaleFOV) return;
        if (fovDictionary.ContainsKey(camera))
        {
            Log.Info("Camera was already added");
            return;
        }
        fovDictionary[camera] = AuthoredValue(camera);
        if (autoResize) Resize();
    }

    static float AuthoredValue(Camera cam) => cam.Orthographic ? cam.OrthographicSize : cam.FieldOfView;
}
