namespace Astrofall.Engine.Tests;

/// <summary>Tests that count the bytes their thread allocates run one at a time, after the rest: a
/// busy machine running other test classes beside them made such counts flicker.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
