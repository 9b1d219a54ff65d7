/*
 * Times whole engine frames over a scene of 2,000 objects, with no renderer set. The scene has to
 * be loaded before its roots are read, because BenchTweens picks its targets from that list.
 * Spinner components and the tweens give the frames their work, FrameStats.Measure steps and times
 * them, and the results go out as a table and a JSON line.
 */
using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Tweens;

namespace Tessar.Bench;

/// <summary>A headless scene of 2,000 objects (a quarter of them spinning every frame) and 500 running tweens,
/// stepped 600 frames.</summary>
public sealed class FrameScenario : IScenario
{
    public string Name => "frame";

    sealed class Spinner : Component
    {
        public float Speed = 90f;
        protected internal override void Update() =>
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Quat.Deg2Rad * Time.DeltaTime);
    }

    public int Run(string[] args)
    {
        using var engine = new Engine();
        engine.AddScene(scene =>
        {
            for (int i = 0; i < 2000; i++)
            {
                var go = scene.Create($"Object {i}");
                // A grid 50 wide and 40 deep: object 123 stands at x 23, z 2.
                go.Transform.Position = new Vector3(i % 50, 0, i / 50);
                // 500 objects spin; i is even here, so speeds run from 30 to 118 degrees a second.
                if (i % 4 == 0) go.AddComponent<Spinner>().Speed = 30 + i % 90;
            }
        });
        engine.LoadSceneNow(0);
        var roots = engine.Scene.Roots;
        int tweens = BenchTweens.Start(engine, roots, 500);

        var stats = FrameStats.Measure(warmup: 120, frames: 600, () => engine.Frame(1f / 60f));
        FrameStats.PrintTable([("frame (2000 objects)", stats)]);
        var fields = new Dictionary<string, object>
        {
            ["scenario"] = Name,
            ["objects"] = roots.Count,
            ["tweens"] = tweens,
            ["frames"] = 600,
            ["ms_median"] = Math.Round(stats.Median, 4),
            ["ms_p99"] = Math.Round(stats.P99, 4),
        };
        stats.AddBytes(fields);
        FrameStats.PrintJson(fields);
        return 0;
    }
}

/// <summary>Starts looping tweens on scene objects for the frame benchmark: moves, scales and float tweens mixed.</summary>
static class BenchTweens
{
    public static int Start(Engine engine, IReadOnlyList<GameObject> objects, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Steps of 7 spread the targets: with 2,000 objects the 500 picks all differ, and from
            // i = 286 they wrap round (2,003 becomes 3). An empty list would throw on the modulo.
            var t = objects[(i * 7 + 1) % objects.Count].Transform;
            Tween tween = (i % 3) switch
            {
                0 => engine.Tweens.Move(t, t.Position + new Vector3(0, 2, 0), 0.5f + i % 5 * 0.1f),
                1 => engine.Tweens.Scale(t, new Vector3(1.5f), 0.7f),
                _ => engine.Tweens.MoveLocal(t, t.LocalPosition + new Vector3(1, 0, 0), 1.1f),
            };
            tween.SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        return engine.Tweens.Count;
    }
}
