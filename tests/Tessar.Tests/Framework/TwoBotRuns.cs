namespace Tessar.Tests.Framework;

/// <summary>The bot's two runs from a fresh save (seed 3), played once for every class that checks them: the
/// playthrough is the longest thing in the suite, and the classes only read what it left.</summary>
public sealed class TwoBotRuns : IDisposable
{
    public const string Name = "The bot's two runs from a fresh save";

    public BotPlaythrough Play { get; }

    /// <summary>How many runs were claimed when the tutorial's last step was first completed (-1: never).</summary>
    public int TutorialCompletedAtRun { get; } = -1;

    public TwoBotRuns()
    {
        int completedAtRun = -1;
        Play = new BotPlaythrough(seed: 3, runs: 2, p =>
        {
            if (completedAtRun < 0 && p.Engine.Analytics.Count(TStep_30_Go.CompletedName) > 0) completedAtRun = p.Session.RunsClaimed;
        });
        TutorialCompletedAtRun = completedAtRun;
    }

    public void Dispose() => Play.Dispose();
}

[CollectionDefinition(TwoBotRuns.Name)]
public sealed class TwoBotRunsCollection : ICollectionFixture<TwoBotRuns>;
