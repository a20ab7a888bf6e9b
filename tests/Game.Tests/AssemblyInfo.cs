// Each test runs in its own engine context (the test base makes it), so test classes run side by side.

namespace Drift.Game.Tests;

/// <summary>Tests of the process-wide online services (in-process servers, one client set) run alone, after the
/// parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide state";
}
