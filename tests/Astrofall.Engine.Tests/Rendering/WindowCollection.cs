namespace Astrofall.Engine.Tests.Rendering;

/// <summary>Tests that open a real window run one at a time: Raylib has one window per process,
/// and two test classes opening theirs at once corrupt its state.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
