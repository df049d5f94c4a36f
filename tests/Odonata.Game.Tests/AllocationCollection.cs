namespace Odonata.Game.Tests;

// Allocation counts are measured with nothing else of the suite running beside them: the tests
// share painted content and the runtime's own work across threads, and a busy neighbour showed
// up in a steady-state count now and then.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocations";
}
