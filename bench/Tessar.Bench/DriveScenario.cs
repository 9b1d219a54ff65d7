using Tessar.Platform;
using Tessar.Platform.Storage;

namespace Tessar.Bench;

/// <summary>The real game headless on a dense level (level 21: 45 walkers a chunk, carried drums, barrels), the car
/// driving and the guns firing, stepped 1,800 frames after a warm-up.</summary>
public sealed class DriveScenario : IScenario
{
    public string Name => "drive";

    public int Run(string[] args)
    {
        Log.Echo = false;
        using var engine = new Engine();
        engine.Store = new KeyValueStore(null);
        // A player deep into the game who has not seen the garage yet starts straight on the road.
        SaveExtension.Save(engine.Store, new PlayerData { Level = 20, Money = 0 }, "saveKey");
        var session = new GameSession(engine, seed: 5, autoplay: false);
        session.Install();
        var pointer = new VirtualPointer();
        engine.Input.Source = pointer;

        // Hold the finger down and sweep it slowly so the guns keep firing across the road.
        int frame = 0;
        void Step()
        {
            frame++;
            float x = engine.ScreenWidth * (0.5f + 0.3f * MathF.Sin(frame * 0.03f));
            // Lift the finger for one frame now and then: a press only counts when it starts during the drive.
            if (frame % 120 == 0) pointer.Release();
            else pointer.Press(new System.Numerics.Vector2(x, engine.ScreenHeight * 0.62f));
            engine.Frame(1f / 60f);
        }

        var stats = FrameStats.Measure(warmup: 240, frames: 1800, Step);
        var run = Bootstrap.Instance?.GameData;
        FrameStats.PrintTable([("drive (dense level)", stats)]);
        FrameStats.PrintJson(new()
        {
            ["scenario"] = Name,
            ["frames"] = 1800,
            ["state"] = Bootstrap.Instance?.currentState?.ID.ToString() ?? "none",
            ["enemies"] = run?.enemies.Count ?? 0,
            ["bodies"] = engine.Physics.BodyCount,
            ["colliders"] = engine.Physics.ColliderCount,
            ["zombiesKilled"] = run?.zombiesKilled ?? 0,
            ["bullets_live"] = run?.bullets.Count ?? 0,
            ["ms_median"] = Math.Round(stats.Median, 4),
            ["ms_p99"] = Math.Round(stats.P99, 4),
            ["bytes_per_frame"] = Math.Round(stats.BytesPerFrame, 1),
        });
        Log.Echo = true;
        return 0;
    }
}
