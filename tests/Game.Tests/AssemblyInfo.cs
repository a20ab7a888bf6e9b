// Each test runs in its own engine context (the test base makes it), so test classes run side by side.

namespace Drift.Game.Tests;

/// <summary>
/// Runs alone, after the parallel tests: tests of the process-wide online services (in-process servers, one client
/// set), and tests that count the allocations of a steady loop, since a type's one-time set-up is counted by
/// whichever test reaches the type first.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
