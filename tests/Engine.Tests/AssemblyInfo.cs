// Each test runs in its own engine context (the flow's first use makes one), so test classes run side by side.

namespace Drift.Engine.Tests;

/// <summary>Tests that change process-wide settings (environment variables) run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide state";
}
