using System.Globalization;
using Tessar.Platform;

namespace Tessar;

/// <summary>The game installed into an engine: its templates, its scene, and what a run report says about it.</summary>
public sealed partial class GameSession
{
    public GameSession(Engine engine, int seed, bool autoplay)
    {
        Engine = engine;
        Seed = seed;
        Autoplay = autoplay;
    }

    public Engine Engine { get; }
    public int Seed { get; }
    public bool Autoplay { get; }
    public GameConfig Config { get; private set; } = new();
    /// <summary>Overrides set on the shipped configuration when the game is installed.</summary>
    public Tuning Tuning { get; init; } = Tuning.None;
    public RunTally Tally { get; } = new();

    /// <summary>Results claimed since start (each claim reloads the scene).</summary>
    public int RunsClaimed => Tally.RunsClaimed;

    /// <summary>Registers the templates and the scene, then loads the scene.</summary>
    public void Install()
    {
        Engine.Random = new Random(MixSeed(Seed));
        Config = ShippedConfig.Create(Engine);
        LayerTable.Apply(Engine.Physics);
        CarContent.Register(Engine).ApplyTo(Config);
        Tuning.ApplyTo(Config);
        ShopModels.Apply(Engine.Templates, Config.upgradeModels);
        BaseEffects.Register(Engine.Templates);
        BaseTemplate.Register(Engine, Config);
        CombatTemplates.Register(Engine.Templates);
        Engine.AddScene(scene => GameScene.Build(scene, Config, Tally));
        Engine.LoadSceneNow(0);
    }

    /// <summary>The shipped configuration with its car rows, as <see cref="Install"/> builds it (without templates):
    /// what a tuning file is checked against.</summary>
    public static GameConfig TunableConfig()
    {
        var config = ShippedConfig.Values();
        CarContent.Register(new TemplateLibrary()).ApplyTo(config);
        return config;
    }

    /// <summary>Spreads small seeds (1, 2, 3...) over the whole range: the seeded generator's first draws for
    /// neighbouring small seeds are too much alike.</summary>
    static int MixSeed(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)((z ^ (z >> 31)) & 0x7FFFFFFF);
    }

    /// <summary>Adds the game's numbers to a run report.</summary>
    public void FillReport(IDictionary<string, object?> report)
    {
        var root = Bootstrap.In(Engine) ?? Tally.LastRoot;
        var player = root?.PlayerData;
        report["state"] = root?.currentState?.ID.ToString() ?? "none";
        report["level"] = player?.Level ?? 0;
        report["money"] = (int)(player?.Money ?? 0f);
        report["runs"] = Tally.RunsClaimed;
        report["victories"] = Tally.Victories;
        report["defeats"] = Tally.Defeats;
        report["distance"] = MathF.Round(Tally.DistanceIncludingOpenRun, 2);
        report["zombiesKilled"] = Tally.ZombiesIncludingOpenRun;
        report["bossLevels"] = Tally.BossRuns;
        report["garageVisits"] = Tally.GarageVisits;
        report["seed"] = Seed.ToString(CultureInfo.InvariantCulture);
        var tuning = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (name, value) in Tuning.Overrides) tuning[name] = value;
        report["tuning"] = tuning;
    }
}
