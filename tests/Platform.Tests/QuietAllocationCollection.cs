namespace Ragdrag.Platform.Tests;

/// <summary>
/// Tests that count a thread's allocations over whole frames run in this collection, alone, after the
/// others: beside tests stepping other worlds at the same time, the physics library's shared pools and
/// workers now and then allocate on the measured thread, which is the other tests' doing, not the frame's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietAllocationCollection
{
    public const string Name = "Quiet allocation counts";
}
