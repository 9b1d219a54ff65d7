// Test classes run side by side: each builds its own engine, and an engine keeps its world to itself. The few that
// need something the whole process has only once (the window and display, the environment) share one collection
// that runs on its own.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace Tessar.Tests;

/// <summary>Tests that use what a process has only once: the window, the display, the audio device, environment
/// variables. They run one at a time, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide: window, display, environment";
}
