using Tessar.Platform;

namespace Tessar;

/// <summary>Counts what happens over a whole session of play (several scene loads): finished runs, victories,
/// defeats, distance and kills. Nothing of it is saved; the run report reads it.</summary>
public sealed class RunTally
{
    public int Victories { get; private set; }
    public int Defeats { get; private set; }
    public float Distance { get; private set; }
    public int ZombiesKilled { get; private set; }
    /// <summary>Runs that ended on a boss level.</summary>
    public int BossRuns { get; private set; }
    /// <summary>Times the garage was entered.</summary>
    public int GarageVisits { get; internal set; }
    /// <summary>Results claimed (each claim reloads the scene for the next run).</summary>
    public int RunsClaimed { get; internal set; }

    /// <summary>The root object of the scene load last seen (still readable after the scene is torn down).</summary>
    public Bootstrap? LastRoot { get; internal set; }

    /// <summary>The run that has not reached its result yet, if any.</summary>
    internal GameData? OpenRun { get; set; }

    internal void RunEnded(GameData run)
    {
        if (run.IsVictory) Victories++;
        else Defeats++;
        Distance += run.distance;
        ZombiesKilled += run.zombiesKilled;
        if (run.bossLevel) BossRuns++;
        OpenRun = null;
    }

    public float DistanceIncludingOpenRun => Distance + (OpenRun?.distance ?? 0f);
    public int ZombiesIncludingOpenRun => ZombiesKilled + (OpenRun?.zombiesKilled ?? 0);
}

/// <summary>Scene object that feeds the session's <see cref="RunTally"/> from the game states. It starts after the
/// UI manager and before the root object, so it hears the first state entry.</summary>
[ExecutionOrder(-50)]
public sealed class RunTallyWatcher : Component
{
    public RunTally? Tally;
    Bootstrap? root;

    protected override void Start()
    {
        root = Bootstrap.In(Engine);
        if (root is null || Tally is null) return;
        Tally.LastRoot = root;
        root.StateEnterEvent += OnStateEnter;
        root.GameEndEvent += OnGameEnd;
    }

    void OnStateEnter(GameStateID id)
    {
        if (Tally is null || root?.GameData is not { } run) return;
        if (id == GameStateID.Result)
        {
            if (Tally.OpenRun == run) Tally.RunEnded(run);
        }
        else if (id == GameStateID.Game)
        {
            Tally.OpenRun = run;
        }
        else if (id == GameStateID.Shop)
        {
            Tally.GarageVisits++;
        }
    }

    void OnGameEnd()
    {
        // A restart from the result screen is its claim button reloading the scene for the next run.
        if (Tally is not null && root?.currentState?.ID == GameStateID.Result) Tally.RunsClaimed++;
    }

    protected override void OnDestroy()
    {
        if (root is null) return;
        root.StateEnterEvent -= OnStateEnter;
        root.GameEndEvent -= OnGameEnd;
    }
}
