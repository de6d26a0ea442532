namespace TollLane.Tests;

/// Tests that count the bytes a frame allocates run alone: with the rest of the suite compiling and
/// running beside them, the runtime's own first-use work now and then lands on their thread.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
