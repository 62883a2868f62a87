namespace Astrofall.Tests.UI;

/// <summary>Tests that open a real window run one at a time: Raylib has one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
