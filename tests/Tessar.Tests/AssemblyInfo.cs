using Xunit.Abstractions;

// Test classes run side by side: each builds its own engine, and an engine keeps its world to itself. What the whole
// process has only once (the window and display, environment variables) is shared through the collections below.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
[assembly: TestCollectionOrderer("Tessar.Tests.LongestFirst", "Tessar.Tests")]

namespace Tessar.Tests;

/// <summary>Tests that open a window: a process has one window and one display connection at a time, so they run
/// one after another (beside the headless tests).</summary>
[CollectionDefinition(Name)]
public sealed class OneWindow
{
    public const string Name = "One window at a time";
}

/// <summary>Tests that change environment variables: they run alone, after everything else.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide: environment";
}

/// <summary>Starts the collections that take longest first, so that the run is not left waiting on one of them at the
/// end; the rest keep xunit's order. Only the order changes: every test still runs.</summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    static readonly string[] Slow =
    [
        OneWindow.Name, "ReplayWindowTests", "SameSeedTests", "ReplayTests", Framework.TwoBotRuns.Name, "FirstRunTests", "FirstRunFreezeReleaseTests", "FirstRunFinishTests", "StallTests", "TuningTests", "LabRepeatTests", "InstallTests", "RagdollTests", "MediumRagdollTests", "HardRagdollTests", "BossRagdollTests",
        "SuperWeaponHudTests", "BossLevelEndTests", "BossFramingTests", "CarShopTests", "DriveTests", "CheatPanelTests",
        "VictoryTests", "GameTutorialTests", "RealGameAllocationTests", "ChunkTests", "ShopTests", "WarmUpBesideTheGameTests",
    ];

    static int Rank(ITestCollection c)
    {
        for (int i = 0; i < Slow.Length; i++)
            if (c.DisplayName == Slow[i] || c.DisplayName.EndsWith("." + Slow[i], StringComparison.Ordinal)) return i;
        return Slow.Length;
    }

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.Select((c, i) => (c, i)).OrderBy(p => Rank(p.c)).ThenBy(p => p.i).Select(p => p.c);
}
