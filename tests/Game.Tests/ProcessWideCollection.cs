namespace Game.Tests;

/// <summary>Tests that change what every thread of the process sees (standard error, environment variables) run
/// alone, after the others; everything else has statics of its own per test and runs side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
