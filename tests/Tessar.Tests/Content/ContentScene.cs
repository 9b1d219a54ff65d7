using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar.Tests.Content;

/// <summary>A headless engine with the road content registered and the shipped configuration, stepped at 60 frames
/// a second; the test places templates into the scene itself.</summary>
sealed class ContentScene : IDisposable
{
    public const float Dt = 1f / 60f;

    public ContentScene()
    {
        // The game steps physics 30 times a second: the harder case for anything thrown onto the ground.
        Engine.Time.FixedDeltaTime = 1f / 30f;
        Engine.AddScene(_ => { });
        Engine.LoadSceneNow(0);
        Config = ShippedConfig.Create(Engine);
    }

    public Engine Engine { get; } = new();
    public Scene Scene => Engine.Scene;
    public GameConfig Config { get; }

    public GameObject Place(string path, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene.Instantiate(path, position, rotation, parent) ?? throw new InvalidOperationException($"no template '{path}'");

    public GameObject Place(Template template, Transform parent) => Scene.Instantiate(template, parent);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Dt);
    }

    /// <summary>The ground-tagged collider straight below <paramref name="at"/>, and its height; null when none.
    /// Probes four spots a few centimetres around the point, all of which must find ground (a ray exactly along a
    /// triangle edge is a question for the physics layer, not for the content).</summary>
    public float? GroundBelow(Vector3 at)
    {
        float? lowest = null;
        foreach (var d in new[] { new Vector3(0.07f, 0, 0.05f), new Vector3(-0.06f, 0, 0.07f), new Vector3(0.05f, 0, -0.06f), new Vector3(-0.07f, 0, -0.05f) })
        {
            if (!Engine.Physics.Raycast(at + d + new Vector3(0, 3f, 0), -Vector3.UnitY, 10f, Layers.MaskOf(ContentNames.GroundLayer), out var hit))
                return null;
            if (hit.GameObject.Tag != ContentNames.GroundTag) return null;
            lowest = lowest is null ? hit.Point.Y : MathF.Min(lowest.Value, hit.Point.Y);
        }
        return lowest;
    }

    public void Dispose() => Engine.Dispose();
}
