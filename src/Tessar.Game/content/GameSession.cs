using Tessar.Platform;

namespace Tessar;

/// <summary>The game installed into an engine: its templates, its scene, and what a run report says about it.</summary>
public sealed class GameSession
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

    /// <summary>Results claimed since start (each claim reloads the scene).</summary>
    public int RunsClaimed { get; internal set; }

    /// <summary>Registers the templates and the scene, then loads the scene.</summary>
    public void Install()
    {
        Engine.Random = new Random(Seed);
        Engine.AddScene(BuildScene);
        Engine.LoadSceneNow(0);
    }

    void BuildScene(Scene scene)
    {
        scene.Create("Ground");
    }

    /// <summary>Adds the game's numbers to a run report.</summary>
    public void FillReport(IDictionary<string, object?> report)
    {
        report["state"] = "Loading";
        report["level"] = 0;
        report["money"] = 0;
        report["runs"] = RunsClaimed;
        report["victories"] = 0;
        report["defeats"] = 0;
        report["distance"] = 0f;
        report["zombiesKilled"] = 0;
    }
}
