namespace Brrrista.Game.Tests;

/// <summary>
/// Tests that count what one thread allocates, or kill child processes on a clock, run after the others and
/// alone: the rest of the suite, running beside them in the same process, shares the thread pool, the CPUs
/// and the runtime's process-wide state, and could make them see what is not the game's doing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public static class RunAlone
{
    public const string Name = "Run alone";
}
