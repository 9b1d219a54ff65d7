using System.Globalization;
using Tessar.Platform;

namespace Tessar.App;

/// <summary>Tells when a series has stopped getting on: the session's progress mark has not moved for
/// <c>seconds</c> of game time (counted on the unscaled clock, so slow motion cannot stretch it).</summary>
public sealed class StallWatch(GameSession session, float seconds)
{
    long mark = long.MinValue;
    float since;

    public bool Stalled(Engine engine)
    {
        long now = session.ProgressMark();
        float time = engine.Time.UnscaledTimeSinceStart;
        if (now != mark)
        {
            mark = now;
            since = time;
            return false;
        }
        return time - since >= seconds;
    }

    /// <summary>One phrase saying where the series stood still.</summary>
    public string Describe(Engine engine)
    {
        var root = Bootstrap.In(engine) ?? session.Tally.LastRoot;
        string state = root?.currentState?.ID.ToString() ?? "no state";
        int level = (root?.PlayerData?.Level ?? 0) + 1;
        return string.Create(CultureInfo.InvariantCulture,
            $"no progress (no chunk placed, no result) for {seconds:F0} s of game time, at frame {engine.Time.FrameCount} in {state} on level {level} after {session.RunsClaimed} runs{Road(engine, root)}");
    }

    /// <summary>Where the car stood on the road, so that a stall seen once can be told apart: stuck, on its side,
    /// paused, at the end of its road.</summary>
    static string Road(Engine engine, Bootstrap? root)
    {
        if (root?.currentState?.ID != GameStateID.Game || root.GameData is not { } run) return "";
        var c = CultureInfo.InvariantCulture;
        var text = new System.Text.StringBuilder();
        if (run.Car is { IsDestroyed: false } car)
        {
            var at = car.Transform.Position;
            text.Append(c, $"; the car at ({at.X:F1}, {at.Y:F1}, {at.Z:F1}) going {car.speed:F2} m/s, its up {car.Transform.Up.Y:F2}, health {run.Health:F0}");
            text.Append(car.CurPoint is { IsDestroyed: false } point
                ? string.Create(c, $", its next point {System.Numerics.Vector3.Distance(at, point.Transform.Position):F1} m away (cap {point.maxSpeed:F0})")
                : ", no next point");
            int near = 0;
            foreach (var e in run.enemies)
                if (AutoplayAim.IsLive(e) && System.Numerics.Vector3.Distance(e!.Transform.Position, at) < 40f) near++;
            text.Append(c, $", {near} live enemies within 40 m");
            if (run.boss is { IsDestroyed: false } boss)
                text.Append(c, $", the boss {System.Numerics.Vector3.Distance(boss.Transform.Position, at):F0} m away");
        }
        else
        {
            text.Append("; no car");
        }
        text.Append(c, $"; chunk {run.chunkIndex} of {run.chunksCount}, {run.chunks.Count} on the road; time scale {engine.Time.TimeScale:F2}, paused: {engine.PauseReasons}");
        return text.ToString();
    }
}
