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
            $"no progress (no chunk placed, no result) for {seconds:F0} s of game time, at frame {engine.Time.FrameCount} in {state} on level {level} after {session.RunsClaimed} runs");
    }
}
