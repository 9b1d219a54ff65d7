/*
 * Gives the rendering tests a loaded engine, a camera aimed at a point and a way to run frames, so
 * a test only describes its own scene.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Rendering;

namespace Tessar.Tests.Rendering;

/// <summary>Builds an engine with one scene made by <paramref name="build"/>, loaded and ready to step.</summary>
internal static class TestKit
{
    public static Engine Engine(Action<Scene> build, int width = 540, int height = 960)
    {
        var engine = new Engine { ScreenWidth = width, ScreenHeight = height };
        engine.AddScene(s => build(s));
        // Runs the build callback before returning, so whatever it captured is set for the caller.
        engine.LoadSceneNow(0);
        return engine;
    }

    public static Camera AddCamera(Scene scene, Vector3 position, Vector3 lookAt, bool ortho = false)
    {
        var go = scene.Create("Camera", position);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        go.Transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>
    /// The time step is fixed: 60 frames are one second of game time.
    /// </summary>
    public static void Step(Engine engine, int frames = 1)
    {
        for (int i = 0; i < frames; i++) engine.Frame(1f / 60f);
    }
}
