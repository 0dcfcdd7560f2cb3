namespace Tenvo.Platform.Tests;

/// <summary>
/// Tests that read the whole process, its allocation counter or the wall clock of work spread
/// over worker threads: they run after the other tests and one at a time, so nothing else counts.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
