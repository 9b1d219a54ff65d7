using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Rendering;

namespace Tessar;

/// <summary>The game's light and air: a warm low-afternoon sun from the front-left, a soft sky ambient, and a dusty
/// haze that swallows the far road, so the near road, the car and the walkers carry the picture.</summary>
public static class Look
{
    /// <summary>Where the sunlight travels: down, to the right and back toward the camera, so it comes from high
    /// up ahead on the left. Tops and left sides catch it; the faces turned to the camera get the sky ambient and
    /// stay readable rather than black.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.55f, -1.0f, -0.3f));

    /// <summary>Sets the render settings (and the main camera's background, when there is one yet).</summary>
    public static void Apply(Engine engine)
    {
        var rs = engine.RenderSettings;
        rs.LightDirection = SunDirection;
        rs.LightColor = Palette.Sun;
        rs.LightIntensity = 0.8f;
        rs.AmbientSkyColor = Palette.AmbientSky;
        rs.AmbientGroundColor = Palette.AmbientGround;
        rs.FogEnabled = true;
        rs.FogColor = Palette.Haze;
        // The chase camera sees about 60 units ahead: clear near the car, hazy at the top of the screen.
        rs.FogStartDistance = 30f;
        rs.FogDensity = 0.014f;
        rs.ShadowStrength = 0.5f;
        rs.ShadowFadeHeight = 6f;
        rs.ShadowGroundHeight = 0f;
        rs.ShadowGround = GroundProbe(engine.Physics);
        if (rs.MainCamera is { } cam) ApplyTo(cam);
    }

    /// <summary>A camera that shows the game: the haze as its background.</summary>
    public static void ApplyTo(Camera camera)
    {
        camera.BackgroundColor = Palette.Haze;
        camera.ClearsBackground = true;
    }

    // Blob shadows land on the ground below (the bridge deck, the river bed), not on a fixed height.
    static GroundProbe GroundProbe(PhysicsWorld physics)
    {
        int mask = Layers.MaskOf(ContentNames.GroundLayer);
        return (Vector3 from, out float groundY) =>
        {
            var origin = from + new Vector3(0, 0.5f, 0);
            if (physics.RaycastDistance(origin, -Vector3.UnitY, 40f, mask, out float distance))
            {
                groundY = origin.Y - distance;
                return true;
            }
            groundY = 0f;
            return false;
        };
    }
}
