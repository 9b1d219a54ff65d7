using Tessar.Platform.Replay;

namespace Tessar;

public sealed partial class GameSession
{
    readonly RecordHasher recordHasher = new();

    /// <summary>A hash of the game as it stands: the clock, every body in the physics world, and every field of the
    /// player record, the run's record and the session's tally. Two runs that hash alike have played out alike.</summary>
    public ulong StateHash()
    {
        var hasher = new StateHasher();
        var time = Engine.Time;
        hasher.Add(time.FrameCount);
        hasher.Add(time.TimeSinceStart);
        hasher.Add(time.UnscaledTimeSinceStart);
        hasher.Add(time.TimeScale);
        hasher.Add(Engine.Scene.LoadCount);
        Engine.Physics.AddTo(ref hasher);
        var root = Bootstrap.In(Engine) ?? Tally.LastRoot;
        recordHasher.Add(ref hasher, root?.PlayerData);
        recordHasher.Add(ref hasher, root?.GameData);
        recordHasher.Add(ref hasher, Tally);
        return hasher.Value;
    }

    /// <summary>A hash of every configuration value the game plays by (the shipped values, and any tuning applied to
    /// them): a replay made under other values cannot play out the same.</summary>
    public ulong ConfigHash()
    {
        var hasher = new StateHasher();
        recordHasher.Add(ref hasher, Config);
        return hasher.Value;
    }
}
