namespace Loopcatch.Engine.Tests;

/// <summary>Tests that depend on what every thread of the process shares run alone, after the others: the allocation
/// counts of a thread (collections set off by another test's garbage make a steady frame look as if it allocated).
/// Everything else has a scene and statics of its own per test and runs side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
