namespace Odonata.Game.Tests;

// Allocation counts are measured with no other engine of the suite running beside them. The
// counter is this thread's alone, but what the thread does in a frame is not: every engine of the
// process shares one text service, and another engine's text decides whether a changed label finds
// its layout cached, which glyph page a glyph lands on (and with it how the frame's batches fall),
// and which thread first waits on the service's locks and so allocates their wait event.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocations";
}
