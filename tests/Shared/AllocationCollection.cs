namespace Glidepath.Tests.Shared;

/// <summary>
/// The tests that count what their frames allocate: they run one at a time, after the others, because a garbage
/// collection that another test's thread sets off in the middle of a measured window skews the thread's count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
