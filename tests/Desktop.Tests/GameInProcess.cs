namespace Desktop.Tests;

/// <summary>
/// Tests that start the game inside the test process. The game's singletons are one per process, so these
/// run one at a time and never beside the other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameInProcess
{
    public const string Name = "game in process";
}
