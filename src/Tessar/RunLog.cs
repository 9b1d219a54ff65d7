using System.Globalization;
using Tessar.Platform;

namespace Tessar.App;

/// <summary>One finished run as the report lists it: what the car took onto the road and what it brought back.</summary>
public sealed record RunEntry
{
    /// <summary>1 for the session's first claimed run.</summary>
    public int Run { get; init; }
    /// <summary>The level played (0 is the first).</summary>
    public int Level { get; init; }
    /// <summary>The player's level after the claim: one more than <see cref="Level"/> after a win.</summary>
    public int LevelAfter { get; init; }
    public bool Won { get; init; }
    public bool Boss { get; init; }
    public int Kills { get; init; }
    /// <summary>Money held when the car left the garage (after the visit's purchases).</summary>
    public int MoneyAtStart { get; init; }
    /// <summary>Everything the run paid: props broken on the way and the result's reward.</summary>
    public int MoneyEarned { get; init; }
    /// <summary>Seconds on the road, from leaving to the result, in unscaled time.</summary>
    public double Seconds { get; init; }
    /// <summary>The car's health at the result over its maximum.</summary>
    public double HealthLeft { get; init; }
    /// <summary>Upgrade levels the current car carried on the run, all kinds together.</summary>
    public int Upgrades { get; init; }
    public int Car { get; init; }

    public Dictionary<string, object> ToReport() => new(StringComparer.Ordinal)
    {
        ["run"] = Run,
        ["level"] = Level,
        ["levelAfter"] = LevelAfter,
        ["won"] = Won,
        ["boss"] = Boss,
        ["kills"] = Kills,
        ["moneyAtStart"] = MoneyAtStart,
        ["moneyEarned"] = MoneyEarned,
        ["seconds"] = Math.Round(Seconds, 3),
        ["healthLeft"] = Math.Round(HealthLeft, 4),
        ["upgrades"] = Upgrades,
        ["car"] = Car,
    };
}

/// <summary>Watches the game's states between frames and writes down each run once its result has been claimed. It
/// reads only the public records, allocates nothing until a run ends, and works the same in a window and headless.</summary>
public sealed class RunLog
{
    readonly Engine engine;
    readonly GameSession session;
    readonly List<RunEntry> entries = [];
    GameStateID? lastState;
    int claimsSeen;
    bool onRoad, ended;
    int level, moneyAtStart, upgrades, car, kills;
    bool won, boss;
    double startSeconds, seconds, healthLeft;
    float moneyNow;
    int levelNow;

    public RunLog(Engine engine, GameSession session)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(session);
        this.engine = engine;
        this.session = session;
    }

    public IReadOnlyList<RunEntry> Entries => entries;

    /// <summary>Reads the frame just played; true when it finished a run (its result was claimed).</summary>
    public bool Observe()
    {
        var root = Bootstrap.In(engine);
        var state = root is { Started: true } ? root.currentState?.ID : null;
        var player = root?.PlayerData;
        var run = root?.GameData;
        if (state != lastState && state is not null)
        {
            lastState = state;
            if (state == GameStateID.Game && player is not null) Leave(player);
            else if (state == GameStateID.Result && onRoad && run is not null && player is not null) Arrive(run, player);
        }
        // The reward is credited while the result shows; the last figures seen before the claim are the run's.
        if (state == GameStateID.Result && player is not null)
        {
            moneyNow = player.Money;
            levelNow = player.Level;
        }
        if (session.RunsClaimed == claimsSeen) return false;
        claimsSeen = session.RunsClaimed;
        if (!ended) return false;
        Record();
        return true;
    }

    void Leave(PlayerData player)
    {
        onRoad = true;
        ended = false;
        level = player.Level;
        moneyAtStart = (int)player.Money;
        car = player.currentCar;
        var u = player.carUpgrades is { } cars && car >= 0 && car < cars.Count ? cars[car] : null;
        upgrades = u is null ? 0 : u.weaponLevel + u.armorLevel + u.bumperLevel + u.WheelsLevel;
        startSeconds = engine.Time.UnscaledTimeSinceStart;
    }

    void Arrive(GameData run, PlayerData player)
    {
        onRoad = false;
        ended = true;
        won = run.IsVictory;
        boss = run.bossLevel;
        kills = run.zombiesKilled;
        seconds = engine.Time.UnscaledTimeSinceStart - startSeconds;
        var u = player.carUpgrades is { } cars && car >= 0 && car < cars.Count ? cars[car] : null;
        healthLeft = u is null ? 0 : RunReward.HealthRatio(run.Health, u.maxHealth);
        moneyNow = player.Money;
        levelNow = player.Level;
    }

    void Record()
    {
        ended = false;
        var entry = new RunEntry
        {
            Run = claimsSeen,
            Level = level,
            LevelAfter = levelNow,
            Won = won,
            Boss = boss,
            Kills = kills,
            MoneyAtStart = moneyAtStart,
            MoneyEarned = (int)moneyNow - moneyAtStart,
            Seconds = seconds,
            HealthLeft = healthLeft,
            Upgrades = upgrades,
            Car = car,
        };
        entries.Add(entry);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Run {entry.Run} claimed: level {entry.Level + 1} {(entry.Won ? "won" : "lost")}{(entry.Boss ? " (boss)" : "")}, {entry.Kills} kills, {entry.MoneyEarned} money earned, {entry.Seconds:F1} s"));
    }

    /// <summary>The runs as the report lists them.</summary>
    public List<Dictionary<string, object>> ToReport()
    {
        var list = new List<Dictionary<string, object>>(entries.Count);
        foreach (var entry in entries) list.Add(entry.ToReport());
        return list;
    }
}
