using Xunit;

namespace CityDrive.Tests.Support;

// Each test has a runtime of its own (see the engine's README), so test classes run side by side.
// What is shared by the whole process or machine runs in a collection of its own, one test at a time:

/// <summary>
/// Runs under Xvfb: one X server at a time (xvfb-run -a takes the first free display by a lock file, and two starting
/// together can pick the same one), and a windowed run is heavy enough to starve a second one past its time limit.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowGroup
{
    public const string Name = "window";
}

/// <summary>
/// Replaces the process's standard output or an environment variable while it runs: alone, after the others, so no
/// other test writes into the output it reads or sees the variable it changes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideGroup
{
    public const string Name = "process-wide";
}
