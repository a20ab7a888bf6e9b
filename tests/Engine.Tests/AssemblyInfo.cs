// Each test runs in its own engine context (the flow's first use makes one), so test classes run side by side.

namespace Drift.Engine.Tests;

/// <summary>
/// Runs alone, after the parallel tests: tests that change process-wide settings (environment variables), and tests
/// that count the allocations of a steady loop, since a type's one-time set-up is counted by whichever test reaches
/// the type first.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
